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

        manager.playerPrefab = Finish<PlayerController>(
            factory.Fighter<PlayerController>("Player", TypeStickMan.Player, playerId),
            p => p.healthBarTemplate = factory.healthBar);
        manager.creepPrefab = Finish<CreepController>(
            factory.Fighter<CreepController>("Creep", TypeStickMan.Creep, enemyId),
            c =>
            {
                c.healthBarTemplate = factory.healthBar;
                c.damageTextTemplate = damageText;
                c.headshotTextTemplate = headshotText;
                enemies.ApplyTo(c);
            });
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
    }

    private static Prefab Finish<T>(Prefab figure, Action<T> finish) where T : StickManController =>
        new(figure.name, parent =>
        {
            var root = figure.Instantiate(parent);
            if (root.transform.GetChild(0).gameObject.GetComponent<T>() is { } fighter) finish(fighter);
            return root;
        });
}
