using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Rules;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Play;

/// <summary>
/// The ship's hold in the scene: each collected piece goes into the <see cref="Hold"/>, heaps show
/// in the machine and the upcycle button blinks; a processing (plain, ad or ticket) credits what
/// <see cref="Upcycling"/> says and empties the hold. The counters watch <see cref="Hold"/> themselves.
/// </summary>
public sealed class GarbageInfo : Component
{
    public const int PieceAmount = Hold.PieceAmount;
    public const int PlainFactor = Upcycling.PlainFactor, SkipFactor = Upcycling.TicketFactor, RewardFactor = Upcycling.AdFactor;
    public const string BlinkKey = "Blink";

    public Hold Hold { get; } = new();

    /// <summary>The hold's amount (set outright only to arrange a hold).</summary>
    public int garbageAmount { get => Hold.Amount.Value; set => Hold.Set(value); }

    /// <summary>The hold before it is cleared, unmultiplied; the machine takes it for its sequence.</summary>
    public event Action<int>? OnSetTrashAmount;

    public Main? main;
    public PopupController? popupController;
    public UICollection? uICollection;
    public GarbageRespawn? garbageRespawn;
    public InGame? inGame;
    /// <summary>The heaps inside the machine: small, middle, full.</summary>
    public GameObject?[] machine_trash = new GameObject?[3];
    public Animator? animeBtnUpcycle;
    /// <summary>True while the upcycle button is put away (nothing collected since the last processing).</summary>
    public bool isEmpty = true;

    protected override void Awake() => inGame ??= GameObject.FindWithTag(InGame.Tag)?.GetComponent<InGame>();

    protected override void Start()
    {
        if (popupController != null) popupController.OnSkipTrashProcess += SkipTrashProcess;
    }

    public void FillTrashAmount()
    {
        Hold.AddPiece();
        GameLog.Log("trash amount: " + garbageAmount);
        if (Hold.HeapsFor(garbageAmount) is >= 1 and var heaps) Heap(heaps - 1)?.SetActive(true);
        if (isEmpty)
        {
            isEmpty = false;
            animeBtnUpcycle?.gameObject.SetActive(true);
            animeBtnUpcycle?.SetInteger(BlinkKey, 0);
        }
    }

    public void NoSkipTrashProcess_Front() => ProcessHold(ProcessingKind.Plain);

    public void SkipTrashProcess()
    {
        GameLog.Log("skip " + (popupController?.skipAdAmount ?? 0));
        ProcessHold(ProcessingKind.Ticket);
    }

    public void NoSkipTrashProcess_Reward() => ProcessHold(ProcessingKind.Ad);

    /// <summary>Processes the hold the chosen way: the record is credited, the batch moves on and a special kind is drawn.</summary>
    public void ProcessHold(ProcessingKind kind)
    {
        var result = Upcycling.Outcome(garbageAmount, kind);
        UserInfo.Instance.TrashCollect(result.Credited);
        UserInfo.Instance.AddCycle(result.Credited);
        garbageRespawn?.FindTrash();
        main?.SetSecondPopupAmount(result.Credited);
        OnSetTrashAmount?.Invoke(result.Held);
        Hold.TakeAll();
        uICollection?.GetCollectionRandom();
        if (animeBtnUpcycle != null)
        {
            animeBtnUpcycle.SetInteger(BlinkKey, 1);
            animeBtnUpcycle.gameObject.SetActive(false);
        }
        isEmpty = true;
    }

    private GameObject? Heap(int i) => i < machine_trash.Length ? machine_trash[i] : null;
}
