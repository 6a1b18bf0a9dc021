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
    [Resolved] private CollectionManager server = null!;
    [Resolved] private UserInfo player = null!;

    public const string SkipTicketCode = "6700";
    public const string HoldAmountTextName = "upcycling_pop_upcycle_amount";
    public const int SkipFactor = Upcycling.TicketFactor;

    [Needs] public GameObject firstMachinePopup = null!;
    [Needs] public GameObject secondMachinePopup = null!;
    [Needs] public GameObject skipMachinePopup = null!;
    [Needs] public Text skipTextAmount = null!;
    [Needs] public Text txtSkipAdAmount = null!;
    /// <summary>The skip tickets held.</summary>
    public int skipAdAmount { get => Tickets.Tickets.Value; set => Tickets.SetTickets(value); }
    /// <summary>The player chose to process the hold with a skip ticket.</summary>
    public event Action? OnSkipTrashProcess;
    [Needs] public MachineController machine = null!;
    [Needs] public GoogleAdManager googleAd = null!;
    [Needs] public Button switchBtn = null!;
    [Needs] public GameObject stopTrash = null!;
    /// <summary>The confirm buttons of the two result popups.</summary>
    public Button? btnResultOk, btnSkipResultOk;
    /// <summary>The skip choice, and its two captions: with tickets, and with none left.</summary>
    [Needs] public Button btnSkip = null!;
    public (GameObject? some, GameObject? none) skipLabels;
    /// <summary>The first popup's note line: the factors, or word that an ad was closed before its end.</summary>
    public (GameObject? factors, GameObject? adClosedEarly) choiceNotes;

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static Wallet Tickets => UserInfo.Instance.Wallet;

    protected override void Awake()
    {
        // A sea counts the tickets from the item list it is handed; until then it holds none.
        Tickets.SetTickets(0);
        BindValueChanged(Tickets.Tickets, _ => ShowTickets());
    }

    protected override void Start()
    {
        if (googleAd != null)
        {
            googleAd.onFrontComplete += OnMachineChoiceDone;
            googleAd.onRewardCompelte += OnMachineChoiceDone;
            googleAd.onClosedEarly += ShowAdClosedEarly;
        }
        ShowTickets();
        StartCoroutine(Loading());
    }

    public void OpenFirstMachinePopup()
    {
        if (firstMachinePopup == null || firstMachinePopup.activeSelf) return;
        if (machine != null && machine.isProcessing) return;
        ShowTickets();
        ShowNote(adClosedEarly: false);
        firstMachinePopup.SetActive(true);
        if (switchBtn != null) switchBtn.interactable = false;
    }

    /// <summary>The ticket count on the skip choice; with none left the choice looks unavailable and says so.</summary>
    private void ShowTickets()
    {
        if (txtSkipAdAmount != null) txtSkipAdAmount.text = N(skipAdAmount);
        var any = Tickets.HasTicket;
        if (btnSkip != null) btnSkip.interactable = any;
        skipLabels.some?.SetActive(any);
        skipLabels.none?.SetActive(!any);
    }

    private void ShowNote(bool adClosedEarly)
    {
        choiceNotes.factors?.SetActive(!adClosedEarly);
        choiceNotes.adClosedEarly?.SetActive(adClosedEarly);
    }

    /// <summary>The ad was closed before it had run to its end: nothing was earned, and the popup says so.</summary>
    private void ShowAdClosedEarly()
    {
        if (firstMachinePopup is { activeSelf: true }) ShowNote(adClosedEarly: true);
    }

    public void CloseFirstMachinePopup()
    {
        if (firstMachinePopup == null || !firstMachinePopup.activeSelf) return;
        firstMachinePopup.SetActive(false);
        if (switchBtn != null) switchBtn.interactable = true;
    }

    public void CloseSecondMachinePopup() => CloseResult(secondMachinePopup);
    public void CloseSecondMachineSkipPopup() => CloseResult(skipMachinePopup);

    private void CloseResult(GameObject? popup)
    {
        if (popup == null || !popup.activeSelf) return;
        popup.SetActive(false);
        stopTrash.SetActive(true);
        if (switchBtn != null) switchBtn.interactable = true;
    }

    /// <summary>After a plain or a rewarded processing: the machine runs, then the result shows.</summary>
    private void OnMachineChoiceDone() => RunMachineThenShow(secondMachinePopup);

    private void RunMachineThenShow(GameObject? result)
    {
        firstMachinePopup.SetActive(false);
        if (machine == null)
        {
            result?.SetActive(true);
            return;
        }
        var m = machine;
        m.ProcessMachine(() =>
        {
            result?.SetActive(true);
            m.isProcessing = false;
        });
    }

    public void UseSkipAdOpenSecondMachinePopup()
    {
        var a = HoldInFirstPopup();
        if (a == 0 || !Tickets.HasTicket) return;
        OnSkipTrashProcess?.Invoke();
        RunMachineThenShow(skipMachinePopup);
        GameLog.Log("skip amount: " + a);
        skipTextAmount.text = string.Format(CultureInfo.InvariantCulture, "{0:#,###}", Upcycling.Outcome(a, ProcessingKind.Ticket).Credited);
        Tickets.SpendTicket();
        player.SetAds();
        server.PutCountItemCoud(SkipTicketCode, skipAdAmount);
    }

    /// <summary>The hold as the first popup shows it; the last text of that name counts, none is 0.</summary>
    private int HoldInFirstPopup()
    {
        if (firstMachinePopup == null) return 0;
        Text? last = null;
        foreach (var t in firstMachinePopup.GetComponentsInChildren<Text>(includeInactive: true))
            if (t.gameObject.name == HoldAmountTextName) last = t;
        if (last == null) return 0;
        return int.TryParse(last.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
    }
}
