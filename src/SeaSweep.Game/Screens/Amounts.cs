using System.Globalization;

namespace SeaSweep.Game.Screens;

/// <summary>How an amount of cycle or debris reads on every screen: whole, with thousands grouped.</summary>
public static class Amounts
{
    public static string Grouped(int v) => v.ToString("#,0", CultureInfo.InvariantCulture);
}
