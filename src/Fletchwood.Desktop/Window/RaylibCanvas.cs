/*
 * Implements the game's drawing interface on top of raylib. Space has to be set before any drawing
 * call: FrameRenderer switches it for each renderer between the camera's view and the interface,
 * and every position and length drawn is converted through it. Shapes are handed to raylib at
 * once, while polygons pass through a reused point buffer and pictures through a texture cache.
 * MeasureText is the exception that ignores Space and answers in the units of the size it is
 * given.
 */
using System.Numerics;
using Fletchwood.Platform.Rendering;
using Raylib_cs;
using Color = Fletchwood.Platform.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Draws with raylib in the current <see cref="Space"/>: points are mapped to window pixels here,
/// y flipped, and rotations turned clockwise-positive the way raylib counts them.
/// </summary>
public sealed unsafe class RaylibCanvas(Font? font) : ICanvas
{
    /// <summary>
    /// raylib's default font exists only once the window is open, so a canvas without a font of its
    /// own must be created after that.
    /// </summary>
    private readonly Font font = font ?? Raylib.GetFontDefault();
    private readonly bool builtInFont = font is null;
    /// <summary>
    /// Scratch space for Polygon, kept between calls to avoid an allocation per shape. Entries past
    /// the current polygon's length are leftovers.
    /// </summary>
    private Vector2[] points = new Vector2[32];

    public CanvasSpace Space { get; set; }

    /// <summary>
    /// The one-pixel floor keeps thin lines visible when zoomed out: 0.01 units at 50 pixels a unit
    /// would be half a pixel and is drawn as 1.
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        Raylib.DrawLineEx(Space.ToScreen(a), Space.ToScreen(b), MathF.Max(1f, thickness * Space.Scale), ToRaylib(color));

    public void Circle(Vector2 center, float radius, Color color)
    {
        // Segments 0: raylib chooses enough for the radius in pixels.
        Raylib.DrawCircleSector(Space.ToScreen(center), MathF.Abs(radius) * Space.Scale, 0f, 360f, 0, ToRaylib(color));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color color) =>
        Raylib.DrawRing(Space.ToScreen(center), MathF.Abs(innerRadius) * Space.Scale, MathF.Abs(outerRadius) * Space.Scale,
            0f, 360f, 0, ToRaylib(color));

    public void Rect(Vector2 center, Vector2 size, float rotationDegrees, Color color)
    {
        var c = Space.ToScreen(center);
        float w = MathF.Abs(size.X) * Space.Scale, h = MathF.Abs(size.Y) * Space.Scale;
        // raylib puts the origin point at the rectangle's position and turns around it, so half
        // the size makes c both centre and pivot. The angle is negated because flipping y reverses
        // the sense of rotation.
        Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -rotationDegrees, ToRaylib(color));
    }

    public void RoundedRect(Vector2 center, Vector2 size, float roundness, Color color) =>
        Raylib.DrawRectangleRounded(ScreenRect(center, size), Math.Clamp(roundness, 0f, 1f), 0, ToRaylib(color));

    public void RectOutline(Vector2 center, Vector2 size, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(ScreenRect(center, size), MathF.Max(1f, thickness * Space.Scale), ToRaylib(color));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Vector2 pa = Space.ToScreen(a), pb = Space.ToScreen(b), pc = Space.ToScreen(c);
        // raylib culls triangles that are not counter-clockwise on screen; accept either winding.
        if (Cross(pa, pb, pc) > 0f) (pb, pc) = (pc, pb);
        Raylib.DrawTriangle(pa, pb, pc, ToRaylib(color));
    }

    /// <summary>
    /// Fills the outline as a fan of triangles from one corner, which suits convex shapes. Fewer
    /// than three points draw nothing.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> polygon, Color color)
    {
        int n = polygon.Length;
        if (n < 3) return;
        // At least doubling keeps regrowth rare: 40 points turn the 32-entry buffer into one of
        // 64.
        if (points.Length < n) points = new Vector2[Math.Max(n, points.Length * 2)];
        float area = 0f;
        for (int i = 0; i < n; i++) points[i] = Space.ToScreen(polygon[i]);
        // Sums twice the signed area, with the modulo closing the outline. With y downward a
        // positive sum means clockwise: the corners (0,0), (1,0), (1,1), (0,1) give 2. Such
        // outlines are reversed because raylib culls clockwise triangles.
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (area > 0f) Array.Reverse(points, 0, n);
        fixed (Vector2* fan = points) Raylib.DrawTriangleFan(fan, n, ToRaylib(color));
    }

    public void VerticalGradient(Vector2 center, Vector2 size, Color top, Color bottom)
    {
        RlColor t = ToRaylib(top), b = ToRaylib(bottom);
        // raylib 5.5 takes the corners counter-clockwise from the top left, whatever the parameter names say.
        Raylib.DrawRectangleGradientEx(ScreenRect(center, size), t, b, b, t);
    }

    public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center)
    {
        float px = size * Space.Scale;
        // Text smaller than a pixel or fully transparent would not be seen, so measuring and
        // drawing are skipped.
        if (string.IsNullOrEmpty(text) || px < 1f || color.a <= 0f) return;
        float spacing = Spacing(px);
        // Line spacing is one global setting in raylib that affects both measuring and drawing, so
        // it is set again for each text.
        Raylib.SetTextLineSpacing((int)(px * 0.2f));
        var extent = Raylib.MeasureTextEx(font, text, px, spacing);
        var at = Space.ToScreen(position);
        // Alignment only moves the text sideways; vertically it is centred on the position. With
        // the position at x 200 and a text 80 wide, the left edge is 200, 120 or 160 for left,
        // right and centre.
        float left = align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - extent.X,
            _ => at.X - extent.X * 0.5f,
        };
        // Whole pixels keep the filtered glyphs crisp.
        var topLeft = new Vector2(MathF.Round(left), MathF.Round(at.Y - extent.Y * 0.5f));
        Raylib.DrawTextEx(font, text, topLeft, px, spacing, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return Vector2.Zero;
        Raylib.SetTextLineSpacing((int)(size * 0.2f));
        return Raylib.MeasureTextEx(font, text, size, Spacing(size));
    }

    // The built-in bitmap font needs air between its letters; the TrueType one carries its own.
    private float Spacing(float px) => builtInFont ? px / 10f : 0f;

    // Decoded once per picture; a picture the decoder refuses is remembered as such and drawn as its box.
    private readonly Dictionary<Picture, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);
    private const int MaxTextures = 32;

    public void Picture(Picture picture, Vector2 center, Vector2 size, Color tint)
    {
        // The cache goes by object identity, not by content: an equal picture in another object is
        // decoded again, and data changed in place would not show.
        if (!textures.TryGetValue(picture, out var texture))
        {
            // A new picture arriving at a full cache empties all of it, refused ones included;
            // those still in use are decoded again when next drawn.
            if (textures.Count >= MaxTextures) ForgetTextures();
            var image = Raylib.LoadImageFromMemory(picture.Format, picture.Data);
            texture = null;
            if (image.Width > 0 && image.Height > 0)
            {
                var t = Raylib.LoadTextureFromImage(image);
                if (t.Id != 0)
                {
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    texture = t;
                }
            }
            // The texture holds its own copy on the graphics card, so the decoded pixels are freed
            // whether or not the upload worked.
            Raylib.UnloadImage(image);
            textures[picture] = texture;
        }
        if (texture is not { } tex)
        {
            Rect(center, size, 0f, tint.WithAlpha(0.25f));
            return;
        }
        // The whole texture is stretched to the given size without keeping its proportions.
        // ScreenRect already gives the top-left corner, hence the zero origin.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ScreenRect(center, size), Vector2.Zero, 0f, ToRaylib(tint));
    }

    /// <summary>
    /// Textures live outside the garbage collector, so they must be unloaded before the dictionary
    /// drops the handles.
    /// </summary>
    private void ForgetTextures()
    {
        foreach (var t in textures.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
    }

    /// <summary>
    /// Gives the top-left corner and pixel size raylib expects. Size (4, 2) at scale 50 around
    /// pixel (300, 200) becomes 200 by 100 at (200, 150); negative sizes count as positive.
    /// </summary>
    private Rectangle ScreenRect(Vector2 center, Vector2 size)
    {
        var c = Space.ToScreen(center);
        float w = MathF.Abs(size.X) * Space.Scale, h = MathF.Abs(size.Y) * Space.Scale;
        return new Rectangle(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
    }

    /// <summary>
    /// Positive when a, b, c run clockwise on screen, where y grows downward: (0,0), (1,0), (0,1)
    /// gives 1.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    public static RlColor ToRaylib(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    /// <summary>
    /// Clamping after rounding stops out-of-range colours from wrapping around in the byte: 1.2
    /// becomes 306 and then 255, and -0.1 becomes 0.
    /// </summary>
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
