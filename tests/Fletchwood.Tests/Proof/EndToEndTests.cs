using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;
using Fletchwood.Replays;
using Fletchwood.Tests.Match;
using Fletchwood.UI;
using Xunit.Abstractions;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// A fresh install played by the built-in player from the first screen (its guided first match, then the campaign
/// with its climbs) far into the campaign, with the store checked after every finished match against the rules of
/// the game: what a win, a loss, a kill, a gift and an item use each write. Duels, by the built-in player on both
/// sides or by random hands, score by the rules and leave the campaign's store as it was.
/// </summary>
public sealed class EndToEndTests(ITestOutputHelper output)
{
    /// <summary>The store's values that one match's end changes, read once its coins have landed.</summary>
    private sealed record Store(int level, int gold, int diamond, int score, int best, int pierce, int heal, int shield, int buffArrow,
        int played, int passed, int fullHealthWins, int kills, int headshots, int healsUsed, int shieldsUsed, int piercesUsed,
        int healsToday, int shieldsToday, int window, int endLv, int tutorial, int[] missions, int[] achievements, int[] skins)
    {
        public static Store Of(RecordingPreferences p) => new(p.GetInt("Level"), p.GetInt("Gold"), p.GetInt("Diamond"),
            p.GetInt("CurScore"), p.GetInt("BestScore"), p.GetInt("Pierce"), p.GetInt("Heal"), p.GetInt("Shield"), p.GetInt("BuffArrow"),
            p.GetInt("PlayGameNTime"), p.GetInt("CountPassLevel"), p.GetInt("WinAbsoluteNTime"), p.GetInt("KillEnemy"), p.GetInt("HeadShot"),
            p.GetInt("UseHealItem"), p.GetInt("UseShieldItem"), p.GetInt("UsePierceItem"), p.GetInt("UseNHeal"), p.GetInt("UseNShield"),
            p.GetInt("IndexBlackList"), p.GetInt("EndLv"), p.GetInt("IsPlayTutorial"),
            p.GetIntArray("DailyMission"), p.GetIntArray("Achievement"), p.GetIntArray("SkinUnlocked"));
    }

    /// <summary>The level gifts of a win, by the level it leads to: three pierce, heal or shield items.</summary>
    private static (int pierce, int heal, int shield) Gift(int newLevel) => newLevel switch
    {
        2 => (3, 0, 0),
        4 => (0, 3, 0),
        7 => (0, 0, 3),
        _ => (0, 0, 0),
    };

    [Fact]
    public void A_fresh_install_plays_to_level_twenty_and_every_match_end_is_stored_by_the_rules()
    {
        int goal = LongForm.Pick(20, 40);
        var prefs = new RecordingPreferences();
        using var game = new GameScene(seed: 23, prefs: prefs);
        var w = game.world;
        // Videos, missions and the shop pay and take gold of their own; they are proven elsewhere, so this
        // player takes none of them and every change of the balances comes from the match.
        var player = new AutoPlayer(w, AutoPlayer.DefaultSkill, seed: 23, spending: false)
            { endScreenAdChance = 0f, freeGoldChance = 0f, takesMissions = false, dailyBonusAdChance = 0f, takesFreeSpin = false };
        var coins = new CoinCounter();
        var creepsKilled = new HashSet<CreepController>();
        var creeps = new List<CreepController>();

        Store? before = null;
        int matches = 0, wins = 0, coinsBefore = 0, killsBefore = 0, frames = 0;
        bool bossFell = false, pending = false, tutorialSeen = false, climbedThisMatch = false;
        var climbsWon = new SortedSet<int>();
        var last = StateGame.StartGame;
        int limit = goal * 60 * 60 * 4;
        while (frames++ < limit && (before?.level ?? 1) < goal)
        {
            player.Feed();
            w.Frame(GameScene.Frame);
            coins.Observe(w);
            creeps.Clear();
            w.FindAll(creeps);
            foreach (var creep in creeps) if (creep.isDie) creepsKilled.Add(creep);
            var gc = GameController.instance;
            if (gc == null) continue;
            if (gc.stateGame == StateGame.RunningGame) before ??= Store.Of(prefs);
            if (before == null) continue;
            bossFell |= ScriptedMatchTests.Enemies().Any(e => e is BossController { isDie: true });
            climbedThisMatch |= Manager.instance is { isClimbing: true };
            if (gc.stateGame == StateGame.EndGame && last != StateGame.EndGame) pending = true;
            last = gc.stateGame;
            // A win's gold reaches the store once its screen has flown the coins in; a cleared black-list window is
            // claimed, and its prize lands, before the level's gift.
            if (!pending || coins.live > 0 || UIManager.instance is { endWinPanel.activeInHierarchy: true, backBtnWinGame.activeSelf: false }) continue;
            if (UIManager.instance is { blackListPanel.activeInHierarchy: true } or { completeBlackListPanel.activeInHierarchy: true }
                or { getGoldBonusPanel.activeInHierarchy: true } or { getDiamondBonusPanel.activeInHierarchy: true }) continue;
            if (DailyBonusManager.instance is { dailyBonusPanel.activeInHierarchy: true }) continue;

            pending = false;
            matches++;
            var now = Store.Of(prefs);
            int L = before.level, k = creepsKilled.Count - killsBefore, c = coins.spawned - coinsBefore;
            string where = $"match {matches} at level {L} ({(bossFell ? "won" : "lost")}, {k} creeps, {c} coins)";
            // A fresh install's first match is the guided one, and only the first: it has rules of its own, and
            // every match after it is checked by the rules of any match.
            bool guided = before.tutorial == 0 && now.tutorial == 1;
            Assert.True(guided == (matches == 1), $"{where}: the tutorial mark went {before.tutorial} -> {now.tutorial}");
            if (guided)
            {
                tutorialSeen = true;
                Sane.Check(w, where + ", the guided match");
            }
            else Check(before, now, L, bossFell, k, c, matches, where);
            if (climbedThisMatch)
            {
                Assert.True(Manager.IsClimbLevel(L, Manager.instance!.climbEveryLevels), $"{where}: a climb on a level that has none");
                if (bossFell) climbsWon.Add(L);
            }
            climbedThisMatch = false;
            if (bossFell) wins++;
            before = now;
            coinsBefore = coins.spawned;
            killsBefore = creepsKilled.Count;
            bossFell = false;
        }

        Assert.True(before?.level == goal, $"stopped at level {before?.level} after {matches} matches; {Stuck.Describe(w)}");
        Assert.True(wins >= goal - 1, $"{wins} wins");
        Assert.True(tutorialSeen, "the first match was not the guided one");
        // Every few won levels (five) the next one opens with the hero's climb, and is then played through.
        var climbLevels = Enumerable.Range(2, goal - 2).Where(l => Manager.IsClimbLevel(l, Manager.instance!.climbEveryLevels)).ToList();
        Assert.True(climbLevels.All(climbsWon.Contains), $"climbs won on levels [{string.Join(",", climbsWon)}]; expected [{string.Join(",", climbLevels)}]");
        Sane.Check(w, "at the end");
        output.WriteLine(LongForm.Figures(
            $"level {goal} in {matches} matches ({wins} won), {frames} frames, {creepsKilled.Count} creeps, {coins.spawned} coins, gold {before!.gold}, best score {before.best}, the guided match first, climbs won on levels {string.Join(", ", climbsWon)}"));
    }

    public static TheoryData<string> DuelHands() => new("the built-in player on both sides", "random hands");

    [Theory]
    [MemberData(nameof(DuelHands))]
    public void Duels_from_a_fresh_install_score_by_the_rules_and_leave_the_campaign_store_as_it_was(string hands)
    {
        int duels = LongForm.Pick(2, 10);
        var prefs = new RecordingPreferences();
        string replays = Path.Combine(Path.GetTempPath(), "fw-duel-replays-" + Guid.NewGuid().ToString("N"));
        using var game = new GameScene(seed: 31, prefs: prefs, before: w =>
        {
            GameScene.TodaysBonusTaken(w);
            MatchRecorder.Install(w, replays, 31);
        });
        var w = game.world;
        var ui = game.ui;
        bool builtIn = hands == "the built-in player on both sides";
        // It goes from the menu to a duel and back by itself; videos, gifts and the spin are left alone, as they pay.
        var player = builtIn
            ? new AutoPlayer(w, AutoPlayer.DefaultSkill, seed: 31, spending: false, duelSides: DuelSide.Both)
                { endScreenAdChance = 0f, freeGoldChance = 0f, takesMissions = false, dailyBonusAdChance = 0f, takesFreeSpin = false }
            : null;
        var random = builtIn ? null : new RandomHands(w, new Random(31));
        var tally = new DuelTally();
        // A duel is two people on one machine: it plays for nobody's campaign, so it earns and costs nothing
        // and counts no match; the store's progress is as it was.
        var before = Snapshot(prefs);
        int written = prefs.writes.Count, checkedDuels = 0, frames = 0;
        try
        {
            while (checkedDuels < duels)
            {
                Assert.True(frames++ < duels * 60 * 60 * 4, $"{tally.Ended.Count} of {duels} duels ended; {Stuck.Describe(w)}");
                bool onMenu = ui.mainPanel!.activeInHierarchy && game.gc.stateGame != StateGame.RunningGame;
                if (onMenu && tally.Ended.Count > checkedDuels)
                {
                    var after = Snapshot(prefs);
                    var changed = before.Keys.Union(after.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).ToList();
                    Assert.True(changed.Count == 0, $"duel {tally.Ended.Count} changed {string.Join(", ", changed.Select(k => $"{k} {before.GetValueOrDefault(k)} -> {after.GetValueOrDefault(k)}"))}"
                        + $" (written: {string.Join(", ", prefs.writes.Skip(written).Distinct())})");
                    Assert.Equal(ModeGame.TwoPlayer, game.gc.modeGame);
                    checkedDuels = tally.Ended.Count;
                    if (checkedDuels == duels) break;
                }
                if (random != null && onMenu) game.Click(ui.mainPanel!, "TwoPlayerButton");
                else if (random != null && ui.end2PlayerPanel!.activeInHierarchy && game.gc.stateGame == StateGame.EndGame)
                {
                    random.LetGo();
                    game.ClickWhenShown(ui.end2PlayerPanel!, "BackButton");
                }
                player?.Feed();
                random?.Feed();
                w.Frame(GameScene.Frame);
                tally.Observe(w);
            }
            // A replay is saved as the frame after its end screen's begins.
            game.Frames(2);
            tally.AssertSummaries(game.log);
            if (builtIn) Assert.True(tally.kills > 0, "the built-in player brought nobody down");
            Sane.Check(w, "after the duels");
        }
        finally
        {
            try { Directory.Delete(replays, recursive: true); } catch (IOException) { }
        }
        output.WriteLine(LongForm.Figures(
            $"{hands}: {duels} duels ({string.Join(" ", tally.Ended.Select(e => $"{e.left}:{e.right}"))}), {tally.kills} archers down, {tally.headshots} by headshots, {frames} frames, the campaign store unchanged"));
    }

    /// <summary>Every progress key of the store with its value as text; the online gift's clock runs on in any screen.</summary>
    private static Dictionary<string, string> Snapshot(RecordingPreferences prefs)
    {
        string[] keys =
        [
            "Level", "Gold", "Diamond", "CurScore", "BestScore", "Heal", "Shield", "Pierce", "BuffArrow", "AmountTicketSpin",
            "SkinUnlocked", "CurSkin", "PlayGameNTime", "CountPassLevel", "WinAbsoluteNTime", "KillEnemy", "HeadShot",
            "UseHealItem", "UseShieldItem", "UsePierceItem", "UseBuffArrowItem", "UseNHeal", "UseNShield", "UseNPierce", "UseNBuffArrow",
            "IndexBlackList", "StartLv", "EndLv", "SkinBoss", "DailyMission", "Achievement", "Day", "WatchAds", "AmountWatchAds", "IsPlayTutorial",
        ];
        return keys.Where(prefs.HasKey).ToDictionary(k => k, k => prefs.Inner is var p && p.GetIntArray(k) is { Length: > 0 } a
            ? "[" + string.Join(",", a) + "]" : p.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Check(Store b, Store n, int L, bool won, int kills, int coins, int match, string where)
    {
        var e = new List<string>();
        void Expect(bool rule, string what) { if (!rule) e.Add(what); }

        bool windowDone = won && n.level > b.endLv;
        var prize = windowDone ? BlackListPrize() : ("", 0);
        Expect(n.level == L + (won ? 1 : 0), $"level {n.level}");
        // The gold: two a coin, 300 + 30 × L for a win, day 1 of the calendar after the first match, a cleared window's prize.
        int bonus = (won ? 300 + 30 * L : 0) + (match == 1 ? FirstDayGold() : 0) + (prize.Item1 == "gold" ? prize.Item2 : 0);
        Expect(n.gold == b.gold + 2 * coins + bonus, $"gold {n.gold}, expected {b.gold} + 2 × {coins} + {bonus}");
        // A creep drops one or two coins, the boss two to nine.
        Expect(coins >= kills + (won ? 2 : 0) && coins <= 2 * kills + (won ? 9 : 0), $"{coins} coins for {kills} creeps");
        Expect(n.diamond == b.diamond + (prize.Item1 == "diamond" ? prize.Item2 : 0), $"diamonds {n.diamond} after {b.diamond}");
        if (won)
        {
            // L a creep, 2L for a headshot; 5L for the boss, 10L for a headshot: whole multiples of L in those bounds.
            int gained = n.score - b.score;
            Expect(gained % L == 0 && gained >= L * (kills + 5) && gained <= L * (2 * kills + 10), $"score gained {gained} for {kills} creeps at level {L}");
        }
        else Expect(n.score == 0, $"score {n.score} kept after a loss");
        // The best follows the score up; a loss's score of 0 leaves it.
        Expect(n.best >= b.best && n.best >= n.score && (!won || n.best == Math.Max(b.best, n.score)), $"best {n.best} after {b.best} with score {n.score}");
        var gift = won ? Gift(L + 1) : (0, 0, 0);
        var used = (n.piercesUsed - b.piercesUsed, n.healsUsed - b.healsUsed, n.shieldsUsed - b.shieldsUsed);
        Expect((n.pierce, n.heal, n.shield) == (b.pierce + gift.Item1 - used.Item1, b.heal + gift.Item2 - used.Item2, b.shield + gift.Item3 - used.Item3),
            $"items {(n.pierce, n.heal, n.shield)} after {(b.pierce, b.heal, b.shield)}, gift {gift}, used {used}");
        Expect(n.buffArrow <= b.buffArrow, $"arrow rains {n.buffArrow} after {b.buffArrow} with no gift");
        // Today's use counters rise with the lifetime ones.
        Expect(n.healsToday - b.healsToday == used.Item2 && n.shieldsToday - b.shieldsToday == used.Item3, "today's item counters");
        Expect(n.played == b.played + 2, $"PlayGameNTime {n.played} after {b.played}");
        Expect(n.passed == b.passed + (won ? 1 : 0), $"CountPassLevel {n.passed} after {b.passed}");
        Expect(n.fullHealthWins - b.fullHealthWins is var f && (won ? f is 0 or 1 : f == 0), $"WinAbsoluteNTime {n.fullHealthWins} after {b.fullHealthWins}");
        Expect(n.kills == b.kills + kills, $"KillEnemy {n.kills} after {b.kills} with {kills} creeps killed");
        Expect(n.headshots >= b.headshots, "HeadShot fell");
        Expect(n.window == b.window + (windowDone ? 1 : 0), $"IndexBlackList {n.window} after {b.window}");
        // Missions only move on within a day (unclaimed, claimable, claimed); nothing claims an achievement here.
        Expect(n.missions.Length == DailyMissionManager.Slots && (b.missions.Length != n.missions.Length || n.missions.Zip(b.missions).All(m => m.First >= m.Second)),
            $"missions [{string.Join(",", n.missions)}] after [{string.Join(",", b.missions)}]");
        Expect(n.achievements.SequenceEqual(b.achievements), $"achievements [{string.Join(",", n.achievements)}] changed unclaimed");
        Expect(n.skins.Length > 0 && n.skins[0] == 0 && n.skins.Take(b.skins.Length).SequenceEqual(b.skins), $"skins [{string.Join(",", n.skins)}]");
        Assert.True(e.Count == 0, $"{where}: {string.Join("; ", e)}");
    }

    private static (string, int) BlackListPrize()
    {
        var reward = RewardBlackList.instance!;
        var prize = reward.prizes[reward.giftRewarded];
        return (prize.reward, prize.amount);
    }

    private static int FirstDayGold()
    {
        var day = DailyBonusManager.instance!.rewards[0];
        return day.kind == DailyRewardKind.Gold ? day.amount : 0;
    }
}
