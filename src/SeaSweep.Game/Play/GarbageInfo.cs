using SeaSweep.Game.Collection;
using SeaSweep.Game.Data;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Play;

/// <summary>
/// The ship's hold: each collected piece adds ten, heaps show in the machine and the upcycle
/// button blinks; processing credits the hold times the chosen factor and empties it.
/// </summary>
public sealed class GarbageInfo : Component
{
    public const int PieceAmount = 10;
    public const int PlainFactor = 1, SkipFactor = 5, RewardFactor = 7;
    public const string BlinkKey = "Blink";

    public int garbageAmount;
    /// <summary>The hold before it is cleared, unmultiplied; the machine takes it for its sequence.</summary>
    public Action<int>? OnSetTrashAmount;
    public Main? main;
    public PopupController? popupController;
    public UICollection? uICollection;
    public GarbageRespawn? garbageRespawn;
    public InGame? inGame;
    /// <summary>The heaps inside the machine: small, middle, full.</summary>
    public GameObject?[] machine_trash = new GameObject?[3];
    public Animator? animeBtnUpcycle;
    public bool isEmpty = true;

    protected override void Awake() => inGame ??= GameObject.FindWithTag(InGame.Tag)?.GetComponent<InGame>();

    protected override void Start()
    {
        if (popupController != null) popupController.OnSkipTrashProcess = SkipTrashProcess;
    }

    public void FillTrashAmount()
    {
        garbageAmount += PieceAmount;
        GameLog.Log("trash amount: " + garbageAmount);
        inGame?.CurrentTrash?.Invoke(garbageAmount);
        if (garbageAmount >= 1 && garbageAmount <= 30) Heap(0)?.SetActive(true);
        if (garbageAmount >= 31 && garbageAmount <= 99) Heap(1)?.SetActive(true);
        if (garbageAmount == 100) Heap(2)?.SetActive(true);
        if (isEmpty)
        {
            isEmpty = false;
            animeBtnUpcycle?.gameObject.SetActive(true);
            animeBtnUpcycle?.SetInteger(BlinkKey, 0);
        }
    }

    public void NoSkipTrashProcess_Front() => Process(PlainFactor);

    public void SkipTrashProcess()
    {
        GameLog.Log("skip " + (popupController?.skipAdAmount ?? 0));
        Process(SkipFactor);
    }

    public void NoSkipTrashProcess_Reward() => Process(RewardFactor);

    private void Process(int factor)
    {
        var a = garbageAmount;
        var credited = a * factor;
        UserInfo.Instance.TrashCollect(credited);
        UserInfo.Instance.SetCycle(credited);
        garbageRespawn?.FindTrash();
        main?.SetSecondPopupAmount(credited);
        OnSetTrashAmount?.Invoke(a);
        garbageAmount = 0;
        inGame?.CurrentTrash?.Invoke(0);
        inGame?.CycleCheck?.Invoke();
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
