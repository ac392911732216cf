using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.UI;

/// <summary>
/// The lucky wheel's disc: eight coloured sectors turning with the object, a rim with studs and a hub.
/// Sector i is centred on <see cref="sectorAngles"/>[i], in degrees anticlockwise from the right.
/// </summary>
public sealed class WheelArt : Renderer
{
    private const int Slices = 6;
    public float radius = 330f;
    public Color[] colors = [];
    public float[] sectorAngles = [];
    public Color rim = new(0.23f, 0.26f, 0.44f);
    public Color stud = new(1f, 0.85f, 0.4f);

    public WheelArt() => space = RenderSpace.Interface;

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        float r = radius * MathF.Abs(transform.lossyScale.Y);
        float turn = transform.rotation;
        c.Circle(o + new Vector2(8, -12), r * 1.08f, new Color(0, 0, 0, 0.35f));
        c.Circle(o, r * 1.08f, rim);
        for (int i = 0; i < sectorAngles.Length && i < colors.Length; i++)
        {
            float centre = sectorAngles[i] + turn;
            // A sector is drawn as thin wedges, so its curved edge stays round.
            for (int s = 0; s < Slices; s++)
            {
                float a = Rad(centre - 22.5f + 45f * s / Slices), b = Rad(centre - 22.5f + 45f * (s + 1) / Slices);
                c.Triangle(o, o + Dir(a) * r, o + Dir(b) * r, colors[i]);
            }
            c.Line(o, o + Dir(Rad(centre - 22.5f)) * r, 4f, rim);
        }
        for (int i = 0; i < 16; i++) c.Circle(o + Dir(Rad(turn + 22.5f * i)) * r * 1.04f, r * 0.022f, stud);
        c.Circle(o, r * 0.16f, rim);
        c.Circle(o, r * 0.11f, stud);
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    private static Vector2 Dir(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));
}

/// <summary>The wheel's pointer: a pin above the rim whose tip points down at the segment that pays.</summary>
public sealed class WheelPointer : Renderer
{
    public float size = 90f;
    public Color color = Color.white;
    public Color edge = new(0.85f, 0.2f, 0.2f);

    public WheelPointer() => space = RenderSpace.Interface;

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        var o = new Vector2(p.X, p.Y);
        float h = size;
        c.Triangle(o + new Vector2(-h * 0.42f, h * 0.3f), o + new Vector2(h * 0.42f, h * 0.3f), o + new Vector2(0, -h * 0.62f), edge);
        c.Circle(o + new Vector2(0, h * 0.3f), h * 0.42f, edge);
        c.Triangle(o + new Vector2(-h * 0.3f, h * 0.3f), o + new Vector2(h * 0.3f, h * 0.3f), o + new Vector2(0, -h * 0.45f), color);
        c.Circle(o + new Vector2(0, h * 0.3f), h * 0.3f, color);
        c.Circle(o + new Vector2(0, h * 0.3f), h * 0.12f, edge);
    }
}
