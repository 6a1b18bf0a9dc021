/*
 * Turns stored integers and text into the records the rest of the server uses. Each row class
 * mirrors stored values in settable properties, and its conversion method builds a new record,
 * passing every date or time through StoredTime so the units are decided in one place. Only
 * ArticleRow also converts the other way, for writing. Nothing here validates: an out-of-range day
 * or instant throws from the conversion, not when the property is set.
 */
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Storage;

// The rows as the database holds them, and their one conversion to and from Core's records.

internal sealed class PlayerRow
{
    public long UserNo { get; set; }
    public string? Nickname { get; set; }
    public long Cycle { get; set; }
    public long Debris { get; set; }
    public long MessageConsent { get; set; }
    public long CushionCount { get; set; }
    public long AdsCount { get; set; }
    public long Tutorial { get; set; }
    public long AcceptTerms { get; set; }
    public string? CurrentShip { get; set; }
    public string? CurrentPaint { get; set; }
    public string? CurrentLamp { get; set; }
    public string? CurrentAccessories { get; set; }
    public long Country { get; set; }
    public string? FcmToken { get; set; }
    public long TotalAmount { get; set; }
    public long StartDate { get; set; }
    public long ConnectionDate { get; set; }
    public long UnconnectionDate { get; set; }

    /// <summary>
    /// Arguments go by position, and neighbours share a type (a run of long values, then four
    /// strings, then three instants), so a swapped pair can compile and silently mix up fields. A
    /// stored time of 0 comes out as 1970-01-01T00:00:00Z, not as a missing value.
    /// </summary>
    public Player ToPlayer() => new(UserNo, Nickname, Cycle, Debris, MessageConsent, CushionCount, AdsCount, Tutorial, AcceptTerms,
        CurrentShip, CurrentPaint, CurrentLamp, CurrentAccessories, Country, FcmToken, TotalAmount,
        StoredTime.ToInstant(StartDate), StoredTime.ToInstant(ConnectionDate), StoredTime.ToInstant(UnconnectionDate));
}

internal sealed class DailyRow
{
    public long Day { get; set; }
    public long Amount { get; set; }

    public DayAmount ToDayAmount() => new(StoredTime.Day(Day), Amount);
}

internal sealed class RankRow
{
    public string? Nickname { get; set; }
    public long TotalAmount { get; set; }

    public RankEntry ToRankEntry() => new(Nickname, TotalAmount);
}

internal sealed class ItemRow
{
    public string ItemCode { get; set; } = "";
    public long ItemCount { get; set; }
    public long Acquired { get; set; }

    public HeldItem ToHeldItem() => new(ItemCode, ItemCount, StoredTime.ToInstant(Acquired));
}

internal sealed class CodeRow
{
    public string Code { get; set; } = "";
    public long Acquired { get; set; }

    public RecordedCode ToRecordedCode() => new(Code, StoredTime.ToInstant(Acquired));
}

internal sealed class ArticleRow
{
    public long No { get; set; }
    public string SeedKey { get; set; } = "";
    public long Language { get; set; }
    public string Nickname { get; set; } = "";
    public string Title { get; set; } = "";
    public string Contents { get; set; } = "";
    public string PageLink { get; set; } = "";
    public string ImageUrl { get; set; } = "";
    public long Published { get; set; }
    /// <summary>1 once an operator retired it: the game no longer lists it.</summary>
    public long Retired { get; set; }
    /// <summary>1 once an operator changed it: seeding leaves it alone.</summary>
    public long Edited { get; set; }

    /// <summary>
    /// Any non-zero flag reads as true. Language is narrowed from long to int, so only values
    /// within int's range survive.
    /// </summary>
    public NewsArticle ToArticle() => new()
    {
        No = No, SeedKey = SeedKey, Language = (int)Language, Nickname = Nickname, Title = Title, Contents = Contents,
        PageLink = PageLink, ImageUrl = ImageUrl, Published = StoredTime.ToInstant(Published), Retired = Retired != 0, Edited = Edited != 0,
    };

    /// <summary>
    /// The reverse of ToArticle, except that Published loses its fraction of a second and its
    /// offset: 12:00:00.7 +02:00 reads back as 10:00:00 +00:00.
    /// </summary>
    public static ArticleRow From(NewsArticle a) => new()
    {
        No = a.No, SeedKey = a.SeedKey, Language = a.Language, Nickname = a.Nickname, Title = a.Title, Contents = a.Contents,
        PageLink = a.PageLink, ImageUrl = a.ImageUrl, Published = StoredTime.Instant(a.Published), Retired = a.Retired ? 1 : 0, Edited = a.Edited ? 1 : 0,
    };
}

/// <summary>Days are stored as day numbers since 1970-01-01, instants as Unix seconds, in both databases.</summary>
internal static class StoredTime
{
    /// <summary>
    /// DateOnly counts days from 0001-01-01, so this offset (719162) shifts between that count and
    /// the stored one.
    /// </summary>
    private static readonly int EpochDayNumber = new DateOnly(1970, 1, 1).DayNumber;

    /// <summary>
    /// 1970-01-02 gives 1, and days before 1970 give negative numbers.
    /// </summary>
    public static long Day(DateOnly day) => day.DayNumber - EpochDayNumber;

    /// <summary>
    /// The offset is added as a long before the cast to int; FromDayNumber throws for a number
    /// outside DateOnly's range.
    /// </summary>
    public static DateOnly Day(long stored) => DateOnly.FromDayNumber((int)(stored + EpochDayNumber));

    public static long Instant(DateTimeOffset t) => t.ToUnixTimeSeconds();

    /// <summary>
    /// The result always has offset zero, whatever offset the instant had when stored.
    /// </summary>
    public static DateTimeOffset ToInstant(long stored) => DateTimeOffset.FromUnixTimeSeconds(stored);

    /// <summary>A stored instant as a UTC time, for showing it.</summary>
    public static DateTime Instant(long stored) => ToInstant(stored).UtcDateTime;

    /// <summary>A minute as minutes since 1970 (UTC), the key of a player's count of the minute.</summary>
    public static long Minute(DateTimeOffset t) => t.ToUnixTimeSeconds() / SecondsPerMinute;

    /// <summary>
    /// Integer division drops the remainder: second 119 falls in minute 1, second 120 in minute 2.
    /// </summary>
    private const int SecondsPerMinute = 60;
}
