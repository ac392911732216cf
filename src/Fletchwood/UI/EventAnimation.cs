using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// Receives the named events of the screens' animations (the end screens' appearance, the tutorial's demonstration) and turns
/// them into the game's reactions. The gold pop-up credits from its own routine, so none of its
/// animations credits a second time.
/// </summary>
public sealed class EventAnimation : Component
{
    public const string WinGameEvent = "EventAnimationWinGame";
    public const string LoseGameEvent = "EventAnimationLoseGame";
    public const string AimTutorialEvent = "PlayerOnAimTutorial";
    public const string FireTutorialEvent = "PlayerOnFireTutorial";

    /// <summary>Listens to an animator's events.</summary>
    public void Listen(ClipAnimator animator) => animator.onEvent += OnClipEvent;

    public void OnClipEvent(string name)
    {
        switch (name)
        {
            case WinGameEvent: EventAnimationWinGame(); break;
            case LoseGameEvent: EventAnimationLoseGame(); break;
            case AimTutorialEvent: PlayerOnAimTutorial(); break;
            case FireTutorialEvent: PlayerOnFireTutorial(); break;
            default: world.Log.Warning($"{gameObject.name}: no reaction to the animation event '{name}'."); break;
        }
    }

    public void EventAnimationWinGame() => UIManager.instance?.OnWinScreenShown();

    public void EventAnimationLoseGame() => UIManager.instance?.OnLoseScreenShown();

    // The tutorial's demonstration draws and shoots with the hero, if there is one.
    public void PlayerOnAimTutorial() => Match.Manager.instance?.player?.PlayerOnAimTutorial();

    public void PlayerOnFireTutorial() => Match.Manager.instance?.player?.PlayerOnFireTutorial();
}
