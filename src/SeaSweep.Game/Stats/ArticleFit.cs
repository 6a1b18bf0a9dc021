using System.Text;

namespace SeaSweep.Game.Stats;

/// <summary>
/// Keeps an article's text inside its box: the first paragraph only, cut after the last word that
/// fits the box's lines and closed with an ellipsis.
/// </summary>
public sealed class ArticleFit : Component
{
    [Needs] public Text Text = null!;
    public int Lines = 2;
    private string last = "";

    protected override void Update()
    {
        if (Text == null || ReferenceEquals(Text.Value, last)) return;
        Text.Value = Fit(Text.Value, Text.Size.X, Text.FontSize, Lines);
        last = Text.Value;
    }

    /// <summary>How wide a character is, in font sizes: full width for Hangul and CJK, about half for Latin.</summary>
    public static float Em(char c) =>
        c is >= '\u1100' and <= '\u11FF' or >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF' ? 0.98f
        : c == ' ' ? 0.28f
        : char.IsUpper(c) || c is 'm' or 'w' ? 0.66f
        : c is 'i' or 'l' or 'j' or '.' or ',' or '\'' ? 0.26f
        : 0.5f;

    public static string Fit(string value, float width, float fontSize, int lines)
    {
        var first = value.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries) is { Length: > 0 } parts ? parts[0].Trim() : "";
        // Wrapping breaks between words, which wastes some of each line.
        var budget = width / fontSize * lines * 0.86f;
        float used = 0;
        for (var i = 0; i < first.Length; i++)
        {
            used += Em(first[i]);
            if (used <= budget) continue;
            var cut = first.LastIndexOf(' ', i);
            var keep = cut > i / 2 ? first[..cut] : first[..Math.Max(0, i - 1)];
            return new StringBuilder(keep.TrimEnd(' ', ',', '.')).Append('…').ToString();
        }
        return first;
    }
}
