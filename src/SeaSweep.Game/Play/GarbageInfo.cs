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
    // The run's player record.
    [Resolved] private UserInfo player = null!;

    public const int PieceAmount = Hold.PieceAmount;
    public const int PlainFactor = Upcycling.PlainFactor, SkipFactor = Upcycling.TicketFactor, RewardFactor = Upcycling.AdFactor;
    public const string BlinkKey = "Blink";

    public Hold Hold { get; } = new();

    /// <summary>The hold's amount (set outright only to arrange a hold).</summary>
    public int GarbageAmount { get => Hold.Amount.Value; set => Hold.Set(value); }

    /// <summary>The hold before it is cleared, unmultiplied; the machine takes it for its sequence.</summary>
    public event Action<int>? OnSetTrashAmount;

    public Main? Main;
    public PopupController? PopupController;
    public UICollection? UICollection;
    public GarbageRespawn? GarbageRespawn;
    public InGame? InGame;
    /// <summary>The heaps inside the machine: small, middle, full.</summary>
    public GameObject?[] MachineTrash = new GameObject?[3];
    public Animator? AnimeBtnUpcycle;
    /// <summary>True while the upcycle button is put away (nothing collected since the last processing).</summary>
    public bool IsEmpty = true;

    protected override void Awake() => InGame ??= GameObject.FindWithTag(InGame.ObjectTag)?.GetComponent<InGame>();

    protected override void Start()
    {
        if (PopupController != null) PopupController.OnSkipTrashProcess += SkipTrashProcess;
    }

    public void FillTrashAmount()
    {
        Hold.AddPiece();
        GameLog.Log("trash amount: " + GarbageAmount);
        if (Hold.HeapsFor(GarbageAmount) is >= 1 and var heaps) Heap(heaps - 1)?.SetActive(true);
        if (IsEmpty)
        {
            IsEmpty = false;
            AnimeBtnUpcycle?.GameObject.SetActive(true);
            AnimeBtnUpcycle?.SetInteger(BlinkKey, 0);
        }
    }

    public void NoSkipTrashProcessFront() => ProcessHold(ProcessingKind.Plain);

    public void SkipTrashProcess()
    {
        GameLog.Log("skip " + (PopupController?.SkipAdAmount ?? 0));
        ProcessHold(ProcessingKind.Ticket);
    }

    public void NoSkipTrashProcessReward() => ProcessHold(ProcessingKind.Ad);

    /// <summary>Processes the hold the chosen way: the record is credited, the batch moves on and a special kind is drawn.</summary>
    public void ProcessHold(ProcessingKind kind)
    {
        var result = Upcycling.Outcome(GarbageAmount, kind);
        player.TrashCollect(result.Credited);
        player.AddCycle(result.Credited);
        GarbageRespawn?.FindTrash();
        Main?.SetSecondPopupAmount(result.Credited);
        OnSetTrashAmount?.Invoke(result.Held);
        Hold.TakeAll();
        UICollection?.GetCollectionRandom();
        if (AnimeBtnUpcycle != null)
        {
            AnimeBtnUpcycle.SetInteger(BlinkKey, 1);
            AnimeBtnUpcycle.GameObject.SetActive(false);
        }
        IsEmpty = true;
    }

    private GameObject? Heap(int i) => i < MachineTrash.Length ? MachineTrash[i] : null;
}
