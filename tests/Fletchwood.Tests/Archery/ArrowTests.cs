/*
 * Fires arrows in a FightFixture's stepped world and checks what each strike leaves behind:
 * damage, status effects, sounds, stuck or pooled arrows, and worn helmets and shields. Most tests
 * take a fighter from Arena, fire at one of its parts with ShootAt, run a few steps and then read
 * the fighter's hits and curHp beside the arrow's own state. The two are read separately because
 * hits records the damage passed to the fighter, while curHp also shows head doubling and blasts.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Physics;
using Fletchwood.Tests.Fighters;

namespace Fletchwood.Tests.Archery;

public class ArrowTests
{
    /// <summary>
    /// Small against the default 20 health: even the strongest hit here, a piercing head shot of 4
    /// × D = 8, leaves the target alive at 12.
    /// </summary>
    private const float D = 2f;
    private static readonly Vector2 Feet = new(6f, -4f);

    /// <summary>
    /// The target is on side 2 and ShootAt fires for side 1 by default, so a shot counts as an
    /// enemy's. The caller owns the fixture and disposes it, hence the "using var _ = fx" in each
    /// test.
    /// </summary>
    private static (FightFixture fx, TestFighter target) Arena(float hp = 20f)
    {
        var fx = new FightFixture();
        return (fx, fx.Fighter(Feet, DirectionFire.Left, 2, hp));
    }

    /// <summary>A level shot from the left whose point meets <paramref name="aim"/> in a few steps.</summary>
    private static ArrowController ShootAt(FightFixture fx, Vector2 aim, int id = 1, Action<ArrowController>? kind = null,
        string template = "arrow_plain") =>
        fx.Shoot(aim - new Vector2(4f, -0.05f), new Vector2(50f, 0f), id, D, template, kind);

    /// <summary>
    /// Piercing doubles the damage before it is passed on; a head hit doubles it again only as
    /// health is taken. A piercing head shot therefore records 4 in hits but costs 8, from 20 down
    /// to 12.
    /// </summary>
    [Theory]
    [InlineData("Body", false, D, D, false)]
    [InlineData("Head", false, D, 2 * D, false)]
    [InlineData("Body", true, 2 * D, 2 * D, false)]
    [InlineData("Head", true, 2 * D, 4 * D, true)]
    public void Damage_by_part_and_pierce(string part, bool pierce, float passed, float taken, bool flies)
    {
        var (fx, target) = Arena();
        using var _ = fx;
        var arrow = ShootAt(fx, fx.CentreOf(target, part), kind: a => { if (pierce) a.OnAddPierce(); });
        fx.Steps(6);
        var hit = Assert.Single(target.hits);
        Assert.Equal(passed, hit.damage);
        Assert.Equal(part == Tags.Head, hit.head);
        Assert.Equal(20f - taken, target.curHp);
        Assert.Equal(pierce, arrow.isFly);
        if (!pierce && !flies)
        {
            Assert.Same(fx.Part(target, part), arrow.transform.Parent);
            // It rests with its point where it met the outline, not short of it or deep inside.
            var outline = fx.Part(target, part).gameObject.GetComponent<Collider2D>()!.bounds.min.X;
            // The arrow flies right, so it enters through the part's left edge, bounds.min.X. Its
            // position lies tipLength behind the point, and the sum is compared to one decimal
            // place.
            Assert.Equal(outline, arrow.transform.position.X + arrow.tipLength, 1);
        }
    }

    // What a special arrow does to a fighter it hits and leaves alive, and for how long: the first
    // kind in the order fire, ice, bind, stun; an explosive one adds its blast to the hit.
    [Theory]
    [InlineData("ice", "frozen ice", D)]
    [InlineData("bind", "frozen bind", D)]
    [InlineData("stun", "stunned stars", D)]
    [InlineData("fire", "burning", D)]
    [InlineData("fire ice", "burning", D)]
    [InlineData("ice bind stun", "frozen ice", D)]
    [InlineData("bind stun", "frozen bind", D)]
    [InlineData("bomb", "", 2 * D)]
    [InlineData("", "", D)]
    public void What_a_special_arrow_does_to_the_fighter_it_hits(string kinds, string effect, float lost)
    {
        var (fx, target) = Arena();
        using var _ = fx;
        ShootAt(fx, fx.CentreOf(target, "Body"), kind: a =>
        {
            a.isFireArrow = kinds.Contains("fire");
            a.isIceArrow = kinds.Contains("ice");
            a.isBindArrow = kinds.Contains("bind");
            a.isStun = kinds.Contains("stun");
            a.isBombArrow = kinds.Contains("bomb");
        });
        fx.Steps(6);
        Assert.Single(target.hits);
        // The bomb row loses 2 × D = 4 with a single entry in hits: the arrow's own strike is
        // recorded there, and the blast only shows in the health.
        Assert.Equal(20f - lost, target.curHp, 3);
        Assert.Equal(effect, State(target));
        // The fixture's arrows carry a status time of 2 seconds.
        Assert.Equal(effect == "burning" ? 1 : 0, target.burns);
        if (effect == "burning") return; // the kinds run their own burns
        // The two waits fall on either side of the 2-second status. After 1.8 s it must still
        // hold; 0.4 s later at least 2.2 s have passed since the strike, so it must be gone.
        fx.Seconds(1.8f);
        Assert.Equal(effect, State(target));
        fx.Seconds(0.4f);
        Assert.Equal("", State(target));
    }

    /// <summary>
    /// Spells the fighter's flags and visible effects as words in a fixed order, so one comparison
    /// also catches an effect too many: a frozen fighter showing both effects would read "frozen
    /// ice bind", not "frozen ice". No effect gives an empty string.
    /// </summary>
    private static string State(TestFighter f) => string.Join(" ", new[]
    {
        (f.isFreeze, "frozen"), (f.effectFreeze!.activeSelf, "ice"), (f.effectBind!.activeSelf, "bind"),
        (f.isStun, "stunned"), (f.effectStun!.gameObject.activeSelf && f.effectStun.isPlaying, "stars"),
        (f.effectSmallFire!.gameObject.activeSelf, "burning"),
    }.Where(s => s.Item1).Select(s => s.Item2));

    // The sprite is drawn pointing left, so an arrow flying right is mirrored; it turns along its flight.
    [Theory]
    [InlineData(30f, 30f, -1f, 45f)]
    [InlineData(50f, 0f, -1f, 0f)]
    [InlineData(-30f, 30f, 1f, -45f)]
    [InlineData(-40f, -40f, 1f, 45f)]
    public void A_flying_arrow_faces_its_flight(float h, float v, float scaleX, float degrees)
    {
        using var fx = new FightFixture();
        // The odd 77 degrees is a leftover rotation that the launch has to overwrite, not add to.
        var arrow = fx.Shoot(new Vector2(0, 6f), new Vector2(h, v), 1, kind: a => a.transform.rotation = 77f);
        Assert.Equal(new Vector3(scaleX, 1, 1), arrow.transform.localScale);
        Assert.Equal(degrees, Wrapped(arrow.transform.rotation), 2);
        fx.Steps(5);
        var now = arrow.velocity;
        // Leftward flight adds half a turn because the unmirrored sprite already points left. A
        // velocity of (-30, 30) has an angle of 135, which becomes 315 and wraps to -45, as in the
        // third row.
        float along = MathF.Atan2(now.Y, now.X) * 180f / MathF.PI + (now.X < 0 ? 180f : 0f);
        Assert.Equal(Wrapped(along), Wrapped(arrow.transform.rotation), 2);
    }

    /// <summary>
    /// Brings an angle into -180 up to, but not including, 180. The remainder keeps its sign in C#,
    /// so 540 is added to make it positive before the second one: 315 gives 855, then 135, then
    /// -45.
    /// </summary>
    private static float Wrapped(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    [Theory]
    [InlineData("Head")]
    [InlineData("Body")]
    public void A_stuck_arrow_stays_its_time_then_goes_back_to_the_pool_with_its_blood(string part)
    {
        var (fx, target) = Arena();
        using var _ = fx;
        var arrow = ShootAt(fx, fx.CentreOf(target, part));
        fx.Steps(6);
        Assert.True(arrow.isReset);
        var blood = (part == Tags.Head ? arrow.effectBloodHead : arrow.effectBloodBody)!.gameObject;
        Assert.True(fx.w.Pool.IsSpawned(blood));
        // The waits bracket timeReset: the arrow is still out 0.2 s before that time has run, and
        // both it and its blood are back 0.1 s after.
        fx.Seconds(arrow.timeReset - 0.2f);
        Assert.True(fx.w.Pool.IsSpawned(arrow.gameObject));
        fx.Seconds(0.3f);
        Assert.False(fx.w.Pool.IsSpawned(arrow.gameObject));
        Assert.False(fx.w.Pool.IsSpawned(blood));
    }

    [Fact]
    public void A_pooled_arrow_comes_back_to_a_bow_as_a_new_one()
    {
        using var fx = new FightFixture();
        var arrow = fx.Shoot(new Vector2(0, 6f), new Vector2(30f, 0f), 1, kind: a =>
        {
            a.isFireArrow = true;
            a.OnAddItem();
            a.OnAddPierce();
        });
        fx.Steps(2);
        arrow.OnDrop();
        fx.w.Pool.Recycle(arrow.gameObject);
        var again = fx.w.Pool.Spawn<ArrowController>(fx.factory.arrows["arrow_plain"]);
        // Only the same instance can carry old state over, so the checks below depend on this one.
        // OnPreStart must then clear the flight, pierce and fire of side 1's shot and leave the
        // arrow unsimulated for side 2.
        Assert.Same(arrow, again);
        again.OnPreStart(2);

        Assert.Equal((2, false, false, false, 0), (again.ID, again.isFly, again.isPierce, again.isFireArrow, again.countCollider));
        Assert.True(again.GetComponent<Collider2D>()!.isTrigger);
        Assert.False(again.rigid!.simulated);
        Assert.False(again.effectPierce!.gameObject.activeSelf);
        Assert.False(again.effectFireArrow!.activeSelf);
        Assert.False(again.trailRenderer!.enabled);
        Assert.Equal(Vector2.Zero, again.velocity);
    }

    [Fact]
    public void A_piercing_arrow_through_body_and_head_strikes_both()
    {
        var (fx, target) = Arena();
        using var _ = fx;
        var body = fx.CentreOf(target, "Body");
        var head = fx.CentreOf(target, Tags.Head);
        var dir = Vector2.Normalize(head - body);
        // The shot runs along the line from body to head, so it has to cross the body first.
        fx.Shoot(body - dir * 4f, dir * 50f, 1, D, kind: a => a.OnAddPierce());
        fx.Steps(8);
        // The body may be struck more than once on the way, so only the last hit has to be the
        // head. Both parts record 2 × D, since the head's doubling is not in the passed damage.
        Assert.True(target.hits.Count >= 2);
        Assert.Equal((2 * D, true), target.hits[^1]);
        Assert.All(target.hits.SkipLast(1), h => Assert.Equal((2 * D, false), h));
    }

    [Fact]
    public void An_arrow_never_strikes_its_own_team()
    {
        var (fx, target) = Arena();
        using var _ = fx;
        // Shield and helmet are both worn, so the test shows that a shot of the fighter's own side
        // passes them as well as the head: no block is used up and the arrow flies on.
        target.GetShieldItem(5f, false);
        var helmet = fx.factory.helmets["helmet_iron"].Instantiate(target.headParent).GetComponent<HelmetController>()!;
        helmet.stickMan = target;
        target.helmet = helmet.gameObject;
        fx.Steps(1);
        var arrow = ShootAt(fx, fx.CentreOf(target, Tags.Head), id: 2);
        fx.Steps(8);
        Assert.Empty(target.hits);
        Assert.Equal(2, helmet.countBlockArrow);
        Assert.True(arrow.isFly);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void An_explosive_arrow_blows_up_on_an_enemy_arrow_only(int otherId, bool explodes)
    {
        using var fx = new FightFixture();
        // Launched with no speed, this arrow is still beside the bomb's path when the bomb
        // arrives. The bomb belongs to side 2, so only the row with side 1 sets it off.
        var other = fx.Shoot(new Vector2(0f, 6f), Vector2.Zero, otherId);
        var bomb = fx.Shoot(new Vector2(-4f, 6.05f), new Vector2(50f, 0f), 2, D, kind: a => a.isBombArrow = true);
        fx.Steps(3);
        Assert.Equal(explodes, bomb.effectExplosion != null);
        Assert.True(other.isFly);
    }

    [Fact]
    public void A_helmet_stops_its_arrows_and_the_one_after_the_last_knocks_it_off()
    {
        var (fx, target) = Arena();
        using var _ = fx;
        var helmet = fx.factory.helmets["helmet_iron"].Instantiate(target.headParent).GetComponent<HelmetController>()!;
        helmet.stickMan = target;
        target.helmet = helmet.gameObject;
        Assert.Equal(2, helmet.countBlockArrow);
        // The count goes 2, 1, 0 over the first two shots while the helmet stays on the head. The
        // third finds it at 0 and knocks the helmet off, yet still sticks in it.
        for (int shot = 1; shot <= 3; shot++)
        {
            fx.Steps(1);
            var arrow = ShootAt(fx, fx.CentreOf(target, Tags.Head) + new Vector2(0, 0.1f));
            fx.Steps(6);
            Assert.True(arrow.isReset);
            Assert.Same(helmet.transform, arrow.transform.Parent);
            if (shot < 3)
            {
                Assert.Equal(2 - shot, helmet.countBlockArrow);
                Assert.True(helmet.crashFx!.isPlaying);
                Assert.Same(target.headParent, helmet.transform.Parent);
            }
        }
        // The helmet now hangs beside the fighter, not under it, so it no longer moves with the
        // head.
        Assert.Same(target.transform.Parent, helmet.transform.Parent);
        var body = helmet.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        // Knocked along the arrow's flight: ten times its velocity as a force, for one step.
        Assert.Equal(50f * 10f * FightFixture.Step / body.mass, body.velocity.X, 1);
        // The arrow that knocks the helmet off is spent on it too and does not reach the head.
        Assert.Empty(target.hits);
    }

    [Fact]
    public void A_shield_removes_the_arrow_and_sparks_toward_it()
    {
        var (fx, target) = Arena();
        using var _ = fx;
        target.GetShieldItem(5f, false);
        fx.Steps(1);
        var arrow = ShootAt(fx, fx.CentreOf(target, "Body"));
        fx.Steps(6);
        Assert.False(arrow.gameObject.activeSelf);
        Assert.False(fx.w.Pool.IsSpawned(arrow.gameObject));
        // The spark is found by its place as the shield effect's first child, so the order of that
        // effect's children matters here.
        var spark = target.effectShield!.transform.GetChild(0).gameObject.GetComponent<ParticleEffect>()!;
        Assert.True(spark.isPlaying);
        Assert.Empty(target.hits);
        Assert.Equal(20f, target.curHp);
    }

    [Theory]
    [InlineData("ground", false, "trungGo")]
    [InlineData("ground", true, "arrowExplosion")]
    [InlineData("shield", false, "attackShield")]
    [InlineData("helmet", true, "arrowExplosion")]
    public void Each_strike_plays_its_sound_and_an_explosive_arrow_blows_up_wherever_it_stops(string what, bool bomb, string sound)
    {
        var (fx, target) = Arena();
        using var _ = fx;
        if (what == "shield") target.GetShieldItem(5f, false);
        if (what == "helmet")
        {
            var helmet = fx.factory.helmets["helmet_iron"].Instantiate(target.headParent).GetComponent<HelmetController>()!;
            helmet.stickMan = target;
            target.helmet = helmet.gameObject;
        }
        fx.Steps(1);
        var aim = what switch
        {
            "ground" => Feet + new Vector2(-1.6f, -0.35f),
            "helmet" => fx.CentreOf(target, Tags.Head) + new Vector2(0, 0.1f),
            _ => fx.CentreOf(target, "Body"),
        };
        var arrow = ShootAt(fx, aim, kind: a => a.isBombArrow = bomb);
        fx.Steps(6);
        // lastPlayed names one sound, so the explosive rows need the explosion to be the last the
        // arrow's source played, whatever it struck.
        Assert.Equal(sound, arrow.GetComponent<Fletchwood.Platform.Audio.AudioSource>()!.lastPlayed);
        Assert.Equal(bomb, arrow.effectExplosion != null);
    }

    [Theory]
    [InlineData(false, D)]
    [InlineData(true, 0f)]
    public void An_explosion_in_the_ground_hurts_the_nearest_fighter_unless_a_shield_is_nearer(bool shield, float lost)
    {
        var (fx, target) = Arena();
        using var _ = fx;
        if (shield) target.GetShieldItem(5f, false);
        fx.Steps(1);
        // Into the side of the fighter's own platform, just below its feet.
        var arrow = ShootAt(fx, Feet + new Vector2(-1.6f, -0.35f), kind: a => a.isBombArrow = true);
        fx.Steps(6);
        Assert.True(arrow.isReset);
        Assert.NotNull(arrow.effectExplosion);
        // A blast takes health without an entry in hits: the unshielded fighter drops from 20 to
        // 18 while the list stays empty.
        Assert.Empty(target.hits);
        Assert.Equal(20f - lost, target.curHp);
    }

    /// <summary>
    /// Distances count from the camera, not the world's origin. Upwards the limit lies between 45
    /// and 47, where four half-heights of 11.5 make 46; sideways two half-widths of about 20.4 make
    /// nearly 41, so 40 stays and 42 goes. With the camera at x = -30, an arrow at 12 is 42 away
    /// and is recycled.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 0f, 0f, true)]
    [InlineData(0f, 47f, 0f, 0f, false)]
    [InlineData(0f, 85f, 0f, 40f, true)]   // measured from where the camera is
    [InlineData(0f, -10f, 0f, 40f, false)]
    [InlineData(40f, 0f, 0f, 0f, true)]    // sideways: twice the half-width of the view
    [InlineData(42f, 0f, 0f, 0f, false)]
    [InlineData(-70f, 0f, -30f, 0f, true)]
    [InlineData(12f, 0f, -30f, 0f, false)]
    public void Arrows_far_from_the_camera_go_back_to_the_pool(float x, float y, float camX, float camY, bool kept)
    {
        using var fx = new FightFixture();
        Assert.Equal(11.5f, fx.manager.height, 3);
        Assert.InRange(fx.manager.width, 20.2f, 20.6f);
        fx.w.MainCamera!.transform.position = new Vector3(camX, camY, -10);
        var arrow = fx.Shoot(new Vector2(x, y), Vector2.Zero, 1);
        fx.Steps(1);
        Assert.Equal(kept, arrow.gameObject.activeSelf);
    }

    /// <summary>
    /// The hit takes D = 2 first, so a fighter with 2 health is dead before the burn could start,
    /// while one with 10 is left with 8 and burns.
    /// </summary>
    [Theory]
    [InlineData(2f, 0)]
    [InlineData(10f, 1)]
    public void A_fire_arrow_burns_only_a_survivor(float hp, int burns)
    {
        var (fx, target) = Arena(hp);
        using var _ = fx;
        ShootAt(fx, fx.CentreOf(target, "Body"), kind: a => a.isFireArrow = true);
        fx.Steps(6);
        Assert.Single(target.hits);
        Assert.Equal(burns, target.burns);
        Assert.Equal(burns == 1, target.effectSmallFire!.gameObject.activeSelf);
    }

    [Fact]
    public void The_fastest_arrow_across_the_arena_does_not_pass_through_a_head()
    {
        using var fx = new FightFixture();
        var target = fx.Fighter(new Vector2(16f, -4f), DirectionFire.Left, 2);
        var head = fx.CentreOf(target, Tags.Head);
        float speed = fx.factory.bowData.MaxLaunchSpeed;
        var from = new Vector2(-18f, -1f);
        // At full speed an arrow covers the most ground in one step, the case where it could jump
        // past a head between two positions. The loft is solved so that a miss can't be blamed on
        // the aim.
        float vy = LoftToReach(from, head, speed, fx.gc.gravity, FightFixture.Step, FighterFactory.ArrowLength);
        fx.Shoot(from, new Vector2(speed, vy), 1, D);
        fx.Seconds(1.2f);
        Assert.Equal((D, true), Assert.Single(target.hits));
    }

    // The vertical speed whose arrow point is level with the target as it reaches the target's x.
    private static float LoftToReach(Vector2 from, Vector2 target, float vx, float g, float dt, float tip)
    {
        // Halves the range of vertical speeds 40 times, which works because a higher start speed
        // always arrives higher. The answer must lie between -20 and 40: the first try is 10, and
        // if it arrives too high the range becomes -20 to 10.
        float lo = -20f, hi = 40f;
        for (int i = 0; i < 40; i++)
        {
            float vy = (lo + hi) / 2f;
            var p = from;
            var v = new Vector2(vx, vy);
            Vector2 point = p + Vector2.Normalize(v) * tip;
            // Ends only if vx is positive, since nothing else carries the point towards the
            // target.
            while (point.X < target.X)
            {
                // The position moves before gravity is taken off, so the first step runs at the
                // full launch velocity; swapping the two lines would change the loft found.
                p += v * dt;
                v.Y -= g * dt;
                point = p + Vector2.Normalize(v) * tip;
            }
            if (point.Y > target.Y) hi = vy; else lo = vy;
        }
        return (lo + hi) / 2f;
    }
}
