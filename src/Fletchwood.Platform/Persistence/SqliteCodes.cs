using Microsoft.Data.Sqlite;

namespace Fletchwood.Platform.Persistence;

/// <summary>The SQLite result codes the store acts on (primary codes; extended codes carry them in the low byte).</summary>
internal static class SqliteCodes
{
    public const int Error = 1;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int NotADatabase = 26;

    public static int Primary(int code) => code & 0xFF;

    public const int IoError = 10;
    public const int CantOpen = 14;
    // Below this the WAL and its index have no room to grow.
    private const long NearlyFullBytes = 256 * 1024;

    /// <summary>
    /// What a failure means for the player. SQLite reports a full disk as an I/O error where it extends its -shm
    /// or opens a file, so those count as a full disk when the folder's disk has next to no room left.
    /// </summary>
    public static SaveProblem ProblemOf(int code, string folder) => Primary(code) switch
    {
        Busy or Locked => SaveProblem.Locked,
        Full => SaveProblem.DiskFull,
        IoError or CantOpen when FreeBytes(folder) < NearlyFullBytes => SaveProblem.DiskFull,
        _ => SaveProblem.Failed,
    };

    public static SaveProblem ProblemOf(Exception e, string folder) => e switch
    {
        SqliteException s => ProblemOf(s.SqliteErrorCode, folder),
        IOException when FreeBytes(folder) < NearlyFullBytes => SaveProblem.DiskFull,
        _ => SaveProblem.Failed,
    };

    private static long FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception)
        {
            return long.MaxValue; // unknown: don't blame the disk
        }
    }
}
