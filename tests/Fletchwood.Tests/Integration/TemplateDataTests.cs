/*
 * Checks that draw speeds in the enemies file reach the fighters of a running match. ContentCopy
 * clones the shipped content with one file overwritten, the scene loads from that folder, and the
 * creep and then the boss are compared with the written values.
 */
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Tests.Match;

namespace Fletchwood.Tests.Integration;

public class TemplateDataTests
{
    /// <summary>The shipped content with one file replaced, in a folder removed on dispose.</summary>
    private sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// The random part of the name keeps runs at the same time out of each other's folders.
        /// </summary>
        public readonly string folder = Path.Combine(Path.GetTempPath(), "fletchwood-content-" + Guid.NewGuid().ToString("N"));

        public ContentCopy(string file, string text)
        {
            var from = GameContent.LocateFolder();
            foreach (var path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(folder, Path.GetRelativePath(from, path));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(path, to);
            }
            // Written after the copying, because File.Copy throws when its target already exists.
            File.WriteAllText(Path.Combine(folder, file), text);
        }

        public void Dispose() => Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_creeps_and_the_boss_of_a_match_draw_at_the_speeds_of_the_enemies_file()
    {
        // Values unlike the fighters' own defaults, so a template that skips the file shows.
        using var content = new ContentCopy(EnemyFile.File,
            """{ "creep": { "accelAngle": 61, "accelForce": 4.5 }, "boss": { "accelAngle": 123, "accelForce": 9.5 } }""");
        // Declared after the content, so it is disposed first and the folder is deleted only once
        // the scene is gone.
        using var game = new GameScene(startLevel: 1, content: content.folder, before: GameScene.TutorialPlayed);
        game.manager.Pause();

        var creep = game.Living<CreepController>().Single();
        Assert.Equal((61f, 4.5f), (creep.accelAngle, creep.accelForce));

        // One point short of expEnough, so killing the single creep is enough to bring the boss.
        game.gc.exp = (int)game.manager.expEnough - 1;
        LiveArena.Kill(creep);
        game.RunUntil(() => game.Living<BossController>().Count == 1, 5f, "the boss");
        var boss = game.Living<BossController>().Single();
        Assert.Equal((123f, 9.5f), (boss.accelAngle, boss.accelForce));
    }
}
