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
    [Resolved] private CollectionManager server = null!;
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
    public Text? nameItem, descItem;
    [Needs] public Button close = null!;
    [Needs] public GameObject cycle = null!;
    [Needs] public Text cycleText = null!;
    [Needs] public GameObject cycleBtn = null!;
    [Needs] public Button btnBuy = null!;
    [Needs] public GameObject debris = null!;
    [Needs] public Text debrisText = null!;
    [Needs] public GameObject debrisBtn = null!;
    [Needs] public Button btnDebrisBuy = null!;
    [Needs] public GameObject skipAdDesc = null!;
    /// <summary>The control that plays an environment item's preview; other items have none.</summary>
    [Needs] public GameObject previewBtn = null!;
    /// <summary>The line under a handed-over item's price telling what it credits; ticket packs credit none.</summary>
    [Needs] public GameObject debrisNote = null!;
    public GameObject? buyPopUp, buyDone, defultBuyDonePopUp, envBuyDonePopUp, buyfailure;
    public Button? btnBuyDone, btnBuyfailure;
    /// <summary>The missing amount on the failure view.</summary>
    [Needs] public Text txtShortfall = null!;
    /// <summary>The view that says why nothing was bought (no connection, or the server refused), its line and its button.</summary>
    [Needs] public GameObject unavailable = null!;
    [Needs] public Text txtUnavailable = null!;
    [Needs] public Button btnUnavailable = null!;
    /// <summary>Shown over the buy buttons while the server's answer is on its way.</summary>
    [Needs] public GameObject waiting = null!;
    /// <summary>The count held of an item code before the purchase (tickets under "6700"), so the answer's count tells what was added.</summary>
    public Func<string, int>? heldBefore;
    public event Action<string>? onbuy, buyEnvItem;
    public event Action<int>? onbuyskipAd, onBuyDebrisPrice;

    /// <summary>A handed-over item's price is credited as trash: the menus show the notice.</summary>
    internal void CreditDebrisPrice(int price) => onBuyDebrisPrice?.Invoke(price);

    public ShopItemData? record;
    /// <summary>Set by the first buy press; every later press of either buy button is ignored.</summary>
    public bool settled { get; private set; }

    public void Init(ShopItemData r, Sprite? icon)
    {
        record = r;
        gameObject.SetActive(true);
        if (IconItem != null) IconItem.sprite = icon;
        if (nameItem != null)
        {
            nameItem.text = r.name;
            nameItem.gameObject.AddComponent<LocalizeScript>(l => l.textKey = r.langIndex_name);
        }
        if (descItem != null)
        {
            descItem.text = r.desc;
            descItem.gameObject.AddComponent<LocalizeScript>(l => l.textKey = r.langIndex_desc);
        }
        var code = ShopCodes.Code(r.index);
        if (IconItem != null && HullIconPlacement.TryGetValue(code, out var place))
        {
            IconItem.transform.localScale = new Vector3(place.scale);
            IconItem.transform.localPosition = new Vector3(0, place.y, 0);
        }
        Show(previewBtn, code is >= 6500 and <= 6599);
        if (code is >= 6700 and <= 6799)
        {
            Show(skipAdDesc, true);
            if (descItem != null) Show(descItem.gameObject, false);
        }
        close.onClick.AddListener(() =>
        {
            GameObject.Destroy(gameObject);
            SoundManager.Instance?.PlayBtnCloseSound();
        });
        if (r.kind_of_money == ItemCodes.HandedOver)
        {
            Show(cycle, false); Show(cycleBtn, false);
            Show(debris, true); Show(debrisBtn, true);
            if (debrisText != null) debrisText.text = ShopCodes.Amount(r.price);
            Show(debrisNote, code < ShopCodes.FirstTicketPack);
        }
        else if (r.kind_of_money == ItemCodes.PaidInCycle)
        {
            Show(cycle, true); Show(cycleBtn, true);
            Show(debris, false); Show(debrisBtn, false);
            if (cycleText != null) cycleText.text = ShopCodes.Amount(r.price);
        }
        btnBuy.onClick.AddListener(BuyWithCycle);
        btnDebrisBuy.onClick.AddListener(HandOver);
        void Done()
        {
            GameObject.Destroy(gameObject);
            SoundManager.Instance?.PlayBtnSound();
        }
        btnBuyDone?.onClick.AddListener(Done);
        btnBuyfailure?.onClick.AddListener(Done);
        btnUnavailable.onClick.AddListener(Done);
    }

    /// <summary>Buying with cycle: a balance equal to the price is enough. The server decides; the popup shows its answer.</summary>
    public void BuyWithCycle()
    {
        if (record == null || settled) return;
        SoundManager.Instance?.PlayBtnSound();
        if (!ServerConnect.LinkUp) { ShowUnavailable(LangKey.BuyNeedsLink); return; }
        var wallet = player.Wallet;
        if (!wallet.CanAfford(record.price))
        {
            settled = true;
            ShowShortfall(wallet.Cycle.Value);
            return;
        }
        _ = Buy(record, handedOver: false);
    }

    /// <summary>An item of price kind 7001, handed over without spending cycle, once the server has recorded it.</summary>
    public void HandOver()
    {
        if (record == null || settled) return;
        SoundManager.Instance?.PlayBtnSound();
        if (!ServerConnect.LinkUp) { ShowUnavailable(LangKey.BuyNeedsLink); return; }
        _ = Buy(record, handedOver: true);
    }

    /// <summary>True from the press until the server's answer: the buttons wait and say so.</summary>
    public bool waitingForAnswer { get; private set; }

    /// <summary>
    /// One exchange: the purchase waits behind the reports already made, and what it brings (the
    /// charge, the item, the count held, the trash credited) comes from the server's answer. The
    /// scene's reactions run even if the popup was closed meanwhile.
    /// </summary>
    private async Task Buy(ShopItemData r, bool handedOver)
    {
        settled = true;
        SetWaiting(true);
        var code = ShopCodes.Code(r.index);
        var heldCode = TicketsInPack.ContainsKey(code) && handedOver ? PopupController.SkipTicketCode : r.index;
        var before = heldBefore?.Invoke(heldCode) ?? 0;
        // Lost while waiting: the player is told; the purchase is kept and finishes when the link is back.
        void Lost(bool up) { if (!up && !gameObject.isDestroyed && waitingForAnswer) ShowUnavailable(LangKey.BuyWaitingLink); }
        ServerConnect.Channel.LinkChanged += Lost;
        PurchaseRes? res;
        try { res = await server.Purchase(r.index, before); }
        finally { ServerConnect.Channel.LinkChanged -= Lost; }
        waitingForAnswer = false;
        var alive = !gameObject.isDestroyed;
        if (res == null) { if (alive) ShowUnavailable(LangKey.BuyRefused); return; }
        if (res.status == PurchaseRes.NotEnoughCycle) { if (alive) ShowShortfall(res.cycle); return; }
        if (res.status != 200) { if (alive) ShowUnavailable(LangKey.BuyRefused); return; }
        var added = res.item_count - before;
        var env = code is >= 6500 and <= 6599;
        if (!handedOver)
        {
            if (code < ShopCodes.FirstCountedItem) onbuy?.Invoke(r.index);
            else buyEnvItem?.Invoke(r.index);
        }
        else if (code < ShopCodes.FirstTicketPack)
        {
            onbuy?.Invoke(r.index);
            CreditDebrisPrice(r.price);
        }
        else if (TicketsInPack.ContainsKey(code))
        {
            onbuyskipAd?.Invoke(added);
        }
        if (alive) ShowDone(env && !handedOver);
    }

    private void ShowShortfall(int balance)
    {
        if (record != null && txtShortfall != null) txtShortfall.text = ShopCodes.Amount(Math.Max(0, record.price - balance));
        Show(buyfailure, true);
        Show(buyPopUp, false);
        Show(unavailable, false);
    }

    private void SetWaiting(bool on)
    {
        waitingForAnswer = on;
        if (btnBuy != null) btnBuy.interactable = !on;
        if (btnDebrisBuy != null) btnDebrisBuy.interactable = !on;
        Show(waiting, on);
    }

    /// <summary>Says why nothing was bought (or not yet): the text of that table key on the unavailable view.</summary>
    private void ShowUnavailable(int key)
    {
        if (txtUnavailable != null)
        {
            // Re-texted on a language change like every placed text.
            var script = txtUnavailable.GetComponent<LocalizeScript>() ?? txtUnavailable.gameObject.AddComponent<LocalizeScript>();
            script.textKey = key.ToString(System.Globalization.CultureInfo.InvariantCulture);
            txtUnavailable.text = LocalizeScript.Localize(script.textKey) ?? ShippedLang.Placed(key);
        }
        Show(unavailable, true);
        Show(buyPopUp, false);
        Show(buyfailure, false);
    }

    private void ShowDone(bool env)
    {
        Show(buyDone, true);
        Show(defultBuyDonePopUp, !env);
        Show(envBuyDonePopUp, env);
        Show(buyPopUp, false);
        Show(unavailable, false);
    }

    private static void Show(GameObject? go, bool on) { if (go != null && go.activeSelf != on) go.SetActive(on); }
}
