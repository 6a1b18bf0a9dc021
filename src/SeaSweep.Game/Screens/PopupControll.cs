/*
 * Takes the player from the first machine popup to a result popup and keeps the ticket count in
 * step on the way. A finished front or reward ad calls back into the same run-then-show step that
 * the skip choice uses, with a different result popup. The switch button goes off when the first
 * popup opens and comes back when that popup or a result is closed. The ticket count is shared
 * with the item-list code of this class, which sets and raises it.
 */
using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

/// <summary>
/// Opens and closes the screen's popups. The machine's part: the first popup with the hold and
/// its three choices, the two result popups, and the skip tickets the skip choice spends.
/// </summary>
public sealed partial class PopupControll : Component
{
    public const string SkipTicketCode = "6700";
    public const string HoldAmountTextName = "upcycling_pop_upcycle_amount";
    public const int SkipFactor = 5;

    public GameObject? fristMachinePopup;
    public GameObject? secondMachinePopup;
    public GameObject? skipMachinePopup;
    public Text? skipTextAmount;
    public Text? txtSkipAdAmount;
    public int skipAdAmount;
    public Action? OnSkipTrashProcess;
    public MachineControllar? machine;
    public GoogleAdManager? googleAd;
    public Button? switchBtn;
    public GameObject? stopTrash;
    /// <summary>The confirm buttons of the two result popups.</summary>
    public Button? btnResultOk, btnSkipResultOk;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (googleAd != null)
        {
            // Plain assignment, so these callbacks replace handlers set earlier; googleAd must be
            // in place before Start runs.
            googleAd.onFrontComplete = OnMachineChoiceDone;
            googleAd.onRewardCompelte = OnMachineChoiceDone;
        }
        if (txtSkipAdAmount != null) txtSkipAdAmount.text = N(skipAdAmount);
        StartCoroutine(Loading());
    }

    public void OpenFirstMachinePopup()
    {
        if (fristMachinePopup == null || fristMachinePopup.activeSelf) return;
        // The flag is cleared in the callback of RunMachineThenShow, so the popup cannot open
        // again during a run.
        if (machine != null && machine.isProcessing) return;
        fristMachinePopup.SetActive(true);
        if (switchBtn != null) switchBtn.interactable = false;
    }

    public void CloseFirstMachinePopup()
    {
        if (fristMachinePopup == null || !fristMachinePopup.activeSelf) return;
        fristMachinePopup.SetActive(false);
        if (switchBtn != null) switchBtn.interactable = true;
    }

    public void CloseSecondMachinePopup() => CloseResult(secondMachinePopup);
    public void CloseSecondMachineSkipPopup() => CloseResult(skipMachinePopup);

    private void CloseResult(GameObject? popup)
    {
        // A popup already closed returns here, so a repeated press does not switch stopTrash on
        // again.
        if (popup == null || !popup.activeSelf) return;
        popup.SetActive(false);
        stopTrash?.SetActive(true);
        if (switchBtn != null) switchBtn.interactable = true;
    }

    /// <summary>After a plain or a rewarded processing: the machine runs, then the result shows.</summary>
    private void OnMachineChoiceDone() => RunMachineThenShow(secondMachinePopup);

    private void RunMachineThenShow(GameObject? result)
    {
        // Hidden directly and not through CloseFirstMachinePopup, which would enable switchBtn
        // while the machine still runs.
        fristMachinePopup?.SetActive(false);
        if (machine == null)
        {
            result?.SetActive(true);
            return;
        }
        // The local keeps the callback on the machine that was started, even if the field changes
        // meanwhile.
        var m = machine;
        m.ProcessMachine(() =>
        {
            result?.SetActive(true);
            m.isProcessing = false;
        });
    }

    public void UseSkipAdOpenSecondMachinePopup()
    {
        // Read before the event and the run, whose handlers could change the text.
        var a = HoldInFirstPopup();
        if (a == 0 || skipAdAmount <= 0) return;
        OnSkipTrashProcess?.Invoke();
        RunMachineThenShow(skipMachinePopup);
        GameLog.Log("skip amount: " + a);
        // A hold of 250 shows as 1,250.
        if (skipTextAmount != null) skipTextAmount.text = string.Format(CultureInfo.InvariantCulture, "{0:#,###}", a * SkipFactor);
        // Lowered before the call below, which passes on the count left: 3 tickets become 2.
        skipAdAmount -= 1;
        if (txtSkipAdAmount != null) txtSkipAdAmount.text = N(skipAdAmount);
        UserInfo.Instance.SetAds();
        CollectionManager.Instance.PutCountItemCoud(SkipTicketCode, skipAdAmount);
    }

    /// <summary>The hold as the first popup shows it; the last text of that name counts, none is 0.</summary>
    private int HoldInFirstPopup()
    {
        if (fristMachinePopup == null) return 0;
        Text? last = null;
        foreach (var t in fristMachinePopup.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.gameObject.name == HoldAmountTextName) last = t;
        if (last == null) return 0;
        // Digits with an optional sign parse; "1,200" or empty text gives 0, which makes the skip
        // choice do nothing.
        return int.TryParse(last.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
    }
}
