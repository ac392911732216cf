using System.Globalization;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The duel's screens: its HUD with the two scores and the clock, and its end screen.</summary>
public sealed partial class UIManager
{
    public ScoreBarController? scoreA;
    public ScoreBarController? scoreB;
    public CountdownController? countdown;
    public UILabel? killTxtLeftPlayer;
    public UILabel? killTxtRightPlayer;
    public UILabel? headshotTxtLeftPlayer;
    public UILabel? headshotTxtRightPlayer;
    /// <summary>Parent of the two duel archers' health bars.</summary>
    public Transform? poolUI2Player;

    public UILabel? title2PlayerMode;
    public UILabel? scoreLeftPlayer;
    public UILabel? scoreRightPlayer;
    public SkeletonUIController? animLeftPlayer;
    public SkeletonUIController? animRightPlayer;

    /// <summary>The current language's titles of a duel's end.</summary>
    public string leftWinWord = "Left Player Win", rightWinWord = "Right Player Win", drawWord = "Draw";

    public void SetDuelWords(TextTable t)
    {
        leftWinWord = t["leftPlayerWin"];
        rightWinWord = t["rightPlayerWin"];
        drawWord = t["draw"];
    }

    /// <summary>The main menu's two-player control.</summary>
    public void PressedTapToPlay2Player() => OnStart2PlayerGame();

    public void OnStart2PlayerGame()
    {
        mainPanel?.SetActive(false);
        // The duel starts before its screen shows: the screen's barrier and platform timers count from the
        // duel's own start (a playback takes the recorded clock back at that start).
        Manager.instance?.OnStart2PlayerGame();
        twoPlayerPanel?.SetActive(true);
        StartMusic();
    }

    /// <summary>A duel archer has fallen: the other side scores, 2 for a headshot kill.</summary>
    public void AddScore2PlayerMode(bool isLeftPlayer, int score)
    {
        var (bar, kills, headshots) = isLeftPlayer
            ? (scoreB, killTxtRightPlayer, headshotTxtRightPlayer)
            : (scoreA, killTxtLeftPlayer, headshotTxtLeftPlayer);
        bar?.addScore(score);
        AddOneTo(kills);
        if (score >= 2) AddOneTo(headshots);
    }

    /// <summary>The clock has run out: the higher score wins.</summary>
    public void OnEnd2PlayerGame()
    {
        var gc = Game;
        if (gc.modeGame != ModeGame.TwoPlayer || gc.stateGame == StateGame.EndGame) return;
        gc.stateGame = StateGame.EndGame;
        Manager.instance?.ClearPlayerOnPlayingScene();
        twoPlayerPanel?.SetActive(false);
        barrierPanel?.SetActive(false);
        end2PlayerPanel?.SetActive(true);

        string left = scoreA?.UILabelScore?.text ?? "0", right = scoreB?.UILabelScore?.text ?? "0";
        SetText(scoreLeftPlayer, left);
        SetText(scoreRightPlayer, right);
        int a = ParseScore(left), b = ParseScore(right);
        SetText(title2PlayerMode, a > b ? leftWinWord : a < b ? rightWinWord : drawWord);
        // A draw is a win for both.
        DressPreview(animLeftPlayer, win: a >= b);
        DressPreview(animRightPlayer, win: b >= a);
    }

    /// <summary>The duel end screen's continue control: another duel from nothing.</summary>
    public void PressedContinue2PlayerGame()
    {
        end2PlayerPanel?.SetActive(false);
        Reset2Player();
        // As from the menu: the duel first, then its screen and the screen's timers.
        Manager.instance?.OnStart2PlayerGame();
        twoPlayerPanel?.SetActive(true);
        StartMusic();
    }

    /// <summary>Scores, labels and clock back to the start of a duel; the barrier leaves.</summary>
    public void Reset2Player()
    {
        scoreA?.initValue(0);
        scoreB?.initValue(0);
        countdown?.resetTime(0f);
        foreach (var label in (ReadOnlySpan<UILabel?>)[killTxtLeftPlayer, killTxtRightPlayer, headshotTxtLeftPlayer, headshotTxtRightPlayer])
            SetText(label, "0");
        barrierPanel?.SetActive(false);
    }

    private void AddOneTo(UILabel? label)
    {
        if (label == null) return;
        label.text = (ParseScore(label.text) + 1).ToString(CultureInfo.InvariantCulture);
    }

    private int ParseScore(string? text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        world.Log.Warning($"Duel: a count reads '{text}', not a number; taking it as 0.");
        return 0;
    }
}
