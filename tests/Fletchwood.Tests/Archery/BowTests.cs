using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Tests.Fighters;

namespace Fletchwood.Tests.Archery;

public class BowTests
{
    private sealed class Tutorial : ITutorialScreen
    {
        public bool isShown { get; set; }
        public void ActiveHintTutorial() { }
        public void DeactiveHintTutorial() { }
    }

    [Theory]
    [InlineData(TypeStickMan.Player, DirectionFire.Right, 0f, -1f, 60f)]
    [InlineData(TypeStickMan.Player, DirectionFire.Right, -1f, 1f, -45f)]
    [InlineData(TypeStickMan.Player, DirectionFire.Right, -1f, 3f, -60f)]
    [InlineData(TypeStickMan.Player, DirectionFire.Right, 2f, -1f, 26.565f)]
    [InlineData(TypeStickMan.Creep, DirectionFire.Right, -2f, -1f, 26.565f)]
    [InlineData(TypeStickMan.Creep, DirectionFire.Right, 2f, 1f, 26.565f)]
    [InlineData(TypeStickMan.Creep, DirectionFire.Left, 1f, -3f, 120f)]
    [InlineData(TypeStickMan.Creep, DirectionFire.Left, 1f, -1f, 135f)]
    [InlineData(TypeStickMan.Player, DirectionFire.Left, -1f, -1f, 135f)]
    public void Aim_angle_by_shooter_and_side(TypeStickMan type, DirectionFire side, float dx, float dy, float degrees)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), side, 1, type: type, bow: type == TypeStickMan.Player ? "bow_oak" : "bowEnemy");
        Assert.Equal(degrees, f.bow!.AimAngle(new Vector3(dx, dy, 0)) * 180f / MathF.PI, 2);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.21f, true)]
    public void A_drag_of_a_fifth_of_a_unit_or_less_does_nothing(float length, bool acts)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        var bow = f.bow!;
        var nocked = bow.currentArrow!.GetComponent<ArrowController>()!;
        var drag = new Vector3(-length, 0, 0);
        bow.ContinueDraw(drag, true);
        Assert.Equal(acts ? 1 : 0, bow.countKeoCung);
        Assert.Equal(acts ? 1 : 0, f.audioSource!.playCount);
        bow.isInitial = false;
        bow.FireArrow(drag, false);
        Assert.Equal(acts, nocked.isFly);
        Assert.Equal(!acts, bow.isInitial);
        Assert.Equal(!acts, f.canFire);
    }

    [Fact]
    public void A_long_drag_launches_at_full_force_and_the_hero_renocks_after_a_tenth()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        var bow = f.bow!;
        var first = bow.currentArrow!.GetComponent<ArrowController>()!;
        bow.FireArrow(new Vector3(-9, 0, 0), false);
        Assert.Equal(50f, first.horizontalSpeed, 4);
        Assert.Equal(0f, first.verticalSpeed, 4);
        Assert.Equal(fx.gc.skins[0].damage, first.damage);
        Assert.False(f.canFire);
        fx.Seconds(0.1f);
        Assert.True(f.canFire);
        Assert.NotNull(bow.currentArrow);
        Assert.NotSame(first.gameObject, bow.currentArrow);
        Assert.True(bow.isInitial);
    }

    [Fact]
    public void A_stunned_archer_shoots_every_arrow_at_half_damage()
    {
        using var fx = new FightFixture(level: 90);
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Boss, damage: 6f);
        var arrows = new[] { f.bow!.currentArrow!, f.bow.currentArrow1!, f.bow.currentArrow2! };
        f.isStun = true;
        f.bow.FireArrow(new Vector3(-3, -1, 0), true);
        foreach (var a in arrows) Assert.Equal(3f, a.GetComponent<ArrowController>()!.damage);
    }

    [Theory]
    [InlineData(29, 1, 1)]
    [InlineData(30, 1, 2)]
    [InlineData(50, 2, 2)]
    [InlineData(70, 1, 3)]
    [InlineData(90, 3, 3)]
    public void A_boss_volley_grows_with_the_level(int level, int atOnce, int total)
    {
        using var fx = new FightFixture(level);
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Boss, damage: 6f);
        var bow = f.bow!;
        var nocked = new[] { bow.currentArrow, bow.currentArrow1, bow.currentArrow2 }
            .Where(a => a != null).Select(a => a!.GetComponent<ArrowController>()!).ToList();
        Assert.Equal(total, nocked.Count);
        bow.FireArrow(new Vector3(-3, -1, 0), true);
        Assert.Equal(atOnce, nocked.Count(a => a.isFly));
        fx.Seconds(0.1f);
        Assert.Equal(Math.Min(total, atOnce == total ? total : 2), nocked.Count(a => a.isFly || a.isReset));
        fx.Seconds(0.1f);
        Assert.Equal(total, nocked.Count(a => a.isFly || a.isReset));
    }

    [Fact]
    public void Fire_wins_over_ice_and_a_reused_arrow_forgets_its_old_kind()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1);
        var bow = f.bow!;
        var arrow = bow.currentArrow!.GetComponent<ArrowController>()!;
        Assert.False(arrow.isFireArrow);
        fx.w.Pool.Recycle(arrow.gameObject);
        bow.isFireArrow = bow.isIceArrow = true;
        bow.BeginBowDraw();
        var kinded = bow.currentArrow!.GetComponent<ArrowController>()!;
        Assert.Same(arrow, kinded);
        Assert.True(kinded.isFireArrow);
        Assert.False(kinded.isIceArrow);
        Assert.True(kinded.effectFireArrow!.activeSelf);
        Assert.False(kinded.effectIce!.activeSelf);
    }

    [Fact]
    public void The_prediction_dots_lie_on_the_released_arrows_path()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        var bow = f.bow!;
        var drag = new Vector3(-3.5f, -1.5f, 0);
        bow.ContinueDraw(drag, true);
        var dots = fx.manager.poolTF!.Children.Select(c => c.gameObject).Where(g => g.activeSelf).ToList();
        Assert.Equal(5, dots.Count);
        for (int k = 0; k < 5; k++)
        {
            var face = dots[k].transform.GetChild(0);
            float factor = 1f - k / 6f;
            Assert.Equal(0.75f * factor, face.localScale.X, 5);
            Assert.Equal(factor, face.gameObject.GetComponent<HintDot>()!.color.a, 5);
        }

        var arrow = bow.currentArrow!.GetComponent<ArrowController>()!;
        bow.FireArrow(drag, false);
        Assert.DoesNotContain(fx.manager.poolTF!.Children, c => c.gameObject.activeSelf);
        for (int step = 1; step <= 7; step++)
        {
            fx.w.Frame(FightFixture.Step);
            if (step < 3) continue;
            var dot = dots[step - 3].transform.position;
            Assert.Equal(dot.X, arrow.transform.position.X, 4);
            Assert.Equal(dot.Y, arrow.transform.position.Y, 4);
        }
    }

    [Fact]
    public void While_the_tutorial_shows_the_prediction_runs_thirty_dots_unfaded()
    {
        using var fx = new FightFixture();
        fx.w.Services.Set<ITutorialScreen>(new Tutorial { isShown = true });
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        f.bow!.ContinueDraw(new Vector3(-3, -1, 0), true);
        var dots = fx.manager.poolTF!.Children.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(30, dots.Count);
        Assert.All(dots, d => Assert.Equal(Color.black, d.GetChild(0).gameObject.GetComponent<HintDot>()!.color));
    }
}
