/*
 * Gives platform tests a component whose hooks append "id.hook" entries to a list, an empty
 * component, and a loop that steps a world frame by frame. Entries land in the order the hooks are
 * called, so a test can compare the journal with an expected sequence.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Platform;

/// <summary>A component that writes each hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Replaceable, so several probes can write to one list and show how their hooks interleave.
    /// </summary>
    public List<string> journal = new();
    public string id = "p";
    public int fixedSteps, updates;

    private void Note(string hook) => journal.Add($"{id}.{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { updates++; Note("Update"); }
    protected override void FixedUpdate() { fixedSteps++; Note("FixedUpdate"); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A bare component to run routines on.</summary>
public sealed class Host : Component { }

public static class Frames
{
    public const float Sixtieth = 1f / 60f;

    public static void Run(World w, int frames, float dt = Sixtieth)
    {
        for (int i = 0; i < frames; i++) w.Frame(dt);
    }
}
