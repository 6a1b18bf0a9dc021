using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Shop;

/// <summary>
/// One opened purchase: the offer with preview, description and price, then the success or the
/// failure view. A popup settles once: a second press while it is settling buys nothing more.
/// </summary>
public sealed class UIBuyPopUp : Component
{
    // The run's services it works with.
    [Resolved] private ServerCalls server = null!;
    [Resolved] private UserInfo player = null!;

    /// <summary>How hull icons sit in the popup: uniform scale and height, by code.</summary>
    public static readonly IReadOnlyDictionary<int, (float scale, float y)> HullIconPlacement = new Dictionary<int, (float, float)>
    {
        [5001] = (1.5f, 220), [5002] = (1.6f, 185), [5003] = (1.8f, 190), [5004] = (1.5f, 225),
    };

    /// <summary>Skip tickets in each pack; they are always held under code 6700.</summary>
    public static readonly IReadOnlyDictionary<int, int> TicketsInPack = new Dictionary<int, int>
    {
        [6700] = 50, [6701] = 150, [6702] = 350, [6703] = 500,
    };

    [Needs] public Image IconItem = null!;
    public Text? NameItem, DescItem;
    [Needs] public Button Close = null!;
    [Needs] public GameObject Cycle = null!;
    [Needs] public Text CycleText = null!;
    [Needs] public GameObject CycleBtn = null!;
    [Needs] public Button BtnBuy = null!;
    [Needs] public GameObject Debris = null!;
    [Needs] public Text DebrisText = null!;
    [Needs] public GameObject DebrisBtn = null!;
    [Needs] public Button BtnDebrisBuy = null!;
    [Needs] public GameObject SkipAdDesc = null!;
    /// <summary>The control that plays an environment item's preview; other items have none.</summary>
    [Needs] public GameObject PreviewBtn = null!;
    /// <summary>The line under a handed-over item's price telling what it credits; ticket packs credit none.</summary>
    [Needs] public GameObject DebrisNote = null!;
    public GameObject? BuyPopUp, BuyDone, DefaultBuyDonePopUp, EnvBuyDonePopUp, Buyfailure;
    public Button? BtnBuyDone, BtnBuyfailure;
    /// <summary>The missing amount on the failure view.</summary>
    [Needs] public Text TxtShortfall = null!;
    /// <summary>The view that says why nothing was bought (no connection, or the server refused), its line and its button.</summary>
    [Needs] public GameObject Unavailable = null!;
    [Needs] public Text TxtUnavailable = null!;
    [Needs] public Button BtnUnavailable = null!;
    /// <summary>Shown over the buy buttons while the server's answer is on its way.</summary>
    [Needs] public GameObject Waiting = null!;
    /// <summary>The count held of an item code before the purchase (tickets under "6700"), so the answer's count tells what was added.</summary>
    public Func<string, int>? HeldBefore;
    public event Action<string>? Onbuy, BuyEnvItem;
    public event Action<int>? OnbuyskipAd, OnBuyDebrisPrice;

    /// <summary>A handed-over item's price is credited as trash: the menus show the notice.</summary>
    internal void CreditDebrisPrice(int price) => OnBuyDebrisPrice?.Invoke(price);

    public ShopItemData? Record;
    /// <summary>Set by the first buy press; every later press of either buy button is ignored.</summary>
    public bool Settled { get; private set; }

    public void Init(ShopItemData r, Sprite? icon)
    {
        Record = r;
        GameObject.SetActive(true);
        if (IconItem != null) IconItem.Sprite = icon;
        if (NameItem != null)
        {
            NameItem.Value = r.Name;
            NameItem.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = r.LangIndexName);
        }
        if (DescItem != null)
        {
            DescItem.Value = r.Desc;
            DescItem.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = r.LangIndexDesc);
        }
        var code = ShopCodes.Code(r.Index);
        if (IconItem != null && HullIconPlacement.TryGetValue(code, out var place))
        {
            IconItem.Transform.LocalScale = new Vector3(place.scale);
            IconItem.Transform.LocalPosition = new Vector3(0, place.y, 0);
        }
        Show(PreviewBtn, code is >= 6500 and <= 6599);
        if (code is >= 6700 and <= 6799)
        {
            Show(SkipAdDesc, true);
            if (DescItem != null) Show(DescItem.GameObject, false);
        }
        Close.OnClick.AddListener(() =>
        {
            GameObject.Destroy(GameObject);
            SoundManager.Instance?.PlayBtnCloseSound();
        });
        if (r.KindOfMoney == ItemCodes.HandedOver)
        {
            Show(Cycle, false); Show(CycleBtn, false);
            Show(Debris, true); Show(DebrisBtn, true);
            if (DebrisText != null) DebrisText.Value = ShopCodes.Amount(r.Price);
            Show(DebrisNote, code < ShopCodes.FirstTicketPack);
        }
        else if (r.KindOfMoney == ItemCodes.PaidInCycle)
        {
            Show(Cycle, true); Show(CycleBtn, true);
            Show(Debris, false); Show(DebrisBtn, false);
            if (CycleText != null) CycleText.Value = ShopCodes.Amount(r.Price);
        }
        BtnBuy.OnClick.AddListener(BuyWithCycle);
        BtnDebrisBuy.OnClick.AddListener(HandOver);
        void Done()
        {
            GameObject.Destroy(GameObject);
            SoundManager.Instance?.PlayBtnSound();
        }
        BtnBuyDone?.OnClick.AddListener(Done);
        BtnBuyfailure?.OnClick.AddListener(Done);
        BtnUnavailable.OnClick.AddListener(Done);
    }

    /// <summary>Buying with cycle: a balance equal to the price is enough. The server decides; the popup shows its answer.</summary>
    public void BuyWithCycle()
    {
        if (Record == null || Settled) return;
        SoundManager.Instance?.PlayBtnSound();
        if (!ServerConnect.LinkUp) { ShowUnavailable(LangKey.BuyNeedsLink); return; }
        var wallet = player.Wallet;
        if (!wallet.CanAfford(Record.Price))
        {
            Settled = true;
            ShowShortfall(wallet.Cycle.Value);
            return;
        }
        _ = Buy(Record, handedOver: false);
    }

    /// <summary>An item of price kind 7001, handed over without spending cycle, once the server has recorded it.</summary>
    public void HandOver()
    {
        if (Record == null || Settled) return;
        SoundManager.Instance?.PlayBtnSound();
        if (!ServerConnect.LinkUp) { ShowUnavailable(LangKey.BuyNeedsLink); return; }
        _ = Buy(Record, handedOver: true);
    }

    /// <summary>True from the press until the server's answer: the buttons wait and say so.</summary>
    public bool WaitingForAnswer { get; private set; }

    /// <summary>
    /// One exchange: the purchase waits behind the reports already made, and what it brings (the
    /// charge, the item, the count held, the trash credited) comes from the server's answer. The
    /// scene's reactions run even if the popup was closed meanwhile.
    /// </summary>
    private async Task Buy(ShopItemData r, bool handedOver)
    {
        Settled = true;
        SetWaiting(true);
        var code = ShopCodes.Code(r.Index);
        var heldCode = TicketsInPack.ContainsKey(code) && handedOver ? PopupController.SkipTicketCode : r.Index;
        var before = HeldBefore?.Invoke(heldCode) ?? 0;
        // Lost while waiting: the player is told; the purchase is kept and finishes when the link is back.
        void Lost(bool up) { if (!up && !GameObject.IsDestroyed && WaitingForAnswer) ShowUnavailable(LangKey.BuyWaitingLink); }
        ServerConnect.Channel.LinkChanged += Lost;
        PurchaseRes? res;
        try { res = await server.Purchase(r.Index, before); }
        finally { ServerConnect.Channel.LinkChanged -= Lost; }
        WaitingForAnswer = false;
        var alive = !GameObject.IsDestroyed;
        if (res == null) { if (alive) ShowUnavailable(LangKey.BuyRefused); return; }
        if (res.Status == PurchaseRes.NotEnoughCycle) { if (alive) ShowShortfall(res.Cycle); return; }
        if (res.Status != 200) { if (alive) ShowUnavailable(LangKey.BuyRefused); return; }
        var added = res.ItemCount - before;
        var env = code is >= 6500 and <= 6599;
        if (!handedOver)
        {
            if (code < ShopCodes.FirstCountedItem) Onbuy?.Invoke(r.Index);
            else BuyEnvItem?.Invoke(r.Index);
        }
        else if (code < ShopCodes.FirstTicketPack)
        {
            Onbuy?.Invoke(r.Index);
            CreditDebrisPrice(r.Price);
        }
        else if (TicketsInPack.ContainsKey(code))
        {
            OnbuyskipAd?.Invoke(added);
        }
        if (alive) ShowDone(env && !handedOver);
    }

    private void ShowShortfall(int balance)
    {
        if (Record != null && TxtShortfall != null) TxtShortfall.Value = ShopCodes.Amount(Math.Max(0, Record.Price - balance));
        Show(Buyfailure, true);
        Show(BuyPopUp, false);
        Show(Unavailable, false);
    }

    private void SetWaiting(bool on)
    {
        WaitingForAnswer = on;
        if (BtnBuy != null) BtnBuy.Interactable = !on;
        if (BtnDebrisBuy != null) BtnDebrisBuy.Interactable = !on;
        Show(Waiting, on);
    }

    /// <summary>Says why nothing was bought (or not yet): the text of that table key on the unavailable view.</summary>
    private void ShowUnavailable(int key)
    {
        if (TxtUnavailable != null)
        {
            // Re-texted on a language change like every placed text.
            var script = TxtUnavailable.GetComponent<LocalizeScript>() ?? TxtUnavailable.GameObject.AddComponent<LocalizeScript>();
            script.TextKey = key.ToString(System.Globalization.CultureInfo.InvariantCulture);
            TxtUnavailable.Value = LocalizeScript.Localize(script.TextKey) ?? ShippedLang.Placed(key);
        }
        Show(Unavailable, true);
        Show(BuyPopUp, false);
        Show(Buyfailure, false);
    }

    private void ShowDone(bool env)
    {
        Show(BuyDone, true);
        Show(DefaultBuyDonePopUp, !env);
        Show(EnvBuyDonePopUp, env);
        Show(BuyPopUp, false);
        Show(Unavailable, false);
    }

    private static void Show(GameObject? go, bool on) { if (go != null && go.ActiveSelf != on) go.SetActive(on); }
}
