namespace SeaSweep.Engine.Platform;

/// <summary>Things shipped with the game (texts, sprites, templates, materials), registered by path.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> lazy = new(StringComparer.Ordinal);

    public void Register(string path, object item) => items[path] = item;
    public void RegisterLazy(string path, Func<object> make) => lazy[path] = make;

    public T? Load<T>(string path) where T : class
    {
        if (!items.TryGetValue(path, out var item) && lazy.TryGetValue(path, out var make))
        {
            item = make();
            items[path] = item;
        }
        return item as T;
    }

    public bool Contains(string path) => items.ContainsKey(path) || lazy.ContainsKey(path);
}

/// <summary>A text resource (a JSON table, a tab-separated table).</summary>
public sealed record TextAsset(string Text);

public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}
