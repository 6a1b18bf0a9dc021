using System.Numerics;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The player's items, the item half of the book page: the ship's card with its underside, four
/// lists (hulls, paints, lamps, decor) and the inventory that owns the ship's models.
/// </summary>
public static class ItemsView
{
    public const string ViewName = "Item View";

    /// <summary>The view's top (the card's top edge) and foot (the lists' foot) in its own reference pixels.</summary>
    public const float Top = 595f, Foot = -850f;

    public sealed record Parts(UIItem Inventory, ShopTabs Sections);

    /// <summary>Fills <paramref name="view"/>; <paramref name="outfit"/> are the ship's models, switched as the player fits items.</summary>
    public static Parts Build(GameObject view, ShipOutfitSet.Outfit outfit)
    {
        var card = Ui.Panel(view.Transform, "My Ship", new Vector2(0, 470), new Vector2(1040, 250));
        card.RaycastTarget = false;
        var water = Ui.Panel(card.Transform, "Water", new Vector2(-400, 0), new Vector2(200, 220), "", Color.Hex("#3FA9D6"));
        water.CornerRadius = 40;
        water.GradientBottom = Color.Hex("#1F6FA8");
        water.RaycastTarget = false;
        var bottoms = new ShipBottomInfo[ShipOutfitSet.HullCodes.Length];
        for (var slot = 0; slot < bottoms.Length; slot++)
        {
            var code = ShipOutfitSet.HullCodes[slot];
            var img = Ui.Icon(card.Transform, "ship_bottom_" + code, new Vector2(-400, 0), 200, "");
            bottoms[slot] = img.GameObject.AddComponent<ShipBottomInfo>(b => b.Index = code);
            img.GameObject.SetActive(false);
        }
        UiLoc.Label(card.Transform, "Title", new Vector2(90, 50), new Vector2(760, 80), LangKey.InventoryMyShip, 52, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        UiLoc.Label(card.Transform, "Hint", new Vector2(90, -40), new Vector2(760, 110), LangKey.InventoryHint, 34, Ui.Ink.WithAlpha(0.75f), TextAnchor.MiddleLeft);
        var keys = new[] { LangKey.ShopSectionShips, LangKey.ShopSectionPaints, LangKey.ShopSectionLamps, LangKey.ShopSectionDecor };
        var icons = new[] { ItemArt.ShipIcons + "ship_5000", ItemArt.PaintIcons + "paint_5500", ItemArt.LampIcons + "lamp_6003", ItemArt.AccIcons + "acc_6102" };
        var sections = ShopPage.TabbedLists(view, "Items", keys, icons, 250, 262, new Vector2(250, 160),
            new Vector2(0, -345), new Vector2(1040, 1010), new Vector2(340, 400), out var lists);

        var inventory = view.AddComponent<UIItem>(u =>
        {
            u.ShipContents = lists[0];
            u.PaintContents = lists[1];
            u.RampContents = lists[2];
            u.TubeContents = lists[3];
            u.InventoryTemplate = Entry();
            u.ArrShipModel = outfit.Hulls;
            u.ArrBottomShipSprite = bottoms;
            u.ArrLamp = outfit.Lamps;
            u.ArrAcc = outfit.Accs;
        });
        // The fitted set shows from the first frame, before the owned items arrive.
        ShipOutfitSet.Restore(outfit, bottoms, UserInfo.Instance);
        return new Parts(inventory, sections);
    }

    /// <summary>One inventory entry: the icon (or the paint tin), the name and the fitted mark.</summary>
    static Template Entry() => new("inventory_item", parent =>
    {
        var cardImg = Ui.Panel(parent!, "inventory_item", Vector2.Zero, new Vector2(320, 380));
        var go = cardImg.GameObject;
        var t = go.Transform;
        var ring = Ui.Panel(t, "Fitted", Vector2.Zero, new Vector2(336, 396), "", ShopPage.Mint.WithAlpha(0.9f));
        ring.CornerRadius = 44;
        ring.RaycastTarget = false;
        var face = Ui.Panel(ring.Transform, "Face", Vector2.Zero, new Vector2(308, 368), "", Color.Hex("#F2FFF9"));
        face.CornerRadius = 34;
        face.RaycastTarget = false;
        var pill = Ui.Panel(ring.Transform, "Mark", new Vector2(0, 160), new Vector2(200, 56), "", ShopPage.Mint);
        pill.CornerRadius = 28;
        pill.RaycastTarget = false;
        UiLoc.Label(pill.Transform, "Text", new Vector2(0, 1), new Vector2(194, 50), LangKey.InventoryFitted, 32, Color.White, bold: true);
        ring.GameObject.SetActive(false);
        var icon = Ui.Icon(t, "Icon", new Vector2(0, 30), 220, "");
        var paint = Ui.Icon(t, "Paint", new Vector2(0, 30), 220, "");
        var title = Ui.Label(t, "Name", new Vector2(0, -130), new Vector2(300, 90), "", 36, Ui.Ink, bold: true);
        var btn = go.AddComponent<Button>();
        go.AddComponent<UIInventory>(e =>
        {
            e.Title = title;
            e.ItemImage = icon;
            e.PaintItemImage = paint;
            e.SelectedItem = ring.GameObject;
            e.BtnSelect = btn;
        });
        return go;
    });
}
