/*
 * Times the gold and diamond pop-ups against the second, checks that each reward is credited once,
 * and checks that a faulty layout is refused on loading. The timing tests start a pop-up through
 * the UIManager and stop just before and just after each expected moment, reading the panel, the
 * coins and the saved amounts. The layout test edits one value in a temporary copy of the shipped
 * layout and loads it directly, without a rig.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class RewardPopUpTests
{
    private static Vector3[] Coins(GoldBonusEffect e) => e.coinJumps.Select(c => c.transform.localPosition).ToArray();

    [Fact]
    public void A_gold_pop_up_of_350_shows_it_at_03_s_bursts_at_18_s_and_credits_it_once_at_3_s()
    {
        using var rig = new HudRig();
        // Starting from 40 shows that the reward is added to the purse and doesn't replace it: 40
        // + 350 = 390.
        rig.gc.gold = 40;
        var panel = rig.ui.getGoldBonusPanel!;
        var effect = panel.GetComponent<GoldBonusEffect>()!;
        var start = HudLayout.V(rig.layout.goldBonus.start);
        float t0 = rig.Now;
        float Since() => rig.Now - t0;
        // Takes a time counted from t0 and runs whatever is missing, so frame rounding in one step
        // is made up in the next. Calls have to be in rising order.
        void RunTo(float t) => rig.Run(t - Since());

        rig.ui.OnStartGoldBonus(350);
        Assert.True(panel.activeSelf);
        RunTo(0.28f);
        Assert.Equal("", effect.coinTxt!.text);
        RunTo(0.32f);
        Assert.Equal("350", effect.coinTxt.text);

        RunTo(1.78f);
        Assert.True(effect.coinTxt.gameObject.activeSelf);
        Assert.All(Coins(effect), p => Assert.Equal(new Vector3(start, 0), p));
        RunTo(1.82f);
        Assert.False(effect.coinTxt.gameObject.activeSelf);
        RunTo(1.95f);
        // Three quarters of the way out, each coin on the line to its burst point. The first five
        // points are the rule's; the rest come from the layout too.
        var burst = rig.layout.goldBonus.burst.Select(HudLayout.V).ToArray();
        Assert.Equal(new Vector2(122, 163), burst[0]);
        Assert.Equal(new Vector2(392, -272), burst[4]);
        Assert.Equal(burst.Length, effect.coinJumps.Length);
        for (int i = 0; i < burst.Length; i++)
        {
            // At 1.95 s the coins have flown for 0.15 s since the burst at 1.8 s, which is three
            // quarters of a flight of 0.2 s at even speed.
            var expected = Vector2.Lerp(start, burst[i], 0.75f);
            // The allowed error grows with the path, as frames don't fall exactly on 1.95 s: a
            // coin with 200 units to go may be off by 21.
            Assert.True(Vector2.Distance(expected, Vector2Of(Coins(effect)[i])) < 0.1f * Vector2.Distance(start, burst[i]) + 1f,
                $"coin {i} at {Coins(effect)[i]}, bursting to {burst[i]}");
        }

        RunTo(2.98f);
        Assert.Equal(40, rig.gc.gold);
        Assert.True(panel.activeSelf);
        var counter = rig.ui.GoldCounterPoint();
        // Just before the credit the coins must have gathered within 40 units of the gold counter.
        Assert.All(Coins(effect), p => Assert.InRange(Vector3.Distance(p, counter), 0f, 40f));

        RunTo(3.02f);
        Assert.False(panel.activeSelf);
        Assert.Equal(390, rig.gc.gold);
        Assert.Equal(390, rig.Pref(GamePlayVariable.gold));
        // Runs on for as long as the pop-up lasted, so a second credit would show.
        rig.Run(3f);
        Assert.Equal(390, rig.gc.gold);
        Assert.Equal("390", rig.ui.goldTxtMainPanel!.text);
    }

    private static Vector2 Vector2Of(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void A_diamond_pop_up_credits_its_diamonds_once_after_14_s()
    {
        using var rig = new HudRig();
        var panel = rig.ui.getDiamondBonusPanel!;
        rig.ui.OnStartDiamondBonus(2);
        Assert.True(panel.activeSelf);
        // 1.38 s and then 1.42 s enclose the credit at 1.4 s.
        rig.Run(1.38f);
        Assert.Equal(0, rig.gc.diamond);
        rig.Run(0.04f);
        Assert.False(panel.activeSelf);
        Assert.Equal(2, rig.gc.diamond);
        Assert.Equal(2, rig.Pref(GamePlayVariable.diamond));
        rig.Run(2f);
        Assert.Equal(2, rig.gc.diamond);
        Assert.Equal("2", rig.ui.diamondTxtMainPanel!.text);
    }

    [Theory]
    [InlineData("\"burst\": [[-170, 130]", "\"burst\": [[-170]", "diamondBonus.burst[0] needs two numbers")]
    [InlineData("\"burst\": [[122, 163], [-105, 159], [389, 315], [26, -143], [392, -272], [-262, -118], [255, 96], [-12, 305]]",
        "\"burst\": []", "goldBonus.burst needs at least one point")]
    [InlineData("\"tileSize\": 170", "\"tileSize\": 0", "menu.tileSize is not positive")]
    public void A_broken_reward_layout_stops_the_start_with_the_file_and_the_fault(string good, string bad, string fault)
    {
        var content = GameContent.LocateFolder();
        var shipped = File.ReadAllText(Path.Combine(content, HudLayout.File));
        // Replace leaves a text unchanged when it finds no match, so without this check a reworded
        // layout would fail further down for a misleading reason.
        Assert.Contains(good, shipped);
        var folder = Directory.CreateTempSubdirectory("hud").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, HudLayout.File), shipped.Replace(good, bad));
            Directory.CreateDirectory(Path.Combine(folder, TextTable.Folder));
            File.Copy(Path.Combine(content, TextTable.Folder, "en.json"), Path.Combine(folder, TextTable.Folder, "en.json"));
            var e = Assert.Throws<InvalidDataException>(() => HudLayout.Load(new GameContent(folder)));
            // The message has to name the full path of the edited copy as well as the faulty
            // entry, so that whoever edits a layout can find both.
            Assert.Contains(Path.Combine(folder, HudLayout.File), e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_second_pop_up_started_while_one_runs_loses_nothing_when_the_first_closes_the_panel()
    {
        using var rig = new HudRig();
        rig.ui.OnStartGoldBonus(100);
        rig.Run(1f);
        // The gold pop-ups start at 0 s and 1 s, so the first closes the shared panel at 3 s while
        // the second would still have a second to go. The diamond ones start at 1 s and 1.5 s and
        // overlap in the same way. By 5.5 s the sums must be complete: 100 + 250 gold and 1 + 3
        // diamonds.
        rig.ui.OnStartGoldBonus(250);
        rig.ui.OnStartDiamondBonus(1);
        rig.Run(0.5f);
        rig.ui.OnStartDiamondBonus(3);
        rig.Run(4f);
        Assert.Equal(350, rig.gc.gold);
        Assert.Equal(4, rig.gc.diamond);
        Assert.False(rig.ui.getGoldBonusPanel!.activeSelf);
    }
}
