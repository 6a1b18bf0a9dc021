/*
 * Builds inventory entries for owned shop records and keeps the ship's models in step with what is
 * fitted. UIShopPage sets Items and calls InstantiateInventory once its tables are loaded; a later
 * purchase enters through BuyItemInInventory. Both paths end in SetInventoryItem, which reads the
 * fitted codes from the player, creates the entry, shows the fitted models and subscribes to the
 * entry's events. Selections come back through those events and switch models or paint, while
 * clicks clear marks across UIInventoryItems.
 */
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

    /// <summary>
    /// Used when the player record names no hull or paint, so a ship always has both; lamps and
    /// accessories have no such fallback. They are also the lowest codes of the hull and paint
    /// ranges that Unmark is given.
    /// </summary>
    public const string DefaultShip = "5000", DefaultPaint = "5500";

    public List<Shop> Items = new();
    public Transform? ShipContents, PaintContents, RampContents, TubeContents;
    [Needs] public Template InventoryTemplate = null!;
    [Needs] public ShipInfo[] ArrShipModel = [];
    [Needs] public ShipBottomInfo[] ArrBottomShipSprite = [];
    [Needs] public LampInfo[] ArrLamp = [];
    [Needs] public AccInfo[] ArrAcc = [];
    public readonly List<UIInventory> UIInventoryItems = new();

    public void Init(List<Shop> items)
    {
        this.Items = items;
        InstantiateInventory();
    }

    public void InstantiateInventory()
    {
        // Table loads append, so a record can occur twice; DistinctBy keeps the first per code.
        // The table is the outer loop, so entries follow table order rather than the order of
        // Items, and an owned code without a record gets no entry.
        foreach (var record in tables.GetData<ShopItemData>().DistinctBy(r => r.Index).ToList())
            foreach (var owned in Items)
                if (owned.ItemCode == record.Index) BuyItemInInventory(record);
    }

    public void BuyItemInInventory(ShopItemData record)
    {
        var list = ItemCodes.KindOf(record.Index) switch
        {
            ItemCodes.Kind.Ship => ShipContents,
            ItemCodes.Kind.Paint => PaintContents,
            ItemCodes.Kind.Lamp => RampContents,
            ItemCodes.Kind.Accessory => TubeContents,
            _ => null,
        };
        // A code of another kind, or a list that is not set, ends here without an entry.
        if (list == null || InventoryTemplate == null) return;
        SetInventoryItem(InventoryTemplate, list, record);
    }

    public static string Fitted(string? code, string fallback) => string.IsNullOrEmpty(code) ? fallback : code;

    public UIInventory SetInventoryItem(Template template, Transform list, ShopItemData record)
    {
        var store = player;
        var ship = Fitted(store.CurrentShip, DefaultShip);
        var paint = Fitted(store.CurrentPaint, DefaultPaint);
        var lamp = store.CurrentLamp ?? "";
        var acc = store.CurrentAccessories ?? "";
        var entry = GameObject.Instantiate(template, list).GetComponent<UIInventory>()!;
        entry.Init(record, ship, paint, lamp, acc);
        UIInventoryItems.Add(entry);
        // The fitted paint is applied only when its own entry is built, since the material names
        // come from that entry's record.
        if (record.Index == paint) ApplyPaint(record);
        // These four loops only switch models on; turning the others off is left to the select
        // handlers. The length checks keep an unfitted lamp or accessory from matching a model
        // whose Index is empty.
        foreach (var m in ArrShipModel) if (m.Index == ship) m.GameObject.SetActive(true);
        foreach (var m in ArrBottomShipSprite) if (m.Index == ship) m.GameObject.SetActive(true);
        foreach (var m in ArrLamp) if (m.Index == lamp && lamp.Length > 0) m.GameObject.SetActive(true);
        foreach (var m in ArrAcc) if (m.Index == acc && acc.Length > 0) m.GameObject.SetActive(true);
        entry.OnSelectShipItem += SelectShip;
        entry.OnSelectPaintItem += ApplyPaint;
        entry.OnSelectLampItem += r => { foreach (var m in ArrLamp) m.GameObject.SetActive(m.Index == r.Index); };
        entry.OnSelectAccItem += r => { foreach (var m in ArrAcc) m.GameObject.SetActive(m.Index == r.Index); };
        entry.OffSelectLampItem += () => { foreach (var m in ArrLamp) m.GameObject.SetActive(false); };
        entry.OffSelectAccItem += () => { foreach (var m in ArrAcc) m.GameObject.SetActive(false); };
        // Each click clears the marks of its own kind only. The clicked entry lies in the range
        // too, so its mark stays lit only if it is set after this event.
        entry.OnClickShip += _ => Unmark(5000, 5499);
        entry.OnClickPaint += _ => Unmark(5500, 5599);
        entry.OnClickLamp += _ => Unmark(6000, 6099);
        entry.OnClickAcc += _ => Unmark(6100, 6199);
        list.GameObject.GetComponent<ItemGrid>()?.Arrange();
        return entry;
    }

    private void SelectShip(ShopItemData r)
    {
        foreach (var m in ArrShipModel) m.GameObject.SetActive(m.Index == r.Index);
        foreach (var m in ArrBottomShipSprite) m.GameObject.SetActive(m.Index == r.Index);
    }

    private void Unmark(int from, int to)
    {
        // Both ends count: with 5500 to 5599, code 5500 is cleared and 5499, the last hull code,
        // is left alone.
        foreach (var e in UIInventoryItems)
            if (ShopCodes.Code(e.ShopItemData?.Index) is var c && c >= from && c <= to) e.SelectedItem?.SetActive(false);
    }

    /// <summary>A paint recolours all five hulls at once, and the five undersides.</summary>
    public void ApplyPaint(ShopItemData r) => ApplyPaint(ArrShipModel, ArrBottomShipSprite, r);

    /// <summary>
    /// One slot number ties together the hull, its HullParts names, its ShipPaints folders and its
    /// material name, so the arrays must share one order. Slot 1, for example, looks for
    /// "sailing_ship", then "sailing_ship_color", and loads SailingvesselShipMaterialName. An array
    /// shorter than the slots is painted as far as it goes.
    /// </summary>
    public static void ApplyPaint(ShipInfo[] hulls, ShipBottomInfo[] bottoms, ShopItemData r)
    {
        var names = MaterialNames(r);
        for (var slot = 0; slot < ShipPaints.Slots.Length && slot < hulls.Length; slot++)
        {
            // A hull without the named child or part is skipped, and the remaining slots are still
            // painted.
            var model = hulls[slot].Transform.Find(HullParts[slot].model);
            var part = model?.Find(HullParts[slot].colour)?.GameObject.GetComponent<PaintedPart>();
            if (part != null) part.Material = Resources.Load<ShipPaintMaterial>(ShipPaints.Slots[slot].materialFolder + names[slot]);
        }
        for (var slot = 0; slot < ShipPaints.Slots.Length && slot < bottoms.Length; slot++)
            if (bottoms[slot].GameObject.GetComponent<Image>() is { } img)
                img.Sprite = Resources.Load<Sprite>(ShipPaints.Slots[slot].bottomFolder + names[slot]);
    }

    /// <summary>A paint record's material name for each hull slot, in slot order.</summary>
    public static string[] MaterialNames(ShopItemData r) =>
        [r.DefaultShipMaterialName, r.SailingvesselShipMaterialName, r.PlumpbellyShipMaterialName, r.EcoShipMaterialName, r.MeltingearthShipMaterialName];
}
