namespace Fletchwood.UI;

public sealed partial class UIManager
{
    /// <summary>The notice panel's controller, on <see cref="notiPanel"/>.</summary>
    public NotiPanel? Notice => notiPanel?.GetComponent<NotiPanel>();

    /// <summary>Announces the item gift of a win: face 1 pierce, 2 heal, 3 shield.</summary>
    public void OnShowItemBonus(int face)
    {
        switch (face)
        {
            case 1: ShowNotice(n => n.OnShowItemBonus1()); break;
            case 2: ShowNotice(n => n.OnShowItemBonus2()); break;
            case 3: ShowNotice(n => n.OnShowItemBonus3()); break;
            default: world.Log.Warning($"Notice: there is no item-bonus face {face}; nothing shown."); break;
        }
    }

    /// <summary>Announces the skin unlocked by the fifth watched advertisement.</summary>
    public void OnShowCharWatchAdsBonus() => ShowNotice(n => n.OnShowCharWatchAdsBonus());

    /// <summary>Chooses the notice's face, then shows the panel.</summary>
    private void ShowNotice(Action<NotiPanel> face)
    {
        if (Notice is not { } notice) return;
        face(notice);
        notiPanel!.SetActive(true);
    }
}
