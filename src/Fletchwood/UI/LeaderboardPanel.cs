using System.Globalization;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Services;

namespace Fletchwood.UI;

/// <summary>The leaderboard screen: the best scores and the highest levels, one row a day, best first.</summary>
public sealed class LeaderboardPanel : Component
{
    /// <summary>Each row: its place and day at the left, its value at the right.</summary>
    public (UILabel day, UILabel value)[] scoreRows = [];
    public (UILabel day, UILabel value)[] levelRows = [];
    public UILabel? scoreEmpty, levelEmpty;

    /// <summary>Fills both boards from the game services; a board with no rows says so.</summary>
    public void Refresh()
    {
        var client = world.Services.Get<IGameServices>();
        Fill(client, LeaderboardIds.leaderboard_high_score, scoreRows, scoreEmpty);
        Fill(client, LeaderboardIds.leaderboard_high_level, levelRows, levelEmpty);
    }

    private static void Fill(IGameServices? client, string board, (UILabel day, UILabel value)[] rows, UILabel? empty)
    {
        IReadOnlyList<ScoreEntry> entries = [];
        client?.LoadScores(board, rows.Length, got => entries = got);
        for (int i = 0; i < rows.Length; i++)
        {
            var (day, value) = rows[i];
            day.transform.Parent!.gameObject.SetActive(i < entries.Count);
            if (i >= entries.Count) continue;
            day.text = Place(i + 1, entries[i].Day);
            value.text = entries[i].Value.ToString(CultureInfo.InvariantCulture);
        }
        empty?.gameObject.SetActive(entries.Count == 0);
    }

    /// <summary>"1.  2026-12-24": the place and the day.</summary>
    public static string Place(int place, DateOnly day) => string.Create(CultureInfo.InvariantCulture, $"{place}.  {day:yyyy-MM-dd}");
}
