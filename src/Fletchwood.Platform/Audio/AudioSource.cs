using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Audio;

/// <summary>
/// A place sounds come from: one clip at a time. Playing again cuts off what this source was
/// playing; a disabled source is silent and stops its voice.
/// </summary>
public sealed class AudioSource : Component
{
    private int voice;

    /// <summary>Name of the clip to play; empty plays nothing.</summary>
    public string clip = "";
    public float volume = 1f;
    public bool loop;
    /// <summary>The clip most recently started on this source (what was last heard from it).</summary>
    public string? lastPlayed { get; private set; }
    public int playCount { get; private set; }

    private IAudioDevice Device => world.Services.Get<IAudioDevice>() ?? SilentAudioDevice.Instance;

    public bool isPlaying => voice != 0 && isActiveAndEnabled && Device.IsPlaying(voice);

    public void Play()
    {
        if (!isActiveAndEnabled || string.IsNullOrEmpty(clip)) return;
        StopVoice();
        voice = Device.Play(clip, volume, loop);
        lastPlayed = clip;
        playCount++;
    }

    public void Stop() => StopVoice();

    protected override void OnDisable() => StopVoice();

    private void StopVoice()
    {
        if (voice == 0) return;
        Device.Stop(voice);
        voice = 0;
    }
}
