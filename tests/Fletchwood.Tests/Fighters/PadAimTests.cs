/*
 * Tests two inputs driving two archers at once, the gamepads' dead zone, threshold and bindings,
 * and the pad state that the input layer reports. The duel test steers by feedback: `Wanted`
 * solves the elevation for the current positions, the test feeds a turn or a drag towards it, and
 * after enough frames both archers release together. Pads are fed whole `PadState` values built
 * from `Rest`, so a control left out of the new value is let go. Faulty pad bindings go into a
 * `ContentCopy`, from which `StartDuel` starts a game.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Tests.Fighters;

/// <summary>Both duel archers aimed and shot at once by two inputs, and the gamepads' bindings.</summary>
public class PadAimTests
{
    private static readonly PadState Rest = new(true, Vector2.Zero, false, false, false, false, 0f, 0f, false);

    /// <summary>
    /// Returns with the duel already running, so callers can feed input at once; the caller
    /// disposes the scene.
    /// </summary>
    private static GameScene StartDuel(string? content = null)
    {
        var game = new GameScene(before: GameScene.TodaysBonusTaken, content: content);
        game.Click(game.ui.mainPanel!, "TwoPlayerButton");
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the duel to start");
        return game;
    }

    private static Vector2 Body(StickManController f) => f.transform.Find("Body")!.gameObject.GetComponent<Collider2D>()!.bounds.center;

    /// <summary>The elevation, in degrees, that puts a full-force arrow from the shooter's nocked arrow on the target's body.</summary>
    private static float Wanted(GameScene game, PlayerController shooter, PlayerController target)
    {
        // Needs a nocked arrow, whose position is the launch point. The answer depends on where
        // both archers stand now, so callers ask again instead of keeping it.
        var bow = shooter.bow!;
        // The solver takes and returns radians, while `maxAngleFire` and `keyElevation` are in
        // degrees, hence the conversions in and out.
        float max = game.manager.maxAngleFire * MathF.PI / 180f;
        float tip = bow.currentArrow!.GetComponent<ArrowController>()?.tipLength ?? 0f;
        float e = ShotSolver.Elevation(bow, shooter.directionFire, bow.currentArrow.transform.position, Body(target), bow.maxForce,
            game.gc.gravity, game.world.Time.fixedDeltaTime, tip, max);
        return e * 180f / MathF.PI;
    }

    /// <summary>The screen point a drag from <paramref name="start"/> ends on to launch at this elevation with full force.</summary>
    private static Vector2 DragEnd(GameScene game, PlayerController shooter, float degrees)
    {
        // `bow.startPos` is the world point where the drag began, so the press must have gone
        // through a frame before this is called. The solver's drag is an offset in world units
        // from that point, and the camera turns the sum into pixels.
        var bow = shooter.bow!;
        var diff = ShotSolver.DragFor(shooter.directionFire, degrees * MathF.PI / 180f, bow.maxForce);
        var s = game.world.MainCamera!.WorldToScreenPoint(bow.startPos + diff);
        return new Vector2(s.X, s.Y);
    }

    public enum Inputs { MouseAndKeys, TwoPads }

    [Theory]
    [InlineData(Inputs.MouseAndKeys)]
    [InlineData(Inputs.TwoPads)]
    public void Two_inputs_at_once_aim_and_shoot_both_archers_in_the_same_frames_each_hitting_the_other(Inputs inputs)
    {
        using var game = StartDuel();
        var w = game.world;
        var (left, right) = (game.manager.playerLeft!, game.manager.playerRight!);
        game.RunUntil(() => left.bow!.currentArrow != null && right.bow!.currentArrow != null, 3f, "both bows nocked");
        float leftHp = left.curHp, rightHp = right.curHp;
        // The mouse starts its drag on the left half; the keys or pads start drawing in the same frame.
        var start = new Vector2(w.Screen.width * 0.3f, w.Screen.height * 0.5f);
        // The left archer draws with the mouse or pad 0's trigger, the right one with Right Shift
        // or pad 1's A button, so the pads cover both kinds of draw control.
        if (inputs == Inputs.MouseAndKeys)
        {
            w.Input.FeedPointer(start, true);
            w.Input.FeedKey(Key.RightShift, true);
        }
        else
        {
            w.Input.FeedPad(0, Rest with { rightTrigger = 1f });
            w.Input.FeedPad(1, Rest with { a = true });
        }
        // The press has to be handled before the loop, since `DragEnd` measures from the start
        // point that it sets.
        game.Frames(1);

        const float Near = 0.4f;
        // Within 0.4 degrees either way counts as aimed. With the mouse this is asked of the right
        // archer alone, as the left one's aim lies in the end point of its drag.
        bool Aimed(PlayerController p, PlayerController at) => MathF.Abs(p.keyElevation - Wanted(game, p, at)) <= Near;
        Vector2 end = start;
        for (int i = 0; i < 300; i++)
        {
            // `Math.Sign` throws on NaN, so the elevation must be a number by now.
            float rightTurn = Math.Sign(Wanted(game, right, left) - right.keyElevation);
            // Zero inside the band keeps the aim from swinging about the target, and it is also
            // the signal that the exits below wait for.
            if (Aimed(right, left)) rightTurn = 0f;
            if (inputs == Inputs.MouseAndKeys)
            {
                end = DragEnd(game, left, Wanted(game, left, right));
                w.Input.FeedPointer(Vector2.Lerp(start, end, MathF.Min(1f, i / 20f)), true);
                w.Input.FeedKey(Key.Up, rightTurn > 0);
                w.Input.FeedKey(Key.Down, rightTurn < 0);
                // The drag reaches its full length at i = 20, and that frame has run before i = 21
                // can leave the loop.
                if (i > 20 && rightTurn == 0f && right.keyDraw >= right.bow!.maxForce) break;
            }
            else
            {
                float leftTurn = Aimed(left, right) ? 0f : Math.Sign(Wanted(game, left, right) - left.keyElevation);
                // With `leftTurn` at 0 the stick still leans 0.2 sideways, under the dead zone of
                // 0.25, so the aim must hold still. Pad 1's lean of (0.1, 0.2) is about 0.22 long,
                // also under it.
                w.Input.FeedPad(0, Rest with { rightTrigger = 1f, leftStick = new Vector2(0.2f, leftTurn) });
                // The right archer aims with its d-pad, its stick resting just inside the dead zone.
                w.Input.FeedPad(1, Rest with { a = true, leftStick = new Vector2(0.1f, 0.2f), dpadUp = rightTurn > 0, dpadDown = rightTurn < 0 });
                if (leftTurn == 0f && rightTurn == 0f && left.keyDraw >= left.bow!.maxForce && right.keyDraw >= right.bow!.maxForce) break;
            }
            game.Frames(1);
        }
        // The loop may also end by running out of its 300 frames, so the aim is confirmed before
        // the release.
        Assert.True(Aimed(right, left), $"the right archer aims at {right.keyElevation}, not {Wanted(game, right, left)}");
        if (inputs == Inputs.TwoPads) Assert.True(Aimed(left, right), $"the left archer aims at {left.keyElevation}, not {Wanted(game, left, right)}");

        // Both let go in the same frame.
        if (inputs == Inputs.MouseAndKeys)
        {
            w.Input.FeedPointer(end, false);
            w.Input.FeedKey(Key.RightShift, false);
            w.Input.FeedKey(Key.Up, false);
            w.Input.FeedKey(Key.Down, false);
        }
        else
        {
            w.Input.FeedPad(0, Rest);
            w.Input.FeedPad(1, Rest);
        }
        game.Frames(1);
        Assert.False(left.canFire || right.canFire, "both archers loosed in the same frame");
        // Health is compared with the values read before the draw, and both must drop, so one hit
        // is not enough.
        game.RunUntil(() => left.curHp < leftHp && right.curHp < rightHp, 4f, "each arrow to strike the other archer");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Either_pad_drives_the_campaign_hero_with_the_prediction_and_the_angle_limit(int pad)
    {
        using var arena = Fletchwood.Tests.Match.LiveArena.Still(1);
        var w = arena.w;
        var hero = arena.manager.player!;
        arena.game.RunUntil(() => hero.bow!.currentArrow != null, 3f, "a nocked arrow");
        // A one-frame pull is shorter than a shot needs: the bow stays ready with its arrow.
        w.Input.FeedPad(pad, Rest with { a = true });
        arena.game.Frames(1);
        w.Input.FeedPad(pad, Rest);
        arena.game.Frames(2);
        Assert.True(hero.canFire && hero.bow!.isInitial && !hero.keyDrawing);

        // Stick and trigger are held together for three seconds, long enough for the aim to run
        // into its limit while the string is drawn.
        w.Input.FeedPad(pad, Rest with { leftStick = new Vector2(0f, 1f), rightTrigger = 1f });
        arena.game.Run(3f);
        Assert.Equal(arena.manager.maxAngleFire, hero.keyElevation);
        Assert.True(arena.manager.poolTF!.Children.Any(c => c.gameObject.activeSelf && c.gameObject.CompareTag(Tags.HintFire)),
            "the hero sees the prediction while drawing");
        // This is the same release as after the tap above, but from a long pull, so it shoots and
        // `canFire` goes false.
        w.Input.FeedPad(pad, Rest);
        arena.game.Frames(1);
        Assert.False(hero.canFire);
        Assert.False(hero.keyDrawing);
    }

    /// <summary>
    /// Lean past the dead zone is rescaled to run from 0 to 1: -0.625 gives -(0.625 - 0.25) / (1 -
    /// 0.25) = -0.5, and a full lean gives 1. A value exactly at the dead zone or the threshold
    /// does not count yet, so a trigger at 0.5 leaves the string alone and 0.51 draws it. A stick
    /// fully down and the d-pad up cancel out to 0.
    /// </summary>
    [Theory]
    // Stick lean (x, y), d-pad up, trigger, A: the aim's turn and whether the string is drawn,
    // with the shipped dead zone 0.25 and trigger threshold 0.5.
    [InlineData(0f, 0.2f, false, 0f, false, 0f, false)]
    [InlineData(0f, 0.25f, false, 0f, false, 0f, false)]
    [InlineData(0.15f, 0.2f, false, 0f, false, 0f, false)]
    [InlineData(0f, 1f, false, 0f, false, 1f, false)]
    [InlineData(0f, -0.625f, false, 0f, false, -0.5f, false)]
    [InlineData(0.9f, 0f, false, 0f, false, 0f, false)]
    [InlineData(0f, -1f, true, 0f, false, 0f, false)]
    [InlineData(0f, 0f, true, 0.5f, false, 1f, false)]
    [InlineData(0f, 0f, false, 0.51f, false, 0f, true)]
    [InlineData(0f, 0f, false, 0f, true, 0f, true)]
    public void A_pad_turns_past_its_dead_zone_and_draws_past_its_threshold(float x, float y, bool up, float trigger, bool a,
        float turn, bool draws)
    {
        var log = new MemoryLog();
        var pads = KeyBindings.Load(new GameContent(GameContent.LocateFolder()), log).pads;
        Assert.Empty(log.Lines); // the shipped bindings are read, not replaced
        // The value goes to the left trigger here, while the matches pull the right one, so both
        // triggers are covered.
        var s = Rest with { leftStick = new Vector2(x, y), dpadUp = up, leftTrigger = trigger, a = a };
        Assert.Equal(turn, pads.Turn(s), 3);
        Assert.Equal(draws, pads.Pulling(s));
    }

    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the folder exists when the
        /// copying starts.
        /// </summary>
        public readonly string folder = Directory.CreateTempSubdirectory("fletchwood-pads").FullName;

        public ContentCopy(string pads)
        {
            var shipped = GameContent.LocateFolder();
            // The whole tree is copied because a game started from this folder looks for its other
            // content there too. The parent directory is made first, since `File.Copy` does not
            // create it.
            foreach (var path in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(folder, Path.GetRelativePath(shipped, path));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(path, to);
            }
            var file = Path.Combine(folder, KeyBindings.File);
            var text = File.ReadAllText(file);
            // The text from `"pads"` to the end is dropped, the new value is put in and the outer
            // brace is closed again. This works while `pads` is the last entry of the file; one
            // placed after it would be lost.
            int at = text.IndexOf("\"pads\"", StringComparison.Ordinal);
            File.WriteAllText(file, text[..at] + "\"pads\": " + pads + "\n}\n");
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A fault in the key bindings throws and stops the start, but a fault in `pads` is logged and
    /// the game goes on. The row with `duelRight` at 0 is within range and fails because the left
    /// archer's pad is 0 as well.
    /// </summary>
    [Theory]
    [InlineData("{ \"deadZone\": 1.5 }", "pads.deadZone 1.5 is not from 0")]
    [InlineData("{ \"triggerThreshold\": -0.1 }", "pads.triggerThreshold -0.1 is not from 0")]
    [InlineData("{ \"duelRight\": 2 }", "pads.duelRight is pad 2")]
    [InlineData("{ \"duelRight\": 0 }", "both pad 0")]
    [InlineData("{ \"aim\": [\"rightStick\"] }", "pads.aim names an unknown control \"rightStick\"")]
    [InlineData("{ \"draw\": [] }", "pads.draw has nothing")]
    [InlineData("null", "pads is missing")]
    public void Bad_pad_bindings_are_logged_and_the_pads_keep_their_defaults(string pads, string fault)
    {
        // Declared before the game so that it is disposed after it: the folder is deleted once the
        // game using it has gone.
        using var content = new ContentCopy(pads);
        using var game = StartDuel(content.folder);
        // One line must carry the file name, the fault and the fallback together, and a second
        // such line would fail the test too.
        Assert.Single(game.log.Lines, l => l.Contains(KeyBindings.File) && l.Contains(fault) && l.Contains("default bindings"));

        // The defaults: pad 1 drives the right archer and its trigger draws, its stick turns the aim.
        var right = game.manager.playerRight!;
        game.RunUntil(() => right.bow!.currentArrow != null, 3f, "a nocked arrow");
        // The elevation can be NaN before the archer is aimed, and a comparison with NaN is false,
        // so 0 takes its place.
        float before = float.IsNaN(right.keyElevation) ? 0f : right.keyElevation;
        game.world.Input.FeedPad(1, Rest with { rightTrigger = 0.9f, leftStick = new Vector2(0f, 1f) });
        game.Run(0.5f);
        Assert.True(right.keyDrawing && right.keyDraw > 1f);
        Assert.True(right.keyElevation > before);
        Assert.False(game.manager.playerLeft!.keyDrawing);
    }

    /// <summary>Writes down what the pad reads each frame.</summary>
    private sealed class PadLog : Component
    {
        public readonly List<(PadState now, PadState before)> frames = new();

        /// <summary>
        /// Runs once a frame, so `frames[i]` belongs to call i + 1 of `w.Frame`.
        /// </summary>
        protected override void Update() => frames.Add((world.Input.GetPad(0), world.Input.GetPadBefore(0)));
    }

    [Fact]
    public void A_fed_pad_state_holds_from_the_next_frame_until_another_is_fed_and_reads_at_rest_while_blocked()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var log = new GameObject("log").AddComponent<PadLog>();
        // Values out of range on purpose: the NaN must read as 0, the 3 as 1 and the trigger's -2
        // as 0.
        var pressed = Rest with { a = true, leftStick = new Vector2(float.NaN, 3f), leftTrigger = -2f };
        w.Input.FeedPad(0, pressed);
        // Pads count from 0, so this index is one past the last.
        w.Input.FeedPad(GameInput.PadCount, pressed); // no such pad: ignored
        w.Frame(1f / 60);
        w.Frame(1f / 60);
        // Blocking hides the pad without erasing it. The blocked frame reads `default` for both
        // states, yet the frame after it has the held button in its `before`, so letting go around
        // a block still shows as a change from pressed to released.
        w.Input.keysBlocked = true;
        w.Frame(1f / 60);
        w.Input.keysBlocked = false;
        w.Input.FeedPad(0, default);
        w.Frame(1f / 60);

        var f = log.frames;
        Assert.Equal((true, new Vector2(0f, 1f), 0f), (f[0].now.a, f[0].now.leftStick, f[0].now.leftTrigger)); // clamped
        Assert.False(f[0].before.connected);
        Assert.True(f[1].now.a && f[1].before.a);
        Assert.Equal((default(PadState), default(PadState)), f[2]);
        Assert.Equal((default(PadState), true), (f[3].now, f[3].before.a));
        Assert.Equal(default, w.Input.GetPad(GameInput.PadCount));
    }
}
