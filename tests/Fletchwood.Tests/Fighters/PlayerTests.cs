using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Fighters;

public class PlayerTests
{
    private static readonly Vector2 Stand = new(-14, -4);
    // 1280 × 720 pixels show 23 units of height.
    private const float PixelsPerUnit = 720f / 23f;
    private static readonly Vector2 Press = new(300, 400);

    private static Vector2 Units(float x, float y) => new(x * PixelsPerUnit, y * PixelsPerUnit);

    private static void Pointer(Duel d, Vector2 at, bool held)
    {
        d.w.Input.FeedPointer(at, held);
        d.Step();
    }

    private static ArrowController Nocked(PlayerController hero) => hero.bow!.currentArrow!.GetComponent<ArrowController>()!;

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
        Pointer(d, Press - Units(units, 0), false);

        Assert.Equal(speed > 0, arrow.isFly);
        Assert.Equal(speed, arrow.horizontalSpeed, 2);
        Assert.Equal(0f, arrow.verticalSpeed, 2);
        // A short drag cancels: the same arrow stays nocked and the bow is ready for a new drag.
        if (speed == 0) Assert.True(hero.bow!.isInitial && hero.canFire && !hero.isClick);
    }

    [Fact]
    public void The_markers_follow_the_drag_and_go_with_the_release()
    {
        using var d = new Duel();
        d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        d.ui.startPoint = new GameObject("StartPoint").transform;
        d.ui.endPoint = new GameObject("EndPoint").transform;
        d.ui.linePoint = new GameObject("Line").AddComponent<UILine>();
        var to = Press - Units(2, 1);
        Pointer(d, Press, true);
        Pointer(d, to, true);
        var start = UIScreen.ScreenToReference(d.w, Press);
        var end = UIScreen.ScreenToReference(d.w, to);
        Assert.Equal(new Vector3(start, 0), d.ui.startPoint.localPosition);
        Assert.Equal(new Vector3(end, 0), d.ui.endPoint.localPosition);
        Assert.Equal((start, end), (d.ui.linePoint.pointA, d.ui.linePoint.pointB));
        Assert.True(d.ui.linePoint.gameObject.activeSelf && d.ui.endPoint.gameObject.activeSelf);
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
        Pointer(d, later, true);
        while (!hero.canFire) Pointer(d, later, true);
        var second = Nocked(hero);
        Pointer(d, later, true);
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
        Pointer(d, centre, true);
        Pointer(d, centre - Units(3, 0), true);
        Pointer(d, centre - Units(3, 0), false);
        Assert.False(hero.isClick);
        Assert.False(Nocked(hero).isFly);
        Assert.True(hero.canFire);
    }

    [Theory]
    [InlineData(2f, true, 1f, false, 0f)]
    [InlineData(2f, false, 1f, false, 1f)]
    [InlineData(2f, true, 5f, true, 1f)]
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
    }

    [Fact]
    public void The_first_fall_offers_the_revive_and_the_second_loses_the_match()
    {
        using var d = new Duel();
        var panel = new GameObject("RevivePanel");
        panel.SetActive(false);
        d.ui.revivePanel = panel;
        var hero = d.Spawn<PlayerController>(Stand, DirectionFire.Right);
        hero.GetHit(10f, false, null, null, Vector2.Zero, 0f);
        d.Seconds(2.9f);
        Assert.False(d.manager.isRevive);
        d.Seconds(0.15f);
        Assert.True(d.manager.isRevive);
        Assert.True(panel.activeSelf);
        Assert.True(hero.isDestroyed);
        Assert.Equal(StateGame.RunningGame, d.gc.stateGame);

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
        Pointer(d, Press, true);
        hero.OnPauseGame();
        Assert.Equal((StateGame.PauseGame, false, false, false), (d.gc.stateGame, hero.canFire, hero.isClick, hero.isMove));
        d.manager.isPause = menuPaused;
        hero.OnResumeGame();
        Assert.Equal((state, canFire, canFire), (d.gc.stateGame, hero.canFire, hero.isMove));
        Assert.False(hero.isClick);
    }
}
