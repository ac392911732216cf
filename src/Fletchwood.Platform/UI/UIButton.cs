using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.UI;

/// <summary>
/// A pressable box of the interface: a press that begins and ends inside it clicks. The hit box is
/// <see cref="size"/> reference units centred on the transform, scaled with it.
/// </summary>
public sealed class UIButton : Component
{
    public Vector2 size = new(100, 100);
    /// <summary>A button that is not interactable still covers what lies beneath it, but never clicks.</summary>
    public bool interactable = true;
    /// <summary>The image that shows the press; it also decides which of two overlapping buttons is on top.</summary>
    public UIImage? target;
    public Color pressedTint = new(0.8f, 0.8f, 0.8f);
    public float pressedScale = 0.95f;
    /// <summary>How far towards white the image goes while the mouse rests on the button.</summary>
    public float hoverLighten = 0.12f;
    public float hoverScale = 1.04f;

    public event Action? onClick;

    internal long enableSequence;
    internal bool clickPending;

    private enum Look { Rest, Hovered, Pressed }

    private Look look;
    private bool wantPressed, wantHovered;
    private Color restColor, lookColor;
    private Vector3 restScale, lookScale;
    private UIInputRouter? router;

    public bool isPressed => look == Look.Pressed;
    public bool isHovered => look == Look.Hovered;

    internal bool IsLive => started && isActiveAndEnabled;

    internal UIImage? SortingImage => target ?? gameObject.GetComponent<UIImage>();

    /// <summary>Clicks as a player would (tests, the built-in player): nothing happens unless the button could be pressed.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !interactable) return false;
        onClick?.Invoke();
        return true;
    }

    /// <summary>Whether a reference point lies in the hit box.</summary>
    public bool Contains(Vector2 reference)
    {
        var p = transform.position;
        var s = transform.lossyScale;
        // The feedback must not move the box's edge: a press would shrink it under the finger, a hover
        // would keep a pointer that has just left.
        float factor = LookScaleFactor;
        if (factor != 1f && factor != 0f && target != null && IsSelfOrAncestor(target.transform))
            s /= factor;
        var half = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) * 0.5f;
        return MathF.Abs(reference.X - p.X) <= half.X && MathF.Abs(reference.Y - p.Y) <= half.Y;
    }

    private float LookScaleFactor => look switch
    {
        Look.Pressed => pressedScale,
        Look.Hovered => hoverScale,
        _ => 1f,
    };

    private bool IsSelfOrAncestor(Transform t)
    {
        for (var x = transform; x != null; x = x.Parent)
            if (x == t) return true;
        return false;
    }

    internal void SetPressedLook(bool on)
    {
        wantPressed = on;
        ApplyLook();
    }

    internal void SetHoverLook(bool on)
    {
        wantHovered = on;
        ApplyLook();
    }

    /// <summary>A press shows over a hover; each look starts from the rest look, never from the other one.</summary>
    private void ApplyLook()
    {
        var next = wantPressed ? Look.Pressed : wantHovered ? Look.Hovered : Look.Rest;
        if (next == look) return;
        var tt = target?.transform;
        if (target != null && look != Look.Rest)
        {
            // Only undo what is still ours; a tween may have taken over meanwhile.
            if (target.color == lookColor) target.color = restColor;
            if (tt!.localScale == lookScale) tt.localScale = restScale;
        }
        look = next;
        if (target == null || next == Look.Rest) return;
        restColor = target.color;
        restScale = tt!.localScale;
        lookColor = next == Look.Pressed
            ? new Color(restColor.r * pressedTint.r, restColor.g * pressedTint.g, restColor.b * pressedTint.b, restColor.a * pressedTint.a)
            : new Color(Lighten(restColor.r), Lighten(restColor.g), Lighten(restColor.b), restColor.a);
        lookScale = restScale * LookScaleFactor;
        target.color = lookColor;
        tt.localScale = lookScale;
    }

    private float Lighten(float channel) => channel + (1f - channel) * hoverLighten;

    internal override void OnEnabledInternal()
    {
        router ??= UIInputRouter.For(world);
        router.Register(this);
    }

    internal override void OnDisabledInternal()
    {
        router?.Unregister(this);
        wantHovered = false;
        SetPressedLook(false);
        clickPending = false;
    }

    protected override void Update()
    {
        router!.EnsureRouted();
        if (!clickPending) return;
        clickPending = false;
        if (interactable) onClick?.Invoke();
    }
}
