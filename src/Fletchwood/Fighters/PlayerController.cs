using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Animation;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Input;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.Progression;
using Fletchwood.UI;

namespace Fletchwood.Fighters;

/// <summary>
/// The player's archer: presses, drags and releases become the bow's draw and shot; it takes hits,
/// burns, falls, and its fall leads to the revive offer or the loss.
/// </summary>
public sealed class PlayerController : StickManController
{
    public bool _isHeadShot;
    public bool isClick;
    public JumpPerformer? jumpPerformer;
    public Prefab? healthBarTemplate;

    public const int BaseHealth = 6;
    private const float SecondJumpMinRise = 6f, SecondJumpMaxRise = 10f;
    private const float GlideSeconds = 0.5f;
    private const float BurnPerStep = 0.011f;
    private const int BurnSteps = 100;
    private static readonly WaitForSeconds BurnStep = new(0.02f);
    private static readonly WaitForSeconds FallDelay = new(3f);

    private bool hasFallen;

    /// <summary>The keyboard aim's elevation in degrees, kept between shots; NaN until the keys first aim.</summary>
    public float keyElevation = float.NaN;
    /// <summary>How far the keys have drawn the string, in world units; the drag's length for a mouse.</summary>
    public float keyDraw;
    /// <summary>A draw key is pulling the string: touches wait until it lets go.</summary>
    public bool keyDrawing;
    private readonly HashSet<int> interfaceFingers = new();

    protected override void Start()
    {
        base.Start();
        jumpPerformer = GetComponent<JumpPerformer>() ?? gameObject.AddComponent<JumpPerformer>();
    }

    public override void OnStart()
    {
        hp = BaseHealth + HealthUpgrade();
        base.OnStart();
    }

    private static int HealthUpgrade()
    {
        var gc = GameController.instance;
        var up = UpgradeManager.instance;
        if (gc == null || up == null) return 0;
        int skin = gc.currentSkin;
        return skin >= 0 && skin < gc.skins.Length && skin < up.outfitLevel.Length ? up.GetHealthUpgrade(skin) : 0;
    }

    public void SpawnHealthBar()
    {
        curHp = hp;
        HealthBarSpawner.Spawn(this, healthBarTemplate, UIManager.instance?.poolUI);
    }

    /// <summary>A duel archer's bar, under the two-player HUD's own holder.</summary>
    public void SpawnHealthBar2Player()
    {
        curHp = hp;
        HealthBarSpawner.Spawn(this, healthBarTemplate, UIManager.instance?.poolUI2Player);
    }

    private static bool IsDuel => GameController.instance?.modeGame == ModeGame.TwoPlayer;

    /// <summary>In a duel each archer answers only to its own half of the screen.</summary>
    private bool OnMyHalf(Vector3 p)
    {
        float half = Screen.width / 2f;
        return isLeftPlayer ? p.X < half : p.X >= half;
    }

    // ---- Input ----

    protected override void Update()
    {
        if (GameController.instance is not { stateGame: StateGame.RunningGame })
        {
            LetGoUnheard();
            return;
        }
        Drift();
        // The item lesson's overlay has the hero wait for the heal button.
        if (isFreeze || UIManager.instance is { IsTutorialItemShown: true })
        {
            LetGoUnheard();
            return;
        }
        if (InTutorial)
        {
            TutorialStep();
            return;
        }
        if (isDie || !canFire)
        {
            LetGoUnheard();
            return;
        }
        ReadKeys();
        if (!keyDrawing) ReadInput();
    }

    // ---- Tutorial ----

    /// <summary>A press seen during the demonstration: its lift hands the bow to the player.</summary>
    private bool demoPressSeen;

    /// <summary>The guided part of the first match: the hero follows the demonstration's hand, not the touches.</summary>
    private static bool InTutorial =>
        !IsDuel && GameController.instance is { } gc && Manager.instance is { } m && !m.IsTutorialFinished(gc);

    private void TutorialStep()
    {
        if (isClick && !isDie && bow is { drawingBow: true })
        {
            ShowEndMarker(HandScreenPoint());
            bow.ContinueDraw(HandWorldPoint() - bow.startPos, true);
        }
        var input = world.Input;
        // The draw key's press and release are the keyboard's tap.
        if (KeySet is { } set)
        {
            if (AnyPressed(set.pull)) demoPressSeen = true;
            else if (demoPressSeen && AnyReleased(set.pull))
            {
                EndTutorialDemo();
                return;
            }
        }
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (IsInterfaceTouch(t.fingerId, t.phase)) continue;
            // Only a press made in the match counts: the lift of the menu's play press is not a tap here.
            if (t.phase == TouchPhase.Began) demoPressSeen = true;
            else if (t.phase is TouchPhase.Ended && demoPressSeen)
            {
                EndTutorialDemo();
                return;
            }
        }
    }

    /// <summary>The player's first release: the tutorial counts as played from here on, and the bow is theirs.</summary>
    public void EndTutorialDemo()
    {
        demoPressSeen = false;
        HideMarkers();
        UIManager.instance?.StopTutorialDemo();
        if (GameController.instance is { } gc) Manager.MarkTutorialFinished(gc);
        bow?.ClearHintFire();
        skeletonAnimController?.OnReset();
        canFire = true;
        if (bow != null) bow.isInitial = true;
        isClick = false;
    }

    /// <summary>The screen point under the demonstration's hand.</summary>
    private Vector3 HandScreenPoint()
    {
        var hand = UIManager.instance?.clicked;
        if (hand == null) return Camera.main?.WorldToScreenPoint(transform.position) ?? Vector3.Zero;
        return new Vector3(UIScreen.ReferenceToScreen(world, new Vector2(hand.position.X, hand.position.Y)), 0f);
    }

    private Vector3 HandWorldPoint() => WorldPoint(HandScreenPoint());

    /// <summary>The demonstration's press: the hero starts drawing from where the hand is.</summary>
    public void PlayerOnAimTutorial()
    {
        if (isDestroyed || isDie || bow == null || !InTutorial) return;
        isClick = true;
        skeletonAnimController?.OnAim();
        ShowStartMarker(HandScreenPoint());
        if (!bow.isInitial) return;
        bow.isInitial = false;
        bow.drawingBow = true;
        bow.startPos = HandWorldPoint();
    }

    /// <summary>The demonstration's release: the hero shoots along the hand's pull.</summary>
    public void PlayerOnFireTutorial()
    {
        if (isDestroyed || isDie || bow == null || !InTutorial) return;
        isClick = false;
        HideMarkers();
        if (bow.drawingBow) bow.FireArrow(HandWorldPoint() - bow.startPos, false);
    }

    // ---- Keys ----

    private KeyBindings.Set? KeySet
    {
        get
        {
            var keys = Manager.instance?.keyBindings;
            if (keys == null) return null;
            return !IsDuel ? keys.campaign : isLeftPlayer ? keys.duelLeft : keys.duelRight;
        }
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (world.Input.GetKey(k)) return true;
        return false;
    }

    private bool AnyReleased(Key[] keys)
    {
        foreach (var k in keys)
            if (world.Input.GetKeyUp(k)) return true;
        return false;
    }

    private bool AnyPressed(Key[] keys)
    {
        foreach (var k in keys)
            if (world.Input.GetKeyDown(k)) return true;
        return false;
    }

    // The pads that drive this archer: its own in a duel, either of them in the campaign.
    private static readonly int[] BothPads = [0, 1];
    private readonly int[] onePad = new int[1];

    private int[] MyPads(KeyBindings.PadSet pads)
    {
        if (!IsDuel) return BothPads;
        onePad[0] = isLeftPlayer ? pads.duelLeft : pads.duelRight;
        return onePad;
    }

    /// <summary>How this archer's pads turn the aim now, -1 to 1.</summary>
    private float PadTurn(KeyBindings.PadSet pads)
    {
        float turn = 0f;
        foreach (int p in MyPads(pads)) turn += pads.Turn(world.Input.GetPad(p));
        return Math.Clamp(turn, -1f, 1f);
    }

    private bool PadPulling(KeyBindings.PadSet pads, bool before = false)
    {
        foreach (int p in MyPads(pads))
            if (pads.Pulling(before ? world.Input.GetPadBefore(p) : world.Input.GetPad(p))) return true;
        return false;
    }

    /// <summary>A draw key or a pad's draw control is held.</summary>
    private bool Pulling(KeyBindings keys, KeyBindings.Set set) => AnyHeld(set.pull) || PadPulling(keys.pads);

    /// <summary>A draw key or a pad's draw control went down this frame.</summary>
    private bool PullPressed(KeyBindings keys, KeyBindings.Set set) =>
        AnyPressed(set.pull) || (PadPulling(keys.pads) && !PadPulling(keys.pads, before: true));

    /// <summary>
    /// The aim keys turn the elevation within the bow's angle limit; a draw key held pulls the string
    /// and its release shoots. The keys make the drag vector a mouse would, so the bow aims, predicts
    /// and cancels a short pull just as it does for a drag. A gamepad's stick or d-pad turns the aim
    /// and its trigger or A button draws, through the same path.
    /// </summary>
    private void ReadKeys()
    {
        var keys = Manager.instance?.keyBindings;
        if (keys == null || KeySet is not { } set || bow == null) return;
        float dt = Time.deltaTime;
        float limit = Manager.instance?.maxAngleFire ?? 60f;
        if (float.IsNaN(keyElevation)) keyElevation = keys.startElevation;
        float turn = Math.Clamp((AnyHeld(set.up) ? 1 : 0) - (AnyHeld(set.down) ? 1 : 0) + PadTurn(keys.pads), -1f, 1f);
        keyElevation = Math.Clamp(keyElevation + turn * keys.aimDegreesPerSecond * dt, -limit, limit);

        bool pulling = Pulling(keys, set);
        if (!keyDrawing)
        {
            // A fresh press only: a key still held from the last shot does not loose another at once.
            if (!pulling || isClick || !PullPressed(keys, set)) return;
            keyDrawing = true;
            keyDraw = 0f;
            skeletonAnimController?.OnAim();
            bow.isInitial = false;
            bow.drawingBow = true;
        }
        if (pulling)
        {
            keyDraw = MathF.Min(keyDraw + keys.drawPerSecond * dt, bow.maxForce);
            if (bow.drawingBow) bow.ContinueDraw(KeyDrag(), !IsDuel);
            return;
        }
        keyDrawing = false;
        if (bow.drawingBow) bow.FireArrow(KeyDrag(), false);
        keyDraw = 0f;
    }

    /// <summary>The drag that aims at the keys' elevation with their pull: back from the bow, away from the target.</summary>
    private Vector3 KeyDrag()
    {
        float a = keyElevation * (MathF.PI / 180f);
        float side = directionFire == DirectionFire.Left ? -1f : 1f;
        return new Vector3(-side * keyDraw * MathF.Cos(a), -keyDraw * MathF.Sin(a), 0f);
    }

    // A draw key let go while the archer could not shoot (paused, frozen, bound) loses its shot, as a lifted
    // finger does: the bow cancels with the short pull's path.
    private void LetGoUnheard()
    {
        if (!keyDrawing || Manager.instance?.keyBindings is not { } keys || KeySet is not { } set || Pulling(keys, set)) return;
        StopKeyDraw();
        if (!isDie) bow?.FireArrow(Vector3.Zero, false);
    }

    private void StopKeyDraw()
    {
        keyDrawing = false;
        keyDraw = 0f;
    }

    private void ReadInput()
    {
        // Touches only: every backend feeds the mouse button as finger 0 (its press, hold and lift are
        // that finger's phases), so a frame with no touch has no button to read either, and a
        // separate mouse path would never run.
        var input = world.Input;
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (IsInterfaceTouch(t.fingerId, t.phase)) continue;
            HandleTouch(t.fingerId, new Vector3(t.position, 0f), t.phase);
        }
    }

    // A press that a button took, or that starts over one, is the interface's until the finger lifts.
    private bool IsInterfaceTouch(int fingerId, TouchPhase phase)
    {
        var router = UIInputRouter.For(world);
        // A finger may have lifted while the hero could not listen; a new press starts afresh.
        if (phase == TouchPhase.Began) interfaceFingers.Remove(fingerId);
        bool taken = interfaceFingers.Contains(fingerId) || router.OwnsFinger(fingerId)
                     || (!isClick && fingerId == 0 && router.IsPointerOverUI);
        if (!taken) return false;
        if (phase is TouchPhase.Ended or TouchPhase.Canceled) interfaceFingers.Remove(fingerId);
        else interfaceFingers.Add(fingerId);
        return true;
    }

    /// <summary>One touch event at a screen point in pixels.</summary>
    public void HandleTouch(int id, Vector3 vector3, TouchPhase touchPhase)
    {
        bool duel = IsDuel;
        // A press on the other half starts nothing for this archer: its drag belongs to the other one.
        if (duel && touchPhase == TouchPhase.Began && !OnMyHalf(vector3)) return;
        if (touchPhase == TouchPhase.Began)
        {
            isClick = false;
            if (bow != null) bow.isInitial = true;
        }
        if (!isClick)
        {
            if (duel && !OnMyHalf(vector3)) return;
            skeletonAnimController?.OnAim();
            isClick = true;
            ShowStartMarker(vector3);
            if (bow is { isInitial: true })
            {
                bow.isInitial = false;
                bow.drawingBow = true;
                bow.startPos = WorldPoint(vector3);
            }
        }
        else if (touchPhase != TouchPhase.Ended)
        {
            if (duel && !OnMyHalf(vector3)) return;
            ShowEndMarker(vector3);
            if (bow is { drawingBow: true }) bow.ContinueDraw(WorldPoint(vector3) - bow.startPos, !duel);
        }
        else
        {
            // A release over the other half cancels nothing and shoots nothing: the drag waits for its lift here.
            if (duel && !OnMyHalf(vector3)) return;
            isClick = false;
            HideMarkers();
            if (bow is { drawingBow: true }) bow.FireArrow(WorldPoint(vector3) - bow.startPos, false);
        }
    }

    private static Vector3 WorldPoint(Vector3 screen) => Camera.main?.ScreenToWorldPoint(screen) ?? screen;

    /// <summary>The bow is nocked again after a shot: the next touch event starts a fresh drag.</summary>
    public override void OnBowRenock() => isClick = false;

    // ---- Drag markers ----

    // The interface stays on the screen while the camera moves, so a marker sits under the finger.
    private Vector3 MarkerPosition(Vector3 screen)
    {
        var m = UIScreen.ScreenToReference(world, new Vector2(screen.X, screen.Y));
        return new Vector3(m, 0f);
    }

    private void ShowStartMarker(Vector3 screen)
    {
        var ui = UIManager.instance;
        if (ui?.startPoint == null) return;
        ui.startPoint.gameObject.SetActive(true);
        ui.startPoint.localPosition = MarkerPosition(screen);
        if (ui.linePoint == null) return;
        var at = LinePoint(ui, ui.startPoint);
        ui.linePoint.SetPoints(at, at);
        ui.linePoint.gameObject.SetActive(true);
    }

    private void ShowEndMarker(Vector3 screen)
    {
        var ui = UIManager.instance;
        if (ui?.endPoint == null) return;
        ui.endPoint.localPosition = MarkerPosition(screen);
        ui.endPoint.gameObject.SetActive(true);
        if (ui.linePoint == null) return;
        ui.linePoint.SetPoints(ui.linePoint.pointA, LinePoint(ui, ui.endPoint));
        ui.linePoint.gameObject.SetActive(true);
    }

    private static Vector2 LinePoint(UIManager ui, Transform marker) =>
        ui.linePoint!.transform.InverseTransformPoint(new Vector2(marker.position.X, marker.position.Y));

    private static void HideMarkers()
    {
        var ui = UIManager.instance;
        if (ui == null) return;
        ui.linePoint?.gameObject.SetActive(false);
        ui.startPoint?.gameObject.SetActive(false);
        ui.endPoint?.gameObject.SetActive(false);
    }

    // ---- Pause and resume ----

    public void OnPauseGame()
    {
        if (GameController.instance is { } gc) gc.stateGame = StateGame.PauseGame;
        bow?.ClearHintFire();
        isClick = false;
        StopKeyDraw();
        canFire = false;
        isMove = false;
        HideMarkers();
    }

    public void OnResumeGame()
    {
        var manager = Manager.instance;
        if (manager is not { isPause: true })
        {
            if (GameController.instance is { } gc) gc.stateGame = StateGame.RunningGame;
            canFire = true;
            isMove = manager?.isMove ?? false;
        }
        bow?.ClearHintFire();
        isClick = false;
        StopKeyDraw();
    }

    // ---- Hits, burns and the fall ----

    public override void GetHit(float damage, bool isHeadShot, ParticleEffect? effectBody, ParticleEffect? effectHead,
        Vector2 velocity, float angle)
    {
        // The item lesson's creep has landed its sure hit: the overlay moves on to the heal button.
        if (UIManager.instance is { IsTutorialItemShown: true } lesson) lesson.OnRunningTutorialItem();
        var ui = UIManager.instance;
        if (isHeadShot)
        {
            Play(effectHead);
            curHp -= 2f * damage;
        }
        else
        {
            Play(effectBody);
            curHp -= damage;
        }
        SpareAfterWin();
        SetHealthBar(true);
        ui?.SetHealTxt();
        if (curHp <= 0f)
        {
            if (!isDie) OnDie(velocity, isHeadShot);
            SoundAndAudioManager.SetAudioHuman(audioSource, isHeadShot ? SoundAndAudioManager.headshot : SoundAndAudioManager.dead);
        }
        else
        {
            SoundAndAudioManager.SetAudioHuman(audioSource, SoundAndAudioManager.trungnguoi);
        }
        CaculateBonus(isHeadShot);
    }

    // Once the boss is down the level is won: the hero keeps at least 1 health.
    private void SpareAfterWin()
    {
        if (Manager.instance is { isEndGame: true } && curHp <= 0f) curHp = 1f;
    }

    public override void CaculateBonus(bool isHeadShot)
    {
        if (curHp > 0f || hasFallen) return;
        hasFallen = true;
        _isHeadShot = isHeadShot;
        HealthBarSpawner.Return(this);
        StartCoroutine(DestroyGameObject());
        if (IsDuel) UIManager.instance?.AddScore2PlayerMode(isLeftPlayer, isHeadShot ? 2 : 1);
    }

    public override IEnumerator DestroyGameObject()
    {
        bow?.ClearHintFire();
        HideMarkers();
        yield return FallDelay;
        ReturnPooled();
        GameObject.Destroy(transform.Parent?.gameObject ?? gameObject);
        var manager = Manager.instance;
        if (IsDuel)
        {
            // A fallen duel archer comes back on its own side, shielded, while the duel goes on.
            if (manager != null && GameController.instance is { stateGame: StateGame.RunningGame or StateGame.PauseGame })
                manager.SpawnStickMan2Player(isLeftPlayer, true);
            yield break;
        }
        if (manager == null || manager.isEndGame) yield break;
        var ui = UIManager.instance;
        if (manager.isRevive)
        {
            ui?.OnLoseGame();
            manager.OnLoseGame();
            yield break;
        }
        ui?.revivePanel?.SetActive(true);
        ReviveController.instance?.OnStart();
        manager.isRevive = true;
    }

    public override void GetFireArrow(float timeDie)
    {
        base.GetFireArrow(timeDie);
        StartArrowEffect(Burn(), StopSmallFire);
    }

    private IEnumerator Burn()
    {
        for (int i = 0; i < BurnSteps; i++)
        {
            yield return BurnStep;
            curHp -= BurnPerStep;
            if (curHp <= 0f) break;
            SetHealthBar(false);
        }
        StopSmallFire();
        if (curHp <= 0f) Play(effectDeadFire);
        SpareAfterWin();
        if (isDie || curHp > 0f) yield break;
        OnDie(Vector2.Zero, false);
        CaculateBonus(false);
    }

    // ---- Items ----

    /// <summary>The HUD's arrow rain: a volley from above, when the hero stands.</summary>
    public void GetBuffArrowItem()
    {
        if (!isDie) Archery.RainArrow.instance?.OnStart();
    }

    // ---- Jumps ----

    /// <summary>One jump of the hero's sequence across the arena; the first one pauses the match.</summary>
    public void Jump(Vector3 target)
    {
        var manager = Manager.instance;
        if (manager == null) return;
        if (manager.countPlayerJump == 0) OnPauseGame();
        manager.countPlayerJump++;
        jumpPerformer?.Jump(target, 0f, AnimationSeconds(StateAnimation.start_jump) - 0.1f);
    }

    public override void OnEndJump(Vector3 playerPos)
    {
        var manager = Manager.instance;
        if (manager == null) return;
        if (manager.countPlayerJump == 1)
        {
            float rise = Rng.Range(SecondJumpMinRise, SecondJumpMaxRise);
            var p = transform.position;
            Jump(new Vector3(-p.X, p.Y + rise + manager.diffYFromCam, 0f));
            return;
        }
        // The camera glides up after the hero and resumes play once there; a scene without one resumes here.
        if (Archery.CameraFollower.instance is { } follower) follower.Follow(playerPos);
        else manager.OnResumeGame();
        BGController.instance?.ResetBGUpdate(playerPos.Y);
    }

    /// <summary>A straight glide to <paramref name="targetPos"/> that ends as a jump does.</summary>
    public void Move(Vector3 targetPos)
    {
        OnPauseGame();
        StartCoroutine(Glide(targetPos));
    }

    private IEnumerator Glide(Vector3 targetPos)
    {
        var start = transform.position;
        float progress = 0f;
        while (progress <= 1f)
        {
            progress += Time.deltaTime / GlideSeconds;
            transform.position = Vector3.Lerp(start, targetPos, MathF.Min(progress, 1f));
            yield return null;
        }
        transform.position = targetPos;
        OnEndJump(targetPos);
    }

    private float AnimationSeconds(StateAnimation animation)
    {
        var data = GetComponent<SkeletonAnimation>()?.skeletonData;
        int i = (int)animation;
        return data != null && i < data.Animations.Count ? data.Animations[i].Duration : 0f;
    }
}
