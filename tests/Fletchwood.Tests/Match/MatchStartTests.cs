/*
 * Checks what starting a match sets, resets and leaves alone. The first tests use GameScene, the
 * real scene, where fighters appear and can be inspected. The others use MatchArena, whose
 * director only records its spawn calls, so hundreds of starts stay simple to run. Its Start
 * forces the state to EndGame first, because a start during a running match changes nothing.
 * Chances are measured over many starts in seeded worlds, with tolerances wide enough for the
 * spread of a sample.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Match;

public class MatchStartTests
{
    private static World NewWorld(int seed = 1, int width = 1920, int height = 1080) =>
        new(new WorldOptions { Seed = seed, ScreenWidth = width, ScreenHeight = height });

    /// <summary>
    /// A 16:9 area of 20.444 by 11.5 stays in view on each screen, and the spare side grows: at 4:3
    /// the height becomes 20.444 * 3 / 4 = 15.333, at 2520x1080 the width becomes 11.5 * 2520 /
    /// 1080 = 26.833.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 20.444f, 11.5f)]
    [InlineData(1440, 1080, 20.444f, 15.333f)]
    [InlineData(2520, 1080, 26.833f, 11.5f)]
    public void The_scene_start_measures_the_arena_edges_and_marks_the_first_play(int screenW, int screenH, float width, float height)
    {
        using var game = new GameScene(width: screenW, height: screenH);

        Assert.Equal(width, game.manager.width, 2);
        Assert.Equal(height, game.manager.height, 2);
        Assert.Equal(1, game.Pref("firstTimePlay"));
    }

    [Fact]
    public void The_arena_file_supplies_the_scene_values()
    {
        using var game = new GameScene();
        var m = game.manager;

        Assert.Equal(4, m.posYSpawn.Length);
        // The bounds are the lower half of the view: 11.5 is the height measured on a 16:9 screen,
        // with the camera centred on 0.
        Assert.All(m.posYSpawn, y => Assert.InRange(y, -11.5f, 0f));
        Assert.NotEmpty(m.colorBg);
        Assert.True(m.minXSpawn < m.maxXSpawn);
        Assert.Equal(60f, m.maxAngleFire);
        Assert.Equal(MatchArena.Data().gravity, game.gc.gravity);
    }

    [Fact]
    public void The_play_control_resets_what_a_match_left_and_sets_up_level_one()
    {
        using var game = new GameScene(before: GameScene.TutorialPlayed);
        var (gc, m, ui) = (game.gc, game.manager, game.ui);
        var cam = game.world.MainCamera!;
        // What an earlier match might have left behind.
        gc.exp = 5;
        (m.countKill, m.countHeadshot, m.countGoldBonus) = (4, 2, 300);
        (m.isPause, m.isEndGame, m.isRevive, m.isSpawnBoss) = (true, true, true, true);
        // Each planted value differs from the one expected after the start, so a reset that is
        // left out shows up below.
        m.curDirOfPlayer = DirectionFire.Left;
        m.listIdPosEnemy.AddRange([1, 3]);
        cam.transform.position = new Vector3(4, 9, -10);
        ui.progressBarIngame!.fillAmount = 0.7f;
        gc.modeGame = ModeGame.TwoPlayer;

        game.Play();

        Assert.Equal((0, 0, 0), (m.countKill, m.countHeadshot, m.countGoldBonus));
        Assert.Equal((false, false, false, false), (m.isPause, m.isEndGame, m.isRevive, m.isSpawnBoss));
        Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
        Assert.Equal((0, StateGame.RunningGame, ModeGame.Single), (gc.exp, gc.stateGame, gc.modeGame));
        Assert.Contains(m.bg!.color, m.colorBg);
        var d = new LevelDifficulty(1);
        Assert.Equal((d.expEnough, d.hpEnemy, d.hpBoss, d.damageBoss, d.damageEnemy),
            (m.expEnough, m.hpEnemy, m.hpBoss, m.damageBoss, m.damageEnemy));
        Assert.Equal(0f, ui.progressBarIngame.fillAmount);
        Assert.Equal("Level 1", ui.levelTxtIngame!.text);
        // Level one has no chance of moving platforms, so this holds whatever the seed.
        Assert.False(m.isMove);
        // One unshielded hero on the left shooting right, and one creep in the slot it holds.
        var hero = Assert.Single(game.Living<PlayerController>());
        Assert.Same(hero, m.player);
        Assert.False(hero.isShield);
        Assert.Equal(DirectionFire.Right, hero.directionFire);
        Assert.True(hero.transform.position.X < 0);
        var creep = Assert.Single(game.Living<CreepController>());
        // The list must hold the new creep's slot and nothing else, so the planted 1 and 3 cannot
        // survive as slots taken by nobody.
        Assert.Equal([creep.idPostion], m.listIdPosEnemy);
        Assert.Equal(DirectionFire.Right, m.curDirOfPlayer);
    }

    [Fact]
    public void Starting_while_a_match_runs_changes_nothing()
    {
        using var game = new GameScene(startLevel: 30);
        var m = game.manager;
        m.countKill = 3;
        game.gc.exp = 4;
        float hp = m.hpEnemy;
        var fighters = game.Living<StickManController>();
        // Copied, because the director's own list would otherwise be compared with itself.
        var slots = m.listIdPosEnemy.ToList();
        // A start that went through would recompute hpEnemy for level 120, well above its value at
        // 30, and so give itself away.
        game.gc.level = 120;

        m.OnStartGame();
        // The frame gives any spawn or removal that the call had queued time to show.
        game.Frames(1);

        Assert.Equal(fighters, game.Living<StickManController>());
        Assert.Equal((3, 4, hp), (m.countKill, game.gc.exp, m.hpEnemy));
        Assert.Equal(slots, m.listIdPosEnemy);
    }

    [Fact]
    public void The_background_takes_every_colour_of_the_list_and_no_other()
    {
        using var w = NewWorld();
        var a = MatchArena.Build(w);
        var seen = new HashSet<Color>();
        for (int i = 0; i < 200; i++)
        {
            a.Start(5);
            seen.Add(a.bg.color);
        }
        // Set equality works both ways: a colour never drawn in the 200 starts fails as surely as
        // one from outside the list.
        Assert.Equal(a.manager.colorBg.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(20, true)]
    [InlineData(20, false)]
    public void Up_to_level_twenty_the_barrier_is_left_as_it_was(int level, bool shown)
    {
        using var w = NewWorld();
        var a = MatchArena.Build(w);
        // Repeated because a single start could match by luck: if the three-in-ten draw ran here,
        // fifty starts would almost surely change the barrier at least once.
        for (int i = 0; i < 50; i++)
        {
            a.barrier.SetActive(shown);
            a.Start(level);
            Assert.Equal(shown, a.barrier.activeSelf);
        }
    }

    [Fact]
    public void From_level_twenty_one_the_barrier_shows_in_about_three_matches_of_ten()
    {
        int starts = 0, shown = 0, hiddenAfterShown = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            using var w = NewWorld(seed);
            var a = MatchArena.Build(w);
            for (int i = 0; i < 250; i++)
            {
                // Read before Start, which may overwrite it. The share alone would not prove that
                // a barrier already showing gets hidden.
                bool before = a.barrier.activeSelf;
                a.Start(21 + i % 100);
                starts++;
                if (a.barrier.activeSelf) shown++;
                else if (before) hiddenAfterShown++;
            }
        }
        // Eight seeds of 250 starts make 2000 draws, so a chance of 0.3 strays by about 0.01 and
        // the range allows four times that.
        Assert.InRange(shown / (double)starts, 0.26, 0.34);
        Assert.True(hiddenAfterShown > 0, "a shown barrier must be hidden again by a later draw");
    }

    /// <summary>
    /// The chance is level * 0.02, capped at 0.5 from level 25, except that level 1 gets none
    /// instead of 0.02.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 0.04)]
    [InlineData(10, 0.20)]
    [InlineData(24, 0.48)]
    [InlineData(25, 0.50)]
    [InlineData(140, 0.50)]
    public void Moving_platforms_come_with_a_chance_of_two_percent_a_level_up_to_half(int level, double chance)
    {
        int starts = 0, moving = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            using var w = NewWorld(seed);
            var a = MatchArena.Build(w);
            for (int i = 0; i < 250; i++)
            {
                a.Start(level);
                starts++;
                if (a.manager.isMove) moving++;
            }
        }
        // Zero is checked exactly, since the tolerance of 0.035 would let 70 moving starts in 2000
        // pass.
        if (chance == 0) Assert.Equal(0, moving);
        else Assert.InRange(moving / (double)starts, chance - 0.035, chance + 0.035);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(150, 2)]
    public void Extra_opening_creeps_come_by_level_unless_the_platforms_move(int level, int extra)
    {
        using var w = NewWorld();
        var a = MatchArena.Build(w);
        int still = 0, moving = 0;
        for (int i = 0; i < 200; i++)
        {
            a.Start(level);
            var m = a.manager;
            int expected = m.isMove ? 0 : extra;
            // The order counts too: hero, first creep, then the extras, told that the hero fires
            // right. At level 101 with still platforms the calls end in two respawns; with moving
            // ones they stop after "enemy".
            Assert.Equal(["player(False)", "enemy", .. Enumerable.Repeat("respawn(Right)", expected)], m.calls);
            if (m.isMove) moving++; else still++;
        }
        Assert.True(still > 0);
        // Both kinds of start must occur or half the rule goes untested. Level 1 can never draw
        // moving platforms, so this is asked only where extras exist.
        if (level >= 21) Assert.True(moving > 0, "some starts must draw moving platforms");
    }

    /// <summary>
    /// The share is exp / needed, here 3 / 8 = 0.375, so the fourth step stops there instead of
    /// reaching 0.4.
    /// </summary>
    [Fact]
    public void The_experience_bar_fills_a_tenth_every_two_hundredths_up_to_its_share()
    {
        using var w = NewWorld();
        var a = MatchArena.Build(w);
        a.Start(1);
        a.gc.exp = 3;

        a.ui.SetProgressBarLevel(8f);
        var fills = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            w.Frame(0.02f);
            // Records changes only, so the frames after the bar has arrived add nothing unless it
            // moves again.
            if (fills.Count == 0 || fills[^1] != a.expBar.fillAmount) fills.Add(a.expBar.fillAmount);
        }

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.375f], fills.Select(f => MathF.Round(f, 4)));
        // A new match empties the bar for good, even while an earlier fill is still running.
        a.gc.exp = 8;
        a.ui.SetProgressBarLevel(8f);
        // One frame leaves the fill towards 8 / 8 unfinished, so the new match starts in the
        // middle of it.
        w.Frame(0.02f);
        a.Start(2);
        // Twenty frames are enough for a fill that was not stopped to raise the bar again.
        for (int i = 0; i < 20; i++) w.Frame(0.02f);
        Assert.Equal(0f, a.expBar.fillAmount);
    }
}
