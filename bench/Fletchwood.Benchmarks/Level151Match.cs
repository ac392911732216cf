using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;

namespace Fletchwood.Benchmarks;

/// <summary>What the level-151 benchmarks share: the match with its three creeps (or its boss), its enemies, the extra arrows' launch.</summary>
public static class Level151Match
{
    private const float Step = 1f / 60;

    /// <summary>
    /// A level-151 match whose hero cannot fall. Half the matches at this level stand on moving platforms
    /// and open with one creep: the first seed whose match opens with three is taken.
    /// </summary>
    public static (World world, Manager manager) Open()
    {
        for (int seed = 1; ; seed++)
        {
            var world = new World(new WorldOptions { Seed = seed });
            GameBoot.Install(world, new BootOptions { StartLevel = 151 });
            for (int i = 0; i < 600 && Manager.instance?.player == null; i++) world.Frame(Step);
            var manager = Manager.instance ?? throw new InvalidOperationException("The match did not start.");
            // The hero is placed first; the creeps come on a moment later.
            for (int i = 0; i < 600 && Enemies<CreepController>(manager).Count == 0; i++) world.Frame(Step);
            for (int i = 0; i < 60; i++) world.Frame(Step);
            if (Enemies<CreepController>(manager).Count == 3 || seed == 50)
            {
                var hero = manager.player ?? throw new InvalidOperationException("No hero in the match.");
                hero.hp = hero.curHp = 1e9f;
                return (world, manager);
            }
            world.Dispose();
        }
    }

    /// <summary>Fills the bar and clears the creeps, so the director summons the boss as in play.</summary>
    public static void SummonBoss(World world, Manager manager)
    {
        GameController.instance!.exp = (int)manager.expEnough;
        foreach (var creep in Enemies<CreepController>(manager)) creep.GetBomb(1e9f);
        for (int i = 0; i < 600 && Enemies<BossController>(manager).Count == 0; i++) world.Frame(Step);
        for (int i = 0; i < 180; i++) world.Frame(Step);
        if (Enemies<BossController>(manager).Count == 0) throw new InvalidOperationException("The boss did not come.");
    }

    /// <summary>The living enemies of kind <typeparamref name="T"/> on the field, the hero left out.</summary>
    public static List<T> Enemies<T>(Manager manager) where T : StickManController
    {
        var found = new List<T>();
        foreach (var root in manager.characterTF!.Children)
            if (root.childCount > 0 && root.GetChild(0).gameObject.GetComponent<T>() is { isDie: false } f && f != manager.player)
                found.Add(f);
        return found;
    }

    /// <summary>An extra arrow of team <paramref name="team"/>, launched high over the field so it keeps flying instead of sticking.</summary>
    public static void Launch(ArrowController a, int i, int team)
    {
        a.OnPreStart(team);
        a.transform.position = new Vector3(-18f + (i % 10) * 4f, 12f + (i / 10) * 0.5f, 0);
        a.horizontalSpeed = i % 2 == 0 ? 18f : -18f;
        a.verticalSpeed = 45f;
        a.OnStart(1f, 3f, 2f, false);
    }
}
