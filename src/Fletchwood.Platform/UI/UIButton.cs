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

    public event Action? onClick;

    internal long enableSequence;
    internal bool clickPending;
    private bool lookPressed;
    private Color restColor, pressedColor;
    private Vector3 restScale, pressedScaleValue;
    private UIInputRouter? router;

    public bool isPressed => lookPressed;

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
        // The press feedback must not shrink the box under the finger that caused it.
        if (lookPressed && pressedScale != 0f && target != null && IsSelfOrAncestor(target.transform))
            s /= pressedScale;
        var half = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) * 0.5f;
        return MathF.Abs(reference.X - p.X) <= half.X && MathF.Abs(reference.Y - p.Y) <= half.Y;
    }

    private bool IsSelfOrAncestor(Transform t)
    {
        for (var x = transform; x != null; x = x.Parent)
            if (x == t) return true;
        return false;
    }

    internal void SetPressedLook(bool on)
    {
        if (on == lookPressed) return;
        lookPressed = on;
        if (target == null) return;
        var tt = target.transform;
        if (on)
        {
            restColor = target.color;
            pressedColor = new Color(restColor.r * pressedTint.r, restColor.g * pressedTint.g,
                restColor.b * pressedTint.b, restColor.a * pressedTint.a);
            target.color = pressedColor;
            restScale = tt.localScale;
            pressedScaleValue = restScale * pressedScale;
            tt.localScale = pressedScaleValue;
        }
        else
        {
            // Only undo what is still ours; a tween may have taken over meanwhile.
            if (target.color == pressedColor) target.color = restColor;
            if (tt.localScale == pressedScaleValue) tt.localScale = restScale;
        }
    }

    internal override void OnEnabledInternal()
    {
        router ??= UIInputRouter.For(world);
        router.Register(this);
    }

    internal override void OnDisabledInternal()
    {
        router?.Unregister(this);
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
