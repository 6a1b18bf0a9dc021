using SeaSweep.Game.Rules;

namespace SeaSweep.Game.Tests.Rules;

public class HoldRuleTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(29, 1)]
    [InlineData(30, 1)]
    [InlineData(31, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    public void The_heaps_follow_the_amount(int held, int heaps) => Assert.Equal(heaps, Hold.HeapsFor(held));

    [Theory]
    [InlineData(-10)]
    [InlineData(101)]
    [InlineData(110)]
    public void An_amount_outside_the_hold_has_no_heaps_to_show(int held) => Assert.Null(Hold.HeapsFor(held));

    [Fact]
    public void Pieces_add_ten_each_and_taking_all_empties_the_hold_and_tells_every_listener()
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
    public void A_processing_credits_the_hold_times_its_kinds_factor(ProcessingKind kind, int held, int factor, int credited)
    {
        Assert.Equal(new ProcessingResult(kind, held, factor, credited), Upcycling.Outcome(held, kind));
    }

    [Fact]
    public void An_unknown_kind_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Upcycling.FactorOf((ProcessingKind)9));
        Assert.Equal("kind", e.ParamName);
    }
}
