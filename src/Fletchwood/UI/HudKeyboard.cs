using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// Esc and P pause a match and resume it from the pause menu, through the same buttons the mouse presses;
/// Esc also closes what covers the screen: a notice, the currency shop, the quit question, the controls card.
/// </summary>
public sealed class HudKeyboard : Component
{
    public UIButton? pauseButton;
    /// <summary>The duel HUD's pause control: Esc and P pause a duel the same way.</summary>
    public UIButton? duelPauseButton;
    public UIButton? resumeButton;
    /// <summary>On the menu Esc asks whether to quit, and a second Esc takes the question back.</summary>
    public UIButton? quitButton;
    public UIButton? stayButton;
    /// <summary>The controls card's close control: Esc closes the card before anything under it.</summary>
    public UIButton? controlsClose;
    /// <summary>A notice over the screen: Esc closes it before anything under it.</summary>
    public NotiPanel? notice;
    /// <summary>The currency shop's back control: Esc closes the shop, over a match or a screen alike.</summary>
    public UIButton? currencyShopBack;
    /// <summary>The end screens' back controls: Esc leaves a finished match for the menu once they show.</summary>
    public UIButton[] backButtons = [];
    /// <summary>Overlays that cover the pause button for the mouse, and so for the keys too.</summary>
    public GameObject[] covers = [];

    protected override void Update()
    {
        var input = world.Input;
        bool escape = input.GetKeyDown(Key.Escape);
        if (!escape && !input.GetKeyDown(Key.P)) return;
        // Press() does nothing for a hidden button, so only the one on screen answers.
        if (escape && stayButton?.Press() == true) return;
        if (escape && controlsClose?.Press() == true) return;
        if (escape && notice is { isActiveAndEnabled: true })
        {
            notice.PressedBackButton();
            return;
        }
        if (escape && currencyShopBack is { isActiveAndEnabled: true })
        {
            // Under a pop-up nothing goes, neither the shop nor the screen under it.
            if (!ShopCovered()) currencyShopBack.Press();
            return;
        }
        if (escape && quitButton?.Press() == true) return;
        if (resumeButton?.Press() == true) return;
        if (escape)
            foreach (var back in backButtons)
                if (!Covered(back) && back.Press()) return;
        foreach (var cover in covers)
            if (cover.activeInHierarchy) return;
        // Only the HUD on screen answers: Press() does nothing for a hidden button.
        if (pauseButton?.Press() != true) duelPauseButton?.Press();
    }

    // A pop-up over the shop (a purchase's gold, a new character) takes the mouse, and so the key too.
    private bool ShopCovered() => Covered(currencyShopBack!);

    // A screen over a back control (a cleared black list over the win screen) takes its key as it takes the mouse.
    private bool Covered(UIButton button)
    {
        if (!button.isActiveAndEnabled) return false;
        var p = button.transform.position;
        var at = UIScreen.ReferenceToScreen(world, new System.Numerics.Vector2(p.X, p.Y));
        return UIInputRouter.For(world).ButtonAt(at) != button;
    }
}
