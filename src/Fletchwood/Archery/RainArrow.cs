using System.Collections;
using System.Numerics;
using Fletchwood.Core;
using Fletchwood.Match;
using Fletchwood.Platform.Audio;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;
using Fletchwood.UI;

namespace Fletchwood.Archery;

/// <summary>What one skin's rain shoots: its arrow template and its bow's kind, damage and timings.</summary>
public sealed class RainLoad
{
    public required Prefab arrow;
    /// <summary>The bow's own damage, before the upgrades the hero's bow adds.</summary>
    public float damage;
    public float timeFire;
    public float timeFreeze;
    public bool isFireArrow;
    public bool isIceArrow;
    public bool isBombArrow;
    public bool isBindArrow;
}

/// <summary>
/// The arrow rain: a volley loaded at the launch points (the children of this object, high above
/// the hero's side) and released one arrow at a time, all on parallel straight lines that slant
/// down to the middle of the enemies' side.
/// </summary>
public sealed class RainArrow : Component
{
    /// <summary>The team the rain's arrows carry: the hero's side, though not the hero's own number.</summary>
    public const int RainTeam = 0;
    public const float HorizontalSpeed = 50f;
    /// <summary>Seconds between two arrows; the slant is laid out for a physics step of this length too.</summary>
    public const float ReleaseStep = 0.02f;

    public static RainArrow? instance => SingletonSlot<RainArrow>.Current;

    public float startPosX;
    public int countArrow;
    public bool isActive;
    public List<ArrowController> listArrow = new();
    /// <summary>Seconds the rain's button stays disabled after a use.</summary>
    public float cooldownSeconds = 5f;
    /// <summary>The hero's team number: the rain's arrows pass through the hero, its shield and its arrows.</summary>
    public int heroID;
    /// <summary>By skin index.</summary>
    public RainLoad[] loads = [];

    private static readonly WaitForSeconds Step = new(ReleaseStep);
    private Coroutine? release, cooldown;

    protected override void OnCreated() => SingletonSlot<RainArrow>.Claim(this);

    protected override void OnDestroy() => SingletonSlot<RainArrow>.Release(this);

    protected override void Start()
    {
        listArrow = new List<ArrowController>();
        startPosX = transform.position.X;
        startPosY = transform.position.Y;
    }

    /// <summary>The rain's height above the camera's centre: after a climb it comes from above the new view.</summary>
    private float startPosY;

    /// <summary>Loads a volley of the equipped skin's arrows and starts releasing it.</summary>
    public void OnStart()
    {
        var gc = GameController.instance;
        if (gc == null || gc.currentSkin < 0 || gc.currentSkin >= loads.Length) return;
        var load = loads[gc.currentSkin];
        foreach (var point in transform.Children)
        {
            for (int i = 0; i < countArrow; i++)
            {
                var go = world.Pool.Spawn(load.arrow, point);
                go.transform.localPosition = Vector3.Zero;
                go.transform.localRotation = 0f;
                if (go.GetComponent<ArrowController>() is not { } a) continue;
                // Stun stays with the bow: a rain arrow only carries the lasting kinds.
                a.TakeKind(load.isFireArrow, load.isIceArrow, load.isBombArrow, load.isBindArrow, isStun: false);
                listArrow.Add(a);
                a.OnPreStart(RainTeam);
                a.allyID = heroID;
            }
        }
        var p = transform.position;
        bool right = (Manager.instance?.curDirOfPlayer ?? DirectionFire.Right) == DirectionFire.Right;
        float camY = Camera.main?.transform.position.Y ?? 0f;
        transform.position = new Vector3(right ? startPosX : -startPosX, startPosY + camY, p.Z);
        StopCoroutine(release);
        release = StartCoroutine(Release(load, right));
    }

    private IEnumerator Release(RainLoad load, bool right)
    {
        isActive = true;
        float vy = VerticalSpeed();
        float vx = right ? HorizontalSpeed : -HorizontalSpeed;
        while (listArrow.Count > 0)
        {
            int pick = Rng.Range(0, listArrow.Count);
            var a = listArrow[pick];
            listArrow.RemoveAt(pick);
            // An arrow the pool took back meanwhile (the match was cleared) is not shot.
            if (a.isDestroyed || !world.Pool.IsSpawned(a.gameObject)) continue;
            a.horizontalSpeed = vx;
            a.verticalSpeed = vy;
            a.OnStart(load.damage, load.timeFire, load.timeFreeze, true);
            SoundAndAudioManager.SetAudioHuman(a.GetComponent<AudioSource>(), SoundAndAudioManager.rainArrow);
            yield return Step;
        }
        release = null;
    }

    /// <summary>
    /// The speed that brings an arrow from this object's own position down to the camera's height
    /// where it meets the hero's mirror image across the centre line, where the enemies stand.
    /// </summary>
    private float VerticalSpeed()
    {
        var hero = Manager.instance?.player;
        if (hero == null || hero.isDestroyed || hero.isDie) return 0f;
        var p = transform.position;
        float mirror = -hero.transform.position.X;
        float camY = Camera.main?.transform.position.Y ?? 0f;
        float steps = MathF.Abs((mirror - p.X) / HorizontalSpeed / ReleaseStep);
        // A hero standing right under the rain would leave no distance to slant across.
        if (steps < 1f) steps = 1f;
        return (camY - p.Y) / steps / ReleaseStep;
    }

    /// <summary>The cooldown after a use: the button is greyed and shut, and the grey drains away.</summary>
    public void Reset()
    {
        var ui = UIManager.instance;
        if (ui?.buffArrowMaskImgModeCampainPanel is { } mask)
        {
            mask.gameObject.SetActive(true);
            mask.fillAmount = 1f;
            if (mask.gameObject.GetComponent<TweenFill>() is { } drain)
            {
                drain.from = 1f;
                drain.to = 0f;
                drain.duration = cooldownSeconds;
                drain.Play();
            }
        }
        if (ui?.buffArrowCollider is { } button) button.interactable = false;
        StopCoroutine(cooldown);
        cooldown = StartCoroutine(EndCooldown());
    }

    private IEnumerator EndCooldown()
    {
        yield return new WaitForSeconds(cooldownSeconds);
        isActive = false;
        cooldown = null;
        UIManager.instance?.SetBuffArrowTxt(false);
    }
}
