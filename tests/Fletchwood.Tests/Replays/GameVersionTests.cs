/*
 * Checks that the game's content hash follows what the content files hold and not where their
 * folder lies. A temporary copy of the whole tree must hash the same as the source, and an edit to
 * one file in that copy must change the hash.
 */
using Fletchwood.Core;
using Fletchwood.Replays;

namespace Fletchwood.Tests.Replays;

public sealed class GameVersionTests
{
    [Fact]
    public void A_changed_content_file_changes_the_version_a_copy_does_not()
    {
        string copy = Path.Combine(Path.GetTempPath(), "fw-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            string source = GameContent.LocateFolder();
            foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(copy, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string original = GameVersion.ContentHash(source);
            Assert.Equal(original, GameVersion.ContentHash(copy));
            Assert.EndsWith(" " + original, GameVersion.Current);

            string enemies = Path.Combine(copy, "enemies.json");
            // Swapping digits keeps the text the same length, so the hash has to react to content
            // and not to size. The file must hold at least one "1" for this to change anything.
            File.WriteAllText(enemies, File.ReadAllText(enemies).Replace("1", "2"));
            Assert.NotEqual(original, GameVersion.ContentHash(copy));
        }
        finally { Directory.Delete(copy, recursive: true); }
    }
}
