using Fletchwood.Services;
using Fletchwood.Platform.Core;
using Tolvane.Services;

namespace Fletchwood.UI;

/// <summary>The leaderboard screen, the rating prompt and the share controls of the end screens.</summary>
public sealed partial class UIManager
{
    public GameObject? leaderboardPanel;
    public LeaderboardPanel? Leaderboard => leaderboardPanel?.GetComponent<LeaderboardPanel>();
    public ShareNotice? shareNotice;

    /// <summary>The main menu's leaderboard control.</summary>
    public void PressedLeaderboard()
    {
        if (LeaderboardManager.Instance is { } boards) boards.ShowLeaderBoard();
        else OnLeaderboardUnavailable();
    }

    /// <summary>Opens the leaderboard screen over the menu with today's rows.</summary>
    public void OnShowLeaderboard()
    {
        if (leaderboardPanel == null) return;
        Leaderboard?.Refresh();
        mainPanel?.SetActive(false);
        leaderboardPanel.SetActive(true);
    }

    public void PressedBackLeaderboard()
    {
        leaderboardPanel?.SetActive(false);
        mainPanel?.SetActive(true);
    }

    public void OnLeaderboardUnavailable() => shareNotice?.Show(Word("leaderboardUnavailable"));

    /// <summary>Asks the player to rate the game.</summary>
    public void OnShowRatePrompt() => RateManager.instance?.ShowRate();

    public void PressedShareWinGame() => Share();

    public void PressedShareLoseGame() => Share();

    private void Share()
    {
        if (CommunityController.instance is not { } community) return;
        community.StartCoroutine(community.TakeSSAndShare((path, problem) =>
            shareNotice?.Show(path != null ? Word("shareSaved") + " " + path
                : problem == "headless" ? Word("shareNoWindow") : Word("shareFailed"))));
    }

    /// <summary>A word of the language shown now.</summary>
}
