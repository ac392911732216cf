/*
 * Clicks the share button on the win and lose screens and checks the saved picture and the notice
 * shown. Game builds a scene with or without a capture service, EndScreen ends the match and waits
 * for the button, and the test then plays the window's part by calling TakeIfAsked with its own
 * save function. The notice about a saved or failed picture is read after that call; without a
 * capture it is read right after the click.
 */
using Fletchwood.Desktop.Window;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Tolvane.Services;

namespace Fletchwood.Tests.Desktop;

public sealed class ShareCaptureTests
{
    private static GameScene Game(IScreenCapture? capture) =>
        new(startLevel: 8, before: w =>
        {
            // Registered before the scene starts; leaving it out is how a run without a window is
            // set up.
            if (capture != null) w.Services.Set(capture);
            GameScene.TodaysBonusTaken(w);
        });

    private static GameObject EndScreen(GameScene game, bool win)
    {
        game.manager.Pause();
        if (win) game.manager.OnWinGame();
        else
        {
            game.ui.OnLoseGame();
            game.manager.OnLoseGame();
        }
        var screen = win ? game.ui.endWinPanel! : game.ui.endLosePanel!;
        var share = game.Button(screen, "ShareButton");
        // An active button may still be growing, so the wait also asks for nearly full scale,
        // within 8 seconds.
        game.RunUntil(() => share.isActiveAndEnabled && share.transform.lossyScale.X >= 0.999f, 8f, "the share control");
        return screen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_saves_the_next_drawn_frame_as_the_shared_picture_and_says_where(bool win)
    {
        string dir = Directory.CreateTempSubdirectory("fletchwood-share").FullName;
        try
        {
            var folder = Path.Combine(dir, "screenshots");
            var capture = new WindowScreenCapture(folder);
            using var game = Game(capture);
            var screen = EndScreen(game, win);
            string expected = Path.Combine(folder, CommunityController.CaptureFile);

            // The second round writes "frame 2" under the same name, so one file must remain
            // afterwards.
            for (int round = 1; round <= 2; round++)
            {
                game.Click(screen, "ShareButton");
                // The window's part: the frame is drawn, then saved before it is shown.
                capture.TakeIfAsked(path =>
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllText(path, "frame " + round);
                    return true;
                });
                Assert.Equal("frame " + round, File.ReadAllText(expected)); // the earlier picture is replaced
                Assert.Equal("Picture saved: " + expected, game.ui.shareNotice!.Showing);
            }
            Assert.Single(Directory.GetFiles(folder));
            // Half a second past the notice's own duration, it must be gone.
            game.Run(game.ui.shareNotice!.seconds + 0.5f);
            Assert.Null(game.ui.shareNotice.Showing);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_window_sharing_says_there_is_no_picture_and_the_screen_goes_on()
    {
        using var game = Game(capture: null);
        var screen = EndScreen(game, win: true);
        game.Click(screen, "ShareButton");
        Assert.Equal("No picture: this run has no window", game.ui.shareNotice!.Showing);
        game.ContinueAfterWin();
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_as_not_saved()
    {
        var capture = new WindowScreenCapture(Path.Combine(Path.GetTempPath(), "fletchwood-unused"));
        using var game = Game(capture);
        var screen = EndScreen(game, win: false);
        game.Click(screen, "ShareButton");
        // The save function reports failure without touching the disk.
        capture.TakeIfAsked(_ => false);
        Assert.Equal("The picture could not be saved", game.ui.shareNotice!.Showing);
    }
}
