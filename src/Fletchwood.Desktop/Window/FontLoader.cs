using System.ComponentModel;
using System.Diagnostics;
using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>Finds and loads the TrueType font every text is drawn with.</summary>
public static class FontLoader
{
    /// <summary>Glyphs are rendered once at this size and scaled down, so large titles stay sharp.</summary>
    public const int BaseSize = 96;
    public const string Family = "DejaVu Sans";

    /// <summary>ASCII, Latin-1 (umlauts, ß), Cyrillic, and the dashes, quotes and ellipsis the texts use.</summary>
    public static int[] Codepoints()
    {
        var set = new List<int>();
        set.AddRange(Enumerable.Range(0x20, 0x7F - 0x20));
        set.AddRange(Enumerable.Range(0xA0, 0x100 - 0xA0));
        set.AddRange(Enumerable.Range(0x400, 0x500 - 0x400));
        set.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC]);
        return set.ToArray();
    }

    /// <summary>The loaded font, or null (raylib's built-in one is used) after one warning.</summary>
    public static Font? Load(string? requestedPath, ILog log)
    {
        string? path = requestedPath ?? FindWithFontconfig();
        if (path is null || !File.Exists(path))
        {
            log.Warning(requestedPath is not null
                ? $"Font {requestedPath} does not exist; using raylib's built-in font (no Cyrillic or umlauts)."
                : $"No '{Family}' font found through fontconfig (install fonts-dejavu-core or pass --font PATH); using raylib's built-in font (no Cyrillic or umlauts).");
            return null;
        }

        int[] codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        // raylib hands back its built-in font when the file cannot be read.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log.Warning($"Font {path} could not be loaded; using raylib's built-in font (no Cyrillic or umlauts).");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        log.Info($"Font {path} loaded at {BaseSize} px with {font.GlyphCount} glyphs.");
        return font;
    }

    private static string? FindWithFontconfig()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(Family);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            string file = output.Result.Trim();
            // fontconfig always names some font; only outline fonts can be rasterised at any size.
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return process.ExitCode == 0 && ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
