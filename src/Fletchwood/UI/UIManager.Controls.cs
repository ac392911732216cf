using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>The controls card: opened from the duel's HUD or the pause menu, closed back to where it came from.</summary>
public sealed partial class UIManager
{
    /// <summary>The card listing the keys and pad controls.</summary>
    public GameObject? controlsPanel;
    /// <summary>Whether the open card goes back to the pause menu (else it resumes the duel it paused).</summary>
    public bool controlsFromPause;

    /// <summary>The duel HUD's controls control: the duel pauses under the card.</summary>
    public void PressedControlsInDuel()
    {
        if (GameController.instance?.stateGame != StateGame.RunningGame) return;
        world.Time.timeScale = 0f;
        gameplayPanel?.SetActive(false);
        twoPlayerPanel?.SetActive(false);
        Manager.instance?.Pause();
        OpenControls(fromPause: false);
    }

    /// <summary>The pause menu's controls control: the card over the paused match.</summary>
    public void PressedControlsInPause()
    {
        pausePanel2?.SetActive(false);
        OpenControls(fromPause: true);
    }

    /// <summary>The card's close control (and Esc): back to the pause menu, or on with the duel after the resume countdown.</summary>
    public void PressedCloseControls()
    {
        if (controlsPanel is not { activeSelf: true }) return;
        controlsPanel.SetActive(false);
        if (controlsFromPause) pausePanel2?.SetActive(true);
        else PressedResumeGame();
    }

    private void OpenControls(bool fromPause)
    {
        controlsFromPause = fromPause;
        if (controlsPanel == null) return;
        var keys = Manager.instance?.keyBindings;
        var card = controlsPanel.GetComponent<ControlsCard>();
        if (card != null && keys != null && LanguageManager.instance is { } language) card.Fill(language.Current, keys);
        controlsPanel.SetActive(true);
    }
}
