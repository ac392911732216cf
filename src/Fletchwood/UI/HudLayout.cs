using System.Numerics;
using System.Text.RegularExpressions;
using Fletchwood.Core;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>The HUD's scene values, read from content/hud.json: places, sizes, colours and timings.</summary>
public sealed partial class HudLayout
{
    public const string File = "hud.json";

    public Palette palette = new();
    public Countdown revive = new() { timeCountDown = 5f };
    public Countdown resume = new() { timeCountDown = 3f };
    public Coins coins = new();
    public FloatingTexts floatingTexts = new();
    public Boss boss = new();
    public Fireworks fireworks = new();
    public Items items = new();
    public Menu menu = new();
    public GoldBonus goldBonus = new();
    public DiamondBonus diamondBonus = new();

    /// <summary>The interface's words, read beside the layout from the language files.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public TextTable texts = new(TextTable.DefaultCode, new Dictionary<string, string>());

    /// <summary>Top-left corner of the visible interface to the pause button's centre.</summary>
    public float[] pauseButton = [90, -70];
    /// <summary>Top-right corner of the visible interface to the gold and diamond counters.</summary>
    public float[] goldCounter = [-510, -70];
    public float[] diamondCounter = [-235, -70];
    /// <summary>Bottom-left corner of the visible interface to the menu's quit control.</summary>
    public float[] quitButton = [90, 80];
    public float scoreY = 470;
    public float expBarY = 415;
    public float[] expBarSize = [560, 26];

    public sealed class Palette
    {
        public string panel = "#23273f";
        public string panelEdge = "#3b4270";
        public string dim = "#0b0d1ab8";
        public string text = "#ffffff";
        public string mutedText = "#b9bfdc";
        public string shadow = "#00000099";
        public string gold = "#ffc93c";
        public string diamond = "#5ee6ff";
        public string accept = "#46c15a";
        public string decline = "#8a90b0";
        public string play = "#ff8c2b";
        public string expFill = "#57d3ff";
        public string bossFill = "#ff4d4d";
        public string barBack = "#11131fcc";
        public string heart = "#ff5a6e";
        public string aimLine = "#ffffffb0";
    }

    public sealed class Countdown
    {
        /// <summary>Seconds the countdown runs.</summary>
        public float timeCountDown;
    }

    public sealed class Coins
    {
        /// <summary>Flight speed towards the counter, world units per second, drawn per coin.</summary>
        public float minSpeed = 24f;
        public float maxSpeed = 32f;
        public float radius = 0.32f;
        public float mass = 1f;
    }

    public sealed class FloatingTexts
    {
        public float timeTween = 0.35f;
        public string headshotColor = "#ff4438";
        public float headshotSize = 58f;
        public float damageSize = 46f;
        /// <summary>A damage number is thrown by its spawner's push and falls back in interface pixels.</summary>
        public float damageMass = 0.0025f;
        /// <summary>Reference pixels per second squared.</summary>
        public float damageGravity = 600f;
    }

    public sealed class Boss
    {
        /// <summary>Seconds the boss's bar takes to fill while it enters.</summary>
        public float fillSeconds = 1.4f;
        public string sound = "fireGrowBig";
        public float[] barSize = [640, 32];
    }

    /// <summary>The combat item buttons, a row in the bottom-left corner: shield, heal, pierce, arrow rain.</summary>
    public sealed class Items
    {
        /// <summary>Bottom-left corner of the visible interface to the first button's centre.</summary>
        public float[] first = [95, 100];
        /// <summary>Centre to centre, along the row.</summary>
        public float spacing = 140;
        public float size = 116;
        /// <summary>Gold for one item when none is owned.</summary>
        public int shieldPrice = 3000;
        public int healPrice = 3000;
        public int piercePrice = 1500;
        public int buffArrowPrice = 6000;
        public string shield = "#7fc8ff";
        public string shieldFace = "#2f6fb5";
        public string heal = "#ff5a6e";
        public string pierce = "#ffd45c";
        public string piercePlate = "#8a94a8";
        public string buffArrow = "#ffe9b8";
        public string mask = "#0b0d1aa8";
    }

    /// <summary>The main menu's own controls beside the play button.</summary>
    public sealed class Menu
    {
        /// <summary>Top-left corner of the visible interface to the online gift's tile and the free-gold tile below it.</summary>
        public float[] giftButton = [130, -150];
        public float[] freeGoldButton = [130, -370];
        public float tileSize = 170;
        /// <summary>Heights of the level and best-score lines under the play button.</summary>
        public float levelY = -238;
        public float bestY = -298;
        /// <summary>An open gift's icon swells to this scale and back, once per period.</summary>
        public float giftPulse = 1.12f;
        public float giftPulseSeconds = 0.55f;
        public string giftBox = "#ff5a6e";
        public string giftRibbon = "#ffd45c";
        /// <summary>The gift's tile while it is waiting, and once it can be opened.</summary>
        public string giftWaiting = "#23273f";
        public string giftOpen = "#ff8c2b";
    }

    /// <summary>The gold pop-up: coins wait stacked on the big coin, then burst out and arc to the balance.</summary>
    public sealed class GoldBonus
    {
        public float[] start = [136, 2.6f];
        /// <summary>One coin for each point it bursts to.</summary>
        public float[][] burst = [[122, 163], [-105, 159], [389, 315], [26, -143], [392, -272]];
        public float coinSize = 64;
    }

    /// <summary>The diamond pop-up: diamonds grow out of the card's centre to their points, then arc to the balance.</summary>
    public sealed class DiamondBonus
    {
        /// <summary>One diamond for each point it bursts to.</summary>
        public float[][] burst = [[-170, 130], [175, 115], [-240, -60], [235, -80], [-110, -190]];
        public float diamondSize = 60;
    }

    public sealed class Fireworks
    {
        public float maxTimeSpawn = 0.9f;
        public string sound = "arrowExplosion";
        /// <summary>The bursts repeat for as long as the win screen shows, so they sound well under the jingle.</summary>
        public float volume = 0.3f;
    }

    public static Vector2 V(float[] xy) => new(xy[0], xy[1]);

    public static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Loads and checks the file; a broken file stops the start with its name and the fault.</summary>
    public static HudLayout Load(GameContent content)
    {
        var data = content.Load<HudLayout>(File);
        var fault = data.FirstFault();
        if (fault != null) throw new InvalidDataException($"The HUD data {content.PathOf(File)} is invalid: {fault}");
        data.texts = TextTable.Load(content);
        return data;
    }

    private string? FirstFault()
    {
        if (!(revive.timeCountDown > 3f)) return "revive.timeCountDown must be above 3 s, when the decline control shows.";
        if (!(resume.timeCountDown > 0f)) return "resume.timeCountDown is not positive.";
        if (!(coins.minSpeed > 0f && coins.minSpeed <= coins.maxSpeed)) return "coins need 0 < minSpeed ≤ maxSpeed.";
        if (!(floatingTexts.timeTween > 0f)) return "floatingTexts.timeTween is not positive.";
        if (!(fireworks.maxTimeSpawn > 0f)) return "fireworks.maxTimeSpawn is not positive.";
        if (!(items.size > 0f && items.spacing >= items.size)) return "items need 0 < size ≤ spacing, so the buttons do not overlap.";
        foreach (var (name, price) in new[]
                 {
                     ("shieldPrice", items.shieldPrice), ("healPrice", items.healPrice), ("piercePrice", items.piercePrice),
                     ("buffArrowPrice", items.buffArrowPrice),
                 })
            if (price <= 0) return $"items.{name} {price} is not positive.";
        foreach (var (name, hex) in new[]
                 {
                     ("shield", items.shield), ("shieldFace", items.shieldFace), ("heal", items.heal), ("pierce", items.pierce),
                     ("piercePlate", items.piercePlate), ("buffArrow", items.buffArrow), ("mask", items.mask),
                 })
            if (!HexColour().IsMatch(hex)) return $"items.{name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
        foreach (var (name, xy) in new[]
                 {
                     ("pauseButton", pauseButton), ("goldCounter", goldCounter), ("diamondCounter", diamondCounter), ("quitButton", quitButton),
                     ("expBarSize", expBarSize), ("boss.barSize", boss.barSize), ("items.first", items.first),
                 })
            if (xy.Length != 2) return $"{name} needs two numbers.";
        if (!(menu.tileSize > 0f)) return "menu.tileSize is not positive.";
        if (!(menu.giftPulse >= 1f && menu.giftPulseSeconds > 0f)) return "menu needs giftPulse ≥ 1 and a positive giftPulseSeconds.";
        foreach (var (name, xy) in new[] { ("menu.giftButton", menu.giftButton), ("menu.freeGoldButton", menu.freeGoldButton), ("goldBonus.start", goldBonus.start) })
            if (xy.Length != 2) return $"{name} needs two numbers.";
        foreach (var (name, hex) in new[]
                 {
                     ("giftBox", menu.giftBox), ("giftRibbon", menu.giftRibbon), ("giftWaiting", menu.giftWaiting), ("giftOpen", menu.giftOpen),
                 })
            if (!HexColour().IsMatch(hex)) return $"menu.{name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
        foreach (var (name, points) in new[] { ("goldBonus.burst", goldBonus.burst), ("diamondBonus.burst", diamondBonus.burst) })
        {
            if (points.Length == 0) return $"{name} needs at least one point: a pop-up without pieces shows nothing fly.";
            for (int i = 0; i < points.Length; i++)
                if (points[i] is not { Length: 2 }) return $"{name}[{i}] needs two numbers.";
        }
        if (!(goldBonus.coinSize > 0f && diamondBonus.diamondSize > 0f)) return "the pop-ups' coinSize and diamondSize must be positive.";
        foreach (var f in typeof(Palette).GetFields())
            if (f.GetValue(palette) is string hex && !HexColour().IsMatch(hex)) return $"palette.{f.Name} \"{hex}\" is not #rrggbb or #rrggbbaa.";
        if (!HexColour().IsMatch(floatingTexts.headshotColor)) return "floatingTexts.headshotColor is not a colour.";
        return currencyShop.FirstFault();
    }

    [GeneratedRegex("^#[0-9a-fA-F]{6}([0-9a-fA-F]{2})?$")]
    private static partial Regex HexColour();
}
