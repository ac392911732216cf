/*
 * Steps a recorded match forward and, for the stretch between from and to, renders every fourth
 * step and keeps the picture. Run hooks Capture into the renderer's Overlay for a single Render
 * call, so the pixels are read once the world is drawn but before the buffers swap. Pictures
 * gather in a GifWriter and are saved only at the end. A shutdown request returns its exit code
 * without saving, while closing the window still saves what was gathered.
 */
using System.Runtime.InteropServices;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Replays;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>Plays a replay in the window as fast as it draws and keeps a stretch of it as an animated GIF.</summary>
public static class GifExport
{
    /// <summary>Recorded frames per GIF frame: 15 pictures a second of a 60 a second match.</summary>
    public const int FrameStride = 4;
    public const int MaxWidth = 640;

    public static int Run(ReplayPlayback playback, World world, FrameRenderer renderer, string path, float from, float? to,
        ShutdownSignal shutdown, ILog log)
    {
        using var gif = new GifWriter(MaxWidth);
        double start = playback.Replay.Time.Time, shownSince = 0;
        int counted = 0;
        while (!Raylib.WindowShouldClose() && !shutdown.Requested && playback.Step())
        {
            if (!playback.Player.Started) continue;
            double t = world.Time.timeAsDouble - start;
            if (to is { } end && t > end) break;
            if (t < from) continue;
            shownSince += world.Time.unscaledDeltaTime;
            // Counts 0, 4, 8 and so on are drawn; the steps between still add to shownSince, so
            // the next picture's duration covers them.
            if (counted++ % FrameStride != 0)
            {
                continue;
            }
            // Durations are whole hundredths of a second. The first picture has no earlier one to
            // measure from, so it takes 4 * 100 / 60 = 6 by integer division; later ones round the
            // gathered time, so four steps of 1/60 s give 7.
            int hundredths = gif.Frames == 0 ? FrameStride * 100 / 60 : (int)Math.Round(shownSince * 100);
            shownSince = 0;
            renderer.Overlay = () => Capture(gif, hundredths);
            renderer.Render(world);
            renderer.Overlay = null;
        }
        if (shutdown.Requested) return shutdown.ExitCode;
        if (playback.Problem() is { } problem) log.Warning($"The replay went its own way while exporting: {problem}.");
        if (!gif.Save(path))
        {
            Console.Error.WriteLine($"fletchwood: the replay has no frames from {from} s{(to is { } e ? $" to {e} s" : "")}; no GIF written.");
            return Program.BadArguments;
        }
        log.Info($"Replay exported to {Path.GetFullPath(path)}: {gif.Frames} frames.");
        Console.Out.WriteLine($"fletchwood: wrote {gif.Frames} frames to {path}");
        return 0;
    }

    /// <summary>Copies the finished frame (before the swap) into the animation.</summary>
    private static unsafe void Capture(GifWriter gif, int hundredths)
    {
        // raylib batches its draw calls; without this flush the last shapes and texts could be
        // missing from the pixels read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The buffer below counts on four bytes per pixel. Converting may replace the native
            // pixels through the ref, so the unload must use this same variable.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            gif.Add(bytes, image.Width, image.Height, hundredths);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
