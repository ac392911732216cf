using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>Keys the game binds; the desktop backend maps its own key codes onto these.</summary>
// New keys go last, so the numbers of the others stay as recorded.
public enum Key { Escape, Space, Enter, F11, F12, P, R, Left, Right, Up, Down, A, D, W, S, F3, LeftShift, RightShift, Count }

/// <summary>
/// One gamepad as it stands: the left stick (x right, y up, each -1 to 1), the d-pad, the two
/// triggers (0 at rest to 1 fully in) and the A button. The default is a pad that is not there.
/// </summary>
public readonly record struct PadState(bool connected, Vector2 leftStick, bool dpadUp, bool dpadDown, bool dpadLeft, bool dpadRight,
    float leftTrigger, float rightTrigger, bool a)
{
    /// <summary>The same state with every axis a number in its range, so no reader meets NaN or a stick past its rim.</summary>
    public PadState Clamped() => this with
    {
        leftStick = new Vector2(Axis(leftStick.X), Axis(leftStick.Y)),
        leftTrigger = Trigger(leftTrigger),
        rightTrigger = Trigger(rightTrigger),
    };

    private static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    private static float Trigger(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}

/// <summary>
/// Touches, mouse, keys and gamepads for one frame. Backends (the mouse, the built-in player) feed what
/// happened since the last frame, as many events as there were, in order; each frame then delivers
/// them in that order with at most one press or release per finger and per key, so a press and
/// release that fell between two frames still show as a press in one frame and a release in the
/// next. The mouse's left button is finger 0, so every path reads touches the same way.
/// </summary>
public sealed class GameInput
{
    private const int MaxTouches = 10;
    // Far more than a hand can do between two frames; past it a flood keeps its first events and its last state.
    private const int MaxPending = 16;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysUp = new bool[(int)Key.Count];
    // Key events alternate between press and release, so how many are waiting says which they are.
    private readonly int[] keyChangesPending = new int[(int)Key.Count];
    private readonly List<PointerSample> pendingPointer = new(MaxPending);
    private readonly List<Touch> pendingTouches = new(MaxPending);
    private readonly List<int> heldBackFingers = new(MaxTouches);
    private bool mouseHeld, mouseDown, mouseUp;
    private readonly PadState[] pads = new PadState[PadCount];
    private readonly PadState[] padsBefore = new PadState[PadCount];
    private readonly PadState[] pendingPads = new PadState[PadCount];
    private bool pendingOverScreen;
    private float pendingWheel;

    private readonly record struct PointerSample(Vector2 position, bool held, bool change);

    public int touchCount { get; private set; }
    public Vector2 mousePosition { get; private set; }
    /// <summary>Whether the mouse is over the game's screen, as the backend last said; false until it says so.</summary>
    public bool mouseOverScreen { get; private set; }

    /// <summary>Where the mouse rests over the screen with no button held: what hover feedback follows.</summary>
    public Vector2? hoverPosition => mouseOverScreen && !mouseHeld ? mousePosition : null;
    public bool touchSupported => true;

    /// <summary>Hears every Feed* call as it is made, whoever makes it (the window, the built-in player): a recorder.</summary>
    public IInputTap? Tap { get; set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>Notches the mouse wheel turned since the last frame: positive away from the user (up), negative toward.</summary>
    public float mouseWheel { get; private set; }

    /// <summary>Adds wheel notches the backend saw since the last frame; the next frame reads their sum.</summary>
    public void FeedWheel(float notches)
    {
        Tap?.Fed(InputEvent.WheelTurn(notches));
        if (float.IsFinite(notches)) pendingWheel += notches;
    }

    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && mouseUp;

    /// <summary>
    /// Set while an overlay owns the keyboard (an advertisement): every key reads as up to the game.
    /// The keys are still tracked, so nothing fires as the block lifts.
    /// </summary>
    public bool keysBlocked { get; set; }

    /// <summary>How many gamepads the game reads: one for each duel archer.</summary>
    public const int PadCount = 2;

    /// <summary>A gamepad in this frame; a pad never fed, or past <see cref="PadCount"/>, is not there.</summary>
    public PadState GetPad(int pad) => keysBlocked || (uint)pad >= PadCount ? default : pads[pad];

    /// <summary>The same gamepad in the frame before, to tell a fresh press from a held one.</summary>
    public PadState GetPadBefore(int pad) => keysBlocked || (uint)pad >= PadCount ? default : padsBefore[pad];

    /// <summary>
    /// A gamepad's state as the backend reads it now; the next frame delivers the latest one fed,
    /// and it stands until another is fed. A pad that went away is fed as <c>default</c>.
    /// </summary>
    public void FeedPad(int pad, PadState state)
    {
        if ((uint)pad >= PadCount) return;
        var clamped = state.Clamped();
        // The backend feeds every pad every frame; only a change is news to a recording, as an unchanged feed changes nothing.
        if (clamped != pendingPads[pad]) Tap?.Fed(InputEvent.PadChange(pad, clamped));
        pendingPads[pad] = clamped;
    }

    public bool GetKey(Key k) => !keysBlocked && keys[(int)k];
    public bool GetKeyDown(Key k) => !keysBlocked && keysDown[(int)k];
    public bool GetKeyUp(Key k) => !keysBlocked && keysUp[(int)k];

    /// <summary>
    /// The pointer at one moment since the last frame (bottom-left origin); a held button is a touch.
    /// Feed every moment the backend saw, a press and its release included. <paramref name="overScreen"/>
    /// is false when the mouse has left the window (it then hovers nothing); its latest value counts.
    /// </summary>
    public void FeedPointer(Vector2 position, bool held, bool overScreen = true)
    {
        Tap?.Fed(InputEvent.Pointer(position, held, overScreen));
        pendingOverScreen = overScreen;
        var queue = pendingPointer;
        if (queue.Count >= MaxPending) queue.RemoveAt(queue.Count - 1);
        bool before = queue.Count > 0 ? queue[^1].held : mouseHeld;
        // Moves between presses and releases only need their latest point; a press or release keeps its own.
        if (held == before && queue.Count > 0 && !queue[^1].change) queue[^1] = new PointerSample(position, held, false);
        else queue.Add(new PointerSample(position, held, held != before));
    }

    /// <summary>Adds a touch event of another finger (tests, a second player on a touch screen); a finger not fed in a frame is gone.</summary>
    public void FeedTouch(Touch touch)
    {
        Tap?.Fed(InputEvent.FromTouch(touch));
        for (int i = pendingTouches.Count - 1; i >= 0; i--)
        {
            if (pendingTouches[i].fingerId != touch.fingerId) continue;
            if (IsPhaseChange(pendingTouches[i].phase) || IsPhaseChange(touch.phase)) break;
            pendingTouches[i] = Merge(pendingTouches[i], touch);
            return;
        }
        if (pendingTouches.Count < MaxPending) pendingTouches.Add(touch);
    }

    public void FeedKey(Key k, bool held)
    {
        Tap?.Fed(InputEvent.KeyChange(k, held));
        int i = (int)k;
        bool after = keys[i] ^ (keyChangesPending[i] % 2 == 1);
        if (held == after) return;
        keyChangesPending[i]++;
        // A flood drops a press and release from its end, which leaves its last state as it was.
        if (keyChangesPending[i] > MaxPending) keyChangesPending[i] -= 2;
    }

    /// <summary>Hands this frame its share of what was fed: everything in order, at most one press or release per finger and per key.</summary>
    internal void BeginFrame()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keyChangesPending[i] == 0) continue;
            keyChangesPending[i]--;
            keys[i] = !keys[i];
            keysDown[i] = keys[i];
            keysUp[i] = !keys[i];
        }
        for (int p = 0; p < PadCount; p++)
        {
            padsBefore[p] = pads[p];
            pads[p] = pendingPads[p];
        }
        touchCount = 0;
        mouseWheel = pendingWheel;
        pendingWheel = 0f;
        DeliverPointer();
        DeliverTouches();
    }

    private void DeliverPointer()
    {
        var previous = mousePosition;
        bool wasHeld = mouseHeld;
        int used = 0;
        // Moves first, then the one press or release this frame may have; what follows waits for the next frame.
        while (used < pendingPointer.Count && !pendingPointer[used].change) mousePosition = pendingPointer[used++].position;
        bool changed = used < pendingPointer.Count;
        if (changed)
        {
            var sample = pendingPointer[used++];
            mousePosition = sample.position;
            mouseHeld = sample.held;
        }
        pendingPointer.RemoveRange(0, used);
        mouseOverScreen = pendingOverScreen;
        mouseDown = changed && mouseHeld;
        mouseUp = changed && !mouseHeld;

        if (!mouseHeld && !wasHeld) return;
        touches[0] = new Touch
        {
            fingerId = 0,
            position = mousePosition,
            deltaPosition = wasHeld ? mousePosition - previous : Vector2.Zero,
            phase = !wasHeld ? TouchPhase.Began
                : !mouseHeld ? TouchPhase.Ended
                : mousePosition != previous ? TouchPhase.Moved : TouchPhase.Stationary,
        };
        touchCount = 1;
    }

    private void DeliverTouches()
    {
        int first = touchCount;
        heldBackFingers.Clear();
        int kept = 0;
        for (int i = 0; i < pendingTouches.Count; i++)
            if (!TryDeliver(pendingTouches[i], first)) pendingTouches[kept++] = pendingTouches[i];
        pendingTouches.RemoveRange(kept, pendingTouches.Count - kept);
    }

    private bool TryDeliver(Touch touch, int first)
    {
        // Once one event of a finger waits, the ones after it wait too, so they stay in order.
        if (heldBackFingers.Contains(touch.fingerId)) return false;
        int slot = -1;
        for (int i = first; i < touchCount; i++)
            if (touches[i].fingerId == touch.fingerId) slot = i;
        if (slot < 0 && touchCount < MaxTouches)
        {
            touches[touchCount++] = touch;
            return true;
        }
        if (slot >= 0 && !IsPhaseChange(touches[slot].phase) && touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            touches[slot] = Merge(touches[slot], touch);
            return true;
        }
        heldBackFingers.Add(touch.fingerId);
        return false;
    }

    private static bool IsPhaseChange(TouchPhase phase) => phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled;

    private static Touch Merge(Touch earlier, Touch later) => new()
    {
        fingerId = later.fingerId,
        position = later.position,
        deltaPosition = earlier.deltaPosition + later.deltaPosition,
        phase = IsPhaseChange(later.phase) ? later.phase
            : earlier.phase == TouchPhase.Moved || later.phase == TouchPhase.Moved ? TouchPhase.Moved : TouchPhase.Stationary,
    };

    /// <summary>
    /// What carries over from one frame to the next (held keys and button, events still waiting), so
    /// a recording that starts between two frames can start its playback from the same point.
    /// </summary>
    public InputState Capture() => new(mousePosition, mouseHeld, mouseOverScreen, pendingOverScreen, pendingWheel,
        (bool[])keys.Clone(), (int[])keyChangesPending.Clone(),
        pendingPointer.Select(p => InputEvent.Pointer(p.position, p.held, p.change)).ToArray(),
        pendingTouches.Select(InputEvent.FromTouch).ToArray(),
        [.. Enumerable.Range(0, PadCount).SelectMany(p => new[] { InputEvent.PadChange(p, padsBefore[p]), InputEvent.PadChange(p, pads[p]), InputEvent.PadChange(p, pendingPads[p]) })]);

    public void Restore(InputState s)
    {
        (mousePosition, mouseHeld, mouseOverScreen, pendingOverScreen, pendingWheel) =
            (s.MousePosition, s.MouseHeld, s.MouseOverScreen, s.PendingOverScreen, s.PendingWheel);
        Array.Clear(keys);
        Array.Clear(keyChangesPending);
        Array.Copy(s.Keys, keys, Math.Min(s.Keys.Length, keys.Length));
        Array.Copy(s.KeyChangesPending, keyChangesPending, Math.Min(s.KeyChangesPending.Length, keyChangesPending.Length));
        pendingPointer.Clear();
        // A pending pointer sample rides in a pointer event: Held as held, Flag as whether it changes the button.
        foreach (var p in s.PendingPointer) pendingPointer.Add(new PointerSample(p.Position, p.Held, p.Flag));
        pendingTouches.Clear();
        foreach (var t in s.PendingTouches)
            pendingTouches.Add(new Touch { fingerId = t.Code, position = t.Position, deltaPosition = t.Delta, phase = (TouchPhase)(int)t.Amount });
        // Each pad as three states: the frame before, this frame, and the one fed for the next.
        Array.Clear(padsBefore);
        Array.Clear(pads);
        Array.Clear(pendingPads);
        for (int i = 0; i + 2 < s.Pads.Length; i += 3)
        {
            int p = s.Pads[i].Code;
            if ((uint)p >= PadCount) continue;
            padsBefore[p] = s.Pads[i].ToPad();
            pads[p] = s.Pads[i + 1].ToPad();
            pendingPads[p] = s.Pads[i + 2].ToPad();
        }
    }

    internal void EndFrame()
    {
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        mouseDown = mouseUp = false;
        mouseWheel = 0f;
    }
}

/// <summary>The input a frame hands on to the next (see <see cref="GameInput.Capture"/>).</summary>
public sealed record InputState(Vector2 MousePosition, bool MouseHeld, bool MouseOverScreen, bool PendingOverScreen, float PendingWheel,
    bool[] Keys, int[] KeyChangesPending, InputEvent[] PendingPointer, InputEvent[] PendingTouches, InputEvent[] Pads);
