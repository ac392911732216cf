/*
 * Exports the game's sounds into a fresh temp folder through SoundExport.Run and checks the exit
 * code, the 28 wav files, one file's header and the printed report.
 */
using Fletchwood.Desktop;

namespace Fletchwood.Tests.Desktop;

public class SoundExportTests
{
    [Fact]
    public void Export_writes_every_clip_as_a_wav_and_prints_its_loudness()
    {
        Assert.Equal("/tmp/x", CommandLine.Parse(["--export-sounds", "/tmp/x"]).ExportSounds);
        // Only the name is made here; the export has to create the folder.
        string dir = Path.Combine(Path.GetTempPath(), "fletchwood-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, SoundExport.Run(dir, output, new StringWriter()));
            var wavs = Directory.GetFiles(dir, "*.wav");
            Assert.Equal(28, wavs.Length);
            var bytes = File.ReadAllBytes(Path.Combine(dir, "coinAdd.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Contains("coinAdd", output.ToString());
            Assert.Contains("28 clips rendered in", output.ToString());
        }
        finally
        {
            // A failure before the folder exists would otherwise be hidden by Delete's own
            // exception.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
