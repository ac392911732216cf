using Fletchwood.Core;

namespace Fletchwood.Fighters;

/// <summary>One computer archer template's draw speeds.</summary>
public sealed class EnemyDrawData
{
    public float accelAngle;
    public float accelForce;

    public void ApplyTo(EnemyController enemy)
    {
        enemy.accelAngle = accelAngle;
        enemy.accelForce = accelForce;
    }
}

/// <summary>The enemy templates' values, content/enemies.json.</summary>
public sealed class EnemyFile
{
    public const string File = "enemies.json";

    public EnemyDrawData creep = new();
    public EnemyDrawData boss = new();

    public static EnemyFile Load(GameContent content)
    {
        var file = content.Load<EnemyFile>(File);
        // A draw that never moves would hold its shot for ever.
        foreach (var (name, d) in new[] { ("creep", file.creep), ("boss", file.boss) })
            if (!(d.accelAngle > 0) || !(d.accelForce > 0))
                throw new InvalidDataException($"The enemy data {content.PathOf(File)} is invalid: {name} needs positive accelAngle and accelForce.");
        return file;
    }

    /// <summary>Gives a creep or boss its template's draw speeds.</summary>
    public void ApplyTo(EnemyController enemy) =>
        (enemy is BossController ? boss : creep).ApplyTo(enemy);
}
