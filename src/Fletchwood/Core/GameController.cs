using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Progression;

namespace Fletchwood.Core;

/// <summary>
/// The player's progress and the state of the current match. It loads every persisted value once
/// when the scene starts, before anything else reads it, and lives for the rest of the process.
/// </summary>
public sealed class GameController : Component
{
    private const string BossIndexKey = "BossIndex";

    /// <summary>
    /// The last level the campaign is made for. The window and difficulty arithmetic would stay exact
    /// far beyond it, but a level near int.MaxValue overflows the window's end, and gold and scores
    /// grow with the level; four digits keeps all of it comfortably inside an int.
    /// </summary>
    public const int MaxLevel = 9999;

    public int bossIndex;
    public static GameController? instance => SingletonSlot<GameController>.Current;
    public int coThuong;
    public StateGame stateGame;
    public ModeGame modeGame;
    public int[] blackListSuffle = [];
    public int startLv;
    public int endLv;
    public int indexBlackList;
    public int sound;
    public int music;
    public int language;
    public int gold;
    public int diamond;
    public int level;
    public int bestScore;
    public int score;
    public int currentSkin;
    public int isPlayTutorial;
    public int heal;
    public int shield;
    public int pierce;
    public int buffArrow;
    public int amountTicketSpin;
    public List<int> blackLists = new();
    public List<int> skinUnLock = new();
    public int exp;
    public int countPlay;
    public SkinController[] skins = [];
    public Prefab? bowEnemy;
    public Prefab? effectBloodBody;
    public Prefab? effectBloodHead;
    public Prefab? effectExplosionArrow;
    public float gravity = 1f;

    protected override void OnCreated() => SingletonSlot<GameController>.Claim(this);

    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);

    protected override void Start()
    {
        startLv = PlayerPrefs.GetInt(GamePlayVariable.startLv, 0);
        endLv = PlayerPrefs.GetInt(GamePlayVariable.endLv, 0);
        indexBlackList = PlayerPrefs.GetInt(GamePlayVariable.indexBlackList, 0);
        level = LoadLevel(PlayerPrefs.GetInt(GamePlayVariable.level, 0));
        gold = Count(GamePlayVariable.gold);
        diamond = Count(GamePlayVariable.diamond);
        sound = PlayerPrefs.GetInt(GamePlayVariable.sound, 0);
        music = PlayerPrefs.GetInt(GamePlayVariable.music, 0);
        language = InRange(PlayerPrefs.GetInt(GamePlayVariable.language, 0), Enum.GetValues<TypeLanguage>().Length);
        bestScore = Count(GamePlayVariable.bestScore);
        score = Count(GamePlayVariable.curScore);
        heal = Count(GamePlayVariable.heal);
        shield = Count(GamePlayVariable.shield);
        pierce = Count(GamePlayVariable.pierce);
        buffArrow = Count(GamePlayVariable.buffArrow);
        isPlayTutorial = PlayerPrefs.GetInt(GamePlayVariable.isPlayTutorial, 0);
        amountTicketSpin = Count(GamePlayVariable.amountTicketSpin);
        currentSkin = InRange(PlayerPrefs.GetInt(GamePlayVariable.curSkin, 0), skins.Length);
        bossIndex = InRange(PlayerPrefs.GetInt(BossIndexKey, 0), 2);
        LoadUnlockedSkins();
        countPlay = 0;
        SetBlackList();
    }

    // Level 1 is the first playable level; the black-list arithmetic needs 1 ≤ level ≤ MaxLevel.
    // The store keeps what it holds: the next win writes the level on from here.
    private int LoadLevel(int stored)
    {
        if (stored > MaxLevel) world.Log.Warning($"Stored level {stored} is past the last level {MaxLevel}; playing level {MaxLevel}.");
        return Math.Clamp(stored, 1, MaxLevel);
    }

    /// <summary>
    /// A balance, item or score count: a tampered store's negative value plays as none. The store keeps what it
    /// holds until the count next changes, which writes the value in play.
    /// </summary>
    private int Count(string key)
    {
        int stored = PlayerPrefs.GetInt(key, 0);
        if (stored >= 0) return stored;
        world.Log.Warning($"Stored {key} {stored} is below zero; playing with 0.");
        return 0;
    }

    // The list keeps its order and repeats (the player's history); only an index no archer has is dropped, so that
    // the next write of the list does not carry a tampered store's entries on.
    private void LoadUnlockedSkins()
    {
        var stored = PlayerPrefs.GetIntArray(GamePlayVariable.skinUnlocked);
        skinUnLock.AddRange(stored.Where(s => s >= 0 && s < skins.Length));
        if (skinUnLock.Count != stored.Length)
            world.Log.Warning($"Stored unlocked skins [{string.Join(",", stored)}] name archers that do not exist; playing with [{string.Join(",", skinUnLock)}].");
    }

    /// <summary>A count after a change: never below zero, and a huge one stays at the largest instead of wrapping round.</summary>
    public static int Added(int count, int change) => (int)Math.Clamp((long)count + change, 0, int.MaxValue);

    /// <summary>A stored value outside 0..count − 1 (a foreign or stale store) falls back to 0.</summary>
    private static int InRange(int value, int count) => value >= 0 && value < count ? value : 0;

    public void SetParameterCoThuong(int a) => coThuong = a;

    // Items and spin tickets are granted one way everywhere: the field changes, then its key is written.
    public void AddHeal(int n) => PlayerPrefs.SetInt(GamePlayVariable.heal, heal = Added(heal, n));

    public void AddShield(int n) => PlayerPrefs.SetInt(GamePlayVariable.shield, shield = Added(shield, n));

    public void AddPierce(int n) => PlayerPrefs.SetInt(GamePlayVariable.pierce, pierce = Added(pierce, n));

    public void AddBuffArrow(int n) => PlayerPrefs.SetInt(GamePlayVariable.buffArrow, buffArrow = Added(buffArrow, n));

    public void AddTicketSpin(int n) => PlayerPrefs.SetInt(GamePlayVariable.amountTicketSpin, amountTicketSpin = Added(amountTicketSpin, n));

    /// <summary>The skin that a player's fifth watched advertisement unlocks.</summary>
    public const int AdsSkin = 5;
    public const int AdsForSkin = 5;

    /// <summary>
    /// Counts one completed rewarded video, for the day and for all time; the fifth of all time
    /// unlocks the advertisement skin. True when this one did.
    /// </summary>
    public bool CountWatchedAd()
    {
        PlayerPrefs.SetInt(GamePlayVariable.countWatchAds, PlayerPrefs.GetInt(GamePlayVariable.countWatchAds) + 1);
        int watched = PlayerPrefs.GetInt(GamePlayVariable.amountWatchAds) + 1;
        PlayerPrefs.SetInt(GamePlayVariable.amountWatchAds, watched);
        if (watched != AdsForSkin) return false;
        skinUnLock.Add(AdsSkin);
        PlayerPrefs.SetIntArray(GamePlayVariable.skinUnlocked, skinUnLock);
        return true;
    }

    /// <summary>The skin index of the boss that <paramref name="lv"/> fights, in variant <see cref="bossIndex"/>.</summary>
    public int GetSkinBoss(int lv) => blackLists[lv - startLv];

    /// <summary>Loads the current black-list window and cuts the next one once it is over.</summary>
    public void SetBlackList()
    {
        blackLists.Clear();
        blackLists.AddRange(PlayerPrefs.GetIntArray(GamePlayVariable.skinBoss));
        if (blackLists.Count == 0 || endLv < level || !StoredWindowFits()) RandomBlackList();
    }

    // A window that no longer matches its levels or the catalogue would hand out bosses that
    // do not exist, so it is cut again rather than trusted.
    private bool StoredWindowFits() =>
        blackLists.Count == endLv - startLv + 1 && blackLists.TrueForAll(IsBossSkin);

    private bool IsBossSkin(int skin) => skin >= 1 && skin < skins.Length;

    /// <summary>Cuts the next window at the current level from the shuffled boss order.</summary>
    public void RandomBlackList()
    {
        world.Log.Info("RandomBlackList");
        bossIndex = Rng.Range(0, 2);
        world.Log.Info("bossIndex:" + bossIndex);
        PlayerPrefs.SetInt(BossIndexKey, bossIndex);

        var stored = PlayerPrefs.GetIntArray(GamePlayVariable.blackList);
        if (IsOrderOfCatalogue(stored)) blackListSuffle = stored;
        else SuffleSkin();
        world.Log.Info("blackListSuffle:");

        startLv = level;
        PlayerPrefs.SetInt(GamePlayVariable.startLv, startLv);
        int n = WindowSize(level);
        endLv = level + n - 1;
        PlayerPrefs.SetInt(GamePlayVariable.endLv, endLv);

        indexBlackList++;
        PlayerPrefs.SetInt(GamePlayVariable.indexBlackList, indexBlackList);

        var order = blackListSuffle;
        int length = order.Length;
        int lap = (level - 1) / length;
        bool wrapped = false;
        blackLists.Clear();
        for (int j = 0; j < n; j++)
        {
            int position = level - 1 + j;
            blackLists.Add(order[position % length]);
            if (position / length != lap) wrapped = true;
        }
        // The windows after this one walk a fresh order; this window keeps the bosses it was cut with.
        if (wrapped) SuffleSkin();
        PlayerPrefs.SetIntArray(GamePlayVariable.skinBoss, blackLists);
    }

    /// <summary>Draws a new boss order: every skin but the basic one, once each.</summary>
    public void SuffleSkin()
    {
        world.Log.Info("SuffleSkin");
        if (skins.Length < 2)
            throw new InvalidOperationException("The black list needs a skin catalogue of at least two skins.");
        var order = new List<int>(skins.Length - 1);
        for (int i = 1; i < skins.Length; i++) order.Add(i);
        GamePlayProcess.Shuffle(order);
        PlayerPrefs.SetIntArray(GamePlayVariable.blackList, order);
        blackListSuffle = order.ToArray();
    }

    private static int WindowSize(int lv) => lv <= 9 ? 3 : lv <= 21 ? 4 : 5;

    // A stored order made for another catalogue (skins added or removed) is drawn again.
    private bool IsOrderOfCatalogue(int[] order)
    {
        if (order.Length == 0 || order.Length != skins.Length - 1) return false;
        var seen = new bool[skins.Length];
        foreach (int skin in order)
        {
            if (!IsBossSkin(skin) || seen[skin]) return false;
            seen[skin] = true;
        }
        return true;
    }
}
