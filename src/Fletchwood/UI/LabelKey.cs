using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// Marks a label that shows a word of the text table, so a change of language rewrites it. A label
/// whose owner has since written something else (a count, the other state of a switch) is left to
/// that owner, which sets it again in the new language the next time.
/// </summary>
public sealed class LabelKey : Component
{
    public string key = "";
    /// <summary>Added after the word, such as the "?" of a question title.</summary>
    public string suffix = "";
    /// <summary>What this component last wrote; the label still showing it is still the table's.</summary>
    public string shown = "";

    public void Apply(TextTable table)
    {
        var label = gameObject.GetComponent<UILabel>();
        if (label == null || label.text != shown) return;
        label.text = shown = table[key] + suffix;
    }
}
