namespace Fletchwood.Platform.Core;

/// <summary>
/// The registration most managers use: the first object created claims its type's slot and later
/// ones stay alive unregistered. When the holder is destroyed the slot passes to the oldest later
/// one still alive (the loading scene's background gives way to the game scene's), and it empties
/// when its world ends, so every world starts clean.
/// </summary>
public static class SingletonSlot<T> where T : Component
{
    private static readonly List<T> waiting = new();

    private static T? holder;

    /// <summary>The holder; one destroyed without ever waking (its OnDestroy never ran) gives way here.</summary>
    public static T? Current
    {
        get
        {
            if (holder is { isDestroyed: true } gone) Release(gone);
            return holder;
        }
    }

    /// <summary>Takes the slot if it is free, else waits for it; call on creation.</summary>
    public static void Claim(T candidate)
    {
        if (holder == candidate || waiting.Contains(candidate)) return;
        candidate.world.OnDispose(() => Forget(candidate));
        if (Current != null)
        {
            waiting.Add(candidate);
            return;
        }
        holder = candidate;
    }

    /// <summary>Frees the slot if this object holds it; call from OnDestroy.</summary>
    public static void Release(T leaving)
    {
        waiting.Remove(leaving);
        if (holder != leaving) return;
        holder = null;
        while (waiting.Count > 0)
        {
            var next = waiting[0];
            waiting.RemoveAt(0);
            if (next.isDestroyed) continue;
            holder = next;
            return;
        }
    }

    private static void Forget(T candidate)
    {
        waiting.Remove(candidate);
        if (holder == candidate) holder = null;
    }
}
