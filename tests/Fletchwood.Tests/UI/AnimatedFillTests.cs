/*
 * Checks that AnimatedFill copies its own fillAmount to the UIImage beside it on each frame,
 * whether a test or a ClipAnimator sets the value. The tests call OnStart by hand and step a World
 * at 60 frames a second.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public sealed class AnimatedFillTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void It_empties_its_image_on_start_and_then_shows_its_fill_amount_every_frame()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var go = new GameObject("Bar");
        var image = go.AddComponent<UIImage>();
        image.fillAmount = 0.3f;
        var fill = go.AddComponent<AnimatedFill>();
        Assert.Equal(1f, fill.fillAmount);

        // Starting empties the image only; the component's own value stays 1, which is why the
        // next frame fills the image again.
        fill.OnStart();
        Assert.Equal(0f, image.fillAmount);
        w.Frame(Dt);
        Assert.Equal(1f, image.fillAmount);
        fill.fillAmount = 0.25f;
        w.Frame(Dt);
        Assert.Equal(0.25f, image.fillAmount);
    }

    [Fact]
    public void A_clip_drives_the_fill_amount_and_the_image_shows_it_in_the_same_frame()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var panel = new GameObject("Panel");
        var bar = new GameObject("Bar", panel.transform);
        var image = bar.AddComponent<UIImage>();
        var fill = bar.AddComponent<AnimatedFill>();
        var plain = new GameObject("Plain", panel.transform).AddComponent<UIImage>();
        var animator = panel.AddComponent<ClipAnimator>();
        // Both tracks last one second and run in opposite directions, so they meet at 0.5 halfway.
        animator.AddClip(new UIClip("Fill").Fill("Bar", 0f, 0f).Fill("Bar", 1f, 1f).Fill("Plain", 0f, 1f).Fill("Plain", 1f, 0f));
        w.Frame(Dt);

        fill.OnStart();
        animator.Play("Fill");
        // Thirty frames of 1/60 s make half a second. The 40 further frames below bring it to
        // about 1.17 s, past the end, where both images must hold their last values.
        for (int i = 0; i < 30; i++) w.Frame(Dt);
        Assert.Equal(0.5f, fill.fillAmount, 3);
        Assert.Equal(0.5f, image.fillAmount, 3);
        Assert.Equal(0.5f, plain.fillAmount, 3); // an image without a driver takes the track itself
        for (int i = 0; i < 40; i++) w.Frame(Dt);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(0f, plain.fillAmount);
        // Fill tracks must leave the object's scale alone.
        Assert.Equal(Vector3.One, bar.transform.localScale);
    }
}
