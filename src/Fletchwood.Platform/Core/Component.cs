using System.Collections;
using Fletchwood.Platform.Physics;

namespace Fletchwood.Platform.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks that a subclass overrides;
/// hooks that are not overridden cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool enabledValue = true;
    internal bool awoken, started, enabledHooksRan, startQueued;
    internal List<Coroutine>? routines;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public bool isDestroyed { get; internal set; }
    internal bool destroyPending;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            if (gameObject == null || !gameObject.activeInHierarchy) return;
            if (value) world.Activate(this); else world.Deactivate(this, componentOnly: true);
        }
    }

    public bool isActiveAndEnabled => enabledValue && !isDestroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// Runs once, when the component is added, whether or not its object is active. Registrations
    /// that others rely on belong here: a panel built switched off never awakes until it is shown,
    /// so a controller claiming its slot in Awake would stay unreachable.
    /// </summary>
    protected virtual void OnCreated() { }
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }


    // The engine's doors to the protected hooks.
    internal void RunOnCreated() => OnCreated();
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);

    /// <summary>Engine-side registration that must not depend on a subclass calling base.</summary>
    internal virtual void OnEnabledInternal() { }
    internal virtual void OnDisabledInternal() { }
    /// <summary>Releases what a disabled component keeps for reuse; runs once, after the disable.</summary>
    internal virtual void OnDestroyedInternal() { }

    public Coroutine StartCoroutine(IEnumerator routine) => world.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) world.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => world.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string other) => gameObject.tag == other;
}
