using System.Globalization;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Replays;

/// <summary>What a replay checks and sums up: the fighters as they stand, and the match's results.</summary>
public static class MatchFacts
{
    private static readonly List<StickManController> fighters = new();

    /// <summary>
    /// Every fighter's position and health folded into one number. Each fighter's share is added, so
    /// the order the scene happens to list them in does not count; the count of fighters does.
    /// </summary>
    public static uint FighterHash(World world)
    {
        fighters.Clear();
        world.FindAll(fighters);
        uint sum = (uint)fighters.Count * 0x9E3779B1u;
        foreach (var f in fighters)
        {
            if (!f.gameObject.activeInHierarchy) continue;
            var p = f.transform.position;
            uint h = 2166136261u;
            h = Fold(h, (uint)f.typeStickMan);
            h = Fold(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = Fold(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
            h = Fold(h, (uint)BitConverter.SingleToInt32Bits(f.curHp));
            sum += h;
        }
        fighters.Clear();
        return sum;
    }

    private static uint Fold(uint h, uint v)
    {
        for (int i = 0; i < 4; i++, v >>= 8) h = (h ^ (v & 0xFF)) * 16777619u;
        return h;
    }

    /// <summary>
    /// What the run has counted as a match begins and no store keeps: its finished matches decide the
    /// daily bonus's offer, the rating prompt and the full-screen advertisements at this match's end,
    /// and the duel clock skips its first frames only in the run's first duel.
    /// </summary>
    public static KeyValuePair<string, int>[] Session() =>
        GameController.instance is { } gc
            ? [new(CountPlay, gc.countPlay), new(CoThuong, gc.coThuong), new(ClockSkip, UIManager.instance?.countdown?.jumpFrame ?? 0)]
            : [];

    /// <summary>Takes back what <see cref="Session"/> noted; a name this build does not know is passed over.</summary>
    public static void RestoreSession(IReadOnlyList<KeyValuePair<string, int>> session)
    {
        if (GameController.instance is not { } gc) return;
        foreach (var (key, value) in session)
        {
            if (key == CountPlay) gc.countPlay = value;
            else if (key == CoThuong) gc.coThuong = value;
            // Only the run's first duel skips the frames of the load.
            else if (key == ClockSkip && UIManager.instance?.countdown is { } clock) clock.jumpFrame = value;
        }
    }

    private const string CountPlay = "countPlay", CoThuong = "coThuong", ClockSkip = "duelClockSkip";

    /// <summary>The line a match is summed up in; a playback of it must print the same.</summary>
    public static string Summary(World world, bool duel, int frames, double seconds) => Take(world, duel, frames, seconds).Line();

    /// <summary>What the summary line says, taken without making the line (a recorder takes it every frame).</summary>
    public static Results Take(World world, bool duel, int frames, double seconds)
    {
        var gc = GameController.instance;
        var manager = Manager.instance;
        var ui = UIManager.instance;
        return new Results(duel, frames, seconds, gc?.level ?? 0, gc?.score ?? 0, manager?.countKill ?? 0, manager?.countHeadshot ?? 0,
            manager?.countGoldBonus ?? 0, ui?.scoreA?.UILabelScore?.text ?? "0", ui?.scoreB?.UILabelScore?.text ?? "0",
            world.Prefs.GetInt(GamePlayVariable.gold), world.Prefs.GetInt(GamePlayVariable.diamond));
    }

    public readonly record struct Results(bool Duel, int Frames, double Seconds, int Level, int Score, int Kills, int Headshots,
        int GoldWon, string LeftScore, string RightScore, int Gold, int Diamonds)
    {
        public string Line()
        {
            var c = CultureInfo.InvariantCulture;
            string results = Duel
                ? string.Create(c, $"score={LeftScore}:{RightScore}")
                : string.Create(c, $"score={Score} kills={Kills} headshots={Headshots} goldWon={GoldWon}");
            return string.Create(c,
                $"fletchwood: replay mode={(Duel ? "duel" : "campaign")} frames={Frames} time={Seconds:0.00} level={Level} {results} gold={Gold} diamonds={Diamonds}");
        }
    }
}
