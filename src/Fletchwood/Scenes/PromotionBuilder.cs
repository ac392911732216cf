using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.UI;
using Fletchwood.Services;
using Tolvane.CrossPromotion;

namespace Fletchwood.Scenes;

/// <summary>The promotion slots of the screens and the more-games icon: a framed picture that opens a store page when pressed.</summary>
public static class PromotionBuilder
{
    /// <summary>Fills <paramref name="holder"/> with a pressable picture and makes <paramref name="panel"/> apply the slot's rule whenever it shows.</summary>
    public static UIPicture Slot(UiKit k, GameObject panel, GameObject holder, PromotionSlotKind kind, Vector2 size)
    {
        k.Button(holder.transform, "PromotionButton", Vector2.Zero, size + new Vector2(16, 16), k.C(p => p.panelEdge),
            () => CrossPromotionManager.instance?.clickCrossPromotionGame());
        var picture = Picture(k, holder.transform, size);
        var slot = panel.AddComponent<PromotionSlot>();
        slot.kind = kind;
        slot.picture = picture;
        holder.SetActive(false);
        return picture;
    }

    /// <summary>The more-games icon in a corner of the menu: hidden until its page and icon have arrived.</summary>
    public static void MoreGames(UiKit k, Transform parent, Vector2 at, float size)
    {
        var node = k.Node(parent, "MoreGames", at);
        var icon = k.Node(node.transform, "MoreGamesIcon", Vector2.Zero);
        var more = node.AddComponent<Moregame>();
        more.icon = icon;
        k.Button(icon.transform, "MoreGamesButton", Vector2.Zero, new Vector2(size + 16, size + 16), k.C(p => p.panelEdge), more.onlcick);
        more.picture = Picture(k, icon.transform, new Vector2(size, size));
        icon.SetActive(false);
    }

    private static UIPicture Picture(UiKit k, Transform parent, Vector2 size)
    {
        var picture = k.Node(parent, "Picture", Vector2.Zero).AddComponent<UIPicture>();
        picture.size = size;
        k.Sort(picture);
        return picture;
    }
}
