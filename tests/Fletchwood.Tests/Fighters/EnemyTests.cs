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
        go.AddComponent<Rigidbody2D>().simulated = false;
        return go;
    });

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

    public T Spawn<T>(Vector2 feet, DirectionFire direction, float hp = 20f, float damage = 2f, string? bow = null,
        Action<T>? before = null) where T : StickManController, new()
    {
        var f = fx.FromTemplate<T>();
        var type = f.typeStickMan;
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

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame - 1e-3f));

    /// <summary>The velocity the enemy's bow gives the shot it has chosen.</summary>
    public static Vector2 ChosenLaunch(EnemyController e)
    {
        var diff = new Vector3(1f, MathF.Tan(e.angleAutoFire), 0f) * e.forceAutoFire;
        return e.bow!.LaunchVelocity(e.bow.AimAngle(diff), e.bow.Force(diff));
    }

    /// <summary>Where the chosen shot arrives after its flight, relative to the point aimed at on the hero.</summary>
    public Vector3 Arrival(EnemyController e, PlayerController hero)
    {
        var p = hero.transform.position;
        var target = new Vector3(p.X, p.Y + EnemyAim.TargetHeight, 0f);
        int n = EnemyAim.FlightSteps(e.ChestPosition, target);
        return EnemyAim.PointAfter(e.ChestPosition, ChosenLaunch(e), n, gc.gravity, w.Time.fixedDeltaTime) - target;
    }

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
            if (!creep.isCountFire || creep.isFiring) decisions.Add(frame);
        }
        Assert.True(decisions.Count >= 3);
        Assert.All(decisions.Zip(decisions.Skip(1)), gap => Assert.Equal(18, gap.Second - gap.First));

        int shots = 0, rolls = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            d.w.Random.Seed(seed);
            for (int i = 0; i < 300; i++, rolls++)
                if (creep.DecideShot()) shots++;
        }
        Assert.InRange(shots / (float)rolls, 0.09f, 0.11f);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void A_hurt_hero_is_spared_by_aims_far_above_or_below_until_level_six(int level)
    {
        using var d = new Duel(level);
        var hero = d.Spawn<PlayerController>(LeftSide, DirectionFire.Right);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left);
        hero.curHp = hero.hp - 1;
        int above = 0, below = 0;
        for (int i = 0; i < 200; i++)
        {
            creep.CaculateAngleAndForceToTarget(false);
            var off = d.Arrival(creep, hero);
            Assert.Equal(0f, off.X, 3);
            if (level >= 6) Assert.Equal(0f, off.Y, 3);
            else if (off.Y > 0) { Assert.InRange(off.Y, 14.249f, 18.751f); above++; }
            else { Assert.InRange(off.Y, -6.251f, -4.749f); below++; }
        }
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
                wild++;
            }
        }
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
        var arrow = creep.bow!.currentArrow!.GetComponent<ArrowController>()!;
        float full = hero.curHp;
        for (int i = 0; i < 60 * 5 && hero.curHp == full; i++) d.Step();

        Assert.True(hero.curHp < full);
        Assert.True(arrow.isReset);
        var aimed = hero.transform.position + new Vector3(0, EnemyAim.TargetHeight, 0);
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
        d.Step(5);
        var arrow = creep.bow!.currentArrow!.GetComponent<ArrowController>()!;
        creep.GetIceArrow(1f);
        var held = (creep.angleFire, creep.forceFire);
        d.Seconds(0.9f);
        Assert.Equal(held, (creep.angleFire, creep.forceFire));
        Assert.False(arrow.isFly);
        d.Seconds(0.2f);
        Assert.NotEqual(held, (creep.angleFire, creep.forceFire));
        for (int i = 0; i < 60 * 3 && !creep.isFire; i++) d.Step();
        Assert.True(arrow.isFly || arrow.isReset);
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

        creep.GetHit(1f, head, null, null, new Vector2(-30, 0), 0f);

        Assert.True(creep.isDie);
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
        d.Seconds(0.5f);
        Assert.True(number.transform.localPosition.Y > from.Y + 20 && number.transform.localPosition.X > from.X + 10);
    }

    [Fact]
    public void A_fallen_creep_frees_its_slot_and_the_last_one_calls_the_boss_once_the_bar_is_full()
    {
        using var d = new Duel(level: 2);
        var creep = d.Spawn<CreepController>(Right, DirectionFire.Left, hp: 1f);
        creep.idPostion = 2;
        d.manager.listIdPosEnemy.AddRange([2, 0]);
        d.manager.expEnough = 1;
        var root = creep.transform.Parent!.gameObject;

        creep.GetHit(1f, false, null, null, Vector2.Zero, 0f);
        d.Seconds(2.05f);
        Assert.Equal([0], d.manager.listIdPosEnemy);
        Assert.False(d.manager.isSpawnBoss); // another creep still stands
        Assert.False(creep.platform!.gameObject.activeSelf);
        d.Seconds(2f);
        Assert.True(root.isDestroyed);

        var last = d.Spawn<CreepController>(Right, DirectionFire.Left, hp: 1f);
        last.idPostion = 0;
        last.GetHit(1f, false, null, null, Vector2.Zero, 0f);
        d.Seconds(2.05f);
        Assert.Empty(d.manager.listIdPosEnemy);
        Assert.True(d.manager.isSpawnBoss);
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
        Assert.Contains(d.Coins, coins);
        Assert.Equal(score + scorePerLevel * level, d.gc.score);
        Assert.Equal(0, d.gc.exp);
        Assert.Equal(0, PlayerPrefs.GetInt(GamePlayVariable.killEnemy));
        Assert.Equal(head ? 1 : 0, PlayerPrefs.GetInt(GamePlayVariable.headShot));

        hero.GetHit(50f, true, null, null, Vector2.Zero, 0f);
        Assert.Equal(1f, hero.curHp);
        d.Seconds(2.9f);
        Assert.Equal(StateGame.RunningGame, d.gc.stateGame);
        d.Seconds(0.15f);
        Assert.Equal(StateGame.EndGame, d.gc.stateGame);
        Assert.Equal(level + 1, d.gc.level);
    }

    [Theory]
    [InlineData(11, 0.045f, 0.075f)]
    [InlineData(300, 0.175f, 0.225f)]
    public void A_boss_raises_its_shield_on_some_shots_more_often_at_high_levels(int level, float min, float max)
    {
        using var d = new Duel(level);
        var boss = d.Spawn<BossController>(Right, DirectionFire.Left);
        boss.isJump = false;
        int shots = 0, shields = 0;
        while (shots < 2000)
        {
            var before = boss.effectItem;
            if (!boss.DecideShot()) continue;
            shots++;
            if (boss.effectItem != before) shields++;
        }
        Assert.InRange(shields / (float)shots, min, max);
        Assert.True(boss.isShield);
    }
}
