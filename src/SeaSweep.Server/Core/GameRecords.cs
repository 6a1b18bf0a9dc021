namespace SeaSweep.Server.Core;

// What the rules read from the repository: days as dates, instants as instants. How they are
// stored (day numbers, Unix seconds) is Storage's business.

/// <summary>A player's record.</summary>
internal sealed record Player(
    long UserNo,
    string? Nickname,
    long Cycle,
    long Debris,
    long MessageConsent,
    long CushionCount,
    long AdsCount,
    long Tutorial,
    long AcceptTerms,
    string? CurrentShip,
    string? CurrentPaint,
    string? CurrentLamp,
    string? CurrentAccessories,
    long Country,
    string? FcmToken,
    long TotalAmount,
    DateTimeOffset StartDate,
    DateTimeOffset ConnectionDate,
    DateTimeOffset UnconnectionDate);

/// <summary>A player's trash of one UTC day.</summary>
internal sealed record DayAmount(DateOnly Day, long Amount);

/// <summary>A row of the ranking.</summary>
internal sealed record RankEntry(string? Nickname, long TotalAmount);

/// <summary>An item a player holds, with the count held and when it was first acquired.</summary>
internal sealed record HeldItem(string Code, long Count, DateTimeOffset Acquired);

/// <summary>A found collection kind or a completed mission, with when it was recorded.</summary>
internal sealed record RecordedCode(string Code, DateTimeOffset Acquired);

/// <summary>A news article. Links stored as a path are served by this server.</summary>
internal sealed record NewsArticle
{
    public long No { get; init; }
    /// <summary>The seed it came from (configuration), so a restart updates instead of adding it again.</summary>
    public string SeedKey { get; init; } = "";
    public int Language { get; init; }
    public string Nickname { get; init; } = "";
    public string Title { get; init; } = "";
    public string Contents { get; init; } = "";
    public string PageLink { get; init; } = "";
    public string ImageUrl { get; init; } = "";
    public DateTimeOffset Published { get; init; }
    /// <summary>Retired by an operator: the game no longer lists it.</summary>
    public bool Retired { get; init; }
    /// <summary>Changed by an operator: seeding leaves it alone.</summary>
    public bool Edited { get; init; }
}
