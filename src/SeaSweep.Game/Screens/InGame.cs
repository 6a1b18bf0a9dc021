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

    // Given through Attach.
    [Needs] private GarbageInfo hold = null!;
    [Needs] private Main counters = null!;
    // Optional: a root that brings no batches (a bare arena) has none.
    private GarbageRespawn? respawn;

    public GarbageInfo garbageInfo => hold;
    public Main main => counters;
    public GarbageRespawn? garbageRespawn => respawn;

    /// <summary>Hands the root the hold that collected pieces fill and the counters it shows.</summary>
    /// <param name="respawn">what brings the batches, where the scene has one.</param>
    public void Attach(GarbageInfo hold, Main counters, GarbageRespawn? respawn)
    {
        this.hold = hold;
        this.counters = counters;
        this.respawn = respawn;
    }

    protected override void Start()
    {
        TrashCollect = () => garbageInfo.FillTrashAmount();
        CurrentTrash = n => main.SetTrashAmountText(n);
        CycleCheck = () => main.SetCycleAmountText();
    }
}
