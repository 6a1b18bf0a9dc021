using System.Numerics;
using Raylib_cs;

namespace SeaSweep.Desktop.Text;

/// <summary>
/// The interface fonts (regular and bold) as raylib atlases holding exactly the codepoints of
/// the texts shown so far. A text with a new character grows the set and the atlases are
/// rebuilt once, before that frame's text is drawn, so Hangul never shows as boxes. The glyphs
/// are rasterised at the atlas size the framebuffer asks for (larger on high-density screens);
/// widths are measured in <see cref="BaseSize"/> units whatever that size, so layouts do not move.
/// </summary>
internal sealed unsafe class FontManager : IDisposable
{
    public const int BaseSize = 64;

    private readonly string? regularPath, boldPath;
    private readonly HashSet<int> codepoints = new();
    private readonly Dictionary<int, float> regularAdvance = new();
    private readonly Dictionary<int, float> boldAdvance = new();
    private readonly HashSet<int> regularMissing = new(), boldMissing = new();
    private Font regular, bold;
    private bool loaded, hasBold, dirty = true;
    private float scale = 1f;
    private int atlasSize = BaseSize;
    private readonly Func<int, float> regularMeasure, boldMeasure;

    public int Reloads { get; private set; }
    public int AtlasSize => atlasSize;
    public string? FontPath => regularPath;

    public FontManager(string? regularPath, string? boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath;
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        foreach (var c in "·…×©→←↑↓★♥•–—‘’“”°%") codepoints.Add(c);
        regularMeasure = cp => Advance(regularAdvance, regularMissing, cp) * scale;
        boldMeasure = cp => Advance(hasBold ? boldAdvance : regularAdvance, hasBold ? boldMissing : regularMissing, cp) * scale;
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
        regular = Load(regularPath, atlasSize, cps, regularAdvance, regularMissing);
        hasBold = boldPath != null;
        if (hasBold) bold = Load(boldPath, atlasSize, cps, boldAdvance, boldMissing);
        loaded = true;
        Reloads++;
    }

    private static Font Load(string? path, int size, int[] cps, Dictionary<int, float> advances, HashSet<int> missing)
    {
        advances.Clear();
        missing.Clear();
        Font f = path != null && File.Exists(path) ? Raylib.LoadFontEx(path, size, cps, cps.Length) : Raylib.GetFontDefault();
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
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
        return isBold && hasBold ? boldMeasure : regularMeasure;
    }

    public float Advance(int cp, bool isBold, float sizePx) => Measure(isBold, sizePx)(cp);

    public bool Has(int cp, bool isBold) => !(isBold && hasBold ? boldMissing : regularMissing).Contains(cp);

    public void DrawGlyph(int cp, Vector2 pos, float sizePx, bool isBold, Raylib_cs.Color color)
    {
        if (!loaded) Commit();
        if (cp == ' ' || cp == '\t' || !Has(cp, isBold)) return;
        Raylib.DrawTextCodepoint(isBold && hasBold ? bold : regular, cp, pos, sizePx, color);
    }

    private void Unload()
    {
        if (!loaded) return;
        var def = Raylib.GetFontDefault().Texture.Id;
        if (regular.Texture.Id != def) Raylib.UnloadFont(regular);
        if (hasBold && bold.Texture.Id != def) Raylib.UnloadFont(bold);
        loaded = false;
    }

    public void Dispose() => Unload();
}
