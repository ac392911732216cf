/*
 * Checks where DesktopFolders.Resolve puts the data folder, the cache folder and the log file. The
 * environment is passed in as a lookup function, so the real variables play no part. A given data
 * folder wins over the XDG variables, and those win over the defaults under HOME.
 */
using Fletchwood.Desktop;

namespace Fletchwood.Tests.Desktop;

public sealed class DesktopFoldersTests
{
    public static TheoryData<string?, string, DesktopFolders> Cases() => new()
    {
        { null, "HOME=/home/ann",
            new("/home/ann/.local/share/fletchwood", "/home/ann/.cache/fletchwood", "/home/ann/.local/state/fletchwood/log.txt") },
        { null, "HOME=/home/ann XDG_DATA_HOME=/d XDG_CACHE_HOME=/c XDG_STATE_HOME=/s",
            new("/d/fletchwood", "/c/fletchwood", "/s/fletchwood/log.txt") },
        // Relative XDG values are invalid and fall back to the defaults under HOME.
        { null, "HOME=/home/ann XDG_DATA_HOME=rel XDG_CACHE_HOME= XDG_STATE_HOME=./s",
            new("/home/ann/.local/share/fletchwood", "/home/ann/.cache/fletchwood", "/home/ann/.local/state/fletchwood/log.txt") },
        // --data-dir moves all three, keeping prefs.db directly in it.
        { "/tmp/run1", "HOME=/home/ann XDG_DATA_HOME=/d XDG_STATE_HOME=/s",
            new("/tmp/run1", "/tmp/run1/cache", "/tmp/run1/log.txt") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_the_XDG_variables_or_the_data_dir(string? dataDir, string environment, DesktopFolders expected)
    {
        // Splitting at the first equals sign only turns XDG_CACHE_HOME= into an empty string,
        // while a variable left out reads as null; both must lead to the default. A name given
        // twice in a row would throw here.
        var variables = environment.Split(' ').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, DesktopFolders.Resolve(dataDir, v => variables.GetValueOrDefault(v)));
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_so_a_later_change_of_folder_cannot_move_the_store()
    {
        // The lookup answers null for HOME as well, so a given data folder has to be enough on its
        // own.
        var folders = DesktopFolders.Resolve("run2", _ => null);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "run2"), folders.Data);
        Assert.True(Path.IsPathRooted(folders.Cache) && Path.IsPathRooted(folders.LogFile));
    }
}
