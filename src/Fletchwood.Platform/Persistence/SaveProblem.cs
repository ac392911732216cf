namespace Fletchwood.Platform.Persistence;

/// <summary>Why changes are not reaching the disk right now; the game tells the player, the store keeps retrying.</summary>
public enum SaveProblem
{
    /// <summary>Every change so far is on disk.</summary>
    None,
    /// <summary>The disk (or the store's size cap) is full.</summary>
    DiskFull,
    /// <summary>Another program holds the store's write lock.</summary>
    Locked,
    /// <summary>The store cannot be written for another reason (read-only, damaged, missing table, I/O error).</summary>
    Failed,
}
