using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Replay;
using Fletchwood.Replays;
using Fletchwood.UI;
using Xunit.Abstractions;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// Many matches in one run built as the program builds it: the built-in player in the campaign on random levels,
/// and duels by the built-in player on both sides or by random hands. Nothing may throw or log an error, what the
/// world holds stays flat from the first matches to the last, and every so many matches the program plays the
/// match's recording back and must sum it up in the same line.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int MaxSoakLevel = 200;

    [Fact]
    public void Campaign_matches_on_random_levels_and_seeds_stay_flat_and_play_back_alike()
    {
        int matches = LongForm.Pick(10, 800);
        int replayEvery = LongForm.ReplayEvery(1, 50);
        var random = new Random(424242);
        var prefs = new MemoryPreferences();
        int seed = random.Next();
        using var run = new ProgramRun(seed, prefs, before: GameScene.TodaysBonusTaken);
        var world = run.world;
        var player = new AutoPlayer(world, AutoPlayer.DefaultSkill, seed: random.Next());
        var samples = new List<Census>();
        var levels = new List<int>();
        var playbacks = new Playbacks(seed, replayEvery);
        int finished = 0, frames = 0;
        int? comeBackAt = null;
        var recorder = MatchRecorder.Of(world)!;
        var last = StateGame.StartGame;
        // No match of any level outlasts ten minutes of play and the screens around it.
        int limit = matches * 60 * 60 * 10;
        while (finished < matches && frames++ < limit)
        {
            player.Feed();
            world.Frame(GameScene.Frame);
            playbacks.Take(run);
            if (GameController.instance is not { } gc) continue;
            var now = gc.stateGame;
            if (now == StateGame.EndGame && last != StateGame.EndGame)
            {
                finished++;
                // The next match is at a random level, as if a player of that level came back; the director cuts
                // the black-list window again for a level outside it.
                comeBackAt = random.Next(1, MaxSoakLevel + 1);
            }
            // The level is changed behind the game's back only once the match's recording has ended (its end screen
            // left or up long enough), since no playback could know of it; a match begun before that keeps its own.
            if (now == StateGame.RunningGame && last != StateGame.RunningGame) comeBackAt = null;
            else if (comeBackAt is { } level && recorder.Recording == false)
            {
                gc.level = level;
                prefs.SetInt(GamePlayVariable.level, level);
                levels.Add(level);
                comeBackAt = null;
            }
            if (now == StateGame.RunningGame && last != StateGame.RunningGame) samples.Add(Census.Take(world));
            last = now;
        }
        Assert.True(finished == matches, $"{finished} of {matches} matches finished; {Stuck.Describe(world)}");
        // The last match's recording is saved once its end screen has been up a while.
        for (int i = 0; i < 60 * 40 && playbacks.saved < finished; i++)
        {
            player.Feed();
            world.Frame(GameScene.Frame);
            playbacks.Take(run);
        }
        AssertNoErrors(run.log);
        Sane.Check(world, "after the campaign soak");
        Census.AssertFlat(samples, "campaign");
        var (first, lastTenth) = Census.Tenths(samples);
        output.WriteLine(LongForm.Figures($"campaign: {matches} matches ({player.wins} won, {player.losses} lost) on levels {levels.DefaultIfEmpty(0).Min()} to {levels.DefaultIfEmpty(0).Max()}, {frames} frames, {playbacks.played} played back ({playbacks.Diverged} diverged); first tenth {first}; last tenth {lastTenth}"));
        // The figures are out first: a playback that went its own way fails the run after them.
        playbacks.AssertAlike();
    }

    public static TheoryData<string> DuelHands() => new("the built-in player on both sides", "random hands");

    [Theory]
    [MemberData(nameof(DuelHands))]
    public void Duels_stay_flat_score_by_the_rules_and_play_back_alike(string hands)
    {
        int duels = LongForm.Pick(3, 200);
        int replayEvery = LongForm.ReplayEvery(1, 50);
        var random = new Random(515151);
        int seed = random.Next();
        using var run = new ProgramRun(seed, new MemoryPreferences(), duel: true, before: GameScene.TodaysBonusTaken);
        var world = run.world;
        bool builtIn = hands == "the built-in player on both sides";
        var player = builtIn ? new AutoPlayer(world, AutoPlayer.DefaultSkill, seed: random.Next(), duelSides: DuelSide.Both) : null;
        var randomHands = builtIn ? null : new RandomHands(world, random);
        var tally = new DuelTally();
        var playbacks = new Playbacks(seed, replayEvery);
        var samples = new List<Census>();
        int frames = 0;
        var last = StateGame.StartGame;
        int limit = duels * 60 * 60 * 3;
        while (tally.Ended.Count < duels && frames++ < limit)
        {
            var gc = GameController.instance;
            if (gc?.stateGame == StateGame.EndGame && randomHands != null && UIManager.instance?.end2PlayerPanel is { activeInHierarchy: true } end
                && end.transform.FindDeep("Continue2PlayerGame")?.gameObject.GetComponent<global::Fletchwood.Platform.UI.UIButton>() is { isActiveAndEnabled: true } again)
            {
                randomHands.LetGo();
                run.Press(again);
            }
            player?.Feed();
            randomHands?.Feed();
            world.Frame(GameScene.Frame);
            tally.Observe(world);
            playbacks.Take(run);
            if (GameController.instance is not { } now) continue;
            if (now.stateGame == StateGame.RunningGame && last != StateGame.RunningGame) samples.Add(Census.Take(world));
            last = now.stateGame;
        }
        Assert.True(tally.Ended.Count == duels, $"{tally.Ended.Count} of {duels} duels ended; {Stuck.Describe(world)}");
        Assert.Equal(ModeGame.TwoPlayer, GameController.instance!.modeGame);
        // The last duel's recording is saved once its end screen is left or has been up a while.
        for (int i = 0; i < 60 * 40 && playbacks.saved < duels; i++)
        {
            player?.Feed();
            world.Frame(GameScene.Frame);
            playbacks.Take(run);
        }
        tally.AssertSummaries(run.log);
        if (builtIn) Assert.True(tally.kills > 0, "the built-in player brought nobody down");
        AssertNoErrors(run.log);
        Census.AssertFlat(samples, "duel");
        var (first, lastTenth) = Census.Tenths(samples);
        output.WriteLine(LongForm.Figures($"duel, {hands}: {duels} duels, {tally.kills} archers down ({tally.headshots} by headshots){(randomHands != null ? $", {randomHands.shots} shots" : "")}, {frames} frames, {playbacks.played} played back ({playbacks.Diverged} diverged); first tenth {first}; last tenth {lastTenth}"));
        // The figures are out first: a playback that went its own way fails the run after them.
        playbacks.AssertAlike();
    }

    private static void AssertNoErrors(global::Fletchwood.Platform.Diagnostics.MemoryLog log)
    {
        var errors = log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).Take(5).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Every so many saved matches, the program plays the recording back; a playback that sums the match up in
    /// another line, or finds the match going otherwise, is kept aside in the temporary folder with its seed.
    /// </summary>
    private sealed class Playbacks(int seed, int every)
    {
        public int saved, played;
        private readonly List<string> divergences = [];
        public int Diverged => divergences.Count;

        public void Take(ProgramRun run)
        {
            foreach (var (file, summary) in run.NewlySaved())
            {
                if (++saved % every != 0) continue;
                played++;
                var (code, said, error) = ProgramRun.PlayBack(file);
                if (code == 0 && said == summary) continue;
                string kept = Path.Combine(Path.GetTempPath(), $"fletchwood-divergence-{seed}-{saved}{ReplayFolder.Extension}");
                File.Copy(file, kept, overwrite: true);
                divergences.Add($"seed {seed}, match {saved} ({kept}): recorded \"{summary}\", played back \"{said}\" (exit {code}) {error.Trim()}");
            }
        }

        public void AssertAlike()
        {
            Assert.True(played > 0, $"no recording was played back of {saved}");
            Assert.True(divergences.Count == 0, $"{divergences.Count} of {played} playbacks diverged:\n{string.Join("\n", divergences)}");
        }
    }
}

/// <summary>
/// Two people sharing the machine with no plan: each drags on its own half of the screen or works its keys,
/// at random lengths and pauses.
/// </summary>
internal sealed class RandomHands(global::Fletchwood.Platform.Core.World world, Random random)
{
    private int dragLeft;
    private Vector2 from, to;
    private Key? held;
    private int keyLeft;
    public int shots;

    /// <summary>Both hands off: the pointer up and no key held.</summary>
    public void LetGo()
    {
        if (dragLeft > 0) world.Input.FeedPointer(to, false);
        dragLeft = 0;
        if (held is { } key) world.Input.FeedKey(key, false);
        held = null;
    }

    public void Feed()
    {
        float w = world.Screen.width, h = world.Screen.height;
        if (dragLeft > 0)
        {
            dragLeft--;
            var at = Vector2.Lerp(to, from, dragLeft / 12f);
            world.Input.FeedPointer(at, dragLeft > 0);
            if (dragLeft == 0) shots++;
        }
        else if (random.Next(20) == 0)
        {
            bool left = random.Next(2) == 0;
            from = new Vector2((left ? 0.25f : 0.75f) * w + random.Next(-100, 100), h * 0.5f + random.Next(-150, 150));
            to = from + new Vector2(random.Next(-300, 300), random.Next(-250, 250));
            dragLeft = random.Next(6, 24);
            world.Input.FeedPointer(from, true);
        }
        if (held is { } key && --keyLeft <= 0)
        {
            world.Input.FeedKey(key, false);
            held = null;
        }
        else if (held == null && random.Next(30) == 0)
        {
            Key[] duelKeys = [Key.W, Key.S, Key.LeftShift, Key.Up, Key.Down, Key.RightShift, Key.Enter];
            held = duelKeys[random.Next(duelKeys.Length)];
            keyLeft = random.Next(3, 60);
            world.Input.FeedKey(held.Value, true);
        }
    }
}
