/*
 * Starts whole desktop sessions through GameSession.Start and checks what the start options
 * change: the sound service, the clock, the leaderboard file, the language and a screen preview.
 * Each session test makes its own temp folder, runs a silent, headless world in it and deletes the
 * folder in a finally block. The world is declared after the audio, so the using order disposes
 * the world first, and both are gone before the folder is deleted. Several tests read static
 * instances such as UIManager.instance, so they step frames and look while their own world is
 * still open. The link test starts no session.
 */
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
            // The lookup passed beside the folder answers null to everything, so nothing about the
            // machine running the test reaches the session through it.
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

    [Theory]
    [InlineData(null, 0)]
    [InlineData(15, 15)]
    [InlineData(-2, -2)]
    public void The_clock_offset_moves_the_games_clock_by_whole_days(int? offset, int days)
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-clock").FullName;
        try
        {
            var folders = DesktopFolders.Resolve(dir, _ => null);
            using var audio = DesktopAudio.Silent();
            var log = new MemoryLog();
            using var world = GameSession.Start(new DesktopOptions { DataDir = dir, Headless = true, Seed = 1, ClockOffset = offset }, folders,
                log, 1280, 720, realtime: null, audio);
            // Taking away the real time and the expected days leaves only the moment between the
            // two clock readings: with an offset of 15 the sum is 15 days minus 15 days, give or
            // take the running time, which must stay within a minute.
            var moved = world.Clock.Now - DateTime.Now - TimeSpan.FromDays(days);
            Assert.InRange(moved.TotalMinutes, -1, 1);
            // The expectation runs both ways: -2 must log "moved by -2 days", while null must
            // leave no "moved by 0 days" line behind.
            Assert.Equal(offset != null, log.Lines.Any(l => l.Contains($"moved by {days} days")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("leaderboard", false)] // a shown screen leaves the data folder alone
    public void A_played_run_keeps_its_boards_in_the_data_folder_and_a_second_start_signs_in(string? screen, bool onDisk)
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-boards").FullName;
        try
        {
            var folders = DesktopFolders.Resolve(dir, _ => null);
            using var audio = DesktopAudio.Silent();
            // Both passes use the same folder, and the world is disposed at the end of each pass,
            // so the second start finds what the first one left.
            for (int run = 1; run <= 2; run++)
            {
                using var world = GameSession.Start(new DesktopOptions { DataDir = dir, Headless = true, Seed = 1, Screen = screen }, folders,
                    new MemoryLog(), 1280, 720, realtime: null, audio);
                // Steps until the main panel's level label has text, for at most 300 frames or
                // five seconds of game time. The null checks let a panel that does not exist yet
                // count as not ready; running out of frames is no failure by itself, so the
                // assertions below decide.
                for (int i = 0; i < 300 && Fletchwood.UI.UIManager.instance?.levelTxtMainPanel?.text is not { Length: > 0 }; i++) world.Frame(1f / 60);
                Assert.NotNull(world.Services.Get<Fletchwood.Platform.Services.IGameServices>());
                // A profile's first run is not signed in; the next one is.
                if (onDisk) Assert.Equal(run == 2, Fletchwood.Services.LeaderboardManager.Instance!.isAuth);
            }
            Assert.Equal(onDisk, File.Exists(Path.Combine(dir, Fletchwood.Platform.Persistence.SqliteLeaderboard.FileName)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_language_flag_is_kept_in_the_store_and_the_menu_opens_in_it()
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-language").FullName;
        try
        {
            var folders = DesktopFolders.Resolve(dir, _ => null);
            using var audio = DesktopAudio.Silent();
            using var world = GameSession.Start(new DesktopOptions { DataDir = dir, Headless = true, Seed = 1, Screen = "menu", Language = Fletchwood.Core.TypeLanguage.German },
                folders, new MemoryLog(), 1280, 720, realtime: null, audio);
            for (int i = 0; i < 300 && Fletchwood.UI.UIManager.instance?.levelTxtMainPanel?.text is not { Length: > 0 }; i++) world.Frame(1f / 60);
            // The store is compared with the enum's own number and the controller below with a
            // plain 2, so the two ends are checked separately.
            Assert.Equal((int)Fletchwood.Core.TypeLanguage.German, world.Prefs.GetInt(Fletchwood.Core.GamePlayVariable.language));
            Assert.Equal(2, Fletchwood.Core.GameController.instance!.language);
            Assert.StartsWith("Level ", Fletchwood.UI.UIManager.instance!.levelTxtMainPanel!.text);
            Assert.Equal("Rekord: 1240", Fletchwood.UI.UIManager.instance.bestScoreTxtMainPanel!.text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("https://example.org/games?x=1&y=2", true)]
    [InlineData("https://example.org/a;rm -rf ~", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("-x", false)]
    [InlineData("mailto:team@example.org?subject=Feedback%20%5BFletchwood%5D", true)]
    [InlineData("mailto:?subject=Feedback", false)]
    [InlineData("mailto:team@example.org?subject=a b", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("smb://example.org/share", false)]
    public void Links_go_to_the_system_opener_as_one_argument_without_a_shell_and_only_for_web_and_mail(string url, bool opened)
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        var log = new MemoryLog();
        // The opener is handed this function in place of a real process start; it only notes the
        // request and reports success, so no program is launched.
        var opener = new SystemLinkOpener(log, info =>
        {
            started.Add(info);
            return true;
        });
        Assert.Equal(opened, opener.Open(url));
        if (!opened)
        {
            // A refused link has to leave a log line as well as start nothing. The return is
            // needed because Assert.Single below would fail on an empty list.
            Assert.Empty(started);
            Assert.Contains(log.Lines, l => l.Contains("only http, https and mailto"));
            return;
        }
        var info = Assert.Single(started);
        Assert.Equal(SystemLinkOpener.Program, info.FileName);
        Assert.False(info.UseShellExecute);
        // The whole address must be the one argument, so the "&" in the first case neither splits
        // it nor gets escaped.
        Assert.Equal([url], info.ArgumentList);
    }

    /// <summary>The win screen's labels after a number of frames, and where the run's random draws have got to.</summary>
    private static string ScreenAfter(string screen, int frames)
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-screen").FullName;
        try
        {
            var folders = DesktopFolders.Resolve(dir, _ => null);
            using var audio = DesktopAudio.Silent();
            // No seed is given here, unlike in the other sessions, so equal results from two calls
            // show that the preview settles the random draws itself.
            using var world = GameSession.Start(new DesktopOptions { DataDir = dir, Headless = true, Screen = screen }, folders,
                new MemoryLog(), 1280, 720, realtime: null, audio);
            for (int i = 0; i < frames; i++) world.Frame(1f / 60);
            var ui = Fletchwood.UI.UIManager.instance!;
            var seen = new System.Text.StringBuilder();
            seen.Append(ui.killTxtWinPanel!.text).Append('|').Append(ui.goldTxtWinPanel!.text).Append('|').Append(ui.scoreTxtEndWinGameModeCampain!.text);
            // The random source's next draw differs between seeds, so it tells whether the run was the same one.
            seen.Append('|').Append(Fletchwood.Platform.Core.Rng.Range(0, 1_000_000));
            // Looked for while the world is still open, after all the frames have run.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.db")), "a screen preview wrote the player's profile");
            return seen.ToString();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_screen_preview_shows_the_same_moment_every_time_and_leaves_the_profile_alone()
    {
        var first = ScreenAfter("win", 90);
        // The text reads kills, gold, score and random draw with bars between them, so "|380|" can
        // only match the gold or the score.
        Assert.Contains("|380|", first);
        Assert.Equal(first, ScreenAfter("win", 90));
    }
}
