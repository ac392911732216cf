using System.Diagnostics;
using System.Numerics;
using Fletchwood.Match;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Replay;
using Fletchwood.Replays;
using Fletchwood.Platform.Audio.Synthesis;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>The windowed program: opens the window, runs the world a frame per display frame, and closes it all in order.</summary>
public static class DesktopWindow
{
    public const string Title = "Fletchwood";
    private const int MinWidth = 320, MinHeight = 180;

    private const float FixedScreenshotStep = 1f / 60f;

    /// <param name="replay">A replay to show instead of the game (--replay), already read.</param>
    public static int Run(DesktopOptions options, DesktopFolders folders, ILog log, ShutdownSignal shutdown, Replay? replay = null)
    {
        RaylibLog.Install(log);
        var settings = SettingsLoader.Load(SettingsLoader.PathIn(folders), log);
        bool msaa = Antialiasing.Wanted(settings.graphics, Environment.GetEnvironmentVariable, Antialiasing.HasGpuDevice);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        OpenWindow(options, folders);
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open a window (is there a display? --headless runs without one).");
            return 1;
        }
        try
        {
            log.Info($"OpenGL renderer {Antialiasing.RendererName() ?? "unknown"}, antialiasing {(msaa ? "4x" : "off")} ({settings.graphics.antialiasing}).");
            Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game: back and pause
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            if (options.FullScreen) Raylib.ToggleBorderlessWindowed();

            using var audio = DesktopAudio.Open(log);
            // The sounds are made while the window, font and world are set up, off the frame loop.
            audio.RenderInBackground(() => SoundBank.Render(SoundRecipes.Load(SoundExport.RecipeFolder())), log);
            var font = FontLoader.Load(options.FontPath, log);
            try
            {
                var renderer = new FrameRenderer(new RaylibCanvas(font));
                var clock = Stopwatch.StartNew();
                var loop = new Loop(options, folders, renderer, audio, new ReplayOverlay(font));
                // A screenshot run steps at a fixed 1/60 s with frame-counted time, like a headless run,
                // so a seed and a frame number always show the same moment.
                Func<double>? realtime = options.ScreenshotPath is null ? () => clock.Elapsed.TotalSeconds : null;
                if (replay is not null && options.ExportGif is { } gif)
                {
                    var playback = new ReplayPlayback(replay);
                    using var shown = GameSession.StartReplay(playback, options, folders, log, audio, w => w.Render = null, settings);
                    return GifExport.Run(playback, shown, renderer, gif, options.GifFrom ?? 0f, options.GifTo, shutdown, log);
                }
                if (replay is not null)
                {
                    var playback = new ReplayPlayback(replay);
                    var shown = GameSession.StartReplay(playback, options, folders, log, audio, w => w.Render = null, settings);
                    using var only = SessionWorlds.ForReplay(playback, shown, log);
                    int code = loop.Run(only, shutdown);
                    return playback.Over && code == 0 ? ReplayLoad.Report(options.Replay!, playback, Console.Out, Console.Error) : code;
                }
                bool restarted = false;
                World StartGame(IPreferences? store, IReplayViewer viewer)
                {
                    // Back from a replay: the menu, on the store the run was playing in.
                    var o = restarted ? options with { Level = null, Duel = false } : options;
                    restarted = true;
                    return GameSession.Start(o, folders, log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), realtime, audio,
                        w => { loop.Attach(w); w.Services.Set(viewer); }, settings, store);
                }
                World StartReplay(ReplayPlayback p) => GameSession.StartReplay(p, options, folders, log, audio, w => w.Render = null, settings);
                SessionWorlds? worlds = null;
                var first = StartGame(null, new LateViewer(() => worlds));
                using (worlds = new SessionWorlds(StartGame, StartReplay, log, first))
                    return loop.Run(worlds, shutdown);
            }
            finally
            {
                if (font is { } f) Raylib.UnloadFont(f);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void OpenWindow(DesktopOptions options, DesktopFolders folders)
    {
        // raylib saves its own screenshotNNN.png on F12 into the folder it started in; start it in
        // the cache so those never litter the player's working folder (ours go to the data folder).
        string previous = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(folders.Cache);
            Environment.CurrentDirectory = folders.Cache;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            Raylib.InitWindow(options.Width, options.Height, Title);
        }
        finally
        {
            Environment.CurrentDirectory = previous;
        }
    }

    private static bool IsFullScreen() =>
        Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The first world is made before the session that watches for its replays; this hands the request on.</summary>
    private sealed class LateViewer(Func<SessionWorlds?> worlds) : IReplayViewer
    {
        public void Watch(string file) => worlds()?.Watch(file);
    }

    /// <summary>Per-frame work around the world: input in, window changes out, screenshots; a replay's controls while one shows.</summary>
    private sealed class Loop(DesktopOptions options, DesktopFolders folders, FrameRenderer renderer, DesktopAudio audio, ReplayOverlay overlay)
    {
        private (int Width, int Height, bool Full)? requestedMode;
        private int appliedFrameRate = int.MinValue;
        private readonly List<KeyboardKey> pressedKeys = new();
        private readonly List<RawButton> rawButtons = new();
        private readonly RawPointerFeed rawPointer = new();
        private World? inputWorld;
        private AutoPlayer? player;
        private X11ButtonEvents? buttons;
        // The replay's controls read the buttons on their own, so nothing pressed there reaches the game after.
        private X11ButtonEvents? replayButtons;
        private bool replayButtonsOpened;
        private Replays.ReplayPlayback? shownPlayback;

        public void Attach(World world)
        {
            world.Render = renderer.Render;
            renderer.GameCaptures = new WindowScreenCapture(folders.Screenshots);
            world.Services.Set<Platform.Services.IScreenCapture>(renderer.GameCaptures);
            world.Screen.ResolutionRequested += (w, h, full) => requestedMode = (w, h, full);
        }

        public int Run(SessionWorlds worlds, ShutdownSignal shutdown)
        {
            int frames = 0;
            try
            {
                while (!Raylib.WindowShouldClose() && !shutdown.Requested && !worlds.Ended && !worlds.Current.QuitRequested
                       && (options.Frames is not { } limit || frames < limit))
                {
                    KeyMap.DrainPresses(pressedKeys);
                    frames++;
                    if (options.ScreenshotPath is { } shot && frames == options.Frames) renderer.CapturePath = shot;
                    else if (pressedKeys.Contains(KeyboardKey.F12)) renderer.CapturePath = ScreenCapture.NewPathIn(folders.Screenshots);
                    if (worlds.Playback != null)
                    {
                        ShowReplay(worlds);
                        continue;
                    }
                    var world = worlds.Current;
                    TakeInputFor(world);
                    ApplyWindowChanges(world);
                    ApplyFrameRate(world);
                    FeedInput(world, player, buttons);
                    world.Frame(options.ScreenshotPath is null ? Raylib.GetFrameTime() : FixedScreenshotStep);
                    audio.Pump();
                    worlds.SwitchIfAsked();
                }
            }
            finally
            {
                buttons?.Dispose();
                replayButtons?.Dispose();
            }
            if (shutdown.Requested)
            {
                worlds.Current.Log.Info($"Stopped by {shutdown.Name} after {frames} frames.");
                return shutdown.ExitCode;
            }
            if (options.ScreenshotPath is not null && renderer.LastCaptureSaved != true) return 1;
            return 0;
        }

        /// <summary>The built-in player, or the raw buttons of the mouse, belong to one world: made again for a new one.</summary>
        private void TakeInputFor(World world)
        {
            if (inputWorld == world) return;
            inputWorld = world;
            buttons?.Dispose();
            player = options.Player is { } auto
                ? new AutoPlayer(world, auto.Skill, options.Seed ?? Environment.TickCount, spending: !options.NoSpending, auto.Sides)
                : null;
            // A built-in player holding the pointer needs no mouse buttons; one playing a side of a duel leaves them to the person.
            buttons = player is not { ownsPointer: true } ? X11ButtonEvents.Open(world.Log) : null;
        }

        /// <summary>
        /// Whether the left button went down since the last frame: from the X server's own events when
        /// they are read (a quick click can begin and end within one of raylib's frames), else raylib's.
        /// </summary>
        private bool Clicked()
        {
            if (replayButtons is null) return Raylib.IsMouseButtonPressed(MouseButton.Left);
            rawButtons.Clear();
            replayButtons.Drain(rawButtons);
            return rawButtons.Exists(b => b.Button == RawPointerFeed.LeftButton && b.Pressed);
        }

        /// <summary>A window frame of a replay: its controls by click or key, its frames by the transport, the picture with the controls over it.</summary>
        private void ShowReplay(SessionWorlds worlds)
        {
            if (!replayButtonsOpened)
            {
                replayButtonsOpened = true;
                replayButtons = X11ButtonEvents.Open(worlds.Current.Log);
            }
            if (shownPlayback != worlds.Playback)
            {
                // Presses made while the game ran were the game's.
                shownPlayback = worlds.Playback;
                rawButtons.Clear();
                replayButtons?.Drain(rawButtons);
            }
            var t = worlds.Transport;
            if (Clicked() && ReplayTransport.At(Raylib.GetMousePosition(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is { } control)
                t.Press(control);
            if (pressedKeys.Contains(KeyboardKey.Space)) t.Press(ReplayControl.Pause);
            if (pressedKeys.Contains(KeyboardKey.F)) t.Press(ReplayControl.Speed);
            if (pressedKeys.Contains(KeyboardKey.Escape) || pressedKeys.Contains(KeyboardKey.Backspace)) t.Press(ReplayControl.Back);
            if (pressedKeys.Contains(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            worlds.Tick();
            if (worlds.Playback == null) return; // back at the game: its own frame draws it
            renderer.Overlay = () => overlay.Draw(worlds);
            renderer.Render(worlds.Current);
            renderer.Overlay = null;
            audio.Pump();
        }

        private void ApplyWindowChanges(World world)
        {
            if (pressedKeys.Contains(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (requestedMode is { } mode)
            {
                requestedMode = null;
                if (mode.Full != IsFullScreen()) Raylib.ToggleBorderlessWindowed();
                if (!mode.Full && mode.Width >= MinWidth && mode.Height >= MinHeight
                    && (mode.Width != Raylib.GetScreenWidth() || mode.Height != Raylib.GetScreenHeight()))
                    Raylib.SetWindowSize(mode.Width, mode.Height);
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            bool full = IsFullScreen();
            var s = world.Screen;
            if (w != s.width || h != s.height || full != s.fullScreen) s.Resize(w, h, full);
        }

        private void ApplyFrameRate(World world)
        {
            int target = world.Time.targetFrameRate;
            if (target == appliedFrameRate) return;
            appliedFrameRate = target;
            Raylib.SetTargetFPS(Math.Max(0, target)); // -1 asks for no cap: vsync paces the frames
        }

        private void FeedInput(World world, AutoPlayer? player, X11ButtonEvents? buttons)
        {
            // The built-in player holds the pointer in place of the mouse, unless it plays one side of a duel by its keys.
            player?.Feed();
            if (player is not { ownsPointer: true })
            {
                // raylib counts from the top left; the game from the bottom left, y up.
                var m = Raylib.GetMousePosition();
                int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                var position = new Vector2(m.X, height - m.Y);
                // Whether the pointer is over us: raylib's key focus cannot tell (with no window manager
                // it stays set with the pointer elsewhere); its cursor-on-screen, kept by enter and leave, can.
                bool over = RawPointerFeed.IsOverWindow(m, width, height, Raylib.IsCursorOnScreen());
                if (over) world.Input.FeedWheel(Raylib.GetMouseWheelMove());
                if (buttons is null)
                {
                    // raylib keeps only the button's last state of each frame: a click begun and
                    // ended within one frame is lost here.
                    world.Input.FeedPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left), over);
                }
                else
                {
                    // The X server's events alone press and release, so no press comes twice; raylib
                    // says where the pointer is.
                    rawButtons.Clear();
                    buttons.Drain(rawButtons);
                    rawPointer.Feed(world.Input, rawButtons, position, over);
                }
            }
            KeyMap.Feed(world.Input, pressedKeys, player?.OwnedKeys());
            KeyMap.FeedPads(world.Input);
        }
    }
}
