using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>
/// The UI pictures (panels, buttons, icons, particles and the title), drawn with SkiaSharp the
/// first time they are asked for and then kept. No image files ship with the game.
/// </summary>
public static class SpriteBank
{
    sealed record Entry(int Width, int Height, Action<SKCanvas> Draw, (int, int, int, int) Border = default);

    static readonly Dictionary<string, Entry> Entries = new()
    {
        ["panel"] = new(128, 128, SpriteArt.Panel, SpriteArt.PanelBorder),
        ["panel_dark"] = new(128, 128, SpriteArt.PanelDark, SpriteArt.PanelDarkBorder),
        ["button_primary"] = new(160, 80, c => SpriteArt.Button(c, SpriteArt.ButtonStyle.Primary), SpriteArt.ButtonBorder),
        ["button_secondary"] = new(160, 80, c => SpriteArt.Button(c, SpriteArt.ButtonStyle.Secondary), SpriteArt.ButtonBorder),
        ["button_gray"] = new(160, 80, c => SpriteArt.Button(c, SpriteArt.ButtonStyle.Gray), SpriteArt.ButtonBorder),
        ["icon_cycle"] = new(128, 128, SpriteArt.Cycle),
        ["icon_debris"] = new(128, 128, SpriteArt.Debris),
        ["icon_trash"] = new(128, 128, SpriteArt.TrashBag),
        ["icon_upcycle"] = new(192, 192, SpriteArt.Upcycle),
        ["icon_ad"] = new(128, 128, SpriteArt.Ad),
        ["icon_ticket"] = new(128, 128, SpriteArt.Ticket),
        ["icon_close"] = new(128, 128, SpriteArt.Close),
        ["checkbox"] = new(128, 128, SpriteArt.CheckBox),
        ["icon_check"] = new(128, 128, SpriteArt.CheckMark),
        ["icon_settings"] = new(128, 128, SpriteArt.Settings),
        ["icon_shop"] = new(128, 128, SpriteArt.Shop),
        ["icon_book"] = new(128, 128, SpriteArt.Book),
        ["icon_stats"] = new(128, 128, SpriteArt.Stats),
        ["icon_home"] = new(128, 128, SpriteArt.Home),
        ["icon_deck_up"] = new(128, 128, c => SpriteArt.DeckArrow(c, up: true)),
        ["icon_deck_down"] = new(128, 128, c => SpriteArt.DeckArrow(c, up: false)),
        ["icon_bank_shot"] = new(128, 128, SpriteArt.BankShot),
        ["icon_sky"] = new(128, 128, SkyViewArt.ToSky),
        ["icon_sea"] = new(128, 128, SkyViewArt.ToSea),
        ["icon_camera"] = new(128, 128, SkyViewArt.Camera),
        ["icon_share"] = new(128, 128, SkyViewArt.Share),
        ["particle_star"] = new(64, 64, SkyViewArt.Star),
        ["particle_soft"] = new(64, 64, SpriteArt.ParticleSoft),
        ["particle_sparkle"] = new(64, 64, SpriteArt.ParticleSparkle),
        ["particle_drop"] = new(64, 64, SpriteArt.ParticleDrop),
        ["title_logo"] = new(900, 300, SpriteArt.TitleLogo),
        ["icon_mail"] = new(128, 128, MenuArt.Mail),
        ["icon_trophy"] = new(128, 128, MenuArt.Trophy),
        ["icon_medal_1"] = new(128, 128, c => MenuArt.Medal(c, 1)),
        ["icon_medal_2"] = new(128, 128, c => MenuArt.Medal(c, 2)),
        ["icon_medal_3"] = new(128, 128, c => MenuArt.Medal(c, 3)),
        ["icon_globe"] = new(128, 128, MenuArt.Globe),
        ["icon_bin"] = new(128, 128, MenuArt.Bin),
        ["mission_cushion"] = new(128, 128, CollectionArt.Cushion),
        ["mission_vip"] = new(128, 128, CollectionArt.Vip),
        ["mission_dolphin"] = new(128, 128, CollectionArt.Dolphin),
        ["mission_meteor"] = new(128, 128, CollectionArt.Meteor),
        ["mission_birds"] = new(128, 128, CollectionArt.Birds),
        ["mission_done"] = new(128, 128, CollectionArt.Done),
        ["collection_unknown"] = new(128, 128, CollectionArt.Unknown),
        ["stat_bucket"] = new(192, 224, StatArt.Bucket),
        ["stat_water"] = new(128, 128, StatArt.Water),
    };

    /// <summary>The special kinds' book pictures and silhouettes, drawn from their sea models, and the emblems.</summary>
    static SpriteBank()
    {
        for (var i = 0; i < CollectionPictures; i++)
        {
            var model = $"special_{i}";
            Entries[model] = new(PictureSize, PictureSize, c => ModelPortrait.Draw(c, model, PictureSize, PictureSize, silhouette: false));
            Entries[model + "_sil"] = new(PictureSize, PictureSize, c => ModelPortrait.Draw(c, model, PictureSize, PictureSize, silhouette: true));
        }
        var symbols = Enum.GetValues<CollectionArt.Symbol>();
        for (var i = 0; i < symbols.Length; i++)
        {
            var (light, mid, dark) = CollectionArt.EmblemColours(i);
            var symbol = symbols[i];
            Entries[$"emblem_{i}"] = new(192, 192, c => CollectionArt.Emblem(c, symbol, light, mid, dark));
        }
        Names = Entries.Keys.ToArray();
    }

    /// <summary>How many special kinds have a book picture (special_0 .. special_14).</summary>
    public const int CollectionPictures = 15;
    public const int PictureSize = 256;
    /// <summary>Emblems emblem_0 .. emblem_7: the first four on the player's tab, the rest on the seasons' tab.</summary>
    public const int EmblemCount = 8;

    static readonly Dictionary<string, Sprite> Cache = new();
    static readonly object Gate = new();

    /// <summary>The names of every sprite, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; }

    /// <summary>The sprite with this name, drawn on first request.</summary>
    public static Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var sprite)) return sprite;
            sprite = Draw(name);
            Cache[name] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// Draws these sprites into the cache on a worker thread, so a screen that needs many at once
    /// (the book's fifteen silhouettes, some 15 ms each) finds most of them ready.
    /// </summary>
    public static Task Warm(IReadOnlyList<string> names) => Task.Run(() =>
    {
        foreach (var name in names)
            if (Entries.ContainsKey(name)) Get(name);
    });

    /// <summary>Draws the sprite afresh, bypassing the cache.</summary>
    internal static Sprite Draw(string name)
    {
        if (!Entries.TryGetValue(name, out var e))
            throw new KeyNotFoundException($"No sprite named \"{name}\". Known sprites: {string.Join(", ", Names)}.");
        var rgba = Rasterise(e.Width, e.Height, e.Draw);
        return new Sprite(name, e.Width, e.Height, rgba) { Border = e.Border };
    }

    /// <summary>Draws a picture that is not in the fixed list (item art made per table row); the caller keeps it.</summary>
    internal static Sprite Render(string name, int width, int height, Action<SKCanvas> draw) =>
        new(name, width, height, Rasterise(width, height, draw));

    /// <summary>Encodes a sprite as PNG, for screenshots, tests and looking at the art.</summary>
    public static byte[] EncodePng(Sprite s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var info = new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, s.Rgba, s.Width * 4)
            ?? throw new InvalidOperationException($"Could not wrap the pixels of sprite \"{s.Name}\".");
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"Could not encode sprite \"{s.Name}\" as PNG.");
        return data.ToArray();
    }

    /// <summary>Draws into a premultiplied surface (what Skia draws best) and reads it back straight.</summary>
    static byte[] Rasterise(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        var rgba = new byte[width * height * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var dst = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(dst, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new InvalidOperationException("Could not read back a drawn sprite.");
        }
        finally { handle.Free(); }
        return rgba;
    }
}
