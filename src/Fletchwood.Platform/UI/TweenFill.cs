namespace Fletchwood.Platform.UI;

/// <summary>Drives an image's fill amount (bars, cooldown masks); the image on its own object unless given.</summary>
public sealed class TweenFill : UITweener
{
    public float from, to = 1f;
    public UIImage? image;

    protected override void Resolve() => image ??= GetComponent<UIImage>();

    protected override bool TargetAlive => image is { isDestroyed: false };

    protected override void Apply(float factor) => image!.fillAmount = from + (to - from) * factor;
}
