/*
 * Works the settings panel the way a player does and checks what follows for sound, music,
 * language, volume, the more-games link and the way back to the menu. Game builds a scene around a
 * RecordingAudio, which logs the clips it is asked to play, and OpenSettings and Back move between
 * menu and panel. Tests of saved choices hand one MemoryPreferences to two scenes in turn, where
 * the second stands for the next start. The last test works on a temporary copy of the content
 * folder with damaged language files.
 */
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Services;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Tests.UI;

/// <summary>A sound device that hears nothing and remembers everything it was asked to play.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    /// <summary>
    /// Grows in the order of the requests and isn't cleared. Tests note its Count at some moment
    /// and later look at what was added since.
    /// </summary>
    public readonly List<(string clip, float volume)> played = new();
    /// <summary>
    /// Maps a voice number to its clip. An entry leaves when Stop is called and not when a clip
    /// would have ended, so a short effect that nobody stops still counts as sounding.
    /// </summary>
    private readonly Dictionary<int, string> voices = new();
    private int next;

    public int Play(string clip, float volume, bool loop)
    {
        played.Add((clip, volume));
        // Counting up before use makes the first voice 1, so 0 is not handed out.
        voices[++next] = clip;
        return next;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>The clips sounding now.</summary>
    public IReadOnlyCollection<string> Sounding => voices.Values;

    /// <summary>
    /// Separates the music tracks from the effects, as both go through the same Play.
    /// </summary>
    public static readonly string[] Music = [SoundAndAudioManager.bg, SoundAndAudioManager.bg1, SoundAndAudioManager.bg2];

    /// <summary>
    /// Skips the first requests, as counted earlier by the caller, and drops the music, leaving the
    /// effects asked for after that moment.
    /// </summary>
    public IEnumerable<string> EffectsSince(int from) => played.Skip(from).Select(p => p.clip).Where(c => !Music.Contains(c));
}

public sealed class RecordingLinks : ILinkOpener
{
    public readonly List<string> opened = new();
    public bool Open(string url)
    {
        opened.Add(url);
        // Reports success without opening anything, so a test run starts no browser.
        return true;
    }
}

public sealed class SettingsTests
{
    /// <summary>
    /// The caller's own step comes last, so it can add services or replace what was set just before
    /// it.
    /// </summary>
    private static GameScene Game(RecordingAudio audio, IPreferences? prefs = null, Action<World>? before = null) =>
        new(prefs: prefs, before: w =>
        {
            w.Services.Set<IAudioDevice>(audio);
            GameScene.TodaysBonusTaken(w);
            before?.Invoke(w);
        });

    private static GameObject OpenSettings(GameScene game)
    {
        game.Click(game.ui.mainPanel!, "SettingButton");
        var panel = game.ui.settingPanel!;
        Assert.True(panel.activeInHierarchy);
        Assert.False(game.ui.mainPanel!.activeSelf);
        return panel;
    }

    private static void Back(GameScene game, GameObject panel)
    {
        game.Click(panel, "BackButton");
        Assert.True(game.ui.mainPanel!.activeSelf);
    }

    [Fact]
    public void With_effects_off_no_effect_sounds_anywhere_while_the_music_plays_on()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        var panel = OpenSettings(game);
        // MusicButton switches the saved value named music, which governs the effects; the
        // background track hangs on SoundButton and the value named sound.
        game.Click(panel, "MusicButton");
        Assert.Equal(0, game.Pref(GamePlayVariable.music));
        Assert.True(panel.transform.FindDeep("MusicButton")!.FindDeep("Off")!.gameObject.activeSelf);
        // Counted after the switch was pressed, so a sound made by that press itself is left out.
        int from = audio.played.Count;

        Back(game, panel);
        game.Play();
        game.Run(6f); // the enemies draw and shoot, arrows land
        Assert.Empty(audio.EffectsSince(from));
        // A match draws one of two tracks, so either will do. It shows that the silence above
        // covers the effects and not the whole device.
        Assert.Contains(audio.Sounding, c => c is SoundAndAudioManager.bg1 or SoundAndAudioManager.bg2);
    }

    [Fact]
    public void With_music_off_the_track_stops_and_stays_off_while_effects_still_sound()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        game.Frames(2);
        Assert.Contains(SoundAndAudioManager.bg, audio.Sounding);
        var panel = OpenSettings(game);
        game.Click(panel, "SoundButton");
        Assert.Equal(0, game.Pref(GamePlayVariable.sound));
        Assert.False(SoundAndAudioManager.instance!.audioSourceBG!.enabled);
        // Compared with the music list because effects that were not stopped still stand among the
        // voices.
        Assert.Empty(audio.Sounding.Intersect(RecordingAudio.Music));
        int from = audio.played.Count;

        Back(game, panel);
        game.Play();
        game.Run(6f);
        // The way back to the menu and into the match gives the clicks, and the fight gives the
        // other clip, so effects are heard in both places with the music off.
        Assert.Contains(SoundAndAudioManager.clickButton, audio.EffectsSince(from));
        Assert.Contains(SoundAndAudioManager.keoCung, audio.EffectsSince(from));
        Assert.DoesNotContain(audio.played.Skip(from), p => RecordingAudio.Music.Contains(p.clip));
    }

    [Fact]
    public void Music_switched_on_restarts_the_cycle_a_match_draws_its_own_track_and_the_menu_takes_bg_again()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        var panel = OpenSettings(game);
        game.Click(panel, "SoundButton");
        // The track stays off for 30 s. If the cycle ran on unheard, the times checked below would
        // come 30 s too early.
        game.Run(30f);
        game.Click(panel, "SoundButton");
        game.Frames(2);
        Assert.Equal([SoundAndAudioManager.bg], audio.Sounding.Intersect(RecordingAudio.Music));
        // The cycle is 80 s of music and 10 s of silence, counted from the switch. At 79 s the
        // track still plays, at 81 s it has ended, and at 90.5 s it has begun again.
        game.Run(79f);
        Assert.Contains(SoundAndAudioManager.bg, audio.Sounding);
        game.Run(2f);
        Assert.Empty(audio.Sounding.Intersect(RecordingAudio.Music)); // the ten silent seconds
        game.Run(9.5f);
        Assert.Contains(SoundAndAudioManager.bg, audio.Sounding);

        Back(game, panel);
        game.Play();
        game.Frames(2);
        var track = Assert.Single(audio.Sounding.Intersect(RecordingAudio.Music));
        Assert.Contains(track, new[] { SoundAndAudioManager.bg1, SoundAndAudioManager.bg2 });

        game.ui.PressedPauseGame();
        game.ui.PressedHomeGame();
        // Makes time run for the waits below, whatever scale the pause and the way home have left.
        game.world.Time.timeScale = 1f;
        game.RunUntil(() => game.gc.stateGame != StateGame.RunningGame, 5f, "the match to be left");
        int from = audio.played.Count;
        // 95 s cover a whole cycle of 80 s and 10 s with a little to spare, wherever in it the
        // match was left.
        game.RunUntil(() => audio.played.Skip(from).Any(p => RecordingAudio.Music.Contains(p.clip)), 95f, "the next track");
        Assert.Equal(SoundAndAudioManager.bg, audio.played.Skip(from).First(p => RecordingAudio.Music.Contains(p.clip)).clip);
    }

    [Fact]
    public void The_language_arrows_step_english_russian_german_with_their_arrows_and_every_keyed_word()
    {
        var audio = new RecordingAudio();
        var prefs = new MemoryPreferences();
        using (var game = Game(audio, prefs))
        {
            var panel = OpenSettings(game);
            var s = game.ui.Settings!;
            // Compares the panel, the running game and the saved value with one number, so they
            // can't drift apart. Exactly one of three plates may be lit: for 1 the expected row is
            // false, true, false.
            void Shows(bool left, bool right, int plate)
            {
                Assert.Equal((left, right), (s.leftBtnlanguage!.activeSelf, s.rightBtnlanguage!.activeSelf));
                Assert.Equal(Enumerable.Range(0, 3).Select(i => i == plate), s.language.Select(p => p!.activeSelf));
                Assert.Equal(plate, game.gc.language);
                Assert.Equal(plate, game.Pref(GamePlayVariable.language));
                AssertEveryWordIn(game, plate);
            }

            Shows(left: false, right: true, plate: 0);
            game.Click(panel, "RightBtnLanguage");
            Shows(left: true, right: true, plate: 1);
            Assert.Equal("Настройки", panel.transform.FindDeep("Title")!.gameObject.GetComponent<UILabel>()!.text);
            Assert.Equal("Уровень 1", game.ui.levelTxtMainPanel!.text);
            Assert.Equal("Рекорд: 0", game.ui.bestScoreTxtMainPanel!.text);
            game.Click(panel, "RightBtnLanguage");
            Shows(left: true, right: false, plate: 2);
            Assert.Equal("Level 1", game.ui.levelTxtMainPanel!.text);
            Assert.Equal("Rekord: 0", game.ui.bestScoreTxtMainPanel!.text);
            // These two words are kept in fields and not in a label, so the search through the
            // labels can't see them.
            Assert.Equal("Wählen", game.ui.Shop!.equipShop);
            Assert.Equal("Abholen", Fletchwood.Progression.DailyMissionManager.instance!.claimWord);
        }
        // The choice is kept: the next start opens in German.
        using (var again = Game(new RecordingAudio(), prefs))
        {
            Assert.Equal("Spielen", again.ui.mainPanel!.transform.FindDeep("PlayButton")!.FindDeep("Label")!.gameObject.GetComponent<UILabel>()!.text);
            var panel = OpenSettings(again);
            // Two steps lead from German, number 2, back to English, number 0, where the left
            // arrow disappears.
            again.Click(panel, "LeftBtnLanguage");
            again.Click(panel, "LeftBtnLanguage");
            Assert.False(again.ui.Settings!.leftBtnlanguage!.activeSelf);
            AssertEveryWordIn(again, 0);
        }
    }

    /// <summary>
    /// No label anywhere in the interface, shown or hidden, still holds a word of another language
    /// where this one has a different word. The language plates are each written in their own language.
    /// </summary>
    private static void AssertEveryWordIn(GameScene game, int language)
    {
        var tables = LanguageManager.instance!.dataLanguage.listLanguages.Select(l => l.contentLanguages).ToList();
        var current = tables[language];
        // Maps each foreign word to where it came from, for the failure message. Left out are the
        // language's name, words that read the same in the current language, single characters,
        // and texts with a digit. When two tables share a word, the first one found is named.
        var foreign = new Dictionary<string, string>();
        foreach (var t in tables.Where(t => t != current))
            foreach (var key in t.Keys.Where(k => k != "name"))
                if (t[key] != current[key] && t[key].Length > 1 && !t[key].Any(char.IsDigit)) foreign.TryAdd(t[key], $"{t.Code}.{key}");
        var labels = new List<UILabel>();
        // Hidden panels are included, since a label missed there would show the old language when
        // its panel opens.
        game.ui.gameObject.GetComponentsInChildren(labels, includeInactive: true);
        // A label counts as stale when its whole text equals a foreign word. One with a number
        // filled in, such as "Уровень 1", can't match, so the test checks those by name.
        var stale = labels.Where(l => foreign.ContainsKey(l.text)).Select(l => $"{l.gameObject.name} under {l.transform.Parent?.gameObject.name}: \"{l.text}\" ({foreign[l.text]})").ToList();
        Assert.True(stale.Count == 0, $"In {current.Code}, labels still show other languages: " + string.Join("; ", stale));
    }

    [Fact]
    public void The_volume_sliders_follow_a_drag_are_kept_and_set_the_loudness_of_what_plays_next()
    {
        var audio = new RecordingAudio();
        var prefs = new MemoryPreferences();
        using (var game = Game(audio, prefs))
        {
            var panel = OpenSettings(game);
            Drag(game, game.ui.Settings!.effectsVolume!, 0.25f);
            Assert.Equal(0.25f, prefs.GetFloat(Setting.EffectsVolumeKey), 2);
            // Letting go of the effects slider plays a click at the new level, which has to be the
            // latest request. The volume is rounded first because tuples are compared exactly.
            Assert.Equal((SoundAndAudioManager.clickButton, 0.25f), (audio.played[^1].clip, MathF.Round(audio.played[^1].volume, 2)));
            Drag(game, game.ui.Settings!.musicVolume!, 0.6f);
            Assert.Equal(0.6f, prefs.GetFloat(Setting.MusicVolumeKey), 2);
            // Released, the playing track starts again at the new level.
            Assert.Equal(SoundAndAudioManager.bg, audio.played[^1].clip);
            Assert.Equal(0.6f, audio.played[^1].volume, 2);
        }
        // A second scene on the same preferences: both sliders must open where they were left, and
        // not swapped.
        using (var again = Game(new RecordingAudio(), prefs))
        {
            var s = again.ui.Settings!;
            Assert.Equal((0.6f, 0.25f), (MathF.Round(s.musicVolume!.value, 2), MathF.Round(s.effectsVolume!.value, 2)));
        }
    }

    /// <summary>Presses at the slider's right end, drags to the fraction and lets go.</summary>
    private static void Drag(GameScene game, VolumeSlider slider, float to)
    {
        var p = slider.transform.position;
        // Turns a fraction of the slider's width into a screen point. The slider's position is its
        // middle, so 0.5 gives the middle and 0.9 a point 0.4 of the width to the right.
        Vector2 At(float f) => UIScreen.ReferenceToScreen(game.world, new Vector2(p.X + (f - 0.5f) * slider.width, p.Y));
        game.world.Frame(GameScene.Frame);
        // A frame follows each pointer state, so press, move and release arrive separately; fed
        // together, the later would replace the earlier. For a target of 0.25 the pointer goes
        // from 0.9 through 0.575 to 0.25.
        game.world.Input.FeedPointer(At(0.9f), true);
        game.world.Frame(GameScene.Frame);
        game.world.Input.FeedPointer(At((0.9f + to) / 2), true);
        game.world.Frame(GameScene.Frame);
        game.world.Input.FeedPointer(At(to), true);
        game.world.Frame(GameScene.Frame);
        game.world.Input.FeedPointer(At(to), false);
        game.world.Frame(GameScene.Frame);
        Assert.Equal(to, slider.value, 2);
    }

    [Theory]
    [InlineData("https://example.org/games", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    public void More_games_opens_only_a_web_address_and_hides_without_one(string url, bool web)
    {
        var links = new RecordingLinks();
        using var game = Game(new RecordingAudio(), before: w =>
        {
            // Set before the scene is used, because the row's visibility is checked as soon as the
            // panel opens.
            w.Services.Set(new GameSettings { moreGamePageUrl = url });
            w.Services.Set<ILinkOpener>(links);
        });
        var panel = OpenSettings(game);
        var more = panel.transform.FindDeep("MoreGameButton")!.gameObject;
        Assert.Equal(web, more.activeSelf);
        // With an address the button itself is clicked. Without one it is hidden, so the handler
        // is called directly.
        if (web) game.Click(panel, "MoreGameButton");
        else game.ui.Settings!.PressMoregameBtn(); // nothing to press; the call itself must refuse too
        // An accepted address must be opened once and unchanged; a refused one must not reach the
        // opener at all.
        Assert.Equal(web ? [url] : [], links.opened);
        // The back control is always reachable, where the more-games row would be or under it.
        Back(game, panel);
    }

    [Fact]
    public void The_menu_opens_the_settings_after_a_pause_with_the_banner_holder_hidden()
    {
        using var game = Game(new RecordingAudio());
        game.ui.OpenSetting();
        // Stops 0.1 s before the delay is over; the 0.2 s after that end 0.1 s beyond it.
        game.Run(UIManager.OpenSettingDelay - 0.1f);
        Assert.False(game.ui.settingPanel!.activeSelf);
        game.Run(0.2f);
        Assert.True(game.ui.settingPanel!.activeSelf);
        Assert.False(game.ui.Settings!.bannerHolder!.activeSelf);
    }

    [Fact]
    public void Esc_on_the_settings_goes_back_to_the_menu()
    {
        using var game = Game(new RecordingAudio());
        var panel = OpenSettings(game);
        game.Key(Fletchwood.Platform.Input.Key.Escape);
        game.Frames(2);
        Assert.False(panel.activeSelf);
        Assert.True(game.ui.mainPanel!.activeSelf);
        // One press of the key must close the settings and not bring up the quit panel as well.
        Assert.False(game.ui.quitPanel!.activeSelf);
    }

    [Fact]
    public void A_broken_language_file_is_one_warning_and_that_language_shows_english_words()
    {
        string folder = Directory.CreateTempSubdirectory("fletchwood-lang").FullName;
        try
        {
            var shipped = GameContent.LocateFolder();
            // Copies the whole content, so the scene starts normally and differs from the shipped
            // game in the two language files alone.
            foreach (var path in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(folder, Path.GetRelativePath(shipped, path));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(path, to);
            }
            // JSON that breaks off after a key can't be parsed, so the whole language has to fall
            // back to English.
            File.WriteAllText(Path.Combine(folder, TextTable.Folder, "de.json"), "{ \"play\": ");
            // Russian without one word: that word shows in English.
            var ru = File.ReadAllText(Path.Combine(folder, TextTable.Folder, "ru.json"));
            // Takes out one entry and leaves valid JSON, so here the fallback concerns a single
            // word.
            File.WriteAllText(Path.Combine(folder, TextTable.Folder, "ru.json"), ru.Replace("\"play\": \"Играть\",", ""));

            using var game = new GameScene(content: folder);
            Assert.Single(game.log.Lines, l => l.Contains("Language de:") && l.Contains("English is shown instead"));
            var panel = OpenSettings(game);
            var play = game.ui.mainPanel!.transform.FindDeep("PlayButton")!.FindDeep("Label")!.gameObject.GetComponent<UILabel>()!;
            game.Click(panel, "RightBtnLanguage");
            // In Russian the missing word reads "Play" while the title is still translated. One
            // step further, in German, both are English.
            Assert.Equal(("Play", "Настройки"), (play.text, panel.transform.FindDeep("Title")!.gameObject.GetComponent<UILabel>()!.text));
            game.Click(panel, "RightBtnLanguage");
            Assert.Equal(("Play", "Settings"), (play.text, panel.transform.FindDeep("Title")!.gameObject.GetComponent<UILabel>()!.text));
        }
        finally
        {
            // The scene is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
