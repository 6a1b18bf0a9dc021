using System.Globalization;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Screens;

/// <summary>The counters (tag "Main"): the hold, "cycle", "debris" and the machine popups' amounts.</summary>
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
    public int maxTrashAmount = 100;
    public int currentDebrisAmount;
    public int cycleAmount;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (trashText != null) trashText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", 0, maxTrashAmount);
        if (cycleText != null) cycleText.text = N(0);
        SetDebrisText();
        SetCycleAmountText();
    }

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
        if (cycleText != null) cycleText.text = N(cycleAmount);
    }

    public void SetDebrisText()
    {
        currentDebrisAmount = UserInfo.Instance.GetDevris();
        if (debrisText != null) debrisText.text = N(currentDebrisAmount);
    }

    public void SetSecondPopupAmount(int trashAmount)
    {
        if (resultAdsText != null) resultAdsText.text = N(trashAmount);
    }
}
