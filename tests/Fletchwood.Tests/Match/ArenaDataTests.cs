/*
 * Checks that ArenaData.Load refuses a faulty arena file and that its physics counts reach the
 * world. The theory breaks one value of the shipped file at a time in a temporary folder, and the
 * last test compares a built scene with the file as shipped.
 */
using Fletchwood.Core;
using Fletchwood.Match;

namespace Fletchwood.Tests.Match;

public class ArenaDataTests
{
    /// <summary>
    /// Each row holds a piece of the shipped text, its broken replacement and the fault the message
    /// must name. The first piece has to match the file to the letter, spaces included, so a change
    /// to a shipped value needs its row changed too.
    /// </summary>
    [Theory]
    [InlineData("\"spawnColumn\": [0, 1, 1, 0]", "\"spawnColumn\": [0, 1, 1]", "spawnColumn needs a column for each of the 4 slots")]
    [InlineData("\"spawnColumn\": [0, 1, 1, 0]", "\"spawnColumn\": [0, 1, 2, 0]", "spawnColumn holds a column other than 0 or 1")]
    [InlineData("\"spawnColumnWidth\": 3.6", "\"spawnColumnWidth\": 0", "spawnColumnWidth 0 is not between 0 and the spawn range")]
    [InlineData("\"spawnColumnWidth\": 3.6", "\"spawnColumnWidth\": 14", "spawnColumnWidth 14 is not between 0 and the spawn range")]
    [InlineData("\"playerXSpawn\": [-18.3, -13.23]", "\"playerXSpawn\": [-13.23, -18.3]", "playerXSpawn runs backwards")]
    [InlineData("\"playerYSpawn\": [-5, -2]", "\"playerYSpawn\": [-5]", "playerYSpawn needs two numbers")]
    [InlineData("\"everyLevels\": 5", "\"everyLevels\": 0", "climb.everyLevels 0 is below 1")]
    [InlineData("\"timeTween\": 1.2", "\"timeTween\": 0", "camera.timeTween is not positive")]
    [InlineData("\"frames\": 6", "\"frames\": -6", "camera.explosion has a negative power or frame count")]
    [InlineData("\"velocityIterations\": 6", "\"velocityIterations\": 0", "physics iterations 0 and 3 are not each between 1 and 50")]
    public void A_broken_spawn_layout_stops_the_start_with_the_file_and_the_fault(string good, string bad, string fault)
    {
        var shipped = File.ReadAllText(Path.Combine(GameContent.LocateFolder(), ArenaData.File));
        // Without this check a piece that no longer matches would make Replace do nothing, and the
        // unbroken file would be loaded.
        Assert.Contains(good, shipped);
        var folder = Directory.CreateTempSubdirectory("arena").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ArenaData.File), shipped.Replace(good, bad));
            var e = Assert.Throws<InvalidDataException>(() => ArenaData.Load(new GameContent(folder)));
            Assert.Contains(Path.Combine(folder, ArenaData.File), e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_game_scene_solves_its_physics_with_the_arenas_counts()
    {
        var arena = ArenaData.Load(new GameContent(GameContent.LocateFolder()));
        using var g = new GameScene();
        // The expected counts are read from the file and not written here, so tuning them leaves
        // the test valid.
        Assert.Equal((arena.physics.velocityIterations, arena.physics.positionIterations), g.world.Physics.solverIterations);
    }
}
