using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Play;

/// <summary>
/// The in-game scene root (tag "InGame"): wires collected pieces to the hold and the hold to
/// the counters.
/// </summary>
public sealed class InGame : Component
{
    public const string Tag = "InGame";

    /// <summary>A piece has gone into the ship.</summary>
    public event Action? TrashCollect;

    public GarbageInfo? garbageInfo;
    public GarbageRespawn? garbageRespawn;
    public Main? main;

    protected override void Start()
    {
        TrashCollect += () => garbageInfo?.FillTrashAmount();
        if (garbageInfo != null) main?.ShowHold(garbageInfo.Hold.Amount);
    }

    /// <summary>The ship took a piece.</summary>
    public void CollectPiece() => TrashCollect?.Invoke();
}
