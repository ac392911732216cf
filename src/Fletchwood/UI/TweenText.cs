using System.Collections;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// A typewriter: after <see cref="delay"/> it types <see cref="target"/> into <see cref="label"/> a
/// character at a time, so the whole text takes <see cref="duration"/>, and once
/// <see cref="startPosActiveItem"/> characters are shown it brings in <see cref="item"/> one after
/// another. Runs in game time from the moment the scene starts.
/// </summary>
public sealed class TweenText : Component
{
    /// <summary>Seconds between two items coming in.</summary>
    public const float ItemInterval = 0.1f;
    // Frame times summed in floats fall just short of a character's moment; this keeps it on its frame.
    private const float Epsilon = 1e-4f;

    public string target = "You can be attacked by the enemy. So we provide you with items to support you in matches.";
    public GameObject[] item = [];
    /// <summary>How many characters are shown when the items begin to come in: 0 with the first, the text's length after the last.</summary>
    public int startPosActiveItem;
    public UILabel? label;
    public float delay;
    public float duration = 3f;

    private static readonly WaitForSeconds ItemWait = new(ItemInterval);

    protected override void Start()
    {
        if (label == null)
        {
            world.Log.Warning($"Typewriter '{name}' has no label to type into; it shows nothing.");
            return;
        }
        if (startPosActiveItem < 0 || startPosActiveItem > target.Length)
            world.Log.Warning($"Typewriter '{name}': its items start at character {startPosActiveItem}, outside its text of " +
                              $"{target.Length}; they stay as they are.");
        label.text = "";
        StartCoroutine(Type(label));
    }

    private IEnumerator Type(UILabel into)
    {
        int length = target.Length;
        float step = length > 0 && duration > 0f ? duration / length : 0f;
        float elapsed = 0f;
        int shown = 0;
        while (true)
        {
            float t = elapsed - delay;
            if (t + Epsilon >= 0f)
            {
                // Every character due by now, so a frame longer than a character's time does not slow the text.
                int due = step > 0f ? Math.Min(length, (int)MathF.Floor((t + Epsilon) / step) + 1) : length;
                if (due > shown)
                {
                    for (; shown < due; shown++)
                        if (shown == startPosActiveItem) StartCoroutine(RevealItems());
                    into.text = target[..shown];
                }
                if (shown == length && t + Epsilon >= duration)
                {
                    if (startPosActiveItem == length) StartCoroutine(RevealItems());
                    yield break;
                }
            }
            yield return null;
            elapsed += world.Time.deltaTime;
        }
    }

    private IEnumerator RevealItems()
    {
        for (int i = 0; i < item.Length; i++)
        {
            if (i > 0) yield return ItemWait;
            if (item[i] is { isDestroyed: false } go) go.SetActive(true);
        }
    }
}
