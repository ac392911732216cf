using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Progression;
using Fletchwood.Scenes;
using Fletchwood.UI;

namespace Fletchwood.Tests.Fighters;

/// <summary>A fighter whose hit applies the damage, a head hit counting double.</summary>
public sealed class TestFighter : StickManController
{
    public readonly List<(float damage, bool head)> hits = new();
    public int bonuses;
    public int burns;
    public int renocks;

    public override void GetHit(float damage, bool isHeadShot, ParticleEffect? effectBody, ParticleEffect? effectHead,
        Vector2 velocity, float angle)
    {
        hits.Add((damage, isHeadShot));
        curHp -= isHeadShot ? damage * 2f : damage;
        SetHealthBar(true);
        if (curHp <= 0 && !isDie)
        {
            OnDie(velocity, isHeadShot);
            CaculateBonus(isHeadShot);
        }
    }

    public bool lastBonusHead;

    public override void CaculateBonus(bool isHeadShot)
    {
        bonuses++;
        lastBonusHead = isHeadShot;
    }

    public override void OnBowRenock() => renocks++;

    public override void GetFireArrow(float timeDie)
    {
        burns++;
        base.GetFireArrow(timeDie);
    }
}

/// <summary>
/// A headless arena for the rules of one fighter, bow or arrow: camera, game state and director
/// set up from the shipped content as the game scene sets them up, with the scene's fighter
/// templates (the enemies' draw speeds from content/enemies.json included).
/// </summary>
public sealed class FightFixture : IDisposable
{
    public const float Step = 0.02f;
    public readonly World w;
    public readonly GameController gc;
    public readonly Manager manager;
    public readonly FighterFactory factory;

    public FightFixture(int level = 1)
    {
        w = new World(new WorldOptions { Seed = 1 });
        var content = new GameContent(GameContent.LocateFolder());
        var arena = ArenaData.Load(content);
        gc = new GameObject("GameController").AddComponent<GameController>();
        gc.skins = SkinCatalog.Load(content.PathOf("skins.json"));
        gc.gravity = arena.gravity;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        cam.AddComponent<ArenaCamera>().Apply(arena);

        factory = FighterFactory.Load(content, gc.skins);
        factory.Install(gc);

        var director = new GameObject("Manager");
        manager = director.AddComponent<Manager>();
        manager.ApplyArena(arena);
        manager.poolTF = new GameObject("Pool").transform;
        manager.fighterFactory = factory;
        MatchTemplates.Install(manager, factory, content, HudLayout.Load(content));
        w.Frame(1f / 60); // starts: the director measures the arena
        gc.level = level;
        gc.music = 1;
    }

    /// <summary>
    /// A fresh figure from the director's template of <typeparamref name="T"/>, as the director
    /// creates one before it places and arms it.
    /// </summary>
    public T FromTemplate<T>() where T : StickManController
    {
        var template = typeof(T) == typeof(PlayerController) ? manager.playerPrefab
            : typeof(T) == typeof(BossController) ? manager.bossPrefabs[0]
            : typeof(T) == typeof(CreepController) ? manager.creepPrefab
            : throw new ArgumentException($"The director has no template of {typeof(T).Name}.");
        var root = template!.Instantiate();
        return root.transform.GetChild(0).gameObject.GetComponent<T>()!;
    }

    /// <summary>A fighter standing with its feet at <paramref name="feet"/>, bow in hand.</summary>
    public TestFighter Fighter(Vector2 feet, DirectionFire direction, int id, float hp = 20f,
        TypeStickMan type = TypeStickMan.Creep, string bow = BowFile.EnemyBow, float damage = 2f)
    {
        var root = factory.Fighter<TestFighter>("Fighter", type, id).Instantiate();
        root.transform.position = new Vector3(feet, 0);
        var f = root.transform.GetChild(0).gameObject.GetComponent<TestFighter>()!;
        f.hp = hp;
        f.curHp = hp;
        f.directionFire = direction;
        if (direction == DirectionFire.Left) f.GetComponent<Fletchwood.Platform.Animation.SkeletonAnimation>()!.flipX = true;
        var b = factory.bows[bow].Instantiate(f.bowParent).GetComponent<BowController>()!;
        b.stickMan = f;
        f.bow = b;
        if (type == TypeStickMan.Player) b.OnStart();
        else
        {
            b.OnPreStart();
            b.OnStart(damage);
        }
        w.Frame(1f / 60); // start-up and the first pose
        return f;
    }

    public Transform Part(StickManController f, string name) => f.transform.Find(name)!;

    public Vector2 CentreOf(StickManController f, string name)
    {
        var c = Part(f, name).gameObject.GetComponent<Fletchwood.Platform.Physics.Collider2D>()!;
        return c.bounds.center;
    }

    /// <summary>A loose arrow launched from <paramref name="at"/> (its nock) with a velocity.</summary>
    public ArrowController Shoot(Vector2 at, Vector2 velocity, int id, float damage = 2f, string template = "arrow_plain",
        Action<ArrowController>? kind = null)
    {
        var a = w.Pool.Spawn<ArrowController>(factory.arrows[template]);
        a.OnPreStart(id);
        a.transform.position = new Vector3(at, 0);
        kind?.Invoke(a);
        a.horizontalSpeed = velocity.X;
        a.verticalSpeed = velocity.Y;
        a.OnStart(damage, 3f, 2f, false);
        return a;
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) w.Frame(Step);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / Step));

    public void Dispose() => w.Dispose();
}
