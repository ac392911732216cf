/*
 * Checks a single fighter's state: healing, timed shields and statuses, the health bar's drain,
 * drifting, death and items. A test builds its own FightFixture, which it disposes at the end,
 * takes a fighter from it, calls a method on the fighter directly and reads its public fields.
 * Where an effect needs time, the test advances the fixture with Steps or Seconds, so the order of
 * calls and waits is part of what is tested. The helpers Animation and State turn a fighter's pose
 * and its status flags into text that one assertion can compare.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.UI;

namespace Fletchwood.Tests.Fighters;

public class StickManTests
{
    /// <summary>
    /// Health 3 of 20 becomes 20 for the player but 3 + 5 = 8 for a creep, and a boss at 18 of 20
    /// stops at 20 rather than reaching 23.
    /// </summary>
    [Theory]
    [InlineData(TypeStickMan.Player, 3f, 6f, 6f)]
    [InlineData(TypeStickMan.Player, 3f, 20f, 20f)]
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
        // The second shield starts at 3 s and so ends at 8 s. The check at 7.9 s comes well after
        // the first one's end at 5 s, so a first timer left running would have switched the shield
        // off by then; at 8.1 s it must be gone.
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
        // The first freeze would end at 2 s and the second ends at 3 s. Looking at 2.9 s and 3.1 s
        // shows that only the second timer decides.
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
        // No time passes between this call and the next checks, so the stun itself has to clear
        // the bind's flag and visual. The bind had 4.5 s left; the stun ends at 1.5 s and is
        // looked at again at 1.6 s.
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
        // With false the bar jumps straight to the current share, here 10 / 10, which gives the
        // drain a known start.
        f.SetHealthBar(false);
        f.curHp = 1f;
        f.SetHealthBar(true);
        // Read before any step: the call that starts the drain already takes the first tenth, so
        // the list begins at 0.9. Eight steps later it reaches 0.1, the share of 1 health in 10,
        // and the last two steps prove that it stops there.
        var seen = new List<float> { bar.fillAmount };
        for (int i = 0; i < 10; i++)
        {
            fx.Steps(1);
            seen.Add(bar.fillAmount);
        }
        var expected = new[] { 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0.1f, 0.1f };
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);

        // A new hit during a drain restarts it: still a tenth per step, never two drains at once.
        f.curHp = 10f;
        f.SetHealthBar(false);
        f.curHp = 5f;
        f.SetHealthBar(true);
        fx.Steps(2);
        f.curHp = 1f;
        f.SetHealthBar(true);
        // Taken after the second hit, so the check does not depend on what that call itself
        // removed. One step must then cost 0.1; two drains running together would cost 0.2.
        float before = bar.fillAmount;
        fx.Steps(1);
        Assert.Equal(before - 0.1f, bar.fillAmount, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(3.9f, 1f, 1f)]
    [InlineData(4f, 1f, -1f)]
    [InlineData(-4f, 1f, 1f)]
    [InlineData(4.5f, 1f, -1f)]
    [InlineData(0f, -1f, -1f)]   // between the limits it keeps its way
    [InlineData(-4f, -1f, 1f)]   // the lower limit itself turns it
    [InlineData(-3.9f, -1f, -1f)]
    public void Drift_turns_at_the_band_limits_around_the_camera(float y, float heading, float expectedDirection)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, 0), DirectionFire.Right, 1);
        // The height is set on the transform after creation, so each row starts exactly at, inside
        // or beyond a limit. The limits here are 4 and -4, and both count as reached: at 4 an
        // upward heading turns down, at 3.9 it does not.
        f.transform.position = new Vector3(-10, y, 0);
        f.isMove = true;
        f.dirMove = new Vector3(0, heading, 0);
        f.Drift();
        Assert.Equal(expectedDirection, f.dirMove.Y);
        // The step already uses the new direction, so the call that turns the fighter also moves
        // it back. From 4 it ends below 4, not above.
        Assert.Equal(y + expectedDirection * f.speed * Time.deltaTime, f.transform.position.Y, 4);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(4f)] // exactly nothing left is dead
    public void An_explosion_kill_goes_through_the_kinds_kill_handling_once(float hp)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(10, -4), DirectionFire.Left, 2, hp: hp);
        var bar = new GameObject("Bar").AddComponent<UIImage>();
        f.healthBar = bar;
        f.SetHealthBar(false);
        f.GetBomb(2f);
        Assert.False(f.isDie);
        // The blast drains the bar as a hit does.
        Assert.True(bar.fillAmount > (hp - 2f) / hp + 0.1f);
        // With 3 health the first blast leaves 1 and the bar settles at 1/3; with 4 it leaves 2
        // and settles at 1/2. Draining from 0.9 takes at most six steps, so ten are enough for
        // both.
        fx.Steps(10);
        Assert.Equal((hp - 2f) / hp, bar.fillAmount, 4);
        f.GetBomb(2f);
        Assert.True(f.isDie);
        // A blast on a fighter that is already dead must not count again: the bonus counter stays
        // at 1 after three calls.
        f.GetBomb(2f);
        Assert.Equal(1, f.bonuses);
        Assert.False(f.lastBonusHead);
    }

    [Fact]
    public void Death_drops_the_bow_and_its_arrows_and_lets_the_helmet_fall()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(10, -4), DirectionFire.Left, 2);
        var helmet = fx.factory.helmets["helmet_iron"].Instantiate(f.headParent);
        // The helmet is put on by hand here, so its controller has to be told its owner and the
        // fighter its helmet before the death.
        helmet.GetComponent<HelmetController>()!.stickMan = f;
        f.helmet = helmet;
        // The arrow and the helmet's position are kept before OnDie, because death detaches both
        // objects and the later checks need to compare against the time before.
        var arrow = f.bow!.currentArrow!;
        var helmetAt = helmet.transform.position;
        f.OnDie(new Vector2(-30, 0), false);
        Assert.Equal("die", Animation(f));
        fx.Steps(1);
        Assert.Same(f.transform.Parent, helmet.transform.Parent);
        Assert.Equal(helmetAt.X, helmet.transform.position.X, 0);
        Assert.Equal(helmetAt.Y, helmet.transform.position.Y, 0);
        // The body is thrown the way the arrow flew, twenty times its velocity as an impulse.
        var root = f.ragdoll!.RootRigidbody!;
        // An impulse changes velocity by impulse over mass, so -30 × 20 = -600 is divided by the
        // root's mass. Zero decimals leave room for what one physics step adds.
        Assert.Equal(-30f * 20f / root.mass, root.velocity.X, 0);
        var helmetBody = helmet.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyConstraints2D.None, helmetBody.constraints);
        Assert.Equal(RigidbodyType2D.Dynamic, helmetBody.bodyType);
        // After one step the bow still has a parent; it is let go within the next 0.12 s. The
        // helmet, in contrast, has already moved to the fighter's own parent.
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
        // Emptying the slot leaves the arrow object itself alive, so the check below shows that
        // pierce reaches arrows through the bow's slots and not by searching for them.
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
        // Called directly, so no frame has to run. The target at (4, 2) with diff 1 gives the
        // point (4, 1), and at 1080 / 23 ≈ 46.96 pixels per unit that is about (187.83, 46.96).
        bar.SetPosition();
        // 1280 × 720 is wider than 1.78: 1080 reference pixels over the 23-unit view height.
        float perUnit = 1080f / 23f;
        Assert.Equal(4 * perUnit, bar.transform.localPosition.X, 2);
        Assert.Equal(1 * perUnit, bar.transform.localPosition.Y, 2);
    }

    /// <summary>
    /// Name of the animation on track 0, or null when that track is empty.
    /// </summary>
    private static string? Animation(StickManController f) =>
        f.GetComponent<Fletchwood.Platform.Animation.SkeletonAnimation>()!.state.GetCurrent(0)?.Animation.Name;

    // Each status from a special arrow: its flag, visual, pose and sound while it lasts, and what
    // its end or the fighter's death puts back.
    [Theory]
    [InlineData("ice", "frozen ice", "ice")]
    [InlineData("bind", "frozen bind", null)]
    [InlineData("stun", "stunned stars", null)]
    public void A_status_shows_while_it_lasts_and_ends_cleanly(string status, string shown, string? sound)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1);
        // This one gets the same status but dies while it runs, which shows what death clears at
        // once and what the timer does later to a dead fighter.
        var dying = fx.Fighter(new Vector2(10, -4), DirectionFire.Left, 2);
        foreach (var x in new[] { f, dying })
        {
            if (status == "ice") x.GetIceArrow(1f);
            else if (status == "bind") x.GetBindArrow(1f);
            else x.GetStunArrow(1f);
        }
        // Ice and bind share the freeze flag and the cold_embrace pose; a stun has its own flag
        // and leaves the pose unchecked.
        bool freezes = status != "stun";
        Assert.Equal(shown, State(f));
        Assert.Equal(sound, f.audioSource!.lastPlayed);
        if (freezes) Assert.Equal("cold_embrace", Animation(f));
        dying.OnDie(Vector2.Zero, false);
        // Death thaws at once; a stun runs out on its own.
        Assert.Equal(freezes ? "" : "stunned stars", State(dying));

        fx.Seconds(0.9f);
        Assert.Equal(shown, State(f));
        // Now 1.1 s after a status of 1 s. The survivor goes back to an idle pose, but the dead
        // fighter must keep its die pose: an expiring status may not put a body back on its feet.
        fx.Seconds(0.2f);
        Assert.Equal("", State(f));
        Assert.Equal("", State(dying));
        if (freezes) Assert.StartsWith("idle", Animation(f));
        Assert.Equal("die", Animation(dying));
    }

    /// <summary>
    /// Joins whatever is on in a fixed order, so "" means that nothing is left over, and a visual
    /// without its flag, such as "ice" alone, fails the comparison too. The stars count only when
    /// their object is active and the effect is playing.
    /// </summary>
    private static string State(StickManController f) => string.Join(" ", new[]
    {
        (f.isFreeze, "frozen"), (f.effectFreeze!.activeSelf, "ice"), (f.effectBind!.activeSelf, "bind"),
        (f.isStun, "stunned"), (f.effectStun!.gameObject.activeSelf && f.effectStun.isPlaying, "stars"),
    }.Where(s => s.Item1).Select(s => s.Item2));

    // Items do nothing for a fallen fighter; each plays its sound, pierce even then.
    [Theory]
    [InlineData("shield", false, "useShield")]
    [InlineData("shield", true, null)]
    [InlineData("heal", false, "heal")]
    [InlineData("heal", true, null)]
    [InlineData("pierce", false, "xuyenGiap")]
    [InlineData("pierce", true, "xuyenGiap")]
    [InlineData("fire", false, "fireGrowSmall")]
    public void Items_work_on_the_living_only(string item, bool dead, string? sound)
    {
        using var fx = new FightFixture(level: 90);
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, hp: 20f, type: TypeStickMan.Boss, bow: "bow_gilded");
        var bar = new GameObject("Bar").AddComponent<UIImage>();
        f.healthBar = bar;
        f.curHp = 10f;
        // Sets the bar to 10 / 20 = 0.5 beforehand. A heal then has to refresh it to 15 / 20 =
        // 0.75 by itself, while the other items must leave it at 0.5.
        f.SetHealthBar(false);
        // This setup nocks three arrows, and pierce has to mark them all, not just the middle
        // slot's.
        var volley = new[] { f.bow!.currentArrow, f.bow.currentArrow1, f.bow.currentArrow2 }
            .Select(a => a!.GetComponent<Fletchwood.Archery.ArrowController>()!).ToList();
        // Only the flag is set, without OnDie, so the bow and its arrows stay in hand. If pierce
        // marks nothing, that is because the fighter is dead and not because the arrows are gone.
        if (dead) f.isDie = true;
        switch (item)
        {
            case "shield": f.GetShieldItem(5f, false); break;
            case "heal": f.GetHealItem(false); break;
            case "pierce": f.GetPierceItem(); break;
            default: f.GetFireArrow(3f); break;
        }
        Assert.Equal(sound, f.audioSource!.lastPlayed);
        Assert.Equal(item == "shield" && !dead, f.isShield);
        Assert.Equal(item == "shield" && !dead, f.effectShield!.activeSelf);
        Assert.Equal(item == "heal" && !dead ? 15f : 10f, f.curHp);
        // The heal shows at once on the bar.
        Assert.Equal(f.curHp / f.hp, bar.fillAmount, 4);
        Assert.All(volley, a => Assert.Equal(item == "pierce" && !dead, a.isPierce));
        Assert.Equal(item == "fire", f.effectSmallFire!.gameObject.activeSelf);
    }
}
