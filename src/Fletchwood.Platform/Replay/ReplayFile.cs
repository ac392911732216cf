/*
 * Turns a Replay into file bytes and back. Write serialises the fields into a body, then wraps it
 * in header and hash. Read checks the wrapper from the outside in, and only then lets Parse take
 * the body apart. There are no field tags, so Write and Parse, like WriteInput and ReadInput, must
 * handle the same fields in the same order and widths. Failed checks reach the caller as
 * ReplayFileException.
 */
using System.Numerics;
using System.Text;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;

namespace Fletchwood.Platform.Replay;

/// <summary>
/// The file a replay is kept in: the magic "FWREPLAY", the format's version (2 bytes), the length of
/// what follows (4 bytes), that many bytes, and their FNV-1a hash (8 bytes), all little-endian; so a
/// file cut short, damaged or of another kind is told apart before anything in it is believed.
/// </summary>
public static class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "FWREPLAY"u8;
    /// <summary>
    /// Read accepts this exact value only, so raise it whenever the layout of the body changes.
    /// </summary>
    public const ushort FormatVersion = 2;
    /// <summary>
    /// The body starts at byte 14; a body of 100 bytes makes a file of 122.
    /// </summary>
    private const int HeaderSize = 8 + 2 + 4, HashSize = 8;
    /// <summary>Far beyond any match; a length past it is a damaged header, not a file to allocate for.</summary>
    public const int MaxPayload = 64 * 1024 * 1024;

    public static byte[] Write(Replay replay)
    {
        // The body is built in memory first because the header needs its length and the trailer
        // its hash.
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(replay.GameVersion);
            w.Write(replay.Mode);
            w.Write(replay.Level);
            w.Write(replay.Seed);
            var (a, b, c, d) = replay.RandomState;
            w.Write(a); w.Write(b); w.Write(c); w.Write(d);
            var t = replay.Time;
            w.Write(t.Time); w.Write(t.UnscaledTime); w.Write(t.FixedTime); w.Write(t.Realtime); w.Write(t.FixedAccumulator);
            w.Write(t.FrameDelta); w.Write(t.UnscaledDelta); w.Write(t.SmoothDelta); w.Write(t.TimeScale); w.Write(t.FrameCount);
            w.Write(replay.FixedSteps);
            w.Write((byte)replay.StartPart);
            // Only the ticks are kept, so the clock comes back with an unspecified DateTimeKind.
            w.Write(replay.Clock.Ticks);
            w.Write(replay.ScreenWidth); w.Write(replay.ScreenHeight); w.Write(replay.FullScreen);
            w.Write(replay.Store.Count);
            foreach (var row in replay.Store) { w.Write(row.Key); w.Write(row.Type); w.Write(row.Text); }
            WriteInput(w, replay.Input);
            w.Write(replay.Session.Count);
            foreach (var (key, value) in replay.Session) { w.Write(key); w.Write(value); }
            w.Write(replay.Summary);
            w.Write(replay.FrameCount);
            // A raw byte array carries no length of its own, unlike the strings, so it is written
            // first.
            w.Write(replay.Frames.Length);
            w.Write(replay.Frames);
        }
        var body = payload.ToArray();
        using var file = new MemoryStream(HeaderSize + body.Length + HashSize);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            // Written as a span, the magic is exactly 8 raw bytes; as a string it would gain a
            // length prefix and shift the header.
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(body.Length);
            w.Write(body);
            w.Write(Hash(body));
        }
        return file.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or a <see cref="ReplayFileException"/> saying what is wrong with it.</summary>
    public static Replay Read(ReadOnlySpan<byte> bytes, string gameVersion)
    {
        // The magic is checked before the header's length, so a short file of another kind is
        // called foreign and not cut short.
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException("it is not a Fletchwood replay");
        if (bytes.Length < HeaderSize) throw new ReplayFileException("it is cut short: its header is incomplete");
        ushort format = BitConverter.ToUInt16(bytes[8..10]);
        if (format != FormatVersion)
            throw new ReplayFileException($"it is in replay format {format}, and this game reads format {FormatVersion}");
        int length = BitConverter.ToInt32(bytes[10..14]);
        if (length < 0 || length > MaxPayload) throw new ReplayFileException("it is damaged: its header gives an impossible length");
        // Negative when the file ends before a full hash; the comparison below then still refuses
        // it. A 60-byte file whose header promises 100 has 38 here, and the message reports 46 of
        // 108 bytes.
        int have = bytes.Length - HeaderSize - HashSize;
        if (have < length)
            throw new ReplayFileException($"it is cut short: it holds {Math.Max(0, bytes.Length - HeaderSize)} of its {length + HashSize} bytes");
        var body = bytes.Slice(HeaderSize, length);
        if (BitConverter.ToUInt64(bytes.Slice(HeaderSize + length, HashSize)) != Hash(body))
            throw new ReplayFileException("it is damaged: its contents do not match their checksum");
        try
        {
            return Parse(body.ToArray(), gameVersion);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException or FormatException or OverflowException)
        {
            throw new ReplayFileException("it is damaged: its records do not read as a replay");
        }
    }

    private static Replay Parse(byte[] body, string gameVersion)
    {
        using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
        string version = r.ReadString();
        // The version is the first field and is checked before the rest is read, so a replay from
        // another version gets this message even if its later fields would not parse.
        if (version != gameVersion)
            throw new ReplayFileException($"it was recorded by game version {version}, and this is version {gameVersion}: "
                + "the rules may differ, so it cannot be played back exactly");
        string mode = r.ReadString();
        int level = r.ReadInt32(), seed = r.ReadInt32();
        var random = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        // Arguments are evaluated left to right, so these reads follow the order Write used: five
        // doubles, four singles, one int.
        var time = new TimeSnapshot(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
        long steps = r.ReadInt64();
        byte part = r.ReadByte();
        // The cast to FramePart below would accept any byte, so the range is checked here.
        if (part > (byte)FramePart.Late) throw new FormatException();
        long ticks = r.ReadInt64();
        // The DateTime constructor accepts only this range.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new FormatException();
        int width = r.ReadInt32(), height = r.ReadInt32();
        bool full = r.ReadBoolean();
        // Each row takes at least three bytes, one length prefix per string, so a count above the
        // body's size cannot be true and is refused before the list is allocated.
        int rows = Count(r, body.Length);
        var store = new List<PreferenceRow>(rows);
        for (int i = 0; i < rows; i++) store.Add(new PreferenceRow(r.ReadString(), r.ReadString(), r.ReadString()));
        var input = ReadInput(r, body.Length);
        var session = new KeyValuePair<string, int>[Count(r, body.Length)];
        for (int i = 0; i < session.Length; i++) session[i] = new(r.ReadString(), r.ReadInt32());
        string summary = r.ReadString();
        // A looser bound than the others. Read has capped the body at MaxPayload, so the product
        // is at most 536,870,912 and fits an int.
        int frameCount = Count(r, body.Length * 8);
        int frameBytes = Count(r, body.Length);
        var frames = r.ReadBytes(frameBytes);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length is compared. Bytes left over mean the fields were misread, and are refused too.
        if (frames.Length != frameBytes || r.BaseStream.Position != body.Length) throw new EndOfStreamException();
        // Playback knows just these two modes, and a screen side of zero or less is refused.
        if (mode is not ("campaign" or "duel") || width <= 0 || height <= 0) throw new FormatException();
        return new Replay
        {
            GameVersion = version, Mode = mode, Level = level, Seed = seed, RandomState = random, Time = time,
            FixedSteps = steps, StartPart = (FramePart)part, Clock = new DateTime(ticks), ScreenWidth = width, ScreenHeight = height, FullScreen = full,
            Store = store, Session = session, Input = input, Summary = summary, FrameCount = frameCount, Frames = frames,
        };
    }

    /// <summary>
    /// Each array is preceded by its length, which ReadInput needs to size its own. The three event
    /// lists stay separate, in the order pointer, touch, pad.
    /// </summary>
    private static void WriteInput(BinaryWriter w, InputState s)
    {
        w.Write(s.MousePosition.X); w.Write(s.MousePosition.Y);
        w.Write(s.MouseHeld); w.Write(s.MouseOverScreen); w.Write(s.PendingOverScreen); w.Write(s.PendingWheel);
        w.Write(s.Keys.Length);
        foreach (bool k in s.Keys) w.Write(k);
        w.Write(s.KeyChangesPending.Length);
        foreach (int n in s.KeyChangesPending) w.Write(n);
        // A pending pointer sample's "changes the button" rides in the pointer record's over-screen bit.
        w.Write(s.PendingPointer.Length);
        foreach (var e in s.PendingPointer) e.Write(w);
        w.Write(s.PendingTouches.Length);
        foreach (var e in s.PendingTouches) e.Write(w);
        w.Write(s.Pads.Length);
        foreach (var e in s.Pads) e.Write(w);
    }

    /// <summary>
    /// The limit is the body's size in bytes. Every array element takes at least one byte, so no
    /// true count can exceed it.
    /// </summary>
    private static InputState ReadInput(BinaryReader r, int limit)
    {
        var mouse = new Vector2(r.ReadSingle(), r.ReadSingle());
        bool held = r.ReadBoolean(), over = r.ReadBoolean(), pendingOver = r.ReadBoolean();
        float wheel = r.ReadSingle();
        var keys = new bool[Count(r, limit)];
        for (int i = 0; i < keys.Length; i++) keys[i] = r.ReadBoolean();
        var pending = new int[Count(r, limit)];
        for (int i = 0; i < pending.Length; i++) pending[i] = r.ReadInt32();
        var pointer = ReadEvents(r, limit, InputKind.Pointer);
        var touches = ReadEvents(r, limit, InputKind.Touch);
        var pads = ReadEvents(r, limit, InputKind.Pad);
        return new InputState(mouse, held, over, pendingOver, wheel, keys, pending, pointer, touches, pads);
    }

    private static InputEvent[] ReadEvents(BinaryReader r, int limit, InputKind kind)
    {
        var events = new InputEvent[Count(r, limit)];
        for (int i = 0; i < events.Length; i++)
        {
            // Each event starts with its kind's byte. It is consumed here because InputEvent.Read
            // takes the kind as an argument, and an event of another kind in this list means the
            // body is malformed.
            if ((InputKind)r.ReadByte() != kind) throw new FormatException();
            events[i] = InputEvent.Read(kind, r) ?? throw new FormatException();
        }
        return events;
    }

    /// <summary>
    /// Reads a count and refuses one that is negative or above the limit, so a bad number cannot
    /// cause a huge allocation. Zero is valid and gives an empty list.
    /// </summary>
    private static int Count(BinaryReader r, int limit)
    {
        int n = r.ReadInt32();
        return n >= 0 && n <= limit ? n : throw new FormatException();
    }

    /// <summary>64-bit FNV-1a: enough to tell a damaged file, with nothing to install.</summary>
    public static ulong Hash(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        // The product is meant to wrap at 64 bits. The xor comes before the multiplication, and
        // swapping them would give different hashes and make existing files read as damaged.
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
