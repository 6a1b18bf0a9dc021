/*
 * Keeps a running total that grows by a fixed step per call and hands each new total to the
 * CurrentTrash callback of InGame.
 */
using SeaSweep.Engine;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Play;

/// <summary>The ship's hold: each collected piece adds ten.</summary>
public sealed class GarbageInfo : Component
{
    public const int PieceAmount = 10;
    public int trashAmount;
    public InGame? ingame;

    /// <summary>
    /// A reference already set is kept; the tag search only fills a null one.
    /// </summary>
    protected override void Awake() => ingame ??= GameObject.FindWithTag(InGame.Tag)?.GetComponent<InGame>();

    public void FillTrashAmount()
    {
        trashAmount += PieceAmount;
        Console.Error.WriteLine($"trash amount: {trashAmount}");
        ingame?.CurrentTrash?.Invoke(trashAmount);
    }
}
