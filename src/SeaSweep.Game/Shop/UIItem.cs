using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Shop;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>
/// The inventory: the hulls, paints, lamps and accessories the player owns, and the owner of the
/// ship's models, which fitting an item switches on and off.
/// </summary>
public sealed class UIItem : Component
{
    // The run's services it works with.
    [Resolved] private DataManager tables = null!;
    [Resolved] private UserInfo player = null!;

    /// <summary>Per hull slot: the hull model's child and, below it, the part a paint recolours.</summary>
    public static readonly (string model, string colour)[] HullParts =
    [
        ("basic_ship", "basic_ship_color"),
        ("sailing_ship", "sailing_ship_color"),
        ("plumpbelly_ship", "plumpbelly_color"),
        ("eco_ship", "eco_color"),
        ("meltingearth_ship", "meltingearth_color"),
    ];

    public const string DefaultShip = "5000", DefaultPaint = "5500";

    public List<Shop> items = new();
    public Transform? shipContents, paintContents, rampContents, tubeContents;
    [Needs] public Template inventoryTemplate = null!;
    [Needs] public ShipInfo[] arrShipModel = [];
    [Needs] public ShipBottomInfo[] arrBottomShipSprite = [];
    [Needs] public LampInfo[] arrLamp = [];
    [Needs] public AccInfo[] arrAcc = [];
    public readonly List<UIInventory> uIInventoryItems = new();

    public void Init(List<Shop> items)
    {
        this.items = items;
        InstantiateInventory();
    }

    public void InstantiateInventory()
    {
        foreach (var record in tables.GetDatas<ShopItemData>().DistinctBy(r => r.index).ToList())
            foreach (var owned in items)
                if (owned.item_code == record.index) BuyItemInInventory(record);
    }

    public void BuyItemInInventory(ShopItemData record)
    {
        var list = ItemCodes.KindOf(record.index) switch
        {
            ItemCodes.Kind.Ship => shipContents,
            ItemCodes.Kind.Paint => paintContents,
            ItemCodes.Kind.Lamp => rampContents,
            ItemCodes.Kind.Accessory => tubeContents,
            _ => null,
        };
        if (list == null || inventoryTemplate == null) return;
        SetInventroyItem(inventoryTemplate, list, record);
    }

    public static string Fitted(string? code, string fallback) => string.IsNullOrEmpty(code) ? fallback : code;

    public UIInventory SetInventroyItem(Template template, Transform list, ShopItemData record)
    {
        var store = player;
        var ship = Fitted(store.current_ship, DefaultShip);
        var paint = Fitted(store.current_paint, DefaultPaint);
        var lamp = store.current_lamp ?? "";
        var acc = store.current_accessories ?? "";
        var entry = GameObject.Instantiate(template, list).GetComponent<UIInventory>()!;
        entry.Init(record, ship, paint, lamp, acc);
        uIInventoryItems.Add(entry);
        if (record.index == paint) ApplyPaint(record);
        foreach (var m in arrShipModel) if (m.index == ship) m.gameObject.SetActive(true);
        foreach (var m in arrBottomShipSprite) if (m.index == ship) m.gameObject.SetActive(true);
        foreach (var m in arrLamp) if (m.index == lamp && lamp.Length > 0) m.gameObject.SetActive(true);
        foreach (var m in arrAcc) if (m.index == acc && acc.Length > 0) m.gameObject.SetActive(true);
        entry.onSelectShipItem += SelectShip;
        entry.onSelectPaintItem += ApplyPaint;
        entry.onSelectLampItem += r => { foreach (var m in arrLamp) m.gameObject.SetActive(m.index == r.index); };
        entry.onSelectAccItem += r => { foreach (var m in arrAcc) m.gameObject.SetActive(m.index == r.index); };
        entry.offSelectLampItem += () => { foreach (var m in arrLamp) m.gameObject.SetActive(false); };
        entry.offSelectAccItem += () => { foreach (var m in arrAcc) m.gameObject.SetActive(false); };
        entry.onClikShip += _ => Unmark(5000, 5499);
        entry.onClikPaint += _ => Unmark(5500, 5599);
        entry.onClikLamp += _ => Unmark(6000, 6099);
        entry.onClikAcc += _ => Unmark(6100, 6199);
        list.gameObject.GetComponent<ItemGrid>()?.Arrange();
        return entry;
    }

    private void SelectShip(ShopItemData r)
    {
        foreach (var m in arrShipModel) m.gameObject.SetActive(m.index == r.index);
        foreach (var m in arrBottomShipSprite) m.gameObject.SetActive(m.index == r.index);
    }

    private void Unmark(int from, int to)
    {
        foreach (var e in uIInventoryItems)
            if (ShopCodes.Code(e.shopItemData?.index) is var c && c >= from && c <= to) e.selectedItem?.SetActive(false);
    }

    /// <summary>A paint recolours all five hulls at once, and the five undersides.</summary>
    public void ApplyPaint(ShopItemData r) => ApplyPaint(arrShipModel, arrBottomShipSprite, r);

    public static void ApplyPaint(ShipInfo[] hulls, ShipBottomInfo[] bottoms, ShopItemData r)
    {
        var names = MaterialNames(r);
        for (var slot = 0; slot < ShipPaints.Slots.Length && slot < hulls.Length; slot++)
        {
            var model = hulls[slot].transform.Find(HullParts[slot].model);
            var part = model?.Find(HullParts[slot].colour)?.gameObject.GetComponent<PaintedPart>();
            if (part != null) part.material = Resources.Load<ShipPaintMaterial>(ShipPaints.Slots[slot].materialFolder + names[slot]);
        }
        for (var slot = 0; slot < ShipPaints.Slots.Length && slot < bottoms.Length; slot++)
            if (bottoms[slot].gameObject.GetComponent<Image>() is { } img)
                img.sprite = Resources.Load<Sprite>(ShipPaints.Slots[slot].bottomFolder + names[slot]);
    }

    /// <summary>A paint record's material name for each hull slot, in slot order.</summary>
    public static string[] MaterialNames(ShopItemData r) =>
        [r.defult_ship_material_name, r.sailingvessel_ship_material_name, r.plumpbelly_ship_material_name, r.eco_ship_material_name, r.meltingearth_ship_material_name];
}
