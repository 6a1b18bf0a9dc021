
namespace SeaSweep.Game.Play;

/// <summary>
/// Stands for one part of a model as an object of its own: while the object is on, the part
/// shows; switched off, it is hidden. The machine's trash heaps are parts of one model.
/// </summary>
public sealed class ModelPartSwitch : Component
{
    [Needs] public MeshRenderer target = null!;
    public string part = "";

    protected override void OnEnable() => target.hiddenParts.Remove(part);
    protected override void OnDisable() => target.hiddenParts.Add(part);

    public static GameObject Create(Transform parent, MeshRenderer target, string part, bool on)
    {
        var go = new GameObject(part, parent);
        go.AddComponent<ModelPartSwitch>(s => { s.target = target; s.part = part; });
        if (!on) { target.hiddenParts.Add(part); go.SetActive(false); }
        return go;
    }
}
