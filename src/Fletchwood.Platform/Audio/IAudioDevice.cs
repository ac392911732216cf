namespace Fletchwood.Platform.Audio;

/// <summary>
/// Where sounds are heard. Clips are named; the device owns the synthesised samples behind the
/// names. A voice is one playing clip; its handle stops it or asks whether it still sounds.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip from its beginning; returns a voice handle, or 0 when nothing plays.</summary>
    int Play(string clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
}

/// <summary>A device with no speakers: headless runs and tests.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public int Play(string clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
}
