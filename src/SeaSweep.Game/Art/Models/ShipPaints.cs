using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Game.Art.Models;

/// <summary>A paint as one hull wears it: the hull's main colour and its stripe (waterline band and stern stripe).</summary>
public sealed record ShipPaintMaterial(string Name, Color Hull, Color Stripe);

/// <summary>
/// The paints of the shop. A paint names one material per hull model ("paint_{scheme}_{hull}"),
/// kept in that hull's material folder, and one picture of the hull seen from below in that paint.
/// </summary>
public static class ShipPaints
{
    /// <summary>Per hull slot, in the order of the ship's hull models: the material folder, the hull's name part, the underside folder.</summary>
    public static readonly (string materialFolder, string hullKey, string bottomFolder)[] Slots =
    [
        ("Arts/Material/default_ship_grp/", "defult", "Arts/ship_bottom_img/default_ship/"),
        ("Arts/Material/ship01_sailingvessel_grp/", "sailingvessel", "Arts/ship_bottom_img/ship01_sailingvessel/"),
        ("Arts/Material/ship02_plumpbelly_grp/", "plumpbelly", "Arts/ship_bottom_img/ship02_plumpbelly_under/"),
        ("Arts/Material/ship03_eco_grp/", "eco", "Arts/ship_bottom_img/ship03_eco_under/"),
        ("Arts/Material/ship04_meltingearth_grp/", "meltingearth", "Arts/ship_bottom_img/ship04_melting_under/"),
    ];

    /// <summary>The colour schemes: hull colour, stripe colour. Every scheme reads apart from the others on every hull.</summary>
    public static readonly IReadOnlyDictionary<string, (Color hull, Color stripe)> Schemes = new Dictionary<string, (Color, Color)>
    {
        ["white"] = (Color.Hex("#F4F3EE"), Color.Hex("#2F4A7A")),
        ["coral"] = (Color.Hex("#FF7F6E"), Color.Hex("#FFF1D6")),
        ["teal"] = (Color.Hex("#22B3A8"), Color.Hex("#FFD45C")),
        ["sunset"] = (Color.Hex("#FF8A3D"), Color.Hex("#7B3F8F")),
        ["lavender"] = (Color.Hex("#B69CF0"), Color.Hex("#FFFFFF")),
        ["lemon"] = (Color.Hex("#FFD94A"), Color.Hex("#3D7FE0")),
        ["navy"] = (Color.Hex("#2C4274"), Color.Hex("#F5C542")),
        ["gold"] = (Color.Hex("#E8B43A"), Color.Hex("#B5332E")),
    };

    public static string MaterialName(string scheme, int slot) => $"paint_{scheme}_{Slots[slot].hullKey}";

    /// <summary>Registers every paint material and underside picture under its resource path.</summary>
    public static void Register(ResourceStore store)
    {
        var shapes = new[] { ShipModels.Basic, ShipModels.Sailing, ShipModels.Plump, ShipModels.Eco, ShipModels.Globe };
        for (var slot = 0; slot < Slots.Length; slot++)
            foreach (var (scheme, (hull, stripe)) in Schemes)
            {
                var name = MaterialName(scheme, slot);
                var shape = shapes[slot];
                store.Register(Slots[slot].materialFolder + name, new ShipPaintMaterial(name, hull, stripe));
                store.RegisterLazy(Slots[slot].bottomFolder + name, () => SpriteBank.Render(name, 120, 200, c => ItemIcons.Bottom(c, shape, hull, stripe)));
            }
    }
}
