/*
 * Records a short match for each test, then spoils, alters or rewrites its replay file and checks
 * how reading and playback answer. Files that cannot be accepted must be refused with
 * BadArguments, while files that open but play differently, or whose frames do not parse, must end
 * with Diverged. Tests that work on single frames unpack the frame bytes with Decode and pack them
 * again with Encode. The recording lives in the data folder of the run, which Dispose deletes.
 */
using Fletchwood.Core;
using System.Numerics;
using Fletchwood.Desktop;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Replay;
using Fletchwood.Replays;

namespace Fletchwood.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    private readonly RecordedRun run = new();
    private readonly string file;

    public ReplayFileTests()
    {
        // A player past the tutorial, so the first release is a real shot.
        run.SeedProfile(p => p.SetInt(GamePlayVariable.isPlayTutorial, 1));
        // xUnit builds a new instance for each test case, so each one has its own recording and
        // may overwrite it. A replay must be saved within the 700 frames, or the index throws here
        // before the test body starts.
        file = run.Record(new DesktopOptions { Autoplay = 0.8f, Seed = 5, Level = 1 }, 700)[0];
    }

    public void Dispose() => run.Dispose();

    private Replay Read() => ReplayFile.Read(File.ReadAllBytes(file), GameVersion.Current);

    /// <summary>
    /// Each row holds a label, a function that spoils the recorded bytes and a text the error must
    /// contain. The version row goes back through ReplayFile.Write, so its file is well formed and
    /// differs only in the version it names.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles() => new()
    {
        { "cut in half", b => b[..(b.Length / 2)], "it is cut short" },
        { "cut inside its header", b => b[..11], "it is cut short" },
        { "garbage", _ => Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251)).ToArray(), "it is not a Fletchwood replay" },
        { "empty", _ => [], "it is not a Fletchwood replay" },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x20; return c; }, "it is damaged" },
        { "another format", b => { var c = (byte[])b.Clone(); c[8] = 9; return c; }, "format 9" },
        { "another version of the game", b => ReplayFile.Write(ReplayFile.Read(b, GameVersion.Current) with { GameVersion = "0.9 0123abcd" }),
            "recorded by game version 0.9 0123abcd" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason_and_exit_code_2(string what, Func<byte[], byte[]> spoil, string reason)
    {
        File.WriteAllBytes(file, spoil(File.ReadAllBytes(file)));

        var (code, output, error, _) = run.Play(file);

        Assert.True(code == Program.BadArguments, what);
        Assert.Contains(reason, error);
        Assert.Contains(file, error);
        Assert.Equal("", output);
    }

    [Fact]
    public void The_program_refuses_a_bad_replay_before_any_world_with_exit_code_2()
    {
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
        var error = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the earlier writer
        // back even when Main throws.
        Console.SetError(error);
        int code;
        try
        {
            code = Program.Main(["--headless", "--data-dir", run.dir, "--replay", file]);
        }
        finally { Console.SetError(before); }

        Assert.Equal(Program.BadArguments, code);
        Assert.Contains("cannot play the replay", error.ToString());
    }

    [Fact]
    public void A_tampered_shot_is_reported_at_the_check_that_first_finds_the_fighters_moved()
    {
        var replay = Read();
        var frames = Decode(replay);
        // The first shot's release (the pointer let go after being held), sent somewhere else: that arrow flies another way.
        var (shot, release) = FirstRelease(frames);
        Assert.True(shot >= 0, "the recording holds no shot");
        // The event stays a release (held is false) and only its position changes, so the bow is
        // still loosed on the same frame but with another aim.
        frames[shot].Input[release] = InputEvent.Pointer(new Vector2(5, 5), held: false, overScreen: true);
        File.WriteAllBytes(file, ReplayFile.Write(replay with { Frames = Encode(frames) }));

        var (code, _, error, playback) = run.Play(file);

        Assert.Equal(ReplayLoad.Diverged, code);
        Assert.Contains("went its own way", error);
        // Divergence frames count from 1 and the list from 0. With the shot at index 200, the
        // tampered frame is number 201, and a divergence at frame 240 means that the check in
        // frames[239] failed and 239 frames count as played.
        var at = playback!.Player.Divergence!.Value;
        Assert.True(at.Frame > shot, $"reported at frame {at.Frame}, before the tampered frame {shot + 1}");
        Assert.NotNull(frames[at.Frame - 1].Check);
        // It stops there: nothing after the first check that differs is played.
        Assert.Equal(at.Frame - 1, playback.Player.FramesPlayed);
    }

    [Fact]
    public void Frames_that_do_not_read_stop_the_playback_with_a_message_not_a_crash()
    {
        var replay = Read();
        // A record of a kind no build writes, in a file whose checksum holds.
        File.WriteAllBytes(file, ReplayFile.Write(replay with { Frames = [.. replay.Frames[..20], 0x7F, 1, 2, 3] }));

        var (code, _, error, _) = run.Play(file);

        // The file itself opens, so the fault shows up only while stepping through the frames.
        // That gives the exit code of a diverged playback, not that of a refused file.
        Assert.Equal(ReplayLoad.Diverged, code);
        Assert.Contains("do not read", error);
    }

    [Fact]
    public void An_untouched_file_reads_back_as_it_was_written_frame_for_frame()
    {
        var replay = Read();
        var again = ReplayFile.Read(ReplayFile.Write(replay with { Frames = Encode(Decode(replay)) }), GameVersion.Current);
        // The raw bytes are compared, so Encode has to undo Decode exactly; a frame that merely
        // means the same would not be enough.
        Assert.Equal(replay.Frames, again.Frames);
        Assert.Equal(replay.Store, again.Store);
        Assert.Equal(replay.Summary, again.Summary);
        Assert.True(Decode(replay).Count(f => f.Check != null) >= 5, "a check every second of game time");
    }

    [Fact]
    public void The_folder_keeps_the_newest_matches_only()
    {
        var replay = Read();
        var folder = new ReplayFolder(Path.Combine(run.dir, "kept"), 3);
        var start = new DateTime(2026, 12, 24, 6, 0, 0, DateTimeKind.Utc);
        // The saves are one second apart, which gives them a clear order. With a limit of 3, saves
        // 0 and 1 are dropped and 2, 3 and 4 remain, listed oldest first.
        var saved = Enumerable.Range(0, 5).Select(i => folder.Save(replay, start.AddSeconds(i))).ToList();

        Assert.Equal(saved.Skip(2), folder.Files());
    }

    /// <summary>
    /// Finds the first pointer event that is not held after one that was. The held flag carries
    /// over from frame to frame, since a press and its release usually lie in different frames;
    /// (-1, -1) means that there is none.
    /// </summary>
    private static (int frame, int index) FirstRelease(List<ReplayFrame> frames)
    {
        bool held = false;
        for (int f = 0; f < frames.Count; f++)
            for (int i = 0; i < frames[f].Input.Count; i++)
            {
                var e = frames[f].Input[i];
                if (e.Kind != InputKind.Pointer) continue;
                if (held && !e.Held) return (f, i);
                held = e.Held;
            }
        return (-1, -1);
    }

    private static List<ReplayFrame> Decode(Replay replay)
    {
        var list = new List<ReplayFrame>();
        using var r = new BinaryReader(new MemoryStream(replay.Frames));
        // Read takes the delta by reference and carries it from one record to the next, so frames
        // can only be decoded in order from the start. Encode must begin with the same FirstDelta
        // for the bytes to match.
        float delta = ReplayFrames.FirstDelta;
        while (true)
        {
            // The list keeps each frame, so every pass needs a new object; reusing one would leave
            // all entries pointing at the last frame read.
            var f = new ReplayFrame();
            if (!ReplayFrames.Read(r, f, ref delta)) return list;
            list.Add(f);
        }
    }

    private static byte[] Encode(List<ReplayFrame> frames)
    {
        var stream = new MemoryStream();
        // The writer is disposed, and so flushed, before the bytes are taken; leaveOpen keeps the
        // stream open past that point.
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            float delta = ReplayFrames.FirstDelta;
            foreach (var f in frames) ReplayFrames.Write(w, f, ref delta);
        }
        return stream.ToArray();
    }
}
