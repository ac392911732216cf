using System.Globalization;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// A duel side's score label: it holds the score as its text and adds to it. A hidden one keeps
/// counting with its label switched off.
/// </summary>
public sealed class ScoreBarController : Component
{
    public UILabel? UILabelScore;
    public bool HideScore;

    protected override void Start() => Hide();

    public void initValue(int score) => Write(score);

    /// <summary>Adds to the score the label shows; a label that holds no number counts from 0.</summary>
    public void addScore(int add)
    {
        var text = UILabelScore?.text ?? "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int shown))
        {
            world.Log.Warning($"{gameObject.name}: the score label reads '{text}', not a number; counting from 0.");
            shown = 0;
        }
        Write(shown + add);
    }

    private void Write(int score)
    {
        if (UILabelScore == null) return;
        UILabelScore.text = score.ToString(CultureInfo.InvariantCulture);
        Hide();
    }

    private void Hide()
    {
        if (HideScore && UILabelScore != null) UILabelScore.enabled = false;
    }
}
