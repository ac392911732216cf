using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.Services;

namespace Tolvane.CrossPromotion;

/// <summary>
/// Fills the promotion slots of the screens or hides them. A slot only shows when there is artwork
/// and a store page to open, so no promotion control on screen ever does nothing.
/// </summary>
public sealed class CrossPromotionManager : Component
{
    public static CrossPromotionManager? instance;

    public UIPicture? sprIconMenu, sprBannerSetting, sprIconRevive;
    /// <summary>The store page pattern, "{0}" standing for the promoted package (a setting of the operator).</summary>
    public string AndroidRatingURI = "";
    public float iconSize = 150f;

    private readonly List<PromotionSlot> slots = new();
    private CrossPromotionController? listened;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        world.OnDispose(() => instance = null);
        AndroidRatingURI = world.Services.Get<GameSettings>()?.promotionStorePage ?? "";
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (listened != null) listened.ArtworkChanged -= RefreshShown;
    }

    internal void Register(PromotionSlot slot)
    {
        if (!slots.Contains(slot)) slots.Add(slot);
        // The controller may wake after the screens; listen once it exists.
        if (listened == null && CrossPromotionController.instance is { } c)
        {
            listened = c;
            c.ArtworkChanged += RefreshShown;
        }
    }

    /// <summary>Artwork arrived: the slots on screen now apply their rule again.</summary>
    private void RefreshShown()
    {
        foreach (var slot in slots)
            if (slot.isActiveAndEnabled) slot.Apply();
    }

    /// <summary>The slot rule of one screen.</summary>
    internal void Apply(PromotionSlot slot)
    {
        var c = CrossPromotionController.instance;
        bool on = c is { EnableCrossPromotion: true } && slot.kind switch
        {
            PromotionSlotKind.Menu => c.EnableIconOnMenu == 1,
            PromotionSlotKind.Setting => c.EnableBannerOnSetting == 1,
            _ => true,
        };
        if (!on || slot.picture == null)
        {
            slot.picture?.transform.Parent?.gameObject.SetActive(false);
            return;
        }
        if (slot.kind == PromotionSlotKind.Setting) ShowBanner(slot.picture);
        else ShowIcon(slot.picture);
    }

    public void ShowIcon(UIPicture icon) => Show(icon, CrossPromotionController.instance?.appIcon, "Icon", resize: true);

    public void ShowBanner(UIPicture banner) => Show(banner, CrossPromotionController.instance?.appBanner, "Banner", resize: false);

    private void Show(UIPicture widget, Fletchwood.Platform.Rendering.Picture? art, string what, bool resize)
    {
        var holder = widget.transform.Parent?.gameObject ?? widget.gameObject;
        world.Log.Info("Show " + what);
        if (art == null)
        {
            world.Log.Info("No " + what);
            holder.SetActive(false);
            return;
        }
        if (StorePage() == null)
        {
            holder.SetActive(false);
            return;
        }
        widget.picture = art;
        if (resize) widget.size = new Vector2(iconSize, iconSize);
        holder.SetActive(true);
    }

    /// <summary>The promoted application's store page, or null when the pattern or the package is missing.</summary>
    public string? StorePage()
    {
        var package = CrossPromotionController.instance?.AndroidAppPackage ?? "";
        if (package.Length == 0 || !AndroidRatingURI.Contains("{0}")) return null;
        var page = AndroidRatingURI.Replace("{0}", Uri.EscapeDataString(package));
        return WebLink.IsWebLink(page) ? page : null;
    }

    /// <summary>Opens the promoted application's store page with the system's browser.</summary>
    public void clickCrossPromotionGame()
    {
        if (StorePage() is not { } page)
        {
            world.Log.Warning($"Promotion: no store page to open (promotionStorePage '{AndroidRatingURI}').");
            return;
        }
        if (world.Services.Get<ILinkOpener>() is { } opener) opener.Open(page);
        else world.Log.Warning($"Promotion: this platform opens no links; {page} not opened.");
    }
}

public enum PromotionSlotKind { Menu, Revive, Setting }

/// <summary>A screen's promotion slot; it applies its rule each time its screen shows.</summary>
public sealed class PromotionSlot : Component
{
    public PromotionSlotKind kind;
    /// <summary>The artwork widget; its parent is the holder shown and hidden with it.</summary>
    public UIPicture? picture;

    protected override void Start() => CrossPromotionManager.instance?.Register(this);

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (CrossPromotionManager.instance is { } manager)
        {
            manager.Register(this);
            manager.Apply(this);
        }
        else picture?.transform.Parent?.gameObject.SetActive(false);
    }
}
