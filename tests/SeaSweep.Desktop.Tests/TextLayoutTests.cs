/*
 * Checks how TextLayout breaks text into lines, using a made-up advance function instead of a font
 * so that widths can be added up by hand. Lines turns the ranges that Wrap fills in back into
 * strings for the tables of cases, while the tests of widths and code points call TextLayout
 * directly. Latin, Hangul and ideographs have their own tables because they break by different
 * rules.
 */
using SeaSweep.Desktop.Text;

namespace SeaSweep.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is 10 pixels wide, Hangul and ideographs 20, so the expected lines are easy to read.
    private static float Advance(int cp) => TextLayout.IsHangul(cp) || TextLayout.IsIdeographic(cp) ? 20f : 10f;

    /// <summary>
    /// A TextLine is a range in the source text, so cutting it out also shows which spaces were
    /// dropped at a break.
    /// </summary>
    private static string[] Lines(string text, float width, bool wrap = true)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, width, wrap, Advance, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// A line may fill the width exactly: "Clean the" is 9 characters, 90 pixels, and fits in 90.
    /// In 60, "the sea" needs 70 and breaks, and the run of three spaces before it belongs to
    /// neither line.
    /// </summary>
    [Theory]
    [InlineData("Clean the sea", 1000f, new[] { "Clean the sea" })]
    [InlineData("Clean the sea", 90f, new[] { "Clean the", "sea" })]
    [InlineData("Clean the sea", 50f, new[] { "Clean", "the", "sea" })]
    [InlineData("Clean   the sea", 60f, new[] { "Clean", "the", "sea" })]
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]
    [InlineData("", 100f, new[] { "" })]
    // A word wider than the line breaks between characters.
    [InlineData("Upcycling", 40f, new[] { "Upcy", "clin", "g" })]
    [InlineData("go Upcycling", 50f, new[] { "go", "Upcyc", "ling" })]
    public void WrapsLatinByWords(string text, float width, string[] expected) => Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// The first two words need 60 + 10 + 80 = 150 pixels, too wide for 130 but not for 200, where
    /// the third would make 240. At 60, three syllables fit on a line.
    /// </summary>
    [Theory]
    [InlineData("바다 청소", 1000f, new[] { "바다 청소" })]
    // Hangul words stay whole while they fit on a line.
    [InlineData("바다를 깨끗하게 청소해요", 130f, new[] { "바다를", "깨끗하게", "청소해요" })]
    [InlineData("바다를 깨끗하게 청소해요", 200f, new[] { "바다를 깨끗하게", "청소해요" })]
    // A Hangul word longer than the line breaks between syllables.
    [InlineData("업사이클링머신", 60f, new[] { "업사이", "클링머", "신" })]
    public void WrapsHangulByWordsAndThenBySyllables(string text, float width, string[] expected) => Assert.Equal(expected, Lines(text, width));

    /// <summary>
    /// In the second case five characters fill the 100 pixels and the full stop no longer fits, so
    /// the character before it moves down with it.
    /// </summary>
    [Theory]
    // Chinese and Japanese break between any two characters, but not before closing punctuation.
    [InlineData("海をきれいにする", 60f, new[] { "海をき", "れいに", "する" })]
    [InlineData("海をきれい。", 100f, new[] { "海をきれ", "い。" })]
    public void WrapsIdeographsByCharacters(string text, float width, string[] expected) => Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void NoWrapKeepsOneLinePerParagraph()
    {
        // Without wrapping the width of 20 is ignored and only a newline starts another line.
        Assert.Equal(new[] { "Clean the sea now" }, Lines("Clean the sea now", 20f, wrap: false));
        Assert.Equal(new[] { "one two", "three" }, Lines("one two\nthree", 20f, wrap: false));
    }

    [Fact]
    public void LineWidthsLeaveOutTrailingSpaces()
    {
        var lines = new List<TextLine>();
        // With its two spaces "ab" would take 40 pixels, over the limit of 35; without them it is
        // 20 and fits.
        TextLayout.Wrap("ab  cd", 35f, true, Advance, lines);
        Assert.Equal(new[] { 20f, 20f }, lines.Select(l => l.Width));
        Assert.All(lines, l => Assert.True(l.Width <= 35f));
    }

    [Fact]
    public void SurrogatePairsCountAsOneCharacter()
    {
        var text = "a😀b";
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, 1000f, true, Advance, lines);
        // The emoji is two UTF-16 units but one code point: 3 × 10 = 30, where counting units
        // would give 40.
        Assert.Equal(30f, Assert.Single(lines).Width);
        var seen = new HashSet<int>();
        Assert.True(TextLayout.CollectCodepoints(text, seen));
        Assert.Contains(0x1F600, seen);
        Assert.Equal(3, seen.Count);
        // The result tells whether anything new was added, and both letters are already in the
        // set.
        Assert.False(TextLayout.CollectCodepoints("ba", seen));
    }
}
