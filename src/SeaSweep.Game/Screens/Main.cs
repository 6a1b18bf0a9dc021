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
    public const string Tag = "Main";

    public Text? trashText;
    public Text? cycleText;
    public Text? upCycleText;
    public Text? resultUpCycleText;
    public Text? debrisText;
    public Text? resultAdsText;
    public int currentTrashAmount;
    public int maxTrashAmount = Hold.Capacity;
    public int currentDebrisAmount;
    public int cycleAmount;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>The wallet counters group thousands, as every price in the shop does.</summary>
    private static string WalletAmount(int v) => Amounts.Grouped(v);

    protected override void Awake()
    {
        if (trashText != null) trashText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", 0, maxTrashAmount);
        if (cycleText != null) cycleText.text = WalletAmount(0);
        var wallet = UserInfo.Instance.Wallet;
        BindValueChanged(wallet.Debris, _ => SetDebrisText(), runOnceImmediately: true);
        BindValueChanged(wallet.Cycle, _ => SetCycleAmountText(), runOnceImmediately: true);
    }

    /// <summary>Shows the hold's amount from now on, as it changes.</summary>
    public void ShowHold(IBindable<int> hold) => BindValueChanged(hold, e => SetTrashAmountText(e.NewValue));

    public void SetTrashAmountText(int currentTrashAmount)
    {
        this.currentTrashAmount = currentTrashAmount;
        if (trashText != null) trashText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentTrashAmount, maxTrashAmount);
        if (upCycleText != null) upCycleText.text = N(currentTrashAmount);
        if (resultUpCycleText != null) resultUpCycleText.text = N(currentTrashAmount);
    }

    public void SetCycleAmountText()
    {
        cycleAmount = UserInfo.Instance.GetCycle();
        if (cycleText != null) cycleText.text = WalletAmount(cycleAmount);
    }

    public void SetDebrisText()
    {
        currentDebrisAmount = UserInfo.Instance.GetDevris();
        if (debrisText != null) debrisText.text = WalletAmount(currentDebrisAmount);
    }

    public void SetSecondPopupAmount(int trashAmount)
    {
        if (resultAdsText != null) resultAdsText.text = N(trashAmount);
    }
}
