using System.Collections;
using System.Numerics;
using Fletchwood.Platform.Core;
using Fletchwood.Platform.Physics;
using Fletchwood.Platform.Rendering;
using Fletchwood.Platform.UI;

namespace Fletchwood.UI;

/// <summary>
/// One coin of a kill: it bounces out under physics, then flies to the gold counter where that
/// counter stands on screen and credits its gold on arrival, so every coin pays for itself.
/// </summary>
public sealed class CoinEffect : Component
{
    public const float BounceSeconds = 2f;
    public const float HoverSeconds = 0.25f;
    /// <summary>World units from the counter at which a coin counts as arrived.</summary>
    public const float ArriveDistance = 0.1f;

    public float minSpeed = 24f, maxSpeed = 32f;
    public float speed;
    public int coinAdded;
    public bool isRun;
    public bool isDecreaseSpeed;

    private Rigidbody2D? body;
    private TweenScale? tweenScale;
    private Coroutine? launch;

    private static readonly WaitForSeconds Bounce = new(BounceSeconds);
    private static readonly WaitForSeconds Hover = new(HoverSeconds);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        tweenScale = GetComponent<TweenScale>();
    }

    public void OnStartInGame(int coinAdded)
    {
        isRun = false;
        isDecreaseSpeed = false;
        if (body != null) body.simulated = true;
        this.coinAdded = coinAdded;
        speed = Rng.Range(minSpeed, maxSpeed);
        StopCoroutine(launch);
        launch = StartCoroutine(Launch());
    }

    private IEnumerator Launch()
    {
        yield return Bounce;
        if (body != null) body.simulated = false;
        yield return Hover;
        isRun = true;
        launch = null;
        // Shrinks from its burst size to the counter's icon size on the way.
        if (tweenScale != null)
        {
            tweenScale.from = transform.localScale;
            tweenScale.Play();
        }
    }

    protected override void Update()
    {
        if (!isRun || Camera.main is not { } cam) return;
        var p = transform.position;
        var target = CounterTarget(cam, p.Z);
        float d = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y));
        if (d <= ArriveDistance)
        {
            Arrive();
            return;
        }
        var next = Vector2.Lerp(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), Math.Min(1f, Time.deltaTime * speed / d));
        transform.position = new Vector3(next, p.Z);
    }

    /// <summary>The world point under the gold counter on screen.</summary>
    public static Vector3 CounterTarget(Camera cam, float z)
    {
        var counter = UIManager.instance?.goldMainPanel;
        var reference = counter != null ? new Vector2(counter.position.X, counter.position.Y) : Vector2.Zero;
        var screen = UIScreen.ReferenceToScreen(cam.world, reference);
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(w.X, w.Y, z);
    }

    /// <summary>Reaches the counter now, wherever the coin is: it pays and goes back to the pool.</summary>
    public void Land()
    {
        StopCoroutine(launch);
        launch = null;
        Arrive();
    }

    private void Arrive()
    {
        isRun = false;
        var ui = UIManager.instance;
        ui?.RunEffectGold(coinAdded, false);
        transform.localScale = Vector3.One;
        if (ui?.goldEffectMainPanel is { } fx)
        {
            fx.gameObject.SetActive(true);
            fx.Play();
        }
        // Simulated again, so the spawner's push takes on its next use.
        if (body != null) body.simulated = true;
        world.Pool.Recycle(gameObject);
    }
}
