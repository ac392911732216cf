/*
 * Feeds keys and pointer positions into a running game and checks the bow's aim, draw and release,
 * then checks the bindings those keys come from. Input fed through `Hold` or `FeedPointer` takes
 * effect when frames run, so the match tests feed, run frames and then read the archers. `Flying`
 * and `Dots` read the outcome from the world: arrows in flight, told apart by their shooter's ID,
 * and prediction dots. The duel test uses a `GameScene`, the campaign tests a `LiveArena`, and the
 * bindings tests need no match.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Physics;
using Fletchwood.Tests.Match;

namespace Fletchwood.Tests.Fighters;

/// <summary>The bow aimed and drawn from the keyboard, through the game scene as it runs.</summary>
public class KeyAimTests
{
    /// <summary>
    /// A nocked arrow has `isFly` false, and an inactive one is dropped even if its flag is still
    /// set, so the list holds arrows moving in the scene at this moment.
    /// </summary>
    private static List<ArrowController> Flying(World w)
    {
        var all = new List<ArrowController>();
        w.FindAll(all);
        return all.Where(a => a.isFly && a.isActiveAndEnabled).ToList();
    }

    /// <summary>
    /// Inactive children of the pool are skipped, so this is the number of dots on show. It reads
    /// `Manager.instance`, so a match must be loaded first.
    /// </summary>
    private static int Dots() =>
        Manager.instance!.poolTF!.Children.Count(c => c.gameObject.activeSelf && c.gameObject.CompareTag(Tags.HintFire));

    /// <summary>
    /// A key fed as held stays held over later frames until it is fed as released, so a press needs
    /// its matching release.
    /// </summary>
    private static void Hold(World w, Key key, bool held) => w.Input.FeedKey(key, held);

    [Fact]
    public void A_mouse_drag_and_the_right_archers_keys_shoot_both_duel_archers_in_the_same_frames()
    {
        using var game = new GameScene(before: GameScene.PlayedBefore);
        game.Click(game.ui.mainPanel!, "TwoPlayerButton");
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the duel to start");
        var w = game.world;
        var (left, right) = (game.manager.playerLeft!, game.manager.playerRight!);

        // The drag pulls back and down on the left half, so the left archer aims up; the right archer
        // raises its aim with Up and draws with Right Shift over the same frames.
        var start = new Vector2(w.Screen.width * 0.3f, w.Screen.height * 0.5f);
        var end = start + new Vector2(-w.Screen.width * 0.12f, -w.Screen.height * 0.12f);
        w.Input.FeedPointer(start, true);
        Hold(w, Key.Up, true);
        Hold(w, Key.RightShift, true);
        // The drag reaches `end` at i = 20 (20 / 20 = 1) and rests there for the other 20 frames,
        // while Up and Right Shift stay held from before the loop.
        for (int i = 1; i <= 40; i++)
        {
            w.Input.FeedPointer(Vector2.Lerp(start, end, MathF.Min(1f, i / 20f)), true);
            game.Frames(1);
        }
        // `isClick` marks the pointer drag and `keyDrawing` the held draw key, so both being true
        // shows that neither input shuts out the other.
        Assert.True(left.isClick && right.keyDrawing);
        Assert.True(right.keyElevation > 15f, $"Up raised the aim only to {right.keyElevation}");
        Assert.Equal(0, Dots()); // a duel shows no prediction to either side

        // The releases are fed with no frame between them, so a single frame handles both shots.
        w.Input.FeedPointer(end, false);
        Hold(w, Key.RightShift, false);
        Hold(w, Key.Up, false);
        game.Frames(1);

        var flying = Flying(w);
        // `Single` fails on two matches as well as on none, so this also proves one arrow per
        // archer.
        var fromLeft = flying.Single(a => a.ID == left.ID);
        var fromRight = flying.Single(a => a.ID == right.ID);
        Assert.True(fromLeft.horizontalSpeed > 0 && fromLeft.verticalSpeed > 0, "the left archer shoots right and up");
        Assert.True(fromRight.horizontalSpeed < 0 && fromRight.verticalSpeed > 0, "the right archer shoots left and up");
        Assert.False(left.canFire || right.canFire);

        // The left archer's keys are its own: W/S and Left Shift do not move the right archer.
        float rightAim = right.keyElevation;
        Hold(w, Key.W, true);
        game.Run(0.5f);
        Hold(w, Key.W, false);
        game.Frames(1);
        Assert.Equal(rightAim, right.keyElevation);
        Assert.True(left.keyElevation > 15f);
    }

    [Fact]
    public void The_campaign_hero_shoots_a_creep_with_keys_only()
    {
        using var arena = LiveArena.Still(1);
        var w = arena.w;
        var hero = arena.manager.player!;
        var bow = hero.bow!;
        // Both are needed before aiming: the creep gives the target, and the nocked arrow gives
        // the launch point.
        arena.game.RunUntil(() => ScriptedMatchTests.Enemies().Any(e => e is CreepController { isDie: false }) && bow.currentArrow != null,
            5f, "a creep and a nocked arrow");
        var creep = ScriptedMatchTests.Enemies().OfType<CreepController>().First(e => !e.isDie);
        float hp = creep.curHp;

        // The elevation that lands a full-force arrow on the creep's body: the horizontal speed is
        // fixed, so the steps to it follow, and the vertical speed that arrives after them.
        var target = creep.transform.Find("Body")!.gameObject.GetComponent<Collider2D>()!.bounds.center;
        var from = bow.currentArrow!.transform.position;
        float g = arena.gc.gravity, dt = w.Time.fixedDeltaTime, vx = bow.maxForce * bow.ratioPerForce;
        // Steps of flight to the target, at `vx * dt` a step. The floor of 1 keeps the division by
        // `n * dt` away from zero when arrow and target share the same X.
        float n = MathF.Max(1f, MathF.Abs(target.X - from.X) / (vx * dt));
        // Gravity acts after each step's move, so n steps lose g * dt * dt * n(n - 1) / 2 of
        // height: for n = 3 the losses are 0, 1 and 2 parts, together 3 = 3 * 2 / 2. Adding that
        // loss to the height difference and dividing by the flight time gives the launch speed.
        float vy = (target.Y - from.Y + g * dt * dt * n * (n - 1f) / 2f) / (n * dt);
        float wanted = MathF.Atan2(vy, vx) * 180f / MathF.PI;

        arena.game.Frames(1);
        // One press lasts one frame, so the aim moves in small steps. A step must be smaller than
        // the 0.8 degree band around `wanted`, or the aim could hop over it until the 400 tries
        // run out. A NaN elevation would end the loop at once, as comparisons with NaN are false.
        for (int i = 0; i < 400 && MathF.Abs(hero.keyElevation - wanted) > 0.4f; i++)
        {
            var key = hero.keyElevation < wanted ? Key.Up : Key.S; // both sets of the hero's keys turn it
            Hold(w, key, true);
            arena.game.Frames(1);
            Hold(w, key, false);
            arena.game.Frames(1);
        }
        Assert.InRange(hero.keyElevation, wanted - 0.4f, wanted + 0.4f);

        Hold(w, Key.LeftShift, true);
        // `wanted` was solved for the full force, so an earlier release would send the arrow off
        // too slowly to land on the creep.
        arena.game.RunUntil(() => hero.keyDraw >= bow.maxForce, 3f, "a full draw");
        Assert.True(Dots() > 0, "the hero sees the prediction while drawing");
        Hold(w, Key.LeftShift, false);
        arena.game.Frames(1);
        Assert.Contains(Flying(w), a => a.ID == hero.ID);
        // Death is accepted as well as lost health, so the check does not depend on how much
        // health the creep has.
        arena.game.RunUntil(() => creep.isDie || creep.curHp < hp, 3f, "the arrow to strike the creep");
    }

    [Fact]
    public void A_tap_of_the_draw_key_cancels_and_the_aim_stops_at_the_angle_limit()
    {
        using var arena = LiveArena.Still(1);
        var w = arena.w;
        var hero = arena.manager.player!;
        arena.game.RunUntil(() => hero.bow!.currentArrow != null, 3f, "a nocked arrow");

        // One frame of pull is shorter than the 0.2 a drag needs: nothing flies and the bow stays ready.
        Hold(w, Key.Enter, true);
        arena.game.Frames(1);
        Hold(w, Key.Enter, false);
        arena.game.Frames(1);
        Assert.DoesNotContain(Flying(w), a => a.ID == hero.ID);
        Assert.True(hero.canFire && hero.bow!.isInitial && !hero.keyDrawing);

        Hold(w, Key.W, true);
        arena.game.Run(5f);
        Hold(w, Key.W, false);
        arena.game.Frames(1);
        float limit = arena.manager.maxAngleFire;
        // Exact equality after five seconds of W shows that the aim is clamped to the limit, not
        // merely stopped near it.
        Assert.Equal(limit, hero.keyElevation);
        Hold(w, Key.RightShift, true);
        arena.game.Run(1f);
        Hold(w, Key.RightShift, false);
        arena.game.Frames(1);
        var arrow = Flying(w).Single(a => a.ID == hero.ID);
        // The angle is recovered from the arrow's velocity. The horizontal speed is positive here,
        // so `Atan2` gives the elevation itself; for a shot to the left it would give 180 degrees
        // minus it.
        Assert.Equal(limit, MathF.Atan2(arrow.verticalSpeed, arrow.horizontalSpeed) * 180f / MathF.PI, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_draw_let_go_while_paused_or_frozen_loses_its_shot(bool pause)
    {
        using var arena = LiveArena.Still(1);
        var w = arena.w;
        var hero = arena.manager.player!;
        arena.game.RunUntil(() => hero.bow!.currentArrow != null, 3f, "a nocked arrow");
        Hold(w, Key.LeftShift, true);
        arena.game.Run(0.5f);
        // The pull must be well past the 0.2 that a shot needs, or the missing arrow below would
        // show no more than a cancelled tap.
        Assert.True(hero.keyDraw > 1f);

        if (pause) arena.game.Key(Key.P); // the interface's key still pauses mid-draw
        else hero.GetIceArrow(0.5f);
        arena.game.Frames(2);
        Assert.Equal(pause ? StateGame.PauseGame : StateGame.RunningGame, arena.gc.stateGame);
        // The key goes up while the hero cannot shoot, and the match then runs on, to show that
        // the release is not kept and fired later.
        Hold(w, Key.LeftShift, false);
        arena.game.Run(0.2f);
        if (pause)
        {
            arena.game.Key(Key.P);
            arena.game.RunUntil(() => arena.gc.stateGame == StateGame.RunningGame, 6f, "the match to resume after its countdown");
        }
        // The paused hero was not frozen, so in that case there is nothing to wait for.
        arena.game.RunUntil(() => !hero.isFreeze, 2f, "the thaw");
        arena.game.Run(0.2f);

        Assert.DoesNotContain(Flying(w), a => a.ID == hero.ID);
        Assert.True(hero.canFire && hero.bow!.isInitial && !hero.keyDrawing);
    }

    /// <summary>
    /// The second string must appear in the exception's message. The "3" row matters because .NET's
    /// `Enum.TryParse` accepts numerals, so a loader relying on it alone would take "3" for a key.
    /// The last row replaces the whole `campaign` entry and so leaves it without a `draw`.
    /// </summary>
    [Theory]
    [InlineData("\"aimDegreesPerSecond\": 0", "aimDegreesPerSecond is not positive")]
    [InlineData("\"duelLeft\": { \"draw\": [\"Shift\"] }", "duelLeft.draw names an unknown key \"Shift\"")]
    [InlineData("\"duelLeft\": { \"draw\": [\"3\"] }", "unknown key \"3\"")]
    [InlineData("\"duelRight\": { \"draw\": [\"P\"] }", "duelRight.draw takes P, which the interface uses")]
    [InlineData("\"campaign\": { \"aimUp\": [\"W\"], \"draw\": [\"W\"] }", "campaign.draw binds W, which the same player already uses")]
    [InlineData("\"campaign\": { \"aimUp\": [\"W\"] }", "campaign.draw has no key")]
    public void A_bad_bindings_file_stops_the_start_with_its_name_and_fault(string change, string message)
    {
        var dir = Directory.CreateTempSubdirectory("fletchwood-keys");
        try
        {
            var real = File.ReadAllText(Path.Combine(GameContent.LocateFolder(), KeyBindings.File));
            // The quoted name before the first colon finds the entry, and the rest of that line
            // gives way to the changed text and a comma. This relies on the entry standing on one
            // line. If the name were absent, `IndexOf` would return -1 and the search for the
            // line's end would throw.
            var key = change[..(change.IndexOf(':'))];
            var start = real.IndexOf(key, StringComparison.Ordinal);
            var stop = real.IndexOf('\n', start);
            File.WriteAllText(Path.Combine(dir.FullName, KeyBindings.File), real[..start] + change + "," + real[stop..]);
            var e = Assert.Throws<InvalidDataException>(() => KeyBindings.Load(new GameContent(dir.FullName)));
            Assert.Contains(KeyBindings.File, e.Message);
            Assert.Contains(message, e.Message);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_game_key_has_a_desktop_key()
    {
        // A member added to `Key` without a binding in the desktop `KeyMap` fails here;
        // `Key.Count` is exempt.
        var bound = Fletchwood.Desktop.Window.KeyMap.Bindings.Select(b => b.Key).ToHashSet();
        Assert.All(Enum.GetValues<Key>().Where(k => k != Key.Count), k => Assert.Contains(k, bound));
    }
}
