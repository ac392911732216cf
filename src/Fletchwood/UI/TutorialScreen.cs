using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;

namespace Fletchwood.UI;

/// <summary>
/// The tutorial panel as the fighters see it: whether it shows (creeps hold their fire, the bow
/// snaps to the prepared headshot) and the guide's colour while the hero draws.
/// </summary>
public sealed class TutorialScreen : Component, ITutorialScreen
{
    protected override void Awake() => world.Services.Set<ITutorialScreen>(this);

    protected override void OnDestroy()
    {
        if (world.Services.Get<ITutorialScreen>() == this) world.Services.Set<ITutorialScreen>(null!);
    }

    protected override void Start() => UIManager.instance?.PrepareTutorialPanel();

    /// <summary>Only in a campaign match: a duel never has lessons, whatever panel another path left up.</summary>
    public bool isShown =>
        UIManager.instance?.tutorial is { activeInHierarchy: true } && GameController.instance is not { modeGame: ModeGame.TwoPlayer };

    public void ActiveHintTutorial() => Manager.instance?.ActiveHintTutorial();

    public void DeactiveHintTutorial() => Manager.instance?.DeactiveHintTutorial();
}

/// <summary>The demonstration's pointing hand: the fingertip is at the object's position.</summary>
public sealed class TutorialHand : Renderer
{
    public float size = 120f;
    public Color color = Color.white;
    public Color outline = new(0.14f, 0.15f, 0.25f);

    public TutorialHand() => space = RenderSpace.Interface;

    public TutorialHand With(float height)
    {
        size = height;
        return this;
    }

    public override void Draw(ICanvas c)
    {
        var p = transform.position;
        float s = size * MathF.Abs(transform.lossyScale.X) / 120f;
        var tip = new Vector2(p.X, p.Y);
        // The finger rises from the palm to the tip; the palm and the curled fingers sit below it.
        void Part(Vector2 at, Vector2 extent, Color colour) => c.RoundedRect(tip + at * s, extent * s, 1f, colour);
        Part(new Vector2(0, -34), new Vector2(34, 76), outline);
        Part(new Vector2(26, -88), new Vector2(92, 76), outline);
        Part(new Vector2(0, -34), new Vector2(26, 68), color);
        Part(new Vector2(26, -88), new Vector2(84, 68), color);
        c.Ring(tip, 18f * s, 24f * s, color.WithAlpha(color.a * 0.6f));
    }
}
