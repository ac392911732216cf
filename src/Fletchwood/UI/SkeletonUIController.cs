using System.Collections;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>
/// A figure on a screen (the end screens' character, the shop's): dressed in a skin, dancing
/// through its three dances, holding a win or lose pose, or showing off an upgrade, whose swing
/// throws the shop's spark toward the bar it raises.
/// </summary>
public sealed class SkeletonUIController : Component
{
    public const string DanceEvent = "dance";
    public const string DamageEvent = "effectDamage", HealthEvent = "effectHealth";
    public static readonly (string name, float seconds)[] DanceCycle = [("dance", 7f), ("dance2", 9f), ("dance3", 5f)];

    public SkeletonAnimation? skeletonAnimation;

    private Coroutine? dance;
    private readonly WaitForSeconds[] danceWaits = DanceCycle.Select(d => new WaitForSeconds(d.seconds)).ToArray();

    private bool listening;

    // The builder hands over the figure after creation, so the handler is registered on first use.
    private void Listen()
    {
        if (listening) return;
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        if (skeletonAnimation?.valid != true) return;
        skeletonAnimation.state.Event += OnAnimationEvent;
        listening = true;
    }

    protected override void Start() => Listen();

    public void OnStart() => Dance();

    public void Dance()
    {
        StopCoroutine(dance);
        dance = isActiveAndEnabled ? StartCoroutine(DanceLoop()) : null;
    }

    public void OnStop()
    {
        StopCoroutine(dance);
        dance = null;
    }

    /// <summary>Dresses the figure in the skeletal skin <paramref name="idSkin"/> and shows it at once.</summary>
    public void SetSkinAndWeapon(string idSkin)
    {
        if (skeletonAnimation?.valid != true) return;
        var sk = skeletonAnimation.skeleton;
        sk.SetSkin(idSkin);
        sk.SetSlotsToSetupPose();
        skeletonAnimation.Refresh();
    }

    public void OnUpgradeHealth() => PlayOnce("health_upgrade");

    public void OnUpgradeDamage() => PlayOnce("power_upgrade");

    public void OnUnlock() => PlayOnce("skins");

    public void OnWin() => Loop("win");

    public void OnLose() => Loop("lose");

    private IEnumerator DanceLoop()
    {
        while (true)
        {
            for (int i = 0; i < DanceCycle.Length; i++)
            {
                Loop(DanceCycle[i].name);
                yield return danceWaits[i];
            }
        }
    }

    private void OnAnimationEvent(TrackEntry entry, string name)
    {
        switch (name)
        {
            case DanceEvent: Dance(); break;
            case DamageEvent: Shop()?.OnSparkEvent(toDamage: true); break;
            case HealthEvent: Shop()?.OnSparkEvent(toDamage: false); break;
        }
    }

    private static Progression.ShopUIController? Shop() => UIManager.instance?.shopPanel?.GetComponent<Progression.ShopUIController>();

    private void PlayOnce(string animation) => Play(animation, false);

    private void Loop(string animation) => Play(animation, true);

    private void Play(string animation, bool loop)
    {
        Listen();
        if (skeletonAnimation?.valid != true) return;
        skeletonAnimation.state.SetAnimation(0, animation, loop);
    }
}
