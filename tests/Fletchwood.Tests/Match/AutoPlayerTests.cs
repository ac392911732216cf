/*
 * Plays campaign matches with the built-in player at 60 frames a second: the player is fed, the
 * world steps, then the watchers look. The long test compares a Store snapshot after each match
 * with the one before, using the coins seen to work out the expected gold. The others count wins
 * over the early levels and follow a fallen hero through the revive offer. Game objects are
 * reached through static instances, which belong to the scene built last.
 */
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.Match;

public class AutoPlayerTests
{
    private const float Frame = 1f / 60;

    /// <summary>The store as one match's end should leave it, checked once the kill coins have landed.</summary>
    private sealed record Store(int level, int gold, int curScore, int bestScore, int pierce, int heal, int shield,
        int played, int window, int endLv, int piercesUsed, int healsUsed, int shieldsUsed)
    {
        /// <summary>
        /// The values are passed by position and are all ints, so their order must follow the
        /// record's parameters; two swapped ones would still compile.
        /// </summary>
        public static Store Of(RecordingPreferences p) => new(p.GetInt("Level"), p.GetInt("Gold"), p.GetInt("CurScore"),
            p.GetInt("BestScore"), p.GetInt("Pierce"), p.GetInt("Heal"), p.GetInt("Shield"), p.GetInt("PlayGameNTime"),
            p.GetInt("IndexBlackList"), p.GetInt("EndLv"), p.GetInt("UsePierceItem"), p.GetInt("UseHealItem"), p.GetInt("UseShieldItem"));
    }

    [Fact]
    public void From_a_fresh_install_the_built_in_player_reaches_level_ten_and_every_match_end_is_stored_right()
    {
        var prefs = new RecordingPreferences();
        using var game = new GameScene(seed: 11, prefs: prefs);
        var w = game.world;
        // The end screens' advertisements and the missions pay gold of their own, and the shop takes some; their tests are elsewhere.
        // So do the daily bonus's videos; without them the first match's calendar gives day 1's 100 gold.
        var player = new AutoPlayer(w, AutoPlayer.DefaultSkill, seed: 11, spending: false)
            { endScreenAdChance = 0f, freeGoldChance = 0f, takesMissions = false, dailyBonusAdChance = 0f };
        var coins = new CoinCounter();
        var screens = new ScreenWatch();

        Store? before = null;
        int matches = 0, wins = 0, coinsBefore = 0;
        bool bossFell = false, pending = false;
        var last = StateGame.StartGame;
        // At most 90,000 frames, or 25 minutes of play. The level tested is the one in the last
        // snapshot, so the loop ends only after the match that reached level ten has been checked.
        for (int i = 0; i < 60 * 60 * 25 && (before?.level ?? 1) < 10; i++)
        {
            player.Feed();
            w.Frame(Frame);
            coins.Observe(w);
            screens.Observe(w);
            var gc = GameController.instance;
            if (gc == null) continue;
            // The baseline of the first match: the fresh install as the game scene left it.
            if (gc.stateGame == StateGame.RunningGame) before ??= Store.Of(prefs);
            if (before == null) continue;
            // Latched, because the fallen boss may be gone by the time the store is checked.
            bossFell |= ScriptedMatchTests.Enemies().Any(e => e is BossController { isDie: true });

            // Set only on the frame that enters EndGame, so a result screen that stays up counts
            // as one match.
            if (gc.stateGame == StateGame.EndGame && last != StateGame.EndGame) pending = true;
            last = gc.stateGame;
            // A win's gold reaches the store when its screen has flown the coins in.
            if (!pending || coins.live > 0 || UIManager.instance is { endWinPanel.activeInHierarchy: true, backBtnWinGame.activeSelf: false }) continue;
            // A cleared black-list window is claimed first, and its prize lands, before the level's gift.
            if (UIManager.instance is { blackListPanel.activeInHierarchy: true } or { completeBlackListPanel.activeInHierarchy: true }
                or { getGoldBonusPanel.activeInHierarchy: true }) continue;

            pending = false;
            matches++;
            var now = Store.Of(prefs);
            // The counter runs on over the whole test, so this match's kills are the difference
            // since the last check.
            int played = before.level, kills = coins.spawned - coinsBefore;
            string where = $"match {matches} at level {played} ({(bossFell ? "won" : "lost")})";
            // The window counts as cleared once the level has gone past the EndLv stored before
            // the match: with EndLv 5, reaching level 6 clears it.
            bool windowDone = now.level > before.endLv;
            // A win pays 300 plus 30 per level. Winning the first match at level 1 with no window
            // cleared gives 330 + 100 = 430, and ten kills at 2 gold each make it 450.
            int bonus = (bossFell ? 300 + 30 * played : 0) + (matches == 1 ? 100 : 0) + (windowDone ? BlackListGold() : 0);
            Assert.True(now.level == played + (bossFell ? 1 : 0), $"{where}: level {now.level}");
            Assert.True(now.gold == before.gold + bonus + 2 * kills, $"{where}: gold {now.gold}, expected {before.gold} + {bonus} + 2 × {kills}");
            if (!bossFell) Assert.True(now.curScore == 0, $"{where}: score {now.curScore} kept after a loss");
            Assert.True(now.bestScore >= now.curScore, $"{where}: best {now.bestScore} below {now.curScore}");
            // A win gives the gift of the level just played, 3 pierces at level 1, 3 heals at
            // level 3 and 3 shields at level 6. A loss leaves 0, which matches none of them.
            var gift = bossFell ? played : 0;
            // The player spends only items it owns, so each use is one fewer in stock.
            var used = (now.piercesUsed - before.piercesUsed, now.healsUsed - before.healsUsed, now.shieldsUsed - before.shieldsUsed);
            Assert.True((now.pierce, now.heal, now.shield) ==
                (before.pierce + (gift == 1 ? 3 : 0) - used.Item1, before.heal + (gift == 3 ? 3 : 0) - used.Item2,
                    before.shield + (gift == 6 ? 3 : 0) - used.Item3),
                $"{where}: items {(now.pierce, now.heal, now.shield)} after {(before.pierce, before.heal, before.shield)}");
            // Won or lost, a match moves this count by two.
            Assert.True(now.played == before.played + 2, $"{where}: PlayGameNTime {now.played} after {before.played}");
            Assert.True(now.window == before.window + (windowDone ? 1 : 0), $"{where}: IndexBlackList {now.window} after {before.window}");
            Assert.Equal(0, prefs.GetIntArray("SkinUnlocked")[0]);

            if (bossFell) wins++;
            // The snapshot just checked becomes the next baseline, so each match is judged alone,
            // and gold that arrived between two matches shows up as a fault in the later one.
            before = now;
            coinsBefore = coins.spawned;
            bossFell = false;
        }

        Assert.True(before?.level == 10, $"stopped at level {before?.level} after {matches} matches");
        // Nine wins lead from level 1 to 10; losses on the way are allowed, since they only repeat
        // a level.
        Assert.Equal(9, wins);
        player.Feed(); // it counts a result on the frame after it shows
        Assert.Equal((wins, matches - wins), (player.wins, player.losses));
        screens.AssertPlayedLikeAPerson();
    }

    /// <summary>The gold of the prize the last cleared window gave; none for the diamond.</summary>
    private static int BlackListGold()
    {
        var reward = RewardBlackList.instance!;
        // giftRewarded is the index of the prize given, so this is read only after a window has
        // been cleared and its panels have closed.
        var prize = reward.prizes[reward.giftRewarded];
        return prize.reward == "gold" ? prize.amount : 0;
    }

    [Theory]
    [InlineData(1.0f, 0.8f)]
    [InlineData(0.8f, 0.6f)]
    public void The_player_wins_most_early_levels_at_a_good_skill(float skill, float share)
    {
        // Three seeds over five levels make 15 matches, so the shares ask for at least 12 wins at
        // skill 1.0 and 9 at 0.8.
        int won = 0, played = 0;
        foreach (int seed in new[] { 1, 2, 3 })
            for (int level = 1; level <= 5; level++)
            {
                // Gives each match a seed of its own, such as 203 for seed 2 at level 3.
                using var game = new GameScene(seed: seed * 100 + level, startLevel: level);
                var w = game.world;
                var player = new AutoPlayer(w, skill, seed);
                for (int i = 0; i < 60 * 60 * 3 && player.wins + player.losses == 0; i++)
                {
                    player.Feed();
                    w.Frame(Frame);
                }
                // A match still undecided after three minutes counts as played but not as won, so
                // stalling lowers the share.
                played++;
                won += player.wins;
            }
        Assert.True(won >= share * played, $"skill {skill} won {won} of {played}");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fallen_hero_is_revived_by_a_video_watched_to_the_end_or_the_offer_is_declined(bool noVideo, bool revived)
    {
        // noFill leaves the player without a video to watch, which forces the declining row;
        // otherwise one is ready after half a second.
        using var game = new GameScene(seed: 4, startLevel: 1,
            before: w => w.Services.Set(new GameSettings { ads = new GameSettings.AdSettings { noFill = noVideo, loadDelaySeconds = 0.5f } }));
        var w = game.world;
        var player = new AutoPlayer(w, 1f, seed: 4);
        var screens = new ScreenWatch();
        // Runs for the given seconds or until the condition holds. Running out of time is silent,
        // so a caller that depends on the condition has to assert it afterwards.
        void Run(float seconds, Func<bool>? until = null)
        {
            for (int i = 0; i < seconds * 60 && until?.Invoke() != true; i++)
            {
                player.Feed();
                w.Frame(Frame);
                screens.Observe(w);
            }
        }
        // Waits until the hero has an arrow on the bow, so the fall comes in a match that is
        // really under way.
        Run(10f, () => Manager.instance?.player is { bow.currentArrow: not null });
        var first = Manager.instance!.player!;
        // One point more than the health left, so a single hit is fatal.
        first.GetHit(first.curHp + 1f, false, null, null, default, 0f);

        Run(4f, () => UIManager.instance!.revivePanel!.activeInHierarchy);
        Assert.True(UIManager.instance!.revivePanel!.activeInHierarchy);
        float offered = w.Time.time;
        Run(12f, () => !UIManager.instance.revivePanel.activeInHierarchy);
        // Gives the player a moment to count a loss after the panel closes; the timing check below
        // takes the same 0.1 seconds off again.
        Run(0.1f);

        Assert.False(UIManager.instance.revivePanel.activeInHierarchy);
        var hero = Manager.instance!.player;
        // Reviving puts a new hero in the field, so a hero that is still the first one does not
        // pass as revived.
        Assert.Equal(revived, hero != null && hero != first && !hero.isDie);
        Assert.Equal(revived ? 1 : 0, w.Prefs.GetInt(GamePlayVariable.countWatchAds));
        Assert.Equal(revived ? 0 : 1, player.losses);
        // Declining comes once the choice shows, before the countdown would have ended it.
        if (!revived) Assert.InRange(w.Time.time - offered - 0.1f, ReviveController.DeclineShownAfter, 4.9f);
        screens.AssertPlayedLikeAPerson();
    }

    /// <summary>What a person would never do: pause, sit under a card, or close a video before its reward.</summary>
    private sealed class ScreenWatch
    {
        private int cardFrames, longestCard;
        private bool videoWasFinished, videoWasShowing;
        private int videosClosedEarly, videosWatched;
        private bool paused;

        public void Observe(World w)
        {
            paused |= Manager.instance is { isPause: true };
            // Without the overlay network there are no cards or videos to follow, and only the
            // pause is watched.
            if (w.Services.Get<IAdNetwork>() is not OverlayAdNetwork ads) return;
            // Counts frames in a row with an advertisement other than a rewarded video, and falls
            // back to 0 as soon as it is gone.
            cardFrames = ads.IsShowing && !ads.IsShowingRewardedVideo ? cardFrames + 1 : 0;
            longestCard = Math.Max(longestCard, cardFrames);
            // The video was up last frame and is gone now. Whether it had finished is taken from
            // that last frame, so the two flags below must be updated after this check.
            if (videoWasShowing && !ads.IsShowingRewardedVideo)
            {
                if (videoWasFinished) videosWatched++;
                else videosClosedEarly++;
            }
            videoWasShowing = ads.IsShowingRewardedVideo;
            videoWasFinished = ads.IsVideoFinished;
        }

        public void AssertPlayedLikeAPerson()
        {
            Assert.False(paused, "the player paused a match");
            // 90 frames are one and a half seconds at this frame rate.
            Assert.True(longestCard < 90, $"a card stayed up for {longestCard} frames");
            Assert.Equal(0, videosClosedEarly);
        }
    }
}
