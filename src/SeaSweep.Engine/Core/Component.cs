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
    internal bool Awoken, Started, Destroyed, EnabledCalled;
    private List<IDisposable>? ownedSubscriptions;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            // Not yet on an object (set in an AddComponent initialiser): Awake and OnEnable will read the flag.
            GameObject?.Runtime.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabledFlag && !Destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs a timed sequence owned by this component; the first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) GameObject.Runtime.Coroutines.Stop(routine); }
    public void StopAllCoroutines() => GameObject.Runtime.Coroutines.StopAll(this);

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
        if (Destroyed) { subscription.Dispose(); return; }
        (ownedSubscriptions ??= new()).Add(subscription);
    }

    internal void ReleaseSubscriptions()
    {
        if (ownedSubscriptions == null) return;
        var owned = ownedSubscriptions;
        ownedSubscriptions = null;
        foreach (var s in owned) s.Dispose();
    }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
