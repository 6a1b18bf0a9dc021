/*
 * Checks the wallet's rules for affording a price, changing and restoring the cycle balance, and
 * spending tickets, along with the changes its listeners hear.
 */
using SeaSweep.Game.Rules;

namespace SeaSweep.Game.Tests.Rules;

public class WalletRuleTests
{
    [Theory]
    [InlineData(999, 1000, false)]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, true)]
    [InlineData(0, 0, true)]
    public void APriceExactlyAtTheBalanceIsWithinReach(int balance, int price, bool affordable)
    {
        var w = new Wallet();
        w.AddCycle(balance);
        Assert.Equal(affordable, w.CanAfford(price));
    }

    [Fact]
    public void CycleAddsShiftsAndRestoresAndEveryListenerHearsEachChange()
    {
        var w = new Wallet();
        var a = new List<(int, int)>();
        var b = new List<int>();
        // The immediate run gives this list its leading (0, 0); the plain subscription below hears
        // only later changes.
        w.Cycle.BindValueChanged(e => a.Add((e.OldValue, e.NewValue)), runOnceImmediately: true);
        w.Cycle.ValueChanged += e => b.Add(e.NewValue);

        w.AddCycle(70);
        w.AddCycle(-20);
        w.ShiftCycle(-50);
        // A shift by 0 changes nothing, so neither list has an entry for it.
        w.ShiftCycle(0);
        // Restore replaces the balance with 1200 instead of adding to it.
        w.Restore(1200, 30);

        Assert.Equal([(0, 0), (0, 70), (70, 50), (50, 0), (0, 1200)], a);
        Assert.Equal([70, 50, 0, 1200], b);
        Assert.Equal(30, w.Debris.Value);
    }

    [Fact]
    public void ATicketIsSpentOnlyWhileOneIsHeld()
    {
        var w = new Wallet();
        var seen = new List<int>();
        w.Tickets.BindValueChanged(e => seen.Add(e.NewValue));
        Assert.False(w.SpendTicket());
        w.SetTickets(1);
        Assert.True(w.HasTicket);
        Assert.True(w.SpendTicket());
        Assert.False(w.HasTicket);
        Assert.False(w.SpendTicket());
        w.AddTickets(3);
        Assert.Equal(3, w.Tickets.Value);
        // The refused spends leave no entry, since the count did not move.
        Assert.Equal([1, 0, 3], seen);
    }
}
