namespace SeaSweep.Engine.Core;

/// <summary>
/// A recipe for a tree of objects (a prefab). Creating it builds the objects and their
/// components first and runs their Awake calls only when the whole tree exists.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;
    public string Name { get; }

    public Template(string name, Func<Transform?, GameObject> build) { this.Name = name; this.build = build; }

    public GameObject Create(Transform? parent = null)
    {
        return Runtime.Current.Build(() => build(parent));
    }
}
