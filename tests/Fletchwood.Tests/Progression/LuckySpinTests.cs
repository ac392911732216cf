/*
 * Tests the prize wheel at two levels: the arithmetic of WheelSpin.Simulate, checked against the
 * wheel as drawn, and whole spins driven by clicks in a GameScene. The scene tests mostly go
 * through OpenWheel, SpinAndLand and AssertPaidOnConfirmation in that order, since the last needs
 * the prize pop-up that the second leaves open. What the player owns is usually put in the
 * preferences before the scene starts, through the before callback, and results are read back with
 * game.Pref. Segments are numbered 1 to 8 while the wheel's arrays start at 0, hence the curGift −
 * 1 in the helpers.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Progression;
using Fletchwood.Tests.Services;
using Fletchwood.UI;

namespace Fletchwood.Tests.Progression;

public class LuckySpinTests
{
    /// <summary>
    /// Waits for the transition to go inactive as well as for the panel to show, so that later
    /// clicks meet a settled screen. A null transition does not match the pattern, so the wait
    /// would then run out after 3 seconds.
    /// </summary>
    private static LuckySpin OpenWheel(GameScene game)
    {
        game.Click(game.ui.mainPanel!, "SpinLuckyButton");
        game.RunUntil(() => game.ui.luckySpinPanel!.activeInHierarchy && game.ui.transition is { activeSelf: false }, 3f, "the wheel to open");
        return game.ui.Wheel!;
    }

    /// <summary>Spins with the named control and waits until the prize pop-up shows.</summary>
    private static void SpinAndLand(GameScene game, LuckySpin wheel, string control)
    {
        game.Click(wheel.gameObject, control);
        // The spin has to be under way right after the click; otherwise the wait below would end
        // at once on a wheel that never moved.
        Assert.True(wheel.isSpin);
        game.RunUntil(() => !wheel.isSpin, 12f, "the wheel to stop");
        Assert.True(wheel.giftReward!.activeSelf);
        Assert.InRange(MathF.Abs(wheel.spin!.localRotation - WheelSpin.RestAngle(wheel.curGift)), 0f, 0.05f);
        // Finds the first active prize picture, so this fails both when the wrong picture shows
        // and when none does (FindIndex then gives −1).
        Assert.Equal(wheel.curGift - 1, Array.FindIndex(wheel.giftRewards, g => g.activeSelf));
        Assert.Equal(wheel.LabelOf(wheel.curGift), wheel.amountGiftReward!.text);
    }

    // The angle of a child of the wheel as drawn, in degrees anticlockwise from the right, about the wheel's centre.
    private static float AngleOf(Transform wheel, Vector3 point)
    {
        // Atan2 gives −180° to 180°, so two nearly equal directions can come out almost 360°
        // apart; compare these angles through Gap only.
        var d = point - wheel.position;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// The shorter way round between two angles, 0 to 180. The remainder keeps the sign of a − b,
    /// and adding 540 makes it positive before the second remainder. For 359 and 1: 358 + 540 =
    /// 898, which leaves 178, less 180 is −2, so the gap is 2.
    /// </summary>
    private static float Gap(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void From_any_start_the_wheel_rests_with_the_drawn_segments_picture_under_the_pointer()
    {
        using var game = new GameScene();
        var wheel = game.ui.Wheel!;
        var pointer = game.ui.luckySpinPanel!.transform.FindDeep("Pointer")!;
        // The pointer's direction is measured from the scene rather than assumed, so the check
        // follows the layout if the pointer is moved.
        float up = AngleOf(wheel.spin!, pointer.position);
        foreach (float from in new[] { 0f, 22.5f, 45f, 100f, 181.3f, 270f, 337.5f, 359.9f })
            for (int g = 1; g <= 8; g++)
            {
                var run = WheelSpin.Simulate(g, from, wheel.decreaseSpeed, wheel.turns);
                // The stepping lands up to 11.25 dt² D / 4 ≈ 0.007° off the exact angle; float sums add a little more.
                Assert.True(Gap(run.restAngle, WheelSpin.RestAngle(g)) < 0.05f, $"segment {g} from {from}: rests at {run.restAngle} after {run.steps} steps at {run.speed}");
                // The rotation must be set before the segment positions are read below, because
                // those positions turn with their parent.
                wheel.spin!.localRotation = run.restAngle;
                for (int other = 1; other <= 8; other++)
                {
                    // Eight segments lie 45° apart, so with up to 1° of error at the pointer the
                    // nearest neighbour is still more than 44° away.
                    float off = Gap(AngleOf(wheel.spin, wheel.spin.FindDeep("Segment" + other)!.position), up);
                    // The drawn segment's picture is under the pointer and every other one at least a segment away.
                    if (other == g) Assert.True(off < 1f, $"segment {g} from {from}: its picture is {off}° off the pointer");
                    else Assert.True(off > 44f, $"segment {g} from {from}: segment {other}'s picture is {off}° from the pointer");
                }
            }
    }

    /// <summary>
    /// Pins the step count and the speed for one known spin, so a change to the stepping shows up
    /// here. The figures agree: a speed of about 41.5 falling by 6 a second lasts about 6.92 s,
    /// which is 346 steps of 0.02 s.
    /// </summary>
    [Fact]
    public void A_spin_to_segment_eight_from_the_opening_angle_takes_346_steps()
    {
        var run = WheelSpin.Simulate(8, 22.5f, 6f, 9);
        Assert.Equal(346, run.steps);
        Assert.InRange(run.speed, 41.4f, 41.6f);
    }

    [Fact]
    public void The_free_spin_then_a_gold_spin_each_land_on_their_drawn_segment_and_pay_on_confirmation()
    {
        using var game = new GameScene(before: GameScene.TodaysBonusTaken);
        var wheel = OpenWheel(game);
        // With no tickets, the label counts the unused free spin as 1.
        Assert.Equal("1", wheel.amountTicketTxt!.text);
        Assert.False(wheel.maskFreeSkin!.activeSelf);

        SpinAndLand(game, wheel, "SpinButton");
        // IsSpinFree is 1 once the day's free spin has been used and 0 while it is still to be
        // had.
        Assert.Equal(1, game.Pref("IsSpinFree"));
        Assert.Equal(1, game.Pref("SpinLucky"));
        // No ticket and no free spin left: the button is covered and dead.
        Assert.Equal("0", wheel.amountTicketTxt.text);
        Assert.True(wheel.maskFreeSkin.activeSelf);
        Assert.False(wheel.btnFreeSpin!.enabled);
        AssertPaidOnConfirmation(game, wheel);

        // The gold is set both in the running controller and in the store, so that the two agree
        // before the spin charges it.
        game.gc.gold = 6000;
        game.world.Prefs.SetInt("Gold", 6000);
        game.Run(1.2f); // the bar slides back in
        SpinAndLand(game, wheel, "SpinGoldButton");
        Assert.Equal(2, game.Pref("SpinLucky"));
        // 6000 less the price of 2500. Read before the confirmation, this also shows that a gold
        // prize has not been credited yet.
        Assert.Equal(3500, game.Pref("Gold"));
        AssertPaidOnConfirmation(game, wheel);
    }

    /// <summary>
    /// Needs the prize pop-up open and unconfirmed. It compares the holding of the prize's own kind
    /// before and after the confirming click, so it works for whichever segment the spin drew.
    /// </summary>
    private static void AssertPaidOnConfirmation(GameScene game, LuckySpin wheel)
    {
        var gc = game.gc;
        var segment = wheel.segments[wheel.curGift - 1];
        // Gold and diamonds are read from the store, the other prizes from the controller's
        // fields. Kinds not named here count as arrow buffs, so a new kind of prize needs its own
        // case.
        int Held() => segment.reward switch
        {
            LuckySpin.Diamond => game.Pref("Diamond"),
            LuckySpin.Gold => game.Pref("Gold"),
            LuckySpin.Shield => gc.shield,
            LuckySpin.Heal => gc.heal,
            LuckySpin.Pierce => gc.pierce,
            _ => gc.buffArrow,
        };
        int before = Held();
        game.Click(wheel.gameObject, "OkGiftButton");
        game.Run(1f);
        Assert.Equal(before + segment.amount, Held());
        Assert.False(wheel.giftReward!.activeSelf);
    }

    /// <summary>
    /// The first Escape must leave both the panel and the pop-up in place. Only after the prize is
    /// confirmed does the same key lead back to the menu.
    /// </summary>
    [Fact]
    public void Esc_over_the_prize_pop_up_does_not_leave_the_wheel_with_the_prize_unpaid()
    {
        using var game = new GameScene();
        var wheel = OpenWheel(game);
        SpinAndLand(game, wheel, "SpinButton");
        game.Key(Fletchwood.Platform.Input.Key.Escape);
        Assert.True(game.ui.luckySpinPanel!.activeSelf);
        Assert.True(wheel.giftReward!.activeSelf);
        AssertPaidOnConfirmation(game, wheel);
        game.Key(Fletchwood.Platform.Input.Key.Escape);
        Assert.False(game.ui.luckySpinPanel.activeSelf);
        Assert.True(game.ui.mainPanel!.activeSelf);
    }

    private sealed class RecordingAudio : Fletchwood.Platform.Audio.IAudioDevice
    {
        public readonly List<string> clips = new();
        public int Play(string clip, float volume, bool loop)
        {
            clips.Add(clip);
            // Gives each played clip a different positive voice number, starting from 1.
            return clips.Count;
        }
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
    }

    /// <summary>
    /// Nine turns past eight edges make 72, and going on from segment 8 to segment g adds 8 − g: 72
    /// ticks for segment 8, 77 for segment 3, 79 for segment 1.
    /// </summary>
    [Fact]
    public void The_wheel_ticks_once_for_every_segment_edge_that_passes_the_pointer()
    {
        var audio = new RecordingAudio();
        using var game = new GameScene(before: w =>
        {
            // The device is registered, and sound switched on, before the scene starts.
            w.Services.Set<Fletchwood.Platform.Audio.IAudioDevice>(audio);
            w.Prefs.SetInt("Audio", 1);
        });
        var wheel = OpenWheel(game);
        // Drops whatever was played while the wheel was opening, so that the count covers the spin
        // alone.
        audio.clips.Clear();
        SpinAndLand(game, wheel, "SpinButton");
        // From 22.5° (segment 8) nine turns and on to segment g pass 80 − g edges.
        Assert.Equal(80 - wheel.curGift, audio.clips.Count(c => c == "spin"));
    }

    [Fact]
    public void Tickets_are_spent_before_the_free_spin()
    {
        using var game = new GameScene(before: w => w.Prefs.SetInt("AmountTicketSpin", 3));
        var wheel = OpenWheel(game);
        // While there are tickets the label shows their number alone, 3 and not 4, although the
        // free spin is still unused.
        Assert.Equal("3", wheel.amountTicketTxt!.text);
        SpinAndLand(game, wheel, "SpinButton");
        Assert.Equal(2, game.Pref("AmountTicketSpin"));
        Assert.Equal(0, game.Pref("IsSpinFree"));
        Assert.Equal("2", wheel.amountTicketTxt.text);
    }

    /// <summary>
    /// 2499 is one short of the price, the closest amount that must be refused. Neither the gold
    /// nor the spin counter may change.
    /// </summary>
    [Fact]
    public void A_gold_spin_short_of_gold_opens_the_currency_shop_and_charges_nothing()
    {
        using var game = new GameScene(before: w => w.Prefs.SetInt("Gold", 2499));
        var wheel = OpenWheel(game);
        game.Click(wheel.gameObject, "SpinGoldButton");
        Assert.False(wheel.isSpin);
        Assert.True(game.ui.shopPurchasePanel!.activeSelf);
        Assert.Equal((2499, 0), (game.Pref("Gold"), game.Pref("SpinLucky")));
    }

    [Fact]
    public void Tickets_bought_in_the_currency_shop_over_the_wheel_show_and_free_its_button()
    {
        using var game = new GameScene(before: w =>
        {
            // These two values make the start see a day already begun. On a new day it would set
            // IsSpinFree back to 0, and the button would be live before any ticket was bought.
            w.Prefs.SetInt("IsFirstMission", 1);
            w.Prefs.SetString("LastOpenDayMission", DateText.ToText(w.Clock.Now));
            w.Prefs.SetInt("IsSpinFree", 1);
            w.Prefs.SetInt("Diamond", 50);
        });
        var wheel = OpenWheel(game);
        Assert.False(wheel.btnFreeSpin!.enabled);
        game.Click(game.ui.topRight!.gameObject, "DiamonBtn");
        var shop = game.ui.shopPurchasePanel!;
        game.Click(shop, "TabItem");
        game.Click(shop, "BuyItem5");
        game.Click(shop, "BackButton");
        Assert.Equal(8, game.Pref("AmountTicketSpin"));
        // The wheel stayed open beneath the shop, so its label, button and cover must be refreshed
        // without reopening it.
        Assert.Equal("8", wheel.amountTicketTxt!.text);
        Assert.True(wheel.btnFreeSpin.enabled);
        Assert.False(wheel.maskFreeSkin!.activeSelf);
    }

    [Fact]
    public void A_watched_video_spins_and_counts_the_video()
    {
        var ads = new ScriptedAdNetwork();
        using var game = new GameScene(ads: ads);
        var wheel = OpenWheel(game);
        ads.video.FinishLoad();
        game.Frames(2);
        game.Click(wheel.gameObject, "SpinAdsButton");
        // The reward comes before the close, and the spin is looked for only after two more
        // frames.
        ads.video.Reward();
        ads.video.Close();
        game.Frames(2);
        Assert.True(wheel.isSpin);
        Assert.Equal((1, 1, 1), (game.Pref("SpinLucky"), game.Pref("WatchAds"), game.Pref("AmountWatchAds")));
    }

    [Fact]
    public void Over_many_spins_the_segments_come_up_with_their_weights()
    {
        using var game = new GameScene(seed: 7);
        var wheel = game.ui.Wheel!;
        const int spins = 20000;
        var counts = new int[9];
        for (int i = 0; i < spins; i++)
        {
            // No frames run between the calls: Spin chooses curGift at once, even while an earlier
            // spin is unfinished, so 20000 draws need no waiting.
            wheel.Spin();
            counts[wheel.curGift]++;
        }
        // The weights add up to 100. For the largest, 20 %, one standard deviation is √(0.2 × 0.8
        // / 20000), or about 0.28 of a point, so three make about 0.85.
        int[] percent = [1, 10, 3, 16, 20, 20, 20, 10];
        // One percentage point is over three standard deviations for every weight at this count.
        for (int g = 1; g <= 8; g++) Assert.InRange(100.0 * counts[g] / spins, percent[g - 1] - 1.0, percent[g - 1] + 1.0);
        Assert.Equal(spins, game.Pref("SpinLucky"));
    }

    [Fact]
    public void A_new_day_gives_the_free_spin_and_its_badge_back()
    {
        using var game = new GameScene(before: w =>
        {
            w.Prefs.SetInt("IsFirstMission", 1);
            // Yesterday as the last opened day makes this start a new day, which has to clear the
            // used free spin stored below.
            w.Prefs.SetString("LastOpenDayMission", DateText.ToText(DateText.DayBefore(w.Clock.Now)));
            w.Prefs.SetInt("IsSpinFree", 1);
        });
        Assert.Equal(0, game.Pref("IsSpinFree"));
        Assert.True(game.ui.noticeLuckySpin!.activeInHierarchy);
        var wheel = OpenWheel(game);
        Assert.Equal("1", wheel.amountTicketTxt!.text);
        Assert.True(wheel.btnFreeSpin!.enabled);
    }

    [Fact]
    public void The_badge_is_off_once_todays_free_spin_is_used()
    {
        using var game = new GameScene(before: w =>
        {
            w.Prefs.SetInt("IsFirstMission", 1);
            w.Prefs.SetString("LastOpenDayMission", DateText.ToText(w.Clock.Now));
            w.Prefs.SetInt("IsSpinFree", 1);
        });
        Assert.False(game.ui.noticeLuckySpin!.activeInHierarchy);
    }
}
