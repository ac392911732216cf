/*
 * Runs iterator methods as routines that pause at each yield and resume in a later phase of the
 * game loop. Starting a routine steps it at once; each step runs to the next yielded wait, which
 * is stored on the handle as a kind plus its data. The frame, end-of-frame and fixed-step phases
 * then scan the shared running list and step the routines whose wait has ended. Stopping only
 * marks a handle as done, and the list is compacted once a scan is over.
 */
using System.Collections;

namespace Fletchwood.Platform.Core;

/// <summary>Suspends a routine for seconds of scaled game time. Cache instances in loops.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Suspends a routine for seconds of real time (not halted by a time scale of 0).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>Resumes on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public readonly Func<bool> condition = condition;
}

/// <summary>A handle to a running routine; yield it to wait for that routine to finish.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, FixedStep, Until, While, Routine, Task }

    internal readonly Component owner;
    /// <summary>
    /// The innermost iterator, the one being stepped; the iterators that yielded it wait in the
    /// outer stack, nearest caller on top.
    /// </summary>
    internal IEnumerator top;
    internal Stack<IEnumerator>? outer;
    internal WaitKind kind;
    /// <summary>
    /// Measured in scaled or real time according to the wait kind, so the two must not be compared.
    /// </summary>
    internal double deadline;
    /// <summary>
    /// Set while the last yield was a timed wait of that clock, which lets the next such wait build
    /// on the old deadline. At most one is true.
    /// </summary>
    internal bool chainScaled, chainRealtime;
    internal int lastStepFrame;
    internal long fixedStepAtYield;
    internal object? waitObject;

    public bool isDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        top = routine;
    }
}

/// <summary>
/// Runs the routines of one world. A routine resumes at most once a frame; consecutive timed
/// waits are measured from the previous deadline, so short waits in a loop keep their rate.
/// </summary>
public sealed class CoroutineRunner
{
    /// <summary>
    /// Tolerance in seconds, so rounding in the summed times can't push a wait that is due into the
    /// next frame.
    /// </summary>
    private const double Epsilon = 1e-6;
    private readonly World world;
    private readonly List<Coroutine> running = new();
    /// <summary>
    /// Tells Compact that the list holds finished routines, sparing it a search when none has
    /// ended.
    /// </summary>
    private bool anyDone;
    private static readonly Predicate<Coroutine> IsDone = c => c.isDone;

    internal CoroutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (!owner.isActiveAndEnabled)
            throw new InvalidOperationException(
                $"Cannot start a routine on '{owner.gameObject.name}': the object is inactive.");
        var c = new Coroutine(owner, routine);
        (owner.routines ??= new List<Coroutine>()).Add(c);
        running.Add(c);
        // The body runs up to its first wait before the caller gets the handle, so a short routine
        // may already be done on return.
        Step(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.isDone) return;
        c.isDone = true;
        c.owner.routines?.Remove(c);
        // The entry stays in the running list, because a scan may be going through it by index and
        // a removal would shift the rest.
        anyDone = true;
    }

    public void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) list[i].isDone = true;
        list.Clear();
        anyDone = true;
    }

    /// <summary>Resumes every routine whose wait is over (the phase after Update).</summary>
    internal void RunFramePhase()
    {
        int frame = world.Time.frameCount;
        // The count is taken up front: a routine started during the scan has already made its
        // first step and isn't visited here.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // The frame check comes before Ready, so a wait condition isn't evaluated in a frame
            // in which its routine has already stepped.
            if (c.isDone || c.lastStepFrame >= frame || !Ready(c)) continue;
            Step(c);
        }
        Compact();
    }

    internal void RunEndOfFrame()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            if (!c.isDone && c.kind == Coroutine.WaitKind.EndOfFrame) Step(c);
        }
        Compact();
    }

    internal void RunAfterFixedStep(long fixedStep)
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = running[i];
            // The step number must exceed the one recorded at the yield: a routine that yielded at
            // 7 resumes at 8 or later.
            if (!c.isDone && c.kind == Coroutine.WaitKind.FixedStep && fixedStep > c.fixedStepAtYield) Step(c);
        }
    }

    private void Compact()
    {
        if (!anyDone) return;
        running.RemoveAll(IsDone);
        anyDone = false;
    }

    private bool Ready(Coroutine c)
    {
        switch (c.kind)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            case Coroutine.WaitKind.Scaled: return world.Time.timeD + Epsilon >= c.deadline;
            case Coroutine.WaitKind.Realtime: return world.Time.realtimeD + Epsilon >= c.deadline;
            case Coroutine.WaitKind.Until: return ((WaitUntil)c.waitObject!).condition();
            case Coroutine.WaitKind.While: return !((WaitWhile)c.waitObject!).condition();
            // True however the awaited routine ended: by finishing, being stopped or failing.
            case Coroutine.WaitKind.Routine: return ((Coroutine)c.waitObject!).isDone;
            // Also true for a faulted or cancelled task; the runner doesn't read the outcome, so
            // the routine must inspect the task itself.
            case Coroutine.WaitKind.Task: return ((Task)c.waitObject!).IsCompleted;
            // End-of-frame and fixed-step waits are never ready here, as their own phases resume
            // them.
            default: return false;
        }
    }

    private void Step(Coroutine c)
    {
        c.lastStepFrame = world.Time.frameCount;
        while (true)
        {
            bool more;
            try
            {
                more = c.top.MoveNext();
            }
            catch (Exception e) when (world.CatchExceptions)
            {
                world.Log.Error($"Routine on '{c.owner.gameObject.name}' failed: {e}");
                // A failure in a nested iterator ends the whole routine; the outer iterators
                // aren't resumed.
                Stop(c);
                return;
            }
            if (c.isDone) return; // stopped from inside its own step
            if (!more)
            {
                if (c.outer is { Count: > 0 })
                {
                    // The caller continues within the same step, so finishing a nested iterator
                    // costs no extra frame.
                    c.top = c.outer.Pop();
                    continue;
                }
                Stop(c);
                return;
            }
            var y = c.top.Current;
            if (y is IEnumerator nested)
            {
                (c.outer ??= new Stack<IEnumerator>()).Push(c.top);
                c.top = nested;
                continue;
            }
            SetWait(c, y);
            return;
        }
    }

    private void SetWait(Coroutine c, object? y)
    {
        var t = world.Time;
        c.waitObject = y;
        switch (y)
        {
            case WaitForSeconds w:
                // With waits of 0.1 s from time 0, a resume at 0.112 sets the next deadline to
                // 0.2, not 0.212. After a long frame the overdue waits are caught up one per
                // frame.
                c.deadline = (c.chainScaled ? c.deadline : t.timeD) + w.seconds;
                c.kind = Coroutine.WaitKind.Scaled;
                c.chainScaled = true; c.chainRealtime = false;
                return;
            case WaitForSecondsRealtime r:
                c.deadline = (c.chainRealtime ? c.deadline : t.realtimeD) + r.seconds;
                c.kind = Coroutine.WaitKind.Realtime;
                c.chainRealtime = true; c.chainScaled = false;
                return;
        }
        // Any other yield breaks the chain, so the next timed wait counts from the current time.
        c.chainScaled = c.chainRealtime = false;
        switch (y)
        {
            case WaitForEndOfFrame: c.kind = Coroutine.WaitKind.EndOfFrame; break;
            case WaitForFixedUpdate: c.kind = Coroutine.WaitKind.FixedStep; c.fixedStepAtYield = world.FixedStepCount; break;
            case WaitUntil: c.kind = Coroutine.WaitKind.Until; break;
            case WaitWhile: c.kind = Coroutine.WaitKind.While; break;
            case Coroutine: c.kind = Coroutine.WaitKind.Routine; break;
            case Task: c.kind = Coroutine.WaitKind.Task; break;
            // Null and any unrecognised value, such as a number, wait for the next frame.
            default: c.kind = Coroutine.WaitKind.NextFrame; break;
        }
    }
}
