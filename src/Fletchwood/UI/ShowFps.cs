using System.Globalization;
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// The frame-time display: a yellow line at the top-left corner, over everything else, that F3
/// shows and hides anywhere in the game. It is laid out in screen pixels, like an immediate-mode
/// overlay, and turned into interface units only to be drawn, so it keeps its size on every screen.
/// </summary>
public sealed class ShowFps : Renderer
{
    /// <summary>Above every panel, advertisement and notice.</summary>
    public const int TopLayer = int.MaxValue;

    /// <summary>The smoothed real frame time, in seconds.</summary>
    public float deltaTime;
    public bool shown;
    public Color color = Color.yellow;

    // The text changes only when a shown digit does, so it is kept rather than made every frame.
    private string text = "";

    public ShowFps()
    {
        space = RenderSpace.Interface;
        sortingLayer = TopLayer;
    }

    protected override void Update()
    {
        deltaTime += (world.Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (world.Input.GetKeyDown(Key.F3)) shown = !shown;
    }

    /// <summary>What the display reads now.</summary>
    public string FpsText()
    {
        // Room for the longest two floats there are, so the write always fits.
        Span<char> buffer = stackalloc char[128];
        buffer.TryWrite(CultureInfo.InvariantCulture, $"{deltaTime * 1000f:0.0} ms ({1f / deltaTime:0.} fps)", out int length);
        var written = buffer[..length];
        if (!written.SequenceEqual(text)) text = new string(written);
        return text;
    }

    /// <summary>The box's height in screen pixels: a fiftieth of the screen, in whole pixels.</summary>
    public int BoxHeight => world.Screen.height * 2 / 100;

    public override void Draw(ICanvas canvas)
    {
        if (!shown) return;
        int height = BoxHeight;
        if (height <= 0) return;
        // The box spans the screen's width from its top-left corner; the text is as tall as the box.
        float perPixel = UIScreen.ReferencePerPixel(world);
        var visible = UIScreen.VisibleSize(world);
        var left = new Vector2(-visible.X * 0.5f, visible.Y * 0.5f - height * perPixel * 0.5f);
        canvas.Text(FpsText(), left, height * perPixel, color, TextAlign.Left);
    }
}
