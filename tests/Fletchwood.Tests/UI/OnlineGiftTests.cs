/*
 * Tests the gift that opens on the main menu after a stretch of play. The seconds played are kept
 * in a preference, which the tests read through Played and overwrite to skip a wait. Pressing an
 * open gift pays it, moves on to the next stage's wait in minutes and starts the count again. The
 * stages are run in order within one rig, since each press decides which gift comes next.
 */
using Fletchwood.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class OnlineGiftTests
{
    /// <summary>
    /// Both the button's enabled flag and the gift state must agree before the gift counts as open.
    /// </summary>
    private static bool Open(HudRig rig) => rig.ui.giftMainPanel!.enabled && rig.ui.stateGift == StateGift.Open;

    /// <summary>
    /// Seconds of play counted towards the current gift, as saved.
    /// </summary>
    private static float Played(HudRig rig) => rig.world.Prefs.GetFloat(GamePlayVariable.timeGift);

    [Fact]
    public void A_new_install_opens_the_first_gift_after_a_minute_of_play_and_it_pays_1000_gold_then_waits_five_minutes()
    {
        using var rig = new HudRig();
        Assert.Equal(1, rig.ui.timeGift);
        Assert.Equal("01 00", rig.ui.timeGiftTxt!.text);
        Assert.False(Open(rig));

        // The first wait is played through in full rather than skipped, so the counting itself is
        // tested.
        rig.game.RunUntil(() => Played(rig) >= 59.5f, 61f, "59.5 s of play");
        Assert.False(Open(rig));
        // With half a second or less to go the label still shows one second, so a remainder is
        // rounded up and zero appears when the gift opens.
        Assert.Equal("00 01", rig.ui.timeGiftTxt.text);
        rig.game.RunUntil(() => Open(rig), 0.6f, "the gift to open at one minute");
        // The count must match a minute closely, so a gift opening early or a count running fast
        // fails.
        Assert.InRange(Played(rig), 59.98f, 60.05f);
        Assert.Equal("00 00", rig.ui.timeGiftTxt.text);

        rig.Click(rig.ui.mainPanel!, "GiftButton");
        Assert.False(Open(rig));
        Assert.Equal(5, rig.Pref(GamePlayVariable.timeOfGift));
        Assert.True(rig.ui.getGoldBonusPanel!.activeSelf);
        // The sum of the pop-up's phases, plus a little. The gold is checked after the last phase,
        // when the pop-up has closed.
        rig.Run(GoldBonusEffect.TextDelay + GoldBonusEffect.BurstDelay + GoldBonusEffect.BurstSeconds + GoldBonusEffect.JumpSeconds + 0.05f);
        Assert.Equal(1000, rig.gc.gold);
        Assert.Equal(1000, rig.Pref(GamePlayVariable.gold));
        Assert.False(rig.ui.getGoldBonusPanel.activeSelf);

        // The wait starts again from nothing: five minutes less the play since the press.
        Assert.InRange(Played(rig), 3f, 3.2f);
        Assert.Equal("04 57", rig.ui.timeGiftTxt.text);
        // Jumps to a tenth of a second short of five minutes, 300 s. One frame is too little to
        // cover that, and eight in all are enough.
        rig.world.Prefs.SetFloat(GamePlayVariable.timeGift, 299.9f);
        rig.Frames(1);
        Assert.False(Open(rig));
        rig.Frames(7);
        Assert.True(Open(rig));
    }

    [Fact]
    public void Each_stage_gives_its_gift_and_the_hour_long_stage_repeats_with_a_diamond_each_time()
    {
        using var rig = new HudRig();
        var gc = rig.gc;
        // Each row holds the stage in minutes, what its gift adds to each balance, the notice
        // child it shows if any, and the next stage. The last row repeats the 60-minute stage to
        // show that it follows itself.
        var rows = new (int stage, int gold, int diamond, int heal, int shield, int pierce, int rain, string? notice, int next)[]
        {
            (1, 1000, 0, 0, 0, 0, 0, null, 5),
            (5, 0, 1, 0, 0, 0, 0, null, 15),
            (15, 0, 0, 1, 1, 0, 0, "OnlineGiftChild1", 30),
            (30, 0, 0, 0, 0, 1, 1, "OnlineGiftChild2", 60),
            (60, 0, 1, 0, 0, 0, 0, null, 60),
            (60, 0, 1, 0, 0, 0, 0, null, 60),
        };
        foreach (var row in rows)
        {
            Assert.Equal(row.stage, rig.ui.timeGift);
            // Balances carry over from row to row, so each gift is checked as a difference from
            // this snapshot.
            var before = (gc.gold, gc.diamond, gc.heal, gc.shield, gc.pierce, gc.buffArrow);
            // Sets the play time to the full wait: stage 15 becomes 900 s.
            rig.world.Prefs.SetFloat(GamePlayVariable.timeGift, row.stage * 60f);
            rig.Frames(2);
            rig.Click(rig.ui.mainPanel!, "GiftButton");
            rig.Run(3.1f);

            var now = (gc.gold, gc.diamond, gc.heal, gc.shield, gc.pierce, gc.buffArrow);
            Assert.Equal((before.gold + row.gold, before.diamond + row.diamond, before.heal + row.heal, before.shield + row.shield,
                before.pierce + row.pierce, before.buffArrow + row.rain), now);
            // The saved values are read by literal key, so renaming a stored key fails here even
            // if the balances are right.
            Assert.Equal((gc.gold, gc.diamond, gc.heal, gc.shield, gc.pierce, gc.buffArrow),
                (rig.Pref("Gold"), rig.Pref("Diamond"), rig.Pref("Heal"), rig.Pref("Shield"), rig.Pref("Pierce"), rig.Pref("BuffArrow")));
            Assert.Equal(row.next, rig.ui.timeGift);
            Assert.Equal(row.next, rig.Pref(GamePlayVariable.timeOfGift));

            var noti = rig.ui.Notice!;
            Assert.Equal(row.notice != null, rig.ui.notiPanel!.activeSelf);
            // Gold and diamond gifts raise no notice, so there is nothing to inspect or dismiss.
            if (row.notice == null) continue;
            Assert.True(noti.onlineGift!.activeSelf);
            // The OK button is a child of the same object and is left out, so that Single finds
            // one active face and no more.
            var faces = noti.onlineGift.transform.Children.Where(c => c.gameObject.name != "GiftOkButton");
            Assert.Equal(row.notice, Assert.Single(faces, c => c.gameObject.activeSelf).gameObject.name);
            // Closes the notice before the next row presses the gift button on the menu.
            rig.Click(rig.ui.notiPanel, "GiftOkButton");
            Assert.False(rig.ui.notiPanel.activeSelf);
        }
    }

    /// <summary>
    /// Both parts are padded to two digits, and minutes run on past the hour: 65 s reads as 1 and
    /// 5, and 3600 s as 60 minutes.
    /// </summary>
    [Theory]
    [InlineData(65, "01 05")]
    [InlineData(600, "10 00")]
    [InlineData(610, "10 10")]
    [InlineData(599, "09 59")]
    [InlineData(9, "00 09")]
    [InlineData(3600, "60 00")]
    public void The_countdown_reads_minutes_and_seconds_with_a_space(int seconds, string text)
    {
        Assert.Equal(text, UIManager.GiftTimeText(seconds));
    }

    [Fact]
    public void Play_time_counts_towards_the_gift_during_a_match_and_the_menu_shows_it_on_return()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        // A second short of the first gift's minute, so the 1.2 s played below carry the count
        // past 60 during the match.
        rig.world.Prefs.SetFloat(GamePlayVariable.timeGift, 59f);
        string during = rig.ui.timeGiftTxt!.text;
        rig.Run(1.2f);
        // Hidden with the menu, the label is left alone, but the time is counted.
        Assert.Equal(during, rig.ui.timeGiftTxt.text);
        Assert.True(Played(rig) >= 60f);
        rig.ui.PressedPauseGame();
        rig.ui.PressedHomeGame();
        // Lets the menu update after the return, since the gift's state is refreshed there and not
        // during the match.
        rig.Frames(2);
        Assert.True(Open(rig));
    }
}
