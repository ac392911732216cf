using Fletchwood.Core;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;

namespace Fletchwood.UI;

/// <summary>
/// The game's sound: background music in timed phases and every effect, each effect gated by the
/// effects switch ("Audio"). A source sounds one effect at a time; a new one cuts the old off.
/// </summary>
public sealed class SoundAndAudioManager : Component
{
    // Clip names, as the synthesiser knows them.
    public const string bg = "bg";
    public const string bg1 = "bg1";
    public const string bg2 = "bg2";
    public const string headshot = "headshot";
    public const string dead = "dead";
    public const string trungnguoi = "trungnguoi";
    public const string trungGo = "trungGo";
    public const string attackShield = "attackShield";
    public const string arrowExplosion = "arrowExplosion";
    public const string keoCung = "keoCung";
    public const string fire = "fire";
    public const string fireGrowSmall = "fireGrowSmall";
    public const string ice = "ice";
    public const string useShield = "useShield";
    public const string heal = "heal";
    public const string xuyenGiap = "xuyenGiap";
    public const string rainArrow = "rainArrow";
    public const string clickButton = "clickButton";
    public const string openBox = "openBox";
    public const string spin = "spin";
    public const string endGameWin = "endGameWin";
    public const string endGameLose = "endGameLose";
    public const string coinAdd = "coinAdd";
    public const string getNewWeapon = "getNewWeapon";
    public const string upgrade = "upgrade";
    public const string scroll = "scroll";
    public const string blackListComplete = "blackListComplete";
    public const string fireGrowBig = "fireGrowBig";

    private const float PlayPhase = 80f;
    private const float SilentPhase = 10f;

    public static SoundAndAudioManager? instance => SingletonSlot<SoundAndAudioManager>.Current;

    public AudioSource? audioSourceBG;
    public float curTime;
    public bool isRunBG = true;
    public AudioSource? otherSource;
    public float musicVolume = 1f;
    public float effectsVolume = 1f;

    protected override void OnCreated() => SingletonSlot<SoundAndAudioManager>.Claim(this);

    protected override void Awake()
    {
        audioSourceBG = GetComponent<AudioSource>();
        musicVolume = Volume(world.Prefs.GetFloat(Setting.MusicVolumeKey, 1f));
        effectsVolume = Volume(world.Prefs.GetFloat(Setting.EffectsVolumeKey, 1f));
    }

    private static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>The music slider: kept at once; the track sounds at it from its next start.</summary>
    public void SetMusicVolume(float volume)
    {
        musicVolume = Volume(volume);
        world.Prefs.SetFloat(Setting.MusicVolumeKey, musicVolume);
        if (audioSourceBG != null) audioSourceBG.volume = musicVolume;
    }

    /// <summary>The effects slider: kept at once; every later effect sounds at it.</summary>
    public void SetEffectsVolume(float volume)
    {
        effectsVolume = Volume(volume);
        world.Prefs.SetFloat(Setting.EffectsVolumeKey, effectsVolume);
    }

    /// <summary>Starts the playing track again at the music volume, so a slider's new level is heard at once.</summary>
    public void ReplayAtVolume()
    {
        if (audioSourceBG == null || GameController.instance?.sound != 1 || !isRunBG || !audioSourceBG.isPlaying) return;
        audioSourceBG.volume = musicVolume;
        audioSourceBG.Play();
    }

    protected override void OnDestroy() => SingletonSlot<SoundAndAudioManager>.Release(this);

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc == null || gc.sound != 1 || audioSourceBG == null) return;
        if (curTime == 0f)
        {
            if (isRunBG)
            {
                audioSourceBG.clip = gc.stateGame == StateGame.RunningGame ? (Rng.Range(0, 2) == 0 ? bg1 : bg2) : bg;
                audioSourceBG.volume = musicVolume;
                audioSourceBG.Play();
            }
            else audioSourceBG.Stop();
        }
        curTime += Time.deltaTime;
        if (curTime > (isRunBG ? PlayPhase : SilentPhase))
        {
            isRunBG = !isRunBG;
            curTime = 0f;
        }
    }

    public void TurnOnSound(AudioSource source)
    {
        if (source == audioSourceBG) source.volume = musicVolume;
        source.enabled = true;
        source.Play();
        isRunBG = true;
        curTime = 0f;
    }

    public void TurnOffSound(AudioSource source) => source.enabled = false;

    public void SetSound(AudioSource source)
    {
        if (GameController.instance?.sound == 1) TurnOnSound(source);
        else source.enabled = false;
    }

    public void SetAudio(AudioSource source)
    {
        if (GameController.instance?.music == 1) source.enabled = true;
    }

    public void TurnOnAudio(AudioSource source) => source.enabled = true;

    public void TurnOffAudio(AudioSource source) => source.enabled = false;

    /// <summary>An effect on a fighter's, bow's or arrow's own source.</summary>
    public static void SetAudioHuman(AudioSource? source, string clip) => PlayEffect(source, clip);

    /// <summary>An interface effect on the interface source.</summary>
    public static void SetAudioOther(string clip) => PlayEffect(instance?.otherSource, clip);

    public static void SetAudioOther(string clip, AudioSource? source) => PlayEffect(source, clip);

    private static void PlayEffect(AudioSource? source, string clip)
    {
        if (source == null || GameController.instance?.music != 1) return;
        source.clip = clip;
        source.volume = instance?.effectsVolume ?? 1f;
        source.Play();
    }
}
