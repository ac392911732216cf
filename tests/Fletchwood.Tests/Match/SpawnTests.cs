using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Match;

public class SpawnTests
{
    private static float Y(StickManController f) => f.transform.Parent!.position.Y;

    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1440, 1080, true)]
    [InlineData(2160, 1080, false)]
    [InlineData(2520, 1080, false)]
    public void Screens_narrower_than_two_to_one_keep_enemies_within_eighteen_for_good(int screenW, int screenH, bool narrow)
    {
        using var a = new LiveArena(1, screenW: screenW, screenH: screenH);
        var m = a.manager;
        float sceneMax = MatchArena.Data().maxXSpawn;
        float max = narrow ? 18f : sceneMax;

        a.Hold();
        Assert.Equal(max, m.maxXSpawn);
        // The first creep and its replacement both stand d from the centre line.
        var first = a.Living<CreepController>().Single();
        Assert.InRange(first.transform.position.X, m.minXSpawn, max);
        LiveArena.Kill(first);
        a.Seconds(2.1f);
        var next = a.Living<CreepController>().Single();
        Assert.InRange(next.transform.position.X, m.minXSpawn, max);
        Assert.Equal(DirectionFire.Left, next.directionFire);

        // The next match, from the menu.
        m.Resume();
        a.game.Click(a.ui.gameplayPanel!, "PauseButton");
        a.game.Click(a.ui.pausePanel2!, "HomeButton");
        a.game.Play();
        Assert.Equal(max, m.maxXSpawn);
    }

    [Fact]
    public void During_the_tutorial_the_hero_and_the_first_creep_stand_where_the_templates_put_them()
    {
        using var game = new GameScene(width: 1920, height: 1080);
        Assert.Equal(0, game.gc.isPlayTutorial);
        // The scene has no tutorial match yet: the director is told it has one.
        game.manager.hasTutorial = true;
        float sceneMax = game.manager.maxXSpawn;
        game.Play();
        game.manager.Pause();

        Assert.Equal(Vector3.Zero, game.manager.player!.transform.Parent!.position);
        Assert.Equal(Vector3.Zero, game.Living<CreepController>().Single().transform.Parent!.position);
        Assert.Empty(game.manager.listIdPosEnemy);
        Assert.Equal(sceneMax, game.manager.maxXSpawn);
    }

    [Fact]
    public void Replacements_never_take_a_slot_a_living_enemy_holds()
    {
        using var a = LiveArena.Still(101);
        a.Hold();
        var m = a.manager;
        var creeps = a.Living<CreepController>();
        for (int kill = 0; kill < 12; kill++)
        {
            // Replacements stand higher when the camera has moved up.
            float cy = kill % 2 == 0 ? 6f : 0f;
            a.cam.transform.position = new Vector3(0, cy, -10);
            a.gc.exp = 0; // the bar never fills, so every kill is replaced
            LiveArena.Kill(creeps[kill % 3]);
            a.Seconds(2.1f);

            var now = a.Living<CreepController>();
            var newcomer = Assert.Single(now.Except(creeps));
            Assert.Equal(m.posYSpawn[newcomer.idPostion] + cy, Y(newcomer), 3);
            Assert.Equal(3, now.Count);
            Assert.Equal(3, m.listIdPosEnemy.Distinct().Count());
            Assert.Equal(m.listIdPosEnemy.Order(), now.Select(c => c.idPostion).Order());
            creeps = now;
        }
    }

    [Fact]
    public void The_bar_filling_with_two_creeps_alive_brings_the_boss_once_after_the_last_falls()
    {
        using var a = LiveArena.Still(21);
        a.Hold();
        var m = a.manager;
        var creeps = a.Living<CreepController>();
        Assert.Equal(2, creeps.Count);
        a.gc.exp = (int)m.expEnough - 1;

        LiveArena.Kill(creeps[0]);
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
        Assert.Equal([boss.idPostion], m.listIdPosEnemy);
    }

    [Fact]
    public void The_boss_jumps_in_from_the_screen_edge_onto_a_platform_in_one_of_the_three_lower_slots()
    {
        using var a = new LiveArena(1);
        a.Hold();
        var m = a.manager;
        GameObject.Destroy(a.Living<CreepController>().Single().transform.Parent!.gameObject);
        m.listIdPosEnemy.Clear();
        a.w.Frame(LiveArena.Frame);
        var slots = new HashSet<int>();
        for (int trial = 0; trial < 24; trial++)
        {
            float cy = trial % 2 == 0 ? 0f : 7f;
            a.cam.transform.position = new Vector3(0, cy, -10);
            m.SpawnStickManBoss(DirectionFire.Right);
            a.Seconds(1.02f);
            var boss = Assert.Single(a.Living<BossController>());
            Assert.True(boss.isJump);
            Assert.InRange(boss.transform.position.X, m.width - 1.5f, m.width);

            a.Seconds(0.67f);
            var root = boss.transform.Parent!.position;
            Assert.False(boss.isJump);
            Assert.Equal(root, boss.transform.position);
            Assert.InRange(root.X, m.minXSpawn, m.maxXSpawn);
            Assert.Equal(m.posYSpawn[boss.idPostion] + cy, root.Y, 3);
            Assert.Same(boss.transform, boss.platform!.Parent);
            Assert.Equal(DirectionFire.Left, boss.directionFire);
            Assert.Equal([boss.idPostion], m.listIdPosEnemy);
            slots.Add(boss.idPostion);

            GameObject.Destroy(boss.transform.Parent!.gameObject);
            m.listIdPosEnemy.Clear();
            a.w.Frame(LiveArena.Frame);
        }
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
        Assert.Equal(creeps, a.Living<CreepController>());
        Assert.Equal(slots, m.listIdPosEnemy);
        a.Seconds(2.1f);
        Assert.False(hero.isShield);
    }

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
        a.gc.exp = barFull ? (int)m.expEnough : (int)m.expEnough - 1;
        m.calls.Clear();

        m.OnResumeGame();

        Assert.Equal(expected, m.calls);
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.Equal(barFull, m.isSpawnBoss);
    }
}
