namespace Fletchwood.Platform.UI;

/// <summary>Fades an image and/or a label; with neither given it fades those on its own object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1f, to = 1f;
    public UIImage? image;
    public UILabel? label;

    protected override void Resolve()
    {
        if (image != null || label != null) return;
        image = GetComponent<UIImage>();
        label = GetComponent<UILabel>();
    }

    protected override bool TargetAlive =>
        (image != null || label != null) && image is not { isDestroyed: true } && label is not { isDestroyed: true };

    protected override void Apply(float factor)
    {
        float a = from + (to - from) * factor;
        if (image != null) image.color = image.color.WithAlpha(a);
        if (label != null) label.color = label.color.WithAlpha(a);
    }
}
