/*
 * Runs the built-in player from the menu until a match is running and watches the wheel's panel on
 * the way. With the free spin open it must spin, collect and then play; with the spin used it must
 * never open the panel. Both loops stop after 2400 frames, and the first test then fails on the
 * state it finds.
 */
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Match;

/// <summary>The built-in player on the lucky wheel, through the pointer.</summary>
public class AutoPlayerSpinTests
{
    [Fact]
    public void The_player_takes_todays_free_spin_collects_its_prize_and_goes_on_to_play()
    {
        using var game = new GameScene(seed: 3, before: GameScene.TodaysBonusTaken);
        // Free gold and missions are switched off, so they cannot take the player elsewhere before
        // it plays.
        var player = new AutoPlayer(game.world, AutoPlayer.DefaultSkill, seed: 3) { freeGoldChance = 0f, takesMissions = false };
        bool opened = false;
        for (int i = 0; i < 60 * 40 && game.gc.stateGame != StateGame.RunningGame; i++)
        {
            player.Feed();
            game.world.Frame(GameScene.Frame);
            // The panel is closed again by the time the match runs, so its opening has to be
            // caught during the loop.
            opened |= game.ui.luckySpinPanel!.activeInHierarchy;
        }
        Assert.True(opened);
        Assert.Equal((1, 1), (game.Pref("IsSpinFree"), game.Pref("SpinLucky")));
        // The prize was confirmed, so paid, before the player left the wheel.
        Assert.False(game.ui.Wheel!.giftReward!.activeSelf);
        Assert.False(game.ui.noticeLuckySpin!.activeSelf);
        Assert.Equal(StateGame.RunningGame, game.gc.stateGame);
    }

    [Fact]
    public void With_the_free_spin_used_the_player_leaves_the_wheel_alone()
    {
        using var game = new GameScene(seed: 3, before: w =>
        {
            GameScene.TodaysBonusTaken(w);
            w.Prefs.SetInt("IsFirstMission", 1);
            // The date comes from the world's own clock, so the spin marked as used belongs to the
            // day the scene opens on.
            w.Prefs.SetString("LastOpenDayMission", DateText.ToText(w.Clock.Now));
            w.Prefs.SetInt("IsSpinFree", 1);
        });
        var player = new AutoPlayer(game.world, AutoPlayer.DefaultSkill, seed: 3) { freeGoldChance = 0f, takesMissions = false };
        for (int i = 0; i < 60 * 40 && game.gc.stateGame != StateGame.RunningGame; i++)
        {
            player.Feed();
            game.world.Frame(GameScene.Frame);
            // Checked on every frame, as a panel opened and closed again would not show at the
            // end.
            Assert.False(game.ui.luckySpinPanel!.activeInHierarchy);
        }
        Assert.Equal(0, game.Pref("SpinLucky"));
    }
}
