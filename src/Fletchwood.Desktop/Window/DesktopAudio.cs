using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Audio.Synthesis;
using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>
/// The sound device, when the machine has one; the game plays silent without it. Clips are raylib
/// sounds registered by name; each play is its own voice (an alias of the clip), so one clip can
/// sound several times at once. The clips are synthesised on a worker while the game starts; a clip
/// asked for before they are ready starts as soon as they are (the menu music, on the first frame).
/// </summary>
public sealed unsafe partial class DesktopAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, Sound> clips = new();
    private readonly Dictionary<int, (Sound voice, bool loop)> voices = new();
    private readonly List<int> finished = new();
    private readonly Dictionary<int, (string clip, float volume, bool loop)> waiting = new();
    private Task<SoundBank>? rendering;
    private ILog? renderLog;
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

    /// <summary>Number of clips playable now.</summary>
    public int ClipCount => clips.Count;

    /// <summary>Synthesises the clips on a worker; <see cref="Pump"/> registers them when they are done.</summary>
    public void RenderInBackground(Func<SoundBank> render, ILog log)
    {
        if (!Available) return;
        renderLog = log;
        rendering = Task.Run(render);
    }

    /// <summary>Registers a synthesised clip as a 16-bit raylib sound.</summary>
    public void AddClip(RenderedClip clip)
    {
        if (!Available) return;
        int frames = clip.Samples.Length;
        var data = (short*)Raylib.MemAlloc((uint)(frames * sizeof(short)));
        for (int i = 0; i < frames; i++) data[i] = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        AddClip(clip.Name, sound);
    }

    public int Play(string clip, float volume, bool loop)
    {
        if (!Available) return 0;
        if (rendering != null)
        {
            int pending = ++nextVoice;
            waiting[pending] = (clip, volume, loop);
            return pending;
        }
        return clips.TryGetValue(clip, out var sound) ? Start(sound, volume, loop) : 0;
    }

    private int Start(Sound sound, float volume, bool loop, int handle = 0)
    {
        var voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        if (handle == 0) handle = ++nextVoice;
        voices[handle] = (voice, loop);
        return handle;
    }

    public void Stop(int voice)
    {
        if (waiting.Remove(voice)) return;
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.voice);
        Raylib.UnloadSoundAlias(v.voice);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice) || waiting.ContainsKey(voice);

    /// <summary>Once a frame: synthesised clips are taken in, looping voices start over, finished ones are let go.</summary>
    public void Pump()
    {
        if (rendering is { IsCompleted: true } done) TakeRendered(done);
        foreach (var (handle, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.voice)) continue;
            if (v.loop) Raylib.PlaySound(v.voice);
            else finished.Add(handle);
        }
        foreach (var handle in finished) Stop(handle);
        finished.Clear();
    }

    private void TakeRendered(Task<SoundBank> done)
    {
        rendering = null;
        if (done.Exception?.GetBaseException() is { } e)
        {
            // Bad recipes cost the sound, not the game.
            renderLog?.Error($"No sound this run: {e.Message}");
            waiting.Clear();
            return;
        }
        var bank = done.Result;
        foreach (var clip in bank.Clips.Values) AddClip(clip);
        renderLog?.Info($"Synthesised {bank.Clips.Count} sounds in {bank.RenderTime.TotalMilliseconds:0} ms.");
        foreach (var (handle, (clip, volume, loop)) in waiting)
            if (clips.TryGetValue(clip, out var sound)) Start(sound, volume, loop, handle);
        waiting.Clear();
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
        // A render still running finishes on its own; its clips are simply never taken in.
        rendering = null;
        waiting.Clear();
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
