using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.Fighters;

/// <summary>Floating health bars of the hero and the creeps: taken from the pool and handed back.</summary>
public static class HealthBarSpawner
{
    /// <summary>A full bar from <paramref name="template"/> under <paramref name="pool"/>, following the fighter.</summary>
    public static void Spawn(StickManController fighter, Prefab? template, Transform? pool)
    {
        if (template == null || pool == null) return;
        var holder = fighter.world.Pool.Spawn(template, pool);
        holder.transform.localScale = Vector3.One;
        if (holder.GetComponent<HealthBarController>() is { } follow)
        {
            follow.stickMan = fighter.transform;
            follow.SetPosition();
        }
        fighter.healthBar = holder.transform.childCount > 0 ? holder.transform.GetChild(0).gameObject.GetComponent<UIImage>() : null;
        if (fighter.healthBar == null) return;
        fighter.healthBar.fillAmount = 1f;
        fighter.SetHealthBar(false);
    }

    /// <summary>Stops the bar's drain and returns its holder to the pool; the fighter has no bar after.</summary>
    public static void Return(StickManController fighter)
    {
        fighter.StopCoroutine(fighter.animHeathBar);
        fighter.animHeathBar = null;
        var bar = fighter.healthBar;
        if (bar == null) return;
        var holder = bar.transform.Parent?.gameObject ?? bar.gameObject;
        if (holder.GetComponent<HealthBarController>() is { } follow) follow.stickMan = null;
        fighter.world.Pool.Recycle(holder);
        fighter.healthBar = null;
    }
}
