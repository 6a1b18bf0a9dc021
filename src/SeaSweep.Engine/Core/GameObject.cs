/*
 * Ties a named node of the scene tree to its components and reports its changes to the thread's
 * runtime. Construction registers the object there. Adding a component hands it over to be woken,
 * and SetActive passes on a before-picture so that enable and disable calls can follow. Lookups
 * come in two kinds: instance methods walk this object's components, children or parents, while
 * the static finders search the current runtime's object list. Destruction is only queued here;
 * the runtime carries it out and sets the flag that makes lookups skip the object.
 */
namespace SeaSweep.Engine.Core;

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, components and a transform.</summary>
public sealed class GameObject
{
    public const int DefaultLayer = 0;
    public const int UiLayer = 5;

    private readonly List<Component> components = new();
    private bool activeFlag = true;
    internal bool Destroyed;
    internal bool Persistent;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; } = DefaultLayer;
    public Transform Transform { get; }
    /// <summary>
    /// Fixed at construction, so instance methods keep talking to the runtime that built the
    /// object, while the static methods use the calling thread's current one.
    /// </summary>
    internal Runtime Runtime { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.Name = name;
        Transform = new Transform(this);
        Runtime = Runtime.CurrentOnThread ?? throw new InvalidOperationException("no engine runtime is running");
        // The parent's layer is copied once; a later change to it does not reach this child.
        if (parent != null) { Transform.SetParent(parent); Layer = parent.GameObject.Layer; }
        Runtime.Register(this);
    }

    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeFlag;
    /// <summary>
    /// Worked out on each call by climbing the parents: under an inactive grandparent this is false
    /// even when the object's own flag and its parent's are true. A root has no parent to ask,
    /// hence the fallback to true.
    /// </summary>
    public bool ActiveInHierarchy => activeFlag && !Destroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    public bool CompareTag(string t) => Tag == t;
    public bool IsDestroyed => Destroyed;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (Destroyed) throw new InvalidOperationException($"{Name} is destroyed");
        // The owner and the list entry must be in place before the runtime is told, because
        // outside a build it runs Awake and OnEnable within that call. Inside a build, waking
        // waits until the outermost build ends.
        component.GameObject = this;
        components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        // Runs before the component is attached, so init cannot rely on its GameObject yet.
        init(c);
        return (T)AddComponent(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list; the tree and scene searches rely on this to gather many
    /// objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.Destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
        static void Collect(GameObject go, List<T> list, bool inactive)
        {
            if (!inactive && !go.ActiveInHierarchy) return;
            go.GetComponents(list);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, list, inactive);
        }
    }

    /// <summary>
    /// Starts at this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeFlag == value || Destroyed) return;
        // Taken before the flag flips, because activity is computed and the old state could not be
        // read afterwards. A child whose own flag is off reads false both before and after, so the
        // runtime leaves its components alone.
        var before = CollectActivity();
        activeFlag = value;
        Runtime.OnActivityChanged(this, before);
    }

    private List<(GameObject go, bool wasActive)> CollectActivity()
    {
        var list = new List<(GameObject, bool)>();
        Walk(this, list);
        return list;
        static void Walk(GameObject go, List<(GameObject, bool)> list)
        {
            // Parents are listed before children, which is the order in which the runtime then
            // enables or disables them.
            list.Add((go, go.ActiveInHierarchy));
            foreach (var c in go.Transform.Children) Walk(c.GameObject, list);
        }
    }

    // ---- finding and lifetime, in the idiom the game is written in ----

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindFirstWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.FindAll(go => go.Tag == tag);
    public static GameObject? Find(string name) => Runtime.Current.FindFirst(go => go.Name == name);

    /// <summary>
    /// The first active component of the type in the loaded scene and the surviving objects.
    /// A plain loop over the list: code that looks a component up every frame allocates nothing.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var objects = Runtime.Current.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // Destroyed is tested on its own because includeInactive skips the activity test that
            // would otherwise cover it.
            if (go.Destroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Runtime.Current.AllObjects())
            if (includeInactive || go.ActiveInHierarchy) go.GetComponents(list);
        return list;
    }

    /// <summary>Removes the object (with its children) at the end of this frame, or after a delay in seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) Runtime.Current.QueueDestroy(obj, null, delay); }
    /// <summary>
    /// A delay of 0.5 asked for at time 10 takes effect in the first EndFrame at about 10.5 or
    /// later; a negative delay counts as zero.
    /// </summary>
    public static void Destroy(Component? component, float delay = 0f) { if (component != null) Runtime.Current.QueueDestroy(null, component, delay); }

    /// <summary>Keeps the object (a root object) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Unloading a scene reads the flag on root objects only, so a child passed here keeps its
        // whole tree.
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.Persistent = true;
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Create(parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Create(parent);
        // Set after Create returns, so code that runs during Create does not see this placement.
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go;
    }

    public override string ToString() => Name;
}
