/*
 * Checks how enemies aim, shoot, burn, take hits and die in a match world stepped a sixtieth of a
 * second at a time. Duel builds the scene, Spawn puts armed fighters into it, and Step or Seconds
 * lets time pass. The tests either call a decision directly many times to measure its odds, or
 * step frames to watch a whole draw, burn or death. Arrival turns a chosen shot into its distance
 * from the aim point, which tells an exact shot from a miss. Disposing a Duel disposes the fixture
 * that holds its world.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.Fighters;

/// <summary>
/// A running match in a fight fixture: the scene's fighter templates, a screen hub with its
/// interface pool, and a coin template.
/// </summary>
public sealed class Duel : IDisposable
{
    public const float Frame = 1f / 60;
    public readonly FightFixture fx;
    public readonly UIManager ui;
    public readonly Prefab coin = new("Coin", p =>
    {
        var go = new GameObject(World.Current, "Coin", p);
        // The body starts unsimulated, so physics leaves a new coin where it is until something
        // switches it on.
        go.AddComponent<Rigidbody2D>().simulated = false;
        return go;
    });

    /// <summary>
    /// The fixture comes first because it holds the world the hub is created in. An expEnough of
    /// 1000 keeps the few points a kill pays from filling the bar; the test that wants the boss
    /// lowers it to 1. The closing step gives the new objects a frame before a test uses them.
    /// </summary>
    public Duel(int level = 1)
    {
        fx = new FightFixture(level);
        var hub = new GameObject("UIManager");
        ui = hub.AddComponent<UIManager>();
        ui.poolUI = new GameObject("PoolUI", hub.transform).transform;
        fx.manager.coinPrefab = coin;
        fx.manager.expEnough = 1000;
        fx.gc.stateGame = StateGame.RunningGame;
        Step();
    }

    public World w => fx.w;
    public GameController gc => fx.gc;
    public Fletchwood.Match.Manager manager => fx.manager;

    /// <summary>
    /// Places a fighter, arms it and runs one frame. The hp and damage arguments reach enemies
    /// only; a hero keeps the values of its template. The before callback runs after the fighter
    /// and its bow are started but ahead of that first frame, which is the last chance to change a
    /// flag such as a boss's isJump.
    /// </summary>
    public T Spawn<T>(Vector2 feet, DirectionFire direction, float hp = 20f, float damage = 2f, string? bow = null,
        Action<T>? before = null) where T : StickManController, new()
    {
        var f = fx.FromTemplate<T>();
        var type = f.typeStickMan;
        // The root above the fighter is moved, not the fighter, so its local place under that root
        // stays as the template has it.
        f.transform.Parent!.position = new Vector3(feet, 0);
        f.directionFire = direction;
        f.GetComponent<Fletchwood.Platform.Animation.SkeletonAnimation>()!.flipX = direction == DirectionFire.Left;
        var b = fx.factory.bows[bow ?? (type == TypeStickMan.Player ? "bow_oak" : BowFile.EnemyBow)]
            .Instantiate(f.bowParent).GetComponent<BowController>()!;
        b.stickMan = f;
        f.bow = b;
        if (f is EnemyController e)
        {
            e.OnStart(damage, hp);
            b.OnPreStart();
            b.OnStart(damage);
        }
        else b.OnStart();
        if (f is PlayerController hero) manager.player = hero;
        before?.Invoke(f);
        Step();
        return f;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) w.Frame(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction absorbs float noise: 0.3 s is 18 frames,
    /// and a quotient of 18.000001 would otherwise become 19.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>The velocity the enemy's bow gives the shot it has chosen.</summary>
    public static Vector2 ChosenLaunch(EnemyController e)
    {
        // Rebuilds the pull vector from the stored angle and force, where the force is the
        // vector's horizontal part: a tangent of 1 and a force of 2 give (2, 2), a pull about 2.83
        // long.
        var diff = new Vector3(1f, MathF.Tan(e.angleAutoFire), 0f) * e.forceAutoFire;
        return e.bow!.LaunchVelocity(e.bow.AimAngle(diff), e.bow.Force(diff));
    }

    /// <summary>Where the chosen shot arrives after its flight, relative to the point aimed at on the hero.</summary>
    public Vector3 Arrival(EnemyController e, PlayerController hero)
    {
        // The flight is followed for the number of steps that EnemyAim allots between chest and
        // target, at the world's fixed time step. A zero result is an exact shot; a positive Y
        // passes above the aim point and a negative one below it.
        var p = hero.transform.position;
        var target = new Vector3(p.X, p.Y + EnemyAim.TargetHeight, 0f);
        int n = EnemyAim.FlightSteps(e.ChestPosition, target);
        return EnemyAim.PointAfter(e.ChestPosition, ChosenLaunch(e), n, gc.gravity, w.Time.fixedDeltaTime) - target;
    }

    /// <summary>
    /// Inactive children are left out, so a coin lying switched off in the pool does not count as
    /// paid.
    /// </summary>
    public int Coins => manager.poolTF!.Children.Count(c => c.gameObject is { name: "Coin", activeSelf: true });

    public void Dispose() => fx.Dispose();
}

public class EnemyTests
{
    private static readonly Vector2 Right = new(14, -4), LeftSide = new(-14, -4);

    [Fact]
    public void At_level_one_a_creep_decides_every_18_frames_and_shoots_on_about_one_decision_in_ten()
    {
        using var d = new Duel(level: 1);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        var decisions = new List<int>();
        for (int frame = 0; frame < 60 * 20 && !creep.isFiring; frame++)
        {
            d.Step();
            // A frame counts as a decision when the enemy's waiting flag is down or a draw has
            // just begun. The loop stops at the first draw, so the gaps compared below lie between
            // neighbouring decisions.
            if (!creep.isCountFire || creep.isFiring) decisions.Add(frame);
        }
        Assert.True(decisions.Count >= 3);
        Assert.All(decisions.Zip(decisions.Skip(1)), gap => Assert.Equal(18, gap.Second - gap.First));

        int shots = 0, rolls = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            // Fixed seeds make the measured share repeatable. Twenty seeds of 300 rolls give 6000,
            // of which the 10 percent threshold at level 1 predicts about 600; the bounds allow
            // 540 to 660.
            d.w.Random.Seed(seed);
            for (int i = 0; i < 300; i++, rolls++)
                if (creep.DecideShot()) shots++;
        }
        Assert.InRange(shots / (float)rolls, 0.09f, 0.11f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_hurt_hero_is_spared_by_aims_far_above_or_below_until_level_six(int level)
    {
        using var d = new Duel(level);
        var hero = d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        // One point below full health is enough to make the hero count as hurt.
        hero.curHp = hero.hp - 1;
        int above = 0, below = 0;
        for (int i = 0; i < 200; i++)
        {
            // False asks for a true aim. Below level six the hurt hero turns it into a miss in
            // height only: X stays exact while the shot passes 14.25 to 18.75 above or 4.75 to
            // 6.25 below. From level six the same call hits the aim point.
            creep.CaculateAngleAndForceToTarget(false);
            var off = d.Arrival(creep, hero);
            Assert.Equal(0f, off.X, 3);
            if (level >= 6) Assert.Equal(0f, off.Y, 3);
            else if (off.Y > 0) { Assert.InRange(off.Y, 14.249f, 18.751f); above++; }
            else { Assert.InRange(off.Y, -6.251f, -4.749f); below++; }
        }
        // Of 200 shots, more than a quarter must go each way, so neither side may be rare.
        if (level < 6) Assert.True(above > 50 && below > 50);
    }

    [Fact]
    public void A_miss_is_a_near_miss_beside_over_or_under_the_hero_or_else_a_wild_shot()
    {
        const int level = 10;
        using var d = new Duel(level);
        var hero = d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        int beside = 0, over = 0, under = 0, wild = 0;
        for (int i = 0; i < 2000; i++)
        {
            // True asks for a miss. The branches below sort the result by where it arrives: at aim
            // height but 4.25 to 6.5 to the right, straight above by 5 to 8, or straight below by
            // 7 to 10. Whatever fits none of these must obey the limits of a wild shot.
            creep.CaculateAngleAndForceToTarget(true);
            var off = d.Arrival(creep, hero);
            if (MathF.Abs(off.Y) < 1e-3f && off.X is >= 4.249f and <= 6.501f) beside++;
            else if (MathF.Abs(off.X) < 1e-3f && off.Y is >= 4.999f and <= 8.001f) over++;
            else if (MathF.Abs(off.X) < 1e-3f && off.Y is >= -10.001f and <= -6.999f) under++;
            else
            {
                // Wild: an elevation of 55° up to 30° down, thrown to the left.
                float elevation = EnemyAim.MirrorLeft(creep.angleAutoFire * 180f / MathF.PI);
                Assert.InRange(elevation, -55.001f, 30.001f);
                // A force of 2 to 5 along the wild angle: its horizontal part is what the draw pulls.
                float cos = MathF.Abs(MathF.Cos(creep.angleAutoFire));
                // At an elevation of 55 degrees the cosine is about 0.574, so the stored force
                // must lie between about 1.15 and 2.87.
                Assert.InRange(creep.forceAutoFire, 2f * cos - 1e-3f, 5f * cos + 1e-3f);
                wild++;
            }
        }
        // The share worked out below is about 0.194, or 389 of 2000 shots. Split evenly that is
        // some 130 for each kind, well inside 80 to 180, and it leaves about 1611 wild ones.
        Assert.All(new[] { beside, over, under }, n => Assert.InRange(n, 80, 180));
        // 0.09 × 1.08^10 of the misses are near misses.
        Assert.InRange((beside + over + under) / 2000f, 0.165f, 0.225f);
        Assert.True(wild > 1500);
    }

    [Fact]
    public void The_item_lesson_gives_one_sure_exact_shot_then_rolls_as_usual()
    {
        using var d = new Duel(level: 1);
        var hero = d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        // A value of 1 orders the sure shot and the enemy moves it on to 2 when it takes it, so
        // the order works once. The 0.3 s that follow are 18 frames, one decision gap at level 1.
        d.manager.isEnemyAutoFire = 1;
        d.Seconds(0.3f);
        Assert.True(creep.isFiring);
        Assert.Equal(2, d.manager.isEnemyAutoFire);
        var off = d.Arrival(creep, hero);
        Assert.Equal(0f, off.X, 3);
        Assert.Equal(0f, off.Y, 3);

        int shots = 0;
        for (int i = 0; i < 100; i++)
            if (creep.DecideShot()) shots++;
        // At 10 percent about 10 of the 100 rolls shoot. The loose bounds only have to rule out
        // that the sure shot goes on or that shooting has stopped.
        Assert.InRange(shots, 1, 40);
    }

    [Theory]
    [InlineData(14f, -4f, -14f, -3f)]
    [InlineData(-15f, -2f, 13f, -5f)]
    public void An_exact_shot_strikes_the_hero_where_it_aimed(float enemyX, float enemyY, float heroX, float heroY)
    {
        using var d = new Duel(level: 6);
        bool enemyOnRight = enemyX > 0;
        var hero = d.Spawn<PlayerController>(new Vector2(heroX, heroY), enemyOnRight ? DirectionFire.Right : DirectionFire.Left);
        var creep = d.Spawn<CreepController>(new Vector2(enemyX, enemyY), enemyOnRight ? DirectionFire.Left : DirectionFire.Right);
        d.manager.isEnemyAutoFire = 1;
        // The arrow is kept before the shot, because the bow lets go of currentArrow once it has
        // been loosed.
        var arrow = creep.bow!.currentArrow!.GetComponent<ArrowController>()!;
        float full = hero.curHp;
        for (int i = 0; i < 60 * 5 && hero.curHp == full; i++) d.Step();

        Assert.True(hero.curHp < full);
        Assert.True(arrow.isReset);
        var aimed = hero.transform.position + new Vector3(0, EnemyAim.TargetHeight, 0);
        // The transform marks the arrow's body, so the point lies tipLength further along its
        // flight direction.
        var point = arrow.transform.position + new Vector3(Vector2.Normalize(arrow.velocity) * arrow.tipLength, 0);
        // The point strikes the body's outline just short of the aim point inside it.
        Assert.InRange(Vector3.Distance(point, aimed), 0f, 1f);
    }

    [Fact]
    public void A_frozen_draw_stops_where_it_is_and_goes_on_after_the_freeze()
    {
        using var d = new Duel(level: 6);
        d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        d.manager.isEnemyAutoFire = 1;
        d.Seconds(0.3f);
        Assert.True(creep.isFiring);
        // Five more frames put the draw well under way, so the freeze has something to stop.
        d.Step(5);
        var arrow = creep.bow!.currentArrow!.GetComponent<ArrowController>()!;
        creep.GetIceArrow(1f);
        var held = (creep.angleFire, creep.forceFire);
        // After 0.9 s the one-second freeze still holds and the draw must not have moved at all;
        // the 0.2 s added below pass its end.
        d.Seconds(0.9f);
        Assert.Equal(held, (creep.angleFire, creep.forceFire));
        Assert.False(arrow.isFly);
        d.Seconds(0.2f);
        Assert.NotEqual(held, (creep.angleFire, creep.forceFire));
        for (int i = 0; i < 60 * 3 && !creep.isFire; i++) d.Step();
        Assert.True(arrow.isFly || arrow.isReset);
        // The interrupted draw still reaches the full force chosen before the freeze.
        Assert.Equal(creep.rdForceFire, creep.forceFire);
    }

    [Theory]
    [InlineData(false, 1, 1, 1, "-11", 0)]
    [InlineData(true, 2, 2, 2, "-22", 1)]
    public void A_creep_kill_pays_experience_coins_and_score_and_shows_its_damage(bool head, int exp, int coins,
        int scorePerLevel, string text, int headshots)
    {
        const int level = 7;
        using var d = new Duel(level);
        // The texts come with the creep's template.
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left, hp: 1f, damage: 1f);
        int score = d.gc.score;

        // The same hit of 1 is worth twice as much to the head: experience, coins and score
        // double, and the number shown goes from -11 to -22. Score is also multiplied by the
        // level, so at level 7 it rises by 7 or 14.
        creep.GetHit(1f, head, null, null, new Vector2(-30, 0), 0f);

        Assert.True(creep.isDie);
        Assert.Equal(head ? SoundAndAudioManager.headshot : SoundAndAudioManager.dead, creep.audioSource!.lastPlayed);
        Assert.Equal("die", creep.GetComponent<Fletchwood.Platform.Animation.SkeletonAnimation>()!.state.GetCurrent(0)?.Animation.Name);
        Assert.Equal(exp, d.gc.exp);
        Assert.Equal(coins, d.Coins);
        Assert.Equal(score + scorePerLevel * level, d.gc.score);
        Assert.Equal(1, PlayerPrefs.GetInt(GamePlayVariable.killEnemy));
        Assert.Equal(headshots, PlayerPrefs.GetInt(GamePlayVariable.headShot));
        Assert.Equal((1, headshots), (d.manager.countKill, d.manager.countHeadshot));
        var texts = d.ui.poolUI!.Children.Select(c => c.gameObject.GetComponent<UILabel>()!).ToList();
        var number = texts.Single(t => t.name == "DamageTxt");
        Assert.Equal(text, number.text);
        Assert.Equal(head ? Color.yellow : Color.white, number.color);
        Assert.Equal(head, texts.Any(t => t.text == "HEADSHOT"));
        // The number is thrown up and away from the side the enemy shoots at.
        var from = number.transform.localPosition;
        // This creep shoots to the left, so away from that side means a growing X; Y has to climb
        // as well.
        d.Seconds(0.5f);
        Assert.True(number.transform.localPosition.Y > from.Y + 20 && number.transform.localPosition.X > from.X + 10);
    }

    [Fact]
    public void A_fallen_creep_frees_its_slot_and_the_last_one_calls_the_boss_once_the_bar_is_full()
    {
        using var d = new Duel(level: 2);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left, hp: 1f);
        creep.idPostion = 2;
        // Slots 2 and 0 are taken while only the creep in slot 2 exists. With expEnough at 1 a
        // single kill fills the bar, so the slot still listed is what holds the boss back.
        d.manager.listIdPosEnemy.AddRange([2, 0]);
        d.manager.expEnough = 1;
        var root = creep.transform.Parent!.gameObject;

        d.manager.countPlayerJump = 2;
        creep.GetHit(1f, false, null, null, Vector2.Zero, 0f);
        // The death runs in stages: after about one second countPlayerJump is back at 0, after two
        // the slot is free and the platform hidden, and by four the whole root is destroyed.
        d.Seconds(1.05f);
        Assert.Equal(0, d.manager.countPlayerJump);
        d.Seconds(1f);
        Assert.Equal([0], d.manager.listIdPosEnemy);
        Assert.False(d.manager.isSpawnBoss); // another creep still stands
        Assert.False(creep.platform!.gameObject.activeSelf);
        Assert.False(root.isDestroyed);
        d.Seconds(2f);
        Assert.True(root.isDestroyed);

        var last = d.Spawn<CreepController>(Right, DirectionFire.Left, hp: 1f);
        // This creep takes over slot 0, so its fall empties the list and nothing holds the boss
        // back any longer.
        last.idPostion = 0;
        last.GetHit(1f, false, null, null, Vector2.Zero, 0f);
        d.Seconds(2.05f);
        Assert.Empty(d.manager.listIdPosEnemy);
        Assert.True(d.manager.isSpawnBoss);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_hit_that_leaves_an_enemy_standing_pays_nothing(bool isBoss, bool head)
    {
        using var d = new Duel(level: 4);
        EnemyController e = isBoss
            ? d.Spawn<BossController>(Right, DirectionFire.Left, hp: 10f, before: b => b.isJump = false)
            : d.Spawn<CreepController>(Right, DirectionFire.Left, hp: 10f);
        int score = d.gc.score;
        e.GetHit(1f, head, null, null, new Vector2(-30, 0), 0f);
        // A hit of 1 takes 1 from the body and 2 from the head, leaving 9 or 8 of 10.
        Assert.Equal(head ? 8f : 9f, e.curHp);
        Assert.False(e.isDie);
        Assert.Equal(SoundAndAudioManager.trungnguoi, e.audioSource!.lastPlayed);
        // Longer than the roughly four seconds in which a fallen creep disappears, so a death or a
        // payment that came late would show.
        d.Seconds(4.5f);
        Assert.False(e.isDestroyed);
        Assert.Equal((0, score, 0, 0), (d.gc.exp, d.gc.score, d.Coins, d.manager.countKill));
        // Headshots are counted when they land, even if the enemy survives.
        Assert.Equal(head ? 1 : 0, d.manager.countHeadshot);
    }

    [Theory]
    [InlineData(false, new[] { 2, 3 }, 5)]
    [InlineData(true, new[] { 6, 9 }, 10)]
    public void A_boss_kill_pays_coins_and_score_and_wins_three_seconds_later(bool head, int[] coins, int scorePerLevel)
    {
        const int level = 4;
        using var d = new Duel(level);
        var hero = d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var boss = d.Spawn<BossController>(Right, DirectionFire.Left, hp: 1f);
        int score = d.gc.score;

        boss.GetHit(1f, head, null, null, Vector2.Zero, 0f);
        Assert.True(d.manager.isEndGame);
        // The number of coins varies, so the test lists the allowed counts: 2 or 3 for a body hit,
        // three times that for a headshot. The score is fixed at 5 or 10 a level, here 20 or 40.
        Assert.Contains(d.Coins, coins);
        Assert.Equal(score + scorePerLevel * level, d.gc.score);
        Assert.Equal(0, d.gc.exp);
        Assert.Equal(0, PlayerPrefs.GetInt(GamePlayVariable.killEnemy));
        Assert.Equal(head ? 1 : 0, PlayerPrefs.GetInt(GamePlayVariable.headShot));

        Assert.Equal(head ? SoundAndAudioManager.headshot : SoundAndAudioManager.dead, boss.audioSource!.lastPlayed);
        Assert.Equal("die", boss.GetComponent<Fletchwood.Platform.Animation.SkeletonAnimation>()!.state.GetCurrent(0)?.Animation.Name);
        var bow = boss.bow!;

        // The match is already decided, so a headshot of 50 may bring the hero down to 1 health
        // but not kill him during the three seconds before the win.
        hero.GetHit(50f, true, null, null, Vector2.Zero, 0f);
        Assert.Equal(1f, hero.curHp);
        // The two waits close in on the three seconds: at 2.9 s the match still runs, at 3.05 s it
        // has ended and the level has gone up by one.
        d.Seconds(2.9f);
        Assert.Equal(StateGame.RunningGame, d.gc.stateGame);
        d.Seconds(0.15f);
        Assert.Equal(StateGame.EndGame, d.gc.stateGame);
        Assert.True(boss.isDestroyed);
        Assert.True(bow.gameObject.isDestroyed); // the bow it dropped goes with it
        Assert.Equal(level + 1, d.gc.level);
    }

    [Fact]
    public void A_landed_boss_shows_its_health_on_the_huds_bar()
    {
        using var d = new Duel(level: 4);
        d.ui.healthBar = new GameObject("BossBar").AddComponent<UIImage>();
        // Starts away from the expected 4 / 10, so the 0.4 below can only come from the boss
        // writing to the bar.
        d.ui.healthBar.fillAmount = 0.25f;
        var boss = d.Spawn<BossController>(Right, DirectionFire.Left, hp: 10f);
        boss.curHp = 4f;
        boss.SpawnHealthBar();
        Assert.Same(d.ui.healthBar, boss.healthBar);
        Assert.Equal(0.4f, d.ui.healthBar.fillAmount, 4);
    }

    [Theory]
    [InlineData(true, 11, 0.045f, 0.075f)]
    [InlineData(true, 300, 0.175f, 0.225f)]
    [InlineData(true, 10, 0f, 0f)]     // not before level 11
    [InlineData(false, 300, 0f, 0f)]   // creeps never
    public void A_boss_raises_its_shield_on_some_shots_more_often_at_high_levels(bool isBoss, int level, float min, float max)
    {
        using var d = new Duel(level);
        EnemyController enemy = isBoss
            ? d.Spawn<BossController>(Right, DirectionFire.Left, before: b => b.isJump = false)
            : d.Spawn<CreepController>(Right, DirectionFire.Left);
        int shots = 0, shields = 0;
        while (shots < 2000)
        {
            var before = enemy.effectItem;
            // Decisions that end without a shot are skipped, so the share is taken over shots and
            // not over rolls.
            if (!enemy.DecideShot()) continue;
            shots++;
            // A raised shield is noticed by effectItem changing during the decision. The table of
            // skills gives 5 percent plus 0.05 a level: 5.55 percent at level 11 and 20 percent at
            // level 300.
            if (enemy.effectItem != before) shields++;
        }
        Assert.InRange(shields / (float)shots, min, max);
        Assert.Equal(max > 0, enemy.isShield);
    }

    /// <summary>
    /// The rows pin each curve and its limits. The shoot threshold fits 10 plus half the level
    /// rounded down, so level 93 gives 10 + 46 = 56, and it stops at 85. The wait stops falling at
    /// 0.16, accuracy stops rising at 0.6, and the near-miss chance follows 0.09 × 1.08^level
    /// between 0.1 and 0.7. The shield chance still rises at level 300.
    /// </summary>
    [Theory]
    [InlineData(1, 0.28f, 10, 5.05f, 0.151f, 0.1f)]
    [InlineData(2, 0.278f, 11, 5.1f, 0.152f, 0.105f)]
    [InlineData(3, 0.276f, 11, 5.15f, 0.153f, 0.1134f)]
    [InlineData(20, 0.2452f, 20, 6f, 0.172f, 0.4195f)]
    [InlineData(50, 0.2022f, 35, 7.5f, 0.2145f, 0.7f)]
    [InlineData(93, 0.16f, 56, 9.65f, 0.3023f, 0.7f)]
    [InlineData(150, 0.16f, 85, 12.5f, 0.4948f, 0.7f)]
    [InlineData(172, 0.16f, 85, 13.6f, 0.6f, 0.7f)]
    [InlineData(300, 0.16f, 85, 20f, 0.6f, 0.7f)]
    public void Enemy_skill_by_level(int level, float wait, int shootPercent, float shieldPercent, float accuracy, float nearMiss)
    {
        Assert.Equal(wait, EnemyAim.WaitTime(level), 3);
        Assert.Equal(shootPercent, EnemyAim.ShootThreshold(level));
        Assert.Equal(shieldPercent, EnemyAim.ShieldChance(level), 3);
        Assert.Equal(accuracy, EnemyAim.Accuracy(level), 3);
        Assert.Equal(nearMiss, EnemyAim.NearMissChance(level), 3);
    }

    [Fact]
    public void About_the_accuracy_share_of_shots_is_aimed_true()
    {
        const int level = 50;
        using var d = new Duel(level);
        var hero = d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        int shots = 0, exact = 0;
        while (shots < 1500)
        {
            if (!creep.DecideShot()) continue;
            shots++;
            // A shot within a hundredth of a unit counts as exact. At level 50 the accuracy is
            // 0.2145, so about 322 of the 1500 shots should qualify.
            if (d.Arrival(creep, hero).Length() < 1e-2f) exact++;
        }
        Assert.InRange(exact / (float)shots, EnemyAim.Accuracy(level) - 0.04f, EnemyAim.Accuracy(level) + 0.04f);
    }

    [Fact]
    public void With_no_hero_enemies_shoot_at_random_angles_and_forces()
    {
        using var d = new Duel(level: 6);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            // NaN fails every range check, so a call that leaves either value unwritten is caught.
            // Alternating the argument below covers both the aimed and the missing call, which
            // must behave alike without a hero.
            creep.angleAutoFire = creep.forceAutoFire = float.NaN;
            creep.CaculateAngleAndForceToTarget(i % 2 == 0);
            Assert.InRange(EnemyAim.MirrorLeft(creep.angleAutoFire * 180f / MathF.PI), -45.001f, 30.001f);
            Assert.InRange(creep.forceAutoFire, 2f, 5f);
            lowest = MathF.Min(lowest, creep.forceAutoFire);
            highest = MathF.Max(highest, creep.forceAutoFire);
        }
        // Forces spread over 2 to 5 must come near both ends in 300 draws; a constant force would
        // pass the range check alone.
        Assert.True(lowest < 2.2f && highest > 4.8f);
    }

    // The aim swings from level at the template's speed, then the string is pulled; the shot leaves
    // when both are reached, and half a second later the enemy nocks again and starts a new cycle.
    [Theory]
    [InlineData(DirectionFire.Left, 14f, -4f, -14f, -3f)]
    [InlineData(DirectionFire.Left, 14f, -4f, -6f, -12f)]
    [InlineData(DirectionFire.Right, -15f, -2f, 13f, -5f)]
    public void The_draw_swings_then_pulls_then_shoots_and_rearms(DirectionFire side, float ex, float ey, float hx, float hy)
    {
        using var d = new Duel(level: 6);
        d.Spawn<PlayerController>(new Vector2(hx, hy), side == DirectionFire.Left ? DirectionFire.Right : DirectionFire.Left);
        var creep = d.Spawn<CreepController>(new Vector2(ex, ey), side);
        var bow = creep.bow!;
        d.manager.isEnemyAutoFire = 1;
        for (int i = 0; i < 60 && !creep.isFiring; i++) d.Step();
        Assert.True(creep.isFiring);
        float start = side == DirectionFire.Right ? 0f : creep.rdAngleFire > 0 ? 180f : -180f;
        // The speed is per second and a frame is a sixtieth, so a thirtieth is two frames of
        // swing: one of movement and one of slack.
        float step = creep.accelAngle / 30f;
        Assert.InRange(creep.angleFire, start - step, start + step);

        var shot = bow.currentArrow!.GetComponent<ArrowController>()!;
        float lastAngle = creep.angleFire, lastForce = creep.forceFire;
        int frames = 0;
        while (!creep.isFire && frames++ < 600)
        {
            Assert.True(bow.drawingBow);
            d.Step();
            // The frame that looses the arrow also ends the draw, so the checks below no longer
            // apply to it.
            if (creep.isFire) break;
            Assert.True(bow.countKeoCung > 0); // the bow is drawn as the aim swings
            Assert.True(MathF.Abs(creep.angleFire - lastAngle) <= step + 1e-3f);
            // The angle may only come closer to its goal, and the next check keeps the force at
            // zero until the goal is reached, which proves that swing and pull follow one another.
            Assert.True(MathF.Abs(creep.rdAngleFire - creep.angleFire) <= MathF.Abs(creep.rdAngleFire - lastAngle) + 1e-3f);
            if (creep.angleFire != creep.rdAngleFire) Assert.Equal(0f, creep.forceFire);
            Assert.InRange(creep.forceFire - lastForce, 0f, creep.accelForce / 30f + 1e-3f);
            (lastAngle, lastForce) = (creep.angleFire, creep.forceFire);
        }
        // The two phases run one after the other, so their times add up: the angle to cover over
        // its speed, plus the force over its own. The tolerance of 0.05 s is three frames.
        float seconds = MathF.Abs(creep.rdAngleFire - start) / creep.accelAngle + creep.rdForceFire / creep.accelForce;
        Assert.InRange(frames * Duel.Frame, seconds - 0.05f, seconds + 0.05f);
        Assert.True(shot.isFly);
        Assert.False(bow.drawingBow);
        var launch = Duel.ChosenLaunch(creep);
        Assert.Equal(launch.X, shot.horizontalSpeed, 2);

        // The checks at 0.45 s and 0.55 s stand on either side of the half second between shot and
        // new arrow.
        d.Seconds(0.45f);
        Assert.Null(bow.currentArrow);
        Assert.True(creep.isFire);
        d.Seconds(0.1f);
        Assert.NotNull(bow.currentArrow);
        Assert.NotSame(shot.gameObject, bow.currentArrow);
        Assert.False(creep.isFire);
    }

    // The draw starts level and swings the short way: to the left from 180° for a shot upward and
    // from −180° for one downward.
    [Theory]
    [InlineData(DirectionFire.Left)]
    [InlineData(DirectionFire.Right)]
    public void The_draw_starts_level_on_its_side(DirectionFire side)
    {
        using var d = new Duel(level: 150);
        var creep = d.Spawn<CreepController>(side == DirectionFire.Left ? Right : LeftSide, side);
        bool up = false, down = false;
        // Goes on until aim angles of both signs have come up, because on the left side the sign
        // decides whether the draw starts at 180 or at -180. Level 150 shoots on most decisions,
        // so few passes are wasted.
        for (int i = 0; i < 400 && !(up && down); i++)
        {
            if (!creep.DecideShot()) continue;
            float start = side == DirectionFire.Right ? 0f : creep.rdAngleFire > 0 ? 180f : -180f;
            Assert.InRange(creep.angleFire, start - creep.accelAngle / 30f, start + creep.accelAngle / 30f);
            if (creep.rdAngleFire > 0 == (side == DirectionFire.Right)) up = true; else down = true;
        }
        Assert.True(up && down);
    }

    [Fact]
    public void A_burn_takes_the_status_slot_so_a_frozen_enemy_set_alight_thaws_at_once()
    {
        using var d = new Duel(level: 6);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        creep.GetIceArrow(5f);
        d.Step();
        creep.GetFireArrow(3f);
        Assert.False(creep.isFreeze);
        Assert.False(creep.effectFreeze!.activeSelf);
        // The freeze was meant for five seconds, so one second later only the burn can have ended
        // it.
        d.Seconds(1f);
        Assert.True(creep.effectSmallFire!.gameObject.activeSelf);
        Assert.False(creep.isFreeze);
    }

    [Fact]
    public void A_cancelled_enemy_shot_keeps_its_arrow_for_the_next()
    {
        using var d = new Duel(level: 6);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        var nocked = creep.bow!.currentArrow;
        (creep.rdAngleFire, creep.angleFire, creep.rdForceFire, creep.forceFire) = (180f, 180f, 0.1f, 0.1f);
        // Aim and pull are set as already reached, so Fire acts at once, but a pull of only 0.1
        // does not loose the arrow. The enemy still goes through its pause of half a second and
        // then has the same arrow on the string.
        creep.Fire();
        Assert.True(creep.isFire);
        d.Seconds(0.6f);
        Assert.False(creep.isFire);
        Assert.Same(nocked, creep.bow.currentArrow);
        Assert.False(nocked!.GetComponent<ArrowController>()!.isFly);
    }

    [Theory]
    [InlineData("frozen")]
    [InlineData("tutorial")]
    [InlineData("dead")]
    public void The_shot_cycle_waits_while_frozen_in_the_tutorial_or_dead(string why)
    {
        // At level 150 the enemy waits 0.16 s and shoots on 85 percent of its decisions, so a
        // cycle that was not held back would almost surely fire within the three seconds below.
        using var d = new Duel(level: 150);
        d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        creep.isMove = true;
        var arrow = creep.bow!.currentArrow!.GetComponent<ArrowController>()!;
        // The flag is set directly and not through GetIceArrow, so no freeze time is given that
        // could run out during the test.
        if (why == "frozen") creep.isFreeze = true;
        else if (why == "tutorial") d.w.Services.Set<ITutorialScreen>(new ShownTutorial());
        else creep.isDie = true;
        float y = creep.transform.position.Y, waited = creep.curTime;
        d.Seconds(3f);
        Assert.False(creep.isFiring);
        // The waiting time must stand still as well, or the enemy would shoot the moment it was
        // released.
        Assert.Equal(waited, creep.curTime);
        Assert.False(arrow.isFly);
        // The platform drifts on, unless its fighter fell.
        Assert.Equal(why != "dead", creep.transform.position.Y != y);
    }

    /// <summary>
    /// A tutorial that is on screen all the time; its two methods do nothing because the test only
    /// needs isShown.
    /// </summary>
    private sealed class ShownTutorial : ITutorialScreen
    {
        public bool isShown => true;
        public void ActiveHintTutorial() { }
        public void DeactiveHintTutorial() { }
    }

    [Fact]
    public void A_creep_killed_after_its_shot_does_not_nock_again()
    {
        using var d = new Duel(level: 6);
        d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        d.manager.isEnemyAutoFire = 1;
        for (int i = 0; i < 300 && !creep.isFire; i++) d.Step();
        Assert.True(creep.isFire);
        // Falls into the half second between the shot and the next arrow. The 0.6 s that follow
        // outlast it, so an arrow still due would have been nocked by then.
        creep.OnDie(Vector2.Zero, false);
        d.Seconds(0.6f);
        Assert.Null(creep.bow!.currentArrow);
    }

    // A burn: a creep smoulders 0.011 a step for up to 100 steps of 0.02 s; a boss loses the fire
    // arrow's damage over the same two seconds. A burn that kills pays the kill once.
    [Theory]
    [InlineData(false, 20f, 3f, 1.1f, false)]
    [InlineData(false, 0.5f, 3f, 0.5f, true)]
    [InlineData(true, 20f, 3f, 3f, false)]
    [InlineData(true, 2f, 3f, 2f, true)]
    public void A_burn_takes_its_health_over_two_seconds(bool isBoss, float hp, float arrowDamage, float lost, bool dies)
    {
        using var d = new Duel(level: 6);
        EnemyController e = isBoss
            ? d.Spawn<BossController>(Right, DirectionFire.Left, hp: hp, before: b => b.isJump = false)
            : d.Spawn<CreepController>(Right, DirectionFire.Left, hp: hp);
        var bar = new GameObject("Bar").AddComponent<UIImage>();
        e.healthBar = bar;
        e.SetHealthBar(false);
        int exp = d.gc.exp, score = d.gc.score;
        e.GetFireArrow(arrowDamage);
        Assert.True(e.effectSmallFire!.gameObject.activeSelf);
        Assert.Equal(SoundAndAudioManager.fireGrowSmall, e.audioSource!.lastPlayed);
        d.Seconds(1f);
        if (!dies)
        {
            // Half of the loss after half of the time shows that the burn is even: from 20 health
            // a creep stands near 19.45 and a boss hit for 3 near 18.5.
            Assert.Equal(hp - lost / 2f, e.curHp, 1);
            // The bar follows the burn step by step.
            Assert.Equal(e.curHp / e.hp, bar.fillAmount, 3);
        }
        d.Seconds(1.1f);
        // A killing step can carry the health a little below zero, so it is cut off at 0 before
        // the loss is compared. For the boss one step is 2 / 100 or 3 / 100 of a point at most.
        Assert.Equal(hp - lost, MathF.Max(e.curHp, 0f), 2);
        if (dies) Assert.InRange(e.curHp, -arrowDamage / 100f - 1e-3f, 0f); // the burn ends at the step that kills
        Assert.False(e.effectSmallFire.gameObject.activeSelf);
        Assert.Equal(dies, e.isDie);
        Assert.Equal(dies, e.effectDeadFire!.isPlaying || e.effectDeadFire.gameObject.activeSelf);
        Assert.Equal(dies && !isBoss ? exp + 1 : exp, d.gc.exp);
        // At level 6 a burnt creep pays 6 points and a boss 30, the same as for a kill by a body
        // hit; only the creep adds experience.
        Assert.Equal(dies ? score + (isBoss ? 5 : 1) * 6 : score, d.gc.score);
        // Two more seconds give a second payment time to appear, and the experience must not have
        // moved.
        d.Seconds(2f);
        Assert.Equal(dies && !isBoss ? exp + 1 : exp, d.gc.exp);
    }
}
