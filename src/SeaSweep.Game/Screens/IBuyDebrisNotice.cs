namespace SeaSweep.Game.Screens;

/// <summary>What the shop needs of the menu panels: the notice after an item of price kind 7001 was handed over.</summary>
public interface IBuyDebrisNotice
{
    void StartBuyDebrisNotice(int amount);
}
