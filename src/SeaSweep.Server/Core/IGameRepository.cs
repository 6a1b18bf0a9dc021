namespace SeaSweep.Server.Core;

/// <summary>
/// All persistent state of the server, as the rules need it; Storage implements it for SQLite and
/// PostgreSQL. Implementations keep nothing between calls. A write given a
/// <see cref="KeyedWrite{T}"/> applies once per player and key: a repeat applies nothing and throws
/// <see cref="AnswerReplayed"/> with the first answer.
/// </summary>
internal interface IGameRepository
{
    /// <summary>Creates or migrates the schema; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    Task<bool> PingAsync(CancellationToken ct = default);

    /// <summary>Finds the player of an identity or creates one. The nickname (already judged allowed) is taken only if its skeleton is free.</summary>
    Task<long> SignInAsync(string provider, string subject, string? nicknameHint, DateTimeOffset now, CancellationToken ct = default);

    /// <summary>Stamps a token refresh; false when the player no longer exists.</summary>
    Task<bool> TouchAsync(long userNo, DateTimeOffset now, CancellationToken ct = default);

    Task<Player?> GetPlayerAsync(long userNo, CancellationToken ct = default);

    /// <summary>Writes only the fields set in the update; all or nothing.</summary>
    Task<UpdateOutcome> UpdatePlayerAsync(long userNo, PlayerUpdate update, DateTimeOffset now, KeyedWrite<UpdateOutcome>? keyed = null, CancellationToken ct = default);

    /// <summary>How many players hold a name of the same skeleton (the name's own, or a look-alike).</summary>
    Task<int> CountNicknameAsync(string nickname, CancellationToken ct = default);

    /// <summary>As <see cref="CountNicknameAsync(string, CancellationToken)"/>, leaving out one player (the one asking).</summary>
    Task<int> CountNicknameAsync(string nickname, long? exceptUserNo, CancellationToken ct = default);

    Task<bool> UpdatePushAsync(long userNo, string? fcmToken, int? messageConsent, KeyedWrite<bool>? keyed = null, CancellationToken ct = default);

    /// <summary>Adds to the player's amount of that UTC day, the player's total and the world total, atomically.</summary>
    Task<bool> AddTrashAsync(long userNo, DateOnly day, int amount, KeyedWrite<bool>? keyed = null, CancellationToken ct = default);

    /// <summary>
    /// As <see cref="AddTrashAsync(long, DateOnly, int, KeyedWrite{bool}?, CancellationToken)"/>, counted against the
    /// player's amount of the minute: a report that would take it past the limit stores nothing and gives
    /// its request key back. The count lives in the database, so instances sharing it share the limit.
    /// </summary>
    Task<TrashWrite> AddTrashAsync(long userNo, DateOnly day, int amount, MinuteLimit limit, KeyedWrite<TrashWrite>? keyed = null, CancellationToken ct = default);

    Task<IReadOnlyList<DayAmount>> GetTrashAsync(long userNo, DateOnly? from, DateOnly to, CancellationToken ct = default);

    Task<IReadOnlyList<RankEntry>> GetRankingAsync(int top, CancellationToken ct = default);

    Task<long> GetWorldTotalAsync(CancellationToken ct = default);

    /// <summary>Adds to the count held; Overflow when the result would not fit 32 bits.</summary>
    Task<ItemWrite> AddItemAsync(long userNo, string itemCode, int count, DateTimeOffset now, KeyedWrite<ItemWrite>? keyed = null, CancellationToken ct = default);

    Task<ItemWrite> SetItemAsync(long userNo, string itemCode, int count, DateTimeOffset now, KeyedWrite<ItemWrite>? keyed = null, CancellationToken ct = default);

    Task<IReadOnlyList<HeldItem>> GetItemsAsync(long userNo, CancellationToken ct = default);

    /// <summary>Records a code once; a repeat keeps the first date.</summary>
    Task<CodeWrite> AddCollectionAsync(long userNo, string trashCode, DateTimeOffset now, KeyedWrite<CodeWrite>? keyed = null, CancellationToken ct = default);

    Task<IReadOnlyList<RecordedCode>> GetCollectionsAsync(long userNo, CancellationToken ct = default);

    /// <summary>Records a code once; a repeat keeps the first date.</summary>
    Task<CodeWrite> AddMissionAsync(long userNo, string missionCode, DateTimeOffset now, KeyedWrite<CodeWrite>? keyed = null, CancellationToken ct = default);

    Task<IReadOnlyList<RecordedCode>> GetMissionsAsync(long userNo, CancellationToken ct = default);

    /// <summary>
    /// A purchase, whole or not at all: charges the price when the balance covers it (a price of 0
    /// always goes through) and adds the count to the item held, in one transaction.
    /// </summary>
    Task<PurchaseRow> PurchaseAsync(long userNo, long price, string itemCode, int count, DateTimeOffset now, KeyedWrite<PurchaseRow>? keyed = null, CancellationToken ct = default);

    /// <summary>Records a mission as completed and pays its reward, in one transaction; a repeat pays nothing.</summary>
    Task<ClaimRow> ClaimMissionAsync(long userNo, string missionCode, long reward, DateTimeOffset now, KeyedWrite<ClaimRow>? keyed = null, CancellationToken ct = default);

    /// <summary>The answer kept for a player's request key, or null when the key is unknown.</summary>
    Task<StoredAnswer?> GetAnswerAsync(long userNo, string key, CancellationToken ct = default);

    /// <summary>
    /// Keeps the answer of a request that changed nothing (a calm refusal) under its key; throws
    /// <see cref="AnswerReplayed"/> when the key was answered before.
    /// </summary>
    Task RememberAnswerAsync<T>(KeyedWrite<T> keyed, T result, CancellationToken ct = default);

    /// <summary>Forgets the request keys made before the instant; answers how many.</summary>
    Task<int> PruneAnswersAsync(DateTimeOffset before, CancellationToken ct = default);

    Task UpsertArticlesAsync(IEnumerable<NewsArticle> seeds, CancellationToken ct = default);

    Task<IReadOnlyList<NewsArticle>> GetArticlesAsync(int language, CancellationToken ct = default);

    Task<NewsArticle?> GetArticleAsync(long no, CancellationToken ct = default);
}

internal enum UpdateOutcome { Updated, NicknameTaken, UnknownPlayer }

internal enum ItemWrite { Stored, Overflow, UnknownPlayer }

internal enum CodeWrite { Added, AlreadyHeld, UnknownPlayer }

internal enum TrashWrite { Added, OverMinuteLimit, UnknownPlayer }

/// <summary>The minute a report counts in (its first instant, UTC) and the most a player may add in one.</summary>
internal readonly record struct MinuteLimit(DateTimeOffset Minute, long PerMinute);

internal enum PurchaseWrite { Bought, NotEnoughCycle, Overflow, UnknownPlayer }

/// <summary>A purchase's outcome, with the balance after it and the count of the item held after it.</summary>
internal sealed record PurchaseRow(PurchaseWrite Outcome, long Cycle, long ItemCount);

internal enum ClaimWrite { Paid, AlreadyClaimed, UnknownPlayer }

/// <summary>A claim's outcome, with the balance after it.</summary>
internal sealed record ClaimRow(ClaimWrite Outcome, long Cycle);

/// <summary>A partial change of the player record: null members are left as they are.</summary>
internal sealed class PlayerUpdate
{
    public int? Cycle { get; set; }
    public int? Debris { get; set; }
    public int? CushionCount { get; set; }
    public int? AdsCount { get; set; }
    public int? Tutorial { get; set; }
    public int? AcceptTerms { get; set; }
    public int? Country { get; set; }
    public string? Nickname { get; set; }
    /// <summary>The skeleton of <see cref="Nickname"/>, unique among players.</summary>
    public string? NicknameKey { get; set; }
    /// <summary>Slots to change; a null value empties the slot.</summary>
    public Dictionary<string, string?> Slots { get; } = new(StringComparer.Ordinal);

    public static readonly string[] SlotColumns = ["current_ship", "current_paint", "current_lamp", "current_accessories"];
}
