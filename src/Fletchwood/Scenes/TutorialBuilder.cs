using System.Numerics;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The tutorial's interface inside the match HUD: the demonstration (dimmed background, the hand and
/// its animation), the lesson title, and the item lesson's two typed steps. None of it takes a press:
/// the demonstration ends on a tap anywhere and the item lesson on the heal button under it.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>Above the HUD, under the menus and the pause menu.</summary>
    public const int TutorialLayer = 1;
    private const string HandPath = "ContentTutorial/Clicked";

    public static void Build(UiKit k, UIManager ui, TutorialData data)
    {
        var parent = ui.gameplayPanel?.transform ?? throw new InvalidOperationException("The tutorial needs the match HUD.");
        k.layer = TutorialLayer;
        var tutorial = k.Node(parent, "Tutorial", Vector2.Zero);
        ui.tutorial = tutorial;

        var bg = k.Box(tutorial.transform, "BgTutorial", Vector2.Zero, new Vector2(6000, 6000), k.C(p => p.dim).WithAlpha(0.35f), 0f, false);
        ui.bgTutorial = bg.gameObject;

        var content = k.Node(tutorial.transform, "ContentTutorial", Vector2.Zero);
        ui.contentTutorial = content;
        k.Text(content.transform, "TapHint", new Vector2(0, -330), k.T("tutorialTap"), 46, k.C(p => p.mutedText));
        var hand = k.Node(content.transform, "Clicked", new Vector2(data.demo.hand[0][1], data.demo.hand[0][2]));
        k.Sort(hand.AddComponent<TutorialHand>());
        ui.clicked = hand.transform;

        ui.titleTutorial = k.Text(tutorial.transform, "TitleTutorial", new Vector2(0, 330), k.T(UIManager.WatchKey), 72, k.C(p => p.text));

        var animator = tutorial.AddComponent<ClipAnimator>();
        // Game time: the demonstration stops with the pause menu.
        animator.ignoreTimeScale = false;
        animator.AddClip(DemoClip(data.demo));
        tutorial.AddComponent<EventAnimation>().Listen(animator);
        ui.tutorialAnimator = animator;

        BuildItemLesson(k, ui, parent, data);
        tutorial.SetActive(false);
        // On the canvas, which is active from the start, so it prepares the panel when the scene starts.
        ui.gameObject.AddComponent<TutorialScreen>();
    }

    /// <summary>The hand's loop: it rests on the hero, presses (aim), pulls, holds and lets go (fire).</summary>
    public static UIClip DemoClip(TutorialData.Demo demo)
    {
        var clip = new UIClip(UIManager.TutorialDemoClip) { loop = true, length = demo.length };
        foreach (var key in demo.hand) clip.Position(HandPath, key[0], new Vector3(key[1], key[2], 0f));
        clip.Scale(HandPath, 0f, Vector3.One)
            .Scale(HandPath, MathF.Max(0f, demo.aim - 0.1f), Vector3.One)
            .Scale(HandPath, demo.aim, new Vector3(0.85f, 0.85f, 1f))
            .Scale(HandPath, demo.fire, new Vector3(0.85f, 0.85f, 1f))
            .Scale(HandPath, MathF.Min(demo.length, demo.fire + 0.1f), Vector3.One);
        clip.Event(demo.aim, EventAnimation.AimTutorialEvent).Event(demo.fire, EventAnimation.FireTutorialEvent);
        return clip;
    }

    private static void BuildItemLesson(UiKit k, UIManager ui, Transform parent, TutorialData data)
    {
        var item = k.Node(parent, "TutorialItem", Vector2.Zero);
        ui.tutorialItem = item;
        k.Box(item.transform, "Card", new Vector2(0, 210), new Vector2(1180, 190), k.C(p => p.panel).WithAlpha(0.92f), 0.2f, true);

        var step1 = k.Node(item.transform, "TutorialItem1", Vector2.Zero);
        ui.tutorialItemText1 = Typewriter(k, step1.transform);
        var step2 = k.Node(item.transform, "TutorialItem2", Vector2.Zero);
        ui.tutorialItemText2 = Typewriter(k, step2.transform);
        var pointer = k.Node(step2.transform, "HealPointer", Vector2.Zero);
        k.Sort(pointer.AddComponent<TutorialHand>().With(90f));
        ui.tutorialItemPointer = pointer.transform;
        ui.tutorialItem1 = step1;
        ui.tutorialItem2 = step2;
        ui.tutorialItemStepSeconds = data.itemStepSeconds;
        ui.typewriterLettersPerSecond = data.typewriterLettersPerSecond;
        step2.SetActive(false);
        item.SetActive(false);
    }

    private static TweenText Typewriter(UiKit k, Transform parent)
    {
        var label = k.Text(parent, "Text", new Vector2(0, 210), "", 48, k.C(p => p.text));
        var typewriter = parent.gameObject.AddComponent<TweenText>();
        typewriter.label = label;
        typewriter.target = "";
        return typewriter;
    }
}
