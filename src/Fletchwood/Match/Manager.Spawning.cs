using System.Collections;
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Progression;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>Places every fighter of a campaign match: the hero, the creeps and the boss's entrance.</summary>
public partial class Manager
{
    /// <summary>Screens narrower than 2:1 cannot show a figure beyond this distance from the centre.</summary>
    private const float NarrowScreenMaxXSpawn = 18f;
    private const float RevivalShieldSeconds = 2f;
    private const int SlotCount = 4;
    /// <summary>The top slot is left to creeps.</summary>
    private const int BossSlotCount = 3;

    private static readonly WaitForSeconds BossArrivalDelay = new(1f);
    private static readonly WaitForSeconds BossLandingTime = new(0.65f);

    /// <summary>Bow and helmet templates, looked up by the names a skin gives.</summary>
    public FighterFactory? fighterFactory;
    public PlayerController? player;

    /// <summary>Creates the hero on the side it shoots from; a revived hero arrives shielded.</summary>
    public virtual void SpawnStickManPlayer(bool isSpawnShield)
    {
        var gc = Game;
        float x = Rng.Range(minXPlayer, maxXPlayer);
        // A hero revived after a climb comes back at the height the camera has climbed to.
        float y = Rng.Range(minYPlayer, maxYPlayer) + CameraY;
        var root = Template(playerPrefab, "player").Instantiate(characterTF);
        var fighter = FighterOf<PlayerController>(root);
        if (isSpawnShield) fighter.GetShieldItem(RevivalShieldSeconds, true);

        var skin = gc.skins[gc.currentSkin];
        Dress(fighter, skin);
        fighter.OnStart();

        bool tutorialDone = IsTutorialFinished(gc);
        if (curDirOfPlayer == DirectionFire.Right)
        {
            if (tutorialDone) root.transform.position = new Vector3(x, y, 0);
            Face(fighter, DirectionFire.Right);
        }
        else
        {
            if (tutorialDone) root.transform.position = new Vector3(-x, y, 0);
            Face(fighter, DirectionFire.Left);
        }
        fighter.isMove = isMove;
        curDirOfPlayer = fighter.directionFire;

        var bow = Arm(fighter, BowTemplate(skin));
        bow.OnStart();

        player = fighter;
        fighter.SpawnHealthBar();
        StandOnPlatform(fighter);
        if (isSpawnShield) UIManager.instance?.SetHealTxt();
    }

    /// <summary>Creates the opening creep and returns the slot drawn for it.</summary>
    public virtual int SpawnStickManEnemy()
    {
        var gc = Game;
        var root = Template(creepPrefab, "creep").Instantiate(characterTF);
        int slot = Rng.Range(0, SlotCount);
        var creep = FighterOf<CreepController>(root);
        // The tutorial stages its creep where the template stands.
        if (IsTutorialFinished(gc))
        {
            FitSpawnRangeToScreen();
            float x = SpawnDistance(slot);
            creep.idPostion = slot;
            root.transform.position = new Vector3(x, posYSpawn[slot], 0);
            listIdPosEnemy.Add(slot);
        }
        SetUpFirstCreep(root, creep);
        return slot;
    }

    /// <summary>The first creep's set-up after its placing, which the tutorial's creeps share.</summary>
    private void SetUpFirstCreep(GameObject root, CreepController creep)
    {
        creep.OnStart(damageEnemy, hpEnemy);
        Face(creep, DirectionFire.Left);
        ArmEnemy(creep, damageEnemy);
        if (isMove && root.transform.childCount > 1) root.transform.GetChild(1).SetParent(creep.transform, true);
        creep.SpawnHealthBar();
        StandOnPlatform(creep);
        creep.isMove = isMove;
    }

    private void FitSpawnRangeToScreen()
    {
        if (Screen.width / Screen.height < 2) maxXSpawn = NarrowScreenMaxXSpawn;
    }

    /// <summary>Creates a creep in a free slot on the side the player shoots towards.</summary>
    public virtual void RespawnStickManEnemy(DirectionFire directionPlayerFire)
    {
        var free = FreeSlots(SlotCount);
        if (free.Count == 0)
        {
            // Only a caller that spawns past the four slots gets here; a fifth creep would share one.
            world.Log.Warning("RespawnStickManEnemy: every spawn slot is taken.");
            return;
        }
        int slot = free[Rng.Range(0, free.Count)];
        float d = SpawnDistance(slot);
        listIdPosEnemy.Add(slot);

        float cy = CameraY;
        var root = Template(creepPrefab, "creep").Instantiate(characterTF);
        var creep = FighterOf<CreepController>(root);
        creep.OnStart(damageEnemy, hpEnemy);
        creep.idPostion = slot;
        ArmEnemy(creep, damageEnemy);

        // d from the centre line, as the first creep and the boss stand: measured from the screen
        // edge instead, a replacement on a wide screen could land on a first creep of the other column.
        bool enemiesRight = directionPlayerFire == DirectionFire.Right;
        root.transform.position = new Vector3(enemiesRight ? d : -d, posYSpawn[slot] + cy, 0);
        Face(creep, enemiesRight ? DirectionFire.Left : DirectionFire.Right);

        creep.SpawnHealthBar();
        StandOnPlatform(creep);
        creep.isMove = isMove;
    }

    /// <summary>Starts the boss's entrance: it arrives a second later and jumps in from the screen edge.</summary>
    public virtual void SpawnStickManBoss(DirectionFire directionFire) => StartCoroutine(BossEntrance(directionFire));

    private IEnumerator BossEntrance(DirectionFire dir)
    {
        yield return BossArrivalDelay;
        var gc = Game;

        var free = FreeSlots(BossSlotCount);
        // The boss comes once every creep is gone, so a slot is free; should one not be, it still comes.
        int slot = free.Count > 0 ? free[Rng.Range(0, free.Count)] : Rng.Range(0, BossSlotCount);
        float d = SpawnDistance(slot);
        float cy = CameraY;
        listIdPosEnemy.Add(slot);

        var template = gc.bossIndex >= 0 && gc.bossIndex < bossPrefabs.Length ? bossPrefabs[gc.bossIndex] : null;
        var root = Template(template, "boss").Instantiate(characterTF);
        var boss = FighterOf<BossController>(root);
        boss.OnStart(damageBoss, hpBoss);
        boss.idPostion = slot;

        // The level's boss in the current black-list window; a match never starts outside it.
        var skin = gc.skins[gc.GetSkinBoss(gc.level)];
        Dress(boss, skin);
        var bow = Arm(boss, BowTemplate(skin));
        bow.transform.localPosition = Vector3.Zero;
        boss.isJump = true;
        bow.OnStart(damageBoss);

        float y = posYSpawn[slot] + cy;
        if (dir == DirectionFire.Right)
        {
            root.transform.position = new Vector3(d, y, 0);
            Face(boss, DirectionFire.Left);
            boss.transform.position = new Vector3(width, y, 0);
        }
        else
        {
            root.transform.position = new Vector3(-d, y, 0);
            boss.transform.localPosition = new Vector3(-width, 0, 0);
            Face(boss, DirectionFire.Right);
        }
        boss.Jump();
        StartCoroutine(EndBossEntrance(boss));
    }

    private IEnumerator EndBossEntrance(BossController boss)
    {
        yield return BossLandingTime;
        boss.isMove = isMove;
        StandOnPlatform(boss);
        boss.isJump = false;
        player?.OnResumeGame();
        boss.SpawnHealthBar();
        UIManager.instance?.OnBossEndAppear();
    }

    /// <summary>The hero's jump across the arena has ended: play resumes with new enemies, or the boss.</summary>
    public void OnResumeGame()
    {
        var gc = Game;
        isClimbing = false;
        if (!isPause)
        {
            gc.stateGame = StateGame.RunningGame;
            if (player != null)
            {
                player.canFire = true;
                player.isMove = isMove;
            }
        }
        var dir = player?.directionFire ?? curDirOfPlayer;
        if (expEnough <= gc.exp)
        {
            // A creep's removal may have summoned the boss already; a match has one boss.
            if (isSpawnBoss) return;
            isSpawnBoss = true;
            player?.OnPauseGame();
            UIManager.instance?.OnBossStartAppear();
            SpawnStickManBoss(dir);
            return;
        }
        RespawnStickManEnemy(dir);
        if (isMove) return;
        int extra = gc.level >= 101 ? 2 : gc.level >= 21 ? 1 : 0;
        for (int i = 0; i < extra; i++) RespawnStickManEnemy(dir);
    }

    /// <summary>Removes every fighter with its bow and floating health bar.</summary>
    public void ClearPlayerOnPlayingScene()
    {
        foreach (var (root, fighter) in Fighters())
        {
            if (fighter != null)
            {
                fighter.ReturnPooled();
                // The boss's bar belongs to the HUD and stays.
                if (fighter.typeStickMan != TypeStickMan.Boss) HealthBarSpawner.Return(fighter);
            }
            GameObject.Destroy(root);
        }
    }

    private readonly List<Archery.ArrowController> arrowsLeft = new();

    /// <summary>
    /// The match before's arrows, stuck or still in the air, go back to the pool: a match starts on a clear field,
    /// as its replay does (else the arrows would spend their last seconds in the next match, in its way).
    /// </summary>
    public void ClearArrowsOfLastMatch()
    {
        arrowsLeft.Clear();
        world.FindAll(arrowsLeft);
        foreach (var arrow in arrowsLeft)
            if (arrow.gameObject.activeInHierarchy && (arrow.isReset || arrow.isFly)) arrow.ReturnToPool();
        arrowsLeft.Clear();
    }

    private readonly List<CoinEffect> coinsLeft = new();

    /// <summary>
    /// A kill's coins pay as they reach the counter; those of the last match still in the air when the
    /// next one starts land at once, so what they earned is in the store the new match starts from.
    /// </summary>
    public void LandCoinsOfLastMatch()
    {
        coinsLeft.Clear();
        world.FindAll(coinsLeft);
        foreach (var coin in coinsLeft)
            if (coin.gameObject.activeInHierarchy) coin.Land();
        coinsLeft.Clear();
    }

    // ---- Helpers ----

    private GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("Spawning needs the game state.");

    private static float CameraY => Camera.main?.transform.position.Y ?? 0f;

    private static Prefab Template(Prefab? template, string what) =>
        template ?? throw new InvalidOperationException($"The director has no {what} template.");

    private static T FighterOf<T>(GameObject root) where T : StickManController =>
        root.transform.childCount > 0 && root.transform.GetChild(0).gameObject.GetComponent<T>() is { } f
            ? f
            : throw new InvalidOperationException($"Template '{root.name}' has no {typeof(T).Name} as its first child.");

    /// <summary>The fighter roots under <see cref="characterTF"/>, each with its fighter if it has one.</summary>
    private List<(GameObject root, StickManController? fighter)> Fighters()
    {
        var list = new List<(GameObject, StickManController?)>();
        if (characterTF == null) return list;
        foreach (var child in characterTF.Children)
        {
            var go = child.gameObject;
            if (go.isDestroyed) continue;
            var fighter = child.childCount > 0 ? child.GetChild(0).gameObject.GetComponent<StickManController>() : null;
            list.Add((go, fighter));
        }
        return list;
    }

    /// <summary>
    /// The distance from the centre line for an enemy in <paramref name="slot"/>. Four figures do not
    /// fit one above the other, so the slots share two heights and two columns: the inner column
    /// starts at <see cref="minXSpawn"/>, the outer one ends at <see cref="maxXSpawn"/>, and two
    /// enemies at the same height stand a column apart.
    /// </summary>
    private float SpawnDistance(int slot)
    {
        float w = Math.Min(spawnColumnWidth, maxXSpawn - minXSpawn);
        bool outer = slot < spawnColumn.Length && spawnColumn[slot] == 1;
        return outer ? Rng.Range(maxXSpawn - w, maxXSpawn) : Rng.Range(minXSpawn, minXSpawn + w);
    }

    /// <summary>Slots 0 to <paramref name="count"/> − 1 that no living enemy holds.</summary>
    private List<int> FreeSlots(int count)
    {
        var free = new List<int>(count);
        for (int s = 0; s < count; s++)
            if (!listIdPosEnemy.Contains(s)) free.Add(s);
        return free;
    }

    /// <summary>Dresses a fighter in a skin: its look and, when the skin has one, its helmet.</summary>
    private void Dress(StickManController fighter, SkinController skin)
    {
        fighter.skeletonAnimController?.SetSkinAndWeapon(skin.idAnim);
        if (skin.helmet == null || fighter.headParent == null) return;
        if (fighterFactory == null || !fighterFactory.helmets.TryGetValue(skin.helmet, out var template))
            throw new InvalidOperationException($"There is no helmet template '{skin.helmet}'.");
        var helmet = template.Instantiate(fighter.headParent);
        helmet.transform.localPosition = Vector3.Zero;
        helmet.transform.localRotation = 0f;
        fighter.helmet = helmet;
        if (helmet.GetComponent<HelmetController>() is { } h) h.stickMan = fighter;
    }

    private Prefab BowTemplate(SkinController skin) =>
        fighterFactory != null && fighterFactory.bows.TryGetValue(skin.bow, out var template)
            ? template
            : throw new InvalidOperationException($"There is no bow template '{skin.bow}'.");

    /// <summary>A new bow of the template in the fighter's hand, linked both ways.</summary>
    private static BowController Arm(StickManController fighter, Prefab template)
    {
        var bow = template.Instantiate(fighter.bowParent).GetComponent<BowController>()
                  ?? throw new InvalidOperationException($"Bow template '{template.name}' has no BowController.");
        bow.stickMan = fighter;
        fighter.bow = bow;
        return bow;
    }

    /// <summary>A pooled enemy bow in the creep's hand.</summary>
    private void ArmEnemy(StickManController creep, float damage)
    {
        var template = Game.bowEnemy ?? throw new InvalidOperationException("The game state has no enemy bow template.");
        var bow = world.Pool.Spawn<BowController>(template, creep.bowParent);
        bow.OnPreStart();
        bow.transform.localPosition = Vector3.Zero;
        bow.stickMan = creep;
        creep.bow = bow;
        bow.OnStart(damage);
    }

    /// <summary>Points a fighter: the figure is drawn facing right, so one shooting left is flipped.</summary>
    private static void Face(StickManController fighter, DirectionFire direction)
    {
        fighter.directionFire = direction;
        if (fighter.GetComponent<SkeletonAnimation>() is { } anim) anim.flipX = direction == DirectionFire.Left;
    }

    /// <summary>The platform moves with its fighter from now on.</summary>
    private static void StandOnPlatform(StickManController fighter) => fighter.platform?.SetParent(fighter.transform, true);
}
