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

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
