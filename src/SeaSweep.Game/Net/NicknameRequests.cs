using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Net;

/// <summary>
/// The nickname check and change both nickname popups make (the title's and the settings'): the
/// same rules and the same guards, each popup saying the outcome in its own words.
/// </summary>
public static class NicknameRequests
{
    /// <summary>The fewest characters a nickname may have.</summary>
    public const int MinLength = 2;

    /// <summary>The most characters (UTF-16 units) a nickname may have: the server's limit, and what a ranking row fits on one line.</summary>
    public const int MaxLength = 16;

    /// <summary>The typed name's largest font size in the popups' field (smaller for a long name, which stays on one line).</summary>
    public const float FieldFontSize = 40;

    /// <summary>Body statuses of a refused change (HTTP 200): the name or a look-alike is taken, or the rules do not allow it.</summary>
    public const int TakenStatus = 409, NotAllowedStatus = 422;

    /// <summary>The check's "reason" for a name the rules refuse.</summary>
    public const string NotAllowedReason = "not_allowed";

    public enum CheckResult
    {
        TooShort,
        Available,
        Taken,
        /// <summary>The server's rules refuse the name (only spaces, invisible characters, letters of scripts not written together).</summary>
        NotAllowed,
        /// <summary>No answer to show: the server could not be asked, the popup is gone, or the name was edited meanwhile.</summary>
        None,
    }

    public enum ChangeResult
    {
        Accepted,
        Taken,
        NotAllowed,
        /// <summary>Refused for another reason.</summary>
        Refused,
        /// <summary>No answer to show.</summary>
        None,
    }

    /// <summary>Asks whether the name in <paramref name="field"/> is free, as it was typed when asked.</summary>
    public static async Task<CheckResult> Check(Component owner, InputField? field)
    {
        var typed = field?.Text ?? "";
        if (typed.Length < MinLength) return CheckResult.TooShort;
        NicknameRes answer;
        try { answer = await ServerCalls.Instance.CheckNicknameAnswer(typed); }
        catch (ServerCallException) { return CheckResult.None; }
        if (owner.GameObject.IsDestroyed) return CheckResult.None;
        // An edit made while the answer was on its way needs a check of its own.
        if ((field?.Text ?? "") != typed) return CheckResult.None;
        if (answer.Count < 1) return CheckResult.Available;
        return answer.Reason == NotAllowedReason ? CheckResult.NotAllowed : CheckResult.Taken;
    }

    /// <summary>Changes the nickname to <paramref name="typed"/>.</summary>
    public static async Task<ChangeResult> Change(Component owner, string typed)
    {
        int status;
        try { status = await ServerCalls.Instance.ChangeNickname(typed); }
        catch (ServerCallException) { return ChangeResult.None; }
        if (owner.GameObject.IsDestroyed) return ChangeResult.None;
        return status switch
        {
            200 => ChangeResult.Accepted,
            TakenStatus => ChangeResult.Taken,
            NotAllowedStatus => ChangeResult.NotAllowed,
            _ => ChangeResult.Refused,
        };
    }

    /// <summary>The notice key of a check's outcome, and whether it is good news (drawn in the calm colour).</summary>
    public static (int Key, bool Good)? Notice(CheckResult result) => result switch
    {
        CheckResult.TooShort => (LangKey.NicknameTooShort, false),
        CheckResult.Available => (LangKey.NicknameAvailable, true),
        CheckResult.Taken => (LangKey.NicknameDuplicate, false),
        CheckResult.NotAllowed => (LangKey.NicknameNotAllowed, false),
        _ => null,
    };

    /// <summary>The notice key of a refused change.</summary>
    public static int Notice(ChangeResult result) => result switch
    {
        ChangeResult.Taken => LangKey.NicknameDuplicate,
        ChangeResult.NotAllowed => LangKey.NicknameNotAllowed,
        _ => LangKey.NicknameRefused,
    };

    /// <summary>Colours of the popup's notice: a problem, good news, and the line that says what the name is for.</summary>
    public static readonly Color ProblemColour = Color.Hex("#C4453A"), GoodColour = Color.Hex("#1E8A5A"), PlainColour = Color.Hex("#4A6378");

    /// <summary>
    /// The font size at which a name fits on one line of <paramref name="width"/> reference pixels,
    /// at most <paramref name="largest"/>: Hangul, CJK and fullwidth characters take a full em, others
    /// at most four fifths (bold capitals but the widest).
    /// </summary>
    public static float FittingFontSize(string name, float width, float largest)
    {
        float ems = 0;
        foreach (var rune in name.EnumerateRunes()) ems += IsWide(rune.Value) ? 1f : 0.8f;
        return ems <= 0 ? largest : Math.Min(largest, width / ems);
    }

    private static bool IsWide(int c) => c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
        or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60) or (>= 0xFFE0 and <= 0xFFE6) or >= 0x1F000;

    /// <summary>The hint in the empty name field, dark enough on the light field to read.</summary>
    public static readonly Color PlaceholderColour = Color.Hex("#5E7283");
}
