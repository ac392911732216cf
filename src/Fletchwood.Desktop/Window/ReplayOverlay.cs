/*
 * Draws the replay buttons and a status line in window pixels, straight through raylib rather than
 * through the canvas and its Space. Draw takes the button boxes from ReplayTransport.Layout, their
 * labels from the transport's state and the wording from Words, which loads a language's table on
 * first use and keeps it. Nothing is drawn when there is no playback. The mouse is read only to
 * highlight a button; clicks are not handled here.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.UI;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>Draws a playback's small controls over the picture, in the player's language.</summary>
public sealed class ReplayOverlay(Font? font)
{
    private readonly Dictionary<int, TextTable> tables = new();
    private GameContent? content;

    public void Draw(SessionWorlds worlds)
    {
        if (worlds.Playback is not { } playback) return;
        // Read on each draw, so a changed language setting shows at the next frame.
        var words = Words(worlds.Current.Prefs.GetInt(GamePlayVariable.language));
        var t = worlds.Transport;
        var mouse = Raylib.GetMousePosition();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        var boxes = ReplayTransport.Layout(width, height);
        foreach (var (control, x, y, w, h) in boxes)
        {
            string text = control switch
            {
                ReplayControl.Pause => t.Paused ? words["resume"] : words["replayPause"],
                ReplayControl.Speed => t.Fast ? words["replayNormal"] : words["replayFast"],
                _ => words["back"],
            };
            // Hovering only makes the fill more opaque, 230 instead of 180.
            bool hover = mouse.X >= x && mouse.X <= x + w && mouse.Y >= y && mouse.Y <= y + h;
            var box = new Rectangle(x, y, w, h);
            Raylib.DrawRectangleRounded(box, 0.4f, 8, new Raylib_cs.Color(20, 24, 32, hover ? 230 : 180));
            Raylib.DrawRectangleRoundedLinesEx(box, 0.4f, 8, 2f, new Raylib_cs.Color(255, 255, 255, 140));
            Text(text, new Vector2(x + w / 2, y + h / 2), 22, true);
        }
        // A problem takes precedence over the end of the replay, so a playback that has both shows
        // only that it went astray.
        string? status = playback.Problem() != null ? words["replayAstray"] : playback.Over ? words["replayOver"] : null;
        if (status != null)
        {
            // Measured first because the box grows leftward from a fixed right edge, with 12
            // pixels of padding on each side: a text 200 wide gets a box of 224 and is centred 112
            // from its left.
            var size = Measure(status, 26);
            // Above the controls, flush with their right edge.
            var at = new Vector2(width - ReplayTransport.Margin - size.X - 24, boxes[0].y - ReplayTransport.Gap - ReplayTransport.ControlHeight);
            Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, size.X + 24, ReplayTransport.ControlHeight), 0.4f, 8, new Raylib_cs.Color(20, 24, 32, 200));
            Text(status, new Vector2(at.X + 12 + size.X / 2, at.Y + ReplayTransport.ControlHeight / 2), 26, true);
        }
    }

    private TextTable Words(int language)
    {
        // A stored number outside the list falls to the nearest valid language instead of failing
        // at the index below.
        language = Math.Clamp(language, 0, TextTable.Codes.Count - 1);
        if (tables.TryGetValue(language, out var table)) return table;
        content ??= new GameContent(GameContent.LocateFolder());
        var english = TextTable.Load(content);
        // Language 0 is English itself; other tables are loaded with the English one passed along.
        table = language == 0 ? english : TextTable.Load(content, TextTable.Codes[language], english);
        tables[language] = table;
        return table;
    }

    /// <summary>
    /// Font and spacing must match those in Text, or the status box would not fit its words.
    /// </summary>
    private Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(font ?? Raylib.GetFontDefault(), text, size, 1f);

    private void Text(string text, Vector2 centre, float size, bool centred)
    {
        var f = font ?? Raylib.GetFontDefault();
        var m = Raylib.MeasureTextEx(f, text, size, 1f);
        // When not centred, the point is the text's top-left corner.
        var at = centred ? centre - m / 2 : centre;
        Raylib.DrawTextEx(f, text, at, size, 1f, Raylib_cs.Color.White);
    }
}
