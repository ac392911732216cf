using System.Reflection;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Persistence;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.Scenes;

namespace Fletchwood.Platform.Core;

/// <summary>What a world is made with: every outside facility comes in through here.</summary>
public sealed class WorldOptions
{
    public IPreferences? Prefs { get; init; }
    public IClock? Clock { get; init; }
    public ILog? Log { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Real seconds since start; frame-counted time when absent (headless runs stay deterministic).</summary>
    public Func<double>? Realtime { get; init; }
    /// <summary>Log a failing hook and carry on (players) instead of throwing (tests).</summary>
    public bool CatchExceptions { get; init; }
}

/// <summary>
/// One running game: scene objects, frame loop, timing, input and the outside facilities.
/// Frame order: input, fixed steps (each followed by physics), Update, routines, LateUpdate,
/// render, end-of-frame routines, destroys.
/// </summary>
public sealed class World : IDisposable
{
    private static World? current;
    public static World Current => current ?? throw new InvalidOperationException("No world is running.");
    public static World? CurrentOrNull => current;

    private readonly PhaseList updaters = new(), fixedUpdaters = new(), lateUpdaters = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Action> disposeActions = new();
    private readonly Func<double>? realtimeSource;
    private double frameRealtime;

    public TimeState Time { get; } = new();
    public GameInput Input { get; } = new();
    public Rand Random { get; }
    public IPreferences Prefs { get; }
    public IClock Clock { get; }
    public ILog Log { get; }
    public SceneManager Scenes { get; }
    public CoroutineRunner Coroutines { get; }
    public ObjectPool Pool { get; }
    public ScreenState Screen { get; }
    public RendererRegistry Renderers { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public PhysicsWorld Physics { get; }
    public bool CatchExceptions { get; }
    /// <summary>The camera that draws the world (set by <see cref="Camera"/>).</summary>
    public Camera? MainCamera { get; internal set; }
    public long FixedStepCount { get; private set; }
    /// <summary>Run after each fixed step's FixedUpdate calls: the physics simulation and its contacts.</summary>
    public Action<float>? PhysicsStep { get; set; }
    /// <summary>The game asked to close (the menu's quit control); the program ends its loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Told at the start of every frame, before it reads its input, with the frame's real seconds and
    /// the real time it takes: what a recorder needs to play the frame again.
    /// </summary>
    public Action<float, double>? FrameBeginning { get; set; }

    /// <summary>Draws the frame; the desktop sets it, headless worlds leave it empty.</summary>
    public Action<World>? Render { get; set; }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (current != null && !current.disposed)
            throw new InvalidOperationException("Another world is running; dispose it first.");
        current = this;
        Prefs = options.Prefs ?? new MemoryPreferences();
        Clock = options.Clock ?? new SystemClock();
        Log = options.Log ?? new MemoryLog();
        Random = new Rand(options.Seed);
        CatchExceptions = options.CatchExceptions;
        realtimeSource = options.Realtime;
        Screen = new ScreenState(options.ScreenWidth, options.ScreenHeight);
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineRunner(this);
        Pool = new ObjectPool(this);
        Physics = new PhysicsWorld(this);
        PhysicsStep = Physics.Step;
    }

    private bool disposed;

    /// <summary>Registers a clean-up for static state (singleton slots) that must not outlive this world.</summary>
    public void OnDispose(Action action) => disposeActions.Add(action);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var a in disposeActions) a();
        disposeActions.Clear();
        Prefs.Dispose();
        if (current == this) current = null;
    }

    /// <summary>
    /// Which part of the frame runs now. Something begun in the update pass (a press) reaches the
    /// fixed steps and starts of the next frame, one begun among the starts reaches this frame's; a
    /// recording notes it so a playback begins at the same part.
    /// </summary>
    public FramePart framePart { get; private set; }

    /// <summary>Runs one whole frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        current = this;
        frameRealtime = realtimeSource?.Invoke() ?? frameRealtime + Math.Max(0f, unscaledDelta);
        FrameBeginning?.Invoke(unscaledDelta, frameRealtime);
        Time.BeginFrame(unscaledDelta, frameRealtime);
        Input.BeginFrame();
        framePart = FramePart.Starts;
        Scenes.Tick();
        RunPendingStarts();

        float step = Time.fixedDeltaTime;
        while (step > 0 && Time.fixedAccumulator + 1e-7 >= step)
        {
            Time.fixedAccumulator -= step;
            Time.fixedTimeD += step;
            Time.inFixedStep = true;
            framePart = FramePart.Fixed;
            try
            {
                fixedUpdaters.Run(this, Phase.FixedUpdate);
                PhysicsStep?.Invoke(step);
                FixedStepCount++;
                Coroutines.RunAfterFixedStep(FixedStepCount);
            }
            finally { Time.inFixedStep = false; }
            framePart = FramePart.Starts;
            RunPendingStarts();
        }

        framePart = FramePart.Update;
        updaters.Run(this, Phase.Update);
        Coroutines.RunFramePhase();
        framePart = FramePart.Late;
        lateUpdaters.Run(this, Phase.LateUpdate);
        // What the frame switched on is built into the simulation before anything outside it looks:
        // a look between frames (drawing, the built-in player, a recorder) must find it built either
        // way, so that building it never depends on who looked.
        Physics.Flush();
        Render?.Invoke(this);
        Coroutines.RunEndOfFrame();
        ProcessDestroys();
        Physics.Flush();
        Input.EndFrame();
    }

    internal void Invoke(Component c, Action<Component> hook)
    {
        if (!CatchExceptions) { hook(c); return; }
        try { hook(c); }
        catch (Exception e) { LogHookFailure(c, e); }
    }

    private void LogHookFailure(Component c, Exception e) => Log.Error($"'{c.gameObject.name}' {c.GetType().Name}: {e}");

    private void RunPendingStarts()
    {
        // Starts may add components; the loop picks those up in the same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            Invoke(c, static x => x.RunStart());
        }
        pendingStarts.Clear();
    }

    internal void Activate(Component c)
    {
        if (c.isDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || c.enabledHooksRan) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Invoke(c, static x => x.RunAwake());
            if (c.isDestroyed || !c.gameObject.activeInHierarchy || !c.enabled) return;
        }
        c.enabledHooksRan = true;
        var hooks = HookTable.For(c.GetType());
        if (hooks.update) updaters.Add(c);
        if (hooks.fixedUpdate) fixedUpdaters.Add(c);
        if (hooks.lateUpdate) lateUpdaters.Add(c);
        c.OnEnabledInternal();
        Invoke(c, static x => x.RunOnEnable());
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    internal void Deactivate(Component c, bool componentOnly = false)
    {
        if (!componentOnly) Coroutines.StopAll(c);
        if (!c.enabledHooksRan) return;
        c.enabledHooksRan = false;
        // Only the lists it joined: a search of a list it is not in runs through the whole list.
        var hooks = HookTable.For(c.GetType());
        if (hooks.update) updaters.Remove(c);
        if (hooks.fixedUpdate) fixedUpdaters.Remove(c);
        if (hooks.lateUpdate) lateUpdaters.Remove(c);
        c.OnDisabledInternal();
        Invoke(c, static x => x.RunOnDisable());
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.destroyPending) return;
        go.destroyPending = true;
        destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyPending) return;
        c.destroyPending = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; used when a scene is replaced and by the end-of-frame pass.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.isDestroyed) return;
        if (go.activeInHierarchy)
        {
            go.SetActive(false);
        }
        DestroyTree(go);
        go.transform.DetachForDestroy();
    }

    private void DestroyTree(GameObject go)
    {
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroyTree(go.transform.GetChild(i).gameObject);
        foreach (var c in go.Components)
        {
            Coroutines.StopAll(c);
            if (c.enabledHooksRan) Deactivate(c);
            if (c.awoken && !c.isDestroyed) Invoke(c, static x => x.RunOnDestroy());
            if (!c.isDestroyed) c.OnDestroyedInternal();
            c.isDestroyed = true;
        }
        go.isDestroyed = true;
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            if (c.isDestroyed) continue;
            Deactivate(c);
            if (c.awoken) Invoke(c, static x => x.RunOnDestroy());
            c.OnDestroyedInternal();
            c.isDestroyed = true;
            c.gameObject.RemoveComponent(c);
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    public GameObject? Find(string name)
    {
        foreach (var s in Scenes.LoadedScenes)
            foreach (var root in s.roots)
            {
                if (!root.activeInHierarchy) continue;
                if (root.name == name) return root;
                var t = root.transform.FindDeep(name);
                if (t is { gameObject.activeInHierarchy: true }) return t.gameObject;
            }
        return null;
    }

    /// <summary>Every component of a type in active objects of the loaded scenes.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var s in Scenes.LoadedScenes)
            foreach (var root in s.roots) root.GetComponentsInChildren(into);
    }

    /// <summary>Components that take part in one phase, in the order they were enabled.</summary>
    private sealed class PhaseList
    {
        private readonly List<Component?> items = new();
        private bool holes;
        private int cursor;
        private Component? running;

        public void Add(Component c) => items.Add(c);

        public void Remove(Component c)
        {
            // From the end, by reference: what goes away is mostly what came lately (pooled arrows,
            // aim dots), and IndexOf would call Equals on every entry of a list of hundreds.
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(items[i], c)) continue;
                items[i] = null;
                holes = true;
                return;
            }
        }

        public void Run(World w, Phase phase)
        {
            int n = items.Count; // components enabled during the pass wait for the next one
            if (!w.CatchExceptions) Call(phase, 0, n);
            else
            {
                // One guarded region for the whole pass, entered again after the one that threw:
                // a delegate and a try of its own for every hook cost more than most hooks.
                for (int from = 0; from < n;)
                {
                    try
                    {
                        Call(phase, from, n);
                        from = n;
                    }
                    catch (Exception e)
                    {
                        w.LogHookFailure(running!, e);
                        from = cursor + 1;
                    }
                }
            }
            if (holes)
            {
                items.RemoveAll(static x => x == null);
                holes = false;
            }
        }

        /// <summary>Runs the hooks from <paramref name="from"/> on; <see cref="cursor"/> and <see cref="running"/> tell which one threw.</summary>
        private void Call(Phase phase, int from, int n)
        {
            for (int i = from; i < n; i++)
            {
                var c = items[i];
                if (c == null || !c.started) continue;
                cursor = i;
                running = c;
                switch (phase)
                {
                    case Phase.Update: c.RunUpdate(); break;
                    case Phase.FixedUpdate: c.RunFixedUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
        }
    }

    private enum Phase { Update, FixedUpdate, LateUpdate }

    /// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
    private readonly record struct HookTable(bool update, bool fixedUpdate, bool lateUpdate)
    {
        // Read at every enable, from any test's thread: no lock on the way in.
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookTable> cache = new();

        public static HookTable For(Type t) => cache.GetOrAdd(t, static t =>
            new HookTable(Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate")));

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                null, Type.EmptyTypes, null);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}

/// <summary>The parts of a frame, in the order they run (see <see cref="World.framePart"/>).</summary>
public enum FramePart : byte { Starts, Fixed, Update, Late }
