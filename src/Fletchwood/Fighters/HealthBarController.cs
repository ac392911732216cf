using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Fighters;

/// <summary>Keeps a floating health bar, an interface object, just below its fighter.</summary>
public sealed class HealthBarController : Component
{
    public Transform? stickMan;
    public float diff;

    protected override void Update()
    {
        if (stickMan != null) SetPosition();
    }

    /// <summary>Places the bar now (also called once when it is spawned).</summary>
    public void SetPosition()
    {
        if (stickMan == null || Camera.main is not { } cam) return;
        var p = stickMan.position;
        transform.localPosition = ToInterface(cam, new Vector3(p.X, p.Y - diff, p.Z));
    }

    /// <summary>
    /// A world point in the 1920 × 1080 reference interface, relative to where the camera's centre
    /// shows (the interface's centre, also once the camera has climbed): wide screens keep the
    /// reference height, narrow ones its width.
    /// </summary>
    public static Vector3 ToInterface(Camera cam, Vector3 worldPoint)
    {
        var eye = cam.transform.position;
        var offset = cam.WorldToScreenPoint(worldPoint) - cam.WorldToScreenPoint(new Vector3(eye.X, eye.Y, 0f));
        var s = cam.world.Screen;
        float scale = (float)s.width / s.height > 1.78f ? 1080f / s.height : 1920f / s.width;
        return new Vector3(offset.X * scale, offset.Y * scale, 0f);
    }
}
