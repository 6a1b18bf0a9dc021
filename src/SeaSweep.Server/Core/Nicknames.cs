using System.Globalization;
using System.Text;

namespace SeaSweep.Server.Core;

/// <summary>Why a nickname is refused; <see cref="NicknameVerdict.Allowed"/> when it is not.</summary>
internal enum NicknameVerdict { Allowed, TooShort, TooLong, ControlCharacter, InvisibleCharacter, Blank, MixedScripts, StackedMarks }

/// <summary>
/// The nickname rules. A name is stored as typed, less the spaces around it, in Unicode normal form C.
/// Two names are one name when their skeletons are equal: the skeleton folds away what a reader
/// cannot see (compatibility forms such as fullwidth or mathematical letters, letter case, default
/// ignorable characters such as variation selectors) and maps every character to the prototype it is
/// confusable with in Unicode's confusables data (Cyrillic "а" to Latin "a", "1" to "l", "rn" for
/// "m"), so a look-alike of a held name counts as taken. A name that mixes scripts that are not
/// written together (Latin with Cyrillic, say) is refused outright: that is how a look-alike of a name
/// nobody holds yet is made.
/// </summary>
internal static class Nicknames
{
    public const int MinLength = 2;
    public const int MaxLength = 16;

    /// <summary>The most combining marks on one letter: Vietnamese and Thai need two, nothing needs a pile.</summary>
    public const int MaxMarksInRow = 3;

    /// <summary>Scripts written together in one name (besides a single script of any kind).</summary>
    private static readonly string[][] WrittenTogether =
    [
        ["Latn", "Hani", "Hira", "Kana"],
        ["Latn", "Hani", "Bopo"],
        ["Latn", "Hani", "Hang"],
    ];

    /// <summary>The stored and shown form of a name: the spaces around it trimmed, in normal form C.</summary>
    public static string Normalise(string nickname)
    {
        string trimmed = nickname.Trim();
        return trimmed.IsNormalized(NormalizationForm.FormC) ? trimmed : trimmed.Normalize(NormalizationForm.FormC);
    }

    /// <summary>Judges the normalised name: 2 to 16 UTF-16 units, something visible, nothing that hides or reorders text, one way of writing.</summary>
    public static NicknameVerdict Judge(string normalised)
    {
        if (normalised.Length < MinLength) return NicknameVerdict.TooShort;
        if (normalised.Length > MaxLength) return NicknameVerdict.TooLong;
        for (int i = 0; i < normalised.Length; i++)
        {
            if (char.IsControl(normalised[i])) return NicknameVerdict.ControlCharacter;
            if (IsInvisible(normalised, i)) return NicknameVerdict.InvisibleCharacter;
        }
        bool visible = normalised.EnumerateRunes().Any(r => !Rune.IsWhiteSpace(r) && !NicknameData.Instance.IsDefaultIgnorable(r.Value));
        if (!visible) return NicknameVerdict.Blank;
        if (HasStackedMarks(normalised)) return NicknameVerdict.StackedMarks;
        if (!IsOneWayOfWriting(normalised)) return NicknameVerdict.MixedScripts;
        return NicknameVerdict.Allowed;
    }

    public static bool IsAllowed(string nickname) => Judge(Normalise(nickname)) == NicknameVerdict.Allowed;

    public static string Describe(NicknameVerdict verdict) => verdict switch
    {
        NicknameVerdict.TooShort or NicknameVerdict.TooLong => $"nickname must be {MinLength} to {MaxLength} characters",
        NicknameVerdict.ControlCharacter => "nickname must not hold control characters",
        NicknameVerdict.InvisibleCharacter => "nickname must not hold invisible or direction-changing characters",
        NicknameVerdict.Blank => "nickname must not be only spaces or invisible characters",
        NicknameVerdict.MixedScripts => "nickname must not mix scripts that are not written together (Latin with Cyrillic or Greek, say)",
        NicknameVerdict.StackedMarks => $"nickname must not stack more than {MaxMarksInRow} accents on one letter",
        _ => "nickname is allowed",
    };

    /// <summary>
    /// The skeleton two names are compared by: normal form KC, case folded, decomposed, default ignorables
    /// dropped, each character replaced by its confusable prototype, decomposed again; repeated until
    /// nothing changes (a prototype may fold further).
    /// </summary>
    public static string Key(string normalised)
    {
        var data = NicknameData.Instance;
        string s = normalised.Normalize(NormalizationForm.FormKC);
        for (int pass = 0; pass < 4; pass++)
        {
            string folded = Map(s, data.Fold, skipIgnorable: false).Normalize(NormalizationForm.FormD);
            string next = Map(folded, data.Prototype, skipIgnorable: true).Normalize(NormalizationForm.FormD);
            if (next == s) break;
            s = next;
        }
        return s;
    }

    private static string Map(string s, Func<int, string?> mapping, bool skipIgnorable)
    {
        var data = NicknameData.Instance;
        var sb = new StringBuilder(s.Length);
        foreach (var rune in s.EnumerateRunes())
        {
            if (skipIgnorable && data.IsDefaultIgnorable(rune.Value)) continue;
            if (mapping(rune.Value) is { } mapped) sb.Append(mapped);
            else sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    // More than a few combining marks on one letter, or one mark twice in a row, draws a smudge that
    // hides the letters under it.
    private static bool HasStackedMarks(string normalised)
    {
        string decomposed = normalised.Normalize(NormalizationForm.FormD);
        int run = 0;
        int previous = -1;
        foreach (var rune in decomposed.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark && !NicknameData.Instance.IsDefaultIgnorable(rune.Value))
            {
                if (++run > MaxMarksInRow || rune.Value == previous) return true;
                previous = rune.Value;
            }
            else
            {
                run = 0;
                previous = -1;
            }
        }
        return false;
    }

    // One script, or one of the combinations written together (Japanese, Chinese with Bopomofo, Korean,
    // each with Latin). Characters of every script (digits, punctuation) and marks that take the
    // script of their letter count with any.
    private static bool IsOneWayOfWriting(string normalised)
    {
        var data = NicknameData.Instance;
        var sets = new List<IReadOnlyList<string>>();
        foreach (var rune in normalised.EnumerateRunes())
        {
            var of = data.ScriptsOf(rune.Value);
            if (of.All(s => s is NicknameData.Common or NicknameData.Inherited)) continue;
            sets.Add(of);
        }
        if (sets.Count <= 1) return true;
        // A single script: some script every character is used with.
        if (sets[0].Any(script => sets.All(set => set.Contains(script)))) return true;
        return WrittenTogether.Any(group => sets.All(set => set.Any(group.Contains)));
    }

    // Format characters (zero-width spaces and joiners, bidirectional marks, embeddings, overrides and
    // isolates, the byte-order mark), lone surrogates, unassigned and private-use code points, line and
    // paragraph separators, and the Hangul fillers, which draw nothing.
    private static bool IsInvisible(string s, int i)
    {
        char c = s[i];
        if (c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800') return true;
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return true;
            return Hidden(CharUnicodeInfo.GetUnicodeCategory(s, i));
        }
        if (char.IsLowSurrogate(c)) return !(i > 0 && char.IsHighSurrogate(s[i - 1]));
        return Hidden(CharUnicodeInfo.GetUnicodeCategory(c));
    }

    private static bool Hidden(UnicodeCategory category) => category is UnicodeCategory.Format
        or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
