using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Fighters;

public class StickManTests
{
    [Theory]
    [InlineData(TypeStickMan.Player, 3f, 6f, 6f)]
    [InlineData(TypeStickMan.Creep, 3f, 20f, 8f)]
    [InlineData(TypeStickMan.Boss, 18f, 20f, 20f)]
    public void Heal_restores_the_hero_fully_and_others_by_five_up_to_full(TypeStickMan type, float cur, float hp, float expected)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, hp, type, type == TypeStickMan.Player ? "bow_oak" : "bowEnemy");
        f.curHp = cur;
        f.GetHealItem(false);
        Assert.Equal(expected, f.curHp);
        Assert.True(f.effectHeal!.isPlaying);
    }

    [Fact]
    public void A_second_shield_restarts_the_full_time()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1);
        f.GetShieldItem(5f, false);
        fx.Seconds(3f);
        f.GetShieldItem(5f, false);
        fx.Seconds(4.9f);
        Assert.True(f.isShield && f.effectShield!.activeSelf);
        fx.Seconds(0.2f);
        Assert.False(f.isShield);
        Assert.False(f.effectShield!.activeSelf);
    }

    [Fact]
    public void A_new_freeze_replaces_the_running_one()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1);
        f.GetIceArrow(2f);
        fx.Seconds(1f);
        f.GetIceArrow(2f);
        fx.Seconds(1.9f);
        Assert.True(f.isFreeze && f.effectFreeze!.activeSelf);
        fx.Seconds(0.2f);
        Assert.False(f.isFreeze);
        Assert.False(f.effectFreeze!.activeSelf);
    }

    [Fact]
    public void A_status_that_takes_the_slot_ends_the_one_it_replaces()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1);
        f.GetBindArrow(5f);
        fx.Seconds(0.5f);
        f.GetStunArrow(1f);
        Assert.False(f.isFreeze);
        Assert.False(f.effectBind!.activeSelf);
        Assert.True(f.isStun);
        fx.Seconds(1.1f);
        Assert.False(f.isStun);
        Assert.False(f.effectStun!.gameObject.activeSelf);
    }

    [Fact]
    public void A_big_hit_drains_the_bar_a_tenth_every_fiftieth_of_a_second()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, hp: 10f);
        var bar = new GameObject("Bar").AddComponent<UIImage>();
        f.healthBar = bar;
        f.SetHealthBar(false);
        f.curHp = 1f;
        f.SetHealthBar(true);
        var seen = new List<float> { bar.fillAmount };
        for (int i = 0; i < 10; i++)
        {
            fx.Steps(1);
            seen.Add(bar.fillAmount);
        }
        var expected = new[] { 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0.1f, 0.1f };
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3.9f, 1f)]
    [InlineData(4f, -1f)]
    [InlineData(-4f, 1f)]
    [InlineData(4.5f, -1f)]
    public void Drift_turns_at_the_band_limits_around_the_camera(float y, float expectedDirection)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, 0), DirectionFire.Right, 1);
        f.transform.position = new Vector3(-10, y, 0);
        f.isMove = true;
        f.Drift();
        Assert.Equal(expectedDirection, f.dirMove.Y);
        Assert.Equal(y + expectedDirection * f.speed * Time.deltaTime, f.transform.position.Y, 4);
    }

    [Fact]
    public void An_explosion_kill_goes_through_the_kinds_kill_handling_once()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(10, -4), DirectionFire.Left, 2, hp: 3f);
        f.GetBomb(2f);
        Assert.False(f.isDie);
        f.GetBomb(2f);
        f.GetBomb(2f);
        Assert.True(f.isDie);
        Assert.Equal(1, f.bonuses);
    }

    [Fact]
    public void Death_drops_the_bow_and_its_arrows_and_lets_the_helmet_fall()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(10, -4), DirectionFire.Left, 2);
        var helmet = fx.factory.helmets["helmet_iron"].Instantiate(f.headParent);
        helmet.GetComponent<HelmetController>()!.stickMan = f;
        f.helmet = helmet;
        var arrow = f.bow!.currentArrow!;
        f.OnDie(new Vector2(-30, 0), false);
        fx.Steps(1);
        Assert.Same(f.transform.Parent, helmet.transform.Parent);
        var helmetBody = helmet.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyConstraints2D.None, helmetBody.constraints);
        Assert.Equal(RigidbodyType2D.Dynamic, helmetBody.bodyType);
        Assert.NotNull(f.bow.transform.Parent);
        fx.Seconds(0.12f);
        Assert.Null(f.bow.transform.Parent);
        Assert.True(f.bow.rigid!.simulated);
        Assert.Null(arrow.transform.Parent);
        Assert.True(arrow.GetComponent<Fletchwood.Archery.ArrowController>()!.isFree);
        Assert.Equal(RigidbodyType2D.Dynamic, arrow.GetComponent<Rigidbody2D>()!.bodyType);
    }

    [Fact]
    public void Pierce_spends_itself_on_the_arrows_on_the_string_only()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        var nocked = f.bow!.currentArrow!.GetComponent<Fletchwood.Archery.ArrowController>()!;
        f.bow.currentArrow = null;
        f.GetPierceItem();
        Assert.False(nocked.isPierce);
        f.bow.currentArrow = nocked.gameObject;
        f.GetPierceItem();
        Assert.True(nocked.isPierce);
    }

    [Fact]
    public void The_health_bar_hangs_below_its_fighter_in_reference_pixels()
    {
        using var fx = new FightFixture();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(4, 2, 0);
        var bar = new GameObject("Bar").AddComponent<HealthBarController>();
        bar.stickMan = target;
        bar.diff = 1f;
        bar.SetPosition();
        // 1280 × 720 is wider than 1.78: 1080 reference pixels over the 23-unit view height.
        float perUnit = 1080f / 23f;
        Assert.Equal(4 * perUnit, bar.transform.localPosition.X, 2);
        Assert.Equal(1 * perUnit, bar.transform.localPosition.Y, 2);
    }
}
