using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.UI;
using Xunit.Abstractions;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// Many matches in one world: the built-in player in the campaign on random levels, random hands in the duel.
/// Nothing may throw or log an error, and what the world holds stays flat from the first matches to the last.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int MaxSoakLevel = 200;

    [Fact]
    public void Campaign_matches_on_random_levels_and_seeds_stay_flat()
    {
        int matches = LongForm.Pick(10, 800);
        var random = new Random(424242);
        var prefs = new MemoryPreferences();
        using var game = new GameScene(seed: random.Next(), prefs: prefs, before: GameScene.TodaysBonusTaken);
        var player = new AutoPlayer(game.world, AutoPlayer.DefaultSkill, seed: random.Next());
        var samples = new List<Census>();
        var levels = new List<int>();
        int finished = 0, frames = 0;
        var last = game.gc.stateGame;
        // No match of any level outlasts ten minutes of play and the screens around it.
        int limit = matches * 60 * 60 * 10;
        while (finished < matches && frames++ < limit)
        {
            player.Feed();
            game.world.Frame(GameScene.Frame);
            var now = game.gc.stateGame;
            if (now == StateGame.EndGame && last != StateGame.EndGame)
            {
                finished++;
                // The next match is at a random level, as if a player of that level came back; the director cuts
                // the black-list window again for a level outside it.
                int level = random.Next(1, MaxSoakLevel + 1);
                game.gc.level = level;
                prefs.SetInt(GamePlayVariable.level, level);
                levels.Add(level);
            }
            if (now == StateGame.RunningGame && last != StateGame.RunningGame) samples.Add(Census.Take(game.world));
            last = now;
        }
        Assert.True(finished == matches, $"{finished} of {matches} matches finished; {Stuck.Describe(game.world)}");
        AssertNoErrors(game);
        Sane.Check(game.world, "after the campaign soak");
        Census.AssertFlat(samples, "campaign");
        var (first, lastTenth) = Census.Tenths(samples);
        output.WriteLine(LongForm.Figures($"campaign: {matches} matches ({player.wins} won, {player.losses} lost) on levels {levels.Min()} to {levels.Max()}, {frames} frames; first tenth {first}; last tenth {lastTenth}"));
    }

    [Fact]
    public void Duels_with_random_hands_stay_flat()
    {
        int duels = LongForm.Pick(3, 200);
        var random = new Random(515151);
        using var game = new GameScene(seed: random.Next(), before: GameScene.TodaysBonusTaken);
        var hands = new RandomHands(game.world, random);
        game.Click(game.ui.mainPanel!, "TwoPlayerButton");
        var samples = new List<Census>();
        int finished = 0, frames = 0;
        var last = StateGame.StartGame;
        var again = game.Button(game.ui.end2PlayerPanel!, "Continue2PlayerGame");
        int limit = duels * 60 * 60 * 3;
        while (finished < duels && frames++ < limit)
        {
            var now = game.gc.stateGame;
            if (now == StateGame.RunningGame && last != StateGame.RunningGame) samples.Add(Census.Take(game.world));
            if (now == StateGame.EndGame && last != StateGame.EndGame) finished++;
            last = now;
            if (now == StateGame.EndGame && again.isActiveAndEnabled && finished < duels)
            {
                game.Click(again);
                continue;
            }
            hands.Feed();
            game.world.Frame(GameScene.Frame);
        }
        Assert.True(finished == duels, $"{finished} of {duels} duels finished; {Stuck.Describe(game.world)}");
        Assert.Equal(ModeGame.TwoPlayer, game.gc.modeGame);
        AssertNoErrors(game);
        Census.AssertFlat(samples, "duel");
        var (first, lastTenth) = Census.Tenths(samples);
        output.WriteLine(LongForm.Figures($"duel: {duels} duels, {hands.shots} shots, {frames} frames; first tenth {first}; last tenth {lastTenth}"));
    }

    private static void AssertNoErrors(GameScene game)
    {
        var errors = game.log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).Take(5).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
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
