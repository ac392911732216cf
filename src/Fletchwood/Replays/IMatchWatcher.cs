namespace Fletchwood.Replays;

/// <summary>Told by the director as a match starts, before it draws a single random number (a recorder, a playback).</summary>
public interface IMatchWatcher
{
    void MatchStarting(bool duel, int level);
}
