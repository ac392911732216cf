/*
 * Creates the main camera and the game's logo for the scenes that need them. The camera is sized
 * from ViewSize, so scenery painted for that view fills its height. The logo is one object whose
 * renderer draws the bow through a callback, with the title as a child label that moves and scales
 * along with it.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;

namespace Fletchwood.Scenes;

/// <summary>Pieces of scenery and interface that several scenes share, all drawn by code.</summary>
public static class SceneArt
{
    /// <summary>The 16:9 view the scenery is painted for, in world units.</summary>
    public static readonly Vector2 ViewSize = new(41f, 23f);

    /// <summary>
    /// The camera stands at z -10, looking at scenery around z 0, and carries the tag by which it
    /// can be found.
    /// </summary>
    public static Camera MainCamera(Color background)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.localPosition = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        // The orthographic size is half the visible height: 23 / 2 = 11.5 units.
        cam.orthographicSize = ViewSize.Y / 2f;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>The game's name with a drawn bow beside it, centred on the parent.</summary>
    public static GameObject Logo(Transform? parent, Theme theme, Vector2 at, float scale)
    {
        var go = new GameObject("Logo", parent);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var art = go.AddComponent<DrawnRenderer>();
        art.space = RenderSpace.Interface;
        // One below the title's 11, so the title is drawn over the bow where they meet.
        art.sortingOrder = 10;
        var gold = Theme.C(theme.barFill);
        // The callback reads position and scale at each drawing, so the bow follows a moved or
        // resized logo, whereas gold is fixed when the logo is built.
        art.draw = (c, t) =>
        {
            var p = t.position;
            float k = t.lossyScale.X;
            var o = new Vector2(p.X - 420 * k, p.Y);
            // a drawn recurve bow with its string and a nocked arrow
            const int segments = 18;
            Vector2 prev = default;
            for (int i = 0; i <= segments; i++)
            {
                // The angle runs from -1.1 to 1.1 radians, about 63 degrees to either side, so the
                // bow bulges to the right. The first pass only sets prev, as a line needs two
                // points.
                float a = -1.1f + 2.2f * i / segments;
                var q = o + new Vector2(MathF.Cos(a) * 70 * k, MathF.Sin(a) * 95 * k);
                if (i > 0) c.Line(prev, q, 12 * k, new Color(0.55f, 0.33f, 0.16f));
                prev = q;
            }
            // The tips repeat the arc's end angles, so changing 1.1 in one place would detach the
            // string. At scale 1 they lie near (32, 85) and (32, -85).
            var tipTop = o + new Vector2(MathF.Cos(1.1f) * 70 * k, MathF.Sin(1.1f) * 95 * k);
            var tipBottom = o + new Vector2(MathF.Cos(-1.1f) * 70 * k, MathF.Sin(-1.1f) * 95 * k);
            var nock = o + new Vector2(-10 * k, 0);
            c.Line(tipTop, nock, 3 * k, Color.white);
            c.Line(tipBottom, nock, 3 * k, Color.white);
            c.Line(nock, o + new Vector2(120 * k, 0), 6 * k, new Color(0.85f, 0.8f, 0.7f));
            // The head's base at 115 overlaps the shaft, which ends at 120, so no gap shows
            // between them.
            c.Triangle(o + new Vector2(145 * k, 0), o + new Vector2(115 * k, 14 * k), o + new Vector2(115 * k, -14 * k), gold);
        };
        var label = new GameObject("Title", go.transform).AddComponent<UILabel>();
        label.transform.localPosition = new Vector3(80, 0, 0);
        label.text = theme.title;
        label.fontSize = 120;
        label.color = Color.white;
        label.shadow = new Color(0, 0, 0, 0.45f);
        label.sortingOrder = 11;
        return go;
    }
}
