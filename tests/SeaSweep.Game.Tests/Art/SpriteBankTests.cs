/*
 * Checks the sprites that SpriteBank draws by reading their RGBA bytes directly. Sizes is the
 * hand-written list of expected names and dimensions, and NineSlice divides the bank's names into
 * two groups with opposite rules: stretchable panels need a border and an even middle, pictures
 * need no border and clear surroundings. Alpha and Seen turn pixel coordinates into byte positions
 * for the checks. Sprites normally come from the cache through Get, while Draw is used where a
 * fresh drawing matters.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SkiaSharp;

namespace SeaSweep.Game.Tests.Art;

public class SpriteBankTests
{
    /// <summary>
    /// Sizes are in pixels. The table serves both as the size check and as the complete list of
    /// names, so adding or removing a sprite means changing a row here.
    /// </summary>
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "panel", 128, 128 }, { "panel_dark", 128, 128 },
        { "button_primary", 160, 80 }, { "button_secondary", 160, 80 }, { "button_gray", 160, 80 },
        { "icon_cycle", 128, 128 }, { "icon_debris", 128, 128 }, { "icon_trash", 128, 128 }, { "icon_upcycle", 192, 192 },
        { "icon_ad", 128, 128 }, { "icon_ticket", 128, 128 }, { "icon_close", 128, 128 }, { "checkbox", 128, 128 }, { "icon_check", 128, 128 },
        { "icon_settings", 128, 128 }, { "icon_shop", 128, 128 }, { "icon_book", 128, 128 }, { "icon_stats", 128, 128 }, { "icon_home", 128, 128 },
        { "icon_deck_up", 128, 128 }, { "icon_deck_down", 128, 128 }, { "icon_bank_shot", 128, 128 },
        { "icon_sky", 128, 128 }, { "icon_sea", 128, 128 }, { "icon_camera", 128, 128 }, { "icon_share", 128, 128 }, { "particle_star", 64, 64 },
        { "particle_soft", 64, 64 }, { "particle_sparkle", 64, 64 }, { "particle_drop", 64, 64 },
        { "title_logo", 900, 300 },
        { "icon_mail", 128, 128 }, { "icon_trophy", 128, 128 },
        { "icon_medal_1", 128, 128 }, { "icon_medal_2", 128, 128 }, { "icon_medal_3", 128, 128 },
        { "icon_globe", 128, 128 }, { "icon_bin", 128, 128 },
        { "mission_cushion", 128, 128 }, { "mission_vip", 128, 128 }, { "mission_dolphin", 128, 128 }, { "mission_meteor", 128, 128 },
        { "mission_birds", 128, 128 }, { "mission_done", 128, 128 }, { "collection_unknown", 128, 128 },
        { "special_0", 256, 256 }, { "special_1", 256, 256 }, { "special_2", 256, 256 }, { "special_3", 256, 256 }, { "special_4", 256, 256 },
        { "special_5", 256, 256 }, { "special_6", 256, 256 }, { "special_7", 256, 256 }, { "special_8", 256, 256 }, { "special_9", 256, 256 },
        { "special_10", 256, 256 }, { "special_11", 256, 256 }, { "special_12", 256, 256 }, { "special_13", 256, 256 }, { "special_14", 256, 256 },
        { "special_0_sil", 256, 256 }, { "special_1_sil", 256, 256 }, { "special_2_sil", 256, 256 }, { "special_3_sil", 256, 256 }, { "special_4_sil", 256, 256 },
        { "special_5_sil", 256, 256 }, { "special_6_sil", 256, 256 }, { "special_7_sil", 256, 256 }, { "special_8_sil", 256, 256 }, { "special_9_sil", 256, 256 },
        { "special_10_sil", 256, 256 }, { "special_11_sil", 256, 256 }, { "special_12_sil", 256, 256 }, { "special_13_sil", 256, 256 }, { "special_14_sil", 256, 256 },
        { "emblem_0", 192, 192 }, { "emblem_1", 192, 192 }, { "emblem_2", 192, 192 }, { "emblem_3", 192, 192 },
        { "emblem_4", 192, 192 }, { "emblem_5", 192, 192 }, { "emblem_6", 192, 192 }, { "emblem_7", 192, 192 },
        { "stat_bucket", 192, 224 }, { "stat_water", 128, 128 },
    };

    /// <summary>
    /// The names that must have a stretch border. Every other sprite counts as a picture and must
    /// have none, so a new stretchable sprite has to be added here or PicturesHaveNoNineSliceBorder
    /// fails.
    /// </summary>
    static readonly string[] NineSlice = { "panel", "panel_dark", "button_primary", "button_secondary", "button_gray" };

    public static TheoryData<string> AllNames => new(SpriteBank.Names);
    public static TheoryData<string> Stretchy => new(NineSlice);
    public static TheoryData<string> Pictures => new(SpriteBank.Names.Except(NineSlice));

    /// <summary>
    /// Pixels are stored row by row, four bytes each with alpha last: in a sprite 128 wide, pixel
    /// (2, 1) has its alpha at (128 + 2) * 4 + 3 = 523. x must stay below Width, or the index lands
    /// in the next row.
    /// </summary>
    static byte Alpha(Sprite s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];

    [Fact]
    public async Task WarmingDrawsIntoTheCacheAndSkipsUnknownNames()
    {
        // The unknown name stands between two real ones, so Warm must get past it without
        // throwing. The time limit turns a stalled drawing task into a failure instead of a hung
        // test run.
        await SpriteBank.Warm(["special_6_sil", "no_such_sprite", "special_6"]).WaitAsync(TimeSpan.FromSeconds(30));
        var first = SpriteBank.Get("special_6_sil");
        Assert.Same(first, SpriteBank.Get("special_6_sil"));
        Assert.Equal(256, first.Width);
    }

    [Fact]
    public void EveryExpectedSpriteIsListedOnce()
    {
        var expected = Sizes.Select(row => (string)row[0]).OrderBy(n => n);
        // Both lists are sorted and keep their duplicates, so a name listed twice fails just as a
        // missing one does.
        Assert.Equal(expected, SpriteBank.Names.OrderBy(n => n));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void SpriteHasItsSize(string name, int width, int height)
    {
        var s = SpriteBank.Get(name);
        Assert.Equal(name, s.Name);
        Assert.Equal(width, s.Width);
        Assert.Equal(height, s.Height);
        // Four bytes per pixel with no padding between rows, which the index arithmetic in the
        // other tests depends on. A 128 by 128 sprite takes 65536 bytes.
        Assert.Equal(width * height * 4, s.Rgba.Length);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void CornersAreTransparent(string name)
    {
        var s = SpriteBank.Get(name);
        // A limit of 8 out of 255 lets the faint edge of a shadow or glow reach a corner, but
        // nothing visible.
        foreach (var (x, y) in new[] { (0, 0), (s.Width - 1, 0), (0, s.Height - 1), (s.Width - 1, s.Height - 1) })
            Assert.True(Alpha(s, x, y) < 8, $"{name} corner ({x},{y}) has alpha {Alpha(s, x, y)}");
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PicturesHaveASolidBodyAndEmptySurroundings(string name)
    {
        var s = SpriteBank.Get(name);
        // Pixels with alpha from 1 to 249 fall in neither count, so soft edges help neither limit
        // and the two counts needn't add up to the total.
        int total = s.Width * s.Height, opaque = 0, clear = 0;
        for (int i = 0; i < total; i++)
        {
            byte a = s.Rgba[i * 4 + 3];
            if (a >= 250) opaque++;
            else if (a == 0) clear++;
        }
        // Glows and sparkles are mostly soft; the book's pictures of slender finds (a mask, earphones, a
        // cable) cover less of their square; everything else is a solid drawing.
        double minOpaque = name.StartsWith("particle_", StringComparison.Ordinal) ? 0.01 : name.StartsWith("special_", StringComparison.Ordinal) ? 0.1 : 0.2;
        // For a 128 by 128 icon of 16384 pixels, 20% means at least 3277 opaque ones, and the next
        // check needs at least 820 fully clear ones.
        Assert.True(opaque >= total * minOpaque, $"{name}: only {opaque} of {total} pixels are opaque");
        Assert.True(clear >= total * 0.05, $"{name}: only {clear} of {total} pixels are clear");
    }

    [Theory]
    [InlineData("icon_cycle")]
    [InlineData("icon_close")]
    [InlineData("icon_upcycle")]
    [InlineData("icon_deck_up")]
    [InlineData("icon_settings")]
    [InlineData("particle_soft")]
    [InlineData("particle_sparkle")]
    [InlineData("particle_drop")]
    public void RoundThingsAreSolidInTheMiddle(string name)
    {
        var s = SpriteBank.Get(name);
        // Samples the middle column two thirds of the way down, not the exact centre: pixel (64,
        // 85) in a 128 by 128 sprite.
        Assert.True(Alpha(s, s.Width / 2, s.Height * 2 / 3) > 200, $"{name} is hollow near its centre");
    }

    [Fact]
    public void PixelsAreStraightAlpha()
    {
        // A half-transparent white glow must read as white with partial alpha, not grey (premultiplied).
        var s = SpriteBank.Get("particle_soft");
        int checkedPixels = 0;
        for (int i = 0; i < s.Width * s.Height; i++)
        {
            byte a = s.Rgba[i * 4 + 3];
            // Above 200 the test would lose its force: premultiplied white at alpha 250 is stored
            // as 250 and would pass as white. At alpha 100 it would be stored as 100 and fail.
            // Pixels fainter than 40 are skipped too.
            if (a < 40 || a > 200) continue;
            Assert.True(s.Rgba[i * 4] > 240 && s.Rgba[i * 4 + 1] > 240 && s.Rgba[i * 4 + 2] > 240, $"glow pixel {i} is {s.Rgba[i * 4]} at alpha {a}");
            checkedPixels++;
        }
        // Without this count the test would pass on a sprite that has no half-transparent pixels
        // at all.
        Assert.True(checkedPixels > 50);
    }

    [Theory]
    [MemberData(nameof(Stretchy))]
    public void NineSliceBorderFitsAndItsMiddleStretchesCleanly(string name)
    {
        var s = SpriteBank.Get(name);
        // The border is given as left, top, right and bottom widths in pixels. What they leave
        // over is the part that stretches.
        var (l, t, r, b) = s.Border;
        Assert.True(l > 0 && t > 0 && r > 0 && b > 0, $"{name} has no nine-slice border");
        // At least one column and one row must remain between the borders, otherwise there is
        // nothing to stretch and the loops below would check nothing.
        Assert.True(l + r < s.Width && t + b < s.Height, $"{name}: border {s.Border} leaves no middle");
        // The opaque middle: a stretched panel must not show holes.
        int minAlpha = name == "panel_dark" ? 180 : 250;
        // The darker panel is see-through by design, so its limit is 180, about 71%, where the
        // others need at least 250.
        for (int y = t; y < s.Height - b; y++)
            for (int x = l; x < s.Width - r; x++)
                Assert.True(Alpha(s, x, y) >= minAlpha, $"{name}: middle pixel ({x},{y}) has alpha {Alpha(s, x, y)}");
        // Across the middle columns every row is one colour, so stretching sideways is invisible;
        // down the middle rows every column is one colour too.
        for (int y = 0; y < s.Height; y++)
            for (int x = l + 1; x < s.Width - r; x++)
                AssertClose(s, x, y, l, y, $"{name}: row {y} changes inside the stretch columns at x={x}");
        // Rows were compared with one fixed column, so colour can't drift sideways. Here each
        // pixel is compared with the one above it, which lets a vertical gradient add up to a
        // large change over many rows as long as each step is small. All columns are covered,
        // including those in the side borders.
        for (int x = 0; x < s.Width; x++)
            for (int y = t + 1; y < s.Height - b; y++)
                AssertCloseVertical(s, x, y, $"{name}: column {x} changes sharply inside the stretch rows at y={y}");
    }

    // Compared premultiplied, as they are seen: the colour of a nearly clear pixel does not matter.
    static int Seen(Sprite s, int x, int y, int k)
    {
        // k is 0 to 3 for red, green, blue and alpha. Colours are scaled by alpha and rounded
        // down, so 200 at alpha 51 counts as 40, while alpha itself is returned unchanged.
        int i = (y * s.Width + x) * 4;
        return k == 3 ? s.Rgba[i + 3] : s.Rgba[i + k] * s.Rgba[i + 3] / 255;
    }

    static void AssertClose(Sprite s, int x, int y, int x0, int y0, string message)
    {
        // Three levels of difference per channel absorb rounding and are too small to see.
        for (int k = 0; k < 4; k++) Assert.True(Math.Abs(Seen(s, x, y, k) - Seen(s, x0, y0, k)) <= 3, message);
    }

    /// <summary>
    /// Reads the row above, so y must be at least 1. The caller starts one row below the top
    /// border, which guarantees it.
    /// </summary>
    static void AssertCloseVertical(Sprite s, int x, int y, string message)
    {
        // The vertical gradient may move a little from row to row, but nothing may start or stop there.
        for (int k = 0; k < 4; k++) Assert.True(Math.Abs(Seen(s, x, y, k) - Seen(s, x, y - 1, k)) <= 6, $"{message} (channel {k}: {Seen(s, x, y - 1, k)} -> {Seen(s, x, y, k)})");
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PicturesHaveNoNineSliceBorder(string name)
    {
        // The other half of the NineSlice rule: with a border of zero on all sides a picture is
        // scaled as a whole.
        Assert.Equal((0, 0, 0, 0), SpriteBank.Get(name).Border);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void PngRoundTrips(string name)
    {
        var s = SpriteBank.Get(name);
        var png = SpriteBank.EncodePng(s);
        // The opening bytes of the PNG signature; a different image format would fail here before
        // any decoding.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // Decode returns null for data it can't read, hence the null check that follows. The
        // bitmap holds native memory and is disposed at the end of the test.
        using var decoded = SKBitmap.Decode(png);
        Assert.NotNull(decoded);
        Assert.Equal(s.Width, decoded.Width);
        Assert.Equal(s.Height, decoded.Height);
        // An opaque pixel comes back exactly.
        int cx = s.Width / 2, cy = s.Height / 2;
        // Searches the 21 by 21 block around the centre for the first fully opaque pixel, compares
        // that one and stops. Partly transparent pixels are passed over because their colour may
        // be rounded when alpha is multiplied in and divided out again. A sprite with no opaque
        // pixel in the block is checked for format and size only.
        for (int y = cy - 10; y <= cy + 10; y++)
            for (int x = cx - 10; x <= cx + 10; x++)
            {
                int i = (y * s.Width + x) * 4;
                if (s.Rgba[i + 3] != 255) continue;
                var c = decoded.GetPixel(x, y);
                Assert.Equal((s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2], (byte)255), (c.Red, c.Green, c.Blue, c.Alpha));
                return;
            }
    }

    [Fact]
    public void ColoursMatchTheirRole()
    {
        // Primary is teal (green-blue beats red), secondary is coral (red leads), gray is neutral.
        static (int r, int g, int b) Mid(Sprite s) { int i = (s.Height / 2 * s.Width + s.Width / 2) * 4; return (s.Rgba[i], s.Rgba[i + 1], s.Rgba[i + 2]); }
        // Mid reads the single centre pixel, (80, 40) on a button of 160 by 80, and widens the
        // bytes to int for the sums below.
        var teal = Mid(SpriteBank.Get("button_primary"));
        var coral = Mid(SpriteBank.Get("button_secondary"));
        var gray = Mid(SpriteBank.Get("button_gray"));
        // A lead of 60 levels over the weaker channel makes the hue unmistakable while leaving
        // room to adjust the exact shade.
        Assert.True(teal.g > teal.r + 60 && teal.b > teal.r + 60, $"primary is {teal}");
        Assert.True(coral.r > coral.g + 60 && coral.r > coral.b + 60, $"secondary is {coral}");
        // Neutral means that the strongest and weakest channels lie close together: (180, 185,
        // 190) has a spread of 10 and passes.
        Assert.True(Math.Max(gray.r, Math.Max(gray.g, gray.b)) - Math.Min(gray.r, Math.Min(gray.g, gray.b)) < 30, $"gray is {gray}");
    }

    [Fact]
    public void TitleHasLetteringNotOnlyTheWave()
    {
        // The upper half holds the word; with no usable font it would be empty.
        var s = SpriteBank.Get("title_logo");
        int opaque = 0;
        for (int y = 40; y < 150; y++)
            for (int x = 0; x < s.Width; x++)
                if (Alpha(s, x, y) == 255) opaque++;
        // The rows from 40 to 149 make 110, so with a width of 900 at least a fifth of 99000
        // pixels, more than 19800, must be fully opaque.
        Assert.True(opaque > s.Width * 110 * 0.2, $"only {opaque} opaque pixels where the letters go");
    }

    [Fact]
    public void DrawingIsRepeatableAndCached()
    {
        Assert.Same(SpriteBank.Get("icon_cycle"), SpriteBank.Get("icon_cycle"));
        // Draw is called twice because Get would hand back the same cached object both times. The
        // byte arrays are compared element by element.
        Assert.Equal(SpriteBank.Draw("icon_ticket").Rgba, SpriteBank.Draw("icon_ticket").Rgba);
    }

    [Fact]
    public void UnknownNameIsAClearError()
    {
        // Get throws for a name that Warm quietly skips. The message must contain the wrong name
        // and a real one, which shows that it lists what is available.
        var e = Assert.Throws<KeyNotFoundException>(() => SpriteBank.Get("icon_banana"));
        Assert.Contains("icon_banana", e.Message);
        Assert.Contains("panel", e.Message);
    }
}
