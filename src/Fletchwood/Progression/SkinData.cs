namespace Fletchwood.Progression;

/// <summary>
/// One skin of the catalogue (content/skins.json), indexed by skin index. Templates are named here
/// and built by the scene; arrays "by variant" are indexed by <c>GameController.bossIndex</c>.
/// </summary>
public sealed class SkinController
{
    /// <summary>Name of the bow template a fighter wearing this skin gets.</summary>
    public string bow = "";
    /// <summary>Name of the arrow template the arrow rain spawns for this skin.</summary>
    public string arrow = "";
    /// <summary>Name of the helmet template, or none.</summary>
    public string? helmet;
    /// <summary>Portrait names, one per boss variant.</summary>
    public string[] icon = [];
    /// <summary>The skeletal-animation skin that dresses the figure.</summary>
    public string idAnim = "";
    /// <summary>Display names, one per boss variant; entry 0 is the shop's name.</summary>
    public string[] nameBoss = [];
    /// <summary>Rarity 1 to 5: stars in the shop and the row of the upgrade tables.</summary>
    public int quality;
    /// <summary>Arrow marks shown in the shop, 0 to 3.</summary>
    public int amountArrow;
    public float damage;
    public float health;
    /// <summary>Price in gold; 0 when not sold for gold.</summary>
    public int gold;
    /// <summary>Price in diamonds, used only when <see cref="gold"/> is 0; 0 when not sold for diamonds.</summary>
    public int diamond;

    // The shop carousel's flags for skins that are not bought.
    public bool isSpecial;
    public string specialStr = "";
    public bool isWatchAds;

    // How the figure is drawn.
    public string bodyColor = "#ffffff";
    public string accentColor = "#ffffff";
    /// <summary>One of <see cref="SkinCatalog.Accessories"/>.</summary>
    public string accessory = "none";
}
