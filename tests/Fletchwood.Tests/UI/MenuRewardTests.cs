/*
 * Tests what the main menu gives away for a watched video, and the notice panel that announces
 * rewards. A HudRig supplies the game, its interface and a video the test steers by hand: load,
 * press, reward, close, in that order. WatchForFreeGold runs that sequence and returns the amount
 * shown on the pop-up, which the tests compare with the balance and the saved preferences. The
 * last test measures the main menu's controls on several window shapes.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

/// <summary>Free gold for a video, and the notice panel's faces and controls.</summary>
public class MenuRewardTests
{
    private static UIButton FreeGold(HudRig rig) => rig.game.Button(rig.ui.mainPanel!, "FreeGoldButton");

    /// <summary>Presses free gold through the pointer and watches the video to its reward; returns the amount drawn.</summary>
    private static int WatchForFreeGold(HudRig rig)
    {
        // The button cannot be pressed until a video has loaded.
        rig.ads.video.FinishLoad();
        rig.Click(rig.ui.mainPanel!, "FreeGoldButton");
        // Shows that the press reached the button and started the video once.
        Assert.Equal(1, rig.ads.video.shows);
        // The reward must come before the close; a video closed without it pays nothing, as a test
        // below checks.
        rig.ads.video.Reward();
        rig.ads.video.Close();
        // Stops just after the amount appears, while the pop-up is still open and before the gold
        // is looked for in the balance.
        rig.Run(GoldBonusEffect.TextDelay + 0.05f);
        Assert.True(rig.ui.getGoldBonusPanel!.activeSelf);
        // Parse throws if the label holds anything but a plain number, so the label's format is
        // tested too.
        return int.Parse(rig.ui.getGoldBonusPanel.GetComponent<GoldBonusEffect>()!.coinTxt!.text);
    }

    /// <summary>
    /// The skin unlocks on reaching five videos exactly: 4 watched becomes 5 and unlocks, while 0
    /// becomes 1 and 5 becomes 6 and neither announces anything.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Free_gold_pays_200_to_399_through_the_pop_up_and_the_fifth_video_announces_skin_5(int watchedBefore, bool unlocks)
    {
        using var rig = new HudRig();
        rig.world.Prefs.SetInt(GamePlayVariable.amountWatchAds, watchedBefore);
        rig.Frames(1);
        // No video has loaded yet, so the button must refuse presses.
        Assert.False(FreeGold(rig).interactable);

        int gold = WatchForFreeGold(rig);
        Assert.InRange(gold, 200, 399);
        // This counter starts from nothing in the test, so it reads 1 whatever watchedBefore was;
        // the one below carries on from the value set above.
        Assert.Equal(1, rig.Pref(GamePlayVariable.countWatchAds));
        Assert.Equal(watchedBefore + 1, rig.Pref(GamePlayVariable.amountWatchAds));
        Assert.Equal(unlocks, rig.gc.skinUnLock.Contains(GameController.AdsSkin));
        Assert.Equal(unlocks, rig.ui.notiPanel!.activeSelf);
        // Gives the pop-up time to finish. After that the balance and its saved copy must both
        // equal the amount that was shown.
        rig.Run(3f);
        Assert.Equal(gold, rig.gc.gold);
        Assert.Equal(gold, rig.Pref(GamePlayVariable.gold));
        if (!unlocks) return;

        // The pop-up ends over the notice, which then takes the equip press.
        var noti = rig.ui.Notice!;
        Assert.True(noti.character!.activeSelf && noti.characterChildWatchAds!.activeSelf && !noti.characterChildDailyBonus!.activeSelf);
        Assert.Equal("Rook", noti.characterName!.text);
        rig.Click(rig.ui.notiPanel, "EquipButton");
        Assert.False(rig.ui.notiPanel.activeSelf);
        // The skin in use and the saved one are both checked, so an equip that would be lost on
        // restart fails.
        Assert.Equal(GameController.AdsSkin, rig.gc.currentSkin);
        Assert.Equal(GameController.AdsSkin, rig.Pref(GamePlayVariable.curSkin));
    }

    [Fact]
    public void The_free_gold_draw_covers_its_whole_range_and_nothing_outside()
    {
        using var rig = new HudRig();
        // With 200 possible values equally likely, 4000 draws miss a given one about twice in a
        // billion runs, so the smallest and largest can be asserted exactly.
        var draws = Enumerable.Range(0, 4000).Select(_ => Rng.Range(UIManager.FreeGoldMin, UIManager.FreeGoldMaxExclusive)).ToList();
        Assert.Equal(200, draws.Min());
        Assert.Equal(399, draws.Max());
    }

    [Fact]
    public void A_video_closed_before_its_reward_pays_nothing()
    {
        using var rig = new HudRig();
        rig.ads.video.FinishLoad();
        rig.Click(rig.ui.mainPanel!, "FreeGoldButton");
        rig.ads.video.Close();
        // Longer than the 3 s that suffice for a paid reward above, so a late payment would still
        // be caught.
        rig.Run(3.5f);
        Assert.Equal(0, rig.gc.gold);
        Assert.False(rig.ui.getGoldBonusPanel!.activeSelf);
        Assert.Equal(0, rig.Pref(GamePlayVariable.amountWatchAds));
    }

    /// <summary>
    /// Equipping gives skin 5 from the video notice and 9 from the daily bonus one. Closing leaves
    /// skin 0, the one in use at the start.
    /// </summary>
    [Theory]
    [InlineData(true, "EquipButton", 5)]
    [InlineData(false, "EquipButton", 9)]
    [InlineData(true, "BackButton", 0)]
    public void The_character_notice_equips_its_skin_or_closes_without_it(bool watchAds, string control, int skin)
    {
        using var rig = new HudRig();
        var noti = rig.ui.Notice!;
        if (watchAds) noti.OnShowCharWatchAdsBonus();
        else noti.OnShowCharDailyBonus();
        // The calls above set the notice's contents, and the panel that holds it is switched on
        // here so that its buttons can be pressed.
        rig.ui.notiPanel!.SetActive(true);
        Assert.Equal(watchAds, noti.isWatchAdsBonus);
        Assert.Equal(watchAds ? "Rook" : "Aurelia", noti.characterName!.text);
        Assert.True(noti.figure!.gameObject.activeSelf);
        // The drawn figure must wear the skin that the button would equip, not merely show the
        // right name.
        Assert.Equal(rig.gc.skins[watchAds ? 5 : 9].idAnim, noti.figure.skeleton.SkinName);

        rig.Click(rig.ui.notiPanel, control);
        Assert.False(rig.ui.notiPanel.activeSelf);
        Assert.Equal(skin, rig.gc.currentSkin);
        Assert.Equal(skin, rig.Pref(GamePlayVariable.curSkin));
    }

    public static TheoryData<string, string, string> Faces => new()
    {
        { "item1", "OnlineGift", "ItemBonus1" },
        { "item2", "OnlineGift", "ItemBonus2" },
        { "item3", "OnlineGift", "ItemBonus3" },
        { "ads", "Character", "CharacterWatchAds" },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_announcement_shows_its_face_alone_and_changes_nothing(string which, string face, string child)
    {
        using var rig = new HudRig();
        // An amount other than zero reveals a reset as well as a payment.
        rig.gc.gold = 77;
        var ui = rig.ui;
        // A face shown before must not linger under the next one.
        ui.OnShowCharWatchAdsBonus();
        ui.OnShowItemBonus(2);
        switch (which)
        {
            case "item1": ui.OnShowItemBonus(1); break;
            case "item2": ui.OnShowItemBonus(2); break;
            case "item3": ui.OnShowItemBonus(3); break;
            case "ads": ui.OnShowCharWatchAdsBonus(); break;
        }
        var panel = ui.notiPanel!;
        Assert.True(panel.activeSelf);
        string[] faces = ["Character", "OnlineGift"];
        // Filtering both names and comparing the result with a single one fails if the other face
        // is also on, or if neither is.
        Assert.Equal(new[] { face }, faces.Where(f => panel.transform.FindDeep(f)!.gameObject.activeSelf));
        if (face == "OnlineGift")
        {
            string[] children = ["OnlineGiftChild1", "OnlineGiftChild2", "ItemBonus1", "ItemBonus2", "ItemBonus3"];
            Assert.Equal(new[] { child }, children.Where(c => panel.transform.FindDeep(c)!.gameObject.activeSelf));
        }
        Assert.Equal(77, rig.gc.gold);
        Assert.Equal(0, rig.gc.diamond);
    }

    public static TheoryData<int, int> Shapes => new() { { 1280, 720 }, { 1280, 800 }, { 2560, 1080 }, { 1024, 768 } };

    /// <summary>
    /// Gathers buttons, balances and labels as named rectangles, then compares each pair. The
    /// balances and labels are added by hand because the button search does not supply them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menus_controls_and_balances_never_overlap(int width, int height)
    {
        using var rig = new HudRig(width, height);
        var boxes = new List<(string name, Vector2 centre, Vector2 size)>();
        var buttons = new List<UIButton>();
        rig.ui.mainPanel!.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
            boxes.Add((button.name, Centre(button.transform), button.size));
        foreach (var (counter, name) in new[] { (rig.ui.goldMainPanel!, "CoinBtn"), (rig.ui.diamondMainPanel!, "DiamonBtn") })
        {
            // The balance's press box, which takes in its icon.
            var pill = counter.FindDeep(name)!.gameObject.GetComponent<UIButton>()!;
            boxes.Add((counter.gameObject.name, Centre(pill.transform), pill.size));
        }
        foreach (var label in new[] { rig.ui.levelTxtMainPanel!, rig.ui.bestScoreTxtMainPanel! })
        {
            // About 0.6 of the font size a letter; a left-aligned label runs right from its point.
            var size = new Vector2(label.text.Length * label.fontSize * 0.6f, label.fontSize);
            var at = Centre(label.transform) + (label.alignment == TextAlign.Left ? new Vector2(size.X / 2, 0) : Vector2.Zero);
            boxes.Add((label.name, at, size));
        }
        // Guards against an empty or partial search, which would let the overlap test pass with
        // these buttons left out.
        Assert.Contains(boxes, b => b.name == "GiftButton");
        Assert.Contains(boxes, b => b.name == "FreeGoldButton");

        var clashes = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                // The space between two boxes on each axis: the distance between centres less half
                // of both sizes. Widths of 120 and 60 with centres 100 apart leave 10, and 80
                // apart give -10. Boxes overlap when both axes are negative, so touching at 0 is
                // allowed.
                var gap = Vector2.Abs(a.centre - b.centre) - (a.size + b.size) / 2;
                if (gap.X < 0 && gap.Y < 0) clashes.Add($"{a.name} and {b.name}");
            }
        Assert.Empty(clashes);
    }

    private static Vector2 Centre(Transform t) => new(t.position.X, t.position.Y);
}
