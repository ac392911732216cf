using Fletchwood.Core;
using Fletchwood.Platform.Input;

namespace Fletchwood.Fighters;

/// <summary>
/// Which keys aim and draw the bow, for each duel archer and for the campaign hero, and how fast
/// they turn the aim and pull the string; read from content/controls.json.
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

    /// <summary>One player's keys, by name (the names of <see cref="Key"/>).</summary>
    public sealed class Set
    {
        public string[] aimUp = [];
        public string[] aimDown = [];
        public string[] draw = [];

        internal Key[] up = [], down = [], pull = [];
    }

    // The interface's own keys: a bow bound to them would pause or toggle the screen as it shoots.
    private static readonly Key[] Reserved = [Key.Escape, Key.P, Key.F3, Key.F11, Key.F12];

    /// <summary>Loads and checks the file; a broken file stops the start with its name and the fault.</summary>
    public static KeyBindings Load(GameContent content)
    {
        var data = content.Load<KeyBindings>(File);
        var fault = data.Resolve();
        if (fault != null) throw new InvalidDataException($"The key bindings {content.PathOf(File)} are invalid: {fault}");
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
