using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Fighters;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>The built-in player in the guided first match: it does what the prompts ask, with the pointer.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>How long it watches the demonstration's hand before it taps to try.</summary>
    public float demoWatchSeconds = 2.5f;
    /// <summary>The headshot lesson's guide turns green at this aim, radians.</summary>
    public const float GuideAngle = 0.1867f;

    private Vector2? tapAt;

    /// <summary>One frame of the lessons that need more than aiming at a head; false when none is on.</summary>
    private bool TutorialMove()
    {
        if (tapAt is { } lift)
        {
            tapAt = null;
            Release(lift);
            return true;
        }
        var ui = UIManager.instance;
        if (ui == null) return false;
        if (ui.IsTutorialDemoRunning)
        {
            // A tap on open ground, away from the pause button, once the hand has been watched.
            if (Noticed(ui.contentTutorial, demoWatchSeconds))
            {
                var s = world.Screen;
                var at = new Vector2(s.width * 0.5f, s.height * 0.6f);
                Press(at);
                tapAt = at;
            }
            else Hover();
            return true;
        }
        if (ui.IsTutorialItemShown)
        {
            // The overlay asks for the heal button once the lesson's creep has hit.
            if (ui.tutorialItem2 is { activeInHierarchy: true } && Usable(ui.healCollider)) ClickWhenNoticed(ui.healCollider);
            else Hover();
            return true;
        }
        return false;
    }

    /// <summary>The guide of the headshot lesson is up: the drag that turns it green, as the lesson asks.</summary>
    private static Vector3? GuideDrag(PlayerController hero, BowController bow)
    {
        if (Manager.instance is not { isSpawnHintTutorial: true }) return null;
        if (UIManager.instance?.tutorial is not { activeInHierarchy: true }) return null;
        return ShotSolver.DragFor(hero.directionFire, GuideAngle, bow.maxForce);
    }
}
