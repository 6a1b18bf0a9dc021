using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Core;

internal enum RecordOutcome { Recorded, AlreadyRecorded }

/// <summary>Owned items, found collection kinds and completed missions.</summary>
internal sealed class InventoryService(IGameRepository repo, GameTables tables, TimeProvider time)
{
    public async Task AddItemAsync(long userNo, string code, int count, CancellationToken ct)
    {
        switch (await repo.AddItemAsync(userNo, ItemCodes.Check("item_code", code), count, time.GetUtcNow(), ct))
        {
            case ItemWrite.UnknownPlayer: throw new UnknownPlayer();
            case ItemWrite.Overflow: throw new InputRefused("item_count would exceed a 32-bit integer");
        }
    }

    /// <summary>Sets the count held after a use.</summary>
    public async Task SetItemAsync(long userNo, string code, int count, CancellationToken ct)
    {
        if (await repo.SetItemAsync(userNo, ItemCodes.Check("item_code", code), count, time.GetUtcNow(), ct) == ItemWrite.UnknownPlayer)
            throw new UnknownPlayer();
    }

    public async Task<IReadOnlyList<ItemRow>> ItemsAsync(long userNo, CancellationToken ct)
    {
        var rows = await repo.GetItemsAsync(userNo, ct);
        return await UnknownPlayer.Unless(repo, userNo, rows, rows.Count == 0, ct);
    }

    /// <summary>A found kind is kept once, with the date it was first found.</summary>
    public async Task<RecordOutcome> AddCollectionAsync(long userNo, string code, CancellationToken ct)
    {
        if (!tables.IsCollection(ItemCodes.Check("trash_code", code)))
            throw new InputRefused($"trash_code {code} is not in the collection table");
        return Outcome(await repo.AddCollectionAsync(userNo, code, time.GetUtcNow(), ct));
    }

    public async Task<IReadOnlyList<CodeRow>> CollectionsAsync(long userNo, CancellationToken ct)
    {
        var rows = await repo.GetCollectionsAsync(userNo, ct);
        return await UnknownPlayer.Unless(repo, userNo, rows, rows.Count == 0, ct);
    }

    /// <summary>A mission's reward is taken once: a repeat is recorded as nothing new.</summary>
    public async Task<RecordOutcome> AddMissionAsync(long userNo, string code, CancellationToken ct)
    {
        if (!tables.IsMission(ItemCodes.Check("mission_code", code)))
            throw new InputRefused($"mission_code {code} is not in the mission table");
        return Outcome(await repo.AddMissionAsync(userNo, code, time.GetUtcNow(), ct));
    }

    public async Task<IReadOnlyList<CodeRow>> MissionsAsync(long userNo, CancellationToken ct)
    {
        var rows = await repo.GetMissionsAsync(userNo, ct);
        return await UnknownPlayer.Unless(repo, userNo, rows, rows.Count == 0, ct);
    }

    private static RecordOutcome Outcome(CodeWrite write) => write switch
    {
        CodeWrite.Added => RecordOutcome.Recorded,
        CodeWrite.AlreadyHeld => RecordOutcome.AlreadyRecorded,
        _ => throw new UnknownPlayer(),
    };
}
