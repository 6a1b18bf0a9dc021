namespace SeaSweep.Game.Rules;

/// <summary>The three ways to process the hold: as it is, with a watched ad, or with a skip ticket.</summary>
public enum ProcessingKind { Plain, Ad, Ticket }

/// <summary>What one processing gave: the hold it took, the factor and the "cycle" credited.</summary>
public readonly record struct ProcessingResult(ProcessingKind Kind, int Held, int Factor, int Credited);

/// <summary>The machine's rule: a processing credits the hold times the factor of its kind (and the hold is emptied).</summary>
public static class Upcycling
{
    public const int PlainFactor = 1, TicketFactor = 5, AdFactor = 7;

    public static int FactorOf(ProcessingKind kind) => kind switch
    {
        ProcessingKind.Plain => PlainFactor,
        ProcessingKind.Ad => AdFactor,
        ProcessingKind.Ticket => TicketFactor,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a way to process the hold"),
    };

    /// <summary>What a hold of <paramref name="held"/> gives processed this way.</summary>
    public static ProcessingResult Outcome(int held, ProcessingKind kind)
    {
        var factor = FactorOf(kind);
        return new ProcessingResult(kind, held, factor, held * factor);
    }
}
