/*
 * Fills the match manager's template slots from the fighter factory, the HUD builders and the data
 * files, so that a match can create its hero, creeps, bosses and coins. Install is the entry
 * point: it loads the enemy data, wraps the figures with Finish and builds the arrow rain last.
 * Finish defers its work, because the callback it gets runs at each instantiation and not during
 * Install. BuildRain turns each skin into a load through the factory's bow and arrow tables, so
 * these must be filled beforehand.
 */
using System.Numerics;
using Fletchwood.Archery;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The director's fighter templates: the factory's figures, each finished with what its kind
/// needs from the interface (health bar, floating texts) and from the enemies' data.
/// </summary>
public static class MatchTemplates
{
    public static void Install(Manager manager, FighterFactory factory, GameContent content, HudLayout hud)
    {
        var enemies = EnemyFile.Load(content);
        var damageText = HudBuilder.DamageTextTemplate(hud);
        var headshotText = HudBuilder.HeadshotTextTemplate(hud);
        int playerId = factory.fighterData.playerID, enemyId = factory.fighterData.enemyID;
        // The tutorial leaves its hero and first creeps where their templates stand.
        var tutorial = manager.tutorialData;

        // Without tutorial data the position passed on is null, and Finish then leaves the hero
        // where the figure put it; the creep follows the same rule.
        manager.playerPrefab = Finish<PlayerController>(
            factory.Fighter<PlayerController>("Player", TypeStickMan.Player, playerId),
            p => p.healthBarTemplate = factory.healthBar, tutorial?.Hero);
        manager.creepPrefab = Finish<CreepController>(
            factory.Fighter<CreepController>("Creep", TypeStickMan.Creep, enemyId),
            c =>
            {
                c.healthBarTemplate = factory.healthBar;
                c.damageTextTemplate = damageText;
                c.headshotTextTemplate = headshotText;
                enemies.ApplyTo(c);
            }, tutorial?.Creep);
        // The length of bossPrefabs, fixed before this call, decides how many bosses are made:
        // three slots give Boss0 to Boss2. They get no position.
        for (int variant = 0; variant < manager.bossPrefabs.Length; variant++)
        {
            manager.bossPrefabs[variant] = Finish<BossController>(
                factory.Fighter<BossController>("Boss" + variant, TypeStickMan.Boss, enemyId),
                b =>
                {
                    b.damageTextTemplate = damageText;
                    b.headshotTextTemplate = headshotText;
                    enemies.ApplyTo(b);
                });
        }
        manager.coinPrefab = HudBuilder.CoinTemplate(hud);
        manager.hintFire = factory.hintFire;
        BuildRain(ArenaData.Load(content), factory, playerId);
    }

    /// <summary>The arrow rain above the hero's side, with each skin's arrows and bow values.</summary>
    public static RainArrow BuildRain(ArenaData arena, FighterFactory factory, int heroId)
    {
        var data = arena.rain;
        var go = new GameObject("RainArrow");
        go.transform.position = new Vector3(data.position[0], data.position[1], 0f);
        for (int i = 0; i < data.launchPoints.Length; i++)
        {
            var point = new GameObject("LaunchPoint" + i, go.transform);
            point.transform.localPosition = new Vector3(data.launchPoints[i][0], data.launchPoints[i][1], 0f);
        }
        var rain = go.AddComponent<RainArrow>();
        rain.countArrow = data.countArrow;
        rain.cooldownSeconds = data.cooldownSeconds;
        rain.heroID = heroId;
        // Loads keep the order of the skins, so a skin's index also finds its load. With no game
        // controller the list is empty.
        var skins = GameController.instance?.skins ?? [];
        rain.loads = skins.Select((skin, i) => Load(i, skin, factory)).ToArray();
        return rain;
    }

    private static RainLoad Load(int index, Progression.SkinController skin, FighterFactory factory)
    {
        // An unknown bow or arrow throws here, which ends Install at the first bad skin and names
        // its index.
        if (!factory.bowData.bows.TryGetValue(skin.bow, out var bow))
            throw new InvalidDataException($"Skin {index} names the bow \"{skin.bow}\", which the bow file does not hold.");
        if (!factory.arrows.TryGetValue(skin.arrow, out var arrow))
            throw new InvalidDataException($"Skin {index} names the arrow \"{skin.arrow}\", which the bow file does not hold.");
        return new RainLoad
        {
            arrow = arrow,
            // The skin's damage is its bow's own, the figure the hero's bow adds its upgrades to.
            damage = skin.damage,
            timeFire = bow.timeFire,
            timeFreeze = bow.timeFreeze,
            isFireArrow = bow.isFireArrow,
            isIceArrow = bow.isIceArrow,
            isBombArrow = bow.isBombArrow,
            isBindArrow = bow.isBindArrow,
        };
    }

    /// <summary>
    /// Wraps a figure in a prefab of the same name. On each instantiation the root is moved first,
    /// so finish already sees the final position. The fighter component is looked for on the root's
    /// first child only; if it is not there, finish is skipped.
    /// </summary>
    private static Prefab Finish<T>(Prefab figure, Action<T> finish, Vector3? at = null) where T : StickManController =>
        new(figure.name, parent =>
        {
            var root = figure.Instantiate(parent);
            if (at is { } position) root.transform.position = position;
            if (root.transform.GetChild(0).gameObject.GetComponent<T>() is { } fighter) finish(fighter);
            return root;
        });
}
