/*
 * Ties the picture paths of the shop and inventory items to the code that draws them. Register
 * joins a folder and a name into a path and gives the store a callback, which has SpriteBank
 * render the matching ItemIcons method at 192 by 192. Codes and names are captured per loop pass,
 * so a callback draws its own item. ShipPaints then adds its entries to the same store.
 */
using SeaSweep.Game.Art.Models;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>
/// The item pictures under the resource folders the shop and the inventory read them from
/// ("Arts/icon_img/ship_icon/ship_5001" and so on). Drawn on first load.
/// </summary>
public static class ItemArt
{
    public const string ShipIcons = "Arts/icon_img/ship_icon/";
    public const string PaintIcons = "Arts/paint_img/";
    public const string LampIcons = "Arts/icon_img/lamp_icon/";
    public const string AccIcons = "Arts/icon_img/acc_icon/";
    public const string EnvIcons = "Arts/icon_img/Env_icon/";
    public const string TicketIcons = "Arts/icon_img/ticket_icon/";

    const int Size = 192;

    /// <summary>The paint codes' schemes, by the paint tin's picture name.</summary>
    static readonly (string sprite, string scheme)[] PaintTins =
    [
        ("paint_5500", "white"), ("paint_5501", "coral"), ("paint_5502", "teal"), ("paint_5503", "sunset"),
        ("paint_5504", "lavender"), ("paint_5505", "lemon"), ("paint_5506", "navy"), ("paint_5507", "gold"),
    ];

    /// <summary>
    /// The last name, env_birds, has no case of its own in ItemIcons.Environment and gets the
    /// default picture, as a misspelt name would.
    /// </summary>
    static readonly string[] EnvSprites = ["env_constellation", "env_clouds", "env_dolphin", "env_penguin", "env_fish", "env_shooting_star", "env_birds"];
    static readonly int[] TicketPacks = [50, 150, 350, 500];

    public static void Register(ResourceStore store)
    {
        void Add(string folder, string name, Action<SkiaSharp.SKCanvas> draw) =>
            store.RegisterLazy(folder + name, () => SpriteBank.Render(name, Size, Size, draw));

        foreach (var code in new[] { 5000, 5001, 5002, 5003, 5004 }) Add(ShipIcons, $"ship_{code}", c => ItemIcons.Ship(c, code));
        foreach (var (sprite, scheme) in PaintTins)
        {
            // The scheme is looked up during registration, not when the tin is drawn, so
            // ShipPaints.Schemes must already hold the schemes named in PaintTins.
            var (hull, stripe) = ShipPaints.Schemes[scheme];
            Add(PaintIcons, sprite, c => ItemIcons.PaintTin(c, hull, stripe));
        }
        foreach (var code in new[] { 6000, 6001, 6002, 6003 }) Add(LampIcons, $"lamp_{code}", c => ItemIcons.Lamp(c, code));
        foreach (var code in new[] { 6100, 6101, 6102, 6103 }) Add(AccIcons, $"acc_{code}", c => ItemIcons.Accessory(c, code));
        foreach (var name in EnvSprites) Add(EnvIcons, name, c => ItemIcons.Environment(c, name));
        foreach (var n in TicketPacks) Add(TicketIcons, $"ticket_{n}", c => ItemIcons.TicketPack(c, n));
        ShipPaints.Register(store);
    }
}
