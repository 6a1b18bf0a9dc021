using System.Text;

namespace SeaSweep.Desktop.Text;

/// <summary>One laid-out line: a range of the source string and its drawn width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Line breaking for the interface texts. Latin and Hangul break between words; a word that is
/// wider than the whole line breaks between characters; Chinese and Japanese break between any
/// two characters (but not before closing punctuation).
/// </summary>
public static class TextLayout
{
    /// <summary>Fills <paramref name="lines"/>; <paramref name="advance"/> gives a codepoint's width at the drawn size.</summary>
    public static void Wrap(string text, float maxWidth, bool wrap, Func<int, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        if (!wrap || maxWidth <= 0) maxWidth = float.PositiveInfinity;
        var lineStart = 0;
        var width = 0f;
        // The last place the line may end: content ends at breakEnd, the next line starts at breakNext.
        int breakEnd = -1, breakNext = -1;
        var prevSpace = false;
        var i = 0;
        while (i < text.Length)
        {
            var cp = CodepointAt(text, i, out var len);
            if (cp == '\n')
            {
                Emit(text, lineStart, i, advance, lines);
                i += len;
                lineStart = i; width = 0; breakEnd = breakNext = -1; prevSpace = false;
                continue;
            }
            if (cp == '\r') { i += len; continue; }
            var adv = advance(cp);
            if (IsSpace(cp))
            {
                if (!prevSpace && i > lineStart) breakEnd = i;
                breakNext = i + len;
                prevSpace = true;
                width += adv;
                i += len;
                continue;
            }
            if (i > lineStart && !prevSpace && BreaksBefore(cp, text, i))
            {
                breakEnd = i;
                breakNext = i;
            }
            prevSpace = false;
            if (width + adv > maxWidth && i > lineStart)
            {
                if (breakNext > lineStart && breakEnd > lineStart)
                {
                    Emit(text, lineStart, breakEnd, advance, lines);
                    lineStart = breakNext;
                }
                else if (breakNext > lineStart)
                {
                    // Only leading spaces so far: drop them.
                    lineStart = breakNext;
                }
                else
                {
                    // One word wider than the line: break between characters.
                    Emit(text, lineStart, i, advance, lines);
                    lineStart = i;
                }
                breakEnd = breakNext = -1;
                width = Measure(text, lineStart, i, advance);
                if (width + adv > maxWidth && i > lineStart)
                {
                    Emit(text, lineStart, i, advance, lines);
                    lineStart = i;
                    width = 0;
                }
            }
            width += adv;
            i += len;
        }
        Emit(text, lineStart, text.Length, advance, lines);
    }

    public static float Measure(string text, int start, int end, Func<int, float> advance)
    {
        var w = 0f;
        for (var i = start; i < end;)
        {
            var cp = CodepointAt(text, i, out var len);
            if (cp != '\n' && cp != '\r') w += advance(cp);
            i += len;
        }
        return w;
    }

    private static void Emit(string text, int start, int end, Func<int, float> advance, List<TextLine> lines)
    {
        // Trailing spaces never count towards the width used for alignment.
        while (end > start && IsSpace(text[end - 1])) end--;
        lines.Add(new TextLine(start, end - start, Measure(text, start, end, advance)));
    }

    public static int CodepointAt(string s, int i, out int length)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return c;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Chinese and Japanese characters may start a new line anywhere.</summary>
    public static bool IsIdeographic(int cp) =>
        cp is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0x3040 and <= 0x30FF
            or >= 0xF900 and <= 0xFAFF or >= 0x20000 and <= 0x2FFFF;

    public static bool IsHangul(int cp) => cp is >= 0xAC00 and <= 0xD7A3 or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F;

    private static bool BreaksBefore(int cp, string text, int i)
    {
        if (IsClosingPunctuation(cp)) return false;
        var prev = PreviousCodepoint(text, i);
        if (IsOpeningIdeographicPunctuation(prev)) return false;
        // Chinese and Japanese have no spaces: a line may start at, or right after, any ideograph.
        return IsIdeographic(cp) || IsIdeographic(prev);
    }

    private static int PreviousCodepoint(string s, int i)
    {
        if (i <= 0) return 0;
        if (i >= 2 && char.IsLowSurrogate(s[i - 1]) && char.IsHighSurrogate(s[i - 2])) return char.ConvertToUtf32(s[i - 2], s[i - 1]);
        return s[i - 1];
    }

    private static bool IsClosingPunctuation(int cp) =>
        cp is '.' or ',' or '!' or '?' or ')' or ']' or '}' or ':' or ';' or '%'
            or 0x3001 or 0x3002 or 0x300D or 0x300F or 0x3011 or 0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1F or 0x2026;

    private static bool IsOpeningIdeographicPunctuation(int cp) => cp is 0x300C or 0x300E or 0x3010 or 0xFF08;

    /// <summary>Adds every codepoint of the text to the set; true when one was new.</summary>
    public static bool CollectCodepoints(string text, HashSet<int> into)
    {
        var grew = false;
        for (var i = 0; i < text.Length;)
        {
            var cp = CodepointAt(text, i, out var len);
            if (cp >= 32 && into.Add(cp)) grew = true;
            i += len;
        }
        return grew;
    }
}
