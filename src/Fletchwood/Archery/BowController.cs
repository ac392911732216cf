/*
 * Carries a shot from nocking to recycling. OnStart sets the damage and nocks through
 * BeginBowDraw, so stickMan and Arrow have to be set beforehand or the bow stays empty. Drag
 * updates pass through Draw to pose the archer, and FireArrow turns the last drag into a velocity,
 * hands it to each ArrowController and starts a routine that later lets the archer fire again.
 * Nocking, firing, dropping and returning share the three currentArrow fields; because these can
 * briefly name arrows already shot, an arrow's heldBy decides whether it still belongs to the bow.
 */
using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Fighters;
using Fletchwood.Match;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Progression;
using Fletchwood.UI;

namespace Fletchwood.Archery;

/// <summary>
/// What the bow needs to know about the tutorial screen. The interface registers one in the
/// world's services; without one the tutorial is taken as not showing.
/// </summary>
public interface ITutorialScreen
{
    bool isShown { get; }
    /// <summary>
    /// Called on each drag update inside the snap window, not only on entering it, so an
    /// implementation has to bear repeated calls; the same goes for the call below outside the
    /// window.
    /// </summary>
    void ActiveHintTutorial();
    void DeactiveHintTutorial();
}

/// <summary>
/// A fighter's bow: it keeps the nocked arrows, turns a drag into an aim angle and a launch
/// force, poses the archer while drawing, predicts the flight with dots and launches one, two or
/// three arrows of its kind.
/// </summary>
public sealed class BowController : Component
{
    /// <summary>
    /// Draw steps since the last release. Zero marks the first step, the one that plays the draw
    /// sound, so FireArrow resets it.
    /// </summary>
    public int countKeoCung;
    public Vector3 startPos;
    public Rigidbody2D? rigid;
    public bool isInitial;
    public StickManController? stickMan;
    public float damage;
    /// <summary>
    /// Horizontal launch speed per unit of drag force.
    /// </summary>
    public float ratioPerForce;
    public float maxForce;
    public Prefab? Arrow;
    public bool drawingBow;
    /// <summary>
    /// The main arrow. Extra arrows hang under it as children while nocked, so they follow it until
    /// FireArrow detaches them.
    /// </summary>
    public GameObject? currentArrow;
    public GameObject? currentArrow1;
    public GameObject? currentArrow2;
    public float diffYToTrippleArrow;
    /// <summary>
    /// Despite its name this is added to the vertical launch velocity, not to an angle.
    /// </summary>
    public float diffAngleToTrippleArrow;
    /// <summary>
    /// If several of these four flags are set, the first in this order wins: triple together,
    /// triple discrete, double together, double discrete. AddItemToArrow and FireArrow test them in
    /// the same order, so what is nocked matches what is launched.
    /// </summary>
    public bool isTrippleArrowTogether;
    public bool isDoubleArrowTogether;
    public bool isTrippleArrowDiscrete;
    public bool isDoubleArrowDiscrete;
    public bool isFireArrow;
    public bool isIceArrow;
    public bool isBombArrow;
    public bool isBindArrow;
    public bool isStunArrow;
    public float timeFire;
    public float timeFreeze;
    /// <summary>
    /// Holds the routine of the latest shot of any kind, a single one included.
    /// </summary>
    public Coroutine? fireArrowDicrete;

    /// <summary>How far the string is pulled, 0 to 1; the drawing bends the limbs by it.</summary>
    public float drawAmount;

    private const float MinDrag = 0.2f;
    private const float TutorialAngle = 0.1867f;
    /// <summary>
    /// Half-width in radians of the snap window: drags aiming between 0.1067 and 0.2667 are
    /// replaced by the headshot drag.
    /// </summary>
    private const float TutorialSnap = 0.08f;
    private const int FirstDotStep = 3;
    private const int LastDotStep = 7;
    private const int LastTutorialDotStep = 32;
    private static readonly Vector3 TutorialHeadshot = new(-12.9f, -2.4f, 0f);
    private static readonly WaitForSeconds Tenth = new(0.1f);
    private static readonly Vector3 DotScale = new(0.75f, 0.75f, 1f);

    protected override void Awake() => rigid = GetComponent<Rigidbody2D>();

    private ITutorialScreen? Tutorial => world.Services.Get<ITutorialScreen>();
    private bool TutorialShown => Tutorial?.isShown == true;

    // ---- Start-up ----

    public void OnPreStart()
    {
        if (rigid != null) rigid.simulated = false;
    }

    /// <summary>The hero's bow: damage of the equipped skin and its upgrades.</summary>
    public void OnStart()
    {
        var gc = GameController.instance;
        if (gc != null && gc.currentSkin >= 0 && gc.currentSkin < gc.skins.Length)
        {
            // With no valid skin index the damage already on the bow is kept.
            int s = gc.currentSkin;
            damage = gc.skins[s].damage;
            var up = UpgradeManager.instance;
            if (up != null && s < up.bowLevel.Length && up.bowLevel[s] > 0) damage += up.GetDamageUpgrade(s);
        }
        Ready();
    }

    /// <summary>An enemy's bow; a boss shoots more arrows the higher the level.</summary>
    public void OnStart(float damage)
    {
        this.damage = damage;
        if (stickMan is { typeStickMan: TypeStickMan.Boss })
        {
            int level = GameController.instance?.level ?? 1;
            // The ranges don't overlap, so a boss has at most one flag set: level 29 shoots one
            // arrow, 30 two in turn, 50 two at once, 70 three in turn and 90 three at once.
            isDoubleArrowDiscrete = level >= 30 && level < 50;
            isDoubleArrowTogether = level >= 50 && level < 70;
            isTrippleArrowDiscrete = level >= 70 && level < 90;
            isTrippleArrowTogether = level >= 90;
        }
        Ready();
    }

    private void Ready()
    {
        isInitial = true;
        BeginBowDraw();
    }

    // ---- Nocking ----

    public void BeginBowDraw()
    {
        // A bow handed back at the end stays empty, even if its archer's routines run on to the frame's end.
        if (Arrow == null || stickMan == null || !isActiveAndEnabled) return;
        currentArrow = world.Pool.Spawn(Arrow, stickMan.arrowParent);
        var t = currentArrow.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = 0f;
        // Hold comes before the kind is given, and the kind must come after the spawn, because
        // enabling an arrow clears its kind.
        Hold(currentArrow);
        AddItemToArrow();
    }

    public void AddItemToArrow()
    {
        if (currentArrow == null || Arrow == null) return;
        float dy = diffYToTrippleArrow;
        if (isTrippleArrowTogether)
        {
            currentArrow1 = ExtraArrow(new Vector3(0, dy, 0));
            currentArrow2 = ExtraArrow(new Vector3(0, -dy, 0));
        }
        else if (isTrippleArrowDiscrete)
        {
            currentArrow1 = ExtraArrow(Vector3.Zero);
            currentArrow2 = ExtraArrow(Vector3.Zero);
        }
        else if (isDoubleArrowTogether)
        {
            // The main arrow rises half the gap and the other hangs a full gap below it, so the
            // pair straddles the centre: a gap of 0.2 puts them at +0.1 and -0.1.
            var t = currentArrow.transform;
            t.localPosition = new Vector3(t.localPosition.X, dy * 0.5f, 0);
            currentArrow1 = ExtraArrow(new Vector3(0, -dy, 0));
        }
        else if (isDoubleArrowDiscrete)
        {
            currentArrow1 = ExtraArrow(Vector3.Zero);
        }

        GiveKind(currentArrow);
        GiveKind(currentArrow1);
        GiveKind(currentArrow2);
    }

    private GameObject ExtraArrow(Vector3 localPosition)
    {
        var go = world.Pool.Spawn(Arrow!);
        // Runs before the transform is set, since OnPreStart writes a mirrored scale. The main
        // arrow already carries that mirroring, so a child keeping its own would be flipped back.
        Hold(go);
        var t = go.transform;
        t.SetParent(currentArrow!.transform, false);
        t.localPosition = localPosition;
        t.localRotation = 0f;
        t.localScale = Vector3.One;
        return go;
    }

    private void Hold(GameObject arrow)
    {
        if (arrow.GetComponent<ArrowController>() is not { } a) return;
        a.OnPreStart(stickMan!.ID);
        // Has to follow OnPreStart, which clears heldBy.
        a.heldBy = this;
    }

    private void GiveKind(GameObject? arrow)
    {
        var a = arrow?.GetComponent<ArrowController>();
        if (a == null) return;
        a.TakeKind(isFireArrow, isIceArrow, isBombArrow, isBindArrow, isStunArrow);
    }

    // ---- Aim ----

    /// <summary>The launch angle in radians for a drag, by who is shooting and which way.</summary>
    public float AimAngle(Vector3 diff)
    {
        float m = MaxAngle;
        float a0 = MathF.Atan2(-diff.Y, -diff.X);
        bool hero = stickMan is { typeStickMan: TypeStickMan.Player };
        var direction = stickMan?.directionFire ?? DirectionFire.Right;
        if (direction == DirectionFire.Right)
        {
            if (hero)
            {
                // A drag towards the target is mirrored, so the hero still shoots forward: (3, -4)
                // and (-3, -4) both give about 53 degrees.
                if (diff.X > 0) a0 = MathF.Atan2(-diff.Y, diff.X);
                return Math.Clamp(a0, -m, m);
            }
            // Adding half a turn keeps the tangent, the only part of the angle LaunchVelocity
            // uses. A drag of (3, 1) gives about -162 degrees, which becomes 18. This branch is
            // not clamped.
            if (MathF.Abs(a0) > MathF.PI / 2f) a0 += MathF.PI;
            return a0;
        }
        if (hero && diff.X < 0) a0 = MathF.Atan2(-diff.Y, diff.X);
        // Leftward angles are measured from the positive x axis, so the limit is a least distance
        // from zero: with a maximum of 60 degrees, 30 becomes 120 and -30 becomes -120.
        if (a0 > 0 && a0 < MathF.PI - m) a0 = MathF.PI - m;
        else if (a0 < 0 && a0 > m - MathF.PI) a0 = m - MathF.PI;
        return a0;
    }

    private static float MaxAngle => (Manager.instance?.maxAngleFire ?? 60f) * (MathF.PI / 180f);

    private static float HeroRightAngle(Vector3 diff)
    {
        // The same rule as the hero's rightward case in AimAngle, used to test the drag against
        // the tutorial angle.
        float a0 = diff.X > 0 ? MathF.Atan2(-diff.Y, diff.X) : MathF.Atan2(-diff.Y, -diff.X);
        return Math.Clamp(a0, -MaxAngle, MaxAngle);
    }

    public float Force(Vector3 diff) => MathF.Min(diff.Length(), maxForce);

    /// <summary>Launch velocity of the main arrow for an angle and force.</summary>
    public Vector2 LaunchVelocity(float angle, float force)
    {
        // The force sets the horizontal speed alone and the tangent adds the vertical, so steeper
        // shots are faster overall: at 60 degrees the speed is double that of a level shot.
        // Leftward both parts are negated; at 120 degrees the tangent is about -1.73, so force 2
        // with ratio 1 gives (-2, 3.46), up and to the left.
        var v = new Vector2(force * ratioPerForce, force * MathF.Tan(angle) * ratioPerForce);
        return stickMan?.directionFire == DirectionFire.Left ? -v : v;
    }

    // ---- Drawing ----

    public void ContinueDraw(Vector3 diff, bool isShowHint)
    {
        var tutorial = Tutorial;
        bool snap = tutorial is { isShown: true } && Manager.instance is { isSpawnHintTutorial: true };
        if (snap)
        {
            // Tested before the minimum drag, so even a tiny drag at the right angle becomes the
            // full headshot drag.
            if (MathF.Abs(HeroRightAngle(diff) - TutorialAngle) <= TutorialSnap)
            {
                tutorial!.ActiveHintTutorial();
                diff = TutorialHeadshot;
            }
            else tutorial!.DeactiveHintTutorial();
        }
        if (diff.Length() <= MinDrag) return;
        float a = Draw(diff);
        if (snap)
        {
            if (Manager.instance!.isHeadShot) ClearHintFire();
            else CaculateHintFire(diff, a);
        }
        else if (isShowHint) CaculateHintFire(diff, a);
    }

    public void EnemyContinueDraw(Vector3 diff) => Draw(diff);

    private float Draw(Vector3 diff)
    {
        if (countKeoCung == 0) SoundAndAudioManager.SetAudioHuman(stickMan?.audioSource, SoundAndAudioManager.keoCung);
        countKeoCung++;
        float a = AimAngle(diff);
        stickMan?.SetAimPose(a * (180f / MathF.PI));
        // The force is capped at maxForce, so the result stays within 0 and 1; the check avoids
        // dividing by zero.
        drawAmount = maxForce > 0 ? Force(diff) / maxForce : 0f;
        return a;
    }

    // ---- Prediction ----

    public void CaculateHintFire(Vector3 diff, float angle)
    {
        // Clears first, so each update replaces the dots and none remain when the method returns
        // early below.
        ClearHintFire();
        var manager = Manager.instance;
        if (manager?.hintFire == null || currentArrow == null) return;
        float g = GameController.instance?.gravity ?? 0f;
        float dt = world.Time.fixedDeltaTime;
        var p = currentArrow.transform.position;
        var v = LaunchVelocity(angle, Force(diff));
        bool tutorial = TutorialShown;
        int last = tutorial ? LastTutorialDotStep : LastDotStep;

        DrawPath(manager, p, v, g, dt, last, tutorial);
        // These velocity offsets have to match those in FireArrow, or the dots would show paths
        // the arrows don't take. Discrete volleys follow one path and need no extra dots.
        if (isTrippleArrowTogether)
        {
            DrawPath(manager, p, v + new Vector2(0, diffAngleToTrippleArrow), g, dt, last, tutorial);
            DrawPath(manager, p, v - new Vector2(0, diffAngleToTrippleArrow), g, dt, last, tutorial);
        }
        else if (isDoubleArrowTogether)
        {
            DrawPath(manager, p, v - new Vector2(0, 1.5f * diffAngleToTrippleArrow), g, dt, last, tutorial);
        }
    }

    /// <summary>Where an arrow launched from <paramref name="p"/> is after <paramref name="steps"/> physics steps.</summary>
    public static Vector3 PointAfterSteps(Vector3 p, Vector2 v, float g, float dt, int steps) =>
        new(p.X + v.X * steps * dt, p.Y + v.Y * steps * dt - g * dt * dt * steps * (steps - 1) / 2f, p.Z);

    private void DrawPath(Manager manager, Vector3 p, Vector2 v, float g, float dt, int last, bool tutorial)
    {
        // Steps 3 to 7 give five dots, shrinking from full size to a third.
        for (int i = FirstDotStep; i <= last; i++)
        {
            int k = i - FirstDotStep;
            var dot = world.Pool.Spawn(manager.hintFire!, manager.poolTF, PointAfterSteps(p, v, g, dt, i), 0f);
            if (dot.transform.childCount == 0) continue;
            var face = dot.transform.GetChild(0);
            // The longer tutorial path keeps full size, since the shrinking formula would fall
            // below zero after the seventh dot.
            float f = tutorial ? 1f : 1f - k / 6f;
            face.localScale = DotScale * new Vector3(f, f, 1f);
            if (face.gameObject.GetComponent<HintDot>() is { } sprite)
                sprite.color = new Color(0f, 0f, 0f, f); // black scaled in all four channels
        }
    }

    public void ClearHintFire()
    {
        var pool = Manager.instance?.poolTF;
        if (pool == null) return;
        // Runs backwards so the indices still to visit stay valid if recycling takes a child out.
        // The parent belongs to the manager, so another bow's dots there go too.
        for (int i = pool.childCount - 1; i >= 0; i--)
        {
            var child = pool.GetChild(i).gameObject;
            if (child.CompareTag(Tags.HintFire)) world.Pool.Recycle(child);
        }
    }

    // ---- Release ----

    public void FireArrow(Vector3 diff, bool isAuto)
    {
        if (TutorialShown && Manager.instance is { isHeadShot: true }) diff = TutorialHeadshot;
        if (diff.Length() <= MinDrag)
        {
            // Too short a drag cancels the shot; the arrows stay nocked.
            stickMan?.skeletonAnimController?.ResetAnim();
            isInitial = true;
        }
        else if (stickMan != null)
        {
            SoundAndAudioManager.SetAudioHuman(stickMan.audioSource, SoundAndAudioManager.fire);
            var parent = stickMan.arrowParent;
            // The extra arrows are detached from the main one before any launch, otherwise those
            // fired later would be carried off with it.
            currentArrow?.transform.SetParent(parent, true);
            if (isTrippleArrowTogether || isTrippleArrowDiscrete || isDoubleArrowTogether || isDoubleArrowDiscrete)
            {
                currentArrow1?.transform.SetParent(parent, true);
                currentArrow2?.transform.SetParent(parent, true);
            }
            float a = AimAngle(diff);
            float force = Force(diff);
            var v = LaunchVelocity(a, force);
            // A stunned archer's arrows do half damage; the bow's own value is untouched.
            float d = stickMan.isStun ? damage / 2f : damage;
            Launch(currentArrow, v, d);

            IEnumerator routine;
            if (isTrippleArrowTogether)
            {
                Launch(currentArrow1, v + new Vector2(0, diffAngleToTrippleArrow), d);
                Launch(currentArrow2, v - new Vector2(0, diffAngleToTrippleArrow), d);
                routine = SingleShot();
            }
            else if (isTrippleArrowDiscrete) routine = TripleDiscrete(v, d);
            else if (isDoubleArrowTogether)
            {
                Launch(currentArrow1, v - new Vector2(0, 1.5f * diffAngleToTrippleArrow), d);
                routine = SingleShot();
            }
            else if (isDoubleArrowDiscrete) routine = DoubleDiscrete(v, d);
            else routine = SingleShot();
            fireArrowDicrete = StartCoroutine(routine);
            // Blocks firing until the routine lifts it: after one wait of 0.1 seconds for a single
            // or together shot, two for a discrete pair, three for a discrete triple.
            stickMan.canFire = false;
        }
        ClearHintFire();
        countKeoCung = 0;
        drawAmount = 0f;
    }

    private void Launch(GameObject? arrow, Vector2 velocity, float d)
    {
        var a = arrow?.GetComponent<ArrowController>();
        if (a == null) return;
        a.horizontalSpeed = velocity.X;
        a.verticalSpeed = velocity.Y;
        a.OnStart(d, timeFire, timeFreeze, false);
    }

    private IEnumerator SingleShot()
    {
        stickMan?.skeletonAnimController?.OnReset();
        yield return Tenth;
        if (stickMan != null) stickMan.canFire = true;
        currentArrow = currentArrow1 = currentArrow2 = null;
        Renock();
    }

    private IEnumerator DoubleDiscrete(Vector2 v, float d)
    {
        // Each field is emptied once its arrow is shot, so on an early exit only the unshot arrows
        // remain for ReleaseBow and OnEndGame to find.
        currentArrow = null;
        yield return Tenth;
        // A dead archer's bow drops what is left of the volley; the bow hands it back when it goes.
        if (OwnerDead) yield break;
        Launch(currentArrow1, v, d);
        currentArrow1 = null;
        stickMan?.skeletonAnimController?.OnReset();
        yield return Tenth;
        if (stickMan != null) stickMan.canFire = true;
        currentArrow2 = null;
        Renock();
    }

    private IEnumerator TripleDiscrete(Vector2 v, float d)
    {
        currentArrow = null;
        yield return Tenth;
        if (OwnerDead) yield break;
        Launch(currentArrow1, v, d);
        currentArrow1 = null;
        yield return Tenth;
        if (OwnerDead) yield break;
        Launch(currentArrow2, v, d);
        currentArrow2 = null;
        stickMan?.skeletonAnimController?.OnReset();
        yield return Tenth;
        if (stickMan != null) stickMan.canFire = true;
        Renock();
    }

    // A dead archer does not shoot on: the arrows still on the string fall with the bow.
    private bool OwnerDead => stickMan is { isDie: true };

    // Computer archers nock again on their own schedule; only the living hero is re-armed here.
    private void Renock()
    {
        if (stickMan is not { typeStickMan: TypeStickMan.Player, isDie: false } hero) return;
        hero.OnBowRenock();
        BeginBowDraw();
        isInitial = true;
    }

    // ---- Death and the end of a match ----

    public IEnumerator ReleaseBow()
    {
        yield return Tenth;
        drawingBow = false;
        transform.SetParent(null, true);
        if (rigid != null)
        {
            rigid.bodyType = RigidbodyType2D.Dynamic;
            rigid.simulated = true;
        }
        // Dropping leaves heldBy in place, which lets OnEndGame still collect these arrows from
        // the ground.
        Drop(currentArrow, true);
        Drop(currentArrow1, false);
        Drop(currentArrow2, false);
    }

    private void Drop(GameObject? arrow, bool isMain)
    {
        if (Held(arrow) is not { } a) return;
        a.OnDrop();
        if (isMain) a.isFree = true;
    }

    /// <summary>
    /// The bow goes back to the pool with the arrows still on it or dropped with it; arrows already
    /// shot are not its own any more and return by themselves.
    /// </summary>
    public void OnEndGame()
    {
        Return(currentArrow);
        Return(currentArrow1);
        Return(currentArrow2);
        currentArrow = currentArrow1 = currentArrow2 = null;
        // Put away at once: a bow that is not pooled is only destroyed at the end of the frame.
        gameObject.SetActive(false);
        world.Pool.Recycle(gameObject);
    }

    /// <summary>
    /// Does nothing for an arrow already shot, for example in the tenth of a second before
    /// SingleShot empties the fields.
    /// </summary>
    private void Return(GameObject? arrow) => Held(arrow)?.ReturnToPool();

    // An arrow this bow still holds, on the string or fallen with it, and not in flight.
    private ArrowController? Held(GameObject? arrow) =>
        arrow != null && world.Pool.IsSpawned(arrow) && arrow.GetComponent<ArrowController>() is { isFly: false } a && a.heldBy == this
            ? a
            : null;
}
