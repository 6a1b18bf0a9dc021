/*
 * Checks how the hold's amount maps to heaps, how pieces fill it and taking empties it, and how a
 * processing multiplies the held amount into a credit.
 */
using SeaSweep.Game.Rules;

namespace SeaSweep.Game.Tests.Rules;

public class HoldRuleTests
{
    /// <summary>
    /// One heap covers 1 to 30, two cover 31 to 99, and a third appears only at exactly 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    public void TheHeapsFollowTheAmount(int held, int heaps) => Assert.Equal(heaps, Hold.HeapsFor(held));

    [Theory]
    [InlineData(-10)]
    [InlineData(101)]
    [InlineData(110)]
    public void AnAmountOutsideTheHoldHasNoHeapsToShow(int held) => Assert.Null(Hold.HeapsFor(held));

    [Fact]
    public void PiecesAddTenEachAndTakingAllEmptiesTheHoldAndTellsEveryListener()
    {
        var hold = new Hold();
        var first = new List<int>();
        var second = new List<(int, int)>();
        hold.Amount.BindValueChanged(e => first.Add(e.NewValue));
        hold.Amount.BindValueChanged(e => second.Add((e.OldValue, e.NewValue)));
        Assert.True(hold.IsEmpty);

        for (var i = 0; i < 3; i++) hold.AddPiece();
        Assert.False(hold.IsEmpty);
        Assert.Equal(3 * Hold.PieceAmount, hold.Amount.Value);
        Assert.Equal(30, hold.TakeAll());
        // The second take finds nothing and returns 0 without raising a change, so the lists below
        // end with a single drop from 30 to 0.
        Assert.Equal(0, hold.TakeAll());

        Assert.True(hold.IsEmpty);
        Assert.Equal([10, 20, 30, 0], first);
        Assert.Equal([(0, 10), (10, 20), (20, 30), (30, 0)], second);
    }
}

public class UpcyclingRuleTests
{
    [Theory]
    [InlineData(ProcessingKind.Plain, 70, 1, 70)]
    [InlineData(ProcessingKind.Ad, 70, 7, 490)]
    [InlineData(ProcessingKind.Ticket, 70, 5, 350)]
    [InlineData(ProcessingKind.Ticket, 100, 5, 500)]
    [InlineData(ProcessingKind.Ad, 0, 7, 0)]
    public void AProcessingCreditsTheHoldTimesItsKindsFactor(ProcessingKind kind, int held, int factor, int credited)
    {
        // The credit is the held amount times the factor, so 70 by Ad gives 70 × 7 = 490, and an
        // empty hold gives 0 whatever the factor.
        Assert.Equal(new ProcessingResult(kind, held, factor, credited), Upcycling.Outcome(held, kind));
    }

    [Fact]
    public void AnUnknownKindIsRefusedByName()
    {
        // The cast gets a number past the compiler that FactorOf has no factor for.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Upcycling.FactorOf((ProcessingKind)9));
        Assert.Equal("kind", e.ParamName);
    }
}
