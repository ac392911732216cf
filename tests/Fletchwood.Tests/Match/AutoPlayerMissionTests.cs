using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Progression;
using Fletchwood.Tests.Progression;

namespace Fletchwood.Tests.Match;

/// <summary>The built-in player on the missions panel, through the pointer.</summary>
public class AutoPlayerMissionTests
{
    [Fact]
    public void A_lit_badge_takes_the_player_to_the_panel_where_it_claims_everything_then_it_goes_back_and_plays()
    {
        using var content = new ContentWith((MissionTable.File, MissionGame.OneRowPerSlot((3, 2, 100, 0), (2, 1, 0, 1), (3, 9, 100, 0), (4, 1, 50, 0))));
        using var m = new MissionGame();
        m.Launch(content.folder);
        m.prefs.SetInt(GamePlayVariable.countPassLevel, 2);
        m.prefs.SetInt(GamePlayVariable.countUseHeal, 1);
        // Two tiers of kills reached: they do not light the badge, but once there the player takes them too.
        m.prefs.SetInt(GamePlayVariable.killEnemy, 200);
        m.game.ui.OnHome();
        Assert.True(m.MenuBadge);

        var player = new AutoPlayer(m.game.world, AutoPlayer.DefaultSkill, seed: 2) { freeGoldChance = 0f };
        bool opened = false;
        for (int i = 0; i < 60 * 40 && m.game.gc.stateGame != StateGame.RunningGame; i++)
        {
            player.Feed();
            m.game.world.Frame(GameScene.Frame);
            opened |= m.panel.activeInHierarchy;
        }

        Assert.True(opened);
        Assert.Equal(new[] { 2, 2, 0, 0 }, m.prefs.GetIntArray(GamePlayVariable.dailyMission));
        Assert.Equal(2, m.prefs.GetIntArray(GamePlayVariable.achievement)[8]);
        Assert.Equal(StateGame.RunningGame, m.game.gc.stateGame);
        Assert.False(m.panel.activeInHierarchy);
    }

    [Fact]
    public void Every_fifth_finished_match_the_player_goes_back_to_the_menu_and_in_to_claim()
    {
        using var m = new MissionGame();
        m.Launch(seed: 5);
        // Without shopping trips, every menu visit is one for the missions.
        var player = new AutoPlayer(m.game.world, 1f, seed: 5, spending: false) { freeGoldChance = 0f, endScreenAdChance = 0f };
        int visits = 0;
        bool onMenu = false;
        for (int i = 0; i < 60 * 60 * 20 && player.wins + player.losses < 6; i++)
        {
            player.Feed();
            m.game.world.Frame(GameScene.Frame);
            bool now = m.menu.activeInHierarchy || m.panel.activeInHierarchy;
            if (now && !onMenu && player.wins + player.losses > 0) visits++;
            onMenu = now;
        }
        Assert.Equal(6, player.wins + player.losses);
        Assert.Equal(1, visits);
        // Level 5 is passed by then, so the level row's first tier was there to take.
        Assert.True(m.prefs.GetIntArray(GamePlayVariable.achievement)[0] >= 1);
    }
}
