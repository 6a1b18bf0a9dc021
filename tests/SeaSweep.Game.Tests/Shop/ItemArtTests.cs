/*
 * Loads the shop's item tables and checks that the pictures, paint materials and ship parts they
 * name resolve to real art. LoadAll feeds the three tests with rows that are unique by code, and
 * AssertDrawn judges pixels rather than mere presence, so a blank or one-colour placeholder fails.
 * Each test creates a GameWorld before it loads anything and disposes it at the end. Expected
 * counts are written out by hand, so a row added to a table or dropped from it has to be matched
 * here.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Data;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.Tests.Shop;

/// <summary>Every picture, icon and material a table names is real art.</summary>
public class ItemArtTests
{
    private static List<ShopItemData> LoadAll()
    {
        foreach (var path in ContentResources.ItemTables) DataManager.Instance.LoadData<ShopItemData>(path);
        // The store keeps what earlier runs of the process loaded; every code once.
        return DataManager.Instance.GetData<ShopItemData>().DistinctBy(r => r.Index).ToList();
    }

    /// <summary>A real picture: not empty, with drawn pixels of more than one colour.</summary>
    private static void AssertDrawn(Sprite? s, string what)
    {
        Assert.True(s != null, what + " resolves to a picture");
        int opaque = 0;
        var colours = new HashSet<int>();
        // Each pixel takes four bytes with alpha last, and only alpha above 200 counts. The key
        // keeps the top four bits of each channel, so near-identical shades merge: 0xF0, 0x80,
        // 0x10 gives 0xF | 0x80 | 0x100 = 399.
        for (var i = 0; i < s!.Rgba.Length; i += 4)
            if (s.Rgba[i + 3] > 200) { opaque++; colours.Add(s.Rgba[i] >> 4 | (s.Rgba[i + 1] >> 4) << 4 | (s.Rgba[i + 2] >> 4) << 8); }
        // Strictly more than a tenth of the area, in integer division: a 64 by 64 picture has a
        // limit of 409 and needs 410 opaque pixels.
        Assert.True(opaque > s.Width * s.Height / 10, what + " has a drawn picture");
        Assert.True(colours.Count > 4, what + " is shaded, not a flat box");
    }

    [Fact]
    public void EveryItemIconOfEveryTableIsDrawn()
    {
        using var w = new GameWorld();
        var rows = LoadAll();
        Assert.Equal(5 + 8 + 4 + 4 + 7 + 4, rows.Count);
        foreach (var r in rows)
        {
            var folder = ShopCodes.IconFolder(r.Index);
            // Checked first because a null folder would silently join into a path with no folder
            // at all.
            Assert.True(folder != null, r.Index + " has an icon folder");
            AssertDrawn(Resources.Load<Sprite>(folder + r.SpriteName), $"{r.Index} icon {folder}{r.SpriteName}");
        }
        foreach (var e in DataManager.LoadEnvItems())
            AssertDrawn(Resources.Load<Sprite>(ItemArt.EnvIcons + e.SpriteName), $"{e.Index} environment icon");
        // Names that are not in the art resolve to nothing, so the checks above can fail.
        Assert.Null(Resources.Load<Sprite>(ItemArt.ShipIcons + "ship_9999"));
    }

    [Fact]
    public void EveryPaintNamesAMaterialAndAnUndersideForEachHullAndTheSchemesDiffer()
    {
        using var w = new GameWorld();
        var paints = LoadAll().Where(r => ItemCodes.KindOf(r.Index) == ItemCodes.Kind.Paint).ToList();
        Assert.Equal(8, paints.Count);
        var looks = new HashSet<(Color, Color)>();
        foreach (var p in paints)
        {
            var names = UIItem.MaterialNames(p);
            ShipPaintMaterial? first = null;
            for (var slot = 0; slot < 5; slot++)
            {
                Assert.False(string.IsNullOrEmpty(names[slot]), $"{p.Index} names a material for hull slot {slot}");
                var m = Resources.Load<ShipPaintMaterial>(ShipPaints.Slots[slot].materialFolder + names[slot]);
                Assert.True(m != null, $"{p.Index} material {names[slot]} exists");
                first ??= m;
                // Slot 0 sets the pair of colours and the other four slots must match it, so a
                // paint keeps its colours whichever hull is fitted.
                Assert.Equal((first!.Hull, first.Stripe), (m!.Hull, m.Stripe));
                AssertDrawn(Resources.Load<Sprite>(ShipPaints.Slots[slot].bottomFolder + names[slot]), $"{p.Index} underside {names[slot]}");
            }
            // Add returns false for a pair already in the set, which is how two paints sharing
            // both colours are caught; sharing just one of them is allowed.
            Assert.True(looks.Add((first!.Hull, first.Stripe)), p.Index + " has a colour scheme of its own");
        }
    }

    [Fact]
    public void TheShipCarriesFiveHullsFourLampsAndFourAccessoriesWithTheirNamedParts()
    {
        using var w = new GameWorld();
        var ship = OceanSet.Ship(hull: null, collider: false);
        var outfit = ShipOutfitSet.Build(ship);
        // The order matters: slot indexes both outfit.Hulls and UIItem.HullParts below, so hull
        // 5003 must sit at index 3.
        Assert.Equal(["5000", "5001", "5002", "5003", "5004"], outfit.Hulls.Select(h => h.Index));
        for (var slot = 0; slot < 5; slot++)
        {
            var model = outfit.Hulls[slot].Transform.Find(UIItem.HullParts[slot].model);
            Assert.NotNull(model?.GameObject.GetComponent<MeshRenderer>()?.Model);
            var part = model!.Find(UIItem.HullParts[slot].colour)?.GameObject.GetComponent<PaintedPart>();
            Assert.NotNull(part);
            Assert.Contains(part!.Target!.Model!.Parts, p => p.Material.Name == ShipModels.HullMaterial);
            Assert.Contains(part.Target.Model!.Parts, p => p.Material.Name == ShipModels.StripeMaterial);
        }
        var tables = LoadAll();
        // Single throws when no lamp or more than one carries the code, so this also proves one
        // model per table row.
        foreach (var lamp in tables.Where(r => ItemCodes.KindOf(r.Index) == ItemCodes.Kind.Lamp))
            Assert.NotNull(outfit.Lamps.Single(l => l.Index == lamp.Index).GameObject.GetComponent<MeshRenderer>()!.Model);
        foreach (var acc in tables.Where(r => ItemCodes.KindOf(r.Index) == ItemCodes.Kind.Accessory))
            Assert.NotNull(outfit.Accs.Single(a => a.Index == acc.Index).GameObject.GetComponent<MeshRenderer>()!.Model);
        Assert.All(outfit.Hulls.Cast<Component>().Concat(outfit.Lamps).Concat(outfit.Accs), c => Assert.False(c.GameObject.ActiveSelf));
    }
}
