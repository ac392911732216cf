/*
 * Drives the camera through a live match and through a bare world, and checks a follow that ends
 * at once, the kick of a hit, the walls built around the view and the landing of a boss. The match
 * tests take an arena from LiveArena.Still, call a component directly or bring the boss on, then
 * step frames and compare transforms and state. The wall test builds its own World through Edges
 * instead, because it needs a chosen screen size. Camera components are reached through static
 * instances, so the world has to exist before they are read.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Tests.Match;

namespace Fletchwood.Tests.Archery;

public class CameraMotionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    public void A_follow_to_a_target_at_or_below_the_camera_resumes_play_at_once_and_leaves_the_camera(float above)
    {
        using var a = LiveArena.Still(1);
        var m = a.manager;
        var hero = m.player!;
        // The hero is paused and the creeps counted before the follow, so the running state, the
        // right to fire and the one extra creep can be put down to it.
        hero.OnPauseGame();
        int creeps = a.Living<CreepController>().Count;
        var before = a.cam.transform.position;

        // Taking diffYFromCam off the camera's height makes `above` count from the camera itself:
        // 0 aims level with it and -4 aims four units below.
        CameraFollower.instance!.Follow(new Vector3(hero.transform.position.X, before.Y - m.diffYFromCam + above, 0));

        Assert.Equal(StateGame.RunningGame, a.gc.stateGame);
        Assert.True(hero.canFire);
        Assert.False(CameraFollower.instance.isGliding);
        a.w.Frame(LiveArena.Frame);
        Assert.Equal(before, a.cam.transform.position);
        Assert.Equal(creeps + 1, a.Living<CreepController>().Count);
    }

    [Fact]
    public void A_kick_of_five_frames_moves_the_camera_five_steps_and_the_smoothing_brings_it_back_to_the_centre()
    {
        using var a = LiveArena.Still(1);
        a.Hold();
        var shake = ShakeCamera.instance!;
        var cam = a.cam.transform;
        (float sx, float sy) = (shake.smoothTimeX, shake.smoothTimeY);
        // Without the pull first, so each frame's step shows on its own.
        (shake.smoothTimeX, shake.smoothTimeY) = (1e6f, 1e6f);
        // The kick goes against the given angle. At 30 degrees and 0.2 units a frame, one step is
        // about (-0.173, -0.1), and five add up to about (-0.866, -0.5).
        shake.Shake(0.2f, 5, 30f);
        var step = -new Vector2(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6)) * 0.2f;
        // Seven frames are run for a five-frame kick. Math.Min holds the expected place at five
        // steps for frames 6 and 7, so a kick that ran on would fail.
        for (int frame = 1; frame <= 7; frame++)
        {
            a.w.Frame(LiveArena.Frame);
            var expected = step * Math.Min(frame, 5);
            Assert.Equal(expected.X, cam.position.X, 3);
            Assert.Equal(expected.Y, cam.position.Y, 3);
        }
        Assert.Equal(-10f, cam.position.Z);

        (shake.smoothTimeX, shake.smoothTimeY) = (sx, sy);
        a.Seconds(1.5f);
        Assert.Equal(0f, cam.position.X, 4);
        Assert.Equal(0f, cam.position.Y, 4);
    }

    [Fact]
    public void Headshots_and_explosions_kick_along_the_arrow_and_a_camera_away_from_the_centre_is_never_kicked()
    {
        using var a = LiveArena.Still(1);
        var shake = ShakeCamera.instance!;
        var arena = MatchArena.Data();
        // A flight to the right must give a negative X amount. The length of 30 does not appear in
        // the expected value, so only the direction counts.
        shake.OnHeadshot(new Vector2(30, 0));
        Assert.Equal(arena.camera.headshot.frames, shake.shakeTimer);
        Assert.Equal(-arena.camera.headshot.power, shake.shakeAmount.X, 4);
        Assert.Equal(0f, shake.shakeAmount.Y, 4);
        a.Seconds(1f);

        // A flight straight down gives an upward kick, hence the positive sign here.
        shake.OnExplosion(new Vector2(0, -20));
        Assert.Equal(arena.camera.explosion.frames, shake.shakeTimer);
        Assert.Equal(arena.camera.explosion.power, shake.shakeAmount.Y, 4);
        a.Seconds(1f);

        // Disabling the component stands for a camera away from the centre. It does not stop a
        // direct call to OnExplosion, so the call itself must leave the camera at rest.
        shake.enabled = false;
        var rest = a.cam.transform.position;
        shake.OnExplosion(new Vector2(0, -20));
        a.Seconds(0.2f);
        Assert.Equal(rest, a.cam.transform.position);
    }

    /// <summary>A fitted main camera at the centre of a screen of the given size, and the walls built around it.</summary>
    private static (Camera cam, CreateEdge edge) Edges(World w)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.localPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        go.AddComponent<ArenaCamera>().Apply(MatchArena.Data());
        // A frame passes before CreateEdge is added, so the camera is already fitted when the
        // walls are measured from its view. The second frame lets the walls be built.
        w.Frame(1f / 60);
        var edge = new GameObject("Edges").AddComponent<CreateEdge>();
        w.Frame(1f / 60);
        return (cam, edge);
    }

    /// <summary>
    /// The expected height is 200 scaled by the screen height over 1920: 1080 gives 112.5, 720
    /// gives 75 and 1920 gives 200.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 112.5f)]
    [InlineData(1280, 720, 75f)]
    [InlineData(1080, 1920, 200f)]
    public void The_floor_stands_two_hundred_reference_pixels_up_and_the_side_walls_just_outside_the_view(int width, int height, float pixelsUp)
    {
        using var w = new World(new WorldOptions { Seed = 1, ScreenWidth = width, ScreenHeight = height });
        var (cam, edge) = Edges(w);
        float perPixel = cam.ViewHeight / height;
        var floor = edge.bottomCollider!;
        float floorTop = floor.position.Y + floor.localScale.Y / 2f;
        // The bottom of the view lies at minus half its height, as the camera is centred on zero.
        // Dividing by world units per pixel turns the gap up to the floor's top into screen
        // pixels.
        Assert.Equal(pixelsUp, (floorTop - (-cam.ViewHeight / 2f)) / perPixel, 2);
        Assert.Equal(cam.ViewWidth, floor.localScale.X, 3);
        // The inner face of a wall is its centre moved by half its width, and it must meet the
        // edge of the view exactly.
        Assert.Equal(cam.ViewWidth / 2f, edge.rightCollider!.position.X - edge.rightCollider.localScale.X / 2f, 3);
        Assert.Equal(-cam.ViewWidth / 2f, edge.leftCollider!.position.X + edge.leftCollider.localScale.X / 2f, 3);
        Assert.Equal(cam.ViewHeight, edge.rightCollider.localScale.Y, 3);
        Assert.All([floor, edge.leftCollider, edge.rightCollider], t =>
        {
            Assert.Equal(Layers.Edge, t.gameObject.layer);
            Assert.NotNull(t.gameObject.GetComponent<BoxCollider2D>());
        });
    }

    [Fact]
    public void A_boss_lands_on_its_platform_after_0_633_s_and_holds_fire_until_released_at_0_65_s()
    {
        using var a = LiveArena.Still(1);
        var m = a.manager;
        // With the experience already at the needed amount, killing the only creep is enough to
        // bring the boss.
        a.gc.exp = (int)m.expEnough;
        LiveArena.Kill(a.Living<CreepController>().Single());
        a.game.RunUntil(() => a.Living<BossController>().Count == 1, 5f, "the boss");
        var boss = a.Living<BossController>().Single();
        var root = boss.transform.Parent!;
        // The frame in which the boss appeared has already run when RunUntil returns, so the
        // timing starts one frame back.
        float t0 = a.game.Now - LiveArena.Frame;
        // The loop ends between the landing at 0.633 s and the release at 0.65 s. Inside it, the
        // boss is required to be off its platform only up to 0.6 s, which leaves room for frame
        // rounding.
        while (a.game.Now - t0 < 0.64f)
        {
            Assert.True(boss.isJump);
            Assert.False(boss.isCountFire);
            if (a.game.Now - t0 < 0.6f) Assert.NotEqual(root.position, boss.transform.position);
            a.w.Frame(LiveArena.Frame);
        }
        // Arrived, and still held for the last hundredths of a second.
        Assert.Equal(root.position, boss.transform.position);
        Assert.True(boss.isJump);
        a.Seconds(0.05f);
        Assert.False(boss.isJump);
        a.Seconds(0.05f);
        Assert.True(boss.isCountFire);
    }
}
