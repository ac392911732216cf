using Fletchwood.Core;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>The boss banner: a warning while the boss jumps in, then its name and health bar.</summary>
public sealed partial class UIManager
{
    public const string BossAppearClip = "BossAppear";

    /// <summary>The banner; its first child is the warning shown during the entrance.</summary>
    public GameObject? animBoss;
    public UILabel? nameBoss;
    /// <summary>The boss's health fill; the boss takes it as its own bar.</summary>
    public UIImage? healthBar;
    /// <summary>Fills the boss's bar while it enters.</summary>
    public TweenFill? healthBoss;

    public void OnBossStartAppear()
    {
        scoreTxtIngame?.gameObject.SetActive(false);
        if (animBoss != null)
        {
            if (animBoss.transform.childCount > 0) animBoss.transform.GetChild(0).gameObject.SetActive(true);
            if (healthBoss != null)
            {
                healthBoss.enabled = true;
                healthBoss.Play();
            }
            var animator = animBoss.GetComponent<ClipAnimator>();
            if (animator != null) animator.enabled = true;
            animBoss.SetActive(true);
            if (animator is { isActiveAndEnabled: true } && animator.HasClip(BossAppearClip)) animator.Play(BossAppearClip);
            if (animBoss.GetComponent<AudioSource>() is { } source)
                SoundAndAudioManager.SetAudioOther(source.clip, source);
        }
        if (nameBoss != null) nameBoss.text = BossName();
        progressBarIngame?.transform.Parent?.gameObject.SetActive(false);
    }

    public void OnBossEndAppear()
    {
        if (animBoss == null) return;
        if (animBoss.transform.childCount > 0) animBoss.transform.GetChild(0).gameObject.SetActive(false);
        if (animBoss.GetComponent<ClipAnimator>() is { } animator) animator.enabled = false;
        if (healthBoss != null)
        {
            healthBoss.Stop();
            healthBoss.enabled = false;
        }
    }

    /// <summary>The name of this level's boss in the variant the black list dealt.</summary>
    private static string BossName()
    {
        var gc = GameController.instance;
        if (gc == null) return "";
        int entry = gc.level - gc.startLv;
        if (entry < 0 || entry >= gc.blackLists.Count) return "";
        int skin = gc.blackLists[entry];
        if (skin < 0 || skin >= gc.skins.Length) return "";
        var names = gc.skins[skin].nameBoss;
        return gc.bossIndex >= 0 && gc.bossIndex < names.Length ? names[gc.bossIndex] : "";
    }
}
