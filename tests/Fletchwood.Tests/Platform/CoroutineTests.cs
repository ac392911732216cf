/*
 * Checks when coroutines resume, by stepping a World frame by frame and comparing what the
 * routines recorded with exact frame numbers or an exact order of events. A test starts one of the
 * iterator methods on a Host component, runs some frames, then reads the list or counter array the
 * iterator wrote to. The length of a frame is given by the test, so the expected numbers follow
 * from arithmetic and not from the speed of the machine.
 */
using System.Collections;
using Fletchwood.Platform.Core;

namespace Fletchwood.Tests.Platform;

public class CoroutineTests
{
    private static IEnumerator Ticks(List<int> frames, object wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The same wait object is yielded on each pass, so a wait has to work again after it
            // has run out.
            yield return wait;
            frames.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Fifty_short_waits_keep_their_rate_and_take_one_second()
    {
        using var w = new World();
        var host = new GameObject("h").AddComponent<Host>();
        var frames = new List<int>();
        // At 60 frames a second 0.02 s is 1.2 frames. Counted from one due time to the next, wait
        // n ends at frame 1.2n rounded up (2, 3, 4, 5, 6, 8 and so on) and the fiftieth at 60.
        // Counted from the frame of each resume, a wait would round up to 2 frames and the run
        // would take 100.
        var handle = host.StartCoroutine(Ticks(frames, new WaitForSeconds(0.02f), 50));
        Frames.Run(w, 59);
        Assert.False(handle.isDone);
        w.Frame(Frames.Sixtieth);
        Assert.True(handle.isDone);
        Assert.Equal(50, frames.Count);
        Assert.Equal(60, frames[^1]);
        Assert.Equal(frames.Count, frames.Distinct().Count()); // at most once a frame
    }

    [Fact]
    public void A_zero_wait_takes_one_frame_and_other_yields_restart_the_chain()
    {
        using var w = new World();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<int>();
        host.StartCoroutine(ZeroThenChain(log));
        Frames.Run(w, 40);
        // zero wait: frame 1; then 0.1 s after a null yield (frame 2) is measured from frame 2
        Assert.Equal(new[] { 1, 2, 8 }, log);
    }

    private static IEnumerator ZeroThenChain(List<int> log)
    {
        yield return new WaitForSeconds(0f);
        log.Add(Time.frameCount);
        yield return null;
        log.Add(Time.frameCount);
        yield return new WaitForSeconds(0.1f);
        log.Add(Time.frameCount);
    }

    [Fact]
    public void Scaled_waits_halt_at_time_scale_zero_and_real_time_waits_do_not()
    {
        using var w = new World();
        w.Time.timeScale = 0f;
        var host = new GameObject("h").AddComponent<Host>();
        var scaled = host.StartCoroutine(Wait(new WaitForSeconds(0.5f)));
        var real = host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f)));
        // 0.5 s is 30 frames; the extra one keeps rounding from deciding the result.
        Frames.Run(w, 31);
        Assert.True(real.isDone);
        Assert.False(scaled.isDone);
        w.Time.timeScale = 1f;
        Frames.Run(w, 31);
        Assert.True(scaled.isDone);
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    [Fact]
    public void Nested_routines_conditions_tasks_fixed_steps_and_end_of_frame_resume_where_they_should()
    {
        using var w = new World();
        var host = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        w.Render = _ => log.Add("render");
        bool flag = false;
        var tcs = new TaskCompletionSource();
        host.StartCoroutine(Everything(log, () => flag, tcs.Task));
        w.Frame(Frames.Sixtieth);
        Assert.Equal(new[] { "inner", "render", "end of frame" }, log);
        log.Clear();
        // A fixed step is longer than one of these frames, and it falls due in the first of the
        // three, ahead of that frame's render. The routine then sits in WaitUntil while the flag
        // is false.
        Frames.Run(w, 3);
        Assert.Equal(new[] { "fixed", "render", "render", "render" }, log);
        log.Clear();
        flag = true;
        w.Frame(Frames.Sixtieth);
        tcs.SetResult();
        w.Frame(Frames.Sixtieth);
        Assert.Equal(new[] { "until", "render", "task", "render" }, log);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return WaitForEndOfFrame.Instance;
        log.Add("end of frame");
    }

    private static IEnumerator Everything(List<string> log, Func<bool> flag, Task task)
    {
        yield return Inner(log);
        yield return WaitForFixedUpdate.Instance;
        log.Add("fixed");
        yield return new WaitUntil(flag);
        log.Add("until");
        yield return task;
        log.Add("task");
    }

    [Fact]
    public void Routines_stop_by_handle_all_at_once_and_with_their_owner()
    {
        using var w = new World();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var c = new GameObject("c").AddComponent<Host>();
        var counts = new int[4];
        var one = a.StartCoroutine(Count(counts, 0));
        a.StartCoroutine(Count(counts, 1));
        b.StartCoroutine(Count(counts, 2));
        c.StartCoroutine(Count(counts, 3));
        w.Frame(Frames.Sixtieth);
        a.StopCoroutine(one);
        b.gameObject.SetActive(false);
        GameObject.Destroy(c.gameObject);
        w.Frame(Frames.Sixtieth);
        b.gameObject.SetActive(true);
        Frames.Run(w, 3);
        // Slot 0 was stopped after one frame. Slot 1 ran through 1 + 1 + 3 frames. Slot 2 ended
        // when its object was deactivated, and reactivation does not resume it. Slot 3 counted
        // once more because Destroy waits for the end of the frame.
        Assert.Equal(new[] { 1, 5, 1, 2 }, counts);
        a.StopAllCoroutines();
        Frames.Run(w, 3);
        Assert.Equal(5, counts[1]);
        Assert.Throws<InvalidOperationException>(() => c.StartCoroutine(Count(counts, 3)));
    }

    private static IEnumerator Count(int[] counts, int slot)
    {
        while (true)
        {
            yield return null;
            counts[slot]++;
        }
    }
}
