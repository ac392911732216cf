using System.Globalization;
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;

namespace Fletchwood.Tests.Platform;

public sealed class InputTests
{
    /// <summary>Writes down, every frame, what the game reads: the touches, the mouse button's edges and the space key.</summary>
    private sealed class InputLog : Component
    {
        public readonly List<string> frames = new();

        protected override void Update()
        {
            var input = world.Input;
            var seen = new List<string>();
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                seen.Add(string.Create(CultureInfo.InvariantCulture, $"{t.fingerId}:{t.phase}@{t.position.X}"));
            }
            if (input.GetMouseButtonDown(0)) seen.Add("mouseDown");
            if (input.GetMouseButtonUp(0)) seen.Add("mouseUp");
            if (input.GetKeyDown(Key.Space)) seen.Add("spaceDown");
            if (input.GetKeyUp(Key.Space)) seen.Add("spaceUp");
            if (input.GetKey(Key.Space)) seen.Add("space");
            frames.Add(seen.Count == 0 ? "-" : string.Join(" ", seen));
        }
    }

    /// <summary>
    /// Feeds the events of a script and runs a frame at each '|'. Events: "D10" the pointer held at
    /// x = 10, "U10" up at x = 10, "K+"/"K-" space pressed / released, "T3B10"/"T3E10" finger 3 begins / ends at x = 10.
    /// </summary>
    private static List<string> Play(string script)
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var log = new GameObject("log").AddComponent<InputLog>();
        w.Frame(1f / 60);
        log.frames.Clear();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "|")
            {
                w.Frame(1f / 60);
                continue;
            }
            switch (step[0])
            {
                case 'D' or 'U':
                    w.Input.FeedPointer(new Vector2(float.Parse(step[1..], CultureInfo.InvariantCulture), 5f), step[0] == 'D');
                    break;
                case 'K':
                    w.Input.FeedKey(Key.Space, step[1] == '+');
                    break;
                default:
                    w.Input.FeedTouch(new Touch
                    {
                        fingerId = step[1] - '0',
                        position = new Vector2(float.Parse(step[3..], CultureInfo.InvariantCulture), 5f),
                        phase = step[2] == 'B' ? TouchPhase.Began : TouchPhase.Ended,
                    });
                    break;
            }
        }
        return log.frames;
    }

    [Theory]
    // a tap between two frames: the press in one frame, the release in the next
    [InlineData("D10 U10 | | |", "0:Began@10 mouseDown", "0:Ended@10 mouseUp", "-")]
    // two taps between two frames, in order, each where it happened
    [InlineData("D10 U10 D30 U30 | | | | |", "0:Began@10 mouseDown", "0:Ended@10 mouseUp", "0:Began@30 mouseDown", "0:Ended@30 mouseUp", "-")]
    // what the backend feeds after a tap waits its turn; a release keeps its own point
    [InlineData("D10 U10 | U50 | |", "0:Began@10 mouseDown", "0:Ended@10 mouseUp", "-")]
    // moves before a change travel with it; moves after a press wait for the next frame
    [InlineData("D10 D20 D30 | |", "0:Began@10 mouseDown", "0:Moved@30")]
    [InlineData("D10 D30 U40 | | |", "0:Began@10 mouseDown", "0:Ended@40 mouseUp", "-")]
    [InlineData("U5 D10 | D10 | |", "0:Began@10 mouseDown", "0:Stationary@10", "0:Stationary@10")]
    // a key pressed and let go between two frames is down in one frame and up in a later one
    [InlineData("K+ K- | | |", "spaceDown space", "spaceUp", "-")]
    // let go and pressed again between two frames while held: up, then down again
    [InlineData("K+ | K- K+ | | |", "spaceDown space", "spaceUp", "spaceDown space", "space")]
    [InlineData("K+ K+ | K+ |", "spaceDown space", "space")]
    // another finger's tap between two frames
    [InlineData("T3B70 T3E70 | |", "3:Began@70", "3:Ended@70")]
    public void Everything_fed_between_two_frames_arrives_in_order_one_press_or_release_a_frame(string script, params string[] expected)
    {
        Assert.Equal(expected, Play(script));
    }
}
