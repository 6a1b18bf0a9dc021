using System.Numerics;
using Raylib_cs;
using SeaSweep.Game.Art.Fonts;

namespace SeaSweep.Desktop.Text;

/// <summary>
/// The interface fonts (regular and bold) as raylib atlases holding exactly the codepoints of
/// the texts shown so far. A text with a new character grows the set and the atlases are
/// rebuilt once, before that frame's text is drawn, so Hangul never shows as boxes. The glyphs
/// are rasterised at the atlas size the framebuffer asks for (larger on high-density screens);
/// widths are measured in <see cref="BaseSize"/> units whatever that size, so layouts do not move.
/// The fonts are the ones built into the game (<see cref="ShippedFonts"/>); nothing is read from the system.
/// </summary>
internal sealed unsafe class FontManager : IDisposable
{
    public const int BaseSize = 64;
    /// <summary>Punctuation and signs in the atlases from the start, beside printable ASCII.</summary>
    internal const string AlwaysLoaded = "·…×©→←↑↓★♥•–—‘’“”°%";

    private readonly string regularFile, boldFile;
    private readonly HashSet<int> codepoints = new();
    private readonly Dictionary<int, float> regularAdvance = new();
    private readonly Dictionary<int, float> boldAdvance = new();
    private readonly HashSet<int> regularMissing = new(), boldMissing = new();
    private Font regular, bold;
    private bool loaded, dirty = true;
    private float scale = 1f;
    private int atlasSize = BaseSize;
    private readonly Func<int, float> regularMeasure, boldMeasure;

    public int Reloads { get; private set; }
    public int AtlasSize => atlasSize;

    public FontManager(string regularFile = ShippedFonts.Text, string boldFile = ShippedFonts.TextBold)
    {
        this.regularFile = regularFile;
        this.boldFile = boldFile;
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in AlwaysLoaded) codepoints.Add(c);
        regularMeasure = cp => Advance(regularAdvance, regularMissing, cp) * scale;
        boldMeasure = cp => Advance(boldAdvance, boldMissing, cp) * scale;
    }

    /// <summary>Notes the text's characters; the atlases grow at the next <see cref="Commit"/>.</summary>
    public void Require(string? text)
    {
        if (!string.IsNullOrEmpty(text) && TextLayout.CollectCodepoints(text, codepoints)) dirty = true;
    }

    /// <summary>The glyph size of the atlases; a new size rebuilds them at the next <see cref="Commit"/>.</summary>
    public void UseAtlasSize(int size)
    {
        size = Math.Max(8, size);
        if (size == atlasSize) return;
        atlasSize = size;
        dirty = true;
    }

    public void Commit()
    {
        if (!dirty) return;
        dirty = false;
        Unload();
        var cps = codepoints.ToArray();
        Array.Sort(cps);
        regular = Load(regularFile, atlasSize, cps, regularAdvance, regularMissing);
        bold = Load(boldFile, atlasSize, cps, boldAdvance, boldMissing);
        loaded = true;
        Reloads++;
    }

    private static Font Load(string file, int size, int[] cps, Dictionary<int, float> advances, HashSet<int> missing)
    {
        advances.Clear();
        missing.Clear();
        var f = LoadShipped(file, size, cps);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        var k = BaseSize / (float)Math.Max(1, f.BaseSize);
        for (var i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var rec = f.Recs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : rec.Width;
            // A glyph the font does not have comes back empty: skip it rather than draw a box.
            if (rec.Width <= 0 && g.AdvanceX == 0 && g.Value != ' ') missing.Add(g.Value);
            advances[g.Value] = adv * k;
        }
        return f;
    }

    /// <summary>Rasterises the codepoints from the font's bytes inside the game assembly, read where they lie.</summary>
    internal static Font LoadShipped(string file, int size, int[] cps)
    {
        using var stream = ShippedFonts.Open(file);
        Font f;
        fixed (byte* type = ".ttf\0"u8)
        fixed (int* codepoints = cps)
        {
            if (stream is UnmanagedMemoryStream mapped)
                f = Raylib.LoadFontFromMemory((sbyte*)type, mapped.PositionPointer, checked((int)mapped.Length), size, codepoints, cps.Length);
            else
            {
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                fixed (byte* data = bytes) f = Raylib.LoadFontFromMemory((sbyte*)type, data, bytes.Length, size, codepoints, cps.Length);
            }
        }
        // The font is part of the build: failing to read it is a broken build, not a reason to draw "?".
        if (f.Texture.Id == 0 || f.GlyphCount == 0) throw new InvalidOperationException($"the built-in font {file} could not be loaded");
        return f;
    }

    private static float Advance(Dictionary<int, float> advances, HashSet<int> missing, int cp)
    {
        if (advances.TryGetValue(cp, out var a)) return a;
        if (cp == '\t' && advances.TryGetValue(' ', out var sp)) return sp * 4;
        return advances.TryGetValue('?', out var q) ? q : BaseSize * 0.5f;
    }

    /// <summary>A measuring function for the given style; valid until the next call.</summary>
    public Func<int, float> Measure(bool isBold, float sizePx)
    {
        scale = sizePx / BaseSize;
        return isBold ? boldMeasure : regularMeasure;
    }

    public float Advance(int cp, bool isBold, float sizePx) => Measure(isBold, sizePx)(cp);

    public bool Has(int cp, bool isBold) => !(isBold ? boldMissing : regularMissing).Contains(cp);

    public void DrawGlyph(int cp, Vector2 pos, float sizePx, bool isBold, Raylib_cs.Color color)
    {
        if (!loaded) Commit();
        if (cp == ' ' || cp == '\t' || !Has(cp, isBold)) return;
        Raylib.DrawTextCodepoint(isBold ? bold : regular, cp, pos, sizePx, color);
    }

    private void Unload()
    {
        if (!loaded) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
        loaded = false;
    }

    public void Dispose() => Unload();
}
