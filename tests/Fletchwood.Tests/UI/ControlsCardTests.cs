/*
 * Drives the controls card through a whole GameScene, using clicks and keys as a player would. The
 * first two tests follow the ways in and out of the card, from the duel's HUD and from the pause
 * menu, and check the game state, the visible panels and the binding texts at each step. The last
 * one refills the card for every language and looks for lines that leave the card or overlap,
 * using estimated text boxes. Panels are looked up through game.ui, and waits for a state go
 * through RunUntil, which takes a time limit.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

/// <summary>The card listing the keys and pad controls, opened from the duel's HUD and from the pause menu.</summary>
public sealed class ControlsCardTests
{
    private static UILabel Label(GameScene game, string name) =>
        game.ui.controlsPanel!.transform.FindDeep(name)!.gameObject.GetComponent<UILabel>()!;

    /// <summary>
    /// Reaches a running duel through the main menu's button. A content folder replaces the shipped
    /// one; null leaves the choice to GameScene.
    /// </summary>
    private static GameScene StartDuel(string? content = null)
    {
        var game = new GameScene(before: GameScene.TodaysBonusTaken, content: content);
        game.Click(game.ui.mainPanel!, "TwoPlayerButton");
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 5f, "the duel to start");
        return game;
    }

    [Fact]
    public void The_duel_hud_opens_the_card_with_the_bindings_of_the_file_pausing_the_duel_and_close_or_esc_resumes_it()
    {
        // Bindings unlike the shipped ones, so a card with words of its own shows.
        var dir = Directory.CreateTempSubdirectory("fletchwood-card");
        try
        {
            // The whole content folder is copied because the game is started from it, and only the
            // bindings file is then changed.
            var shipped = GameContent.LocateFolder();
            foreach (var path in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(dir.FullName, Path.GetRelativePath(shipped, path));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(path, to);
            }
            var file = Path.Combine(dir.FullName, KeyBindings.File);
            // Replace leaves the text as it is when a pattern is not found, so these patterns must
            // match the shipped file's spacing exactly. A mismatch shows up as a failed label
            // check below. The two pad numbers are swapped and each draw list gets other entries.
            File.WriteAllText(file, File.ReadAllText(file)
                .Replace("\"draw\": [\"LeftShift\"]", "\"draw\": [\"Space\", \"D\"]")
                .Replace("\"duelLeft\": 0,", "\"duelLeft\": 1,").Replace("\"duelRight\": 1,", "\"duelRight\": 0,")
                .Replace("\"draw\": [\"leftTrigger\", \"rightTrigger\", \"a\"]", "\"draw\": [\"a\"]"));

            using var game = StartDuel(dir.FullName);
            var ui = game.ui;
            game.Run(0.5f);
            game.Click(ui.twoPlayerPanel!, "ControlsButton");
            // Taken while the card is open, to be compared after another second of frames. An
            // exact match is expected because the time scale is 0.
            float clock = ui.countdown!.currentTime;
            Assert.True(ui.controlsPanel!.activeInHierarchy);
            Assert.Equal((StateGame.PauseGame, 0f), (game.gc.stateGame, game.world.Time.timeScale));
            // Only the left player's draw keys were edited, so the right player's and the
            // campaign's texts still show the shipped bindings.
            Assert.Equal(("Space, D", "R Shift, Enter", "W, Up / S, Down"),
                (Label(game, "LeftShoot").text, Label(game, "RightShoot").text, Label(game, "CampaignAim").text));
            // The card counts pads from 1 while the file counts from 0: duelLeft is now 1 and
            // shows "2", duelRight is now 0 and shows "1".
            Assert.Equal(("2", "1"), (Label(game, "LeftPad").text, Label(game, "RightPad").text));
            Assert.Equal("Gamepad shot: hold A, let go to shoot", Label(game, "PadShootLine").text);
            game.Run(1f);
            Assert.Equal(clock, ui.countdown.currentTime);

            game.Click(ui.controlsPanel, "CloseButton");
            Assert.False(ui.controlsPanel.activeInHierarchy);
            // Closing does not resume at once, since a countdown runs first, so the test waits for
            // up to 6 seconds.
            game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 6f, "the duel to resume after its countdown");
            Assert.True(ui.twoPlayerPanel!.activeInHierarchy);

            game.Click(ui.twoPlayerPanel, "ControlsButton");
            game.Key(Key.P); // the card covers the pause menu's keys: P leaves it open
            Assert.True(ui.controlsPanel.activeInHierarchy);
            game.Key(Key.Escape);
            // Esc has to close the card without opening the pause menu, because the card was
            // opened from the HUD here.
            Assert.False(ui.controlsPanel.activeInHierarchy || ui.pausePanel2!.activeInHierarchy);
            game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 6f, "the duel to resume after Esc");
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_menu_opens_the_card_and_close_or_esc_goes_back_to_the_pause_menu(bool duel)
    {
        // The same path is checked for a duel and for the other mode, which starts through Play
        // and has its own gameplay panel.
        using var game = duel ? StartDuel() : new GameScene(before: GameScene.TodaysBonusTaken);
        var ui = game.ui;
        if (!duel) game.Play();
        game.Run(0.5f);
        game.Click(duel ? ui.twoPlayerPanel! : ui.gameplayPanel!, "PauseButton");
        game.Click(ui.pausePanel2!, "ControlsButton");
        Assert.True(ui.controlsPanel!.activeInHierarchy);
        Assert.False(ui.pausePanel2!.activeInHierarchy);
        // A duel shows the right player's keys in RightShoot; outside a duel the check reads the
        // single player's key from LeftShoot.
        Assert.Equal(duel ? "R Shift, Enter" : "L Shift", Label(game, duel ? "RightShoot" : "LeftShoot").text);

        game.Key(Key.Escape);
        Assert.False(ui.controlsPanel.activeInHierarchy);
        Assert.True(ui.pausePanel2.activeInHierarchy);
        // Leaving the card only steps back to the pause menu, so the game must still be paused
        // until ResumeButton is clicked.
        Assert.Equal(StateGame.PauseGame, game.gc.stateGame);

        game.Click(ui.pausePanel2, "ControlsButton");
        game.Click(ui.controlsPanel, "CloseButton");
        Assert.True(ui.pausePanel2.activeInHierarchy);
        game.Click(ui.pausePanel2, "ResumeButton");
        game.RunUntil(() => game.gc.stateGame == StateGame.RunningGame, 6f, "the match to resume");
        Assert.True((duel ? ui.twoPlayerPanel! : ui.gameplayPanel!).activeInHierarchy);
    }

    [Fact]
    public void Every_line_of_the_card_fits_it_and_clears_the_others_in_every_language()
    {
        var widths = new TextWidths();
        using var game = new GameScene(screen: ScreenPreview.Controls);
        game.RunUntil(() => game.ui.controlsPanel!.activeInHierarchy, 3f, "the previewed card");
        var panel = game.ui.controlsPanel!;
        var card = panel.GetComponent<ControlsCard>()!;
        var cardBox = panel.transform.FindDeep("Card")!.gameObject.GetComponent<UIImage>()!;
        var faults = new List<string>();
        foreach (var language in LanguageManager.instance!.dataLanguage.listLanguages)
        {
            var t = language.contentLanguages;
            // Fill rewrites the card for this language directly, without switching the game's own
            // language. Labels with a LabelKey are therefore not updated by it, and their text is
            // looked up in t below.
            card.Fill(t, game.manager.keyBindings!);
            var labels = new List<UILabel>();
            panel.GetComponentsInChildren(labels);
            // The close control's word sits on its own plate.
            labels.RemoveAll(l => l.transform.Parent?.gameObject.name == "CloseButton");
            var extents = labels.Select(l =>
            {
                // The table's headers follow the language by their keys; the rest the card writes.
                string text = l.gameObject.GetComponent<LabelKey>() is { } k ? t[k.key] : l.text;
                // The width comes from the TextWidths helper and the height is taken as three
                // quarters of the font size: at size 40 a line is 30 high and reaches 15 above and
                // below its position.
                float w = widths.Width(text, l.fontSize), h = l.fontSize * 0.75f;
                var p = l.transform.position;
                // Left-aligned text starts at its position; any other alignment is measured as
                // centred on it.
                float left = l.alignment == TextAlign.Left ? p.X : p.X - w / 2;
                return (name: $"{t.Code} {l.gameObject.name} \"{text}\"", left, right: left + w, bottom: p.Y - h / 2, top: p.Y + h / 2);
            }).ToList();
            // Leaves a margin of 30 on each side, so a card 900 wide allows text from -420 to 420.
            // Comparing positions with plus and minus half relies on the card being centred on x =
            // 0.
            float half = cardBox.size.X / 2 - 30;
            foreach (var e in extents)
                if (e.left < -half || e.right > half) faults.Add($"{e.name} runs out of the card ({e.left:0} to {e.right:0})");
            // Starting j after i compares each pair once and never a label with itself.
            for (int i = 0; i < extents.Count; i++)
                for (int j = i + 1; j < extents.Count; j++)
                {
                    var (a, b) = (extents[i], extents[j]);
                    // Two boxes collide only when they overlap both across and up and down. The
                    // comparisons are strict, so boxes that merely touch, such as 0 to 100 and 100
                    // to 200, are accepted.
                    if (a.left < b.right && b.left < a.right && a.bottom < b.top && b.bottom < a.top) faults.Add($"{a.name} runs into {b.name}");
                }
        }
        // Faults are gathered over all languages first, so one failing run lists every line that
        // needs attention.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
