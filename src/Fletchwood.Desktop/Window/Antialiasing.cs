using System.Runtime.InteropServices;
using Fletchwood.Core;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// Whether the window asks for four-sample antialiasing. It must be chosen before the window
/// exists, so "auto" judges by what the machine offers: with no GPU device node (or Mesa told to
/// draw in software) OpenGL runs on the CPU, where multisampling doubles the cost of a frame.
/// </summary>
public static partial class Antialiasing
{
    public static bool Wanted(GameSettings.GraphicsSettings graphics, Func<string, string?> environment, Func<bool> hasGpuDevice) =>
        graphics.antialiasing switch
        {
            GameSettings.GraphicsSettings.On => true,
            GameSettings.GraphicsSettings.Off => false,
            _ => !LikelySoftware(environment, hasGpuDevice),
        };

    public static bool LikelySoftware(Func<string, string?> environment, Func<bool> hasGpuDevice)
    {
        var forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        return !hasGpuDevice();
    }

    /// <summary>A render node (Mesa, most drivers) or NVIDIA's own device.</summary>
    public static bool HasGpuDevice()
    {
        try
        {
            if (Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any()) return true;
            return File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The OpenGL renderer's name, once a window's context is current (for the log).</summary>
    public static string? RendererName()
    {
        try
        {
            var p = glGetString(GlRenderer);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
