namespace Fletchwood.Platform.Core;

/// <summary>
/// The registration most managers use: the first object created claims its type's slot and later
/// ones stay alive unregistered. The slot empties when its holder is destroyed or its world ends,
/// so every world starts clean.
/// </summary>
public static class SingletonSlot<T> where T : Component
{
    public static T? Current { get; private set; }

    /// <summary>Takes the slot if it is free; call from Awake.</summary>
    public static void Claim(T candidate)
    {
        if (Current != null) return;
        Current = candidate;
        candidate.world.OnDispose(() => Release(candidate));
    }

    /// <summary>Frees the slot if this object holds it; call from OnDestroy.</summary>
    public static void Release(T holder)
    {
        if (Current == holder) Current = null;
    }
}
