/*
 * Drives the climb that opens some levels: the hero leaps twice to a higher platform, the camera
 * glides after it, the scenery is restacked, and play resumes at the new height. LiveArena.Still
 * builds the scene at a given level, and the tests step it with Frame, Seconds or RunUntil,
 * reading shared state from the manager and from static instances such as the camera follower and
 * the scenery. Bands and Covers turn the scenery pieces into height ranges and look for gaps.
 * Further tests interrupt the climb or check what has to follow the camera's new height.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Tests.Match;

/// <summary>The hero's climb to a higher platform, played in the real game scene.</summary>
public class ClimbTests
{
    /// <summary>
    /// Level 6 has five wins behind it, and 6 - 1 is a multiple of 5, as are 11 - 1 and 21 - 1.
    /// Level 1 gives 0, also a multiple, yet must be refused because nothing has been won.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(11, true)]
    [InlineData(21, true)]
    public void Every_fifth_won_level_brings_a_climb_at_the_start_of_the_next(int level, bool climbs)
    {
        Assert.Equal(climbs, Manager.IsClimbLevel(level, 5));
    }

    /// <summary>
    /// The count before the jump decides: at 0 it is the climb's opening leap and stops the match,
    /// at 1 it leaves the state as it was.
    /// </summary>
    [Theory]
    [InlineData(0, StateGame.PauseGame)]
    [InlineData(1, StateGame.RunningGame)]
    public void A_hero_jump_pauses_the_match_only_when_it_opens_the_sequence(int jumpsBefore, StateGame after)
    {
        using var a = LiveArena.Still(1);
        var hero = a.manager.player!;
        a.manager.countPlayerJump = jumpsBefore;
        hero.Jump(hero.transform.position + new Vector3(0, 2, 0));
        Assert.Equal(after, a.gc.stateGame);
        Assert.Equal(jumpsBefore + 1, a.manager.countPlayerJump);
        Assert.True(hero.jumpPerformer!.isStartJump);
    }

    /// <summary>The stacked pieces' bands, active ones only.</summary>
    private static List<(float bottom, float top)> Bands(BGController bg) =>
        new[] { bg.bgUpdate1, bg.bgUpdate2, bg.bgUpdate3 }
            .Where(p => p is { activeInHierarchy: true })
            .Select(p => (p!.transform.position.Y - BGController.PieceHeight / 2, p.transform.position.Y + BGController.PieceHeight / 2))
            .OrderBy(b => b.Item1).ToList();

    /// <summary>Whether the pieces leave no gap from a view below the camera to a view above it.</summary>
    private static bool Covers(BGController bg, Camera cam)
    {
        float y = cam.transform.position.Y, h = cam.ViewHeight;
        // The range reaches one ViewHeight to each side of the camera. With the camera at 0 and a
        // ViewHeight of 10 it runs from -10 to 10.
        float from = y - h, to = y + h, reached = from;
        foreach (var (bottom, top) in Bands(bg))
        {
            // This relies on Bands sorting by bottom edge: once a band starts above what is
            // covered so far, no later one can fill the gap. Bands that just touch, such as -30 to
            // 30 and 30 to 90, pass.
            if (bottom > reached) break;
            reached = MathF.Max(reached, top);
        }
        return reached >= to;
    }

    [Fact]
    public void The_climb_jumps_twice_pauses_at_the_first_and_resumes_once_the_camera_has_followed()
    {
        using var a = LiveArena.Still(6);
        var m = a.manager;
        var hero = m.player!;
        var bg = BGController.instance!;
        var shake = ShakeCamera.instance!;
        var start = hero.transform.position;
        float follow = CameraFollower.instance!.timeTween + CameraFollower.ResumeAfterGlide;

        // Nothing to shoot at before the climb: the creeps come at the new height.
        Assert.Empty(a.Living<CreepController>());
        Assert.True(m.isClimbing);
        Assert.False(hero.canFire);

        a.game.RunUntil(() => m.countPlayerJump == 1, 2f, "the first jump");
        Assert.Equal(StateGame.PauseGame, a.gc.stateGame);

        a.game.RunUntil(() => m.countPlayerJump == 2, 4f, "the second jump");
        var landing = hero.jumpPerformer!;
        a.game.RunUntil(() => !landing.isStartJump, 2f, "the second landing");
        // The camera has not moved yet; the follow starts when the landing animation ends.
        float landedAt = a.game.Now;
        a.game.RunUntil(() => CameraFollower.instance!.isGliding, 2f, "the glide");
        float glideFrom = a.game.Now;
        var top = hero.transform.position;
        // The second leap undoes the sideways move of the first, so the hero ends at its starting
        // x and differs in height.
        Assert.Equal(-start.X, -top.X, 3);
        Assert.InRange(top.Y - start.Y, 6f + m.diffYFromCam - 0.01f, 10f + m.diffYFromCam + 0.01f);
        Assert.False(shake.enabled);

        // Play waits while the camera glides, the scenery always covering the view.
        while (CameraFollower.instance!.isGliding)
        {
            Assert.Empty(a.Living<CreepController>());
            Assert.Equal(StateGame.PauseGame, a.gc.stateGame);
            Assert.True(Covers(bg, a.cam), $"a gap in the scenery at camera y {a.cam.transform.position.Y}");
            a.w.Frame(LiveArena.Frame);
            Assert.True(a.game.Now - glideFrom < follow + 0.1f, "the glide outlasted its time");
        }
        // isGliding is expected to last for the tween and the delay after it. With the limit in
        // the loop, this pins the resume to between 0.05 s before and 0.1 s after that time.
        Assert.True(a.game.Now - glideFrom >= follow - 0.05f, $"play resumed {a.game.Now - glideFrom} s into a {follow} s follow");
        Assert.True(landedAt <= glideFrom);

        float camY = a.cam.transform.position.Y;
        Assert.Equal(top.Y + m.diffYFromCam, camY, 3);
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.False(m.isClimbing);
        Assert.True(hero.canFire);
        // Back on its own side, facing the enemies as its aim does.
        Assert.Equal(DirectionFire.Right, hero.directionFire);
        Assert.False(hero.GetComponent<SkeletonAnimation>()!.flipX);
        // The new creep is looked for one frame after play resumes, and its spawn height is the
        // table's value plus the camera's.
        a.w.Frame(LiveArena.Frame);
        var creep = Assert.Single(a.Living<CreepController>());
        Assert.Equal(m.posYSpawn[creep.idPostion] + camY, creep.transform.Parent!.position.Y, 3);

        // The kick stays off up here: nothing pulls the camera back down.
        a.Seconds(2f);
        Assert.Equal(camY, a.cam.transform.position.Y, 3);
        Assert.True(Covers(bg, a.cam));
    }

    [Fact]
    public void A_pause_before_the_leap_holds_the_climb_and_one_in_the_air_does_not_hand_the_bow_back()
    {
        using var a = LiveArena.Still(6);
        var m = a.manager;
        var hero = m.player!;
        m.Pause();
        a.Seconds(2f);
        // Two seconds is as long as the first leap is given in free play, so a count of 0 means
        // that the pause held it back.
        Assert.Equal(0, m.countPlayerJump);
        m.Resume();
        a.game.RunUntil(() => m.countPlayerJump == 1, 2f, "the first jump");

        m.Pause();
        a.w.Frame(LiveArena.Frame);
        m.Resume();
        // The climb has paused the match itself, so lifting the player's pause must not set it
        // running; that is left to the end of the climb.
        Assert.Equal(StateGame.PauseGame, a.gc.stateGame);
        Assert.False(hero.canFire);
        a.game.RunUntil(() => !m.isClimbing, 8f, "the end of the climb");
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.True(hero.canFire);
        a.w.Frame(LiveArena.Frame);
        Assert.NotEmpty(a.Living<CreepController>());
    }

    [Fact]
    public void A_match_left_for_the_menu_mid_climb_resumes_nothing_and_the_next_starts_on_the_ground()
    {
        using var a = LiveArena.Still(6);
        var m = a.manager;
        a.game.RunUntil(() => CameraFollower.instance!.isGliding, 8f, "the glide");
        // Leaving mid-glide, with the resume still pending, must drop it: two seconds later the
        // state is EndGame and no creep has come.
        m.OnBackToMenuWhilePlaying();
        a.Seconds(2f);
        Assert.Empty(a.Living<CreepController>());
        Assert.Equal(StateGame.EndGame, a.gc.stateGame);
        Assert.False(m.isClimbing);
        Assert.Equal(0f, a.cam.transform.position.Y);

        // A duel next: a pause in it is lifted as in any duel.
        a.ui.OnStart2PlayerGame();
        m.Pause();
        m.Resume();
        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        m.OnBackToMenuWhilePlaying();

        // Level 7 has no climb, so a creep is due at once, and the camera, shake and scenery must
        // already be in their ground state.
        a.gc.level = 7;
        a.ui.OnStartGame();
        a.w.Frame(LiveArena.Frame);
        Assert.Equal(Vector3.Zero with { Z = a.cam.transform.position.Z }, a.cam.transform.position);
        Assert.True(ShakeCamera.instance!.enabled);
        var bg = BGController.instance!;
        Assert.Equal([(-90f, -30f), (-30f, 30f), (30f, 90f)], Bands(bg));
        Assert.Equal(0f, bg.bgUpdate1!.transform.position.Y);
        Assert.Single(a.Living<CreepController>());
    }

    [Fact]
    public void The_scenery_climbs_with_the_camera_and_is_laid_from_the_ground_again_when_the_camera_comes_back()
    {
        using var a = LiveArena.Still(1);
        var bg = BGController.instance!;
        // The shake is switched off so that it cannot move the camera this test places by hand.
        ShakeCamera.instance!.enabled = false;
        for (float y = 0; y < 400; y += 11.5f)
        {
            a.cam.transform.position = new Vector3(0, y, -10);
            // After a climb the camera stands diffYFromCam above the hero, so subtracting it gives
            // the hero's height for this camera. The loop ends at 391, more than six pieces of 60
            // up, so the three pieces have to be reused.
            bg.ResetBGUpdate(y - a.manager.diffYFromCam);
            a.w.Frame(LiveArena.Frame);
            Assert.True(Covers(bg, a.cam), $"a gap in the scenery at camera y {y}");
        }
        // The menu's and a new match's camera, back on the ground.
        a.cam.transform.position = new Vector3(0, 0, -10);
        // No ResetBGUpdate call is made here: a frame with the camera back down is enough to
        // restack the pieces.
        a.w.Frame(LiveArena.Frame);
        Assert.True(Covers(bg, a.cam));
        Assert.Equal(1, bg.curBgUpdate);
        Assert.Equal([(-90f, -30f), (-30f, 30f), (30f, 90f)], Bands(bg));
    }

    [Fact]
    public void The_built_in_player_plays_a_climb_level_through_to_its_end_without_a_warning()
    {
        using var game = new GameScene(seed: 3, startLevel: 6, before: GameScene.TodaysBonusTaken);
        var w = game.world;
        var player = new AutoPlayer(w, 1f, seed: 3);
        float highest = 0f;
        // The loop ends at the first win or loss, or after 10800 frames; a match unfinished by
        // then fails the count of 1 below.
        for (int i = 0; i < 60 * 60 * 3 && player.wins + player.losses == 0; i++)
        {
            player.Feed();
            w.Frame(GameScene.Frame);
            highest = MathF.Max(highest, w.MainCamera!.transform.position.Y);
        }
        Assert.Equal(1, player.wins + player.losses);
        Assert.True(highest > 9f, $"the camera climbed only to {highest}");
        Assert.DoesNotContain(game.log.Lines, l => l.StartsWith("WARN", StringComparison.Ordinal) || l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void The_arrow_rain_after_a_climb_comes_from_above_the_new_view()
    {
        using var a = LiveArena.Still(6);
        a.game.RunUntil(() => !a.manager.isClimbing, 10f, "the climb");
        float camY = a.cam.transform.position.Y;
        var rain = RainArrow.instance!;
        a.manager.player!.GetBuffArrowItem();
        Assert.Equal(MatchArena.Data().rain.position[1] + camY, rain.transform.position.Y, 3);
    }

    [Fact]
    public void A_hero_revived_after_a_climb_comes_back_at_the_new_height()
    {
        using var a = LiveArena.Still(6);
        a.game.RunUntil(() => !a.manager.isClimbing, 10f, "the climb");
        float camY = a.cam.transform.position.Y;
        LiveArena.Kill(a.manager.player!);
        // The revived hero is the returned one, and its parent's height is taken relative to the
        // camera because the two limits are offsets from there.
        var hero = a.ReviveByVideo();
        Assert.InRange(hero.transform.Parent!.position.Y - camY, a.manager.minYPlayer, a.manager.maxYPlayer);
    }
}
