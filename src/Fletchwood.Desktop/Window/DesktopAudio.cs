using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// The sound device, when the machine has one; the game plays silent without it. Clips are raylib
/// sounds registered by name; each play is its own voice (an alias of the clip), so one clip can
/// sound several times at once.
/// </summary>
public sealed unsafe partial class DesktopAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Sound> clips = new();
    private readonly Dictionary<int, (Sound voice, bool loop)> voices = new();
    private readonly List<int> finished = new();
    private int nextVoice;

    private DesktopAudio(bool available) => Available = available;

    public bool Available { get; private set; }

    /// <summary>Makes a clip playable by name; the device owns it from here on.</summary>
    public void AddClip(string name, Sound sound)
    {
        if (!Available) return;
        if (clips.Remove(name, out var old)) Raylib.UnloadSound(old);
        clips[name] = sound;
    }

    public int Play(string clip, float volume, bool loop)
    {
        if (!Available || !clips.TryGetValue(clip, out var sound)) return 0;
        var voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        int handle = ++nextVoice;
        voices[handle] = (voice, loop);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.voice);
        Raylib.UnloadSoundAlias(v.voice);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>Once a frame: looping voices start over, finished ones are let go.</summary>
    public void Pump()
    {
        foreach (var (handle, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.voice)) continue;
            if (v.loop) Raylib.PlaySound(v.voice);
            else finished.Add(handle);
        }
        foreach (var handle in finished) Stop(handle);
        finished.Clear();
    }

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
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.voice);
            Raylib.UnloadSoundAlias(v.voice);
        }
        voices.Clear();
        foreach (var sound in clips.Values) Raylib.UnloadSound(sound);
        clips.Clear();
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
