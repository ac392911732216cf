namespace Fletchwood.Services;

/// <summary>The two leaderboards; an online account would give them its own identifiers.</summary>
public static class LeaderboardIds
{
    public const string leaderboard_high_score = "leaderboard_high_score";
    public const string leaderboard_high_level = "leaderboard_high_level";
}
