using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Replays;
using Fletchwood.UI;

namespace Fletchwood.Tests.Integration;

/// <summary>What a finished match leaves in the arena: pooled things must go back, or every match adds to the pile.</summary>
public class MatchLitterTests
{
    private sealed record Litter(int arrows, int bows, int coins, int helmets, int healthBars)
    {
        public static Litter Count(World w) => new(Live<ArrowController>(w), Live<BowController>(w), Live<CoinEffect>(w),
            Live<HelmetController>(w), Live<HealthBarController>(w));

        private static int Live<T>(World w) where T : class
        {
            var found = new List<T>();
            w.FindAll(found);
            return found.Count;
        }
    }

    [Fact]
    public void Match_after_match_the_built_in_player_leaves_no_more_arrows_bows_coins_helmets_or_bars_behind()
    {
        using var g = new GameScene(seed: 3);
        var player = new AutoPlayer(g.world, AutoPlayer.DefaultSkill, seed: 3);
        var ends = new List<Litter>();
        var lent = new HashSet<ArrowController>();
        var found = new List<ArrowController>();
        var last = g.gc.stateGame;
        for (int frame = 0; frame < 60 * 60 * 20 && ends.Count < 10; frame++)
        {
            player.Feed();
            g.world.Frame(GameScene.Frame);
            found.Clear();
            g.world.FindAll(found);
            lent.UnionWith(found);
            var state = g.gc.stateGame;
            if (state == StateGame.EndGame && last != StateGame.EndGame) ends.Add(Litter.Count(g.world));
            last = state;
        }

        Assert.True(ends.Count == 10, $"only {ends.Count} matches ended ({player.wins} won, {player.losses} lost)");
        string seen = string.Join(", ", ends);
        // A match end may hold arrows still in flight or stuck for their last seconds and coins on
        // their way to the counter; the fighters' bows, helmets and bars have gone with them.
        Assert.True(ends.All(e => e.arrows <= 4), $"arrows left at the match ends: {seen}");
        Assert.True(ends.All(e => e.coins <= 6), $"coins left at the match ends: {seen}");
        Assert.True(ends.All(e => e is { bows: 0, helmets: 0, healthBars: 0 }), $"fighter pieces left at the match ends: {seen}");
        // An arrow stuck in a fighter, or nocked as it goes, returns to the pool rather than going down with it.
        int destroyed = lent.Count(a => a.isDestroyed);
        Assert.True(destroyed == 0, $"{destroyed} of the {lent.Count} arrows the pool lent were destroyed with a fighter");
    }

    [Fact]
    public void Each_match_starts_with_none_of_the_last_ones_arrows_stuck_or_flying()
    {
        // A high level: the creeps shoot back hard, and a lost match is tried again at once.
        using var g = new GameScene(seed: 7, before: w => { GameScene.PlayedBefore(w); w.Prefs.SetInt(GamePlayVariable.level, 147); });
        var player = new AutoPlayer(g.world, AutoPlayer.DefaultSkill, seed: 7);
        var found = new List<ArrowController>();
        var left = new List<int>();
        var last = g.gc.stateGame;
        for (int frame = 0; frame < 60 * 60 * 20 && left.Count < 10; frame++)
        {
            player.Feed();
            g.world.Frame(GameScene.Frame);
            var state = g.gc.stateGame;
            if (state == StateGame.RunningGame && last is not (StateGame.RunningGame or StateGame.PauseGame))
            {
                found.Clear();
                g.world.FindAll(found);
                left.Add(found.Count(a => a.gameObject.activeInHierarchy && (a.isReset || a.isFly)));
            }
            last = state;
        }
        Assert.True(left.Count == 10, $"only {left.Count} matches started");
        // Old arrows in the ground or the air would be in the new match's way, and not in its replay's.
        Assert.True(left.All(n => n == 0), $"arrows of the match before at each start: {string.Join(", ", left)}");
    }

    private sealed class StartWatch(World w) : IMatchWatcher
    {
        public readonly List<(int coins, int gold)> starts = new();
        public void MatchStarting(bool duel, int level) => starts.Add((LiveCoins(w), w.Prefs.GetInt(GamePlayVariable.gold)));
    }

    private static int LiveCoins(World w)
    {
        var coins = new List<CoinEffect>();
        w.FindAll(coins);
        return coins.Count(c => c.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Coins_still_in_the_air_when_the_next_match_starts_pay_before_it_reads_the_store()
    {
        StartWatch? watch = null;
        using var g = new GameScene(seed: 3, before: w =>
        {
            GameScene.PlayedBefore(w);
            w.Services.Set<IMatchWatcher>(watch = new StartWatch(w));
        });
        g.Play();
        g.RunUntil(() => g.Living<CreepController>().Count > 0, 10f, "a creep");
        Match.LiveArena.Kill(g.Living<CreepController>()[0]);
        g.Run(0.5f);
        int coins = LiveCoins(g.world), gold = g.Pref(GamePlayVariable.gold);
        Assert.True(coins > 0, "the kill burst no coins");

        // Straight from the pause menu to the menu and into the next match, the coins still bouncing.
        g.Click(g.ui.gameplayPanel!, "PauseButton");
        g.Click(g.ui.pausePanel2!, "HomeButton");
        g.Play();

        // Each coin paid its 2 gold into the store the new match started from, and none flies into it.
        Assert.Equal((0, gold + 2 * coins), watch!.starts[^1]);
        Assert.Equal(gold + 2 * coins, g.gc.gold);
    }
}
