/*
 * Checks how the gold, diamond and score labels count towards a new balance while the balance
 * itself is stored at once. In the table-driven test, Setup puts a start amount in the controller
 * field and the label, Run applies the change, and Watch steps frames and records the texts that
 * appear. That order matters: Watch takes the text on entry as its baseline, so it has to follow
 * Run before a frame passes. The remaining tests call the interface directly to cover storing
 * order, the best score and interrupted counts.
 */
using Fletchwood.Core;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class CounterTests
{
    public enum Counter { Gold, Diamond, Score }

    /// <summary>
    /// Field and label are set together, since the change is added to the field while the count is
    /// read off the label. The returned key names the stored value that belongs to the same
    /// counter.
    /// </summary>
    private static (UILabel label, string key) Setup(HudRig rig, Counter counter, int start)
    {
        var gc = rig.gc;
        switch (counter)
        {
            case Counter.Gold:
                gc.gold = start;
                rig.ui.SetGoldTxtMainPanel(start);
                return (rig.ui.goldTxtMainPanel!, GamePlayVariable.gold);
            case Counter.Diamond:
                gc.diamond = start;
                rig.ui.SetDiamondTxtMainPanel(start);
                return (rig.ui.diamondTxtMainPanel!, GamePlayVariable.diamond);
            default:
                gc.score = start;
                rig.ui.SetScoreTxtInGame(start);
                return (rig.ui.scoreTxtIngame!, GamePlayVariable.curScore);
        }
    }

    private static void Run(HudRig rig, Counter counter, int amount)
    {
        switch (counter)
        {
            case Counter.Gold: rig.ui.RunEffectGold(amount, true); break;
            case Counter.Diamond: rig.ui.RunEffectDiamond(amount, true); break;
            default: rig.ui.RunEffectScoreInGame(amount); break;
        }
    }

    /// <summary>The label's values frame by frame, one entry per change, with the frame of the last change.</summary>
    private static (List<string> shown, int lastFrame) Watch(HudRig rig, UILabel label, int frames)
    {
        var shown = new List<string>();
        // The text on entry is only a baseline and is not recorded, so the expected steps in the
        // table leave out the start value.
        string last = label.text;
        int lastFrame = 0;
        for (int f = 1; f <= frames; f++)
        {
            rig.world.Frame(HudRig.Frame);
            if (label.text == last) continue;
            last = label.text;
            shown.Add(last);
            lastFrame = f;
        }
        return (shown, lastFrame);
    }

    /// <summary>
    /// Amounts under ten move by one: 7 gives seven steps. Larger ones take ten steps of a tenth,
    /// rounded towards zero, and the last step lands on the total. So 25 from 100 climbs by 2 to
    /// 118, then jumps to 125, and -13 from 40 falls by 1 to 31, then jumps to 27.
    /// </summary>
    [Theory]
    [InlineData(Counter.Gold, 100, 7, "101 102 103 104 105 106 107")]
    [InlineData(Counter.Gold, 100, 25, "102 104 106 108 110 112 114 116 118 125")]
    [InlineData(Counter.Score, 0, 7, "1 2 3 4 5 6 7")]
    [InlineData(Counter.Score, 0, 25, "2 4 6 8 10 12 14 16 18 25")]
    [InlineData(Counter.Gold, 3000, -3000, "2700 2400 2100 1800 1500 1200 900 600 300 0")]
    [InlineData(Counter.Diamond, 5, -3, "4 3 2")]
    [InlineData(Counter.Diamond, 40, -13, "39 38 37 36 35 34 33 32 31 27")]
    // A small cost of gold and any loss of score change the balance but leave the label as it was.
    [InlineData(Counter.Gold, 100, -3, "")]
    [InlineData(Counter.Score, 50, -20, "")]
    public void The_label_counts_to_the_stored_value_in_its_steps(Counter counter, int start, int amount, string steps)
    {
        using var rig = new HudRig();
        var (label, key) = Setup(rig, counter, start);

        Run(rig, counter, amount);
        // Read before a frame has run, so the store must hold the total before the label starts to
        // move.
        Assert.Equal(start + amount, rig.Pref(key));
        // Ten steps of 0.025 s end near frame 15; the rest of the 60 frames would reveal a surplus
        // step.
        var (shown, lastFrame) = Watch(rig, label, 60);

        // Split returns one empty entry, not none, for a row without steps, hence the separate
        // branch.
        var expected = steps.Length == 0 ? [] : steps.Split(' ').ToList();
        Assert.Equal(expected, shown);
        Assert.Equal(expected.Count == 0 ? start.ToString() : (start + amount).ToString(), label.text);
        // One step every 0.025 s: the last one lands on the frame that passes n × 0.025 s.
        if (expected.Count > 0)
            Assert.InRange(lastFrame, (int)(expected.Count * UIManager.CountStepSeconds * 60), (int)(expected.Count * UIManager.CountStepSeconds * 60) + 2);
    }

    [Fact]
    public void Gold_and_a_new_best_score_are_stored_before_their_labels_count()
    {
        using var rig = new HudRig();
        rig.gc.gold = 100;
        rig.ui.SetGoldTxtMainPanel(100);
        // A best of 10 lies below the coming 25, so the gain has to replace it.
        rig.gc.bestScore = 10;
        rig.ui.SetBestScoreTxtMainPanel();

        rig.ui.RunEffectGold(25, false);
        rig.ui.RunEffectScoreInGame(25);

        Assert.Equal(125, rig.Pref(GamePlayVariable.gold));
        Assert.Equal(25, rig.Pref(GamePlayVariable.curScore));
        Assert.Equal(25, rig.Pref(GamePlayVariable.bestScore));
        Assert.Equal(25, rig.gc.bestScore);
        Assert.Equal("Best: 25", rig.ui.bestScoreTxtMainPanel!.text);
        Assert.Equal("100", rig.ui.goldTxtMainPanel!.text);
        Assert.Equal("0", rig.ui.scoreTxtIngame!.text);

        // Three frames are about 0.05 s, room for some two of the ten steps, so neither label can
        // have reached its total.
        rig.Frames(3);
        Assert.NotEqual("125", rig.ui.goldTxtMainPanel.text);
        Assert.NotEqual("25", rig.ui.scoreTxtIngame.text);
        rig.Run(0.5f);
        Assert.Equal("125", rig.ui.goldTxtMainPanel.text);
        Assert.Equal("25", rig.ui.scoreTxtIngame.text);
    }

    [Fact]
    public void A_score_below_the_best_leaves_the_best_alone()
    {
        using var rig = new HudRig();
        rig.gc.bestScore = 100;
        // The best is seeded in both the controller and the store because both are checked
        // afterwards.
        rig.world.Prefs.SetInt(GamePlayVariable.bestScore, 100);

        rig.ui.RunEffectScoreInGame(25);

        Assert.Equal(100, rig.gc.bestScore);
        Assert.Equal(100, rig.Pref(GamePlayVariable.bestScore));
    }

    [Fact]
    public void A_count_cut_short_leaves_the_balance_right()
    {
        using var rig = new HudRig();
        rig.gc.gold = 100;
        rig.ui.SetGoldTxtMainPanel(100);

        // A second gain while the first still counts.
        rig.ui.RunEffectGold(25, false);
        // About 0.07 s into a count that needs 0.25 s, so the second gain arrives while the label
        // still shows a partial sum.
        rig.Frames(4);
        rig.ui.RunEffectGold(7, false);
        // 100 + 25 + 7: the second gain must add to the balance, not to the number on the label.
        Assert.Equal(132, rig.Pref(GamePlayVariable.gold));
        rig.Run(0.5f);
        Assert.Equal("132", rig.ui.goldTxtMainPanel!.text);

        // The hub switched off mid-count, and a gain while it is off.
        rig.ui.RunEffectGold(50, false);
        rig.Frames(3);
        rig.ui.gameObject.SetActive(false);
        rig.ui.RunEffectGold(30, false);
        rig.Frames(30);
        // 132 + 50 + 30: a gain made while the hub is off still counts. Only the balance and the
        // store are checked here, not the label.
        Assert.Equal(212, rig.gc.gold);
        Assert.Equal(212, rig.Pref(GamePlayVariable.gold));
    }
}
