using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;

namespace SeaSweep.Desktop.Tests;

/// <summary>Chance at start: from entropy unless a seed is given, and the same seed plays the same batches.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class SeedTests
{
    /// <summary>A launch as the window makes it, up to the first batch on the sea: the kinds at each spawn point.</summary>
    private static (int seed, string batch, bool logged) Launch(int? seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "seasweep-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new AppState { PersistentDataPath = dir, TemporaryCachePath = Path.Combine(dir, "cache") });
            DesktopHost.StartGame(runtime, DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, seed);
            // Straight to the sea: the first batch is the first thing drawn by chance there.
            runtime.Scenes.LoadNow(InGameScene.Name);
            Assert.True(runtime.RunUntil(() => GameObject.FindWithTag(GarbageRespawn.TrashTag) != null, 120));
            var respawn = GameObject.FindObjectOfType<GarbageRespawn>()!;
            var kinds = respawn.RespawnPosition.Select(p => p.ChildCount > 0 ? p.GetChild(0).GameObject.Name : "-");
            var logged = SeaSweep.Game.Data.GameLog.Recent().Any(l => l.StartsWith($"seed {runtime.Random.SeedInUse} ", StringComparison.Ordinal));
            return (runtime.Random.SeedInUse, string.Join(",", kinds), logged);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TwoLaunchesWithTheSameSeedThrowTheSameFirstBatch()
    {
        var a = Launch(424242);
        var b = Launch(424242);
        Assert.Equal(424242, a.seed);
        Assert.Equal(a.batch, b.batch);
        Assert.True(a.logged && b.logged, "the seed in use is logged");
    }

    [Fact]
    public void TwoLaunchesWithoutASeedAreSeededApartAndThrowDifferentFirstBatches()
    {
        var a = Launch(null);
        var b = Launch(null);
        Assert.NotEqual(a.seed, b.seed);
        // Ten spawn points drawn from the kinds: two equal batches by chance are far less likely than one in a million.
        Assert.NotEqual(a.batch, b.batch);
        // And the seed logged plays the first launch again.
        Assert.Equal(a.batch, Launch(a.seed).batch);
    }
}
