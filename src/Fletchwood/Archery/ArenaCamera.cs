using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.Archery;

/// <summary>
/// Fits the main camera to the window: a fixed view height on screens of 16:9 or wider (they see
/// more to the sides), a fixed view width on narrower ones (they see more above and below), so the
/// fighters at the sides stay in view on every screen.
/// </summary>
public sealed class ArenaCamera : Component
{
    public float viewHeight = 23f;
    public float viewAspect = 16f / 9f;

    private Camera? cam;

    public void Apply(ArenaData arena)
    {
        viewHeight = arena.viewHeight;
        viewAspect = arena.viewAspect;
        Fit();
    }

    // Also on waking, so anything that measures the view when the scene starts sees the fitted one.
    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        cam ??= GetComponent<Camera>();
        if (cam == null) return;
        float aspect = cam.aspect;
        float height = aspect >= viewAspect ? viewHeight : viewHeight * viewAspect / aspect;
        cam.orthographicSize = height / 2f;
    }
}
