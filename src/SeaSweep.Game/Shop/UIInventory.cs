using System.Collections;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Services;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Shop;

/// <summary>One entry of the inventory: pressing it fits the item (or takes a lamp or accessory off).</summary>
public sealed class UIInventory : Component
{
    // The run's services it works with.
    [Resolved] private CollectionManager server = null!;
    [Resolved] private UserInfo player = null!;

    [Needs] public Text title = null!;
    public Image? itemImage, paintItemImage;
    [Needs] public GameObject selectedItem = null!;
    [Needs] public Button btnSelect = null!;
    public ShopItemData? shopItemData;
    public event Action<ShopItemData>? onSelectShipItem, onSelectPaintItem, onSelectLampItem, onSelectAccItem;
    public event Action? offSelectLampItem, offSelectAccItem;
    public event Action<ShopItemData>? onClikShip, onClikPaint, onClikLamp, onClikAcc;

    public bool fitted => selectedItem is { activeSelf: true };

    public void Init(ShopItemData record, string ship, string paint, string lamp, string acc)
    {
        shopItemData = record;
        if (record.index == ship || record.index == paint || record.index == lamp || record.index == acc)
            selectedItem.SetActive(true);
        var code = ShopCodes.Code(record.index);
        switch (code)
        {
            case >= 5000 and <= 5499: btnSelect.onClick.AddListener(PressShip); break;
            case >= 5500 and <= 5599: btnSelect.onClick.AddListener(PressPaint); break;
            case >= 6000 and <= 6099: btnSelect.onClick.AddListener(PressLamp); break;
            case >= 6100 and <= 6199: btnSelect.onClick.AddListener(PressAcc); break;
        }
        if (title != null)
        {
            title.text = record.name;
            title.gameObject.AddComponent<LocalizeScript>(l => l.textKey = record.langIndex_name);
        }
        var icon = ShopCodes.Icon(record);
        if (code is >= 5500 and <= 5599)
        {
            if (paintItemImage != null) { paintItemImage.sprite = icon; paintItemImage.gameObject.SetActive(true); }
            itemImage?.gameObject.SetActive(false);
        }
        else
        {
            paintItemImage?.gameObject.SetActive(false);
            if (itemImage != null) itemImage.sprite = icon;
        }
    }

    private void PressShip()
    {
        if (shopItemData is not { } r) return;
        onSelectShipItem?.Invoke(r);
        SoundManager.Instance?.PlayBtnSound();
        StartCoroutine(SelectedShip(r, null));
    }

    private void PressPaint()
    {
        if (shopItemData is not { } r) return;
        onSelectPaintItem?.Invoke(r);
        SoundManager.Instance?.PlayBtnSound();
        StartCoroutine(SelectedPaint(r, null));
    }

    private void PressLamp()
    {
        if (shopItemData is not { } r) return;
        if (!fitted)
        {
            onSelectLampItem?.Invoke(r);
            SoundManager.Instance?.PlayBtnSound();
            StartCoroutine(SelectLamp(r, null));
            return;
        }
        offSelectLampItem?.Invoke();
        selectedItem.SetActive(false);
        server.PutUserLampItemCode("");
        player.SetUserLampItemCode("");
        player.SaveUserData();
    }

    private void PressAcc()
    {
        if (shopItemData is not { } r) return;
        if (!fitted)
        {
            onSelectAccItem?.Invoke(r);
            SoundManager.Instance?.PlayBtnSound();
            StartCoroutine(SelectAcc(r, null));
            return;
        }
        offSelectAccItem?.Invoke();
        selectedItem.SetActive(false);
        server.PutUserAccessoriesItemCode("");
        player.SetUserAccItemCode("");
        player.SaveUserData();
    }

    // Each selection unmarks the category, waits one frame, then marks this entry and saves the choice.

    public IEnumerator SelectedShip(ShopItemData r, Action? done)
    {
        onClikShip?.Invoke(r);
        yield return null;
        selectedItem.SetActive(true);
        server.PutUserShipItemCode(r.index);
        player.SetUserShipItemCode(r.index);
        player.SaveUserData();
        done?.Invoke();
    }

    public IEnumerator SelectedPaint(ShopItemData r, Action? done)
    {
        onClikPaint?.Invoke(r);
        yield return null;
        selectedItem.SetActive(true);
        server.PutUserPaintItemCode(r.index);
        player.SetUserPaintItmeCode(r.index);
        player.SaveUserData();
        done?.Invoke();
    }

    public IEnumerator SelectLamp(ShopItemData r, Action? done)
    {
        onClikLamp?.Invoke(r);
        yield return null;
        selectedItem.SetActive(true);
        server.PutUserLampItemCode(r.index);
        player.SetUserLampItemCode(r.index);
        player.SaveUserData();
        done?.Invoke();
    }

    public IEnumerator SelectAcc(ShopItemData r, Action? done)
    {
        onClikAcc?.Invoke(r);
        yield return null;
        selectedItem.SetActive(true);
        server.PutUserAccessoriesItemCode(r.index);
        player.SetUserAccItemCode(r.index);
        player.SaveUserData();
        done?.Invoke();
    }
}
