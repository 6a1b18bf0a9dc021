namespace SeaSweep.Game.Rules;

/// <summary>
/// What the player can spend: "cycle" (earned by processing the hold, spent in the shop), "debris",
/// and the skip tickets held. Reporting and keeping the record are the player record's work; this
/// class only holds the amounts and the rules on them.
/// </summary>
public sealed class Wallet
{
    private readonly Bindable<int> cycle = new(0);
    private readonly Bindable<int> debris = new(0);
    private readonly Bindable<int> tickets = new(0);

    public IBindable<int> Cycle => cycle;
    public IBindable<int> Debris => debris;
    public IBindable<int> Tickets => tickets;

    /// <summary>Adds earned (or, negative, given up) "cycle".</summary>
    public void AddCycle(int amount) => cycle.Value += amount;

    /// <summary>Moves "cycle" by what the server's own change (a purchase, a mission reward) made of it.</summary>
    public void ShiftCycle(int by) => cycle.Value += by;

    /// <summary>The amounts as the player record holds them (a login, a record read from the file).</summary>
    public void Restore(int cycleAmount, int debrisAmount)
    {
        cycle.Value = cycleAmount;
        debris.Value = debrisAmount;
    }

    /// <summary>A price is within reach when the balance is at least the price: exactly the price is enough.</summary>
    public bool CanAfford(int price) => cycle.Value >= price;

    public bool HasTicket => tickets.Value > 0;

    /// <summary>The tickets held as the item list says (each sea counts them again from the list it is handed).</summary>
    public void SetTickets(int count) => tickets.Value = count;

    public void AddTickets(int count) => tickets.Value += count;

    /// <summary>Spends one skip ticket; false, and nothing spent, when none is left.</summary>
    public bool SpendTicket()
    {
        if (!HasTicket) return false;
        tickets.Value -= 1;
        return true;
    }
}
