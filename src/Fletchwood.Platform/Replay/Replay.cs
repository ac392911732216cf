using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Platform.Replay;

/// <summary>
/// One recorded match: where the world stood as it began (random state, clocks, screen, the store's
/// every row, the input in flight) and what was fed each frame after, with a check of the fighters
/// every second of game time. Enough to play it again exactly in a world of its own.
/// </summary>
public sealed record Replay
{
    public required string GameVersion { get; init; }
    /// <summary>"campaign" or "duel": how the playback starts its match.</summary>
    public required string Mode { get; init; }
    public int Level { get; init; }
    public int Seed { get; init; }
    public (uint, uint, uint, uint) RandomState { get; init; }
    public TimeSnapshot Time { get; init; }
    public long FixedSteps { get; init; }
    /// <summary>The part of its frame the match began in: a press begins it in the update pass, a direct start among the starts.</summary>
    public FramePart StartPart { get; init; }
    /// <summary>The game's local date and time as the match began.</summary>
    public DateTime Clock { get; init; }
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public bool FullScreen { get; init; }
    public required IReadOnlyList<PreferenceRow> Store { get; init; }
    /// <summary>What the run had counted that no store keeps (its finished matches, say), by name, for the game to take back.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Session { get; init; } = [];
    public required InputState Input { get; init; }
    /// <summary>The line that sums the match up as it ended: a playback prints it again.</summary>
    public required string Summary { get; init; }
    public int FrameCount { get; init; }
    /// <summary>The frames, in the record layout <see cref="ReplayFrames"/> reads and writes.</summary>
    public required byte[] Frames { get; init; }
}

/// <summary>What happens in one recorded frame, in the order it happened.</summary>
public sealed class ReplayFrame
{
    public float Delta;
    /// <summary>The real time the frame takes, when it is not the last one plus the frame's seconds.</summary>
    public double? Realtime;
    public (int Width, int Height, bool Full)? Screen;
    public (long Steps, uint Hash)? Check;
    public readonly List<InputEvent> Input = new();

    public void Clear()
    {
        Realtime = null;
        Screen = null;
        Check = null;
        Input.Clear();
    }
}

/// <summary>
/// The frame records: an input event is its kind's byte and fields (<see cref="InputEvent.Write"/>);
/// the other records have bytes of their own above the input kinds; a frame ends with <see cref="EndOfFrame"/>.
/// A frame time is written only when it changes, so a run at a steady 1/60 s costs one byte a quiet frame.
/// </summary>
public static class ReplayFrames
{
    public const byte EndOfFrame = 0, Delta = 0x40, Realtime = 0x41, Screen = 0x42, Check = 0x43;
    public const float FirstDelta = 1f / 60f;

    public static void Write(BinaryWriter w, ReplayFrame f, ref float lastDelta)
    {
        if (BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(lastDelta))
        {
            w.Write(Delta); w.Write(f.Delta);
            lastDelta = f.Delta;
        }
        if (f.Realtime is { } real) { w.Write(Realtime); w.Write(real); }
        if (f.Screen is var (width, height, full)) { w.Write(Screen); w.Write(width); w.Write(height); w.Write(full); }
        if (f.Check is var (steps, hash)) { w.Write(Check); w.Write(steps); w.Write(hash); }
        foreach (var e in f.Input) e.Write(w);
        w.Write(EndOfFrame);
    }

    /// <summary>Reads the next frame into <paramref name="f"/>; false at the end of the records.</summary>
    public static bool Read(BinaryReader r, ReplayFrame f, ref float lastDelta)
    {
        f.Clear();
        if (r.BaseStream.Position >= r.BaseStream.Length) return false;
        while (true)
        {
            byte tag = r.ReadByte();
            switch (tag)
            {
                case EndOfFrame:
                    f.Delta = lastDelta;
                    return true;
                case Delta:
                    lastDelta = r.ReadSingle();
                    if (!float.IsFinite(lastDelta) || lastDelta < 0f) throw new ReplayFileException("a frame time in it is not a time");
                    break;
                case Realtime: f.Realtime = r.ReadDouble(); break;
                case Screen: f.Screen = (r.ReadInt32(), r.ReadInt32(), r.ReadBoolean()); break;
                case Check: f.Check = (r.ReadInt64(), r.ReadUInt32()); break;
                default:
                    f.Input.Add(InputEvent.Read((InputKind)tag, r) ?? throw new ReplayFileException($"it holds a record of a kind this game does not know ({tag})"));
                    break;
            }
        }
    }
}

/// <summary>A replay file that cannot be played: the message says why, in words a player can act on.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
