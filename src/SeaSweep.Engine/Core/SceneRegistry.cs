namespace SeaSweep.Engine.Core;

/// <summary>
/// Scenes are built by code and loaded by name. A load finishes at the start of a later frame:
/// the current scene's objects go (the surviving ones stay), the new scene is built, its objects
/// wake, and then the loaded callbacks run.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    private (string name, Action? onLoaded)? pending;

    internal SceneRegistry(Runtime runtime) { this.runtime = runtime; }

    public string ActiveScene { get; private set; } = "";
    public bool IsLoading => pending != null;

    /// <summary>Runs after every load, before the load's own callback.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Starts loading a scene by its exact name; false (and nothing happens) for an unknown name.</summary>
    public bool LoadAsync(string? name, Action? onLoaded = null)
    {
        if (name == null || !builders.ContainsKey(name)) return false;
        pending = (name, onLoaded);
        return true;
    }

    /// <summary>Builds a scene at once, for the first scene and for tests.</summary>
    public void LoadNow(string name)
    {
        LoadAsync(name);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        // Runs every frame: the load itself lives in its own method so the common case allocates nothing.
        if (pending is { } load) Load(load.name, load.onLoaded);
    }

    private void Load(string name, Action? onLoaded)
    {
        pending = null;
        runtime.UnloadScene();
        ActiveScene = name;
        runtime.Render = new RenderSettings();
        var build = builders[name];
        runtime.Build(() => { build(); return 0; });
        SceneLoaded?.Invoke(name);
        onLoaded?.Invoke();
    }
}

public static class SceneManager
{
    public static bool LoadSceneAsync(string? name, Action? onLoaded = null) => Runtime.Current.Scenes.LoadAsync(name, onLoaded);
    public static string ActiveScene => Runtime.Current.Scenes.ActiveScene;
}
