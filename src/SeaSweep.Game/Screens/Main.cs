using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Rules;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Screens;

/// <summary>The counters (tag "Main"): the hold, "cycle", "debris" and the machine popups' amounts.
/// The wallet reads as the shop does ("23,000"); the hold and the popups' amounts stay plain.
/// "cycle" and "debris" follow the player's <see cref="Wallet"/>, the hold the one it is shown.</summary>
public sealed class Main : Component
{
    // The run's player record.
    [Resolved] private UserInfo player = null!;

    public const string ObjectTag = "Main";

    public Text? TrashText;
    public Text? CycleText;
    public Text? UpCycleText;
    public Text? ResultUpCycleText;
    public Text? DebrisText;
    public Text? ResultAdsText;
    public int CurrentTrashAmount;
    public int MaxTrashAmount = Hold.Capacity;
    public int CurrentDebrisAmount;
    public int CycleAmount;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>The wallet counters group thousands, as every price in the shop does.</summary>
    private static string WalletAmount(int v) => Amounts.Grouped(v);

    protected override void Awake()
    {
        if (TrashText != null) TrashText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", 0, MaxTrashAmount);
        if (CycleText != null) CycleText.Value = WalletAmount(0);
        var wallet = player.Wallet;
        BindValueChanged(wallet.Debris, _ => SetDebrisText(), runOnceImmediately: true);
        BindValueChanged(wallet.Cycle, _ => SetCycleAmountText(), runOnceImmediately: true);
    }

    /// <summary>Shows the hold's amount from now on, as it changes.</summary>
    public void ShowHold(IBindable<int> hold) => BindValueChanged(hold, e => SetTrashAmountText(e.NewValue));

    public void SetTrashAmountText(int currentTrashAmount)
    {
        this.CurrentTrashAmount = currentTrashAmount;
        if (TrashText != null) TrashText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentTrashAmount, MaxTrashAmount);
        if (UpCycleText != null) UpCycleText.Value = N(currentTrashAmount);
        if (ResultUpCycleText != null) ResultUpCycleText.Value = N(currentTrashAmount);
    }

    public void SetCycleAmountText()
    {
        CycleAmount = player.GetCycle();
        if (CycleText != null) CycleText.Value = WalletAmount(CycleAmount);
    }

    public void SetDebrisText()
    {
        CurrentDebrisAmount = player.GetDebris();
        if (DebrisText != null) DebrisText.Value = WalletAmount(CurrentDebrisAmount);
    }

    public void SetSecondPopupAmount(int trashAmount)
    {
        if (ResultAdsText != null) ResultAdsText.Value = N(trashAmount);
    }
}
