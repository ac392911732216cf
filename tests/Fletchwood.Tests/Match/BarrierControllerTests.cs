/*
 * Checks the moving barrier of a match: its build, its sweep up and down around the camera, the
 * spin that follows, and its reset when shown again. Arena puts a camera, a game controller and an
 * inactive barrier into the caller's World and sets the match running. The movement tests then
 * activate the barrier, which places it on the camera, and advance fixed frames.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Tests.Core;

namespace Fletchwood.Tests.Match;

public class BarrierControllerTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// The default camera height of 3 is not zero, so a barrier that swept around the origin would
    /// miss the expected ranges. Speed 12 gives 12 / 60 = 0.2 a frame, with a reach of 2 each way.
    /// </summary>
    private static (GameController gc, Camera cam, BarrierController barrier) Arena(World w, float camY = 3f)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.localPosition = new Vector3(0, camY, -10);
        var cam = camGo.AddComponent<Camera>();
        var gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = GameControllerTests.Skins(12);
        var barrier = BarrierController.Build();
        barrier.speedMove = 12f;
        barrier.maxMoveDistance = 2f;
        barrier.speedRotate = 90f;
        w.Frame(Frame);
        gc.stateGame = StateGame.RunningGame;
        return (gc, cam, barrier);
    }

    [Fact]
    public void The_board_is_a_drawn_solid_child_that_arrows_stick_into_like_the_ground()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var (_, _, barrier) = Arena(w);

        Assert.False(barrier.gameObject.activeSelf);
        var board = barrier.transform.Find(BarrierController.BoardName);
        Assert.NotNull(board);
        Assert.Equal(Fletchwood.Archery.Tags.Ground, board.gameObject.tag);
        Assert.Equal(Fletchwood.Archery.Layers.Ground, board.gameObject.layer);
        Assert.NotNull(board.gameObject.GetComponent<DrawnRenderer>());
        Assert.Equal(barrier.boardSize, board.gameObject.GetComponent<Fletchwood.Platform.Physics.BoxCollider2D>()!.size);
        Assert.Equal(Fletchwood.Platform.Physics.RigidbodyType2D.Kinematic,
            board.gameObject.GetComponent<Fletchwood.Platform.Physics.Rigidbody2D>()!.bodyType);
    }

    [Fact]
    public void It_sweeps_the_camera_height_and_spins_after_its_tenth_turn_at_the_bottom()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var (_, cam, barrier) = Arena(w);
        barrier.gameObject.SetActive(true);
        // Activation copies the camera's whole position, its z of -10 included; once moving, the
        // barrier is expected at z 0.
        Assert.Equal(cam.transform.position, barrier.transform.position);

        float step = 12f * Frame, lowest = float.MaxValue, highest = float.MinValue;
        int bottomTurns = 0;
        var dir = barrier.dirMove;
        while (!barrier.isRotate)
        {
            w.Frame(Frame);
            var p = barrier.transform.position;
            (lowest, highest) = (MathF.Min(lowest, p.Y), MathF.Max(highest, p.Y));
            Assert.Equal((0f, 0f), (p.X, p.Z));
            // A bottom turn is a change of direction that now points up. Turns at the top are not
            // counted, so countMove rises once per round trip, about 8 / 0.2 = 40 frames.
            if (barrier.dirMove != dir && barrier.dirMove.Y > 0) bottomTurns++;
            dir = barrier.dirMove;
            Assert.Equal(bottomTurns, barrier.countMove);
            if (bottomTurns < 10) Assert.Equal(0f, barrier.transform.rotation);
            Assert.True(w.Time.frameCount < 5000, "the barrier never started to spin");
        }

        Assert.Equal(10, bottomTurns);
        // A turn may come up to one step past the limit, so the lowest point lies between 0.8 and
        // 1 and the highest between 5 and 5.2.
        Assert.InRange(lowest, 3f - 2f - step, 3f - 2f);
        Assert.InRange(highest, 3f + 2f, 3f + 2f + step);
        float before = barrier.transform.rotation;
        w.Frame(Frame);
        Assert.Equal(before + w.Time.smoothDeltaTime * 90f, barrier.transform.rotation, 4);
    }

    [Fact]
    public void Showing_it_again_puts_it_back_on_the_camera_upright_and_counting_from_zero()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var (_, cam, barrier) = Arena(w);
        barrier.gameObject.SetActive(true);
        for (int i = 0; i < 1000 && !barrier.isRotate; i++) w.Frame(Frame);
        // Ten spinning frames give the rotation a value to lose. If the capped loop above ended
        // before the spin began, the next check would fail.
        for (int i = 0; i < 10; i++) w.Frame(Frame);
        Assert.NotEqual(0f, barrier.transform.rotation);

        barrier.gameObject.SetActive(false);
        // The camera moves sideways as well as down, so both coordinates must be taken afresh on
        // activation.
        cam.transform.position = new Vector3(1, -4, -10);
        barrier.gameObject.SetActive(true);

        Assert.Equal((false, 0, 0f), (barrier.isRotate, barrier.countMove, barrier.transform.rotation));
        Assert.Equal(new Vector3(1, -4, -10), barrier.transform.position);
    }

    [Theory]
    [InlineData(StateGame.StartGame)]
    [InlineData(StateGame.PauseGame)]
    [InlineData(StateGame.EndGame)]
    public void Outside_a_running_match_it_stands_still(StateGame state)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var (gc, _, barrier) = Arena(w);
        barrier.gameObject.SetActive(true);
        for (int i = 0; i < 20; i++) w.Frame(Frame);
        // The barrier has had 20 running frames by now, so standing still afterwards is due to the
        // state and not to a late start.
        gc.stateGame = state;
        var at = barrier.transform.position;

        for (int i = 0; i < 20; i++) w.Frame(Frame);

        Assert.Equal(at, barrier.transform.position);
    }
}
