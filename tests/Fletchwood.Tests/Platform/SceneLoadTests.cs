/*
 * Drives scene loading through a world frame by frame, checking a load that is held back and then
 * released, and the error for an unregistered index. The scene under test is an iterator that
 * creates one probe per step, and the probes' journals show when their hooks ran.
 */
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Platform;

public class SceneLoadTests
{
    /// <summary>
    /// Runs lazily: each step creates one object and then yields 1/3, 2/3 or 1, so the list grows
    /// only as the loader advances.
    /// </summary>
    private static IEnumerable<float> ThreeChunks(List<Probe> made)
    {
        for (int i = 1; i <= 3; i++)
        {
            made.Add(new GameObject($"obj{i}").AddComponent<Probe>());
            yield return i / 3f;
        }
    }

    [Fact]
    public void A_held_load_reports_exactly_point_nine_keeps_its_objects_dormant_and_activates_when_allowed()
    {
        using var w = new World();
        var made = new List<Probe>();
        w.Scenes.Register(3, "three", _ => ThreeChunks(made));
        var old = new GameObject("old of the current scene");
        var op = w.Scenes.LoadSceneAsync(3);
        op.allowSceneActivation = false;

        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            w.Frame(Frames.Sixtieth);
            seen.Add(op.progress);
        }
        // Reads 1 to 3 stay below 0.9 and reads 4 to 10 equal it, although the last chunk yields
        // 1.
        Assert.All(seen.Take(3), p => Assert.True(p < 0.9f));
        Assert.All(seen.Skip(3), p => Assert.Equal(0.9f, p));
        Assert.False(op.isDone);
        Assert.Equal(3, made.Count);
        Assert.All(made, p => Assert.Empty(p.journal));
        Assert.False(old.isDestroyed);

        op.allowSceneActivation = true;
        // A single frame must finish the whole swap.
        w.Frame(Frames.Sixtieth);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(old.isDestroyed);
        Assert.Equal(3, w.Scenes.ActiveScene.buildIndex);
        // woken in creation order, started before the first update
        Assert.All(made, p => Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" },
            p.journal.Where(h => h != "p.FixedUpdate")));
    }

    [Fact]
    public void Loading_an_unknown_scene_says_which_index()
    {
        using var w = new World();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => w.Scenes.LoadSceneAsync(42));
        Assert.Contains("42", e.Message);
    }
}
