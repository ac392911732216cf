namespace Fletchwood.Replays;

/// <summary>content/replay.json: how many replays are kept and how long an end screen is recorded.</summary>
public sealed class ReplaySettings
{
    /// <summary>Replays kept in the data folder's replays/; the oldest goes when a new one would pass it.</summary>
    public int keep = 20;
    /// <summary>Seconds an end screen is recorded at most, so the results and the gold's arrival are in the replay.</summary>
    public float endScreenSeconds = 30f;
}
