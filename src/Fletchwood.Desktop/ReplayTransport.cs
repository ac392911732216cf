using System.Numerics;

namespace Fletchwood.Desktop;

/// <summary>The playback's three controls at the bottom right of the window: pause, 2× and back.</summary>
public enum ReplayControl { Pause, Speed, Back }

/// <summary>
/// How a playback on screen moves: paused or running, at its own speed or twice it; and where its
/// small controls sit, in window pixels from the top left, so a click can be told from the layout.
/// </summary>
public sealed class ReplayTransport
{
    public const float ControlHeight = 40f, Margin = 12f, Gap = 8f;
    public static readonly float[] ControlWidths = [130f, 70f, 120f];

    public bool Paused { get; private set; }
    public bool Fast { get; private set; }
    public bool BackAsked { get; private set; }

    /// <summary>Recorded frames to play in one frame of the window.</summary>
    public int FramesPerTick => Paused ? 0 : Fast ? 2 : 1;

    public void Press(ReplayControl control)
    {
        switch (control)
        {
            case ReplayControl.Pause: Paused = !Paused; break;
            case ReplayControl.Speed: Fast = !Fast; break;
            default: BackAsked = true; break;
        }
    }

    /// <summary>Each control's box (left, top, width, height), along the bottom right where the match's own interface leaves room.</summary>
    public static (ReplayControl control, float x, float y, float w, float h)[] Layout(int windowWidth, int windowHeight)
    {
        var boxes = new (ReplayControl, float, float, float, float)[3];
        float right = windowWidth - Margin, top = windowHeight - Margin - ControlHeight;
        for (int i = 2; i >= 0; i--)
        {
            float w = ControlWidths[i];
            boxes[i] = ((ReplayControl)i, right - w, top, w, ControlHeight);
            right -= w + Gap;
        }
        return boxes;
    }

    /// <summary>The control under a point of the window (top-left origin), if any.</summary>
    public static ReplayControl? At(Vector2 point, int windowWidth, int windowHeight)
    {
        foreach (var (control, x, y, w, h) in Layout(windowWidth, windowHeight))
            if (point.X >= x && point.X <= x + w && point.Y >= y && point.Y <= y + h) return control;
        return null;
    }
}
