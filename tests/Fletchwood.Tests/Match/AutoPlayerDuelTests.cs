/*
 * Runs whole duels with the built-in player, feeding it before each world frame so that its input
 * is there for that frame to use. One test gives it both archers and follows the result into the
 * summary line and the next duel. The other gives it only the right archer and checks that it
 * leaves the left archer, the pointer and the end screen alone.
 */
using Fletchwood.Core;
using Fletchwood.Desktop;
using Fletchwood.Fighters;
using Fletchwood.Match;

namespace Fletchwood.Tests.Match;

/// <summary>The built-in player in a duel: both sides at once, or one side against a person.</summary>
public sealed class AutoPlayerDuelTests
{
    [Fact]
    public void Playing_both_sides_it_drags_the_left_and_keys_the_right_to_the_end_screen_and_the_summary_carries_the_scores()
    {
        using var game = new GameScene(duel: true, before: GameScene.TodaysBonusTaken);
        var w = game.world;
        var ui = game.ui;
        var player = new AutoPlayer(w, 1f, seed: 5, duelSides: DuelSide.Both);
        bool together = false;
        // The duel's own countdown plus ten seconds, turned into frames, so a duel that never ends
        // fails the check below instead of hanging.
        int frames = 0, limit = (int)((ui.countdown!.duration + 10f) / GameScene.Frame);
        for (; frames < limit && !ui.end2PlayerPanel!.activeInHierarchy; frames++)
        {
            player.Feed();
            w.Frame(GameScene.Frame);
            // The pointer's drag and the keys' draw, held over the same frames.
            together |= game.manager.playerLeft is { isClick: true } && game.manager.playerRight is { keyDrawing: true };
        }
        Assert.True(ui.end2PlayerPanel!.activeInHierarchy, "the duel did not reach its end screen");
        Assert.True(together, "the two archers never drew at once");
        player.Feed(); // it sees the end screen
        w.Frame(GameScene.Frame);

        string left = ui.scoreLeftPlayer!.text, right = ui.scoreRightPlayer!.text;
        // Two scores above zero show that both the drag and the keys really shot; a winner alone
        // would not.
        Assert.True(int.Parse(left) > 0 && int.Parse(right) > 0, $"both sides should score, got {left}:{right}");
        string winner = int.Parse(left) > int.Parse(right) ? "left" : int.Parse(left) < int.Parse(right) ? "right" : "draw";
        // The expected line is built from the end screen's own labels, so the summary has to agree
        // with what the person sees.
        Assert.Contains($" duels=1 leftScore={left} rightScore={right} winner={winner}", HeadlessRunner.Summary(w, frames, player));

        // On to the next duel from the end screen, from nothing.
        for (int i = 0; i < 600 && game.gc.stateGame != StateGame.RunningGame; i++)
        {
            player.Feed();
            w.Frame(GameScene.Frame);
        }
        Assert.Equal(StateGame.RunningGame, game.gc.stateGame);
        // Scores carried over from the first duel would show here.
        Assert.Equal(("0", "0"), (ui.scoreA!.UILabelScore!.text, ui.scoreB!.UILabelScore!.text));
    }

    [Fact]
    public void Playing_one_side_it_keeps_to_that_sides_keys_and_leaves_the_pointer_and_the_end_screen_to_the_person()
    {
        using var game = new GameScene(duel: true, before: GameScene.TodaysBonusTaken);
        var w = game.world;
        var ui = game.ui;
        var player = new AutoPlayer(w, 1f, seed: 2, duelSides: DuelSide.Right);
        Assert.False(player.ownsPointer);
        // Kept to compare after the duel: the pointer must not have moved at all.
        var pointer = w.Input.mousePosition;
        int limit = (int)((ui.countdown!.duration + 10f) / GameScene.Frame);
        bool leftMoved = false;
        for (int i = 0; i < limit && !ui.end2PlayerPanel!.activeInHierarchy; i++)
        {
            player.Feed();
            w.Frame(GameScene.Frame);
            // Covers both ways of drawing, by pointer and by keys, so neither can move the
            // person's archer unnoticed.
            leftMoved |= game.manager.playerLeft is { isClick: true } or { keyDrawing: true };
        }
        Assert.True(ui.end2PlayerPanel!.activeInHierarchy);
        Assert.False(leftMoved, "the person's archer moved on its own");
        Assert.Equal(pointer, w.Input.mousePosition);
        Assert.True(int.Parse(ui.scoreRightPlayer!.text) > 0);
        Assert.True(player.OwnedKeys().SetEquals(new[] { Fletchwood.Platform.Input.Key.Up, Fletchwood.Platform.Input.Key.Down, Fletchwood.Platform.Input.Key.RightShift, Fletchwood.Platform.Input.Key.Enter }));

        // The player goes on being fed for 300 frames, so one that wanted to press past the end
        // screen has its chance.
        for (int i = 0; i < 300; i++)
        {
            player.Feed();
            w.Frame(GameScene.Frame);
        }
        Assert.True(ui.end2PlayerPanel.activeInHierarchy, "the end screen is the person's to leave");
    }
}
