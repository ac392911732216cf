/*
 * Checks the language tables, mission texts and achievement texts for completeness, drawable
 * letters and room on screen. TextWidths reads glyph advances straight out of a TrueType file, and
 * the tests ask it for the width of a text or whether a letter was loaded. The key and wording
 * tests compare each table with the first, which is taken as English. The fitting test builds a
 * game scene, pairs labels with their texts in each language, and hands each pair to Check, which
 * compares rectangles in world units. Faults are gathered in a list and asserted once at the end,
 * so one run reports them together.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.Scenes;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

/// <summary>
/// Line widths as the desktop measures them: raylib sums each glyph's advance, rendered at
/// 96 px and cut to whole pixels, then scales to the size asked for. The advances come from the
/// same DejaVu Sans file the game loads. Where the machine has no such file the widths are
/// approximated at 0.62 em a letter, a little wider than DejaVu Sans's average, and the test says so.
/// </summary>
public sealed class TextWidths
{
    /// <summary>
    /// Advances are stored at this size, and Width scales them down or up by size / 96.
    /// </summary>
    private const int BaseSize = 96;
    /// <summary>
    /// Whole-pixel advance at 96 px by character code. It stays empty when no font file was found.
    /// </summary>
    private readonly Dictionary<int, int> advance = new();
    /// <summary>
    /// Null means no font file was found, which switches Has and Width to their fallbacks and adds
    /// a note to the fitting test's message.
    /// </summary>
    public readonly string? fontPath;

    public TextWidths()
    {
        fontPath = FindFont();
        if (fontPath == null) return;
        var font = File.ReadAllBytes(fontPath);
        var tables = new Dictionary<string, int>();
        // TrueType numbers are big-endian. The table count sits at byte 4, and the directory
        // starts at byte 12 with 16 bytes an entry: tag, checksum, offset, length.
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
        }
        int hhea = tables["hhea"], hmtx = tables["hmtx"], cmap = tables["cmap"];
        // Descent is signed and normally negative, so ascent minus descent is the full line height
        // in font units.
        short ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4)), descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        // The count of full entries in hmtx. Glyphs numbered beyond it share the last entry's
        // advance, which is why Advance clamps its index.
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        // Turns font units into pixels so that the line height comes to 96. With ascent 1900 and
        // descent -500 the scale is 96 / 2400 = 0.04, and an advance of 1300 units becomes 52 px.
        float scale = BaseSize / (float)(ascent - descent);
        int Advance(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1)));

        // Start of the chosen character map, or -1 while none is found. The code below can read
        // just one layout: platform 3, encoding 1, format 4.
        int sub = -1;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec)), encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec + 2));
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
            if (platform == 3 && encoding == 1 && BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(off)) == 4) sub = off;
        }
        if (sub < 0) throw new InvalidDataException($"{fontPath} has no Unicode character map.");
        // The file stores twice the segment count, hence the halving.
        int segs = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
        // Four parallel arrays of 16-bit values follow one another, one value a segment. The extra
        // 2 skips a padding word that stands between the end codes and the start codes.
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        foreach (int c in FontCodepoints())
            for (int s = 0; s < segs; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
                // Segments are sorted by end code, so the first one whose end reaches c is the
                // sole candidate.
                if (c > end) continue;
                int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
                // The character falls in a gap between segments. It gets no advance, so Has
                // reports it as missing.
                if (c < start) break;
                int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
                int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ranges + 2 * s));
                // With a zero range the glyph is the code plus delta, modulo 65536: code 65 with
                // delta -29 gives glyph 36. Otherwise range is a byte distance counted from its
                // own position in the array, which is why that position is part of the address.
                int glyph = range == 0
                    ? (c + delta) & 0xFFFF
                    : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ranges + 2 * s + range + 2 * (c - start)));
                // Glyph 0 stands for a missing glyph and must stay 0, so delta is added to other
                // values alone.
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                // The cast drops the fraction for each glyph before any summing, so 52.9 counts as
                // 52. Rounding the finished line instead would give different widths.
                advance[c] = (int)(Advance(glyph) * scale);
                break;
            }
    }

    /// <summary>The characters the desktop loads from the font (its other characters draw as '?').</summary>
    private static IEnumerable<int> FontCodepoints() =>
        Enumerable.Range(0x20, 0x7F - 0x20).Concat(Enumerable.Range(0xA0, 0x60)).Concat(Enumerable.Range(0x400, 0x100))
            .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);

    /// <summary>
    /// Without a font there is nothing to check against, so each character passes.
    /// </summary>
    public bool Has(char c) => fontPath == null || advance.ContainsKey(c);

    /// <summary>
    /// A character that was not loaded is measured as '?', matching how it is drawn. An advance of
    /// 52 at size 24 gives 52 * 24 / 96 = 13 px. Without a font, ten letters at size 20 give 124
    /// px.
    /// </summary>
    public float Width(string text, float size) =>
        fontPath == null
            ? text.Length * size * 0.62f
            : text.Sum(c => advance.TryGetValue(c, out int a) ? a : advance['?']) * size / BaseSize;

    /// <summary>
    /// Tries the usual Linux paths first, then asks fontconfig through fc-match. Null tells the
    /// constructor to leave the advances empty.
    /// </summary>
    private static string? FindFont()
    {
        foreach (var p in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf" })
            if (File.Exists(p)) return p;
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "%{file}", "DejaVu Sans" }) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            // The output is read to its end before the wait, so the child cannot stall on a full
            // pipe. A process that did not start gives an empty string, which the .ttf test below
            // turns into null.
            string file = process?.StandardOutput.ReadToEnd().Trim() ?? "";
            process?.WaitForExit(5000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed. That machine
            // still runs the tests, with approximate widths.
            return null;
        }
    }
}

public sealed class LanguageTableTests
{
    /// <summary>
    /// The callback throws, so a complaint LoadAll passes to it fails the test that asked for the
    /// tables.
    /// </summary>
    private static List<TextTable> Tables() =>
        TextTable.LoadAll(new GameContent(GameContent.LocateFolder()), w => throw new Xunit.Sdk.XunitException(w));

    [Fact]
    public void Every_language_fills_every_key_of_the_english_table_and_no_other()
    {
        var tables = Tables();
        var english = tables[0];
        var faults = new List<string>();
        // The first table is the yardstick and is skipped. Comparing keys in both directions
        // catches a forgotten translation as well as a leftover or misspelt key.
        foreach (var t in tables.Skip(1))
        {
            var missing = english.Keys.Where(k => !t.Has(k)).ToList();
            var stray = t.Keys.Where(k => !english.Has(k)).ToList();
            var empty = t.Keys.Where(k => string.IsNullOrWhiteSpace(t[k])).ToList();
            if (missing.Count > 0) faults.Add($"{t.Code}.json misses {string.Join(", ", missing)}");
            if (stray.Count > 0) faults.Add($"{t.Code}.json has keys English lacks: {string.Join(", ", stray)}");
            if (empty.Count > 0) faults.Add($"{t.Code}.json leaves empty: {string.Join(", ", empty)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Words_alike_in_english_are_alike_in_every_language_so_a_label_follows_either_key()
    {
        // A label learns its key from its English word; where two keys share that word, the other
        // languages must agree on theirs too or the label could show the other key's word.
        var tables = Tables();
        var faults = new List<string>();
        // Keys are grouped by their English word, and groups of one are dropped because nothing
        // can disagree there. If two keys both read "Back" in English but have two different words
        // in another table, Distinct counts 2 and the pair is reported.
        foreach (var group in tables[0].Keys.GroupBy(k => tables[0][k]).Where(g => g.Count() > 1))
            foreach (var t in tables.Skip(1))
                if (group.Select(k => t[k]).Distinct().Count() > 1)
                    faults.Add($"\"{group.Key}\" ({string.Join(", ", group)}) is {string.Join(" / ", group.Select(k => $"\"{t[k]}\""))} in {t.Code}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_mission_and_achievement_text_is_in_all_three_languages_and_in_the_fonts_letters()
    {
        var content = new GameContent(GameContent.LocateFolder());
        var texts = MissionTable.Load(content).weekMissions.SelectMany(s => s.contentWeekMissions).Select(m => m.mission)
            .Concat(AchievementTable.Load(content).achievement.SelectMany(a => a.contentWeekMissions).Select(a => a.mission)).ToList();
        // Each text is a list with one entry per language, so its length must equal the number of
        // language codes. The fitting test relies on this when it indexes texts by language.
        Assert.All(texts, t => Assert.Equal(TextTable.Codes.Count, t.Count));
        var widths = new TextWidths();
        var words = texts.SelectMany(t => t).Concat(Tables().SelectMany(t => t.Keys.Select(k => t[k])));
        // A word fails as soon as one of its characters is outside the loaded set. Table words and
        // mission and achievement texts go through the same check.
        Assert.DoesNotContain(words, w => !w.All(widths.Has));
    }

    [Fact]
    public void Every_word_fits_its_box_and_clears_its_neighbours_in_every_language_at_1280x720()
    {
        var widths = new TextWidths();
        // The scene has to exist before the manager singletons below are read.
        using var game = new GameScene(width: 1280, height: 720);
        var tables = LanguageManager.instance!.dataLanguage.listLanguages.Select(l => l.contentLanguages).ToList();
        var visible = UIScreen.VisibleSize(game.world);
        var faults = new List<string>();
        var keyed = new List<LabelKey>();
        // Inactive objects are included, so labels on closed panels are measured without opening
        // them.
        game.ui.gameObject.GetComponentsInChildren(keyed, includeInactive: true);
        // Each keyed label is tried with each language's word, plus the suffix the label appends,
        // without switching the game's language.
        foreach (var t in tables)
            foreach (var k in keyed)
                if (k.key != "name") Check(k.gameObject.GetComponent<UILabel>()!, t[k.key] + k.suffix, t.Code, widths, visible, faults);

        // The missions' and achievements' own texts, in the labels that show them.
        var missions = DailyMissionManager.instance!;
        var achievements = AchievementManager.instance!;
        var content = new GameContent(GameContent.LocateFolder());
        var missionTexts = MissionTable.Load(content).weekMissions.SelectMany(s => s.contentWeekMissions).Select(m => m.mission).ToList();
        var achievementTexts = AchievementTable.Load(content).achievement.SelectMany(a => a.contentWeekMissions).Select(a => a.mission).ToList();
        // The index picks both the text and the code, so the entries of a text must stand in the
        // order of TextTable.Codes.
        for (int lang = 0; lang < TextTable.Codes.Count; lang++)
        {
            // The first mission row's label is measured with each mission text in turn, and below
            // it the first achievement label that is not null is used the same way.
            foreach (var m in missionTexts) Check(missions.contentMissions[0]!, m[lang], TextTable.Codes[lang], widths, visible, faults);
            var row = achievements.contentTxt.First(l => l != null)!;
            foreach (var a in achievementTexts) Check(row, a[lang], TextTable.Codes[lang], widths, visible, faults);
        }
        // Distinct drops repeated messages, which arise when the same label and text meet the same
        // obstacle more than once.
        Assert.True(faults.Count == 0, (widths.fontPath == null ? "(widths approximated: no DejaVu Sans found)\n" : "") + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// A rectangle in world units with y growing upwards, so Top is the larger value. Overlaps is
    /// strict, so rectangles that merely touch are clear of each other, while Contains counts the
    /// edges as inside.
    /// </summary>
    private readonly record struct Extent(float Left, float Right, float Bottom, float Top)
    {
        public bool Overlaps(Extent o) => Left < o.Right && o.Left < Right && Bottom < o.Top && o.Bottom < Top;
        public bool Contains(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Bottom && p.Y <= Top;
    }

    private static Extent Around(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.X + size.X / 2, c.Y - size.Y / 2, c.Y + size.Y / 2);

    private static Vector2 At(Transform t) => new(t.position.X, t.position.Y);

    /// <summary>
    /// The rectangle a text would fill at the label's place. The x position is the left edge, right
    /// edge or middle according to alignment: at x = 200 and 80 wide, right-aligned text spans 120
    /// to 200 and centred text 160 to 240. The height is taken as three quarters of the font size,
    /// centred on the label.
    /// </summary>
    private static Extent TextExtent(UILabel label, string text, TextWidths widths)
    {
        var p = At(label.transform);
        float w = widths.Width(text, label.fontSize), h = label.fontSize * 0.75f;
        float left = label.alignment switch { TextAlign.Left => p.X, TextAlign.Right => p.X - w, _ => p.X - w / 2 };
        return new Extent(left, left + w, p.Y - h / 2, p.Y + h / 2);
    }

    /// <summary>What a renderer covers, where its size is known.</summary>
    private static Extent? Covers(Renderer r) => r switch
    {
        UIImage i when i.size.X < 3000 => Around(At(i.transform), i.size),
        HudIcon i => Around(At(i.transform), new Vector2(i.size, i.size)),
        SettingArt a => Around(At(a.transform), new Vector2(a.size, a.size)),
        _ => null,
    };

    /// <summary>
    /// Adds a fault if the text would leave its box sideways or run into something beside it. It
    /// works from the given text, not the label's current one, so the label is never changed.
    /// </summary>
    private static void Check(UILabel label, string text, string code, TextWidths widths, Vector2 visible, List<string> faults)
    {
        const float Margin = 6f;
        var e = TextExtent(label, text, widths);
        string name = $"{code}: \"{text}\" ({label.gameObject.name} under {label.transform.Parent?.gameObject.name}, {widths.Width(text, label.fontSize):0} px wide)";

        // Inside the box it is drawn on: the nearest button or plate, else the panel's card, else the window.
        Extent? box = null;
        // Walks up from the label and stops at the first image, so the nearest plate wins. Images
        // 3000 wide or more are taken as full-screen dims and passed over.
        for (var a = label.transform.Parent; a != null && box == null; a = a.Parent)
            if (a.gameObject.GetComponent<UIImage>() is { } image && image.size.X < 3000) box = Around(At(a), image.size);
        // Runs when no ancestor carries a plate. At each level it looks among the children for a
        // Card, or for one held inside a CardHolder.
        for (var a = label.transform.Parent; a != null && box == null; a = a.Parent)
            if (a.Children.Select(c => c.gameObject.name == "CardHolder" ? c.FindDeep("Card") : c).FirstOrDefault(c => c?.gameObject.name == "Card")
                    ?.gameObject.GetComponent<UIImage>() is { } card)
                box = Around(At(card.transform), card.size);
        var within = box ?? Around(Vector2.Zero, visible);
        // Text must keep 6 units from both sides: a box from 100 to 300 allows text from 106 to
        // 294. Height is not compared with the box.
        if (e.Left < within.Left + Margin || e.Right > within.Right - Margin)
            faults.Add($"{name} runs out of its box ({within.Left:0} to {within.Right:0}, text {e.Left:0} to {e.Right:0})");

        // Clear of what stands beside it on the same parent, and of their pieces, other than the plate behind it.
        var parent = label.transform.Parent;
        if (parent == null) return;
        // A neighbour that contains this point is taken as the plate the text is written on, and
        // is not reported.
        var centre = new Vector2((e.Left + e.Right) / 2, (e.Bottom + e.Top) / 2);
        foreach (var sibling in parent.Children)
        {
            if (sibling == label.transform) continue;
            // A pop-up over the panel (a full-screen dim of its own) covers it on purpose.
            if (sibling.gameObject.GetComponent<UIImage>() is { size.X: >= 3000 }) continue;
        {
            var beside = new List<Renderer>();
            sibling.gameObject.GetComponentsInChildren(beside, includeInactive: true);
            // Renderers whose size Covers does not know give null and are skipped.
            foreach (var r in beside)
                if (Covers(r) is { } other && !other.Contains(centre) && other.Overlaps(e))
                    faults.Add($"{name} runs into {r.gameObject.name} under {sibling.gameObject.name} ({other.Left:0} to {other.Right:0})");
        }
        }
    }
}
