using Fletchwood.Desktop;
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Diagnostics;

namespace Fletchwood.Tests.Desktop;

public sealed class GameSessionTests
{
    [Fact]
    public void Audio_sources_find_the_desktop_sound_device_under_the_interface_they_ask_for()
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-session").FullName;
        try
        {
            var folders = DesktopFolders.Resolve(dir, _ => null);
            using var audio = DesktopAudio.Silent();
            using var world = GameSession.Start(new DesktopOptions { DataDir = dir, Headless = true, Seed = 1 }, folders,
                new MemoryLog(), 1280, 720, realtime: null, audio);
            Assert.Same(audio, world.Services.Get<IAudioDevice>());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
