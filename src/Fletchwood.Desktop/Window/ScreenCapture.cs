using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>Saves the frame being drawn as a PNG at a full path (raylib's own capture writes relative to its start folder).</summary>
public static class ScreenCapture
{
    /// <summary>Call before EndDrawing: the back buffer still holds the finished frame.</summary>
    public static bool Save(string path, ILog log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // queued shapes reach the buffer only when the batch is flushed
            var image = Raylib.LoadImageFromScreen();
            bool saved;
            try { saved = Raylib.ExportImage(image, full); }
            finally { Raylib.UnloadImage(image); }
            if (saved && File.Exists(full))
            {
                log.Info($"Screenshot saved to {full}");
                return true;
            }
            log.Error($"Could not save the screenshot to {full}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    public static string NewPathIn(string folder) =>
        Path.Combine(folder, $"fletchwood-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
