using Fletchwood.Core;
using Fletchwood.Platform.Diagnostics;
using Fletchwood.Platform.Input;

namespace Fletchwood.Fighters;

/// <summary>
/// Which keys and gamepad controls aim and draw the bow, for each duel archer and for the campaign
/// hero, and how fast they turn the aim and pull the string; read from content/controls.json.
/// </summary>
public sealed class KeyBindings
{
    public const string File = "controls.json";

    /// <summary>Degrees per second the aim turns while an aim key is held.</summary>
    public float aimDegreesPerSecond;
    /// <summary>Draw length, in world units, gained per second while a draw key is held; the bow caps it.</summary>
    public float drawPerSecond;
    /// <summary>Elevation in degrees the keyboard aim starts from.</summary>
    public float startElevation;
    public Set duelLeft = new();
    public Set duelRight = new();
    public Set campaign = new();
    public PadSet pads = new();

    /// <summary>One player's keys, by name (the names of <see cref="Key"/>).</summary>
    public sealed class Set
    {
        public string[] aimUp = [];
        public string[] aimDown = [];
        public string[] draw = [];

        internal Key[] up = [], down = [], pull = [];
    }

    /// <summary>
    /// The gamepads: in a duel <see cref="duelLeft"/> drives the left archer and <see cref="duelRight"/>
    /// the right one; in the campaign either pad drives the hero. The aim controls turn the aim as the
    /// aim keys do (the stick by how far it leans), the draw controls pull as a draw key does.
    /// </summary>
    public sealed class PadSet
    {
        public const string LeftStick = "leftStick", Dpad = "dpad", LeftTrigger = "leftTrigger", RightTrigger = "rightTrigger", A = "a";

        /// <summary>How far the stick may lean, 0 to 1, before it turns the aim: a worn stick never rests at 0.</summary>
        public float deadZone = 0.25f;
        /// <summary>How far a trigger must go in, 0 to 1, before it draws.</summary>
        public float triggerThreshold = 0.5f;
        public int duelLeft = 0;
        public int duelRight = 1;
        /// <summary>What aims: "leftStick", "dpad".</summary>
        public string[] aim = [LeftStick, Dpad];
        /// <summary>What draws: "leftTrigger", "rightTrigger", "a".</summary>
        public string[] draw = [LeftTrigger, RightTrigger, A];

        internal bool stick = true, dpad = true, leftTrigger = true, rightTrigger = true, a = true;

        /// <summary>How the pad turns the aim, -1 (down) to 1 (up): the stick's lean past the dead zone, or the d-pad.</summary>
        public float Turn(PadState s)
        {
            float turn = 0f;
            if (stick)
            {
                float lean = s.leftStick.Length();
                if (lean > deadZone) turn += s.leftStick.Y / lean * MathF.Min(1f, (lean - deadZone) / (1f - deadZone));
            }
            if (dpad) turn += (s.dpadUp ? 1f : 0f) - (s.dpadDown ? 1f : 0f);
            return Math.Clamp(turn, -1f, 1f);
        }

        /// <summary>Whether the pad holds the string drawn: a trigger past its threshold, or A held.</summary>
        public bool Pulling(PadState s) =>
            (leftTrigger && s.leftTrigger > triggerThreshold) || (rightTrigger && s.rightTrigger > triggerThreshold) || (a && s.a);

        /// <summary>Reads the names; returns the first fault, or null.</summary>
        public string? Resolve()
        {
            if (!(deadZone >= 0f && deadZone < 1f)) return $"pads.deadZone {deadZone} is not from 0 up to (not including) 1.";
            if (!(triggerThreshold >= 0f && triggerThreshold < 1f)) return $"pads.triggerThreshold {triggerThreshold} is not from 0 up to (not including) 1.";
            foreach (var (pad, name) in (ReadOnlySpan<(int, string)>)[(duelLeft, nameof(duelLeft)), (duelRight, nameof(duelRight))])
                if ((uint)pad >= GameInput.PadCount) return $"pads.{name} is pad {pad}; the pads are numbered 0 to {GameInput.PadCount - 1}.";
            if (duelLeft == duelRight) return $"pads.duelLeft and pads.duelRight are both pad {duelLeft}: one pad would drive both archers.";
            string? fault = null;
            var aims = Names(aim, nameof(aim), [LeftStick, Dpad], ref fault);
            var draws = Names(draw, nameof(draw), [LeftTrigger, RightTrigger, A], ref fault);
            if (fault != null) return fault;
            if (draws.Count == 0) return "pads.draw has nothing: a pad could never shoot.";
            stick = aims.Contains(LeftStick);
            dpad = aims.Contains(Dpad);
            leftTrigger = draws.Contains(LeftTrigger);
            rightTrigger = draws.Contains(RightTrigger);
            a = draws.Contains(A);
            return null;
        }

        private static HashSet<string> Names(string[]? names, string where, string[] known, ref string? fault)
        {
            var found = new HashSet<string>();
            foreach (var n in names ?? [])
            {
                if (fault != null) break;
                var match = known.FirstOrDefault(k => string.Equals(k, n, StringComparison.OrdinalIgnoreCase));
                if (match == null) fault = $"pads.{where} names an unknown control \"{n}\" (known: {string.Join(", ", known)}).";
                else if (!found.Add(match)) fault = $"pads.{where} names {match} twice.";
            }
            return found;
        }
    }

    // The interface's own keys: a bow bound to them would pause or toggle the screen as it shoots.
    private static readonly Key[] Reserved = [Key.Escape, Key.P, Key.F3, Key.F11, Key.F12];

    /// <summary>
    /// Loads and checks the file; broken keys stop the start with its name and the fault. Broken pad
    /// bindings only cost the pads their tuning: they are logged and the defaults drive the pads,
    /// since the keys and the mouse still play.
    /// </summary>
    public static KeyBindings Load(GameContent content, ILog? log = null)
    {
        var data = content.Load<KeyBindings>(File);
        var fault = data.Resolve();
        if (fault != null) throw new InvalidDataException($"The key bindings {content.PathOf(File)} are invalid: {fault}");
        var padFault = data.pads == null ? "pads is missing." : data.pads.Resolve();
        if (padFault != null)
        {
            log?.Warning($"The pad bindings in {content.PathOf(File)} are invalid: {padFault} The pads use the default bindings.");
            data.pads = new PadSet();
        }
        return data;
    }

    /// <summary>Turns the key names into keys; returns the first fault, or null.</summary>
    public string? Resolve()
    {
        if (!(aimDegreesPerSecond > 0 && float.IsFinite(aimDegreesPerSecond))) return "aimDegreesPerSecond is not positive.";
        if (!(drawPerSecond > 0 && float.IsFinite(drawPerSecond))) return "drawPerSecond is not positive.";
        if (!(MathF.Abs(startElevation) < 90)) return $"startElevation {startElevation} is not between -90 and 90.";
        return Resolve(duelLeft, nameof(duelLeft)) ?? Resolve(duelRight, nameof(duelRight)) ?? Resolve(campaign, nameof(campaign));
    }

    private static string? Resolve(Set? set, string name)
    {
        if (set == null) return $"{name} is missing.";
        var seen = new HashSet<Key>();
        string? fault = null;
        set.up = Keys(set.aimUp, $"{name}.aimUp", seen, ref fault);
        set.down = Keys(set.aimDown, $"{name}.aimDown", seen, ref fault);
        set.pull = Keys(set.draw, $"{name}.draw", seen, ref fault);
        if (fault == null && set.pull.Length == 0) fault = $"{name}.draw has no key: the bow could never shoot.";
        return fault;
    }

    private static Key[] Keys(string[]? names, string where, HashSet<Key> seen, ref string? fault)
    {
        var keys = new List<Key>();
        foreach (var n in names ?? [])
        {
            if (fault != null) break;
            // Names only: a number would parse as whatever key has that place in the list.
            if (string.IsNullOrWhiteSpace(n) || int.TryParse(n, out _) || !Enum.TryParse(n, true, out Key k) || k == Key.Count)
                fault = $"{where} names an unknown key \"{n}\" (known: {string.Join(", ", Enum.GetNames<Key>().Where(x => x != nameof(Key.Count)))}).";
            else if (Reserved.Contains(k)) fault = $"{where} takes {k}, which the interface uses.";
            else if (!seen.Add(k)) fault = $"{where} binds {k}, which the same player already uses.";
            else keys.Add(k);
        }
        return keys.ToArray();
    }
}
