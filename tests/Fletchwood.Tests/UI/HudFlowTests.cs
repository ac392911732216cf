/*
 * Drives the real scene through the start of a match and the arrival of a boss, and checks which
 * panels, labels and bars are shown at each stage. Both tests begin with HudRig's StartMatch,
 * which goes through the menu's play control. The boss test then depends on order: the experience
 * bar is set one short of full, a kill completes it, and the banner, the filling bar and the
 * landing are awaited in turn.
 */
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.UI;
using Fletchwood.Tests.Match;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

public class HudFlowTests
{
    [Fact]
    public void Play_swaps_the_menu_for_the_hud_and_starts_the_level()
    {
        using var rig = new HudRig();
        // Level and score differ from those of a new game, so the labels can only be right if Play
        // reads the controller's level and the stored score.
        rig.gc.level = 4;
        rig.world.Prefs.SetInt(GamePlayVariable.curScore, 37);
        Assert.True(rig.ui.mainPanel!.activeSelf);
        Assert.False(rig.ui.gameplayPanel!.activeSelf);

        rig.StartMatch();

        Assert.False(rig.ui.mainPanel.activeSelf);
        Assert.True(rig.ui.gameplayPanel.activeSelf);
        Assert.Equal(StateGame.RunningGame, rig.gc.stateGame);
        var hero = Assert.Single(rig.game.Living<PlayerController>());
        Assert.False(hero.isShield);
        Assert.Single(rig.game.Living<CreepController>());
        Assert.Equal("Level 4", rig.ui.levelTxtIngame!.text);
        Assert.Equal("37", rig.ui.scoreTxtIngame!.text);
        Assert.True(rig.ui.progressBarIngame!.transform.Parent!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_boss_banner_warns_during_the_entrance_then_keeps_name_and_bar()
    {
        using var rig = new HudRig();
        rig.StartMatch();
        var ui = rig.ui;
        // The list starts at the first level, startLv, so the level has to be shifted by it to
        // find the boss's skin.
        int skin = rig.gc.blackLists[rig.gc.level - rig.gc.startLv];
        var warning = ui.animBoss!.transform.GetChild(0).gameObject;

        // The last creep falls with the bar full: the boss is called.
        rig.gc.exp = (int)rig.manager.expEnough - 1;
        LiveArena.Kill(rig.game.Living<CreepController>().Single());
        rig.game.RunUntil(() => ui.animBoss.activeSelf, 3f, "the boss banner");
        Assert.True(warning.activeSelf);
        Assert.False(ui.scoreTxtIngame!.gameObject.activeSelf);
        Assert.False(ui.progressBarIngame!.transform.Parent!.gameObject.activeSelf);
        Assert.Equal(rig.gc.skins[skin].nameBoss[rig.gc.bossIndex], ui.nameBoss!.text);
        Assert.Equal(0f, ui.healthBar!.fillAmount);
        // Halfway through the fill the exact amount depends on frame timing and on the curve, so
        // only a wide range is required: started, but not yet full.
        rig.Run(rig.layout.boss.fillSeconds / 2);
        Assert.InRange(ui.healthBar.fillAmount, 0.2f, 0.95f);

        // The boss lands and takes the bar as its own; a hit shows on it and stays.
        rig.game.RunUntil(() => rig.game.Living<BossController>() is [{ isJump: false }], 3f, "the boss to land");
        var boss = rig.game.Living<BossController>().Single();
        rig.manager.Pause(); // hold the fight still
        // Taking 0.6 of its health leaves the 0.4 expected on the bar.
        boss.GetHit(0.6f * boss.hp, false, null, null, default, 0f);
        // A second is long enough for an entrance fill that was still running to overwrite the
        // bar, which would break the 0.4 check.
        rig.Run(1f);
        Assert.False(warning.activeSelf);
        Assert.False(ui.animBoss.GetComponent<ClipAnimator>()!.enabled);
        Assert.Equal(0.4f, ui.healthBar.fillAmount, 4);
        Assert.True(ui.animBoss.activeSelf);
    }
}
