/*
 * Checks that damaged tutorial data is refused at load time with a message naming both the file
 * and the fault. Each case takes the shipped file, swaps one fragment for a broken one, and loads
 * the result from a temporary folder.
 */
using Fletchwood.Core;
using Fletchwood.Match;

namespace Fletchwood.Tests.Match;

public class TutorialDataTests
{
    [Theory]
    [InlineData("\"heroPosition\": [-12.2, -4.48]", "\"heroPosition\": [-12.2]", "heroPosition needs two numbers")]
    [InlineData("[19.9, -1]\n", "\n", "guide needs 30 points, not 29")]
    [InlineData("[0.8, 0.4]", "[0.8]", "guide[10] needs two numbers")]
    [InlineData("\"guideGreen\": \"#38d94a\"", "\"guideGreen\": \"green\"", "a guide colour is not #rrggbb")]
    [InlineData("\"aim\": 0.7", "\"aim\": 2.5", "demo.aim must come before demo.fire")]
    [InlineData("[1.8, -680, -20]", "[0.2, -680, -20]", "demo.hand[2] goes back in time")]
    [InlineData("\"typewriterLettersPerSecond\": 28", "\"typewriterLettersPerSecond\": 0", "typewriterLettersPerSecond is not positive")]
    public void Broken_tutorial_data_stops_the_start_with_the_file_and_the_fault(string good, string bad, string fault)
    {
        var shipped = File.ReadAllText(Path.Combine(GameContent.LocateFolder(), TutorialData.File));
        // Replace does nothing when the fragment is absent, so without this check a reworded data
        // file would be loaded intact and the failure would be misleading.
        Assert.Contains(good, shipped);
        var folder = Directory.CreateTempSubdirectory("tutorial").FullName;
        try
        {
            var broken = shipped.Replace(good, bad);
            // The last guide point goes with the comma before it.
            if (bad == "\n") broken = broken.Replace("[18.9, -0.8], \n", "[18.9, -0.8]\n");
            File.WriteAllText(Path.Combine(folder, TutorialData.File), broken);
            // The exception type is part of the rule: a fault in the data must surface as
            // InvalidDataException.
            var e = Assert.Throws<InvalidDataException>(() => TutorialData.Load(new GameContent(folder)));
            Assert.Contains(Path.Combine(folder, TutorialData.File), e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
