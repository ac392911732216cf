using System.Globalization;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Platform.Input;
using Fletchwood.UI;

namespace Fletchwood.Match;

/// <summary>Which archers of a duel the built-in player plays.</summary>
[Flags]
public enum DuelSide { None = 0, Left = 1, Right = 2, Both = Left | Right }

/// <summary>
/// The built-in player in a duel. Playing both sides it drags the left archer's shots with the
/// pointer on the left half and shoots the right archer with the right archer's keys, in the same
/// frames. Playing one side it uses that side's keys only, and leaves the pointer, the menus and
/// the end screen to the person on the other side.
/// </summary>
public sealed partial class AutoPlayer
{
    /// <summary>The duel's sides it plays; none outside a duel player.</summary>
    public DuelSide duelSides { get; }
    /// <summary>Whether it holds the pointer: always, except when a person plays the duel's other side with it.</summary>
    public bool ownsPointer => duelSides is DuelSide.None or DuelSide.Both;

    /// <summary>Duels it has seen to their end screen.</summary>
    public int duels { get; private set; }
    /// <summary>The scores and winner ("left", "right", "draw") of the last duel that ended; "none" before one has.</summary>
    public int lastLeftScore { get; private set; }
    public int lastRightScore { get; private set; }
    public string lastWinner { get; private set; } = "none";
    private bool duelEndShown;

    // The side it plays with keys: the right one when it plays both (the pointer has the left).
    private DuelSide KeySide => duelSides == DuelSide.Both ? DuelSide.Right : duelSides;

    /// <summary>One side's bow drawn by keys: where the shot aims off, and how long until the next draw.</summary>
    private sealed class KeyShot
    {
        public bool drawing;
        public float error;
        public float wait = -1f;
        public readonly HashSet<Key> held = new();
    }

    private readonly KeyShot keyShot = new();
    private HashSet<Key>? ownedKeys;

    /// <summary>
    /// The keys it plays with, empty until the arena's bindings are loaded: a backend feeding a real
    /// keyboard leaves these to it, so a key up on the desk does not let go of its draw.
    /// </summary>
    public IReadOnlySet<Key> OwnedKeys()
    {
        if (ownedKeys != null) return ownedKeys;
        if (Manager.instance?.keyBindings is not { } keys || KeySide == DuelSide.None) return new HashSet<Key>();
        var set = KeySide == DuelSide.Left ? keys.duelLeft : keys.duelRight;
        ownedKeys = [.. set.up, .. set.down, .. set.pull];
        return ownedKeys;
    }

    private void CountDuels()
    {
        var ui = UIManager.instance;
        bool shown = ui?.end2PlayerPanel is { activeInHierarchy: true };
        if (shown && !duelEndShown)
        {
            duels++;
            lastLeftScore = Score(ui!.scoreLeftPlayer?.text);
            lastRightScore = Score(ui.scoreRightPlayer?.text);
            lastWinner = lastLeftScore > lastRightScore ? "left" : lastLeftScore < lastRightScore ? "right" : "draw";
        }
        duelEndShown = shown;
    }

    private static int Score(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    /// <summary>
    /// One frame of the key-played side: turn the aim toward the other archer's head with the aim
    /// keys, hold the draw key until the string is full and the aim is on, then let go.
    /// </summary>
    private void FeedDuelKeys(float dt)
    {
        var manager = Manager.instance;
        var keys = manager?.keyBindings;
        var shot = keyShot;
        bool left = KeySide == DuelSide.Left;
        var me = left ? manager?.playerLeft : manager?.playerRight;
        if (keys == null || KeySide == DuelSide.None
            || GameController.instance is not { stateGame: StateGame.RunningGame, modeGame: ModeGame.TwoPlayer } || manager is not { isPause: false }
            || me is not { isDestroyed: false, isDie: false, isFreeze: false, canFire: true } || me.bow is not { } bow)
        {
            // The game cancels a draw it took away; the keys simply lift.
            LetGoOfKeys();
            shot.drawing = false;
            return;
        }
        var set = left ? keys.duelLeft : keys.duelRight;
        if (TargetOf(me) == null)
        {
            // The other archer is down or shielded: a drawn string is held for when it can be hit.
            foreach (var k in (ReadOnlySpan<Key[]>)[set.up, set.down])
                if (k.Length > 0) Hold(k[0], false);
            if (!shot.drawing) LetGoOfKeys();
            return;
        }
        if (!shot.drawing)
        {
            LetGoOfKeys();
            // A person takes a moment to see the bow is ready again before drawing.
            if (bow.currentArrow == null || !bow.isInitial || me.isClick || me.keyDrawing) return;
            if (shot.wait < 0f) shot.wait = Reaction() + rand.Range(MinRest, MaxRest);
            shot.wait -= dt;
            if (shot.wait > 0f) return;
            shot.wait = -1f;
            shot.error = (1f - skill) * MaxErrorDegrees * Normal();
            shot.drawing = true;
            Hold(set.pull[0], true);
            return;
        }

        float current = float.IsNaN(me.keyElevation) ? keys.startElevation : me.keyElevation;
        float? solved = SolveElevation(me, bow);
        float limit = manager.maxAngleFire;
        float wanted = solved is { } e ? Math.Clamp(e * 180f / MathF.PI + shot.error, -limit, limit) : current;
        // Within half a frame's turn the aim is as close as the keys can bring it.
        float near = keys.aimDegreesPerSecond * dt * 0.5f + 1e-3f;
        bool up = wanted - current > near, down = current - wanted > near;
        if (set.up.Length > 0) Hold(set.up[0], up);
        if (set.down.Length > 0) Hold(set.down[0], down);
        if (!me.keyDrawing || me.keyDraw < bow.maxForce || up || down) return;
        Hold(set.pull[0], false);
        shot.drawing = false;
        if (bow.currentArrow != null) shots++;
    }

    private void Hold(Key key, bool held)
    {
        if (held ? keyShot.held.Add(key) : keyShot.held.Remove(key)) world.Input.FeedKey(key, held);
    }

    private readonly List<Key> letGo = new();

    private void LetGoOfKeys()
    {
        if (keyShot.held.Count == 0) return;
        letGo.Clear();
        letGo.AddRange(keyShot.held);
        foreach (var k in letGo) Hold(k, false);
    }

    /// <summary>Whom a shot of this archer aims at: in a duel the other archer, else the nearest enemy; none behind a shield.</summary>
    private StickManController? TargetOf(PlayerController hero)
    {
        var manager = Manager.instance;
        if (GameController.instance?.modeGame != ModeGame.TwoPlayer || manager == null) return Nearest(hero);
        var other = hero == manager.playerLeft ? manager.playerRight : manager.playerLeft;
        return other is { isDestroyed: false, isDie: false, isShield: false } && Head(other) != null ? other : null;
    }
}
