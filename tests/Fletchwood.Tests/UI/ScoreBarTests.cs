/*
 * Checks that a score bar keeps its count in the text of its label: adding reads the shown number,
 * adds to it and writes it back, whether the label is visible or not.
 */
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class ScoreBarTests
{
    private static (ScoreBarController bar, UILabel label) Make(HudRig rig, bool hide)
    {
        var go = new GameObject("ScoreBar", rig.ui.transform);
        var label = go.AddComponent<UILabel>();
        var bar = go.AddComponent<ScoreBarController>();
        bar.UILabelScore = label;
        bar.HideScore = hide;
        // The label and the hide flag have to be set before this frame, after which a hidden bar
        // has already switched its label off.
        rig.Frames(1);
        return (bar, label);
    }

    [Theory]
    [InlineData("7", 3, "10")]
    [InlineData("0", -2, "-2")]
    // A label that holds no number counts from 0, and says so in the log.
    [InlineData("", 4, "4")]
    [InlineData("x", 1, "1")]
    public void A_score_label_adds_to_the_number_it_shows(string shown, int add, string after)
    {
        using var rig = new HudRig();
        var (bar, label) = Make(rig, hide: false);
        label.text = shown;
        bar.addScore(add);
        Assert.Equal(after, label.text);
        Assert.True(label.enabled);
    }

    [Fact]
    public void A_hidden_score_keeps_counting_with_its_label_off()
    {
        using var rig = new HudRig();
        var (bar, label) = Make(rig, hide: true);
        Assert.False(label.enabled);
        // Switched on by hand, so the next assert shows that initValue hides the label again and
        // doesn't merely leave it off.
        label.enabled = true;
        bar.initValue(5);
        Assert.False(label.enabled);
        bar.addScore(2);
        Assert.Equal("7", label.text);
    }
}
