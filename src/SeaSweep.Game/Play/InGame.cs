using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Play;

/// <summary>
/// The in-game scene root (tag "InGame"): wires collected pieces to the hold and the hold to
/// the counters.
/// </summary>
public sealed class InGame : Component
{
    public const string ObjectTag = "InGame";

    /// <summary>A piece has gone into the ship.</summary>
    public event Action? TrashCollect;

    // Given through Attach.
    [Needs] private GarbageInfo hold = null!;
    [Needs] private Main counters = null!;
    // Optional: a root that brings no batches (a bare arena) has none.
    private GarbageRespawn? respawn;

    public GarbageInfo GarbageInfo => hold;
    public Main Main => counters;
    public GarbageRespawn? GarbageRespawn => respawn;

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
        TrashCollect += () => GarbageInfo.FillTrashAmount();
        Main.ShowHold(GarbageInfo.Hold.Amount);
    }

    /// <summary>The ship took a piece.</summary>
    public void CollectPiece() => TrashCollect?.Invoke();
}
