namespace SeaSweep.Game.Net;

/// <summary>
/// The nickname check and change both nickname popups make (the title's and the settings'): the
/// same rules and the same guards, each popup saying the outcome in its own words.
/// </summary>
public static class NicknameRequests
{
    /// <summary>The fewest characters a nickname may have.</summary>
    public const int MinLength = 2;

    public enum CheckResult
    {
        TooShort,
        Available,
        Taken,
        /// <summary>No answer to show: the server could not be asked, the popup is gone, or the name was edited meanwhile.</summary>
        None,
    }

    /// <summary>Asks whether the name in <paramref name="field"/> is free, as it was typed when asked.</summary>
    public static async Task<CheckResult> Check(Component owner, InputField? field)
    {
        var typed = field?.text ?? "";
        if (typed.Length < MinLength) return CheckResult.TooShort;
        int count;
        try { count = await CollectionManager.Instance.CheckNickname(typed); }
        catch (ServerCallException) { return CheckResult.None; }
        if (owner.gameObject.isDestroyed) return CheckResult.None;
        // An edit made while the answer was on its way needs a check of its own.
        if ((field?.text ?? "") != typed) return CheckResult.None;
        return count < 1 ? CheckResult.Available : CheckResult.Taken;
    }

    /// <summary>Changes the nickname to <paramref name="typed"/>: true when taken on, false when refused, null without an answer to show.</summary>
    public static async Task<bool?> Change(Component owner, string typed)
    {
        int status;
        try { status = await CollectionManager.Instance.ChangeNickname(typed); }
        catch (ServerCallException) { return null; }
        if (owner.gameObject.isDestroyed) return null;
        return status == 200;
    }
}
