/*
 * Tests the hero in a `Duel`: drags turned into shots, health, burns, hits, falls, the revive and
 * pausing. `Pointer` feeds one event and runs one step, so a shot takes a press, a pull and a
 * release in that order. `Units` converts world units to pixels, which lets pulls be given in the
 * units that the bow's force is measured in. The tests set flags and interface objects on the
 * duel's manager, controller and UI before they act, then advance time and read the hero, the dots
 * in the pool and the match state.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.Fighters;

public class PlayerTests
{
    private static readonly Vector2 Stand = new(-14, -4);
    // 1280 × 720 pixels show 23 units of height.
    private const float PixelsPerUnit = 720f / 23f;
    private static readonly Vector2 Press = new(300, 400);

    /// <summary>
    /// 720 / 23 is about 31.3 pixels a unit, so a pull of 3 units covers about 94 pixels.
    /// </summary>
    private static Vector2 Units(float x, float y) => new(x * PixelsPerUnit, y * PixelsPerUnit);

    private static void Pointer(Duel d, Vector2 at, bool held)
    {
        // Fed before the step, so that this very step handles the event.
        d.w.Input.FeedPointer(at, held);
        d.Step();
    }

    /// <summary>
    /// Throws when no arrow is nocked, so tests that follow an arrow's flight take it before they
    /// release.
    /// </summary>
    private static ArrowController Nocked(PlayerController hero) => hero.bow!.currentArrow!.GetComponent<ArrowController>()!;

    /// <summary>
    /// The speed is ten times the pull up to a ceiling of 50: 3 units give 30, while 9 would give
    /// 90 and is cut to 50. A pull of 0.1 is too short for a shot.
    /// </summary>
    [Theory]
    [InlineData(3f, 30f)]
    [InlineData(9f, 50f)]
    [InlineData(0.1f, 0f)]
    public void A_drag_back_shoots_with_its_length_as_force_up_to_the_bow_limit(float units, float speed)
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        var arrow = Nocked(hero);
        Pointer(d, Press, true);
        Pointer(d, Press - Units(units, 0), true);
        // While the finger is held the path is shown: the dots the arrow will pass after 3 to 7 steps.
        var dots = d.manager.poolTF!.Children.Where(c => c.gameObject.activeSelf).Select(c => c.position).ToList();
        // The five dots stand for steps 3, 4, 5, 6 and 7. `ToList` has copied their positions, so
        // they can still be compared with the flight after the release.
        Assert.Equal(speed > 0 ? 5 : 0, dots.Count);
        Pointer(d, Press - Units(units, 0), false);

        Assert.Equal(speed > 0, arrow.isFly);
        Assert.Equal(speed, arrow.horizontalSpeed, 2);
        Assert.Equal(0f, arrow.verticalSpeed, 2);
        // A short drag cancels: the same arrow stays nocked and the bow is ready for a new drag.
        if (speed == 0) Assert.True(hero.bow!.isInitial && hero.canFire && !hero.isClick);
        else
        {
            // Position and velocity are read right after the release and put through the step
            // formula; the first dot stands for step 3, so it has to match that point.
            var launched = arrow.transform.position;
            var v = arrow.velocity;
            var at3 = BowController.PointAfterSteps(launched, v, d.gc.gravity, d.w.Time.fixedDeltaTime, 3);
            Assert.Equal(at3.X, dots[0].X, 2);
            Assert.Equal(at3.Y, dots[0].Y, 2);
        }
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("frozen")]
    [InlineData("dead")]
    [InlineData("re-arming")]
    public void The_hero_takes_no_drag_while_paused_frozen_dead_or_re_arming(string why)
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        var arrow = Nocked(hero);
        // Lets the hero's platform drift, so the last check can tell which states stop it.
        hero.isMove = true;
        if (why == "paused") d.gc.stateGame = StateGame.PauseGame;
        else if (why == "frozen") hero.isFreeze = true;
        else if (why == "dead") hero.isDie = true;
        else hero.canFire = false;
        // By the end this height must have changed for the frozen and the re-arming hero and
        // stayed the same for the paused and the dead one.
        float y = hero.transform.position.Y;
        Pointer(d, Press, true);
        Pointer(d, Press - Units(3, 0), true);
        Pointer(d, Press - Units(3, 0), false);
        Assert.False(arrow.isFly);
        Assert.False(hero.isClick);
        // A moving platform drifts on in a running match, whatever holds the hero's bow.
        Assert.Equal(why is "frozen" or "re-arming", hero.transform.position.Y != y);
    }

    [Fact]
    public void A_drag_that_ends_over_a_button_still_shoots()
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        var button = new GameObject("Pause").AddComponent<UIButton>();
        button.size = new Vector2(200, 200);
        d.Step();
        var arrow = Nocked(hero);
        var centre = new Vector2(640, 360);
        // The drag starts 3 units to the right of the button's centre and ends on it, so it pulls
        // left and shoots right. The press is clear of the button, and that is what lets the drag
        // begin.
        var from = centre + Units(3, 0);
        Pointer(d, from, true);
        Pointer(d, centre, true);
        Pointer(d, centre, false);
        Assert.True(arrow.isFly);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 3)]
    [InlineData(2, 6)]
    public void The_heros_health_is_six_and_its_outfit_upgrades(int skin, int outfitLevel)
    {
        using var d = new Duel();
        var up = new GameObject("UpgradeManager").AddComponent<Fletchwood.Progression.UpgradeManager>();
        d.Step();
        // Level and skin are set before the spawn because health is worked out during it; the
        // checks below run with no step in between.
        up.outfitLevel[skin] = outfitLevel;
        d.gc.currentSkin = skin;
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        int bonus = Fletchwood.Progression.UpgradeManager.GetHealthBonus(d.gc.skins[skin].quality, outfitLevel);
        Assert.Equal(6 + bonus, hero.hp);
        Assert.Equal(hero.hp, hero.curHp);
    }

    // The hero smoulders 0.011 a step for two seconds; a burn that kills starts the fall, unless the
    // boss is already down.
    [Theory]
    [InlineData(6f, false, 4.9f, false)]
    [InlineData(0.5f, false, 0f, true)]
    [InlineData(0.5f, true, 1f, false)]
    public void A_burn_takes_the_hero_one_point_one_over_two_seconds(float hp, bool bossDead, float left, bool falls)
    {
        // 2 seconds are 100 steps of 0.02, and 100 * 0.011 = 1.1, so 6 falls to 4.9. From 0.5 the
        // 46th step is the first below zero: 0.5 - 0.506 = -0.006, inside the range checked below.
        // With the boss down the hero is left on 1 instead.
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        hero.curHp = hp;
        d.manager.isEndGame = bossDead;
        var bar = new GameObject("Bar").AddComponent<UIImage>();
        hero.healthBar = bar;
        hero.GetFireArrow(4f);
        Assert.True(hero.effectSmallFire!.gameObject.activeSelf);
        d.Seconds(0.3f);
        // After 0.3 seconds the burn is still running, so this shows that the bar follows the
        // health down and does not just change at the end.
        Assert.Equal(MathF.Max(hero.curHp, 0f) / hero.hp, bar.fillAmount, 2);
        d.Seconds(1.8f);
        Assert.Equal(left, MathF.Max(hero.curHp, 0f), 2);
        if (falls) Assert.InRange(hero.curHp, -0.012f, 0f); // the burn ends at the step that kills
        Assert.False(hero.effectSmallFire.gameObject.activeSelf);
        Assert.Equal(falls, hero.isDie);
        // This effect depends on whether the burn was enough to kill, not on the fall: in the row
        // with the boss down it shows although the hero lives.
        Assert.Equal(hp - 1.1f <= 0, hero.effectDeadFire!.gameObject.activeSelf);
        d.Seconds(3.1f);
        Assert.Equal(falls, hero.isDestroyed);
        Assert.Equal(falls, d.manager.isRevive);
    }

    [Fact]
    public void The_markers_follow_the_drag_and_go_with_the_release()
    {
        using var d = new Duel();
        d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        d.ui.startPoint = new GameObject("StartPoint").transform;
        d.ui.endPoint = new GameObject("EndPoint").transform;
        d.ui.linePoint = new GameObject("Line").AddComponent<UILine>();
        // The markers start hidden, so finding them active during the pull proves that the drag
        // showed them.
        foreach (var marker in new[] { d.ui.startPoint.gameObject, d.ui.endPoint.gameObject, d.ui.linePoint.gameObject })
            marker.SetActive(false);
        var to = Press - Units(2, 1);
        Pointer(d, Press, true);
        Pointer(d, to, true);
        var start = UIScreen.ScreenToReference(d.w, Press);
        var end = UIScreen.ScreenToReference(d.w, to);
        Assert.Equal(new Vector3(start, 0), d.ui.startPoint.localPosition);
        Assert.Equal(new Vector3(end, 0), d.ui.endPoint.localPosition);
        Assert.Equal((start, end), (d.ui.linePoint.pointA, d.ui.linePoint.pointB));
        Assert.True(d.ui.linePoint.gameObject.activeSelf && d.ui.endPoint.gameObject.activeSelf && d.ui.startPoint.gameObject.activeSelf);
        Pointer(d, to, false);
        Assert.False(d.ui.linePoint.gameObject.activeSelf || d.ui.startPoint.gameObject.activeSelf || d.ui.endPoint.gameObject.activeSelf);
    }

    [Fact]
    public void A_touch_begun_before_the_renock_starts_its_drag_on_the_first_event_after_it()
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        Pointer(d, Press, true);
        Pointer(d, Press - Units(3, 0), true);
        Pointer(d, Press - Units(3, 0), false);
        Assert.False(hero.canFire);

        var later = Press + Units(0, 2);
        Pointer(d, Press, true);
        // The finger moves 2 units up while the bow is still re-arming. These events must not fix
        // the start of the drag.
        Pointer(d, later, true);
        while (!hero.canFire) Pointer(d, later, true);
        var second = Nocked(hero);
        Pointer(d, later, true);
        // `Press` and `later` share the same X, so the sideways pull below is 3 units from either
        // one. The start point itself is compared to tell them apart.
        Assert.Equal(d.fx.w.MainCamera!.ScreenToWorldPoint(new Vector3(later, 0)), hero.bow!.startPos);
        Pointer(d, later - Units(3, 0), true);
        Pointer(d, later - Units(3, 0), false);
        Assert.True(second.isFly);
        Assert.Equal(30f, second.horizontalSpeed, 2);
    }

    [Fact]
    public void A_press_on_an_interface_button_does_not_start_a_drag()
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        var button = new GameObject("Pause").AddComponent<UIButton>();
        button.size = new Vector2(200, 200);
        d.Step();
        var centre = new Vector2(640, 360);
        // The pull and release happen away from the button, so it is the press on it that keeps
        // the drag from starting.
        Pointer(d, centre, true);
        Pointer(d, centre - Units(3, 0), true);
        Pointer(d, centre - Units(3, 0), false);
        Assert.False(hero.isClick);
        Assert.False(Nocked(hero).isFly);
        Assert.True(hero.canFire);
    }

    /// <summary>
    /// A head hit counts twice: 2 - 2 * 1 = 0 kills, while the same hit on the body leaves 1. With
    /// the boss down the health stops at 1, even where 2 - 2 * 5 would be -8.
    /// </summary>
    [Theory]
    [InlineData(2f, true, 1f, false, 0f)]
    [InlineData(2f, false, 1f, false, 1f)]
    [InlineData(2f, true, 5f, true, 1f)]
    [InlineData(2f, false, 2f, true, 1f)]    // nothing left after the boss fell still leaves one
    [InlineData(2f, false, 2f, false, 0f)]
    public void Hits_on_the_hero_count_double_on_the_head_and_cannot_kill_after_the_boss_falls(float hp, bool head,
        float damage, bool bossDead, float left)
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        hero.curHp = hp;
        d.manager.isEndGame = bossDead;
        hero.GetHit(damage, head, null, null, Vector2.Zero, 0f);
        Assert.Equal(left, hero.curHp);
        Assert.Equal(left <= 0, hero.isDie);
        // Survival is asked first, so a head hit that leaves some health sounds like one on the
        // body; `headshot` is kept for a head hit that kills.
        string sound = left > 0 ? SoundAndAudioManager.trungnguoi : head ? SoundAndAudioManager.headshot : SoundAndAudioManager.dead;
        Assert.Equal(sound, hero.audioSource!.lastPlayed);
        // A fall starts the end routine: the hero is removed three seconds later.
        d.Seconds(3.1f);
        Assert.Equal(left <= 0, hero.isDestroyed);
    }

    [Fact]
    public void The_first_fall_offers_the_revive_and_the_second_loses_the_match()
    {
        using var d = new Duel();
        var panel = new GameObject("RevivePanel");
        panel.SetActive(false);
        d.ui.revivePanel = panel;
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        hero.SpawnHealthBar();
        // The pool knows the bar by the parent of its image. The reference is taken now so that
        // its return to the pool can be checked after the fall.
        var bar = hero.healthBar!.transform.Parent!.gameObject;
        Assert.True(d.w.Pool.IsSpawned(bar));
        // The pull is not released, so the dots are on show when the killing hit lands.
        Pointer(d, Press, true);
        Pointer(d, Press - Units(3, 1), true);
        Assert.Contains(d.manager.poolTF!.Children, c => c.gameObject.activeSelf);
        hero.GetHit(10f, false, null, null, Vector2.Zero, 0f);
        // The fall takes the guide and the floating bar away at once.
        Assert.DoesNotContain(d.manager.poolTF!.Children, c => c.gameObject.activeSelf);
        Assert.False(d.w.Pool.IsSpawned(bar));
        // The two waits bracket the three seconds of the fall: no offer at 2.9, and an offer by
        // 3.05.
        d.Seconds(2.9f);
        Assert.False(d.manager.isRevive);
        d.Seconds(0.15f);
        Assert.True(d.manager.isRevive);
        Assert.True(panel.activeSelf);
        Assert.True(hero.isDestroyed);
        Assert.Equal(StateGame.RunningGame, d.gc.stateGame);

        // The manager's `isRevive` is still set from the first fall, so this one ends the match
        // instead of offering again.
        var again = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        again.GetHit(10f, true, null, null, Vector2.Zero, 0f);
        d.Seconds(3.05f);
        Assert.Equal(StateGame.EndGame, d.gc.stateGame);
    }

    [Theory]
    [InlineData(false, StateGame.RunningGame, true)]
    [InlineData(true, StateGame.PauseGame, false)]
    public void Resuming_the_hero_waits_for_the_pause_menu(bool menuPaused, StateGame state, bool canFire)
    {
        using var d = new Duel();
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        d.manager.isMove = true;
        d.ui.startPoint = new GameObject("StartPoint").transform;
        // The pause must interrupt a drag in progress, with its dots on show, so the finger stays
        // down.
        Pointer(d, Press, true);
        Pointer(d, Press - Units(3, 1), true);
        Assert.Contains(d.manager.poolTF!.Children, c => c.gameObject.activeSelf);
        hero.OnPauseGame();
        Assert.Equal((StateGame.PauseGame, false, false, false), (d.gc.stateGame, hero.canFire, hero.isClick, hero.isMove));
        Assert.DoesNotContain(d.manager.poolTF!.Children, c => c.gameObject.activeSelf);
        Assert.False(d.ui.startPoint.gameObject.activeSelf);
        // `isPause` is the pause menu's own hold on the match. While it is set, `OnResumeGame`
        // leaves the state at `PauseGame` and the hero unable to fire or move.
        d.manager.isPause = menuPaused;
        hero.OnResumeGame();
        Assert.Equal((state, canFire, canFire), (d.gc.stateGame, hero.canFire, hero.isMove));
        // The drag cut short by the pause is not picked up again, whether or not the match
        // resumes.
        Assert.False(hero.isClick);
    }
}
