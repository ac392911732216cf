namespace Fletchwood.Replays;

/// <summary>The program's way to show a replay file (the window swaps to a playback and back to the menu).</summary>
public interface IReplayViewer
{
    void Watch(string file);
}
