using System.Globalization;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Rules;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

/// <summary>
/// Opens and closes the screen's popups. The machine's part: the first popup with the hold and
/// its three choices, the two result popups, and the skip tickets the skip choice spends (held
/// in the player's <see cref="Wallet"/>; the skip choice follows their count).
/// </summary>
public sealed partial class PopupController : Component
{
    // The run's services it works with.
    [Resolved] private ServerCalls server = null!;
    [Resolved] private UserInfo player = null!;

    public const string SkipTicketCode = "6700";
    public const string HoldAmountTextName = "upcycling_pop_upcycle_amount";
    public const int SkipFactor = Upcycling.TicketFactor;

    [Needs] public GameObject FirstMachinePopup = null!;
    [Needs] public GameObject SecondMachinePopup = null!;
    [Needs] public GameObject SkipMachinePopup = null!;
    [Needs] public Text SkipTextAmount = null!;
    [Needs] public Text TxtSkipAdAmount = null!;
    /// <summary>The skip tickets held.</summary>
    public int SkipAdAmount { get => Tickets.Tickets.Value; set => Tickets.SetTickets(value); }
    /// <summary>The player chose to process the hold with a skip ticket.</summary>
    public event Action? OnSkipTrashProcess;
    [Needs] public IUpcyclingMachine Machine = null!;
    [Needs] public IProcessingChoices GoogleAd = null!;
    [Needs] public Button SwitchBtn = null!;
    [Needs] public GameObject StopTrash = null!;
    /// <summary>The confirm buttons of the two result popups.</summary>
    public Button? BtnResultOk, BtnSkipResultOk;
    /// <summary>The skip choice, and its two captions: with tickets, and with none left.</summary>
    [Needs] public Button BtnSkip = null!;
    public (GameObject? some, GameObject? none) SkipLabels;
    /// <summary>The first popup's note line: the factors, or word that an ad was closed before its end.</summary>
    public (GameObject? factors, GameObject? adClosedEarly) ChoiceNotes;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private Wallet Tickets => player.Wallet;

    protected override void Awake()
    {
        // A sea counts the tickets from the item list it is handed; until then it holds none.
        Tickets.SetTickets(0);
        BindValueChanged(Tickets.Tickets, _ => ShowTickets());
    }

    protected override void Start()
    {
        if (GoogleAd != null)
        {
            GoogleAd.OnFrontComplete += OnMachineChoiceDone;
            GoogleAd.OnRewardComplete += OnMachineChoiceDone;
            GoogleAd.OnClosedEarly += ShowAdClosedEarly;
        }
        ShowTickets();
        StartCoroutine(Loading());
    }

    public void OpenFirstMachinePopup()
    {
        if (FirstMachinePopup == null || FirstMachinePopup.ActiveSelf) return;
        if (Machine != null && Machine.IsProcessing) return;
        ShowTickets();
        ShowNote(adClosedEarly: false);
        FirstMachinePopup.SetActive(true);
        if (SwitchBtn != null) SwitchBtn.Interactable = false;
    }

    /// <summary>The ticket count on the skip choice; with none left the choice looks unavailable and says so.</summary>
    private void ShowTickets()
    {
        if (TxtSkipAdAmount != null) TxtSkipAdAmount.Value = N(SkipAdAmount);
        var any = Tickets.HasTicket;
        if (BtnSkip != null) BtnSkip.Interactable = any;
        SkipLabels.some?.SetActive(any);
        SkipLabels.none?.SetActive(!any);
    }

    private void ShowNote(bool adClosedEarly)
    {
        ChoiceNotes.factors?.SetActive(!adClosedEarly);
        ChoiceNotes.adClosedEarly?.SetActive(adClosedEarly);
    }

    /// <summary>The ad was closed before it had run to its end: nothing was earned, and the popup says so.</summary>
    private void ShowAdClosedEarly()
    {
        if (FirstMachinePopup is { ActiveSelf: true }) ShowNote(adClosedEarly: true);
    }

    public void CloseFirstMachinePopup()
    {
        if (FirstMachinePopup == null || !FirstMachinePopup.ActiveSelf) return;
        FirstMachinePopup.SetActive(false);
        if (SwitchBtn != null) SwitchBtn.Interactable = true;
    }

    public void CloseSecondMachinePopup() => CloseResult(SecondMachinePopup);
    public void CloseSecondMachineSkipPopup() => CloseResult(SkipMachinePopup);

    private void CloseResult(GameObject? popup)
    {
        if (popup == null || !popup.ActiveSelf) return;
        popup.SetActive(false);
        StopTrash.SetActive(true);
        if (SwitchBtn != null) SwitchBtn.Interactable = true;
    }

    /// <summary>After a plain or a rewarded processing: the machine runs, then the result shows.</summary>
    private void OnMachineChoiceDone() => RunMachineThenShow(SecondMachinePopup);

    private void RunMachineThenShow(GameObject? result)
    {
        FirstMachinePopup.SetActive(false);
        if (Machine == null)
        {
            result?.SetActive(true);
            return;
        }
        var m = Machine;
        m.ProcessMachine(() =>
        {
            result?.SetActive(true);
            m.IsProcessing = false;
        });
    }

    public void UseSkipAdOpenSecondMachinePopup()
    {
        var a = HoldInFirstPopup();
        if (a == 0 || !Tickets.HasTicket) return;
        OnSkipTrashProcess?.Invoke();
        RunMachineThenShow(SkipMachinePopup);
        GameLog.Log("skip amount: " + a);
        SkipTextAmount.Value = string.Format(CultureInfo.InvariantCulture, "{0:#,###}", Upcycling.Outcome(a, ProcessingKind.Ticket).Credited);
        Tickets.SpendTicket();
        player.SetAds();
        server.PutItemCount(SkipTicketCode, SkipAdAmount);
    }

    /// <summary>The hold as the first popup shows it; the last text of that name counts, none is 0.</summary>
    private int HoldInFirstPopup()
    {
        if (FirstMachinePopup == null) return 0;
        Text? last = null;
        foreach (var t in FirstMachinePopup.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.GameObject.Name == HoldAmountTextName) last = t;
        if (last == null) return 0;
        return int.TryParse(last.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
    }
}
