/*
 * Checks where and when fighters enter a match, by running a simulated arena and comparing the
 * result with the manager's own limits and slot list. The tests share a pattern: build an arena at
 * a level, force a state such as a kill, a full bar or a raised camera, let a set time pass, then
 * look at who is alive. Slot numbers tie the parts together, since a fighter's idPostion indexes
 * the manager's height and column tables and is also what listIdPosEnemy holds while that fighter
 * lives. Waiting times matter, because replacements and the boss arrive only after a delay.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Match;

public class SpawnTests
{
    /// <summary>
    /// Reads the parent's height because the parent is what stands in the slot; the fighter's own
    /// transform can differ from it, as it does while a boss is jumping in.
    /// </summary>
    private static float Y(StickManController f) => f.transform.Parent!.position.Y;

    /// <summary>
    /// The ratios are 1.78, 1.33, 2.0 and 2.33. The third row pins the boundary: exactly two to one
    /// already counts as wide and keeps the scene's own limit.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1440, 1080, true)]
    [InlineData(2160, 1080, false)]
    [InlineData(2520, 1080, false)]
    public void Screens_narrower_than_two_to_one_keep_enemies_within_eighteen_for_good(int screenW, int screenH, bool narrow)
    {
        using var a = new LiveArena(1, screenW: screenW, screenH: screenH);
        var m = a.manager;
        // Taken from the arena data and not from the manager, whose value is the one under test.
        float sceneMax = MatchArena.Data().maxXSpawn;
        float max = narrow ? 18f : sceneMax;

        a.Hold();
        Assert.Equal(max, m.maxXSpawn);
        // The first creep and its replacement both stand d from the centre line.
        var first = a.Living<CreepController>().Single();
        Assert.InRange(first.transform.position.X, m.minXSpawn, max);
        LiveArena.Kill(first);
        // Replacements are due within 2.1 seconds of a kill, and the other tests here rely on the
        // same wait.
        a.Seconds(2.1f);
        var next = a.Living<CreepController>().Single();
        Assert.InRange(next.transform.position.X, m.minXSpawn, max);
        Assert.Equal(DirectionFire.Left, next.directionFire);

        // The next match, from the menu.
        m.Resume();
        a.game.Click(a.ui.gameplayPanel!, "PauseButton");
        a.game.Click(a.ui.pausePanel2!, "HomeButton");
        a.game.Play();
        // A second match must start with the same limit, so it may neither fall back to the
        // scene's value nor change again on each start.
        Assert.Equal(max, m.maxXSpawn);
    }

    /// <summary>
    /// This screen is narrower than two to one, so an ordinary match would cap the spawn range at
    /// 18. The tutorial must leave the range alone, and its creep takes no slot, which is why the
    /// slot list stays empty.
    /// </summary>
    [Fact]
    public void During_the_tutorial_the_hero_and_the_first_creep_stand_where_the_templates_put_them()
    {
        using var game = new GameScene(width: 1920, height: 1080);
        Assert.Equal(0, game.gc.isPlayTutorial);
        float sceneMax = game.manager.maxXSpawn;
        game.Play();
        game.manager.Pause();

        var data = game.manager.tutorialData!;
        Assert.Equal(data.Hero, game.manager.player!.transform.Parent!.position);
        Assert.Equal(data.Creep, game.Living<CreepController>().Single().transform.Parent!.position);
        Assert.Empty(game.manager.listIdPosEnemy);
        Assert.Equal(sceneMax, game.manager.maxXSpawn);
    }

    /// <summary>
    /// Level 102 keeps three creeps alive. Twelve kills in turn, each replaced, give a clash
    /// between a newcomer and the two survivors many chances to show.
    /// </summary>
    [Fact]
    public void Replacements_never_take_a_slot_a_living_enemy_holds()
    {
        using var a = LiveArena.Still(102);
        a.Hold();
        var m = a.manager;
        var creeps = a.Living<CreepController>();
        // The camera is raised by hand here, away from the centre where the kick would pull it back.
        ShakeCamera.instance!.enabled = false;
        for (int kill = 0; kill < 12; kill++)
        {
            // Replacements stand higher when the camera has moved up.
            float cy = kill % 2 == 0 ? 6f : 0f;
            a.cam.transform.position = new Vector3(0, cy, -10);
            a.gc.exp = 0; // the bar never fills, so every kill is replaced
            LiveArena.Kill(creeps[kill % 3]);
            a.Seconds(2.1f);

            var now = a.Living<CreepController>();
            // Taking away the creeps known before the kill leaves only the replacement. Single
            // fails both when none came and when two did.
            var newcomer = Assert.Single(now.Except(creeps));
            // Bows come back from the pool after a fall: a reused one is held again, not dropped.
            Assert.Same(newcomer.bowParent, newcomer.bow!.transform.Parent);
            Assert.False(newcomer.bow.rigid!.simulated);
            // Slot heights are relative to the camera. With the camera at 6, a slot whose table
            // height is -2 must put its creep at 4.
            Assert.Equal(m.posYSpawn[newcomer.idPostion] + cy, Y(newcomer), 3);
            // Its slot's column: the inner one from minXSpawn, the outer one up to maxXSpawn.
            float x = newcomer.transform.Parent!.position.X;
            // Column 1 is measured inwards from maxXSpawn and the other column outwards from
            // minXSpawn, both spawnColumnWidth wide.
            if (m.spawnColumn[newcomer.idPostion] == 1) Assert.InRange(x, m.maxXSpawn - m.spawnColumnWidth, m.maxXSpawn);
            else Assert.InRange(x, m.minXSpawn, m.minXSpawn + m.spawnColumnWidth);
            Assert.Equal(3, now.Count);
            Assert.Equal(3, m.listIdPosEnemy.Distinct().Count());
            // Together with the distinct count this shows that the dead creep's slot was given up
            // and the newcomer's entered. Both sides are sorted because the order of the list
            // carries no meaning.
            Assert.Equal(m.listIdPosEnemy.Order(), now.Select(c => c.idPostion).Order());
            // The next round must compare against the present three, or earlier replacements would
            // count as newcomers again.
            creeps = now;
        }
    }

    /// <summary>
    /// Level 22 starts with two creeps. The bar is set one point short so that the first kill fills
    /// it, which must stop replacements but hold the boss back until the second creep is dead.
    /// </summary>
    [Fact]
    public void The_bar_filling_with_two_creeps_alive_brings_the_boss_once_after_the_last_falls()
    {
        using var a = LiveArena.Still(22);
        a.Hold();
        var m = a.manager;
        var creeps = a.Living<CreepController>();
        Assert.Equal(2, creeps.Count);
        a.gc.exp = (int)m.expEnough - 1;

        LiveArena.Kill(creeps[0]);
        // Longer than the 2.1 seconds a replacement needs, so a single creep here means that none
        // is coming.
        a.Seconds(2.5f);
        Assert.Single(a.Living<CreepController>());
        Assert.False(m.isSpawnBoss);

        LiveArena.Kill(creeps[1]);
        a.Seconds(2.1f);
        Assert.True(m.isSpawnBoss);
        // A jump sequence ending now must not bring a second boss.
        m.OnResumeGame();
        a.Seconds(3f);

        var boss = Assert.Single(a.Living<BossController>());
        Assert.Empty(a.Living<CreepController>());
        // Only the boss's slot may be held; a second boss or a slot left over from a dead creep
        // would add an entry.
        Assert.Equal([boss.idPostion], m.listIdPosEnemy);
    }

    [Fact]
    public void The_boss_jumps_in_from_the_screen_edge_onto_a_platform_in_one_of_the_three_lower_slots()
    {
        using var a = new LiveArena(1);
        a.Hold();
        var m = a.manager;
        // Destroying the creep directly is not a kill, so no replacement is wanted and the test
        // empties the slot list itself before the trials begin.
        GameObject.Destroy(a.Living<CreepController>().Single().transform.Parent!.gameObject);
        m.listIdPosEnemy.Clear();
        a.w.Frame(LiveArena.Frame);
        // The camera is raised by hand here, away from the centre where the kick would pull it back.
        ShakeCamera.instance!.enabled = false;
        var slots = new HashSet<int>();
        for (int trial = 0; trial < 24; trial++)
        {
            float cy = trial % 2 == 0 ? 0f : 7f;
            a.cam.transform.position = new Vector3(0, cy, -10);
            m.SpawnStickManBoss(DirectionFire.Right);
            // The jump starts one second after the call and lasts 0.633 seconds. At 1.02 the boss
            // has barely left the edge, and 0.67 later, at 1.69, it has landed.
            a.Seconds(1.02f);
            var boss = Assert.Single(a.Living<BossController>());
            Assert.True(boss.isJump);
            Assert.InRange(boss.transform.position.X, m.width - 1.5f, m.width);

            a.Seconds(0.67f);
            var root = boss.transform.Parent!.position;
            Assert.False(boss.isJump);
            // During the jump the boss's own transform travels while its parent waits at the
            // landing place; on landing the two must coincide.
            Assert.Equal(root, boss.transform.position);
            Assert.InRange(root.X, m.minXSpawn, m.maxXSpawn);
            Assert.Equal(m.posYSpawn[boss.idPostion] + cy, root.Y, 3);
            Assert.Same(boss.transform, boss.platform!.Parent);
            Assert.Equal(DirectionFire.Left, boss.directionFire);
            Assert.Equal([boss.idPostion], m.listIdPosEnemy);
            slots.Add(boss.idPostion);

            GameObject.Destroy(boss.transform.Parent!.gameObject);
            // Without this the old number would stay in the list, and the next trial's check for
            // exactly one held slot would fail.
            m.listIdPosEnemy.Clear();
            a.w.Frame(LiveArena.Frame);
        }
        // The set must match exactly: each of the three slots was chosen at least once in the 24
        // trials, and no other slot ever was.
        Assert.Equal([0, 1, 2], slots.Order());
    }

    [Fact]
    public void A_revived_hero_returns_shielded_on_a_fresh_platform_into_the_same_match()
    {
        using var a = LiveArena.Still(30);
        a.Hold();
        var m = a.manager;
        (m.countKill, m.countHeadshot) = (4, 2);
        (a.gc.exp, a.gc.score) = (5, 77);
        // Enemy strength and the size of the bar are captured before the fall, to show that a
        // revival does not set the match up afresh.
        var before = (m.hpEnemy, m.damageEnemy, m.hpBoss, m.damageBoss, m.expEnough);
        var creeps = a.Living<CreepController>();
        var slots = m.listIdPosEnemy.ToList();
        var fallen = m.player!;

        LiveArena.Kill(fallen);
        a.Seconds(3.1f);
        Assert.True(fallen.isDestroyed);
        Assert.True(m.isRevive);
        var hero = a.ReviveByVideo();

        Assert.Same(hero, m.player);
        Assert.NotSame(fallen, hero);
        Assert.True(hero.isShield && hero.effectShield!.activeSelf);
        Assert.Same(hero.transform, hero.platform!.Parent);
        Assert.Equal(hero.hp, hero.curHp);
        Assert.Equal(before, (m.hpEnemy, m.damageEnemy, m.hpBoss, m.damageBoss, m.expEnough));
        Assert.Equal((4, 2, 5, 77), (m.countKill, m.countHeadshot, a.gc.exp, a.gc.score));
        // Compares the creeps themselves and not just their number, so the hero must return to the
        // same opponents in the same slots.
        Assert.Equal(creeps, a.Living<CreepController>());
        Assert.Equal(slots, m.listIdPosEnemy);
        a.Seconds(2.1f);
        // The shield is temporary and has run out 2.1 seconds after the return.
        Assert.False(hero.isShield);
    }

    /// <summary>
    /// The number of replacements follows the level: one at 1, two at 21, three at 101. A moving
    /// match brings one even at 101, and a full bar brings the boss in place of all of them.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, new[] { "respawn(Left)" })]
    [InlineData(21, false, false, new[] { "respawn(Left)", "respawn(Left)" })]
    [InlineData(101, false, false, new[] { "respawn(Left)", "respawn(Left)", "respawn(Left)" })]
    [InlineData(101, true, false, new[] { "respawn(Left)" })]
    [InlineData(101, false, true, new[] { "boss(Left)" })]
    public void The_end_of_a_jump_sequence_brings_the_next_enemies_or_the_boss(int level, bool moving, bool barFull, string[] expected)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var a = MatchArena.Build(w);
        a.Start(level);
        var m = a.manager;
        m.isMove = moving;
        m.curDirOfPlayer = DirectionFire.Left;
        a.gc.stateGame = StateGame.PauseGame;
        // One point below full and exactly full are the two sides of the boundary that decides
        // between creeps and boss.
        a.gc.exp = barFull ? (int)m.expEnough : (int)m.expEnough - 1;
        // Starting the level may already have recorded calls, and only those made by OnResumeGame
        // are to be compared.
        m.calls.Clear();

        m.OnResumeGame();

        Assert.Equal(expected, m.calls);
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.Equal(barFull, m.isSpawnBoss);
    }

    // What the director gives each fighter it places: its side and facing, health and damage, the
    // skin with its helmet, a bow linked both ways with an arrow nocked, and the platform it rides.
    [Theory]
    [InlineData("player", DirectionFire.Right, false)]
    [InlineData("player", DirectionFire.Left, true)]
    [InlineData("revived", DirectionFire.Right, false)]
    [InlineData("creep", DirectionFire.Right, false)]
    [InlineData("creep", DirectionFire.Right, true)]
    [InlineData("respawn", DirectionFire.Right, true)]
    [InlineData("respawn", DirectionFire.Left, false)]
    [InlineData("boss", DirectionFire.Right, false)]
    [InlineData("boss", DirectionFire.Left, true)]
    public void Each_fighter_placed_gets_its_side_stats_skin_bow_and_platform(string kind, DirectionFire dir, bool moving)
    {
        using var a = LiveArena.Still(30);
        var m = a.manager;
        var gc = a.gc;
        gc.currentSkin = 3; // a skin with a helmet
        m.isMove = moving;
        // Snapshot of who lives before the placing. The new fighter is found later by leaving
        // these out, which works even when the old hero is still there.
        var before = a.game.Living<StickManController>();
        var hero = m.player!;
        if (kind == "boss")
        {
            // The bar is full at the end of a jump: play stops for the boss's entrance, then resumes.
            foreach (var c in a.Living<CreepController>()) GameObject.Destroy(c.transform.Parent!.gameObject);
            m.listIdPosEnemy.Clear();
            // The boss's side follows the way the hero faces, so the hero is turned before the
            // jump sequence ends.
            hero.directionFire = dir;
            gc.exp = (int)m.expEnough;
            m.OnResumeGame();
            Assert.False(hero.canFire);
            Assert.Equal(StateGame.PauseGame, gc.stateGame);
            a.Seconds(1.05f);
        }
        else
        {
            a.Hold();
            if (kind is "player" or "revived")
            {
                m.curDirOfPlayer = dir;
                m.SpawnStickManPlayer(kind == "revived");
            }
            else if (kind == "creep")
            {
                foreach (var c in a.Living<CreepController>()) GameObject.Destroy(c.transform.Parent!.gameObject);
                m.listIdPosEnemy.Clear();
                a.w.Frame(LiveArena.Frame);
                before = a.game.Living<StickManController>();
                m.SpawnStickManEnemy();
            }
            else m.RespawnStickManEnemy(dir);
        }
        var f = Assert.Single(a.game.Living<StickManController>().Except(before));
        var root = f.transform.Parent!;
        bool isHero = f is PlayerController;
        // The direction given is the hero's. With Right, the hero faces right and an enemy,
        // standing opposite, faces left.
        var facing = isHero ? dir : dir == DirectionFire.Right ? DirectionFire.Left : DirectionFire.Right;

        Assert.Equal(facing, f.directionFire);
        Assert.Equal(facing == DirectionFire.Left, f.GetComponent<SkeletonAnimation>()!.flipX);
        // Right puts the hero at negative x and enemies at positive x; Left swaps both. The
        // product with the root's x is positive only on the expected side.
        float side = (isHero ? -1 : 1) * (dir == DirectionFire.Right ? 1 : -1);
        Assert.True(root.position.X * side > 0, $"{kind} stands on the wrong side at x = {root.position.X}");
        if (isHero)
        {
            // The player's limits are negative numbers for the left side, so negating them also
            // swaps their order: the maximum gives the smaller distance.
            Assert.InRange(MathF.Abs(root.position.X), -m.maxXPlayer, -m.minXPlayer);
            Assert.Same(f, m.player);
            Assert.Equal(dir, m.curDirOfPlayer);
        }
        else Assert.InRange(MathF.Abs(root.position.X), m.minXSpawn, m.maxXSpawn);

        // The hero's health is read from the hero itself, so the next check only says that it
        // starts full; the BaseHealth check then gives it a floor. Enemies are compared with the
        // manager's figures.
        var (hp, damage) = f switch
        {
            PlayerController => (f.hp, gc.skins[3].damage),
            BossController => (m.hpBoss, m.damageBoss),
            _ => (m.hpEnemy, m.damageEnemy),
        };
        Assert.Equal(hp, f.curHp);
        if (isHero) Assert.True(hp >= PlayerController.BaseHealth);
        else Assert.Equal((hp, damage), (f.hp, f.damage));
        var bow = f.bow!;
        Assert.Same(f, bow.stickMan);
        Assert.Same(f.bowParent, bow.transform.Parent);
        Assert.Equal(damage, bow.damage, 4);
        Assert.NotNull(bow.currentArrow);
        Assert.Equal(f.ID, bow.currentArrow!.GetComponent<ArrowController>()!.ID);
        if (!isHero) Assert.False(bow.rigid!.simulated);
        Assert.Equal(kind == "revived", f.isShield);

        var skin = f switch
        {
            PlayerController => gc.skins[3],
            BossController => gc.skins[gc.GetSkinBoss(gc.level)],
            _ => null,
        };
        if (skin != null)
        {
            Assert.Equal(skin.idAnim, f.GetComponent<SkeletonAnimation>()!.skeleton.SkinName);
            Assert.Equal(skin.helmet != null, f.helmet != null);
            if (f.helmet != null)
            {
                Assert.Same(f.headParent, f.helmet.transform.Parent);
                Assert.Equal(Vector3.Zero, f.helmet.transform.localPosition);
                Assert.Same(f, f.helmet.GetComponent<HelmetController>()!.stickMan);
            }
        }

        if (f is BossController boss)
        {
            // It jumps in from beyond its side's edge of the view onto its platform at the root.
            float edge = dir == DirectionFire.Right ? m.width : root.position.X - m.width;
            // Share of the jump already covered, 0 at the edge and 1 at the root. Both differences
            // change sign together, so the same range holds for either side.
            float way = (f.transform.position.X - edge) / (root.position.X - edge);
            Assert.InRange(way, 0f, 0.2f); // a twentieth of a second into a 0.633-second jump
            Assert.True(boss.isJump);
            // About 0.58 seconds of the jump remain, so this wait passes the landing, after which
            // the hero may fire and the match runs again.
            a.Seconds(0.7f);
            Assert.False(boss.isJump);
            Assert.True(hero.canFire);
            Assert.Equal(StateGame.RunningGame, gc.stateGame);
        }
        Assert.Same(f.transform, f.platform!.Parent);
        Assert.Equal(moving, f.isMove);
    }

    [Fact]
    public void The_end_of_a_jump_sequence_lets_the_hero_shoot_and_ride_again()
    {
        using var a = LiveArena.Still(1);
        var m = a.manager;
        var hero = m.player!;
        // Puts the hero in the paused state first, so that being able to fire and ride afterwards
        // must come from OnResumeGame.
        hero.OnPauseGame();
        m.isMove = true;
        int creeps = a.Living<CreepController>().Count;
        m.OnResumeGame();
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.True(hero.canFire);
        Assert.True(hero.isMove);
        a.w.Frame(LiveArena.Frame);
        Assert.Equal(creeps + 1, a.Living<CreepController>().Count);
    }
}
