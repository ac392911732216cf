using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// A horizontal slider from 0 to 1: a press on its track jumps the knob there, and dragging moves it
/// while the press lasts, even off the track. It tells each new value, and the release.
/// </summary>
public sealed class VolumeSlider : Component
{
    public UIButton? hit;
    public UIImage? fill;
    public Transform? knob;
    /// <summary>Length of the track in reference pixels, unscaled.</summary>
    public float width = 320f;
    public float value = 1f;
    public event Action<float>? onChanged;
    public event Action? onReleased;

    private bool dragging;

    public void SetValue(float v)
    {
        value = float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
        if (fill != null) fill.fillAmount = value;
        if (knob != null) knob.localPosition = new Vector3((value - 0.5f) * width, 0f, 0f);
    }

    protected override void OnDisable() => dragging = false;

    protected override void Update()
    {
        var input = world.Input;
        if (!dragging && hit != null && input.GetMouseButtonDown(0) && UIInputRouter.For(world).ButtonAt(input.mousePosition) == hit)
            dragging = true;
        if (!dragging) return;
        Follow(input.mousePosition);
        if (input.GetMouseButton(0)) return;
        dragging = false;
        onReleased?.Invoke();
    }

    private void Follow(Vector2 screen)
    {
        var at = UIScreen.ScreenToReference(world, screen);
        float scale = MathF.Abs(transform.lossyScale.X);
        float length = width * (scale > 0f ? scale : 1f);
        float v = (at.X - (transform.position.X - length / 2)) / length;
        float was = value;
        SetValue(v);
        if (value != was) onChanged?.Invoke(value);
    }
}
