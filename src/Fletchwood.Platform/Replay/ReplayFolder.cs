using System.Globalization;

namespace Fletchwood.Platform.Replay;

/// <summary>The data folder's replays/: one file a match, the newest <see cref="Keep"/> kept.</summary>
public sealed class ReplayFolder(string path, int keep)
{
    public const string Extension = ".fwreplay";

    public string Path { get; } = path;
    public int Keep { get; } = Math.Max(1, keep);

    /// <summary>Writes the replay and lets the oldest go past <see cref="Keep"/>; the file's path.</summary>
    public string Save(Replay replay, DateTime utc)
    {
        Directory.CreateDirectory(Path);
        // Names sort as the matches were played: a name taken moves on by a millisecond.
        string file;
        for (var at = utc; File.Exists(file = System.IO.Path.Combine(Path, NameAt(at, replay.Mode))); at = at.AddMilliseconds(1)) { }
        // Written aside and moved in, so a reader never sees half a file.
        string temp = file + ".tmp";
        File.WriteAllBytes(temp, ReplayFile.Write(replay));
        File.Move(temp, file, overwrite: true);
        Prune();
        return file;
    }

    private static string NameAt(DateTime utc, string mode) =>
        "match-" + utc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + mode + Extension;

    /// <summary>The replays here, oldest first (their names hold the time they were made).</summary>
    public IReadOnlyList<string> Files() =>
        Directory.Exists(Path)
            ? Directory.GetFiles(Path, "*" + Extension).Order(StringComparer.Ordinal).ToList()
            : [];

    private void Prune()
    {
        var files = Files();
        for (int i = 0; i < files.Count - Keep; i++) File.Delete(files[i]);
    }

    /// <summary>Reads a replay file, or says in a <see cref="ReplayFileException"/> why it cannot be played.</summary>
    public static Replay Load(string file, string gameVersion)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"it cannot be read ({e.Message})");
        }
        return ReplayFile.Read(bytes, gameVersion);
    }
}
