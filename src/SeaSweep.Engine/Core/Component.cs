using System.Collections;

namespace SeaSweep.Engine.Core;

/// <summary>
/// A piece of behaviour on an object. The engine calls Awake once when the object is first
/// active, OnEnable/OnDisable as it turns on and off, Start before its first Update,
/// Update every frame while enabled and active, and OnDestroy when it is removed.
/// </summary>
public abstract class Component
{
    private bool enabledFlag = true;
    internal bool awoken, started, destroyed, enabledCalled;
    private List<IDisposable>? ownedSubscriptions;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            // Not yet on an object (set in an AddComponent initialiser): Awake and OnEnable will read the flag.
            gameObject?.runtime.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs a timed sequence owned by this component; the first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.runtime.coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) gameObject.runtime.coroutines.Stop(routine); }
    public void StopAllCoroutines() => gameObject.runtime.coroutines.StopAll(this);

    /// <summary>
    /// Binds to a value for as long as this component lives: the listener is removed when the
    /// component is destroyed, so a long-lived rule never calls into a component of a scene that has gone.
    /// </summary>
    public void BindValueChanged<T>(IBindable<T> bindable, Action<ValueChangedEvent<T>> onChange, bool runOnceImmediately = false)
    {
        ArgumentNullException.ThrowIfNull(bindable);
        Own(bindable.BindValueChanged(onChange, runOnceImmediately));
    }

    /// <summary>
    /// Ties a subscription (an event handler wrapped in a <see cref="Subscription"/>, a binding) to
    /// this component's life: it is disposed when the component is destroyed, after OnDestroy.
    /// </summary>
    public void Own(IDisposable subscription)
    {
        ArgumentNullException.ThrowIfNull(subscription);
        if (destroyed) { subscription.Dispose(); return; }
        (ownedSubscriptions ??= new()).Add(subscription);
    }

    internal void ReleaseSubscriptions()
    {
        if (ownedSubscriptions == null) return;
        var owned = ownedSubscriptions;
        ownedSubscriptions = null;
        foreach (var s in owned) s.Dispose();
    }

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
