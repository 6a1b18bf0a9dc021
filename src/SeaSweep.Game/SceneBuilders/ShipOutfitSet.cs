using System.Numerics;
using System.Text.Json;
using SeaSweep.Game.Data;
using SeaSweep.Game.Shop;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The in-game ship's fittings: the five hull models (each with its named model and paintable
/// part), the lamps and the accessories, all placed beforehand and switched on or off. When the
/// scene starts the fitted set of the player record is switched on, so the sea shows the player's
/// ship before the owned-item list has arrived.
/// </summary>
public static class ShipOutfitSet
{
    public static readonly string[] HullCodes = ["5000", "5001", "5002", "5003", "5004"];
    public static readonly string[] LampCodes = ["6000", "6001", "6002", "6003"];
    public static readonly string[] AccCodes = ["6100", "6101", "6102", "6103"];

    // On the after deck in the ship's own frame (the stern is at z -10.5), either side of the
    // machine, where the camera behind the stern sees them; big enough to read at 450 x 800.
    public static readonly Vector3 LampSpot = new(1.45f, 0f, -9.9f);
    public static readonly Vector3 AccSpot = new(-1.45f, 0f, -9.9f);
    public const float OrnamentScale = 2.2f;

    public sealed record Outfit(ShipInfo[] Hulls, LampInfo[] Lamps, AccInfo[] Accs);

    public static Outfit Build(GameObject ship)
    {
        var hullRoot = new GameObject("Hulls", ship.Transform);
        var hulls = new ShipInfo[HullCodes.Length];
        for (var slot = 0; slot < HullCodes.Length; slot++)
        {
            var code = HullCodes[slot];
            var slotGo = new GameObject("ship_" + code, hullRoot.Transform);
            hulls[slot] = slotGo.AddComponent<ShipInfo>(s => s.Index = code);
            var model = OceanSet.AddModel(slotGo.Transform, UIItem.HullParts[slot].model, "ship_" + code);
            var renderer = model.GetComponent<MeshRenderer>()!;
            new GameObject(UIItem.HullParts[slot].colour, model.Transform).AddComponent<PaintedPart>(p => p.Target = renderer);
            slotGo.SetActive(false);
        }
        var lamps = Ornaments<LampInfo>(ship, "Lamps", LampCodes, "lamp_", LampSpot, (c, code) => c.Index = code);
        var accs = Ornaments<AccInfo>(ship, "Accessories", AccCodes, "acc_", AccSpot, (c, code) => c.Index = code);
        return new Outfit(hulls, lamps, accs);
    }

    private static T[] Ornaments<T>(GameObject ship, string name, string[] codes, string prefix, Vector3 spot, Action<T, string> mark)
        where T : Component, new()
    {
        var root = new GameObject(name, ship.Transform);
        var list = new T[codes.Length];
        for (var i = 0; i < codes.Length; i++)
        {
            var go = OceanSet.AddModel(root.Transform, prefix + codes[i], prefix + codes[i]);
            go.Transform.LocalPosition = spot;
            go.Transform.LocalScale = new Vector3(OrnamentScale);
            var code = codes[i];
            list[i] = go.AddComponent<T>(c => mark(c, code));
            go.SetActive(false);
        }
        return list;
    }

    /// <summary>Switches on the record's hull, lamp and accessory and applies its paint.</summary>
    public static void Restore(Outfit outfit, ShipBottomInfo[] bottoms, UserInfo store)
    {
        var ship = UIItem.Fitted(store.CurrentShip, UIItem.DefaultShip);
        if (!outfit.Hulls.Any(h => h.Index == ship)) ship = UIItem.DefaultShip;
        foreach (var h in outfit.Hulls) h.GameObject.SetActive(h.Index == ship);
        foreach (var b in bottoms) b.GameObject.SetActive(b.Index == ship);
        foreach (var l in outfit.Lamps) l.GameObject.SetActive(l.Index == store.CurrentLamp);
        foreach (var a in outfit.Accs) a.GameObject.SetActive(a.Index == store.CurrentAccessories);
        var paintCode = UIItem.Fitted(store.CurrentPaint, UIItem.DefaultPaint);
        var paints = JsonSerializer.Deserialize<ShopItemData[]>(ContentResources.ReadShipped("Data/item_paint_data.json"), DataManager.Json) ?? [];
        var paint = paints.FirstOrDefault(p => p.Index == paintCode) ?? paints.FirstOrDefault(p => p.Index == UIItem.DefaultPaint);
        if (paint != null) UIItem.ApplyPaint(outfit.Hulls, bottoms, paint);
    }
}
