using System.Text.RegularExpressions;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.UI;

namespace Fletchwood.Tests.Proof;

/// <summary>
/// Keeps a duel's score by the rules, from what is seen to fall: an archer down is a point to the other side,
/// two for a headshot. At the duel's end the bars must say the same, and so must the line its replay is saved with.
/// </summary>
public sealed partial class DuelTally
{
    private readonly HashSet<PlayerController> fallen = [];
    private readonly List<PlayerController> archers = [];
    private readonly List<(int left, int right)> ended = [];
    private int left, right;
    private StateGame lastState = StateGame.StartGame;
    private bool over = true;
    public int kills, headshots;

    /// <summary>The duels that ended, each with the score the rules give it.</summary>
    public IReadOnlyList<(int left, int right)> Ended => ended;

    /// <summary>Looks for archers that fell in this frame; at a duel's end its bars are checked and the count starts again.</summary>
    public void Observe(World world)
    {
        if (GameController.instance is not { modeGame: ModeGame.TwoPlayer } gc) return;
        archers.Clear();
        world.FindAll(archers);
        foreach (var archer in archers)
        {
            if (!archer.isDie || !fallen.Add(archer)) continue;
            int points = archer._isHeadShot ? 2 : 1;
            if (archer.isLeftPlayer) right += points;
            else left += points;
            kills++;
            if (archer._isHeadShot) headshots++;
        }
        bool running = gc.stateGame == StateGame.RunningGame;
        // A new duel starts from nothing; one resumed from its pause goes on.
        if (running && lastState is not (StateGame.RunningGame or StateGame.PauseGame))
        {
            (left, right, over) = (0, 0, false);
            // Only this duel's archers are looked at; the fallen of the last are gone.
            fallen.RemoveWhere(a => a.isDestroyed);
        }
        lastState = gc.stateGame;
        if (!over && UIManager.instance is { end2PlayerPanel.activeInHierarchy: true } ui && gc.stateGame == StateGame.EndGame)
        {
            over = true;
            string shown = $"{ui.scoreA?.UILabelScore?.text}:{ui.scoreB?.UILabelScore?.text}";
            Assert.True(shown == $"{left}:{right}", $"duel {ended.Count + 1} ends {shown} on its bars; by its falls it is {left}:{right}");
            ended.Add((left, right));
        }
    }

    /// <summary>The saved duels' summary lines say the scores the rules gave them, in order.</summary>
    public void AssertSummaries(MemoryLog log)
    {
        var said = log.Lines.Select(l => SummaryScore().Match(l)).Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))).ToList();
        Assert.True(said.Count >= ended.Count, $"{said.Count} duel replays saved for {ended.Count} duels: "
            + string.Join("\n", log.Lines.Where(l => l.Contains("eplay", StringComparison.Ordinal))));
        for (int i = 0; i < ended.Count; i++)
            Assert.True(said[i] == ended[i], $"duel {i + 1}'s replay says {said[i].Item1}:{said[i].Item2}; by its falls it is {ended[i].left}:{ended[i].right}");
    }

    [GeneratedRegex(@"^Replay saved: .* \(fletchwood: replay mode=duel .* score=(\d+):(\d+) ")]
    private static partial Regex SummaryScore();
}
