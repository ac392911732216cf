using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>The sound device, when the machine has one; the game plays silent without it.</summary>
public sealed unsafe partial class DesktopAudio : IDisposable
{
    private DesktopAudio(bool available) => Available = available;

    public bool Available { get; private set; }

    /// <summary>For headless runs: never touches a device.</summary>
    public static DesktopAudio Silent() => new(false);

    public static DesktopAudio Open(ILog log)
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new DesktopAudio(true);
        log.Info("No audio device could be opened; playing without sound.");
        return new DesktopAudio(false);
    }

    public void Dispose()
    {
        if (!Available) return;
        Available = false;
        Raylib.CloseAudioDevice();
    }

    // Without a sound card ALSA prints a screenful of errors to stderr while the device is probed;
    // the one log line above says all the player needs.
    private static void QuietAlsa()
    {
        try
        {
            _ = snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; ignoring the extra arguments is safe because the caller cleans them up.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
