using Fletchwood.Platform.Core;

namespace Fletchwood.Progression;

/// <summary>
/// One card of the shop's carousel, showing skin <see cref="ID"/>. Whether the skin is owned is
/// worked out from the unlocked list each time the shop looks, never stored here.
/// </summary>
public sealed class CharacterUI : Component
{
    public bool isUse;
    /// <summary>Not sold in the shop: the card shows <see cref="specialStr"/> in place of a price.</summary>
    public bool isSpecial;
    /// <summary>Earned by watching videos.</summary>
    public bool isWatchAds;
    /// <summary>The card's frame for a skin not owned, and for an owned one.</summary>
    public GameObject? unOwn, own;
    /// <summary>The mark on the equipped skin's card.</summary>
    public GameObject? isPlaying;
    public int ID;
    public string idAnim = "";
    public string specialStr = "";
}
