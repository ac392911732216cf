using System.Numerics;
using System.Text;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Replay;
using Fletchwood.Platform.UI;
using Fletchwood.Replays;
using Fletchwood.UI;
using Xunit.Abstractions;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// Random presses, drags and keys on whatever is on screen, at random moments. Nothing may throw, balances,
/// item counts and the level stay in range after every event, and from wherever the monkey leaves the game the
/// built-in player gets back to the main menu in bounded time.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>From any screen the built-in player is back on the menu within this much play: a match and its screens.</summary>
    private const float MenuWithinSeconds = 8 * 60;

    [Fact]
    public void Random_input_on_any_screen_breaks_nothing_and_the_menu_is_always_reachable()
    {
        int events = LongForm.Pick(6000, 100_000);
        int handOverEvery = LongForm.Pick(1500, 2500);
        // A saved run is played again with its seed: FLETCHWOOD_MONKEY_SEED=N.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("FLETCHWOOD_MONKEY_SEED"), out int asked) ? asked : 777;
        var random = new Random(seed);
        var prefs = new MemoryPreferences();
        // Every match is recorded as the program records it, so a failing one can be watched again.
        string replays = Path.Combine(Path.GetTempPath(), "fw-monkey-replays-" + Guid.NewGuid().ToString("N"));
        GameScene Start(int s) => new(seed: s, prefs: prefs, before: w => MatchRecorder.Install(w, replays, s));
        var game = Start(seed);
        var monkey = new Monkey(random);
        int sessions = 1, handOvers = 0;
        float longestWay = 0f;
        try
        {
            for (int e = 0; e < events; e++)
            {
                monkey.Act(game.world);
                InRange(game, $"after event {e} ({monkey.Last})");
                // The menu's quit, confirmed, ends the program: the next start opens on the same store.
                if (game.world.QuitRequested)
                {
                    NoErrors(game, $"the run that quit at event {e}");
                    game.Dispose();
                    game = Start(random.Next());
                    sessions++;
                }
                if ((e + 1) % handOverEvery == 0)
                {
                    longestWay = Math.Max(longestWay, BackToMenu(game, $"after event {e} ({monkey.Last})"));
                    handOvers++;
                }
            }
            longestWay = Math.Max(longestWay, BackToMenu(game, "at the end"));
            NoErrors(game, "the last run");
        }
        catch (Exception)
        {
            // The match under way is saved as its world closes; the exception goes on unchanged.
            game.Dispose();
            var (events_, replay) = SaveRun(monkey, seed, replays);
            output.WriteLine($"the monkey's events are in {events_}{(replay != null ? $", the failing match's replay in {replay}" : "")}");
            throw;
        }
        finally
        {
            game.Dispose();
        }
        int recorded = new ReplayFolder(replays, 1000).Files().Count;
        try { Directory.Delete(replays, recursive: true); } catch (IOException) { }
        output.WriteLine(LongForm.Figures(
            $"{events} events ({monkey.Presses} presses on controls, {monkey.Taps} taps, {monkey.Drags} drags, {monkey.Keys} keys, {monkey.PadEvents} pad events), {sessions} starts, {handOvers + 1} hand-overs, {recorded} replays kept, longest way back to the menu {longestWay:0.0} s"));
    }

    /// <summary>The built-in player plays on from here until the main menu shows with nothing over it.</summary>
    private static float BackToMenu(GameScene game, string when)
    {
        // A player heading home: after every match it goes back to the menu.
        var player = new AutoPlayer(game.world, AutoPlayer.DefaultSkill, seed: 3) { missionVisitEvery = 1 };
        float start = game.world.Time.unscaledTime;
        int limit = (int)(MenuWithinSeconds / GameScene.Frame);
        for (int i = 0; i < limit; i++)
        {
            if (OnMenu(game)) return game.world.Time.unscaledTime - start;
            player.Feed();
            game.world.Frame(GameScene.Frame);
            InRange(game, when + ", on the way back");
        }
        Assert.Fail($"{when}: the built-in player did not reach the menu in {MenuWithinSeconds} s; {Stuck.Describe(game.world)}");
        return 0f;
    }

    private static bool OnMenu(GameScene game) =>
        game.ui.mainPanel is { activeInHierarchy: true } menu && game.gc.stateGame != StateGame.RunningGame
        && UIInputRouter.For(game.world).ButtonAt(PointOf(game.world, game.Button(menu, "PlayButton"))) is { name: "PlayButton" };

    private static void NoErrors(GameScene game, string run)
    {
        var errors = game.log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).Take(5).ToList();
        Assert.True(errors.Count == 0, $"{run} logged: {string.Join("\n", errors)}");
    }

    private static void InRange(GameScene game, string when)
    {
        var gc = game.gc;
        var p = game.world.Prefs;
        Assert.True(gc is { gold: >= 0, diamond: >= 0, heal: >= 0, shield: >= 0, pierce: >= 0, buffArrow: >= 0, amountTicketSpin: >= 0, level: >= 1 },
            $"{when}: gold {gc.gold}, diamonds {gc.diamond}, items {gc.heal}/{gc.shield}/{gc.pierce}/{gc.buffArrow}, tickets {gc.amountTicketSpin}, level {gc.level}");
        foreach (string key in new[] { GamePlayVariable.gold, GamePlayVariable.diamond, GamePlayVariable.heal, GamePlayVariable.shield,
                     GamePlayVariable.pierce, GamePlayVariable.buffArrow, GamePlayVariable.amountTicketSpin })
            Assert.True(p.GetInt(key) >= 0, $"{when}: stored {key} {p.GetInt(key)}");
        Assert.True(p.GetInt(GamePlayVariable.level) >= 1, $"{when}: stored level {p.GetInt(GamePlayVariable.level)}");
    }

    private static Vector2 PointOf(World world, UIButton button) =>
        UIScreen.ReferenceToScreen(world, new Vector2(button.transform.position.X, button.transform.position.Y));

    /// <summary>
    /// Keeps a failing run: the seed and every event, enough to run it again, and beside it the replay of the
    /// match the failure happened in (the newest one recorded), for <c>--replay</c>.
    /// </summary>
    private static (string events, string? replay) SaveRun(Monkey monkey, int seed, string replays)
    {
        string stem = Path.Combine(Path.GetTempPath(), $"fletchwood-monkey-{seed}-{DateTime.UtcNow:yyyyMMddTHHmmss}");
        File.WriteAllText(stem + ".txt", $"seed {seed}\n" + monkey.Journal);
        string? replay = null;
        if (new ReplayFolder(replays, 1000).Files() is { Count: > 0 } files)
        {
            replay = stem + ReplayFolder.Extension;
            File.Copy(files[^1], replay, overwrite: true);
        }
        return (stem + ".txt", replay);
    }

    /// <summary>
    /// One event at a time: a press on a control, a tap or drag anywhere, a key, or something done on one of the
    /// two gamepads (a stick leaned, the d-pad, a trigger, A, plugged in or pulled out), after a random wait.
    /// </summary>
    private sealed class Monkey(Random random)
    {
        private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.Count).ToArray();
        private readonly StringBuilder journal = new();
        private readonly List<UIButton> buttons = [];
        public int Presses, Taps, Drags, Keys, PadEvents;
        private readonly bool[] plugged = new bool[GameInput.PadCount];
        public string Last { get; private set; } = "";
        public string Journal => journal.ToString();

        public void Act(World world)
        {
            for (int wait = random.Next(0, 40); wait > 0; wait--) world.Frame(GameScene.Frame);
            float w = world.Screen.width, h = world.Screen.height;
            int roll = random.Next(100);
            if (roll < 45 && Live(world) is { Count: > 0 } live)
            {
                var button = live[random.Next(live.Count)];
                Last = $"press {button.name}";
                Presses++;
                Click(world, PointOf(world, button), random.Next(1, 4));
            }
            else if (roll < 65)
            {
                var at = new Vector2(random.NextSingle() * w, random.NextSingle() * h);
                Last = $"tap {at.X:0},{at.Y:0}";
                Taps++;
                Click(world, at, random.Next(1, 20));
            }
            else if (roll < 80)
            {
                var from = new Vector2(random.NextSingle() * w, random.NextSingle() * h);
                var to = new Vector2(random.NextSingle() * w, random.NextSingle() * h);
                int frames = random.Next(2, 60);
                Last = $"drag {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0} in {frames}";
                Drags++;
                for (int i = 0; i <= frames; i++)
                {
                    world.Input.FeedPointer(Vector2.Lerp(from, to, i / (float)frames), true);
                    world.Frame(GameScene.Frame);
                }
                world.Input.FeedPointer(to, false);
                world.Frame(GameScene.Frame);
            }
            else if (roll < 90)
            {
                var key = AllKeys[random.Next(AllKeys.Length)];
                int frames = random.Next(1, 90);
                Last = $"key {key} for {frames}";
                Keys++;
                world.Input.FeedKey(key, true);
                for (int i = 0; i < frames; i++) world.Frame(GameScene.Frame);
                world.Input.FeedKey(key, false);
                world.Frame(GameScene.Frame);
            }
            else Pad(world);
            journal.Append(world.Time.frameCount).Append(' ').Append(Last).Append('\n');
        }

        /// <summary>
        /// A pad is plugged in or pulled out, or held in some way for a while and let go: the stick leaned, a d-pad
        /// direction, a trigger pulled part or all the way, A, or several at once. A pulled-out pad is plugged in first.
        /// </summary>
        private void Pad(World world)
        {
            PadEvents++;
            int pad = random.Next(GameInput.PadCount);
            if (random.Next(8) == 0)
            {
                plugged[pad] = !plugged[pad];
                Last = $"pad {pad} {(plugged[pad] ? "plugged in" : "pulled out")}";
                world.Input.FeedPad(pad, new PadState { connected = plugged[pad] });
                world.Frame(GameScene.Frame);
                return;
            }
            plugged[pad] = true;
            var held = new PadState { connected = true };
            string what;
            switch (random.Next(6))
            {
                case 0:
                    held = held with { leftStick = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) };
                    what = $"stick {held.leftStick.X:0.00},{held.leftStick.Y:0.00}";
                    break;
                case 1:
                    int d = random.Next(4);
                    held = held with { dpadUp = d == 0, dpadDown = d == 1, dpadLeft = d == 2, dpadRight = d == 3 };
                    what = $"d-pad {(d switch { 0 => "up", 1 => "down", 2 => "left", _ => "right" })}";
                    break;
                case 2:
                    float pull = random.Next(3) == 0 ? random.NextSingle() : 1f;
                    bool leftTrigger = random.Next(2) == 0;
                    held = leftTrigger ? held with { leftTrigger = pull } : held with { rightTrigger = pull };
                    what = $"{(leftTrigger ? "left" : "right")} trigger {pull:0.00}";
                    break;
                case 3:
                    held = held with { a = true };
                    what = "A";
                    break;
                default:
                    held = new PadState(true, new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1), random.Next(2) == 0,
                        random.Next(2) == 0, random.Next(2) == 0, random.Next(2) == 0, random.NextSingle(), random.NextSingle(), random.Next(2) == 0);
                    what = $"everything at once ({held})";
                    break;
            }
            int frames = random.Next(1, 120);
            Last = $"pad {pad} {what} for {frames}";
            // A stick is not held still: it wobbles a little as a thumb does.
            for (int i = 0; i < frames; i++)
            {
                var wobble = held.leftStick == Vector2.Zero ? Vector2.Zero : new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.1f;
                world.Input.FeedPad(pad, held with { leftStick = held.leftStick + wobble });
                world.Frame(GameScene.Frame);
            }
            world.Input.FeedPad(pad, new PadState { connected = true });
            world.Frame(GameScene.Frame);
        }

        private List<UIButton> Live(World world)
        {
            buttons.Clear();
            world.FindAll(buttons);
            buttons.RemoveAll(b => !b.isActiveAndEnabled);
            return buttons;
        }

        private static void Click(World world, Vector2 at, int hold)
        {
            world.Input.FeedPointer(at, true);
            for (int i = 0; i < hold; i++) world.Frame(GameScene.Frame);
            world.Input.FeedPointer(at, false);
            world.Frame(GameScene.Frame);
        }
    }
}
