namespace SeaSweep.Game.Screens;

/// <summary>Keeps other objects shown exactly while a source object is shown (the counters and menu bar with the sea's interface).</summary>
public sealed class ActiveWith : Component
{
    [Needs] public GameObject Source = null!;
    [Needs] public GameObject?[] Targets = Array.Empty<GameObject?>();


    protected override void Update()
    {
        if (Source == null) return;
        var on = Source.ActiveSelf;
        foreach (var t in Targets)
            if (t != null && t.ActiveSelf != on) t.SetActive(on);
    }
}
