namespace Fletchwood.Services;

/// <summary>
/// The advertising values the remote configuration set this run. They are applied again after
/// every <see cref="GlobalVariable.Reset"/>, so an advertising client that wakes after the fetch
/// does not put the built-in values back.
/// </summary>
public static class RemoteValues
{
    private static readonly Dictionary<string, Action> applied = new();

    public static int Count => applied.Count;

    /// <summary>Keeps <paramref name="apply"/> under <paramref name="key"/> (a later value replaces it) and runs it now.</summary>
    public static void Set(string key, Action apply)
    {
        applied[key] = apply;
        apply();
    }

    internal static void Reapply()
    {
        foreach (var apply in applied.Values) apply();
    }

    /// <summary>Forgets them all and goes back to the built-in values.</summary>
    public static void Clear(Fletchwood.Core.GameSettings settings)
    {
        applied.Clear();
        GlobalVariable.Reset(settings);
    }
}
