using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// The notice pop-up: a new character (with an equip control), an online gift or an item bonus.
/// The caller chooses the face, then shows the panel.
/// </summary>
public sealed class NotiPanel : Component
{
    /// <summary>The skin a player's fifteenth daily-bonus day gives.</summary>
    public const int DailyBonusSkin = 9;
    /// <summary>The pose the new character strikes on the notice.</summary>
    public const string FigureAnimation = "idle";

    public static NotiPanel? instance => SingletonSlot<NotiPanel>.Current;

    public GameObject? character;
    public GameObject? characterChildWatchAds;
    public GameObject? characterChildDailyBonus;
    public GameObject? onlineGift;
    public GameObject? onlineGiftChild1;
    public GameObject? onlineGiftChild2;
    public GameObject? itemBonus1;
    public GameObject? itemBonus2;
    public GameObject? itemBonus3;
    /// <summary>The character notice is the one for the advertisement reward (skin 5), else the daily bonus's (skin 9).</summary>
    public bool isWatchAdsBonus;

    /// <summary>The new character: its figure, its name and the disc of its colour behind it.</summary>
    public SkeletonAnimation? figure;
    public UILabel? characterName;
    public UIImage? characterDisc;

    protected override void OnCreated() => SingletonSlot<NotiPanel>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<NotiPanel>.Release(this);

    public void OnShowCharWatchAdsBonus() => ShowCharacter(watchAds: true);

    public void OnShowCharDailyBonus() => ShowCharacter(watchAds: false);

    public void OnShowOnlineGift1() => ShowGift(onlineGiftChild1);

    public void OnShowOnlineGift2() => ShowGift(onlineGiftChild2);

    public void OnShowItemBonus1() => ShowGift(itemBonus1);

    public void OnShowItemBonus2() => ShowGift(itemBonus2);

    public void OnShowItemBonus3() => ShowGift(itemBonus3);

    /// <summary>Equips the announced character and closes the notice.</summary>
    public void PressedEquipButton()
    {
        var gc = GameController.instance;
        if (gc != null)
        {
            gc.currentSkin = AnnouncedSkin;
            PlayerPrefs.SetInt(GamePlayVariable.curSkin, gc.currentSkin);
            // The end screen under the notice shows the archer just put on.
            UIManager.instance?.ShowEquippedOnEndScreen();
        }
        Close();
    }

    public void PressedBackButton() => Close();

    private int AnnouncedSkin => isWatchAdsBonus ? GameController.AdsSkin : DailyBonusSkin;

    private void Close()
    {
        gameObject.SetActive(false);
        var gc = GameController.instance;
        if (gc != null && gc.countPlay == 5 && PlayerPrefs.GetInt(GamePlayVariable.isRate) == 0) UIManager.instance?.OnShowRatePrompt();
    }

    private void ShowCharacter(bool watchAds)
    {
        isWatchAdsBonus = watchAds;
        ShowOnly(character);
        characterChildWatchAds?.SetActive(watchAds);
        characterChildDailyBonus?.SetActive(!watchAds);
        DressFigure(AnnouncedSkin);
    }

    private void ShowGift(GameObject? face)
    {
        ShowOnly(onlineGift);
        foreach (var f in new[] { onlineGiftChild1, onlineGiftChild2, itemBonus1, itemBonus2, itemBonus3 }) f?.SetActive(f == face);
    }

    private void ShowOnly(GameObject? face)
    {
        foreach (var f in new[] { character, onlineGift }) f?.SetActive(f == face);
    }

    // The figure is drawn with the fighters' own skeleton, which the director's factory holds; without
    // it the notice still shows the skin's name on a disc of its colours.
    private void DressFigure(int skin)
    {
        var skins = GameController.instance?.skins;
        if (skins == null || skin < 0 || skin >= skins.Length) return;
        var data = skins[skin];
        if (characterName != null) characterName.text = data.nameBoss.Length > 0 ? data.nameBoss[0] : "";
        if (characterDisc != null) characterDisc.color = Color.FromHex(data.accentColor).WithAlpha(0.35f);
        if (figure == null) return;
        var skeleton = Manager.instance?.fighterFactory?.skeleton;
        figure.gameObject.SetActive(skeleton != null);
        if (skeleton == null) return;
        figure.skeletonData = skeleton;
        figure.loop = true;
        figure.AnimationName = FigureAnimation;
        figure.skeleton.SetSkin(data.idAnim);
        figure.skeleton.SetSlotsToSetupPose();
        figure.Refresh();
    }
}
