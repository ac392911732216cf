/*
 * Maps between world units and screen pixels, using the camera's position and the world's current
 * screen size, and keeps the world's MainCamera slot filled as cameras are enabled and disabled.
 */
using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Rendering;

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the view's height in world units.
/// Screen points have their origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 11.5f;
    public Color backgroundColor = new(0.53f, 0.75f, 0.92f);

    public static Camera? main
    {
        get
        {
            var w = World.CurrentOrNull;
            // A registered camera that is not active and enabled also gives null.
            return w?.MainCamera is { isActiveAndEnabled: true } c ? c : null;
        }
    }

    internal override void OnEnabledInternal()
    {
        // A tagged camera takes the slot over; an untagged one only fills an empty slot.
        if (tag == "MainCamera" || world.MainCamera == null) world.MainCamera = this;
    }

    internal override void OnDisabledInternal()
    {
        // No other camera is promoted here.
        if (world.MainCamera == this) world.MainCamera = null;
    }

    public float aspect => world.Screen.aspect;
    public float ViewHeight => orthographicSize * 2f;
    public float ViewWidth => ViewHeight * aspect;

    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        var s = world.Screen;
        var c = transform.position;
        // One scale serves both axes. With orthographicSize 5.4 and 1080 pixels it is 100, so a
        // point 2 units right of the camera lands 200 pixels right of centre.
        float unitsToPixels = s.height / ViewHeight;
        return new Vector3((p.X - c.X) * unitsToPixels + s.width * 0.5f, (p.Y - c.Y) * unitsToPixels + s.height * 0.5f, p.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 p)
    {
        var s = world.Screen;
        var c = transform.position;
        float pixelsToUnits = ViewHeight / s.height;
        return new Vector3((p.X - s.width * 0.5f) * pixelsToUnits + c.X, (p.Y - s.height * 0.5f) * pixelsToUnits + c.Y, p.Z + c.Z);
    }
}
