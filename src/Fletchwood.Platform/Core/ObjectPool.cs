using System.Numerics;

namespace Fletchwood.Platform.Core;

/// <summary>
/// Lends objects built from templates and takes them back. Pools are keyed by template, so one
/// template's objects never come out for another. Returning an object twice is harmless; an object
/// destroyed while lent out (with its parent, say) is dropped and never handed out again.
/// </summary>
public sealed class ObjectPool
{
    private readonly World world;
    private readonly Dictionary<Prefab, Stack<GameObject>> free = new();
    private GameObject? holder;

    internal ObjectPool(World world) => this.world = world;

    public GameObject Spawn(Prefab prefab, Transform? parent = null) =>
        Spawn(prefab, parent, null, 0f);

    public GameObject Spawn(Prefab prefab, Transform? parent, Vector3? position, float rotation)
    {
        GameObject? go = null;
        if (free.TryGetValue(prefab, out var stack))
        {
            while (stack.Count > 0)
            {
                var candidate = stack.Pop();
                if (candidate.isDestroyed) continue;
                go = candidate;
                break;
            }
        }
        if (go == null)
        {
            go = prefab.Instantiate(parent);
            go.poolKey = prefab;
        }
        else
        {
            go.inPool = false;
            go.transform.SetParent(parent, false);
        }
        if (position.HasValue) go.transform.position = position.Value;
        go.transform.rotation = rotation;
        go.SetActive(true);
        return go;
    }

    public T Spawn<T>(Prefab prefab, Transform? parent = null) where T : class =>
        Spawn(prefab, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{prefab.name}' has no {typeof(T).Name}.");

    /// <summary>Takes an object back; one that did not come from a pool is destroyed.</summary>
    public void Recycle(GameObject? go)
    {
        if (go == null || go.isDestroyed || go.inPool) return;
        if (go.poolKey == null)
        {
            GameObject.Destroy(go);
            return;
        }
        go.inPool = true;
        go.SetActive(false);
        go.transform.SetParent(Holder().transform, false);
        if (!free.TryGetValue(go.poolKey, out var stack)) free[go.poolKey] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    public bool IsSpawned(GameObject go) => go.poolKey != null && !go.inPool && !go.isDestroyed;

    public int FreeCount(Prefab prefab) => free.TryGetValue(prefab, out var s) ? s.Count(x => !x.isDestroyed) : 0;

    /// <summary>Objects waiting in the pool, of every template.</summary>
    public int FreeCount() => free.Values.Sum(s => s.Count(x => !x.isDestroyed));

    /// <summary>
    /// Pool objects out on loan: alive in a loaded scene, active or not. Counted by walking the
    /// scenes, so an object destroyed while lent out drops from the count without telling the pool.
    /// </summary>
    public int LentCount()
    {
        int count = 0;
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.roots) count += LentIn(root);
        return count;
    }

    private static int LentIn(GameObject go)
    {
        int count = go.poolKey != null && !go.inPool && !go.isDestroyed ? 1 : 0;
        for (int i = 0; i < go.transform.childCount; i++) count += LentIn(go.transform.GetChild(i).gameObject);
        return count;
    }

    // Idle objects wait under one inactive root of the active scene, out of harm's way.
    private GameObject Holder()
    {
        if (holder == null || holder.isDestroyed || holder.scene != world.Scenes.ActiveScene)
        {
            holder = new GameObject(world, "[Pool]");
            holder.SetActive(false);
        }
        return holder;
    }
}
