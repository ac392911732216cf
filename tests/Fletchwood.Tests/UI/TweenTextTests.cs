/*
 * Tests the typewriter text by playing it at a fixed 60 frames a second and noting the frame in
 * which each character and item appears. Play builds the scene, runs it and returns a Timeline,
 * which the tests compare with frame numbers worked out from the delay, the duration and the text
 * length. The log is kept as well, for the cases where the typewriter must warn.
 */
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public sealed class TweenTextTests
{
    /// <summary>
    /// At this step a time in seconds times 60 is its frame number, so 0.5 s is frame 30.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>When each character and each item first showed, in frames from the scene's start.</summary>
    private sealed record Timeline(List<int> characters, List<int> items, string text, MemoryLog log);

    private static Timeline Play(string target, float delay, float duration, int startPos, int frames, bool withLabel = true)
    {
        var log = new MemoryLog();
        using var w = new World(new WorldOptions { Seed = 1, Log = log });
        var go = new GameObject("Lesson");
        var label = withLabel ? go.AddComponent<UILabel>() : null;
        // This text is no prefix of the targets, so the check in the loop fails unless the
        // typewriter has cleared it by the first frame, even during a delay.
        if (label != null) label.text = "placeholder";
        var items = new GameObject[3];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new GameObject($"Item{i}");
            items[i].SetActive(false);
        }
        var typewriter = go.AddComponent<TweenText>();
        // The fields are set before the first frame runs, so the typewriter starts with all of
        // them in place.
        typewriter.target = target;
        typewriter.label = label;
        typewriter.delay = delay;
        typewriter.duration = duration;
        typewriter.startPosActiveItem = startPos;
        typewriter.item = items;

        var characters = new List<int>();
        var shownItems = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            w.Frame(Dt);
            int length = label?.text.Length ?? 0;
            // In each frame the label must hold a beginning of the target, possibly empty.
            if (label != null) Assert.StartsWith(label.text, target);
            while (characters.Count < length) characters.Add(f);
            while (shownItems.Count < items.Length && items[shownItems.Count].activeSelf) shownItems.Add(f);
        }
        return new Timeline(characters, shownItems, label?.text ?? "", log);
    }

    /// <summary>
    /// The item frames follow from 30 + 6 × start position: position 4 gives 54, and position 10,
    /// one past the last index, gives 90.
    /// </summary>
    [Theory]
    // ten characters in 1 s after 0.5 s: one every 6 frames from frame 30; items 6 frames apart
    [InlineData(0, new[] { 30, 36, 42 })]   // with the first character
    [InlineData(4, new[] { 54, 60, 66 })]   // with the fifth, once four are shown
    [InlineData(9, new[] { 84, 90, 96 })]   // with the last
    [InlineData(10, new[] { 90, 96, 102 })] // after the text
    public void It_types_the_text_in_its_duration_after_its_delay_and_brings_the_items_in_at_their_character(int startPos, int[] itemFrames)
    {
        var t = Play("ABCDEFGHIJ", delay: 0.5f, duration: 1f, startPos, frames: 120);
        Assert.Equal([30, 36, 42, 48, 54, 60, 66, 72, 78, 84], t.characters);
        Assert.Equal(itemFrames, t.items);
        Assert.Equal("ABCDEFGHIJ", t.text);
        Assert.Empty(t.log.Lines);
    }

    [Fact]
    public void Without_a_delay_the_first_character_shows_as_the_scene_starts()
    {
        var t = Play("Hi", delay: 0f, duration: 0.2f, startPos: 0, frames: 10);
        Assert.Equal([0, 6], t.characters);
        // The third item would be due at frame 12, after the ten frames played, so two are
        // compared.
        Assert.Equal([0, 6], t.items[..2]);
    }

    /// <summary>
    /// A hundred characters in 30 frames means more than three a frame. They are 0.005 s apart, so
    /// the last is due at 0.495 s, or 29.7 frames.
    /// </summary>
    [Fact]
    public void A_text_with_more_characters_than_frames_still_takes_only_its_duration()
    {
        var text = new string('x', 100);
        var t = Play(text, delay: 0f, duration: 0.5f, startPos: 50, frames: 60);
        Assert.Equal(text, t.text);
        Assert.InRange(t.characters[^1], 29, 30);
        Assert.Equal(15, t.items[0]); // character 51 is due at 0.25 s
    }

    /// <summary>
    /// For ten characters the positions 0 to 10 are valid, so these two lie just outside. The text
    /// must still be typed in full.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(11)]
    public void Items_set_to_start_outside_the_text_stay_hidden_and_say_why(int startPos)
    {
        var t = Play("ABCDEFGHIJ", delay: 0f, duration: 0.5f, startPos, frames: 60);
        Assert.Equal("ABCDEFGHIJ", t.text);
        Assert.Empty(t.items);
        Assert.Contains(t.log.Lines, l => l.StartsWith("WARN ", StringComparison.Ordinal) && l.Contains($"character {startPos}", StringComparison.Ordinal));
    }

    /// <summary>
    /// The start position is valid here, so the items stay hidden for want of a label alone.
    /// </summary>
    [Fact]
    public void Without_a_label_it_warns_and_types_nothing()
    {
        var t = Play("ABC", delay: 0f, duration: 0.5f, startPos: 0, frames: 60, withLabel: false);
        Assert.Empty(t.items);
        Assert.Contains(t.log.Lines, l => l.Contains("no label", StringComparison.Ordinal));
    }
}
