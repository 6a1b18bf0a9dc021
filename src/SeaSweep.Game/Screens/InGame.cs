using SeaSweep.Game.Play;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The in-game scene root (tag "InGame"): wires collected pieces to the hold and the hold to
/// the counters through three single-handler events.
/// </summary>
public sealed class InGame : Component
{
    public const string Tag = "InGame";

    public Action? TrashCollect;
    public Action<int>? CurrentTrash;
    public Action? CycleCheck;

    [Needs] public GarbageInfo garbageInfo = null!;
    // Optional: a root that brings no batches (a bare arena) has none.
    public GarbageRespawn? garbageRespawn;
    [Needs] public Main main = null!;

    protected override void Start()
    {
        TrashCollect = () => garbageInfo.FillTrashAmount();
        CurrentTrash = n => main.SetTrashAmountText(n);
        CycleCheck = () => main.SetCycleAmountText();
    }
}
