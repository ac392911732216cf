using Fletchwood.Platform.Input;
using Raylib_cs;

namespace Fletchwood.Desktop.Window;

/// <summary>Which raylib keys stand for each of the game's keys.</summary>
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
    ];

    public static void Feed(GameInput input)
    {
        foreach (var (key, keys) in Bindings)
        {
            bool held = false;
            foreach (var k in keys) held |= Raylib.IsKeyDown(k);
            input.FeedKey(key, held);
        }
    }
}
