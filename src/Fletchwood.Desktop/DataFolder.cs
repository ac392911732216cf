namespace Fletchwood.Desktop;

/// <summary>
/// The data folder one run owns. It is checked before anything opens, so a folder that cannot hold
/// progress stops the run instead of letting it play unsaved, and it is locked for the life of the
/// process, so a second copy on the same folder cannot silently overwrite the first one's progress.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "fletchwood.lock";

    private readonly FileStream lockFile;

    private DataFolder(FileStream lockFile) => this.lockFile = lockFile;

    /// <summary>Creates the folder when missing; says why it cannot hold the player's files, or null when it can.</summary>
    public static string? Unusable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot create the data folder {folder}: {e.Message}";
        }
        // The store writes its journal files beside itself, so the folder itself must take new files.
        // Creating one is the test, not filling it: a full disk is no reason to refuse to play, as the
        // store holds its changes until space comes free and the player is told meanwhile.
        string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write in the data folder {folder}: {e.Message}";
        }
    }

    /// <summary>
    /// Takes the folder for this process, or returns null when another process holds it. On Linux an
    /// unshared FileStream is an exclusive flock, which the kernel drops when its process ends however
    /// it ends, so a lock file left behind by a killed run never blocks the next one.
    /// </summary>
    public static DataFolder? TryLock(string folder)
    {
        string path = Path.Combine(folder, LockFileName);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            return null;
        }
        try
        {
            // Who holds it, for a person looking; the lock itself is the flock, not this text.
            file.SetLength(0);
            using (var text = new StreamWriter(file, leaveOpen: true)) text.WriteLine(Environment.ProcessId);
            file.Flush();
        }
        catch (IOException) { }
        return new DataFolder(file);
    }

    // How .NET reports a lock held elsewhere: flock's EWOULDBLOCK on Linux, a sharing violation on Windows.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    public void Dispose() => lockFile.Dispose();
}
