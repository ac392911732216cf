using System.Numerics;
using Fletchwood.Platform.Input;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Turns the X server's raw left-button events of a frame into the game's pointer feed: each press
/// and each release in order, so a click within one frame reaches the game as a press in one frame
/// and a release in the next. Raw events come from the whole screen: a press counts only with the
/// pointer over our window, and a release only ends a press that counted, wherever the pointer went.
/// </summary>
public sealed class RawPointerFeed
{
    public const int LeftButton = 1;

    /// <summary>Whether the game holds the left button down, as this feed told it.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Whether a press now lands on our window: raylib's point (top-left origin) inside it and the
    /// pointer in it by the window library's own enter and leave, which also knows when another window covers ours.
    /// </summary>
    public static bool IsOverWindow(Vector2 mouse, int width, int height, bool cursorInWindow) =>
        cursorInWindow && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < width && mouse.Y < height;

    /// <summary>
    /// Feeds <paramref name="events"/> (this frame's, in order) at <paramref name="position"/> (bottom-left origin),
    /// or just the move when none change the button; a pointer away from the window hovers nothing.
    /// </summary>
    public void Feed(GameInput input, IReadOnlyList<RawButton> events, Vector2 position, bool overWindow)
    {
        bool changed = false;
        foreach (var e in events)
        {
            // A second press (another device through the same pointer) or the release of a press
            // made elsewhere changes nothing.
            if (e.Button != LeftButton || e.Pressed == Held || (e.Pressed && !overWindow)) continue;
            Held = e.Pressed;
            input.FeedPointer(position, Held, overWindow);
            changed = true;
        }
        if (!changed) input.FeedPointer(position, Held, overWindow);
    }
}
