/*
 * Checks the offer to revive a fallen hero, from the moment it opens to either a lost match or a
 * new hero. Offer starts the match, kills the hero and waits for the panel; the tests then let the
 * countdown run, decline, or press for a video whose loading, reward and closing they trigger
 * through rig.ads. Losses and AssertLostOnce read the outcome, so a loss that is missing or
 * counted twice fails. Video loading has to be finished before the revive button is pressed, or
 * the press takes the path without a video.
 */
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Persistence;
using Fletchwood.Tests.Match;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class ReviveTests
{
    /// <summary>A match whose hero has just fallen for the first time: the offer is open.</summary>
    private static (ReviveController revive, PlayerController fallen) Offer(HudRig rig)
    {
        rig.StartMatch();
        // Taken before the kill, since manager.player refers to another object once a revive
        // succeeds.
        var fallen = rig.manager.player!;
        LiveArena.Kill(fallen);
        rig.game.RunUntil(() => rig.ui.revivePanel!.activeSelf, 4f, "the revive offer");
        return (ReviveController.instance!, fallen);
    }

    private static bool DeclineShown(ReviveController r) => r.noThankBtn!.activeSelf;

    private static List<PlayerController> Heroes(HudRig rig) => rig.game.Living<PlayerController>();

    /// <summary>Every loss adds one to the matches played; nothing else in a revive does.</summary>
    // The director and the end screen each count a finished match.
    private static int Losses(HudRig rig) => rig.Pref(GamePlayVariable.playGameNTime) / 2;

    /// <summary>Right after the loss: the arena is empty and the hero stays down.</summary>
    private static void AssertLostOnce(HudRig rig)
    {
        Assert.Equal(1, Losses(rig));
        Assert.Equal(StateGame.EndGame, rig.gc.stateGame);
        Assert.False(rig.ui.revivePanel!.activeSelf);
        Assert.Empty(rig.game.Living<StickManController>());
    }

    [Fact]
    public void The_countdown_shows_the_time_left_and_the_decline_from_three_seconds()
    {
        using var rig = new HudRig();
        var (revive, _) = Offer(rig);
        // The length comes from the layout, so the checks below are written relative to t and not
        // to a fixed number of seconds.
        float t = revive.timeCountDown;
        Assert.Equal(rig.layout.revive.timeCountDown, t);
        Assert.False(DeclineShown(revive));
        Assert.Equal(0f, revive.curTime);
        Assert.Equal(1f, revive.progress!.fillAmount);
        Assert.Equal(((int)MathF.Ceiling(t)).ToString(), revive.time!.text);

        // The times have to rise, as time can't be run backwards; with t - 0.6 after 3.05 this
        // needs a countdown longer than 3.65 s. 2.9 and 3.05 sit on either side of the moment the
        // decline appears.
        foreach (float at in new[] { 0.5f, 2.9f, 3.05f, t - 0.6f, t - 0.05f })
        {
            // Runs the difference from the live curTime, so rounding to whole frames doesn't add
            // up from one step to the next.
            rig.Run(at - revive.curTime);
            float left = t - revive.curTime;
            Assert.Equal(revive.curTime >= 3f, DeclineShown(revive));
            Assert.Equal(left / t, revive.progress.fillAmount, 4);
            // The label rounds up, so it still reads 1 with 0.05 s left. With a t of 5, at 2.9 s
            // there are 2.1 s left: the bar stands at 0.42 and the label at 3.
            Assert.Equal(((int)MathF.Ceiling(left)).ToString(), revive.time.text);
            Assert.Equal(0, Losses(rig));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Running_out_or_declining_loses_the_match_once(bool decline)
    {
        using var rig = new HudRig();
        var (revive, _) = Offer(rig);

        if (decline)
        {
            // The decline button appears at three seconds and can't be clicked before then.
            rig.Run(3.1f);
            rig.Click(rig.ui.revivePanel!, "NoThanks");
        }
        else
        {
            // Stops 0.05 s short of the end, where no loss may be counted yet; the next 0.1 s
            // carries the countdown past it.
            rig.Run(revive.timeCountDown - 0.05f);
            Assert.Equal(0, Losses(rig));
            rig.Run(0.1f);
        }

        AssertLostOnce(rig);
        // The lose screen stays; replaying starts the level again with a fresh hero and no second loss.
        rig.Run(3f);
        Assert.True(rig.ui.endLosePanel!.activeSelf);
        rig.game.ReplayAfterLoss();
        Assert.Equal(1, Losses(rig));
        Assert.Equal(StateGame.RunningGame, rig.gc.stateGame);
        // A hero from a replay has no shield, unlike one brought back by a video.
        Assert.False(Assert.Single(Heroes(rig)).isShield);
    }

    [Fact]
    public void A_video_closed_early_lets_the_countdown_go_on_where_it_stopped()
    {
        using var rig = new HudRig();
        rig.ads.video.FinishLoad();
        var (revive, _) = Offer(rig);
        rig.Run(1f);

        rig.Click(rig.ui.revivePanel!, "ReviveButton");
        Assert.Equal(1, rig.ads.video.shows);
        float stoppedAt = revive.curTime;
        // Waits longer than the whole countdown while the video is open. A curTime that hasn't
        // moved shows that the countdown is halted and not just slow.
        rig.Run(revive.timeCountDown + 1f);
        Assert.Equal(stoppedAt, revive.curTime);
        Assert.Equal(0, Losses(rig));

        rig.ads.video.Close();
        // Goes to 0.1 s before the remaining time is used up, then 0.1 s beyond it. A countdown
        // that restarted from zero would not have lost the match by then.
        rig.Run(revive.timeCountDown - stoppedAt - 0.1f);
        Assert.Equal(0, Losses(rig));
        Assert.Empty(Heroes(rig));
        rig.Run(0.2f);
        AssertLostOnce(rig);
    }

    [Fact]
    public void Pressing_revive_with_no_video_loaded_halts_the_countdown_and_offers_the_decline_at_once()
    {
        using var rig = new HudRig();
        // No video was loaded for this rig, so the press below has nothing to show.
        var (revive, _) = Offer(rig);
        rig.Run(1f);

        rig.Click(rig.ui.revivePanel!, "ReviveButton");
        // Just one second has passed, so the decline is shown because of the press and not because
        // of the three-second rule.
        Assert.True(DeclineShown(revive));
        rig.Run(revive.timeCountDown + 1f);
        Assert.Equal(0, Losses(rig));
        rig.Click(rig.ui.revivePanel!, "NoThanks");
        AssertLostOnce(rig);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_watched_video_revives_the_hero_half_a_second_later(int watchedBefore, bool unlocksSkin)
    {
        using var rig = new HudRig();
        // The watched video raises this count by one, and the skin unlocks when it reaches exactly
        // 5: 3 becomes 4 and unlocks nothing, 4 becomes 5 and unlocks, 5 becomes 6 and does not.
        rig.world.Prefs.SetInt(GamePlayVariable.amountWatchAds, watchedBefore);
        rig.world.Prefs.SetInt(GamePlayVariable.countWatchAds, 1);
        rig.ads.video.FinishLoad();
        var (revive, fallen) = Offer(rig);
        rig.Run(2f);

        rig.Click(rig.ui.revivePanel!, "ReviveButton");
        rig.ads.video.Reward();
        rig.ads.video.Close();
        // The revive comes half a second after the video closes. At 0.45 s there must be no hero
        // and no counted video; at 0.55 s both must be there.
        rig.Run(0.45f);
        Assert.Empty(Heroes(rig));
        Assert.Equal(watchedBefore, rig.Pref(GamePlayVariable.amountWatchAds));
        Assert.True(rig.ui.revivePanel!.activeSelf);

        rig.Run(0.1f);
        var hero = Assert.Single(Heroes(rig));
        Assert.NotSame(fallen, hero);
        Assert.Same(hero, rig.manager.player);
        Assert.True(hero.isShield);
        Assert.Equal(2, rig.Pref(GamePlayVariable.countWatchAds));
        Assert.Equal(watchedBefore + 1, rig.Pref(GamePlayVariable.amountWatchAds));
        // The unlock has to agree in three places: the list in memory, the saved list, and the
        // flag for this match.
        Assert.Equal(unlocksSkin, rig.gc.skinUnLock.Contains(GameController.AdsSkin));
        Assert.Equal(unlocksSkin, rig.world.Prefs.GetIntArray(GamePlayVariable.skinUnlocked).Contains(GameController.AdsSkin));
        Assert.Equal(unlocksSkin, rig.manager.isSkinAdsUnlockedThisMatch);
        Assert.False(rig.ui.revivePanel.activeSelf);

        // The revived match goes on: no loss comes after the countdown would have run out.
        rig.Run(revive.timeCountDown);
        Assert.Equal(0, Losses(rig));
        Assert.Equal(StateGame.RunningGame, rig.gc.stateGame);
        Assert.Same(hero, Assert.Single(Heroes(rig)));
    }
}
