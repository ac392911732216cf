/*
 * Drives a bow through a fight fixture and checks what a player or enemy shot does, from the drag
 * to the re-nock. Tests place an archer with a named bow, pass drag vectors to ContinueDraw and
 * FireArrow, then step simulated time and read the arrows, the guide dots and the archer's state.
 * A drag points away from the shot, so pulling left and down aims right and up. Arrows must be
 * collected before release, because the bow's arrow slots are refilled once the archer is
 * re-armed.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.UI;
using Fletchwood.Tests.Fighters;

namespace Fletchwood.Tests.Archery;

public class BowTests
{
    /// <summary>
    /// Stands in for the tutorial screen and logs each hint call in order, so a test can compare
    /// the exact sequence as well as whether a call came at all.
    /// </summary>
    private sealed class Tutorial : ITutorialScreen
    {
        public bool isShown { get; set; }
        public readonly List<string> calls = new();
        public void ActiveHintTutorial() => calls.Add("active");
        public void DeactiveHintTutorial() => calls.Add("deactive");
    }

    /// <summary>
    /// Takes a snapshot of the arrows on the string, with empty slots left out. The main arrow
    /// comes first, so index 0 is the main one, the extras follow in slot order, and the count is
    /// the size of the volley.
    /// </summary>
    private static List<ArrowController> Nocked(BowController bow) =>
        new[] { bow.currentArrow, bow.currentArrow1, bow.currentArrow2 }
            .Where(a => a != null).Select(a => a!.GetComponent<ArrowController>()!).ToList();

    /// <summary>
    /// The guide's dots are children of the pool transform and may stay there switched off, so only
    /// active ones count as shown. Child order is kept, and the volley test relies on it to match
    /// dots to arrows.
    /// </summary>
    private static List<Transform> Dots(FightFixture fx) =>
        fx.manager.poolTF!.Children.Where(c => c.gameObject.activeSelf).ToList();

    /// <summary>
    /// The aim is the reverse of the drag, then fitted to the archer's side. For a player, only the
    /// sideways part is mirrored: (2, -1) reverses to (-2, 1), becomes (2, 1) and gives 26.565. A
    /// right-facing creep is turned half round instead: (2, 1) reverses to (-2, -1), which also
    /// ends at 26.565. The limit is measured from the facing direction, so on the left a limit of
    /// 60 stops at 120 or -120; a right-facing creep reaches 90 without being held.
    /// </summary>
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
    [InlineData(TypeStickMan.Creep, DirectionFire.Right, 0f, -1f, 90f)]   // straight up is not turned round
    [InlineData(TypeStickMan.Creep, DirectionFire.Left, -1f, 1f, -120f)]  // held at the lower limit
    [InlineData(TypeStickMan.Creep, DirectionFire.Left, 1f, 1f, -135f)]   // within the limit
    [InlineData(TypeStickMan.Creep, DirectionFire.Left, -1f, 0f, 0f)]     // level: neither limit applies
    [InlineData(TypeStickMan.Player, DirectionFire.Right, 0f, -1f, 45f, 45f)]
    [InlineData(TypeStickMan.Player, DirectionFire.Left, 1f, 1.428f, -135f, 45f)]
    public void Aim_angle_by_shooter_and_side(TypeStickMan type, DirectionFire side, float dx, float dy, float degrees,
        float maxAngle = 60f)
    {
        using var fx = new FightFixture();
        fx.manager.maxAngleFire = maxAngle;
        var f = fx.Fighter(new Vector2(-10, -4), side, 1, type: type, bow: type == TypeStickMan.Player ? "bow_oak" : "bowEnemy");
        // AimAngle answers in radians while the rows and maxAngleFire are in degrees, hence the
        // conversion.
        Assert.Equal(degrees, f.bow!.AimAngle(new Vector3(dx, dy, 0)) * 180f / MathF.PI, 2);
    }

    /// <summary>
    /// The threshold itself counts as too short: 0.2 is ignored and 0.21 acts, both while drawing
    /// and on release.
    /// </summary>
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
        // Cleared by hand so the last checks can tell the two outcomes apart: a release that is
        // too short puts isInitial back to true and leaves the archer able to fire, while a real
        // shot leaves both false until the re-nock.
        bow.isInitial = false;
        bow.FireArrow(drag, false);
        Assert.Equal(acts, nocked.isFly);
        if (acts) Assert.Equal(SoundAndAudioManager.fire, f.audioSource.lastPlayed);
        Assert.Equal(!acts, bow.isInitial);
        Assert.Equal(!acts, f.canFire);
    }

    [Fact]
    public void A_long_drag_launches_at_full_force_and_the_hero_renocks_after_a_tenth()
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        var bow = f.bow!;
        // Held before the shot, because a tenth of a second later currentArrow is a different
        // object.
        var first = bow.currentArrow!.GetComponent<ArrowController>()!;
        bow.FireArrow(new Vector3(-9, 0, 0), false);
        // The level pull of 9 units to the left becomes a speed of 50 to the right with no
        // vertical part.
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
        // Set after the arrows are nocked and before the release, so the halving from 6 to 3 has
        // to happen at the moment of firing. At level 90 all three arrows leave together, so no
        // time needs to pass before the check.
        f.isStun = true;
        f.bow.FireArrow(new Vector3(-3, -1, 0), true);
        foreach (var a in arrows) Assert.Equal(3f, a.GetComponent<ArrowController>()!.damage);
    }

    /// <summary>
    /// Each row gives the level, how many arrows leave at the release and how many the volley
    /// holds. Where the two counts differ, the rest follow one by one, 0.1 s apart.
    /// </summary>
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
        // After a tenth, a staggered volley has sent its second arrow: level 70 gives min(3, 2) =
        // 2, level 30 gives min(2, 2) = 2, and level 90 already had all 3 out. Accepting isReset
        // as well means an arrow need not still be flying to count as gone.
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
        // An arrow takes its kind when it is nocked, so the flags have to be set before
        // BeginBowDraw.
        bow.isFireArrow = bow.isIceArrow = true;
        bow.BeginBowDraw();
        var kinded = bow.currentArrow!.GetComponent<ArrowController>()!;
        // This makes it a test of reuse: the pool must give back the very arrow recycled above, so
        // the kind checked next was set on an object that had been a plain arrow.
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
            // Size and opacity shrink together along the path. The first dot has factor 1 and
            // scale 0.75; the fifth has 1 - 4/6 = 1/3, so scale 0.25 and alpha 0.333.
            float factor = 1f - k / 6f;
            Assert.Equal(0.75f * factor, face.localScale.X, 5);
            Assert.Equal(factor, face.gameObject.GetComponent<HintDot>()!.color.a, 5);
        }

        var arrow = bow.currentArrow!.GetComponent<ArrowController>()!;
        bow.FireArrow(drag, false);
        Assert.DoesNotContain(fx.manager.poolTF!.Children, c => c.gameObject.activeSelf);
        // The first dot marks the arrow's place after three steps, so steps 1 and 2 have nothing
        // to compare and step 7 meets the fifth dot. The dots are already hidden by the release,
        // but their positions can still be read.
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
        // One colour for all thirty dots shows that the 1 - k/6 fade of the five-dot guide is not
        // applied here.
        Assert.All(dots, d => Assert.Equal(Color.black, d.GetChild(0).gameObject.GetComponent<HintDot>()!.color));
    }

    /// <summary>
    /// Each row drops the leading kind of the row before, which pins the whole order: fire, ice,
    /// bomb, bind, stun.
    /// </summary>
    [Theory]
    [InlineData("fire ice bomb bind stun", "fire")]
    [InlineData("ice bomb bind stun", "ice")]
    [InlineData("bomb bind stun", "bomb")]
    [InlineData("bind stun", "bind")]
    [InlineData("stun", "stun")]
    [InlineData("", "")]
    public void Every_arrow_of_a_volley_takes_the_first_kind_its_bow_has(string bowKinds, string kind)
    {
        using var fx = new FightFixture();
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_gilded");
        var bow = f.bow!;
        var set = bowKinds.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bow.isFireArrow = set.Contains("fire");
        bow.isIceArrow = set.Contains("ice");
        bow.isBombArrow = set.Contains("bomb");
        bow.isBindArrow = set.Contains("bind");
        bow.isStunArrow = set.Contains("stun");
        bow.BeginBowDraw();
        var volley = Nocked(bow);
        Assert.Equal(3, volley.Count);
        foreach (var a in volley)
        {
            var kinds = new[] { ("fire", a.isFireArrow), ("ice", a.isIceArrow), ("bomb", a.isBombArrow), ("bind", a.isBindArrow), ("stun", a.isStun) }
                .Where(k => k.Item2).Select(k => k.Item1);
            // Joining the names also catches an arrow with two kinds, since "fire ice" would not
            // equal "fire".
            Assert.Equal(kind, string.Join(" ", kinds));
            Assert.Equal(kind == "fire", a.effectFireArrow!.activeSelf);
            Assert.Equal(kind == "ice", a.effectIce!.activeSelf);
        }
    }

    // Extra arrows sit on the string at offsets from the main arrow and leave with more or less lift,
    // at once or 0.1 s apart from the nock; the hero is re-armed a tenth after the last one leaves.
    [Theory]
    [InlineData("bow_gilded", 0f, new[] { 0.35f, -0.35f }, new[] { 3f, -3f }, new[] { 0f, 0f }, 0.1f)]  // triple together
    [InlineData("bow_storm", 0f, new[] { 0f, 0f }, new[] { 0f, 0f }, new[] { 0.1f, 0.2f }, 0.3f)]       // triple discrete
    [InlineData("bow_yew", 0.175f, new[] { -0.35f }, new[] { -4.5f }, new[] { 0f }, 0.1f)]              // double together
    [InlineData("bow_iron", 0f, new[] { 0f }, new[] { 0f }, new[] { 0.1f }, 0.2f)]                      // double discrete
    [InlineData("bow_oak", 0f, new float[0], new float[0], new float[0], 0.1f)]                         // single
    public void Volley_geometry_and_timing_by_mode(string bowName, float mainNockY, float[] extraNockY, float[] extraLift,
        float[] extraLeaves, float renock)
    {
        using var fx = new FightFixture();
        var hero = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: bowName);
        var bow = hero.bow!;
        var volley = Nocked(bow);
        Assert.Equal(1 + extraNockY.Length, volley.Count);
        Assert.Equal(mainNockY, volley[0].transform.localPosition.Y, 4);
        for (int j = 1; j < volley.Count; j++)
        {
            // Extra arrows hang under the main arrow, not beside it, so their local offsets are
            // measured from it. For bow_yew the main one sits at 0.175 and the other at 0.175 -
            // 0.35 = -0.175, evenly about the middle.
            Assert.Same(volley[0].transform, volley[j].transform.Parent);
            Assert.Equal(new Vector3(0, extraNockY[j - 1], 0), volley[j].transform.localPosition);
        }

        var drag = new Vector3(-3.5f, -1.5f, 0);
        bow.ContinueDraw(drag * 0.7f, true); // each drag update replaces the guide
        bow.ContinueDraw(drag, true);
        var dots = Dots(fx).Select(d => d.position).ToList();
        bool together = extraLeaves.All(t => t == 0f);
        // Arrows leaving together each get their own five dots, so bow_gilded shows 15. A
        // staggered volley follows one path, so bow_storm shows 5.
        Assert.Equal(5 * (together ? volley.Count : 1), dots.Count);

        var nock = volley[0].transform.position;
        // Measured after the draw has turned the bow and before the release, so the offsets are in
        // world space and include the aim.
        var offsets = volley.Select(a => a.transform.position - nock).ToList();
        bow.FireArrow(drag, false);
        // An entry stays null until its arrow is first seen flying; it then keeps the frame, place
        // and velocity of that moment.
        var launch = new (int frame, Vector3 at, Vector2 v)?[volley.Count];
        var paths = volley.Select(_ => new List<Vector3>()).ToList();
        int armedAt = -1;
        for (int frame = 0; frame <= 20; frame++)
        {
            if (frame > 0) fx.Steps(1);
            for (int j = 0; j < volley.Count; j++)
            {
                if (launch[j] == null && volley[j].isFly) launch[j] = (frame, volley[j].transform.position, volley[j].velocity);
                // Recording begins at the launch point, so index n of a path is the arrow's place
                // n steps after it left.
                if (launch[j] != null) paths[j].Add(volley[j].transform.position);
            }
            // Keeps the first frame on which the hero can fire again; frame 0 is the state
            // straight after the release, before any step.
            if (armedAt < 0 && hero.canFire) armedAt = frame;
        }

        var main = launch[0]!.Value;
        Assert.Equal(0, main.frame);
        for (int j = 1; j < volley.Count; j++)
        {
            var (frame, at, v) = launch[j]!.Value;
            Assert.Equal(extraLeaves[j - 1], frame * FightFixture.Step, 3);
            // Together: from its own place on the string; discrete: from the nock the main arrow left.
            var from = together ? nock + offsets[j] : nock;
            Assert.Equal(from.X, at.X, 3);
            Assert.Equal(from.Y, at.Y, 3);
            Assert.Equal(main.v.X, v.X, 4);
            // Lift changes the vertical speed only; the horizontal speed matches the main arrow's.
            Assert.Equal(main.v.Y + extraLift[j - 1], v.Y, 4);
        }
        if (together)
            for (int j = 0; j < volley.Count; j++)
            for (int k = 0; k < 5; k++)
            {
                // Each path's dots start at the main nock and lie where that arrow is after 3 to 7 steps.
                var expected = paths[j][k + 3] - offsets[j];
                Assert.Equal(expected.X, dots[5 * j + k].X, 3);
                Assert.Equal(expected.Y, dots[5 * j + k].Y, 3);
            }

        // Counted from the release, not from the last arrow: bow_storm sends its third at 0.2 s
        // and is re-armed at 0.3 s.
        Assert.Equal(renock, armedAt * FightFixture.Step, 3);
        // One re-nock for the whole volley, however many arrows it held.
        Assert.Equal(1, hero.renocks);
        Assert.DoesNotContain(bow.currentArrow!.GetComponent<ArrowController>(), volley);
    }

    /// <summary>
    /// Snapping needs both the tutorial shown and isSpawnHintTutorial set. An angle 0.07 rad off
    /// still snaps, while 0.09 rad off logs "deactive" and keeps the player's own aim. With the
    /// tutorial shown but no spawn hint, the guide still has thirty dots but nothing is logged or
    /// snapped.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0.1867f, new[] { "active" }, 30, true)]
    [InlineData(true, true, false, 0.1867f + 0.07f, new[] { "active" }, 30, true)]
    [InlineData(true, true, false, 0.1867f - 0.09f, new[] { "deactive" }, 30, false)]
    [InlineData(true, true, true, 0.1867f, new[] { "active" }, 0, true)]   // the headshot lesson hides the guide
    [InlineData(true, false, false, 0.1867f, new string[0], 30, false)]
    [InlineData(false, true, false, 0.1867f, new string[0], 5, false)]
    [InlineData(true, true, false, 0.1867f, new[] { "active" }, 30, true, 3f)] // the drag may point either way
    public void The_tutorial_snaps_a_drag_near_its_angle_to_the_prepared_headshot(bool shown, bool spawnHint, bool headShot,
        float angle, string[] calls, int dots, bool snapped, float dx = -3f)
    {
        using var fx = new FightFixture();
        var tutorial = new Tutorial { isShown = shown };
        fx.w.Services.Set<ITutorialScreen>(tutorial);
        fx.manager.isSpawnHintTutorial = spawnHint;
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        var bow = f.bow!;
        // Builds a pull whose reverse rises by the given angle: 0.1867 rad gives y = -3 *
        // tan(0.1867), about -0.567. The y part does not depend on dx, so a pull to the right has
        // the same slope and is mirrored into the same aim.
        var drag = new Vector3(dx, -3f * MathF.Tan(angle), 0);
        if (headShot)
        {
            // The headshot lesson starts while a guide is shown: the next update takes it away.
            bow.ContinueDraw(drag, true);
            // The first update logs "active" too, so the log is emptied to leave only the calls of
            // the update under test.
            tutorial.calls.Clear();
            fx.manager.isHeadShot = true;
        }
        bow.ContinueDraw(drag, true);
        Assert.Equal(calls, tutorial.calls);
        var shown3 = Dots(fx);
        Assert.Equal(dots, shown3.Count);
        var headshot = new Vector3(-12.9f, -2.4f, 0);
        var used = snapped ? headshot : drag;
        Assert.Equal(bow.AimAngle(used) * 180f / MathF.PI, f.centre!.localRotation, 3);
        if (dots > 0)
        {
            // Read after the draw, because turning the bow moves the arrow and the first dot is
            // worked out from its new place.
            var p = bow.currentArrow!.transform.position;
            var v = bow.LaunchVelocity(bow.AimAngle(used), bow.Force(used));
            var first = BowController.PointAfterSteps(p, v, fx.gc.gravity, FightFixture.Step, 3);
            Assert.Equal(first.X, shown3[0].position.X, 3);
            Assert.Equal(first.Y, shown3[0].position.Y, 3);
        }

        // In the headshot lesson any release, however short, shoots the prepared headshot.
        var arrow = bow.currentArrow!.GetComponent<ArrowController>()!;
        // At 0.1 this is under the 0.2 needed for an ordinary shot, so the arrow can fly only if
        // the prepared headshot replaces the drag.
        bow.FireArrow(new Vector3(-0.1f, 0, 0), false);
        bool prepared = shown && headShot;
        Assert.Equal(prepared, arrow.isFly);
        if (prepared) Assert.Equal(bow.LaunchVelocity(bow.AimAngle(headshot), bow.Force(headshot)), arrow.velocity);
    }

    /// <summary>
    /// The first row is skin 0 without upgrades, so 4 * (1 + 2 * 0.3) = 6.4 follows for level 2.
    /// The last row, 7.15 at level 1, implies a base of 5.5 for skin 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4f)]
    [InlineData(0, 2, 6.4f)]   // each bow level adds 30 % of the skin's damage
    [InlineData(2, 1, 7.15f)]
    public void The_heros_arrows_carry_the_skins_damage_and_its_bow_upgrades(int skin, int bowLevel, float damage)
    {
        using var fx = new FightFixture();
        var up = new GameObject("UpgradeManager").AddComponent<Fletchwood.Progression.UpgradeManager>();
        fx.Steps(1);
        // Bow level and skin are set before the hero is created, because the bow's damage is
        // checked straight afterwards with no step in between.
        up.bowLevel[skin] = bowLevel;
        fx.gc.currentSkin = skin;
        var f = fx.Fighter(new Vector2(-10, -4), DirectionFire.Right, 1, type: TypeStickMan.Player, bow: "bow_oak");
        Assert.Equal(damage, f.bow!.damage, 4);
        var arrow = f.bow.currentArrow!.GetComponent<ArrowController>()!;
        f.bow.FireArrow(new Vector3(-3, 0, 0), false);
        Assert.Equal(damage, arrow.damage, 4);
    }
}
