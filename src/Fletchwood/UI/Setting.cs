using Fletchwood.Core;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Services;

namespace Fletchwood.UI;

/// <summary>
/// The settings panel: the background-music switch ("Sound"), the effects switch ("Audio"), the
/// language arrows ("Language"), the two volume sliders and the link to the maker's other games.
/// Every change is kept in the store at once.
/// </summary>
public sealed class Setting : Component
{
    /// <summary>Store keys of the two volume sliders, 0 to 1.</summary>
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";

    /// <summary>The store page of the maker's other games, from the settings file; empty hides its control.</summary>
    public string URL_MOREGAME = "";
    public GameObject? soundOn, soundOff;
    public GameObject? musicOn, musicOff;
    /// <summary>The name plate of each language, indexed by the language setting.</summary>
    public GameObject?[] language = new GameObject?[3];
    public GameObject? leftBtnlanguage, rightBtnlanguage;
    public GameObject? moreGameButton;
    /// <summary>Holder of the cross-promotion banner, shown by the panel's promotion slot.</summary>
    public GameObject? bannerHolder;
    public VolumeSlider? musicVolume, effectsVolume;

    private static GameController Game =>
        GameController.instance ?? throw new InvalidOperationException("The settings need the game state.");

    public void OnStart()
    {
        var settings = world.Services.Get<GameSettings>();
        URL_MOREGAME = settings?.moreGamePageUrl ?? "";
        if (URL_MOREGAME.Length > 0 && !WebLink.IsWebLink(URL_MOREGAME))
            world.Log.Warning($"Settings: moreGamePageUrl '{URL_MOREGAME}' is not an http or https address; the more-games control is hidden.");
        moreGameButton?.SetActive(WebLink.IsWebLink(URL_MOREGAME));
        if (SoundAndAudioManager.instance is { } sound)
        {
            musicVolume?.SetValue(sound.musicVolume);
            effectsVolume?.SetValue(sound.effectsVolume);
        }
        SetLanguageDisplay();
        SetSoundDisplay();
        SetMusicDisplay();
    }

    public void PressedSoundBtn()
    {
        var gc = Game;
        gc.sound = gc.sound == 0 ? 1 : 0;
        world.Prefs.SetInt(GamePlayVariable.sound, gc.sound);
        SetSoundDisplay();
    }

    public void PressedMusicBtn()
    {
        var gc = Game;
        gc.music = gc.music == 0 ? 1 : 0;
        world.Prefs.SetInt(GamePlayVariable.music, gc.music);
        SetMusicDisplay();
    }

    public void PressedLeftBtnLanguage() => StepLanguage(-1);

    public void PressedRightBtnLanguage() => StepLanguage(+1);

    private void StepLanguage(int step)
    {
        var gc = Game;
        int count = Enum.GetValues<TypeLanguage>().Length;
        // The arrows hide at the ends; a press that slips through still stays inside the table.
        gc.language = Math.Clamp(gc.language + step, 0, count - 1);
        world.Prefs.SetInt(GamePlayVariable.language, gc.language);
        SetLanguageDisplay();
        LanguageManager.instance?.SetLanguageTxt();
        UIManager.instance?.SetLevelTxtMainPanel();
        UIManager.instance?.SetBestScoreTxtMainPanel();
    }

    public void PressMoregameBtn()
    {
        if (!WebLink.IsWebLink(URL_MOREGAME))
        {
            world.Log.Warning($"More games: no web address is set (moreGamePageUrl '{URL_MOREGAME}').");
            return;
        }
        if (world.Services.Get<ILinkOpener>() is { } opener) opener.Open(URL_MOREGAME);
        else world.Log.Warning($"More games: this platform opens no links; {URL_MOREGAME} not opened.");
    }

    public void PressedBackBtn()
    {
        gameObject.SetActive(false);
        UIManager.instance?.mainPanel?.SetActive(true);
        UIManager.instance?.OnHome();
    }

    public void SetLanguageDisplay()
    {
        switch (Game.language)
        {
            case 0:
                leftBtnlanguage?.SetActive(false);
                ShowPlate(0);
                break;
            case 1:
                leftBtnlanguage?.SetActive(true);
                rightBtnlanguage?.SetActive(true);
                ShowPlate(1);
                break;
            case 2:
                rightBtnlanguage?.SetActive(false);
                ShowPlate(2);
                break;
        }
    }

    private void ShowPlate(int shown)
    {
        for (int i = 0; i < language.Length; i++) language[i]?.SetActive(i == shown);
    }

    public void SetSoundDisplay()
    {
        bool on = Game.sound != 0;
        soundOn?.SetActive(on);
        soundOff?.SetActive(!on);
        if (SoundAndAudioManager.instance is not { audioSourceBG: { } bg } manager) return;
        if (on) manager.TurnOnSound(bg);
        else manager.TurnOffSound(bg);
    }

    public void SetMusicDisplay()
    {
        bool on = Game.music != 0;
        musicOn?.SetActive(on);
        musicOff?.SetActive(!on);
    }

    public void OnMusicVolume(float v) => SoundAndAudioManager.instance?.SetMusicVolume(v);

    public void OnMusicVolumeReleased() => SoundAndAudioManager.instance?.ReplayAtVolume();

    public void OnEffectsVolume(float v) => SoundAndAudioManager.instance?.SetEffectsVolume(v);

    /// <summary>A click at the new level, so the player hears it.</summary>
    public void OnEffectsVolumeReleased() => SoundAndAudioManager.SetAudioOther(SoundAndAudioManager.clickButton);
}
