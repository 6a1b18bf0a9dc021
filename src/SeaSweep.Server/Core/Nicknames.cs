using System.Globalization;
using System.Text;

namespace SeaSweep.Server.Core;

/// <summary>Why a nickname is refused; <see cref="NicknameVerdict.Allowed"/> when it is not.</summary>
internal enum NicknameVerdict { Allowed, TooShort, TooLong, ControlCharacter, InvisibleCharacter, Blank }

/// <summary>
/// The nickname rules. Names are compared and stored in Unicode normal form C, so two names that
/// look the same (a precomposed Hangul syllable and its jamo, say) are one name.
/// </summary>
internal static class Nicknames
{
    public const int MinLength = 2;
    public const int MaxLength = 16;

    /// <summary>The stored and compared form of a name.</summary>
    public static string Normalise(string nickname) =>
        nickname.IsNormalized(NormalizationForm.FormC) ? nickname : nickname.Normalize(NormalizationForm.FormC);

    /// <summary>Judges the normalised name: 2 to 16 UTF-16 units, something visible, nothing that hides or reorders text.</summary>
    public static NicknameVerdict Judge(string normalised)
    {
        if (normalised.Length < MinLength) return NicknameVerdict.TooShort;
        if (normalised.Length > MaxLength) return NicknameVerdict.TooLong;
        bool visible = false;
        for (int i = 0; i < normalised.Length; i++)
        {
            char c = normalised[i];
            if (char.IsControl(c)) return NicknameVerdict.ControlCharacter;
            if (IsInvisible(normalised, i)) return NicknameVerdict.InvisibleCharacter;
            if (!char.IsWhiteSpace(c)) visible = true;
        }
        return visible ? NicknameVerdict.Allowed : NicknameVerdict.Blank;
    }

    public static bool IsAllowed(string nickname) => Judge(Normalise(nickname)) == NicknameVerdict.Allowed;

    public static string Describe(NicknameVerdict verdict) => verdict switch
    {
        NicknameVerdict.TooShort or NicknameVerdict.TooLong => $"nickname must be {MinLength} to {MaxLength} characters",
        NicknameVerdict.ControlCharacter => "nickname must not hold control characters",
        NicknameVerdict.InvisibleCharacter => "nickname must not hold invisible or direction-changing characters",
        NicknameVerdict.Blank => "nickname must not be only spaces",
        _ => "nickname is allowed",
    };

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
