namespace SeaSweep.Game.Rules;

/// <summary>
/// The ship's hold: each piece thrown in adds ten, up to a full hold of a hundred; processing takes
/// it all. How many heaps the machine shows follows from the amount.
/// </summary>
public sealed class Hold
{
    public const int PieceAmount = 10;
    public const int Capacity = 100;
    /// <summary>The most a small hold (one heap) and a middle hold (two heaps) carry; a full hold shows three.</summary>
    public const int SmallMost = 30, MiddleMost = 99;

    private readonly Bindable<int> amount = new(0);

    public IBindable<int> Amount => amount;
    public bool IsEmpty => amount.Value == 0;

    public void AddPiece() => amount.Value += PieceAmount;

    /// <summary>Sets the amount outright, to arrange a hold; play only ever adds pieces and takes all.</summary>
    public void Set(int value) => amount.Value = value;

    /// <summary>Empties the hold and returns what it held.</summary>
    public int TakeAll()
    {
        var held = amount.Value;
        amount.Value = 0;
        return held;
    }

    /// <summary>
    /// The heaps a hold of <paramref name="held"/> shows: none when empty, one up to 30, two up to 99,
    /// three when exactly full; null for an amount outside those (the machine then leaves the heaps as they are).
    /// </summary>
    public static int? HeapsFor(int held) => held switch
    {
        0 => 0,
        >= 1 and <= SmallMost => 1,
        > SmallMost and <= MiddleMost => 2,
        Capacity => 3,
        _ => null,
    };
}
