/*
 * Checks the order and timing of component hooks, destruction, activation, scene changes and
 * transform composition in a World. Probe components write the hooks they receive into a journal,
 * and the tests step frames and compare that journal with the exact expected sequence. The length
 * of the frames matters: 0.02 s gives one fixed step per frame, while at a sixtieth of a second
 * some frames have none. The journal is cleared between phases, so a later comparison covers just
 * what happened since.
 */
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Diagnostics;

namespace Fletchwood.Tests.Platform;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        using var w = new World(new WorldOptions { Seed = 1 });
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // The render callback and the routine below write into the probe's own list, which is what
        // lets one comparison show their place among the hooks. Clear empties that list in place,
        // so they go on sharing it.
        var journal = p.journal;
        w.Render = _ => journal.Add("render");
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);

        w.Frame(0.02f); // exactly one fixed step
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate", "render" }, journal);

        journal.Clear();
        var late = new GameObject("late").AddComponent<Host>();
        late.StartCoroutine(DestroyInRoutine(go, journal));
        w.Frame(0.02f);
        // Routines resume between Update and LateUpdate. The target still gets its LateUpdate and
        // is still there for the render; OnDisable and OnDestroy follow once the frame is over.
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "destroy asked", "p.LateUpdate", "render", "p.OnDisable", "p.OnDestroy" }, journal);
        Assert.True(go.isDestroyed);

        journal.Clear();
        w.Frame(0.02f);
        Assert.Equal(new[] { "render" }, journal);
    }

    private sealed class Thrower : Component
    {
        public List<string> journal = new();
        public bool onlyOnce;
        private int thrown;

        private void Fail(string hook)
        {
            journal.Add("thrower." + hook);
            // The entry is written before the throw, so the journal shows that the hook was
            // reached. With onlyOnce set, the counter lets the first call throw and later calls
            // return normally.
            if (!onlyOnce || thrown++ == 0) throw new InvalidOperationException("broken " + hook);
        }

        protected override void FixedUpdate() => Fail("FixedUpdate");
        protected override void Update() => Fail("Update");
        protected override void LateUpdate() => Fail("LateUpdate");
    }

    /// <summary>
    /// A player's world logs a hook that throws and runs every other hook of the pass, before and
    /// after it, on every frame; a test's world lets the exception out.
    /// </summary>
    [Fact]
    public void A_throwing_hook_is_logged_and_the_rest_of_the_pass_runs()
    {
        var log = new MemoryLog();
        using (var w = new World(new WorldOptions { Seed = 1, CatchExceptions = true, Log = log }))
        {
            var journal = new List<string>();
            var before = new GameObject("before").AddComponent<Probe>();
            var thrower = new GameObject("bad").AddComponent<Thrower>();
            var after = new GameObject("after").AddComponent<Probe>();
            // Awake and OnEnable already ran inside AddComponent and went to the separate lists;
            // from here on the three components share one, which shows their order relative to
            // each other.
            before.journal = thrower.journal = after.journal = journal;
            before.id = "before";
            after.id = "after";
            w.Frame(0.02f);
            journal.Clear();
            w.Frame(0.02f);
            Assert.Equal(new[]
            {
                "before.FixedUpdate", "thrower.FixedUpdate", "after.FixedUpdate",
                "before.Update", "thrower.Update", "after.Update",
                "before.LateUpdate", "thrower.LateUpdate", "after.LateUpdate",
            }, journal);
            var errors = log.Lines.Where(l => l.StartsWith("ERROR 'bad' Thrower:")).ToList();
            // Three throwing hooks in two frames. Clearing the journal did not touch the log, so
            // the first frame's errors are counted too.
            Assert.Equal(6, errors.Count);
            Assert.Contains(errors, l => l.Contains("broken LateUpdate"));
        }

        using var strict = new World(new WorldOptions { Seed = 1 });
        new GameObject("bad").AddComponent<Thrower>().onlyOnce = true;
        var e = Assert.Throws<InvalidOperationException>(() => strict.Frame(0.02f));
        // FixedUpdate is the first of the three hooks to run, so its exception is the one that
        // leaves Frame.
        Assert.Equal("broken FixedUpdate", e.Message);
        strict.Frame(0.02f); // the world goes on after a hook that threw
    }

    private static System.Collections.IEnumerator DestroyInRoutine(GameObject target, List<string> journal)
    {
        yield return null;
        journal.Add("destroy asked");
        GameObject.Destroy(target);
    }

    /// <summary>
    /// Steps are 0.02 s of scaled time: 60 frames at scale 1 are 1 s and give 50 steps, at 0.5 they
    /// give 25, and 30 frames at scale 2 are again 1 s. Update ignores the scale and runs once a
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    [InlineData(2f, 30, 50)]
    public void Fixed_steps_follow_scaled_time(float timeScale, int frames, int expectedSteps)
    {
        using var w = new World();
        var p = new GameObject("a").AddComponent<Probe>();
        w.Time.timeScale = timeScale;
        Frames.Run(w, frames);
        Assert.Equal(expectedSteps, p.fixedSteps);
        Assert.Equal(frames, p.updates);
    }

    [Fact]
    public void An_inactive_object_wakes_on_first_activation_and_disabling_stops_its_hooks()
    {
        using var w = new World();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.transform);
        var p = child.AddComponent<Probe>();
        w.Frame(Frames.Sixtieth);
        Assert.Empty(p.journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.journal);
        // The idle frame before left 1/60 s over, less than a fixed step. This frame brings the
        // sum to 1/30 s, so one FixedUpdate runs.
        w.Frame(Frames.Sixtieth);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.journal);

        p.journal.Clear();
        p.enabled = false;
        w.Frame(Frames.Sixtieth);
        parent.SetActive(false);
        // Toggling the parent must not enable a component that was itself disabled, so no second
        // OnEnable or OnDisable is written.
        parent.SetActive(true);
        Assert.Equal(new[] { "p.OnDisable" }, p.journal);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_keep_alive_objects_survive_a_scene_change()
    {
        using var w = new World();
        w.Scenes.Register(5, "five", _ => new[] { 1f });
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform).AddComponent<Probe>();
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        GameObject.Destroy(root);
        w.Frame(Frames.Sixtieth);
        Assert.True(child.isDestroyed);
        Assert.Contains("p.OnDestroy", child.journal);

        var dropped = new GameObject("dropped");
        w.Scenes.LoadScene(5);
        // No frame has run since LoadScene, so a scene change destroys at once, unlike Destroy.
        Assert.True(dropped.isDestroyed);
        Assert.False(kept.isDestroyed);
        Assert.True(kept.activeInHierarchy);
    }

    [Fact]
    public void World_transform_composes_parent_position_rotation_and_flip()
    {
        using var w = new World();
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(10, 5, 0);
        parent.transform.localRotation = 90f;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0) becomes (2, 0), turned by 90
        // degrees (0, 2), and moved by (10, 5) it is (10, 7).
        AssertNear(new Vector3(10, 7, 0), child.transform.position);

        child.transform.position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, 0), child.transform.position);

        parent.transform.localRotation = 0f;
        parent.transform.localScale = new Vector3(-1, 1, 1);
        child.transform.localPosition = new Vector3(3, 0, 0);
        child.transform.localRotation = 30f;
        // The flip turns the child's 3 into -3, so it stands at 10 - 3 = 7, and it also reverses
        // the sense of its rotation.
        AssertNear(new Vector3(7, 5, 0), child.transform.position);
        Assert.Equal(-30f, child.transform.rotation, 3);

        var other = new GameObject("other");
        other.transform.localPosition = new Vector3(-4, 0, 0);
        // Changing the parent keeps the world position, so the local one is recomputed: 7 - (-4) =
        // 11 on X.
        child.transform.SetParent(other.transform);
        AssertNear(new Vector3(7, 5, 0), child.transform.position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
