namespace SeaSweep.Engine.Core;

/// <summary>An object of the scene: a name, a tag, a layer, an active flag, components and a transform.</summary>
public sealed class GameObject
{
    public const int DefaultLayer = 0;
    public const int UiLayer = 5;

    private readonly List<Component> components = new();
    private bool activeFlag = true;
    internal bool destroyed;
    internal bool persistent;

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; } = DefaultLayer;
    public Transform transform { get; }
    internal Runtime runtime { get; }

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        runtime = Runtime.current ?? throw new InvalidOperationException("no engine runtime is running");
        if (parent != null) { transform.SetParent(parent); layer = parent.gameObject.layer; }
        runtime.Register(this);
    }

    public IReadOnlyList<Component> Components => components;
    public bool activeSelf => activeFlag;
    public bool activeInHierarchy => activeFlag && !destroyed && (transform.parent?.gameObject.activeInHierarchy ?? true);
    public bool CompareTag(string t) => tag == t;
    public bool isDestroyed => destroyed;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (destroyed) throw new InvalidOperationException($"{name} is destroyed");
        component.gameObject = this;
        components.Add(component);
        runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before Awake runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        return (T)AddComponent(c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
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
            if (!inactive && !go.activeInHierarchy) return;
            go.GetComponents(list);
            foreach (var child in go.transform.Children) Collect(child.gameObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeFlag == value || destroyed) return;
        var before = CollectActivity();
        activeFlag = value;
        runtime.OnActivityChanged(this, before);
    }

    private List<(GameObject go, bool wasActive)> CollectActivity()
    {
        var list = new List<(GameObject, bool)>();
        Walk(this, list);
        return list;
        static void Walk(GameObject go, List<(GameObject, bool)> list)
        {
            list.Add((go, go.activeInHierarchy));
            foreach (var c in go.transform.Children) Walk(c.gameObject, list);
        }
    }

    // ---- finding and lifetime, in the idiom the game is written in ----

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindFirstWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Runtime.Current.FindAll(go => go.tag == tag);
    public static GameObject? Find(string name) => Runtime.Current.FindFirst(go => go.name == name);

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
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in Runtime.Current.AllObjects())
            if (includeInactive || go.activeInHierarchy) go.GetComponents(list);
        return list;
    }

    /// <summary>Removes the object (with its children) at the end of this frame, or after a delay in seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) Runtime.Current.QueueDestroy(obj, null, delay); }
    public static void Destroy(Component? component, float delay = 0f) { if (component != null) Runtime.Current.QueueDestroy(null, component, delay); }

    /// <summary>Keeps the object (a root object) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        root.persistent = true;
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Create(parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Create(parent);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go;
    }

    public override string ToString() => name;
}
