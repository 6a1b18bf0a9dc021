namespace SeaSweep.Engine.Core;

/// <summary>
/// The engine loop. One runtime is current at a time on a thread (its main thread); the window
/// runs it at 60 fps and the tests step it with a fixed time step, several at once on their own
/// threads. The run's services live in <see cref="Services"/> and end with it. Per frame: scene load, Start, input (the pointer, then the back key), fixed physics
/// and contacts, Update, coroutines, main-thread continuations, tweens; then, after the host
/// has drawn, end-of-frame waits and the destroy queue.
/// </summary>
public sealed class Runtime : IDisposable
{
    // One per thread, so tests on different threads each run a game of their own.
    [ThreadStatic] internal static Runtime? CurrentOnThread;
    public static Runtime Current => CurrentOnThread ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool IsRunning => CurrentOnThread != null;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> live = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<(GameObject? go, Component? comp, double at)> destroyQueue = new();
    private readonly List<Component> updateScratch = new();
    private int buildDepth;
    private readonly SynchronizationContext? previousContext;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public PhysicsWorld Physics { get; }
    internal CoroutineScheduler Coroutines { get; } = new();
    public TweenEngine Tweens { get; } = new();
    public MainThreadContext MainThread { get; } = new();
    public SceneRegistry Scenes { get; }
    public ResourceStore Resources { get; } = new();
    public AppState App { get; }
    public Preferences Prefs { get; }
    public IClock Clock { get; set; } = new SystemClock();
    public RandomService Random { get; } = new();
    public PointerRouter Pointer { get; }
    /// <summary>Presses the topmost marked back button on a press of the back key.</summary>
    public BackKeyRouter BackKey { get; }
    public RenderSettings Render { get; set; } = new();
    /// <summary>The run's services (what the game calls X.Instance); disposed with the runtime.</summary>
    public ServiceContainer Services { get; } = new();
    internal Camera? MainCamera;
    private readonly DependencyCheck dependencies;

    public Runtime(AppState? appState = null)
    {
        if (CurrentOnThread != null) throw new InvalidOperationException("another engine runtime is still running");
        CurrentOnThread = this;
        App = appState ?? new AppState();
        Prefs = new Preferences(App);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneRegistry(this);
        dependencies = new DependencyCheck(Services);
        Pointer = new PointerRouter(this);
        BackKey = new BackKeyRouter(this);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.Bind();
    }

    public void Dispose()
    {
        if (CurrentOnThread != this) return;
        foreach (var go in objects.ToArray()) if (go.Transform.Parent == null) DestroyNow(go);
        CurrentOnThread = null;
        MainThread.Close();
        Services.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }

    // ---------- the frame ----------

    /// <summary>Everything up to drawing: the host draws after this and then calls <see cref="EndFrame"/>.</summary>
    public void Frame(float deltaTime)
    {
        Time.Advance(deltaTime);
        Scenes.ProcessPendingLoad();
        RunStarts();
        Pointer.Route();
        BackKey.Route();
        Physics.Simulate(deltaTime);
        RunStarts();
        RunUpdates();
        Coroutines.Tick(deltaTime, CoroutineScheduler.Phase.Update);
        MainThread.Pump();
        Tweens.Tick(deltaTime);
        Input.EndFrame();
    }

    public void EndFrame()
    {
        Coroutines.Tick(0, CoroutineScheduler.Phase.EndOfFrame);
        RunDestroyQueue();
    }

    /// <summary>One whole frame, as the headless loop and the tests run it.</summary>
    public void Step(float deltaTime = 1f / 60f)
    {
        Frame(deltaTime);
        EndFrame();
    }

    public void Run(float seconds, float step = 1f / 60f)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++) Step(step);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float step = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    /// <summary>Lets interface drawers add their immediate-mode labels.</summary>
    public void DrawGui(Gui gui)
    {
        foreach (var c in live)
            if (c is IGuiDrawer drawer && c.IsActiveAndEnabled && c.Awoken) drawer.OnGUI(gui);
    }

    // ---------- objects ----------

    internal void Register(GameObject go) => objects.Add(go);

    internal IEnumerable<GameObject> AllObjects()
    {
        for (var i = 0; i < objects.Count; i++)
            if (!objects[i].Destroyed) yield return objects[i];
    }

    public IReadOnlyList<GameObject> Objects => objects;

    internal GameObject? FindFirst(Func<GameObject, bool> match)
    {
        foreach (var go in objects)
            if (!go.Destroyed && go.ActiveInHierarchy && match(go)) return go;
        return null;
    }

    internal GameObject? FindFirstWithTag(string tag)
    {
        // Called every frame (the main camera, the scene root), so no closure here.
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.Destroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    internal List<GameObject> FindAll(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.Destroyed && go.ActiveInHierarchy && match(go)) list.Add(go);
        return list;
    }

    internal void BeginBuild() => buildDepth++;

    /// <param name="completed">false when the build threw: its own fault is the one to tell, not what it left unset.</param>
    internal void EndBuild(bool completed = true)
    {
        if (--buildDepth > 0) return;
        var batch = pendingAwake.ToArray();
        pendingAwake.Clear();
        // The whole batch is built and its fields given: what a component lacks now, it lacks for good.
        if (completed) dependencies.Check(batch);
        foreach (var c in batch) Activate(c);
    }

    /// <summary>Builds objects as one batch: their Awake calls run when the batch is complete.</summary>
    public T Build<T>(Func<T> build)
    {
        BeginBuild();
        T built;
        try { built = build(); }
        catch { EndBuild(completed: false); throw; }
        EndBuild();
        return built;
    }

    internal void OnComponentAdded(Component c)
    {
        live.Add(c);
        if (buildDepth > 0) pendingAwake.Add(c);
        else
        {
            dependencies.Resolve(c);
            Activate(c);
        }
    }

    private void Activate(Component c)
    {
        if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken) { c.Awoken = true; c.Awake(); }
        if (c.Enabled && !c.EnabledCalled && !c.Destroyed && c.GameObject.ActiveInHierarchy) { c.EnabledCalled = true; c.OnEnable(); }
    }

    private void Deactivate(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Coroutines.StopAll(c);
        c.OnDisable();
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.Awoken || c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c); else Deactivate(c);
    }

    internal void OnActivityChanged(GameObject root, List<(GameObject go, bool wasActive)> before)
    {
        foreach (var (go, wasActive) in before)
        {
            var now = go.ActiveInHierarchy;
            if (now == wasActive) continue;
            foreach (var c in go.Components.ToArray())
            {
                if (now)
                {
                    if (buildDepth > 0 && !c.Awoken) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); }
                    else Activate(c);
                }
                else Deactivate(c);
            }
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.Start();
        }
    }

    private void RunUpdates()
    {
        updateScratch.Clear();
        updateScratch.AddRange(live);
        foreach (var c in updateScratch)
            if (c.Started && c.IsActiveAndEnabled) c.Update();
    }

    internal void QueueDestroy(GameObject? go, Component? comp, float delay)
        => destroyQueue.Add((go, comp, Time.SinceStart + Math.Max(0f, delay)));

    private void RunDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var now = Time.SinceStart;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var (go, comp, at) = destroyQueue[i];
            if (at > now + 1e-6) continue;
            destroyQueue.RemoveAt(i--);
            if (go != null) DestroyNow(go);
            else if (comp != null) DestroyComponentNow(comp);
        }
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c);
        go.Destroyed = true;
        go.Transform.SetParent(null);
        objects.Remove(go);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        Deactivate(c);
        Coroutines.StopAll(c);
        c.Destroyed = true;
        try { if (c.Awoken) c.OnDestroy(); }
        finally { c.ReleaseSubscriptions(); }
        live.Remove(c);
        pendingAwake.Remove(c);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>Removes every object that does not survive scene changes (a scene switch).</summary>
    internal void UnloadScene()
    {
        foreach (var go in objects.ToArray())
            if (go.Transform.Parent == null && !go.Persistent) DestroyNow(go);
        destroyQueue.RemoveAll(e => e.go?.Destroyed == true || e.comp?.Destroyed == true);
    }
}
