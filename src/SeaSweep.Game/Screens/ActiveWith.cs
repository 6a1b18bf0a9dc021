namespace SeaSweep.Game.Screens;

/// <summary>Keeps other objects shown exactly while a source object is shown (the counters and menu bar with the sea's interface).</summary>
public sealed class ActiveWith : Component
{
    [Needs] public GameObject source = null!;
    [Needs] public GameObject?[] targets = Array.Empty<GameObject?>();


    protected override void Update()
    {
        if (source == null) return;
        var on = source.activeSelf;
        foreach (var t in targets)
            if (t != null && t.activeSelf != on) t.SetActive(on);
    }
}
