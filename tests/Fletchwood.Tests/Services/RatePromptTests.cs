/*
 * Follows the rating prompt from its trigger to its result. The first tests open it directly,
 * click through its pages with the real buttons, and compare gold, stored preferences and opened
 * links. The later ones set the count of finished matches, call OnWinGame and check whether the
 * prompt appears and what it waits for. Links go to a recording opener, so nothing leaves the
 * test, and RateManager.instance always refers to the scene the current test has built.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Services;
using Fletchwood.Services;
using Fletchwood.Tests.UI;

namespace Fletchwood.Tests.Services;

public sealed class RatePromptTests
{
    private const string Store = "https://store.example.org/app/fletchwood";
    private const string Mail = "team@example.org";

    /// <summary>
    /// The services are set in the callback given to the scene's constructor, ahead of the test's
    /// own steps. Without settings of its own, a test gets both addresses filled in.
    /// </summary>
    private static GameScene Game(RecordingLinks links, GameSettings? settings = null, int? startLevel = null) =>
        new(startLevel: startLevel, before: w =>
        {
            w.Services.Set(settings ?? new GameSettings { storePageUrl = Store, feedbackMail = Mail });
            w.Services.Set<ILinkOpener>(links);
            GameScene.TodaysBonusTaken(w);
        });

    /// <summary>
    /// Goes through the static instance, so it is valid only while a scene is alive.
    /// </summary>
    private static GameObject Prompt => RateManager.instance!.ratePanel!;

    /// <summary>
    /// Only rating pays, and it pays the same 100 gold on either face. Later stores 1 just as
    /// rating and feedback do, while back stores nothing and leaves the question open. The encoded
    /// subject reads "Feedback [Fletchwood]".
    /// </summary>
    [Theory]
    [InlineData("rate now", 0, 100, 1, Store)]
    [InlineData("rate now", 1, 100, 1, Store)]
    [InlineData("feedback", 0, 0, 1, "mailto:team@example.org?subject=Feedback%20%5BFletchwood%5D")]
    [InlineData("later", 1, 0, 1, null)]
    [InlineData("back", 1, 0, 0, null)]
    public void Each_answer_pays_stores_and_opens_what_it_should_whichever_face_was_shown(string answer, int coThuong, int gold, int isRate,
        string? opened)
    {
        var links = new RecordingLinks();
        using var game = Game(links);
        // Set before the prompt opens, because this value decides whether the bonus or the plain
        // face is shown.
        game.gc.SetParameterCoThuong(coThuong);
        int before = game.gc.gold;
        game.ui.OnShowRatePrompt();

        var rate = RateManager.instance!;
        Assert.True(Prompt.activeInHierarchy);
        Assert.Equal((coThuong == 1, coThuong != 1), (rate.bonus!.activeSelf, rate.noBonus!.activeSelf));
        // The prompt starts on its first page. The rating and feedback pages appear only after the
        // matching button there, which is why each answer below clicks twice, except back.
        Assert.Equal((true, false, false), (rate.PopupRate!.activeSelf, rate.RatingObj!.activeSelf, rate.FeedbackObj!.activeSelf));
        Assert.False(rate.storePageMissing!.activeSelf);
        switch (answer)
        {
            case "rate now":
                game.Click(Prompt, "LoveItButton");
                game.Click(rate.RatingObj, "RateNowButton");
                break;
            case "feedback":
                game.Click(Prompt, "DontLoveButton");
                game.Click(rate.FeedbackObj, "FeedbackButton");
                break;
            case "later":
                game.Click(Prompt, "LoveItButton");
                game.Click(rate.RatingObj, "LaterButton");
                break;
            case "back":
                game.Click(Prompt, "BackButton");
                break;
        }
        game.Run(1.5f);

        Assert.False(Prompt.activeSelf);
        Assert.Equal(before + gold, game.gc.gold);
        // Checked in the preferences as well as in memory, since gold that was added but not
        // stored would be lost on the next start.
        Assert.Equal(before + gold, game.Pref(GamePlayVariable.gold));
        Assert.Equal(isRate, game.Pref(GamePlayVariable.isRate));
        Assert.Equal(opened == null ? [] : [opened], links.opened);
        if (answer == "rate now") Assert.Contains(game.log.Lines, l => l == "=====Rate Success=====");
    }

    [Fact]
    public void Without_addresses_the_pages_say_they_are_not_set_and_rate_now_still_pays_but_opens_nothing()
    {
        var links = new RecordingLinks();
        // Plain default settings carry neither address.
        using var game = Game(links, new GameSettings());
        int before = game.gc.gold;
        game.ui.OnShowRatePrompt();
        var rate = RateManager.instance!;
        Assert.True(rate.storePageMissing!.activeSelf);
        Assert.True(rate.feedbackMailMissing!.activeSelf);

        game.Click(Prompt, "LoveItButton");
        game.Click(rate.RatingObj!, "RateNowButton");
        game.Run(1.5f);
        // The reward does not depend on a store page having been opened.
        Assert.Equal(before + RateManager.RateGold, game.gc.gold);
        Assert.Empty(links.opened);
        Assert.Contains(game.log.Lines, l => l.StartsWith("WARN") && l.Contains("storePageUrl"));
    }

    /// <summary>
    /// OnWinGame counts the current match itself, so 4 before means 5 after and the prompt shows. 3
    /// gives 4 and 5 gives 6, and neither shows it: the count must be exactly five.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 0, true)]  // this win is the fifth finished match
    [InlineData(4, 1, false)] // already answered for good
    [InlineData(5, 0, false)]
    [InlineData(6, 0, false)]
    public void The_prompt_comes_only_with_the_fifth_finished_match_of_a_run(int playedBefore, int isRate, bool shown)
    {
        using var game = Game(new RecordingLinks(), startLevel: 8); // a level whose win brings no item gift
        // Written after the scene is built, so the stored answer has to be read at the moment of
        // the win.
        game.world.Prefs.SetInt(GamePlayVariable.isRate, isRate);
        game.manager.Pause();
        game.gc.countPlay = playedBefore;
        game.manager.OnWinGame();
        Assert.Equal(shown, Prompt.activeSelf);
    }

    [Fact]
    public void At_the_fifth_match_a_level_gift_notice_comes_first_and_closing_it_raises_the_prompt()
    {
        using var game = Game(new RecordingLinks(), startLevel: 1); // winning level 1 gives the pierce gift of level 2
        game.manager.Pause();
        game.gc.countPlay = 4;
        game.manager.OnWinGame();
        Assert.True(game.ui.notiPanel!.activeSelf);
        // The notice and the prompt are both due after this win; the prompt must wait, or the two
        // would cover each other.
        Assert.False(Prompt.activeSelf);
        game.CloseNotice();
        Assert.True(Prompt.activeInHierarchy);
    }

    [Fact]
    public void Esc_over_the_prompt_on_the_win_screen_closes_only_the_prompt_without_an_answer()
    {
        using var game = Game(new RecordingLinks(), startLevel: 8);
        game.manager.Pause();
        game.gc.countPlay = 4;
        game.manager.OnWinGame();
        game.Run(0.5f);
        game.Key(Key.Escape);
        Assert.False(Prompt.activeSelf);
        Assert.True(game.ui.endWinPanel!.activeSelf);
        // Escape counts as no answer, like the back button, so the prompt may come again.
        Assert.Equal(0, game.Pref(GamePlayVariable.isRate));
    }
}
