
/*
 * Validates item, collection and mission codes against the game tables, then records or reads them
 * through the repository for one player. A write checks its code first, takes the time once, and
 * hands the repository both the data and, when the request carries an answering, a wrapped form of
 * it. The same mapping function goes into that wrapper and is applied to the returned result, so
 * the kept answer and the returned one agree. Reads go through UnknownPlayer.Unless.
 */
namespace SeaSweep.Server.Core;

internal enum RecordOutcome { Recorded, AlreadyRecorded }

/// <summary>A mission claim's answer: the balance after it and the reward it paid (0 for a repeat).</summary>
internal sealed record ClaimResult(RecordOutcome Outcome, long Cycle, int Reward);

/// <summary>Owned items, found collection kinds and completed missions.</summary>
internal sealed class InventoryService(IGameRepository repo, GameTables tables, TimeProvider time)
{
    public async Task AddItemAsync(long userNo, string code, int count, Answering<Done>? answering, CancellationToken ct)
    {
        // One reading of the clock serves both the write and the answering, so the two carry the
        // same time.
        var now = time.GetUtcNow();
        Stored(await repo.AddItemAsync(userNo, ShopCode(code), count, now, answering?.Through<ItemWrite>(Stored, now), ct));
    }

    /// <summary>Sets the count held after a use.</summary>
    public async Task SetItemAsync(long userNo, string code, int count, Answering<Done>? answering, CancellationToken ct)
    {
        var now = time.GetUtcNow();
        Stored(await repo.SetItemAsync(userNo, ShopCode(code), count, now, answering?.Through<ItemWrite>(Stored, now), ct));
    }

    /// <summary>
    /// Success has nothing to report, so it yields the default Done. The last arm takes every other
    /// value as a missing player, so a new ItemWrite member needs its own arm above it.
    /// </summary>
    private static Done Stored(ItemWrite write) => write switch
    {
        ItemWrite.Stored => default,
        ItemWrite.Overflow => throw new InputRefused("item_count would exceed a 32-bit integer"),
        _ => throw new UnknownPlayer(),
    };

    /// <summary>Only items of the shop tables can be held.</summary>
    private string ShopCode(string code) =>
        tables.IsItem(ItemCodes.Check("item_code", code)) ? code : throw new InputRefused($"item_code {code} is in no shop table");

    /// <summary>
    /// Rows prove the player exists; only an empty list costs a second query, which tells a player
    /// with no items from one who is gone.
    /// </summary>
    public async Task<IReadOnlyList<HeldItem>> ItemsAsync(long userNo, CancellationToken ct)
    {
        var rows = await repo.GetItemsAsync(userNo, ct);
        return await UnknownPlayer.Unless(repo, userNo, rows, rows.Count == 0, ct);
    }

    /// <summary>A found kind is kept once, with the date it was first found.</summary>
    public async Task<RecordOutcome> AddCollectionAsync(long userNo, string code, Answering<RecordOutcome>? answering, CancellationToken ct)
    {
        // The format check runs before the lookup: "12a4" is refused as malformed, while a
        // well-formed code absent from the table gets the message below.
        if (!tables.IsCollection(ItemCodes.Check("trash_code", code)))
            throw new InputRefused($"trash_code {code} is not in the collection table");
        var now = time.GetUtcNow();
        return Outcome(await repo.AddCollectionAsync(userNo, code, now, answering?.Through<CodeWrite>(Outcome, now), ct));
    }

    public async Task<IReadOnlyList<RecordedCode>> CollectionsAsync(long userNo, CancellationToken ct)
    {
        var rows = await repo.GetCollectionsAsync(userNo, ct);
        return await UnknownPlayer.Unless(repo, userNo, rows, rows.Count == 0, ct);
    }

    /// <summary>A mission's reward is taken once: a repeat is recorded as nothing new.</summary>
    public async Task<RecordOutcome> AddMissionAsync(long userNo, string code, Answering<RecordOutcome>? answering, CancellationToken ct)
    {
        // Unlike ClaimMissionAsync, this passes no reward to the repository.
        if (!tables.IsMission(ItemCodes.Check("mission_code", code)))
            throw new InputRefused($"mission_code {code} is not in the mission table");
        var now = time.GetUtcNow();
        return Outcome(await repo.AddMissionAsync(userNo, code, now, answering?.Through<CodeWrite>(Outcome, now), ct));
    }

    /// <summary>Completes a mission and pays its reward from the mission table, together; a repeat pays nothing.</summary>
    public async Task<ClaimResult> ClaimMissionAsync(long userNo, string code, Answering<ClaimResult>? answering, CancellationToken ct)
    {
        // The reward comes from the table, not the caller. Only null means an unknown mission; a
        // reward of 0 would pass.
        int reward = tables.MissionReward(ItemCodes.Check("mission_code", code))
            ?? throw new InputRefused($"mission_code {code} is not in the mission table");
        // A local function because it captures the reward: with 50 in the table, a first claim
        // reports 50 and a repeat reports 0.
        ClaimResult Claimed(ClaimRow row) => row.Outcome switch
        {
            ClaimWrite.Paid => new ClaimResult(RecordOutcome.Recorded, row.Cycle, reward),
            ClaimWrite.AlreadyClaimed => new ClaimResult(RecordOutcome.AlreadyRecorded, row.Cycle, 0),
            _ => throw new UnknownPlayer(),
        };
        var now = time.GetUtcNow();
        return Claimed(await repo.ClaimMissionAsync(userNo, code, reward, now, answering?.Through<ClaimRow>(Claimed, now), ct));
    }

    public async Task<IReadOnlyList<RecordedCode>> MissionsAsync(long userNo, CancellationToken ct)
    {
        var rows = await repo.GetMissionsAsync(userNo, ct);
        return await UnknownPlayer.Unless(repo, userNo, rows, rows.Count == 0, ct);
    }

    /// <summary>
    /// Shared by collections and missions; a repeat is a normal result here, not an exception.
    /// </summary>
    private static RecordOutcome Outcome(CodeWrite write) => write switch
    {
        CodeWrite.Added => RecordOutcome.Recorded,
        CodeWrite.AlreadyHeld => RecordOutcome.AlreadyRecorded,
        _ => throw new UnknownPlayer(),
    };
}
