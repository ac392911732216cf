/*
 * Ties components to a transform tree and works out which of them are live. RefreshActive combines
 * an object's own flag with its parent's state, or for a root with its scene's, and passes a
 * change down the tree, where the world runs the enable or disable hooks. SetActive, reparenting
 * and scene moves all end there. Destroy only queues an object, so it stays usable until the world
 * tears it down near the end of a frame.
 */
using Fletchwood.Platform.Scenes;

namespace Fletchwood.Platform.Core;

/// <summary>A scene object: a name, a tag, a layer, a transform and its components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// Destroying the whole object leaves its components listed but marked destroyed, so the
    /// lookups below skip those.
    /// </summary>
    private readonly List<Component> components = new();
    private bool activeSelfValue = true;

    public readonly World world;
    public readonly Transform transform;
    public string name;
    public string tag = "Untagged";
    public int layer;

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy { get; private set; }
    public bool isDestroyed { get; internal set; }
    /// <summary>
    /// Set when queued, so a second Destroy in the same frame adds nothing; isDestroyed turns true
    /// only at teardown.
    /// </summary>
    internal bool destroyPending;
    public Scene? scene { get; private set; }
    /// <summary>Set by the object pool: which template this object was made from.</summary>
    internal Prefab? poolKey;
    /// <summary>
    /// True between Recycle and the next Spawn; it makes a second Recycle return early instead of
    /// stacking the object twice.
    /// </summary>
    internal bool inPool;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(World.Current, name, parent) { }

    public GameObject(World world, string name, Transform? parent = null)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            // The scene is still null, so there is no root list to leave; SetParent copies the
            // parent's scene and refreshes the active state itself.
            transform.SetParent(parent, false);
        }
        else
        {
            scene = world.Scenes.SceneForNewObjects;
            scene.roots.Add(this);
            RefreshActive();
        }
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"'{name}' is destroyed.");
        c.gameObject = this;
        components.Add(c);
        // Runs even on an inactive object, whose Awake waits for its first activation. The hook
        // may switch the object off or destroy the component, so both are checked afterwards.
        world.Invoke(c, static x => x.RunOnCreated());
        if (activeInHierarchy && !c.isDestroyed) world.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets World.FindAll gather from many roots into one.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) into.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || isDestroyed) return;
        activeSelfValue = value;
        RefreshActive();
    }

    /// <summary>Recomputes whether this subtree is live and runs the enable or disable hooks.</summary>
    internal void RefreshActive()
    {
        var parent = transform.Parent;
        bool now = activeSelfValue && !isDestroyed &&
                   (parent != null ? parent.gameObject.activeInHierarchy : scene is { isLoaded: true });
        // Children depend on this object only through activeInHierarchy, so if it holds, the
        // subtree needs no visit. Switching on a child under an inactive parent stops here with
        // just its flag changed.
        if (now == activeInHierarchy) return;
        // Must be set before the loops, since World.Activate returns at once while this is false.
        activeInHierarchy = now;
        if (now)
        {
            // Indexed because a hook may add components, which would break a foreach; one already
            // enabled by Attach is ignored by Activate.
            for (int i = 0; i < components.Count; i++) world.Activate(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++) world.Deactivate(components[i]);
        }
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetSceneRecursive(s);
    }

    internal void MoveRootToScene(Scene target)
    {
        if (transform.Parent != null) throw new InvalidOperationException("Only a root object can change scene.");
        // Only parentless objects are listed in a scene's roots, so the descendants just need
        // their scene field changed.
        scene?.roots.Remove(this);
        SetSceneRecursive(target);
        target.roots.Add(this);
        RefreshActive();
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public static void Destroy(GameObject? go)
    {
        if (go == null || go.isDestroyed) return;
        go.world.QueueDestroy(go);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.isDestroyed) return;
        c.gameObject.world.QueueDestroy(c);
    }

    /// <summary>Keeps a root object alive when the active scene is replaced.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Only a root can change scene, so calling this on a child carries its whole tree along.
        var root = go;
        while (root.transform.Parent != null) root = root.transform.Parent.gameObject;
        root.MoveRootToScene(root.world.Scenes.PersistentScene);
    }

    public static GameObject? Find(string name) => World.Current.Find(name);

    public override string ToString() => name;
}
