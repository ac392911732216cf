using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Scenes;

/// <summary>A loaded (or loading) scene: its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    public int buildIndex { get; }
    public string name { get; }
    /// <summary>Objects of a scene that is still loading stay dormant: no hook runs until activation.</summary>
    public bool isLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal Scene(int index, string name)
    {
        buildIndex = index;
        this.name = name;
    }

    public override string ToString() => $"{buildIndex}:{name}";
}

/// <summary>
/// Builds a scene's objects. It yields after each chunk of work with the fraction done so far,
/// which is what spreads a background load over frames.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>A background scene load. A load whose activation is held reports exactly 0.9.</summary>
public sealed class AsyncOperation
{
    internal readonly Scene scene;
    internal IEnumerator<float>? steps;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;

    internal AsyncOperation(Scene scene) => this.scene = scene;
}

/// <summary>Scenes by build index; one active scene plus the objects kept across loads.</summary>
public sealed class SceneManager
{
    public const float HeldProgress = 0.9f;

    private readonly World world;
    private readonly Dictionary<int, (string name, SceneBuilder build)> registry = new();
    private readonly List<Scene> loaded = new();
    private AsyncOperation? pending;
    private Scene? building;

    public Scene PersistentScene { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    internal SceneManager(World world)
    {
        this.world = world;
        PersistentScene = new Scene(-1, "DontDestroyOnLoad") { isLoaded = true };
        ActiveScene = new Scene(-2, "Untitled") { isLoaded = true };
        loaded.Add(ActiveScene);
        loaded.Add(PersistentScene);
    }

    /// <summary>Objects made while a scene is being built belong to it; otherwise to the active scene.</summary>
    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(int index, string name, SceneBuilder build) => registry[index] = (name, build);

    /// <summary>Builds the scene at once and makes it active, replacing the current one.</summary>
    public Scene LoadScene(int index)
    {
        var op = Begin(index);
        while (op.steps!.MoveNext()) { }
        Activate(op);
        return op.scene;
    }

    /// <summary>Builds the scene a chunk per frame; it becomes active once built and allowed.</summary>
    public AsyncOperation LoadSceneAsync(int index)
    {
        if (pending != null) throw new InvalidOperationException("A scene is already loading.");
        pending = Begin(index);
        return pending;
    }

    private AsyncOperation Begin(int index)
    {
        if (!registry.TryGetValue(index, out var entry))
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene has build index {index}.");
        var scene = new Scene(index, entry.name);
        var op = new AsyncOperation(scene);
        op.steps = Wrap(op, entry.build(scene)).GetEnumerator();
        return op;
    }

    // Every chunk runs with the new scene as the home of objects made in it.
    private IEnumerable<float> Wrap(AsyncOperation op, IEnumerable<float> source)
    {
        using var e = source.GetEnumerator();
        while (true)
        {
            building = op.scene;
            bool more;
            try { more = e.MoveNext(); }
            finally { building = null; }
            if (!more) yield break;
            yield return e.Current;
        }
    }

    /// <summary>Called at the start of each frame: one chunk of a background load.</summary>
    internal void Tick()
    {
        var op = pending;
        if (op == null) return;
        if (op.steps != null)
        {
            if (op.steps.MoveNext())
            {
                op.progress = MathF.Min(HeldProgress, MathF.Max(op.progress, op.steps.Current * HeldProgress));
                if (op.progress >= HeldProgress) op.progress = 0.89f; // 0.9 means built and waiting
                return;
            }
            op.steps = null;
            op.progress = HeldProgress;
            return; // built this frame: the held value is seen at least once
        }
        if (!op.allowSceneActivation) return;
        pending = null;
        Activate(op);
    }

    private void Activate(AsyncOperation op)
    {
        var old = ActiveScene;
        loaded.Remove(old);
        for (int i = old.roots.Count - 1; i >= 0; i--)
            if (i < old.roots.Count) world.DestroyImmediate(old.roots[i]);
        old.isLoaded = false;

        var scene = op.scene;
        ActiveScene = scene;
        loaded.Insert(0, scene);
        scene.isLoaded = true;
        // Objects wake in creation order, as a loaded scene does.
        var roots = scene.roots.ToArray();
        foreach (var r in roots)
            if (!r.isDestroyed) r.RefreshActive();
        op.progress = 1f;
        op.isDone = true;
    }
}
