/*
 * Plays the win and lose screens from opening to exit: the counted results, the flying coins and
 * the gold they credit, the advertisement reward, the sounds and the ways back to the menu or into
 * a match. A test starts a match through HudRig, ends it by calling the manager directly, then
 * steps frames until a control or notice appears. WinNow shortens the way to a win, and Watch
 * records the texts a label passes through. A win can raise a notice over the screen, which has to
 * be closed before the controls beneath it are used.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.UI;
using Fletchwood.Tests.Match;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class EndScreenTests
{
    /// <summary>A label's values frame by frame, one entry per change, while <paramref name="until"/> is false.</summary>
    private static List<string> Watch(HudRig rig, UILabel label, Func<bool> until, float maxSeconds = 10f)
    {
        var shown = new List<string>();
        string last = label.text;
        // The condition is tested before each frame, so one that already holds runs none. Running
        // out of time is not reported: the caller gets what was seen so far, and its comparison
        // has to catch the shortfall.
        for (int f = 0; f < maxSeconds * 60 && !until(); f++)
        {
            rig.world.Frame(HudRig.Frame);
            if (label.text == last) continue;
            last = label.text;
            shown.Add(last);
        }
        return shown;
    }

    private static void WinNow(HudRig rig)
    {
        rig.StartMatch();
        // Holds the fight still, so that nothing in the arena can change the result before the win
        // is declared.
        rig.manager.Pause();
        rig.manager.OnWinGame();
    }

    [Fact]
    public void Winning_level_one_counts_330_gold_in_ten_steps_and_credits_it_only_after_the_coins_have_flown()
    {
        using var rig = new HudRig();
        WinNow(rig);
        var ui = rig.ui;
        Assert.Equal("Level 1", ui.levelTxtEndWinGameModeCampain!.text);
        // The level moves on as soon as the win is declared, while the gold is still uncredited.
        Assert.Equal((2, 0), (rig.gc.level, rig.gc.gold));
        Assert.Equal(Vector3.Zero, ui.continueWinGame!.transform.localScale);
        Assert.False(ui.backBtnWinGame!.activeSelf);

        // Stops when the last coin in the list takes off, which is after the count has ended but
        // before the gold is paid.
        var shown = Watch(rig, ui.goldTxtWinPanel!, () => ui.coinJumps[^1].JumpProgress > 0f);
        // 330 in ten steps of 33 gives eleven texts, because the opening 0 also counts as a change
        // of the label.
        Assert.Equal("0 33 66 99 132 165 198 231 264 297 330".Split(' '), shown);
        // Counted, coins on their way, nothing credited yet and no way on.
        Assert.Equal(0, rig.Pref(GamePlayVariable.gold));
        Assert.Equal(Vector3.Zero, ui.continueWinGame.transform.localScale);

        // The back control appears only once the gold is credited, so it serves as the signal that
        // the payment is done.
        rig.game.RunUntil(() => ui.backBtnWinGame.activeSelf, 3f, "the back control");
        Assert.Equal(330, rig.Pref(GamePlayVariable.gold));
        foreach (var coin in ui.coinJumps) Assert.Equal(ui.GoldCounterPoint(), coin.transform.localPosition);
        // The continue control grows in after the back control shows, and half a second covers its
        // wait and its growth.
        rig.Run(0.5f);
        Assert.Equal(Vector3.One, ui.continueWinGame.transform.localScale);
        Assert.Equal("330", ui.goldTxtMainPanel!.text);
    }

    [Fact]
    public void Home_pressed_as_soon_as_it_shows_leaves_no_half_grown_continue_for_the_next_win()
    {
        using var rig = new HudRig();
        WinNow(rig);
        var ui = rig.ui;
        // The notice lies over the win screen and must be closed before its controls can be
        // reached.
        rig.game.RunUntil(() => ui.notiPanel!.activeSelf, 5f, "the level's gift");
        rig.game.CloseNotice();
        rig.game.RunUntil(() => ui.backBtnWinGame!.activeSelf, 10f, "the back control");
        // Home at once, while the continue control is still waiting to grow.
        rig.Click(ui.endWinPanel!, "BackButton");
        Assert.True(ui.mainPanel!.activeSelf);

        WinNow(rig);
        // One second into the second win both controls should still be hidden. Growth left over
        // from the first win would show here as a scale above zero.
        rig.Run(1f);
        Assert.Equal(Vector3.Zero, ui.continueWinGame!.transform.localScale);
        Assert.Equal(Vector3.Zero, ui.watchAdsWinGame!.transform.localScale);
    }

    public enum Count { KillWin, HeadshotWin, GoldWin, KillLose, HeadshotLose }

    /// <summary>
    /// From ten upwards a result has a plus and one sound per step, the opening 0 excepted: 25
    /// climbs by 2 to +18, then jumps to +25, with ten sounds. Below ten it moves by one, bare and
    /// silent. An amount of 0 shows just the 0.
    /// </summary>
    [Theory]
    [InlineData(Count.KillWin, 25, "0 +2 +4 +6 +8 +10 +12 +14 +16 +18 +25", 10)]
    [InlineData(Count.HeadshotWin, 10, "0 +1 +2 +3 +4 +5 +6 +7 +8 +9 +10", 10)]
    [InlineData(Count.KillLose, 9, "0 1 2 3 4 5 6 7 8 9", 0)]
    [InlineData(Count.HeadshotLose, 12, "0 +1 +2 +3 +4 +5 +6 +7 +8 +9 +12", 10)]
    [InlineData(Count.KillWin, 7, "0 1 2 3 4 5 6 7", 0)]
    [InlineData(Count.KillLose, 0, "0", 0)]
    // The gold counts bare and silent.
    [InlineData(Count.GoldWin, 330, "0 33 66 99 132 165 198 231 264 297 330", 0)]
    public void Results_count_up_with_a_plus_and_a_sound_only_when_many(Count count, int amount, string steps, int sounds)
    {
        using var rig = new HudRig();
        var ui = rig.ui;
        var (label, run) = count switch
        {
            Count.KillWin => (ui.killTxtWinPanel!, (Action<int>)ui.RunKillWinTxt),
            Count.HeadshotWin => (ui.headshotTxtWinPanel!, ui.RunHeadshotWinTxt),
            Count.GoldWin => (ui.goldTxtWinPanel!, ui.RunGoldWinTxt),
            Count.KillLose => (ui.killTxtLosePanel!, ui.RunKillLoseTxt),
            _ => (ui.headshotTxtLosePanel!, (Action<int>)ui.RunHeadshotLoseTxt),
        };
        label.text = "";
        var coinSound = rig.manager.audioGold!;
        // Only the difference is compared, so sounds played before the count do not matter.
        int before = coinSound.playCount;

        run(amount);
        // Watch does not record the text it starts from, so the first one is added by hand. This
        // also requires the count to write its 0 within the call, before a frame runs.
        var shown = new List<string> { label.text };
        // The condition never holds, so the full second is watched and a late extra step or sound
        // would be noticed.
        shown.AddRange(Watch(rig, label, () => false, 1f));

        Assert.Equal(steps.Split(' '), shown);
        Assert.Equal(sounds, coinSound.playCount - before);
    }

    [Fact]
    public void The_win_screen_opens_clean_then_counts_the_matchs_results()
    {
        using var rig = new HudRig();
        var ui = rig.ui;
        rig.StartMatch();
        rig.manager.Pause();
        // The labels and the two objects below are put in the opposite of their opening state, so
        // the checks prove that the win screen resets them.
        foreach (var label in new[] { ui.killTxtWinPanel!, ui.headshotTxtWinPanel!, ui.goldTxtWinPanel! }) label.text = "stale";
        ui.goldWinGame!.SetActive(true);
        ui.watchAdsWinGame!.SetActive(false);
        // 14 and 3 lie on either side of ten, so one result ends with a plus and the other
        // without.
        rig.manager.countKill = 14;
        rig.manager.countHeadshot = 3;
        var music = SoundAndAudioManager.instance!.audioSourceBG!;
        var jingles = SoundAndAudioManager.instance.otherSource!;

        rig.manager.OnWinGame();

        Assert.Equal(("", "", ""), (ui.killTxtWinPanel!.text, ui.headshotTxtWinPanel!.text, ui.goldTxtWinPanel!.text));
        Assert.False(ui.goldWinGame.activeSelf);
        Assert.True(ui.watchAdsWinGame.activeSelf);
        // Active but scaled to nothing: the control is switched on at once and becomes visible
        // only when it grows later.
        Assert.Equal(Vector3.Zero, ui.watchAdsWinGame.transform.localScale);
        Assert.False(ui.gameplayPanel!.activeSelf);
        Assert.All(ui.coinJumps, c => Assert.False(c.gameObject.activeSelf));
        Assert.False(music.enabled);
        Assert.Equal(SoundAndAudioManager.endGameWin, jingles.lastPlayed);
        Assert.Equal("Level 2", ui.levelTxtMainPanel!.text);
        Assert.Equal("win", ui.animWinGame!.skeletonAnimation!.AnimationName);
        Assert.Equal(1, rig.Pref(GamePlayVariable.countPassLevel));

        rig.game.RunUntil(() => ui.backBtnWinGame!.activeSelf, 6f, "the gold credited");
        // The level's gift, announced once the daily bonus has been looked at.
        rig.game.CloseNotice();
        Assert.True(ui.goldWinGame.activeSelf);
        Assert.Equal(("+14", "3", "330"), (ui.killTxtWinPanel.text, ui.headshotTxtWinPanel.text, ui.goldTxtWinPanel.text));
        // Every coin lands on the gold counter where it stands on the screen.
        var counter = ui.goldMainPanel!.position;
        // Compared in world space and without depth, since the coins and the counter need only
        // coincide on the screen.
        Assert.All(ui.coinJumps, c => Assert.Equal(new Vector2(counter.X, counter.Y), new Vector2(c.transform.position.X, c.transform.position.Y)));

        // The control may still be growing at this point, so the click has to wait for it.
        rig.game.ClickWhenShown(ui.endWinPanel!, "ContinueWinGame");
        Assert.True(ui.gameplayPanel.activeSelf);
        Assert.True(ui.scoreTxtIngame!.gameObject.activeSelf);
        Assert.True(music.enabled);
        Assert.False(ui.fxWin!.activeSelf);
    }

    [Fact]
    public void The_lose_screen_opens_clean_with_its_jingle_and_counts_the_matchs_kills()
    {
        using var rig = new HudRig();
        var ui = rig.ui;
        rig.StartMatch();
        ui.killTxtLosePanel!.text = "stale";
        ui.headshotTxtLosePanel!.text = "stale";
        ui.watchAdsLoseGame!.SetActive(false);
        rig.manager.countKill = 4;
        rig.manager.countHeadshot = 11;
        var music = SoundAndAudioManager.instance!.audioSourceBG!;

        // Called apart from the manager's own call so that the cleared labels can be seen before
        // the results are counted into them.
        ui.OnLoseGame();
        Assert.Equal(("", ""), (ui.killTxtLosePanel.text, ui.headshotTxtLosePanel.text));
        rig.manager.OnLoseGame();

        Assert.True(ui.watchAdsLoseGame.activeSelf);
        Assert.False(ui.gameplayPanel!.activeSelf);
        Assert.False(music.enabled);
        Assert.Equal(SoundAndAudioManager.endGameLose, SoundAndAudioManager.instance.otherSource!.lastPlayed);
        Assert.Equal("lose", ui.animLoseGame!.skeletonAnimation!.AnimationName);
        rig.Run(1.5f);
        // 4 stays bare, while 11 reaches ten and takes the plus.
        Assert.Equal(("4", "+11"), (ui.killTxtLosePanel.text, ui.headshotTxtLosePanel.text));

        // Switched on by hand, so that the check after the click shows that leaving the screen
        // turns it off.
        ui.barrierPanel!.SetActive(true);
        rig.Click(ui.endLosePanel!, "BackButton");
        Assert.True(music.enabled);
        Assert.False(ui.barrierPanel!.activeSelf);
    }

    [Fact]
    public void Replaying_after_a_loss_plays_the_same_level_from_a_score_of_zero()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        rig.manager.Pause();
        rig.ui.RunEffectScoreInGame(40);
        // Lets the score's count finish, so that no step is still due when the match ends.
        rig.Run(0.5f);
        rig.ui.OnLoseGame();
        rig.manager.OnLoseGame();

        Assert.Equal(("40", "Level 1"), (rig.ui.scoreTxtLoseGame!.text, rig.ui.levelTxtLoseGame!.text));
        // The stored score is already cleared while the lose screen still shows the 40 that was
        // reached.
        Assert.Equal(0, rig.Pref(GamePlayVariable.curScore));
        rig.game.ReplayAfterLoss();

        // A loss does not advance the level, so the replay is on level 1 again.
        Assert.Equal((1, 0), (rig.gc.level, rig.gc.score));
        Assert.Equal("0", rig.ui.scoreTxtIngame!.text);
        Assert.False(rig.ui.endLosePanel!.activeSelf);
        Assert.True(rig.ui.gameplayPanel!.activeSelf);
    }

    [Theory]
    [InlineData(0, false)]
    // The fifth video of all time, watched here, brings the advertisement skin and its notice.
    [InlineData(4, true)]
    public void The_lose_screens_advertisement_pays_350_gold_once_and_goes(int watchedBefore, bool unlocks)
    {
        using var rig = new HudRig();
        // Four earlier videos plus this one make five, the number that unlocks the skin; from 0
        // the total is 1 and nothing unlocks.
        rig.world.Prefs.SetInt(GamePlayVariable.amountWatchAds, watchedBefore);
        rig.StartMatch();
        rig.ui.OnLoseGame();
        rig.manager.OnLoseGame();
        var ad = rig.ui.watchAdsLoseGame!;
        // No video loaded: the control waits.
        rig.Frames(2);
        // The control depends on a loaded video, so FinishLoad has to come before the click.
        Assert.False(ad.GetComponent<UIButton>()!.interactable);

        rig.ads.video.FinishLoad();
        rig.Click(rig.ui.endLosePanel!, "WatchAds");
        rig.ads.video.Reward();
        rig.ads.video.Close();
        // The reward is not checked straight after the video closes; this leaves time for the
        // payment and, in the second case, the notice.
        rig.Run(3.5f);

        Assert.Equal(350, rig.Pref(GamePlayVariable.gold));
        Assert.Equal(watchedBefore + 1, rig.Pref(GamePlayVariable.amountWatchAds));
        Assert.False(ad.activeSelf);
        Assert.Equal(unlocks, rig.gc.skinUnLock.Contains(GameController.AdsSkin));
        Assert.Equal(unlocks, rig.ui.notiPanel!.activeSelf);
        // Unlocked, not worn until the notice's equip says so.
        Assert.Equal(0, rig.gc.currentSkin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_or_Esc_on_an_end_screen_returns_to_the_menu(bool escape)
    {
        using var rig = new HudRig();
        WinNow(rig);
        var ui = rig.ui;
        rig.game.RunUntil(() => ui.backBtnWinGame!.activeSelf, 6f, "the back control");
        // The camera is moved off centre so that its return to the middle is a visible effect of
        // leaving.
        rig.cam.transform.position = new Vector3(3f, 2f, -10f);
        // The level's item gift is announced over the screen; Esc closes that first.
        Assert.True(ui.notiPanel!.activeSelf);
        // Esc acts on the topmost layer only: this press closes the notice and leaves the win
        // screen open, and a second press is needed to reach the menu.
        if (escape) rig.game.Key(Key.Escape);
        else rig.game.CloseNotice();
        Assert.False(ui.notiPanel.activeSelf);
        Assert.True(ui.endWinPanel!.activeSelf);

        if (escape) rig.game.Key(Key.Escape);
        else rig.Click(ui.endWinPanel!, "BackButton");

        Assert.True(ui.mainPanel!.activeSelf);
        Assert.False(ui.endWinPanel!.activeSelf);
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.cam.transform.position);
        // Nothing starts by itself from the menu.
        rig.Run(5f);
        Assert.Equal(StateGame.EndGame, rig.gc.stateGame);
        Assert.Empty(rig.game.Living<PlayerController>());
    }

    [Fact]
    public void Every_control_clicks_audibly_while_effects_are_on()
    {
        using var rig = new HudRig();
        var source = SoundAndAudioManager.instance!.otherSource!;
        rig.StartMatch();
        // The single sound is the click on the menu's play control, made by StartMatch.
        Assert.Equal((1, SoundAndAudioManager.clickButton), (source.playCount, source.lastPlayed));

        // Despite its name, this setting also governs the click: at 0 the pause control leaves the
        // play count at 1.
        rig.gc.music = 0;
        rig.Click(rig.ui.gameplayPanel!, "PauseButton");
        Assert.Equal(1, source.playCount);
    }

    [Fact]
    public void Equipping_the_advertisement_skin_from_its_notice_dresses_the_lose_screens_figure()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        rig.ui.OnLoseGame();
        rig.manager.OnLoseGame();
        // The same skeleton is read again after the change, so equipping must dress this one while
        // the screen stays open.
        var figure = rig.ui.animLoseGame!.skeletonAnimation!.skeleton;
        Assert.Equal(rig.gc.skins[0].idAnim, figure.SkinName);

        // Opens the notice directly, without the videos that would normally earn it.
        rig.ui.OnShowCharWatchAdsBonus();
        rig.Click(rig.ui.notiPanel!, "EquipButton");

        Assert.Equal(GameController.AdsSkin, rig.Pref(GamePlayVariable.curSkin));
        Assert.Equal(rig.gc.skins[GameController.AdsSkin].idAnim, figure.SkinName);
    }
}
