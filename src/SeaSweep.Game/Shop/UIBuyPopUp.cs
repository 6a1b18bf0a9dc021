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

    public Image? IconItem;
    public Text? nameItem, descItem;
    public Button? close;
    public GameObject? cycle;
    public Text? cycleText;
    public GameObject? cycleBtn;
    public Button? btnBuy;
    public GameObject? debris;
    public Text? debrisText;
    public GameObject? debrisBtn;
    public Button? btnDebrisBuy;
    public GameObject? skipAdDesc;
    /// <summary>The control that plays an environment item's preview; other items have none.</summary>
    public GameObject? previewBtn;
    /// <summary>The line under a handed-over item's price telling what it credits; ticket packs credit none.</summary>
    public GameObject? debrisNote;
    public GameObject? buyPopUp, buyDone, defultBuyDonePopUp, envBuyDonePopUp, buyfailure;
    public Button? btnBuyDone, btnBuyfailure;
    /// <summary>The missing amount on the failure view.</summary>
    public Text? txtShortfall;
    public Action<string>? onbuy, buyEnvItem;
    public Action<int>? onbuyskipAd, onBuyDeriesPrice;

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
        close?.onClick.AddListener(() =>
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
        btnBuy?.onClick.AddListener(BuyWithCycle);
        btnDebrisBuy?.onClick.AddListener(HandOver);
        void Done()
        {
            GameObject.Destroy(gameObject);
            SoundManager.Instance?.PlayBtnSound();
        }
        btnBuyDone?.onClick.AddListener(Done);
        btnBuyfailure?.onClick.AddListener(Done);
    }

    /// <summary>Buying with cycle: a balance equal to the price is enough.</summary>
    public void BuyWithCycle()
    {
        if (record == null || settled) return;
        settled = true;
        if (btnBuy != null) btnBuy.interactable = false;
        SoundManager.Instance?.PlayBtnSound();
        var store = UserInfo.Instance;
        if (store.GetCycle() < record.price)
        {
            if (txtShortfall != null) txtShortfall.text = ShopCodes.Amount(record.price - store.GetCycle());
            Show(buyfailure, true);
            Show(buyPopUp, false);
            return;
        }
        store.SetCycle(-record.price);
        GameObject.FindWithTag(Main.Tag)?.GetComponent<Main>()?.SetCycleAmountText();
        var code = ShopCodes.Code(record.index);
        var env = code is >= 6500 and <= 6599;
        ShowDone(env);
        if (code < ShopCodes.FirstCountedItem)
        {
            CollectionManager.Instance.PostItemCode(record.index);
            onbuy?.Invoke(record.index);
        }
        else
        {
            buyEnvItem?.Invoke(record.index);
            CollectionManager.Instance.PostCountItemCode(record.index, 1);
        }
    }

    /// <summary>An item of price kind 7001, handed over without spending cycle.</summary>
    public void HandOver()
    {
        if (record == null || settled) return;
        settled = true;
        if (btnDebrisBuy != null) btnDebrisBuy.interactable = false;
        SoundManager.Instance?.PlayBtnSound();
        var code = ShopCodes.Code(record.index);
        if (code < ShopCodes.FirstTicketPack)
        {
            CollectionManager.Instance.PostItemCode(record.index);
            onbuy?.Invoke(record.index);
            onBuyDeriesPrice?.Invoke(record.price);
        }
        else if (TicketsInPack.TryGetValue(code, out var n))
        {
            CollectionManager.Instance.PostCountItemCode(PopupControll.SkipTicketCode, n);
            onbuyskipAd?.Invoke(n);
        }
        ShowDone(env: false);
    }

    private void ShowDone(bool env)
    {
        Show(buyDone, true);
        Show(defultBuyDonePopUp, !env);
        Show(envBuyDonePopUp, env);
        Show(buyPopUp, false);
    }

    private static void Show(GameObject? go, bool on) { if (go != null && go.activeSelf != on) go.SetActive(on); }
}
