using System.Numerics;
using Fletchwood.Platform.Input;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>Which raylib keys stand for each of the game's keys, and how raylib's gamepads reach the game.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, KeyboardKey[] Keys)> Bindings =
    [
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Space, [KeyboardKey.Space]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.F11, [KeyboardKey.F11]),
        (Key.F12, [KeyboardKey.F12]),
        (Key.P, [KeyboardKey.P]),
        (Key.R, [KeyboardKey.R]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Up, [KeyboardKey.Up]),
        (Key.Down, [KeyboardKey.Down]),
        (Key.A, [KeyboardKey.A]),
        (Key.D, [KeyboardKey.D]),
        (Key.W, [KeyboardKey.W]),
        (Key.S, [KeyboardKey.S]),
        (Key.F3, [KeyboardKey.F3]),
        (Key.LeftShift, [KeyboardKey.LeftShift]),
        (Key.RightShift, [KeyboardKey.RightShift]),
    ];

    /// <summary>Feeds the game's pads as raylib reads them now; a pad not plugged in is fed as gone.</summary>
    public static void FeedPads(GameInput input)
    {
        for (int pad = 0; pad < GameInput.PadCount; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                input.FeedPad(pad, default);
                continue;
            }
            // raylib's stick y grows downward, and its triggers run from -1 at rest to 1 fully in.
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            input.FeedPad(pad, new PadState(true, stick,
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp), Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft), Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
                TriggerIn(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)),
                TriggerIn(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)),
                Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)));
        }
    }

    /// <summary>raylib's trigger axis (-1 at rest, 1 fully in) as how far in it is, 0 to 1.</summary>
    public static float TriggerIn(float axis) => Math.Clamp((axis + 1f) / 2f, 0f, 1f);

    /// <summary>
    /// Feeds every game key's presses since the last frame, then its state now. raylib's key state
    /// only shows how a key stands at the end of the frame, so a key tapped within one frame shows
    /// only in <paramref name="pressed"/>, the frame's queue of presses. Keys in <paramref name="skip"/> are left alone.
    /// </summary>
    public static void Feed(GameInput input, IReadOnlyList<KeyboardKey> pressed, IReadOnlySet<Key>? skip = null)
    {
        foreach (var (key, keys) in Bindings)
        {
            // Keys the built-in player holds are its own: the desk's would lift them every frame.
            if (skip?.Contains(key) == true) continue;
            bool held = false;
            foreach (var k in keys)
            {
                held |= Raylib.IsKeyDown(k);
                foreach (var p in pressed)
                {
                    if (p != k) continue;
                    // A press needs the key up before it; the input drops whichever of the two changes nothing.
                    input.FeedKey(key, false);
                    input.FeedKey(key, true);
                }
            }
            input.FeedKey(key, held);
        }
    }

    /// <summary>Empties raylib's queue of the keys pressed since the last frame; call once a frame.</summary>
    public static void DrainPresses(List<KeyboardKey> into)
    {
        into.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) into.Add((KeyboardKey)k);
    }
}
