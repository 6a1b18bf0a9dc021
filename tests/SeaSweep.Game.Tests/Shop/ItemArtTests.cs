using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Every picture, icon and material a table names is real art.</summary>
public class ItemArtTests
{
    private static List<ShopItemData> LoadAll()
    {
        foreach (var path in ContentResources.ItemTables) DataManager.Instance.LoadData<ShopItemData>(path);
        // The store keeps what earlier runs of the process loaded; every code once.
        return DataManager.Instance.GetDatas<ShopItemData>().DistinctBy(r => r.index).ToList();
    }

    /// <summary>A real picture: not empty, with drawn pixels of more than one colour.</summary>
    private static void AssertDrawn(Sprite? s, string what)
    {
        Assert.True(s != null, what + " resolves to a picture");
        int opaque = 0;
        var colours = new HashSet<int>();
        for (var i = 0; i < s!.rgba.Length; i += 4)
            if (s.rgba[i + 3] > 200) { opaque++; colours.Add(s.rgba[i] >> 4 | (s.rgba[i + 1] >> 4) << 4 | (s.rgba[i + 2] >> 4) << 8); }
        Assert.True(opaque > s.width * s.height / 10, what + " has a drawn picture");
        Assert.True(colours.Count > 4, what + " is shaded, not a flat box");
    }

    [Fact]
    public void Every_item_icon_of_every_table_is_drawn()
    {
        using var w = new GameWorld();
        var rows = LoadAll();
        Assert.Equal(5 + 8 + 4 + 4 + 7 + 4, rows.Count);
        foreach (var r in rows)
        {
            var folder = ShopCodes.IconFolder(r.index);
            Assert.True(folder != null, r.index + " has an icon folder");
            AssertDrawn(Resources.Load<Sprite>(folder + r.sprite_name), $"{r.index} icon {folder}{r.sprite_name}");
        }
        foreach (var e in DataManager.LoadEnvItems())
            AssertDrawn(Resources.Load<Sprite>(ItemArt.EnvIcons + e.sprite_name), $"{e.index} environment icon");
        // Names that are not in the art resolve to nothing, so the checks above can fail.
        Assert.Null(Resources.Load<Sprite>(ItemArt.ShipIcons + "ship_9999"));
    }

    [Fact]
    public void Every_paint_names_a_material_and_an_underside_for_each_hull_and_the_schemes_differ()
    {
        using var w = new GameWorld();
        var paints = LoadAll().Where(r => ItemCodes.KindOf(r.index) == ItemCodes.Kind.Paint).ToList();
        Assert.Equal(8, paints.Count);
        var looks = new HashSet<(Color, Color)>();
        foreach (var p in paints)
        {
            var names = UIItem.MaterialNames(p);
            ShipPaintMaterial? first = null;
            for (var slot = 0; slot < 5; slot++)
            {
                Assert.False(string.IsNullOrEmpty(names[slot]), $"{p.index} names a material for hull slot {slot}");
                var m = Resources.Load<ShipPaintMaterial>(ShipPaints.Slots[slot].materialFolder + names[slot]);
                Assert.True(m != null, $"{p.index} material {names[slot]} exists");
                first ??= m;
                Assert.Equal((first!.hull, first.stripe), (m!.hull, m.stripe));
                AssertDrawn(Resources.Load<Sprite>(ShipPaints.Slots[slot].bottomFolder + names[slot]), $"{p.index} underside {names[slot]}");
            }
            Assert.True(looks.Add((first!.hull, first.stripe)), p.index + " has a colour scheme of its own");
        }
    }

    [Fact]
    public void The_ship_carries_five_hulls_four_lamps_and_four_accessories_with_their_named_parts()
    {
        using var w = new GameWorld();
        var ship = OceanSet.Ship(hull: null, collider: false);
        var outfit = ShipOutfitSet.Build(ship);
        Assert.Equal(["5000", "5001", "5002", "5003", "5004"], outfit.hulls.Select(h => h.index));
        for (var slot = 0; slot < 5; slot++)
        {
            var model = outfit.hulls[slot].transform.Find(UIItem.HullParts[slot].model);
            Assert.NotNull(model?.gameObject.GetComponent<MeshRenderer>()?.model);
            var part = model!.Find(UIItem.HullParts[slot].colour)?.gameObject.GetComponent<PaintedPart>();
            Assert.NotNull(part);
            Assert.Contains(part!.target!.model!.parts, p => p.material.name == ShipModels.HullMaterial);
            Assert.Contains(part.target.model!.parts, p => p.material.name == ShipModels.StripeMaterial);
        }
        var tables = LoadAll();
        foreach (var lamp in tables.Where(r => ItemCodes.KindOf(r.index) == ItemCodes.Kind.Lamp))
            Assert.NotNull(outfit.lamps.Single(l => l.index == lamp.index).gameObject.GetComponent<MeshRenderer>()!.model);
        foreach (var acc in tables.Where(r => ItemCodes.KindOf(r.index) == ItemCodes.Kind.Accessory))
            Assert.NotNull(outfit.accs.Single(a => a.index == acc.index).gameObject.GetComponent<MeshRenderer>()!.model);
        Assert.All(outfit.hulls.Cast<Component>().Concat(outfit.lamps).Concat(outfit.accs), c => Assert.False(c.gameObject.activeSelf));
    }
}
