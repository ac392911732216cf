/*
 * Assembles the settings panel and connects its controls to the Setting component, which handles
 * the presses and slider changes. Build loads the layout, sets up LanguageManager on the canvas,
 * then fills the panel row by row through the private helpers and hides it at the end. The helpers
 * return the objects that Setting needs to switch or move, and Build or BuildLanguage stores them
 * in its fields. Whether a more-games address is configured decides the height of the card and the
 * places of the back button and the banner.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.UI;
using Tolvane.CrossPromotion;

namespace Fletchwood.Scenes;

/// <summary>
/// The settings panel (music and effects switches with their volume sliders, the language arrows
/// around the language's name, more games, back), its control on the main menu, and the language
/// manager that rewrites the interface's words.
/// </summary>
public static class SettingBuilder
{
    /// <summary>Builds it all; returns the panel's back control, which Esc presses.</summary>
    public static UIButton Build(UiKit k, Transform canvas, UIManager ui)
    {
        var world = canvas.gameObject.world;
        var content = world.Services.Get<GameContent>();
        var s = LoadLayout(content, world);

        var languages = canvas.gameObject.AddComponent<LanguageManager>();
        languages.root = canvas;
        // Without a content folder the language list holds just the built-in texts, so the panel
        // still has one language to show.
        languages.dataLanguage = LanguageData.From(content != null ? TextTable.LoadAll(content, world.Log.Warning) : [k.layout.texts]);

        var panel = k.Overlay(canvas, "SettingPanel");
        ui.settingPanel = panel;
        // Without a more-games address its row is left out: back takes its place and the card ends below it.
        bool moreGames = WebLink.IsWebLink(world.Services.Get<GameSettings>()?.moreGamePageUrl);
        // The height of the dropped row. With moreGameY -150 and backY -270, cut is 120.
        float cut = moreGames ? 0f : s.moreGameY - s.backY;
        var card = HudLayout.V(s.card);
        // Shortening the card by cut and raising its centre by half of that keeps the top edge in
        // place. A card 800 high with cut 120 becomes 680 high at y 60: its top stays at 400 and
        // its bottom moves from -400 to -280.
        k.Card(k.Node(panel.transform, "CardHolder", new Vector2(0, cut / 2)).transform, card - new Vector2(0, cut));
        var setting = panel.AddComponent<Setting>();
        k.Text(panel.transform, "Title", new Vector2(0, s.titleY), k.T("setting"), 64, k.C(p => p.gold));

        // The field names cross over between the rows: music uses soundOn, soundOff and
        // PressedSoundBtn, while effects uses musicOn, musicOff and PressedMusicBtn. Go by the
        // row's word, not the field name, when changing either.
        RowName(k, panel.transform, "Music", s, s.musicY, SettingGlyph.Note, k.T("music"));
        (setting.soundOn, setting.soundOff) = Switch(k, panel.transform, "SoundButton", s, s.musicY, setting.PressedSoundBtn);
        setting.musicVolume = Slider(k, panel.transform, "MusicVolume", s, s.musicY);
        // Handlers are attached after Slider has set its starting value, so that first value does
        // not reach Setting as a change by the player.
        setting.musicVolume.onChanged += setting.OnMusicVolume;
        setting.musicVolume.onReleased += setting.OnMusicVolumeReleased;

        RowName(k, panel.transform, "Effects", s, s.effectsY, SettingGlyph.Speaker, k.T("effects"));
        (setting.musicOn, setting.musicOff) = Switch(k, panel.transform, "MusicButton", s, s.effectsY, setting.PressedMusicBtn);
        setting.effectsVolume = Slider(k, panel.transform, "EffectsVolume", s, s.effectsY);
        setting.effectsVolume.onChanged += setting.OnEffectsVolume;
        setting.effectsVolume.onReleased += setting.OnEffectsVolumeReleased;

        RowName(k, panel.transform, "Language", s, s.languageY, SettingGlyph.Globe, k.T("language"));
        BuildLanguage(k, panel.transform, s, setting, languages.dataLanguage);

        // Built even without an address and handed to Setting. Back then takes the same spot, so
        // the two overlap unless this one is hidden.
        var more = k.Button(panel.transform, "MoreGameButton", new Vector2(0, s.moreGameY), HudLayout.V(s.buttonSize), k.C(p => p.panelEdge),
            setting.PressMoregameBtn);
        // LanguageManager keeps this label directly, in addition to the canvas root it was given.
        languages.moreGame = k.Text(more.transform, "Label", Vector2.Zero, k.T("moreGame"), 44, Color.white);
        setting.moreGameButton = more.gameObject;
        var back = k.Button(panel.transform, "BackButton", new Vector2(0, moreGames ? s.backY : s.moreGameY), HudLayout.V(s.buttonSize), k.C(p => p.decline),
            setting.PressedBackBtn);
        k.Text(back.transform, "Label", Vector2.Zero, k.T("back"), 48, Color.white);

        // 75 below the card's lower edge, which lies at cut - card.Y / 2. In the example above
        // that is 120 - 400 - 75 = -355.
        var banner = k.Node(panel.transform, "BannerHolder", new Vector2(0, cut - card.Y / 2 - 75));
        setting.bannerHolder = banner;
        var bannerArt = PromotionBuilder.Slot(k, panel, banner, PromotionSlotKind.Setting, new Vector2(520, 110));
        // The promotion manager gets the picture only if it already exists when the panel is
        // built.
        if (CrossPromotionManager.instance is { } promotion) promotion.sprBannerSetting = bannerArt;

        MenuBuilder.BuildSettingButton(k, ui, HudLayout.V(s.menuButton), s.menuButtonSize);
        panel.SetActive(false);
        return back;
    }

    /// <summary>
    /// Falls back to the default layout, with a warning in the log, when there is no content folder
    /// or no layout file in it, so callers get a layout in both cases.
    /// </summary>
    private static SettingsLayout LoadLayout(GameContent? content, World world)
    {
        if (content != null && File.Exists(content.PathOf(SettingsLayout.File))) return SettingsLayout.Load(content);
        world.Log.Warning($"No {SettingsLayout.File} in the content folder; the settings panel uses its built-in layout.");
        return new SettingsLayout();
    }

    /// <summary>
    /// The word starts at labelX and the glyph is centred 50 to its left. At 54 high, the glyph's
    /// nominal box ends 23 before the text.
    /// </summary>
    private static void RowName(UiKit k, Transform panel, string name, SettingsLayout s, float y, SettingGlyph glyph, string word)
    {
        var art = k.Node(panel, name + "Glyph", new Vector2(s.labelX - 50, y)).AddComponent<SettingArt>();
        art.glyph = glyph;
        art.size = 54;
        art.color = k.C(p => p.mutedText);
        art.detail = k.C(p => p.panel);
        k.Sort(art);
        k.Text(panel, name + "Name", new Vector2(s.labelX, y), word, 46, k.C(p => p.text), TextAlign.Left);
    }

    /// <summary>A pill switch: lit with "On" and the knob at the right, or dark with "Off" and the knob at the left.</summary>
    private static (GameObject on, GameObject off) Switch(UiKit k, Transform panel, string name, SettingsLayout s, float y, Action press)
    {
        // Both faces are children of one button and both are left active here; Setting receives
        // them and decides which is seen. The button's own face has the off colour, and the lit
        // pill covers it completely when On is shown.
        var size = HudLayout.V(s.switchSize);
        var button = k.Button(panel, name, new Vector2(s.switchX, y), size, HudLayout.C(s.switchOff), press);
        button.target!.roundness = 1f;
        // Centres the knob in the pill's round end. For a switch of 140 by 60, knobX is 40 and the
        // knob 46 wide, which leaves a margin of 7 at the end, above and below.
        float knobX = size.X / 2 - size.Y / 2;
        var knob = new Vector2(size.Y - 14, size.Y - 14);

        var on = k.Node(button.transform, "On", Vector2.Zero);
        k.Box(on.transform, "Lit", Vector2.Zero, size, HudLayout.C(s.switchOn), 1f, shadow: false);
        // The label sits on the side away from the knob, so the two don't collide.
        k.Text(on.transform, "Label", new Vector2(-size.Y * 0.4f, 0), k.T("on"), 36, Color.white);
        k.Box(on.transform, "Knob", new Vector2(knobX, 0), knob, HudLayout.C(s.knob), 1f, shadow: false);

        var off = k.Node(button.transform, "Off", Vector2.Zero);
        k.Text(off.transform, "Label", new Vector2(size.Y * 0.4f, 0), k.T("off"), 36, k.C(p => p.mutedText));
        k.Box(off.transform, "Knob", new Vector2(-knobX, 0), knob, HudLayout.C(s.knob), 1f, shadow: false);
        return (on, off);
    }

    private static VolumeSlider Slider(UiKit k, Transform panel, string name, SettingsLayout s, float y)
    {
        var size = HudLayout.V(s.sliderSize);
        var node = k.Node(panel, name, new Vector2(s.sliderX, y));
        var track = k.Box(node.transform, "Track", Vector2.Zero, size, k.C(p => p.barBack), 1f, shadow: false);
        var fill = k.Fill(node.transform, "Fill", size, HudLayout.C(s.sliderFill));
        var knob = k.Node(node.transform, "Knob", Vector2.Zero);
        k.Box(knob.transform, "Face", Vector2.Zero, new Vector2(s.knobSize, s.knobSize), HudLayout.C(s.knob), 1f, shadow: true);

        var hit = node.AddComponent<UIButton>();
        // The touch area is wider than the track by one knob, so the knob can still be grabbed at
        // either end: a track of 300 with a knob of 40 gives 340 by 56.
        hit.size = new Vector2(size.X + s.knobSize, s.knobSize + 16);
        hit.target = track;
        // Scales of 1 keep the slider at a steady size while it is hovered or dragged.
        hit.pressedScale = 1f;
        hit.hoverScale = 1f;
        var slider = node.AddComponent<VolumeSlider>();
        slider.hit = hit;
        slider.fill = fill;
        slider.knob = knob.transform;
        slider.width = size.X;
        // Set last, once fill, knob and width are assigned, so the slider already has its parts
        // when it takes the full value.
        slider.SetValue(1f);
        return slider;
    }

    /// <summary>The language's own name on a plate between the two arrows; each plate is written in its language.</summary>
    private static void BuildLanguage(UiKit k, Transform panel, SettingsLayout s, Setting setting, LanguageData data)
    {
        var plateSize = HudLayout.V(s.plateSize);
        float y = s.languageY;
        // One plate per language in list order, so an index into setting.language is also an index
        // into data.listLanguages.
        setting.language = new GameObject?[data.listLanguages.Count];
        for (int i = 0; i < data.listLanguages.Count; i++)
        {
            var plate = k.Box(panel, "Language" + i, new Vector2(s.plateX, y), plateSize, k.C(p => p.panelEdge), 0.45f, shadow: false);
            var label = k.Node(plate.transform, "Name", Vector2.Zero).AddComponent<UILabel>();
            // Every language needs a "name" entry in its table, as it is read here without a
            // fallback.
            label.text = data.listLanguages[i].contentLanguages["name"];
            label.fontSize = 44;
            label.color = k.C(p => p.text);
            label.shadow = k.C(p => p.shadow);
            k.Sort(label);
            setting.language[i] = plate.gameObject;
            // The plates lie on top of each other, so only the first starts visible; the arrow
            // handlers in Setting take over from there.
            plate.gameObject.SetActive(i == 0);
        }
        // Distance from the plate's centre to an arrow's centre, leaving a gap of 10. A plate of
        // 300 with arrows of 70 gives 150 + 35 + 10 = 195.
        float step = plateSize.X / 2 + s.arrowSize / 2 + 10;
        var arrow = new Vector2(s.arrowSize, s.arrowSize);
        var left = k.Button(panel, "LeftBtnLanguage", new Vector2(s.plateX - step, y), arrow, k.C(p => p.accept), setting.PressedLeftBtnLanguage);
        Glyph(k, left.transform, SettingGlyph.ArrowLeft, s.arrowSize * 0.6f);
        var right = k.Button(panel, "RightBtnLanguage", new Vector2(s.plateX + step, y), arrow, k.C(p => p.accept), setting.PressedRightBtnLanguage);
        Glyph(k, right.transform, SettingGlyph.ArrowRight, s.arrowSize * 0.6f);
        setting.leftBtnlanguage = left.gameObject;
        setting.rightBtnlanguage = right.gameObject;
    }

    /// <summary>
    /// Leaves detail at its default, because SettingArt.Draw uses that colour only for the gear.
    /// </summary>
    private static void Glyph(UiKit k, Transform parent, SettingGlyph glyph, float size)
    {
        var art = k.Node(parent, "Glyph", Vector2.Zero).AddComponent<SettingArt>();
        art.glyph = glyph;
        art.size = size;
        art.color = Color.white;
        k.Sort(art);
    }
}
