
namespace SeaSweep.Server.Core;

/// <summary>A change of the player record as asked: null members stay as they are.</summary>
internal sealed class PlayerChange
{
    public int? Cycle { get; init; }
    public int? Debris { get; init; }
    public int? CushionCount { get; init; }
    public int? AdsCount { get; init; }
    public int? Tutorial { get; init; }
    public int? AcceptTerms { get; init; }
    public int? Country { get; init; }
    public string? Nickname { get; init; }
    /// <summary>Slots named in the request; an empty code empties the slot.</summary>
    public IReadOnlyDictionary<string, string> Slots { get; init; } = new Dictionary<string, string>();
}

internal enum ChangeOutcome { Updated, NicknameTaken, NicknameRefused }

internal sealed record ChangeResult(ChangeOutcome Outcome, string Message);

/// <summary>A nickname check: players holding the name (or a look-alike), and the rules' verdict.</summary>
internal sealed record NicknameCheck(int Count, NicknameVerdict Verdict);

/// <summary>The player record: reading it, the rules of a change, nicknames and push settings.</summary>
internal sealed class PlayerService(IGameRepository repo, TimeProvider time)
{
    public const int MaxPushTokenLength = 4096;

    /// <summary>The two on/off fields of the record (tutorial done, terms accepted, push consent).</summary>
    public const int FlagOff = 0, FlagOn = 1;

    /// <summary>Language indexes: 0 Korean, 1 English.</summary>
    public const int FirstCountry = 0, LastCountry = 1;

    public async Task<Player> GetAsync(long userNo, CancellationToken ct) =>
        await repo.GetPlayerAsync(userNo, ct) ?? throw new UnknownPlayer();

    public async Task<ChangeResult> ChangeAsync(long userNo, PlayerChange change, Answering<ChangeResult>? answering, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        var update = new PlayerUpdate
        {
            Cycle = change.Cycle,
            Debris = change.Debris,
            CushionCount = change.CushionCount,
            AdsCount = change.AdsCount,
            Tutorial = Flag("tutorial", change.Tutorial),
            AcceptTerms = Flag("accept_terms", change.AcceptTerms),
            Country = Range("country", change.Country, FirstCountry, LastCountry),
        };
        foreach (var (slot, code) in change.Slots)
            update.Slots[slot] = code.Length == 0 ? null : ItemCodes.Check(slot, code);
        if (change.Nickname is { } asked)
        {
            string nickname = Nicknames.Normalise(asked);
            var verdict = Nicknames.Judge(nickname);
            // A calm refusal like a taken name: the game shows its notice, and nothing of the request is stored.
            if (verdict != NicknameVerdict.Allowed)
            {
                var refused = new ChangeResult(ChangeOutcome.NicknameRefused, Nicknames.Describe(verdict));
                if (answering is not null) await repo.RememberAnswerAsync(answering.Through<ChangeResult>(r => r, now), refused, ct);
                return refused;
            }
            update.Nickname = nickname;
            update.NicknameKey = Nicknames.Key(nickname);
        }
        return Changed(await repo.UpdatePlayerAsync(userNo, update, now, answering?.Through<UpdateOutcome>(Changed, now), ct));
    }

    private static ChangeResult Changed(UpdateOutcome outcome) => outcome switch
    {
        UpdateOutcome.Updated => new ChangeResult(ChangeOutcome.Updated, ""),
        UpdateOutcome.NicknameTaken => new ChangeResult(ChangeOutcome.NicknameTaken, "nickname is taken"),
        _ => throw new UnknownPlayer(),
    };

    /// <summary>
    /// How many other players hold the name or a look-alike of it (the asker's own name is theirs to
    /// keep), and whether the rules allow it at all (a name they refuse counts as held by one, so a
    /// client that reads only the count offers no refused name).
    /// </summary>
    public async Task<NicknameCheck> CheckNicknameAsync(long userNo, string asked, CancellationToken ct)
    {
        string nickname = Nicknames.Normalise(asked);
        var verdict = Nicknames.Judge(nickname);
        var check = verdict != NicknameVerdict.Allowed ? new NicknameCheck(1, verdict) : new NicknameCheck(await repo.CountNicknameAsync(nickname, userNo, ct), verdict);
        // Only a signed-in player may ask; one who is gone is told so.
        return await UnknownPlayer.Unless(repo, userNo, check, empty: true, ct);
    }

    public async Task ChangePushAsync(long userNo, string? token, int? consent, Answering<Done>? answering, CancellationToken ct)
    {
        if (token is null && consent is null)
            throw new InputRefused("missing field \"fcm_token\" or \"message_consent\"");
        if (token is { Length: > MaxPushTokenLength })
            throw new InputRefused("fcm_token is too long");
        var now = time.GetUtcNow();
        Pushed(await repo.UpdatePushAsync(userNo, token, Flag("message_consent", consent), answering?.Through<bool>(Pushed, now), ct));
    }

    private static Done Pushed(bool playerExists) => playerExists ? default : throw new UnknownPlayer();

    /// <summary>Stamps a token refresh.</summary>
    public async Task TouchAsync(long userNo, CancellationToken ct)
    {
        if (!await repo.TouchAsync(userNo, time.GetUtcNow(), ct)) throw new UnknownPlayer();
    }

    public static int? Flag(string field, int? value) => Range(field, value, FlagOff, FlagOn);

    private static int? Range(string field, int? value, int min, int max) =>
        value is { } v && (v < min || v > max) ? throw new InputRefused($"field \"{field}\" must be between {min} and {max}") : value;
}
