using System.Numerics;

namespace Fletchwood.Platform.Input;

/// <summary>
/// The kinds of input fed to <see cref="GameInput"/>. Numbers are written into replay files, so a
/// kind keeps its number for good and a new one takes the next.
/// </summary>
public enum InputKind : byte { Pointer = 1, Touch = 2, Key = 3, Wheel = 4, Pad = 5 }

/// <summary>
/// One Feed* call on <see cref="GameInput"/>, as it was made: what a recording keeps and a playback
/// makes again. A new feed kind (a pad, say) is one <see cref="InputKind"/>, one factory here, one
/// case in <see cref="FeedInto"/>, and one case in each of <see cref="Write"/> and <see cref="Read"/>.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, int Code, bool Held, bool Flag, Vector2 Position, Vector2 Delta, float Amount)
{
    public static InputEvent Pointer(Vector2 position, bool held, bool overScreen) =>
        new(InputKind.Pointer, 0, held, overScreen, position, default, 0f);

    public static InputEvent FromTouch(Touch t) =>
        new(InputKind.Touch, t.fingerId, false, false, t.position, t.deltaPosition, (float)t.phase);

    public static InputEvent KeyChange(Key key, bool held) => new(InputKind.Key, (int)key, held, false, default, default, 0f);

    public static InputEvent WheelTurn(float notches) => new(InputKind.Wheel, 0, false, false, default, default, notches);

    /// <summary>A gamepad's new state: connected as held, A as the flag, the stick as the position, the triggers as the delta, the d-pad as four bits.</summary>
    public static InputEvent PadChange(int pad, PadState s) =>
        new(InputKind.Pad, pad, s.connected, s.a, s.leftStick, new Vector2(s.leftTrigger, s.rightTrigger),
            (s.dpadUp ? 1 : 0) | (s.dpadDown ? 2 : 0) | (s.dpadLeft ? 4 : 0) | (s.dpadRight ? 8 : 0));

    /// <summary>The pad state a <see cref="PadChange"/> carries.</summary>
    public PadState ToPad()
    {
        int d = (int)Amount;
        return new PadState(Held, Position, (d & 1) != 0, (d & 2) != 0, (d & 4) != 0, (d & 8) != 0, Delta.X, Delta.Y, Flag);
    }

    /// <summary>Makes the same call again on <paramref name="input"/>.</summary>
    public void FeedInto(GameInput input)
    {
        switch (Kind)
        {
            case InputKind.Pointer: input.FeedPointer(Position, Held, Flag); break;
            case InputKind.Touch:
                input.FeedTouch(new Touch { fingerId = Code, position = Position, deltaPosition = Delta, phase = (TouchPhase)(int)Amount });
                break;
            case InputKind.Key: input.FeedKey((Key)Code, Held); break;
            case InputKind.Wheel: input.FeedWheel(Amount); break;
            case InputKind.Pad: input.FeedPad(Code, ToPad()); break;
            // A new feed kind: its Feed* call here.
        }
    }

    /// <summary>The kind's own fields, compactly, after its kind byte.</summary>
    public void Write(BinaryWriter w)
    {
        w.Write((byte)Kind);
        switch (Kind)
        {
            case InputKind.Pointer:
                w.Write((byte)((Held ? 1 : 0) | (Flag ? 2 : 0)));
                w.Write(Position.X); w.Write(Position.Y);
                break;
            case InputKind.Touch:
                w.Write(Code); w.Write((byte)(int)Amount);
                w.Write(Position.X); w.Write(Position.Y); w.Write(Delta.X); w.Write(Delta.Y);
                break;
            case InputKind.Key:
                w.Write((byte)Code); w.Write(Held);
                break;
            case InputKind.Wheel:
                w.Write(Amount);
                break;
            case InputKind.Pad:
                w.Write((byte)Code);
                w.Write((byte)((Held ? 1 : 0) | (Flag ? 2 : 0) | ((int)Amount << 2)));
                w.Write(Position.X); w.Write(Position.Y); w.Write(Delta.X); w.Write(Delta.Y);
                break;
            // A new feed kind: its fields here, in the order Read takes them.
            default: throw new InvalidOperationException($"No record layout for input kind {Kind}.");
        }
    }

    /// <summary>Reads the fields of a <paramref name="kind"/> written by <see cref="Write"/>; null for a kind this build does not know.</summary>
    public static InputEvent? Read(InputKind kind, BinaryReader r)
    {
        switch (kind)
        {
            case InputKind.Pointer:
                byte bits = r.ReadByte();
                return Pointer(new Vector2(r.ReadSingle(), r.ReadSingle()), (bits & 1) != 0, (bits & 2) != 0);
            case InputKind.Touch:
                int finger = r.ReadInt32();
                byte phase = r.ReadByte();
                if (phase > (byte)TouchPhase.Canceled) return null;
                var position = new Vector2(r.ReadSingle(), r.ReadSingle());
                var delta = new Vector2(r.ReadSingle(), r.ReadSingle());
                return FromTouch(new Touch { fingerId = finger, position = position, deltaPosition = delta, phase = (TouchPhase)phase });
            case InputKind.Key:
                byte key = r.ReadByte();
                bool held = r.ReadBoolean();
                return key < (byte)Key.Count ? KeyChange((Key)key, held) : null;
            case InputKind.Wheel:
                return WheelTurn(r.ReadSingle());
            case InputKind.Pad:
                byte pad = r.ReadByte();
                byte padBits = r.ReadByte();
                var stick = new Vector2(r.ReadSingle(), r.ReadSingle());
                var triggers = new Vector2(r.ReadSingle(), r.ReadSingle());
                if (pad >= GameInput.PadCount) return null;
                return new InputEvent(InputKind.Pad, pad, (padBits & 1) != 0, (padBits & 2) != 0, stick, triggers, (padBits >> 2) & 15);
            // A new feed kind: read its fields here.
            default: return null;
        }
    }
}

/// <summary>Hears every input event fed to a <see cref="GameInput"/>, before it is sorted into frames.</summary>
public interface IInputTap
{
    void Fed(in InputEvent e);
}
