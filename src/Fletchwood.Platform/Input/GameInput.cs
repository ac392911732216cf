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
public enum Key { Escape, Space, Enter, F11, F12, P, R, Left, Right, Up, Down, A, D, W, S, Count }

/// <summary>
/// Touches, mouse and keys for one frame. Backends (the mouse, the built-in player) feed it before
/// the frame; the mouse's left button is finger 0, so every path reads touches the same way.
/// </summary>
public sealed class GameInput
{
    private const int MaxTouches = 10;
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysDown = new bool[(int)Key.Count];
    private readonly bool[] keysUp = new bool[(int)Key.Count];
    private bool mouseHeld, mouseDown, mouseUp;

    public int touchCount { get; private set; }
    public Vector2 mousePosition { get; private set; }
    public bool touchSupported => true;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    public bool GetMouseButton(int button) => button == 0 && mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && mouseUp;
    /// <summary>
    /// Set while an overlay owns the keyboard (an advertisement): every key reads as up to the game.
    /// The keys are still tracked, so nothing fires as the block lifts.
    /// </summary>
    public bool keysBlocked { get; set; }

    public bool GetKey(Key k) => !keysBlocked && keys[(int)k];
    public bool GetKeyDown(Key k) => !keysBlocked && keysDown[(int)k];
    public bool GetKeyUp(Key k) => !keysBlocked && keysUp[(int)k];

    /// <summary>Reports the pointer for this frame (bottom-left origin); a held button is a touch.</summary>
    public void FeedPointer(Vector2 position, bool held)
    {
        var previous = mousePosition;
        mousePosition = position;
        mouseDown = held && !mouseHeld;
        mouseUp = !held && mouseHeld;
        bool wasHeld = mouseHeld;
        mouseHeld = held;

        touchCount = 0;
        if (!held && !wasHeld) return;
        touches[0] = new Touch
        {
            fingerId = 0,
            position = position,
            deltaPosition = wasHeld ? position - previous : Vector2.Zero,
            phase = !wasHeld ? TouchPhase.Began
                : !held ? TouchPhase.Ended
                : position != previous ? TouchPhase.Moved : TouchPhase.Stationary,
        };
        touchCount = 1;
    }

    /// <summary>Adds a touch of another finger (tests, a second player on a touch screen).</summary>
    public void FeedTouch(Touch touch)
    {
        if (touchCount < MaxTouches) touches[touchCount++] = touch;
    }

    public void FeedKey(Key k, bool held)
    {
        int i = (int)k;
        keysDown[i] = held && !keys[i];
        keysUp[i] = !held && keys[i];
        keys[i] = held;
    }

    internal void EndFrame()
    {
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        mouseDown = mouseUp = false;
        // Extra fingers are fed per frame; the pointer's touch is rebuilt by the next FeedPointer.
        if (touchCount > 1) touchCount = 1;
        if (touchCount == 1 && touches[0].phase == TouchPhase.Ended) touchCount = 0;
    }
}
