
namespace SeaSweep.Game.Play;

/// <summary>
/// Stands for one part of a model as an object of its own: while the object is on, the part
/// shows; switched off, it is hidden. The machine's trash heaps are parts of one model.
/// </summary>
public sealed class ModelPartSwitch : Component
{
    [Needs] public MeshRenderer Target = null!;
    public string Part = "";

    protected override void OnEnable() => Target.HiddenParts.Remove(Part);
    protected override void OnDisable() => Target.HiddenParts.Add(Part);

    public static GameObject Create(Transform parent, MeshRenderer target, string part, bool on)
    {
        var go = new GameObject(part, parent);
        go.AddComponent<ModelPartSwitch>(s => { s.Target = target; s.Part = part; });
        if (!on) { target.HiddenParts.Add(part); go.SetActive(false); }
        return go;
    }
}
