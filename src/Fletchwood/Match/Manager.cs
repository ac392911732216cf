using System.Numerics;
using System.Text.RegularExpressions;
using Fletchwood.Core;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Rendering;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>
/// The match director: owns the parameters of the current match, measures the arena when the
/// scene starts and starts campaign matches. Spawning and the match's end are its other parts.
/// </summary>
public partial class Manager : Component
{
    public static Manager? instance => SingletonSlot<Manager>.Current;

    public ITintable? bg;
    public float[] posYSpawn = new float[4];
    public Color[] colorBg = [];
    public float width;
    public float height;

    public bool isEndGame;
    public bool isRevive;
    /// <summary>Set when this match's revive unlocked the advertisement skin, for the notice at the match end.</summary>
    public bool isSkinAdsUnlockedThisMatch;
    public bool isPause;
    public bool isSpawnBoss;
    public bool isMove;
    /// <summary>The keys that aim and draw the players' bows.</summary>
    public Fletchwood.Fighters.KeyBindings? keyBindings;
    public int countKill;
    public int countHeadshot;
    public int countGoldBonus;

    public float minXSpawn;
    public float maxXSpawn;
    /// <summary>Per slot, its column of the spawn range: 0 next to the centre line, 1 toward the edge.</summary>
    public int[] spawnColumn = [];
    public float spawnColumnWidth;
    /// <summary>Where the hero's root may stand on the left-hand side (mirrored on the right).</summary>
    public float minXPlayer;
    public float maxXPlayer;
    public float minYPlayer;
    public float maxYPlayer;
    public float diffYFromCam;
    public int countPlayerJump;

    public Transform? poolTF;
    public Transform? characterTF;
    public Transform? hintParentTutorial;
    public DirectionFire curDirOfPlayer = DirectionFire.Right;
    public readonly List<int> listIdPosEnemy = new();
    /// <summary>Plays the coin sound of the count-up routines.</summary>
    public AudioSource? audioGold;

    public Prefab? creepPrefab;
    /// <summary>Indexed by the black list's boss variant.</summary>
    public Prefab?[] bossPrefabs = new Prefab?[2];
    public Prefab? playerPrefab;
    public Prefab? coinPrefab;
    public Prefab? hintFire;

    public float hpEnemy;
    public float hpBoss;
    public float damageBoss;
    public float damageEnemy;
    public float expEnough;
    public float maxAngleFire = 60f;

    public bool isHeadShot;
    public int countEnemyTutorial;
    public bool isSpawnHintTutorial;
    public int isEnemyAutoFire;

    protected override void OnCreated() => SingletonSlot<Manager>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<Manager>.Release(this);

    protected override void Start()
    {
        PlayerPrefs.SetInt("firstTimePlay", 1);
        var cam = Camera.main ?? throw new InvalidOperationException("The arena needs a main camera to measure.");
        width = cam.ScreenToWorldPoint(new Vector3(Screen.width, 0, 0)).X;
        height = cam.ScreenToWorldPoint(new Vector3(0, Screen.height, 0)).Y;
    }

    /// <summary>Takes the arena's scene values.</summary>
    public void ApplyArena(ArenaData arena)
    {
        posYSpawn = (float[])arena.posYSpawn.Clone();
        colorBg = Array.ConvertAll(arena.colorBg, Color.FromHex);
        minXSpawn = arena.minXSpawn;
        maxXSpawn = arena.maxXSpawn;
        spawnColumn = (int[])arena.spawnColumn.Clone();
        spawnColumnWidth = arena.spawnColumnWidth;
        (minXPlayer, maxXPlayer) = (arena.playerXSpawn[0], arena.playerXSpawn[1]);
        (minYPlayer, maxYPlayer) = (arena.playerYSpawn[0], arena.playerYSpawn[1]);
        diffYFromCam = arena.diffYFromCam;
        maxAngleFire = arena.maxAngleFire;
        climbEveryLevels = arena.climb.everyLevels;
        climbDelaySeconds = arena.climb.delaySeconds;
    }

    /// <summary>
    /// What every match start does first: the last match's coins pay, the recorder hears of the new
    /// one, the last match's arrows go, and the physics world starts as a playback's would.
    /// </summary>
    private void LeaveLastMatch(bool duel, int level)
    {
        LandCoinsOfLastMatch();
        world.Services.Get<Replays.IMatchWatcher>()?.MatchStarting(duel, level);
        ClearArrowsOfLastMatch();
        // From level 21 the last match's barrier, still sweeping, goes too: this match's draw shows it
        // anew from the middle, as a run that starts here would.
        if (!duel && level >= 21) UIManager.instance?.barrierPanel?.SetActive(false);
        // A playback starts the match in a world of its own: from here on both step alike.
        world.Physics.Rebuild();
    }

    /// <summary>Starts a campaign match at the player's level; does nothing while one runs.</summary>
    public void OnStartGame()
    {
        var gc = GameController.instance ?? throw new InvalidOperationException("A match needs the game state.");
        if (gc.stateGame == StateGame.RunningGame) return;
        LeaveLastMatch(duel: false, gc.level);
        // The boss is looked up in the window by level − startLv, and the level can be set after the
        // window was loaded (a match started at a chosen level): outside it, cut a window of its own.
        if (gc.endLv < gc.level || gc.level < gc.startLv) gc.RandomBlackList();

        countKill = 0;
        countHeadshot = 0;
        countGoldBonus = 0;
        isPause = false;

        if (colorBg.Length > 0)
        {
            var colour = colorBg[Rng.Range(0, colorBg.Length)];
            if (bg != null) bg.color = colour;
        }

        listIdPosEnemy.Clear();
        curDirOfPlayer = DirectionFire.Right;
        ResetView();

        isEndGame = false;
        isRevive = false;
        isSpawnBoss = false;
        isSkinAdsUnlockedThisMatch = false;
        gc.exp = 0;
        gc.stateGame = StateGame.RunningGame;
        gc.modeGame = ModeGame.Single;

        int level = gc.level;
        var difficulty = new LevelDifficulty(level);
        expEnough = difficulty.expEnough;
        hpEnemy = difficulty.hpEnemy;
        hpBoss = difficulty.hpBoss;
        damageBoss = difficulty.damageBoss;
        damageEnemy = difficulty.damageEnemy;

        var ui = UIManager.instance;
        if (level >= 21)
        {
            bool showBarrier = Rng.Range(0, 100) < 30;
            ui?.barrierPanel?.SetActive(showBarrier);
        }

        ui?.SetProgressBarLevel(expEnough);
        ui?.SetLeveltxtInGame();

        isMove = Rng.Range(0, 100) < Math.Clamp(2 * level, 0, 50) && level >= 2;

        BeginTutorialIfDue(gc);
        SpawnStickManPlayer(false);
        if (IsClimbLevel(level) && IsTutorialFinished(gc) && player != null)
        {
            // The creeps come when play resumes after the climb, at the new height.
            FitSpawnRangeToScreen();
            StartCoroutine(ClimbToNewPlatform(player));
            return;
        }
        SpawnStickManEnemy();
        if (!isMove)
        {
            int extraCreeps = level >= 101 ? 2 : level >= 21 ? 1 : 0;
            for (int i = 0; i < extraCreeps; i++) RespawnStickManEnemy(DirectionFire.Right);
        }
    }
}
