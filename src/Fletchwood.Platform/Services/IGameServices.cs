namespace Fletchwood.Platform.Services;

/// <summary>One row of a leaderboard: whose it is, the value and when it was made (the local board keeps one row a day).</summary>
public sealed record ScoreEntry(string Player, long Value, DateOnly Day);

/// <summary>
/// A game-services client: sign-in, leaderboards and achievements. The desktop keeps them locally;
/// an online backend implements the same calls. Every answer comes back through its callback on the
/// main loop, and a failure is an answer (false, or an empty list), never an exception.
/// </summary>
public interface IGameServices
{
    /// <summary>Signs the local player in; <paramref name="done"/> gets whether that worked.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Posts a value to a leaderboard; the board keeps what its rules say (the best, usually).</summary>
    void ReportScore(string leaderboardId, long score, Action<bool> done);

    /// <summary>Reports progress (0 to 100) on an achievement.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> done);

    /// <summary>The best rows of a leaderboard, best first, at most <paramref name="max"/>.</summary>
    void LoadScores(string leaderboardId, int max, Action<IReadOnlyList<ScoreEntry>> done);
}
