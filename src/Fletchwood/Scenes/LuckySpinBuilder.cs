using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Services;
using Fletchwood.UI;

namespace Fletchwood.Scenes;

/// <summary>
/// The lucky wheel's panel: the wheel with its pointer at the left, the title at the right, the bar of
/// three spin controls (ticket or free spin, gold, video) along the bottom, and the prize pop-up.
/// Also its tile on the menu, with the free-spin badge.
/// </summary>
public static class LuckySpinBuilder
{
    private static readonly Vector2 SpinButtonSize = new(400, 120);
    private const float BarY = -440, BarSpacing = 440;
    /// <summary>Segment pictures sit this far out along the radius.</summary>
    private const float PictureRadius = 0.52f, LabelRadius = 0.8f;

    /// <summary>Builds the hidden panel and wires it into the hub; returns its back control.</summary>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui)
    {
        var s = k.layout.luckySpin;
        if (s.Fault() is { } fault) throw new InvalidDataException($"The HUD data {HudLayout.File} is invalid: {fault}");
        var panel = k.Node(canvas, "LuckySpinPanel", Vector2.Zero);
        ui.luckySpinPanel = panel;
        var wheel = panel.AddComponent<LuckySpin>();
        wheel.segments = s.segments;
        wheel.goldPrice = s.goldPrice;
        wheel.decreaseSpeed = s.decreaseSpeed;
        wheel.turns = s.turns;
        k.Box(panel.transform, "Backdrop", Vector2.Zero, new Vector2(6000, 6000), k.C(p => p.dim).WithAlpha(0.88f), 0f, shadow: false);

        var topLeft = k.Node(panel.transform, "TopLeft", Vector2.Zero);
        topLeft.AddComponent<ScreenCornerAnchor>().corner = new Vector2(-1, 1);
        var back = k.Button(topLeft.transform, "BackButton", HudLayout.V(k.layout.pauseButton), new Vector2(96, 96), k.C(p => p.decline),
            wheel.PressedBackBtn);
        k.Icon(back.transform, "Glyph", Vector2.Zero, IconKind.Home, 54, Color.white, k.C(p => p.decline));
        wheel.backBtn = back.gameObject;

        var centre = HudLayout.V(s.wheel);
        k.Text(panel.transform, "Title", new Vector2(470, 250), k.T("luckySpin"), 84, k.C(p => p.gold));
        k.Text(panel.transform, "Hint", new Vector2(470, 160), k.T("luckySpinHint"), 32, k.C(p => p.mutedText));
        k.Icon(panel.transform, "Ticket", new Vector2(400, 40), IconKind.Ticket, 80, k.C(p => p.play), k.C(p => p.panelEdge));
        k.Text(panel.transform, "FreeDaily", new Vector2(450, 40), k.T("luckySpinFree"), 32, k.C(p => p.text), TextAlign.Left);

        BuildWheel(k, panel.transform, wheel, s, centre);
        BuildBar(k, panel.transform, wheel, s);
        BuildPopUp(k, panel.transform, wheel, s);
        panel.SetActive(false);
        BuildMenuTile(k, ui, s);
        return back;
    }

    /// <summary>
    /// The disc and its pictures. The wheel at rest angle A shows under the pointer the segment whose
    /// picture sits A degrees clockwise of the pointer on the unturned wheel, so segment g's picture is
    /// put at (17 − 2g) × 22.5° clockwise of it: what comes to rest under the pointer is what pays.
    /// </summary>
    private static void BuildWheel(UiKit k, Transform panel, LuckySpin wheel, HudLayout.LuckySpinScreen s, Vector2 centre)
    {
        var disc = k.Node(panel, "Wheel", centre);
        wheel.spin = disc.transform;
        var art = disc.AddComponent<WheelArt>();
        art.radius = s.radius;
        art.colors = s.segments.Select(x => HudLayout.C(x.color)).ToArray();
        art.sectorAngles = Enumerable.Range(1, s.segments.Length).Select(PictureAngle).ToArray();
        art.rim = k.C(p => p.panelEdge);
        art.stud = k.C(p => p.gold);
        k.Sort(art);
        for (int g = 1; g <= s.segments.Length; g++)
        {
            float a = PictureAngle(g) * MathF.PI / 180f;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s.radius;
            var picture = k.Node(disc.transform, "Segment" + g, along * PictureRadius);
            Picture(k, picture.transform, s.segments[g - 1], 80);
            // Out near the rim, where the sector is widest, the amount stays inside its own sector as the wheel turns.
            k.Text(disc.transform, "Label" + g, along * LabelRadius, wheel.LabelOf(g), 34, Color.white);
        }
        var pointer = k.Node(panel, "Pointer", centre + new Vector2(0, s.radius + 22)).AddComponent<WheelPointer>();
        pointer.size = 92;
        pointer.color = Color.white;
        pointer.edge = k.C(p => p.bossFill);
        k.Sort(pointer);
    }

    /// <summary>Where segment g's picture sits on the unturned wheel, in degrees anticlockwise from the right.</summary>
    public static float PictureAngle(int g) => 90f - WheelSpin.RestAngle(g);

    private static void Picture(UiKit k, Transform parent, HudLayout.WheelSegment segment, float size)
    {
        var items = k.layout.items;
        var (kind, tint, detail) = segment.reward switch
        {
            LuckySpin.Diamond => (IconKind.Diamond, k.C(p => p.diamond), Color.white),
            LuckySpin.Gold => (IconKind.Coin, Color.white, Color.white),
            LuckySpin.Shield => (IconKind.ShieldItem, HudLayout.C(items.shield), HudLayout.C(items.shieldFace)),
            LuckySpin.Heal => (IconKind.HealItem, HudLayout.C(items.heal), Color.white),
            LuckySpin.Pierce => (IconKind.PierceItem, HudLayout.C(items.pierce), HudLayout.C(items.piercePlate)),
            _ => (IconKind.ArrowRain, HudLayout.C(items.buffArrow), Color.white),
        };
        // A plate under each picture keeps it readable on any sector colour.
        var plate = k.Node(parent, "Plate", Vector2.Zero).AddComponent<UIImage>();
        plate.size = new Vector2(size * 1.15f, size * 1.15f);
        plate.roundness = 1f;
        plate.color = new Color(0, 0, 0, 0.3f);
        k.Sort(plate);
        k.Icon(parent, "Icon", Vector2.Zero, kind, size, tint, detail);
    }

    private static void BuildBar(UiKit k, Transform panel, LuckySpin wheel, HudLayout.LuckySpinScreen s)
    {
        var holder = k.Node(panel, "Bottom", new Vector2(0, BarY));
        var bar = k.Node(holder.transform, "Bar", Vector2.Zero);
        wheel.bottom = bar.AddComponent<TweenPosition>();

        var ticket = k.Button(bar.transform, "SpinButton", new Vector2(-BarSpacing, 0), SpinButtonSize, k.C(p => p.play),
            wheel.PressedSpinButtonLuckySpinPanel);
        k.Icon(ticket.transform, "Ticket", new Vector2(-120, 0), IconKind.Ticket, 70, Color.white, k.C(p => p.play));
        k.Text(ticket.transform, "Label", new Vector2(20, 0), k.T("spin"), 50, Color.white);
        wheel.amountTicketTxt = k.Text(ticket.transform, "AmountTicketTxt", new Vector2(150, 0), "0", 44, Color.white);
        wheel.btnFreeSpin = ticket;
        var mask = k.Box(ticket.transform, "Mask", Vector2.Zero, SpinButtonSize, HudLayout.C(k.layout.items.mask), 0.45f, shadow: false);
        wheel.maskFreeSkin = mask.gameObject;

        var gold = k.Button(bar.transform, "SpinGoldButton", Vector2.Zero, SpinButtonSize, k.C(p => p.accept), wheel.PressedSpinByGoldBtn);
        k.Icon(gold.transform, "Coin", new Vector2(-110, 0), IconKind.Coin, 70, Color.white);
        k.Text(gold.transform, "Cost", new Vector2(-60, 0), s.goldPrice.ToString(), 50, Color.white, TextAlign.Left);

        var ad = k.Button(bar.transform, "SpinAdsButton", new Vector2(BarSpacing, 0), SpinButtonSize, k.C(p => p.accept),
            wheel.PressedWatchAdsSpinBtn);
        var mark = k.Node(ad.transform, "Mark", Vector2.Zero);
        k.Icon(mark.transform, "Video", new Vector2(-90, 0), IconKind.Video, 56, Color.white, k.C(p => p.accept));
        k.Text(mark.transform, "Label", new Vector2(30, 0), k.T("spin"), 50, Color.white);
        var loading = k.Icon(ad.transform, "Loading", Vector2.Zero, IconKind.Loading, 70, Color.white);
        UiKit.OnlyWithVideo(ad, mark, loading.gameObject);
        wheel.watchAdsBtn = ad.gameObject;
    }

    private static void BuildPopUp(UiKit k, Transform panel, LuckySpin wheel, HudLayout.LuckySpinScreen s)
    {
        var pop = k.Overlay(panel, "GiftReward");
        wheel.giftReward = pop;
        k.Card(pop.transform, new Vector2(620, 560));
        k.Text(pop.transform, "Title", new Vector2(0, 200), k.T("youGot"), 56, k.C(p => p.mutedText));
        wheel.giftRewards = new GameObject[s.segments.Length];
        for (int i = 0; i < s.segments.Length; i++)
        {
            var picture = k.Node(pop.transform, "GiftReward" + (i + 1), new Vector2(0, 40));
            Picture(k, picture.transform, s.segments[i], 170);
            picture.SetActive(false);
            wheel.giftRewards[i] = picture;
        }
        wheel.amountGiftReward = k.Text(pop.transform, "AmountGiftReward", new Vector2(0, -95), "", 70, k.C(p => p.gold));
        var ok = k.Button(pop.transform, "OkGiftButton", new Vector2(0, -200), new Vector2(300, 100), k.C(p => p.accept),
            wheel.PressedOkGiftReward);
        k.Text(ok.transform, "Label", Vector2.Zero, k.T("ok"), 52, Color.white);
        pop.SetActive(false);
    }

    /// <summary>The menu's tile, under the missions control, with its badge while today's free spin waits.</summary>
    private static void BuildMenuTile(UiKit k, UIManager ui, HudLayout.LuckySpinScreen s)
    {
        var column = ui.mainPanel?.transform.Find("TopRight") ?? throw new InvalidOperationException("The wheel's tile needs the menu's right column.");
        float tile = k.layout.menu.tileSize;
        var colour = HudLayout.C(s.menuTile);
        var button = k.Button(column, "SpinLuckyButton", HudLayout.V(s.menuButton), new Vector2(tile, tile), colour,
            ui.PressedSpinLuckyBtnBtnMainPanel);
        k.Icon(button.transform, "Glyph", new Vector2(0, tile * 0.12f), IconKind.Wheel, tile * 0.5f, k.C(p => p.gold), colour);
        k.Text(button.transform, "Label", new Vector2(0, -tile * 0.5f + 30), k.T("luckySpin"), 30, Color.white);
        ui.noticeLuckySpin = MissionBuilder.Badge(k, button.transform, new Vector2(tile * 0.5f - 12, tile * 0.5f - 12));
    }
}
