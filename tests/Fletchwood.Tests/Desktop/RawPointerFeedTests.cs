using System.Globalization;
using System.Numerics;
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Desktop;

public sealed class RawPointerFeedTests
{
    /// <summary>Writes down, every frame, the left button's edges and the touch the game reads.</summary>
    private sealed class PointerLog : Component
    {
        public readonly List<string> frames = new();

        protected override void Update()
        {
            var input = world.Input;
            var seen = new List<string>();
            if (input.touchCount > 0)
            {
                var t = input.GetTouch(0);
                seen.Add(string.Create(CultureInfo.InvariantCulture, $"{t.phase}@{t.position.X}"));
            }
            if (input.GetMouseButtonDown(0)) seen.Add("down");
            if (input.GetMouseButtonUp(0)) seen.Add("up");
            frames.Add(seen.Count == 0 ? "-" : string.Join(" ", seen));
        }
    }

    /// <summary>
    /// Runs a frame for each '|'-separated stretch of the script after feeding it that stretch's raw
    /// events; the pointer stands at x = 10 times the frame's number. "P"/"R" press / release the
    /// left button, "P3"/"R3" button 3; a stretch that starts with "!" has the pointer off the window.
    /// </summary>
    private static List<string> Play(string script)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var log = new GameObject("log").AddComponent<PointerLog>();
        var feed = new RawPointerFeed();
        int frame = 0;
        foreach (string events in script.Split('|', StringSplitOptions.TrimEntries))
        {
            bool over = !events.StartsWith('!');
            var raw = events.TrimStart('!').Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(e => new RawButton(e.Length > 1 ? int.Parse(e[1..], CultureInfo.InvariantCulture) : RawPointerFeed.LeftButton, e[0] == 'P'))
                .ToList();
            feed.Feed(w.Input, raw, new Vector2(10 * frame++, 5), over);
            w.Frame(1f / 60);
        }
        return log.frames;
    }

    [Theory]
    // a click within one frame: the press in that frame, the release in the next, where it happened
    [InlineData("P R |", "Began@0 down", "Ended@0 up")]
    // two clicks within one frame, in order
    [InlineData("P R P R | | |", "Began@0 down", "Ended@0 up", "Began@0 down", "Ended@0 up")]
    // a held press moves with the pointer and ends where it was let go
    [InlineData("P | | R |", "Began@0 down", "Moved@10", "Ended@20 up", "-")]
    // a click elsewhere on the screen is not ours, nor is the release of a press made elsewhere
    [InlineData("!P R |", "-", "-")]
    [InlineData("!P | R", "-", "-")]
    // a press on the window is let go wherever the pointer went
    [InlineData("P | !R |", "Began@0 down", "Ended@10 up", "-")]
    // a second press while held (two devices on one pointer) changes nothing; the first release ends it
    [InlineData("P P | R | R", "Began@0 down", "Ended@10 up", "-")]
    // other buttons and the wheel are not the finger
    [InlineData("P3 R3 P4 R4 |", "-", "-")]
    [InlineData("P3 P R3 R | |", "Began@0 down", "Ended@0 up", "-")]
    public void Raw_button_events_reach_the_game_one_press_or_release_a_frame_in_order(string script, params string[] expected)
    {
        Assert.Equal(expected, Play(script));
    }

    [Theory]
    [InlineData(400, 225, true, true)]
    [InlineData(0, 0, true, true)]
    [InlineData(799, 449, true, true)]
    // raylib keeps the last point inside the window once the pointer has left it
    [InlineData(400, 225, false, false)]
    [InlineData(-1, 225, true, false)]
    [InlineData(400, -1, true, false)]
    [InlineData(800, 225, true, false)]
    [InlineData(400, 450, true, false)]
    public void A_press_counts_only_with_the_pointer_over_the_window(float x, float y, bool cursorInWindow, bool over)
    {
        Assert.Equal(over, RawPointerFeed.IsOverWindow(new Vector2(x, y), 800, 450, cursorInWindow));
    }

    [Theory]
    // the resting pointer over the window hovers where it stands; away from it, or pressing, it hovers nothing
    [InlineData("|", "hover@0")]
    [InlineData("!|", "none")]
    [InlineData("| | !|", "hover@0", "hover@10", "none")]
    [InlineData("| P | R |", "hover@0", "none", "hover@20")]
    public void The_hover_position_follows_the_pointer_only_while_it_rests_over_the_window(string script, params string[] expected)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var feed = new RawPointerFeed();
        var seen = new List<string>();
        int frame = 0;
        foreach (string events in script.Split('|', StringSplitOptions.TrimEntries).SkipLast(1))
        {
            bool over = !events.StartsWith('!');
            var raw = events.TrimStart('!').Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(e => new RawButton(RawPointerFeed.LeftButton, e[0] == 'P')).ToList();
            feed.Feed(w.Input, raw, new Vector2(10 * frame++, 5), over);
            w.Frame(1f / 60);
            seen.Add(w.Input.hoverPosition is { } h ? string.Create(CultureInfo.InvariantCulture, $"hover@{h.X}") : "none");
        }
        Assert.Equal(expected, seen);
    }
}
