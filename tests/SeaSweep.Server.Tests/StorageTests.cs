using Microsoft.Data.Sqlite;
using SeaSweep.Server.Storage;

namespace SeaSweep.Server.Tests;

/// <summary>The repository itself, on a real SQLite file and on PostgreSQL.</summary>
public sealed class StorageTests
{
    private sealed class Store : IAsyncDisposable
    {
        private TempFolder folder = null!;
        private PostgresSchema? schema;
        private List<SqlGameRepository> made = [];

        public required SqlGameRepository Repo { get; init; }
        public required Func<SqlGameRepository> Another { get; init; }

        public static async Task<Store> CreateAsync(string backend)
        {
            var schema = await PostgresSchema.CreateIfAsync(backend);
            var folder = new TempFolder();
            string file = Path.Combine(folder.Path, "game.db");
            var made = new List<SqlGameRepository>();
            Func<SqlGameRepository> make = () =>
            {
                var repo = schema is null
                    ? new SqlGameRepository(new SqliteDialect(file))
                    : new SqlGameRepository(new PostgresDialect(schema.ConnectionString));
                lock (made) made.Add(repo);
                return repo;
            };
            return new Store { Repo = make(), Another = make, schema = schema, folder = folder, made = made };
        }

        public async ValueTask DisposeAsync()
        {
            List<SqlGameRepository> all;
            lock (made) all = [.. made];
            foreach (var repo in all) await repo.DisposeAsync();
            SqliteConnection.ClearAllPools();
            folder.Dispose();
            if (schema is not null) await schema.DisposeAsync();
        }
    }

    private static readonly DateTimeOffset Now = new(2024, 6, 1, 12, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task InstancesStartingTogetherMigrateOnceAndAgainIsANoOp(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        var instances = Enumerable.Range(0, 4).Select(_ => store.Another()).ToList();
        await Task.WhenAll(instances.Select(r => Task.Run(() => r.MigrateAsync())));
        await store.Repo.MigrateAsync();
        Assert.True(await store.Repo.PingAsync());
        long userNo = await store.Repo.SignInAsync("dev", "a", "Mina", Now);
        Assert.Equal("Mina", (await instances[0].GetPlayerAsync(userNo))!.Nickname);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ConcurrentFirstSignInsOfOneIdentityMakeOnePlayer(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        var repos = Enumerable.Range(0, 8).Select(_ => store.Another()).ToList();
        var ids = await Task.WhenAll(repos.Select(r => Task.Run(() => r.SignInAsync("dev", "same", "Mina", Now))));
        Assert.Single(ids.Distinct());
        Assert.Equal(1, await store.Repo.CountNicknameAsync("Mina"));

        // Different identities asking for one nickname: exactly one gets it.
        var others = await Task.WhenAll(repos.Select((r, i) => Task.Run(() => r.SignInAsync("dev", "other" + i, "Sora", Now))));
        Assert.Equal(8, others.Distinct().Count());
        Assert.Equal(1, await store.Repo.CountNicknameAsync("Sora"));
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ConcurrentNicknameChangesLeaveOneOwner(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        var players = new List<long>();
        for (int i = 0; i < 6; i++) players.Add(await store.Repo.SignInAsync("dev", "p" + i, null, Now));

        // One instance (its writes share batches and savepoints), then several instances.
        foreach (var (nickname, shared, cycle) in new[] { ("Wave", true, 10), ("Tide", false, 100) })
        {
            var before = await Task.WhenAll(players.Select(async p => (await store.Repo.GetPlayerAsync(p))!.Cycle));
            var outcomes = await Task.WhenAll(players.Select(p => Task.Run(() =>
                (shared ? store.Repo : store.Another()).UpdatePlayerAsync(p, new PlayerUpdate { Nickname = nickname, Cycle = cycle }, Now))));
            Assert.Single(outcomes, o => o == UpdateOutcome.Updated);
            Assert.Equal(5, outcomes.Count(o => o == UpdateOutcome.NicknameTaken));
            Assert.Equal(1, await store.Repo.CountNicknameAsync(nickname));
            // The refused changes stored none of their other fields.
            var after = await Task.WhenAll(players.Select(async p => (await store.Repo.GetPlayerAsync(p))!.Cycle));
            for (int i = 0; i < players.Count; i++)
                Assert.Equal(outcomes[i] == UpdateOutcome.Updated ? cycle : before[i], after[i]);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task WorldTotalAndPlayerTotalsTrackEveryAddition(string backend)
    {
        await using var store = await Store.CreateAsync(backend);
        await store.Repo.MigrateAsync();
        long a = await store.Repo.SignInAsync("dev", "a", "Ann", Now);
        long b = await store.Repo.SignInAsync("dev", "b", "Ben", Now);
        var day1 = new DateOnly(2024, 6, 1);
        await store.Repo.AddTrashAsync(a, day1, 10);
        await store.Repo.AddTrashAsync(a, day1.AddDays(1), 20);
        await store.Repo.AddTrashAsync(b, day1, int.MaxValue);
        Assert.False(await store.Repo.AddTrashAsync(9999, day1, 5));

        Assert.Equal(30L + int.MaxValue, await store.Repo.GetWorldTotalAsync());
        Assert.Equal([10L, 20L], (await store.Repo.GetTrashAsync(a, null, day1.AddDays(1))).Select(d => d.Amount));
        Assert.Equal([20L], (await store.Repo.GetTrashAsync(a, day1.AddDays(1), day1.AddDays(1))).Select(d => d.Amount));
        Assert.Equal(["Ben", "Ann"], (await store.Repo.GetRankingAsync(10)).Select(r => r.Nickname));
    }

    [SkippableFact]
    public async Task SqliteFileIsInWalMode()
    {
        await using var store = await Store.CreateAsync("sqlite");
        await store.Repo.MigrateAsync();
        var path = ((SqliteDialect)store.Repo.Dialect).Path;
        await using var c = new SqliteConnection($"Data Source={path}");
        await c.OpenAsync();
        await using var cmd = new SqliteCommand("PRAGMA journal_mode", c);
        Assert.Equal("wal", (string?)await cmd.ExecuteScalarAsync());
    }
}
