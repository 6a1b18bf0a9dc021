using Raylib_cs;
using SeaSweep.Desktop.Text;
using SeaSweep.Game.Art.Fonts;
using SeaSweep.Game.Data;
using SkiaSharp;

namespace SeaSweep.Desktop.Tests;

/// <summary>
/// The fonts built into the game carry every letter the game shows, and the window's font loader
/// turns them into inked glyphs from the bytes inside the game alone.
/// </summary>
public unsafe class ShippedFontTests
{
    /// <summary>Every character of the localisation table and the signs the atlases always hold.</summary>
    private static int[] CodepointsShown()
    {
        var set = new HashSet<int>();
        foreach (var text in new[] { ContentResources.ReadShipped("Lang/lang.tsv"), FontManager.AlwaysLoaded })
            TextLayout.CollectCodepoints(text, set);
        set.RemoveWhere(cp => cp < 32);
        var all = set.ToArray();
        Array.Sort(all);
        return all;
    }

    [Theory]
    [InlineData(ShippedFonts.Text)]
    [InlineData(ShippedFonts.TextBold)]
    public void TheInterfaceFontsHaveEveryCharacterTheTextsUse(string file)
    {
        using var stream = ShippedFonts.Open(file);
        using var face = SKTypeface.FromStream(stream);
        Assert.NotNull(face);
        using var font = new SKFont(face);
        var cps = CodepointsShown();
        Assert.Contains(cps, cp => cp is >= 0xAC00 and <= 0xD7A3);   // the table is read: it has Hangul
        Assert.Contains((int)'’', cps);
        var missing = cps.Where(cp => font.GetGlyph(cp) == 0).Select(cp => char.ConvertFromUtf32(cp)).ToArray();
        Assert.True(missing.Length == 0, $"{file} lacks {string.Join(" ", missing)}");
        // Player nicknames may use any syllable: the whole Hangul block is there, not only the table's.
        Assert.All(new[] { 0xAC00, 0xB1B1, 0xD7A3, 0x3131, 0x318E }, cp => Assert.NotEqual(0, font.GetGlyph(cp)));
    }

    [Fact]
    public void TheTitleFontHasTheLogosLetters()
    {
        using var stream = ShippedFonts.Open(ShippedFonts.Title);
        using var face = SKTypeface.FromStream(stream);
        Assert.NotNull(face);
        using var font = new SKFont(face);
        Assert.All("SeaSweep", ch => Assert.NotEqual(0, font.GetGlyph(ch)));
    }

    [Fact]
    public void HangulAndCurlyQuotesRasteriseWithInkFromTheBytesInTheGame()
    {
        int[] cps = ['바', '다', '깨', '끗', '‘', '’', '“', '”', 'A', 'g'];
        using var stream = ShippedFonts.Open(ShippedFonts.Text);
        var mapped = Assert.IsType<UnmanagedMemoryStream>(stream, exactMatch: false);
        fixed (int* codepoints = cps)
        {
            var glyphs = Raylib.LoadFontData(mapped.PositionPointer, checked((int)mapped.Length), 32, codepoints, cps.Length, FontType.Default);
            Assert.True(glyphs != null, "the font's bytes were not read");
            try
            {
                for (var i = 0; i < cps.Length; i++)
                {
                    var g = glyphs[i];
                    Assert.Equal(cps[i], g.Value);
                    var ink = 0;
                    var pixels = (byte*)g.Image.Data;
                    for (var p = 0; p < g.Image.Width * g.Image.Height; p++) if (pixels[p] > 128) ink++;
                    Assert.True(ink > 5, $"{char.ConvertFromUtf32(cps[i])} came out empty");
                }
            }
            finally { Raylib.UnloadFontData(glyphs, cps.Length); }
        }
    }

    [Fact]
    public void AFontThatIsNotInTheGameIsNamedInTheError()
    {
        var e = Assert.Throws<FileNotFoundException>(() => ShippedFonts.Open("NoSuchFont.ttf"));
        Assert.Contains("NoSuchFont.ttf", e.Message);
    }
}
