using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// Shows <see cref="fillAmount"/> on its object's image every frame. A clip's fill track on this
/// object drives <see cref="fillAmount"/> (so the clip animates the number, and this shows it).
/// </summary>
public sealed class AnimatedFill : Component, IClipFill
{
    public float fillAmount = 1f;

    private UIImage? sprite;

    float IClipFill.clipFill { set => fillAmount = value; }

    protected override void OnCreated() => sprite = GetComponent<UIImage>();

    // A builder may add the image after this; look again rather than show nothing.
    private UIImage? Sprite => sprite ??= GetComponent<UIImage>();

    /// <summary>Empties the image before its clip fills it.</summary>
    public void OnStart()
    {
        if (Sprite is { } s) s.fillAmount = 0f;
    }

    // After every Update, so a clip sampled this frame shows this frame.
    protected override void LateUpdate()
    {
        if (Sprite is { } s) s.fillAmount = fillAmount;
    }
}
