/*
 * Binds one inventory entry to an item record and lets a press fit that item. Init stores the
 * record, marks the entry if its item is already fitted and picks the press handler from the
 * item's code. A press raises the OnSelect event, then starts a coroutine that raises the OnClick
 * event and, a frame later, marks the entry, sends the code to the server and saves it with the
 * player's data. Lamps and accessories also toggle: pressing a fitted one takes it off.
 */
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
    [Resolved] private ServerCalls server = null!;
    [Resolved] private UserInfo player = null!;

    [Needs] public Text Title = null!;
    public Image? ItemImage, PaintItemImage;
    [Needs] public GameObject SelectedItem = null!;
    [Needs] public Button BtnSelect = null!;
    public ShopItemData? ShopItemData;
    public event Action<ShopItemData>? OnSelectShipItem, OnSelectPaintItem, OnSelectLampItem, OnSelectAccItem;
    public event Action? OffSelectLampItem, OffSelectAccItem;
    public event Action<ShopItemData>? OnClickShip, OnClickPaint, OnClickLamp, OnClickAcc;

    /// <summary>
    /// The entry keeps no flag of its own: the mark's active state decides whether the next lamp or
    /// accessory press fits the item or takes it off.
    /// </summary>
    public bool Fitted => SelectedItem is { ActiveSelf: true };

    /// <summary>
    /// Call once per entry: each call adds another press listener, so a second one would make a
    /// single press run its handler twice.
    /// </summary>
    public void Init(ShopItemData record, string ship, string paint, string lamp, string acc)
    {
        ShopItemData = record;
        // Only switches the mark on; an entry matching none of the four codes keeps the state it
        // came with.
        if (record.Index == ship || record.Index == paint || record.Index == lamp || record.Index == acc)
            SelectedItem.SetActive(true);
        var code = ShopCodes.Code(record.Index);
        // The ranges start at 5000 and 5500, so the default hull and paint, which have no shop
        // section, can be fitted here. Code 6105 gets PressAcc; 5700, or an unreadable code turned
        // into -1, gets no handler.
        switch (code)
        {
            case >= 5000 and <= 5499: BtnSelect.OnClick.AddListener(PressShip); break;
            case >= 5500 and <= 5599: BtnSelect.OnClick.AddListener(PressPaint); break;
            case >= 6000 and <= 6099: BtnSelect.OnClick.AddListener(PressLamp); break;
            case >= 6100 and <= 6199: BtnSelect.OnClick.AddListener(PressAcc); break;
        }
        if (Title != null)
        {
            Title.Value = record.Name;
            Title.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = record.LangIndexName);
        }
        var icon = ShopCodes.Icon(record);
        if (code is >= 5500 and <= 5599)
        {
            if (PaintItemImage != null) { PaintItemImage.Sprite = icon; PaintItemImage.GameObject.SetActive(true); }
            ItemImage?.GameObject.SetActive(false);
        }
        else
        {
            PaintItemImage?.GameObject.SetActive(false);
            if (ItemImage != null) ItemImage.Sprite = icon;
        }
    }

    private void PressShip()
    {
        if (ShopItemData is not { } r) return;
        OnSelectShipItem?.Invoke(r);
        SoundManager.Instance?.PlayBtnSound();
        StartCoroutine(SelectedShip(r, null));
    }

    private void PressPaint()
    {
        if (ShopItemData is not { } r) return;
        OnSelectPaintItem?.Invoke(r);
        SoundManager.Instance?.PlayBtnSound();
        StartCoroutine(SelectedPaint(r, null));
    }

    private void PressLamp()
    {
        if (ShopItemData is not { } r) return;
        if (!Fitted)
        {
            OnSelectLampItem?.Invoke(r);
            SoundManager.Instance?.PlayBtnSound();
            StartCoroutine(SelectLamp(r, null));
            return;
        }
        // Taking off has no other entry to unmark, so it skips the coroutine and its frame of
        // waiting; the next press finds Fitted false and fits the lamp again.
        OffSelectLampItem?.Invoke();
        SelectedItem.SetActive(false);
        server.PutUserLampItemCode("");
        player.SetUserLampItemCode("");
        player.SaveUserData();
    }

    private void PressAcc()
    {
        if (ShopItemData is not { } r) return;
        if (!Fitted)
        {
            OnSelectAccItem?.Invoke(r);
            SoundManager.Instance?.PlayBtnSound();
            StartCoroutine(SelectAcc(r, null));
            return;
        }
        OffSelectAccItem?.Invoke();
        SelectedItem.SetActive(false);
        server.PutUserAccessoriesItemCode("");
        player.SetUserAccItemCode("");
        player.SaveUserData();
    }

    // Each selection unmarks the category, waits one frame, then marks this entry and saves the choice.

    public IEnumerator SelectedShip(ShopItemData r, Action? done)
    {
        // The unmarking raised here can reach this entry too, so a mark set before the yield could
        // be cleared again.
        OnClickShip?.Invoke(r);
        yield return null;
        SelectedItem.SetActive(true);
        server.PutUserShipItemCode(r.Index);
        player.SetUserShipItemCode(r.Index);
        player.SaveUserData();
        done?.Invoke();
    }

    public IEnumerator SelectedPaint(ShopItemData r, Action? done)
    {
        OnClickPaint?.Invoke(r);
        yield return null;
        SelectedItem.SetActive(true);
        server.PutUserPaintItemCode(r.Index);
        player.SetUserPaintItemCode(r.Index);
        player.SaveUserData();
        done?.Invoke();
    }

    public IEnumerator SelectLamp(ShopItemData r, Action? done)
    {
        OnClickLamp?.Invoke(r);
        yield return null;
        SelectedItem.SetActive(true);
        server.PutUserLampItemCode(r.Index);
        player.SetUserLampItemCode(r.Index);
        player.SaveUserData();
        done?.Invoke();
    }

    public IEnumerator SelectAcc(ShopItemData r, Action? done)
    {
        OnClickAcc?.Invoke(r);
        yield return null;
        SelectedItem.SetActive(true);
        server.PutUserAccessoriesItemCode(r.Index);
        player.SetUserAccItemCode(r.Index);
        player.SaveUserData();
        // Reached only after the mark, the server call and the save; the press handler passes
        // null.
        done?.Invoke();
    }
}
