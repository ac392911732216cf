namespace Fletchwood.Services;

/// <summary>A list of no-argument listeners: the callback a caller hands to the advertising facade.</summary>
public sealed class Event
{
    private readonly List<Action> listeners = new();

    public Event() { }

    public Event(Action listener) => listeners.Add(listener);

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        // A listener may add or remove listeners; this call sees the list as it was.
        foreach (var l in listeners.ToArray()) l();
    }
}
