using SeaSweep.Game.Data;
using SeaSweep.Game.Play;

namespace SeaSweep.Game.Tests.Play;

public class HoldTests
{
    private sealed class CountingChest : TreasureChest
    {
        public int calls;
        public override void OnTreasure() { calls++; tresure?.SetActive(true); }
    }

    [Fact]
    public void The_scene_starts_with_a_batch_of_ten_one_per_spawn_point_and_an_empty_hold()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var pieces = Loop.Pieces();
        Assert.Equal(10, pieces.Count);
        Assert.All(loop.respawn.respawnPosition, p => Assert.Equal(1, p.childCount));
        Assert.Equal("0/100", loop.main.trashText!.text);
        Assert.False(loop.Shown(loop.info.animeBtnUpcycle!.gameObject));
        Assert.True(loop.info.isEmpty);
    }

    [Fact]
    public void A_batch_of_ten_fills_the_hold_in_tens_and_shows_the_heaps_at_10_40_and_100()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var machineModel = loop.info.machine_trash[0]!.GetComponent<ModelPartSwitch>()!.target!;
        for (var n = 1; n <= 10; n++)
        {
            loop.Collect(1);
            var amount = n * 10;
            Assert.Equal(amount, loop.info.garbageAmount);
            Assert.Equal($"{amount}/100", loop.main.trashText!.text);
            Assert.True(loop.info.machine_trash[0]!.activeSelf);
            Assert.Equal(amount >= 40, loop.info.machine_trash[1]!.activeSelf);
            Assert.Equal(amount == 100, loop.info.machine_trash[2]!.activeSelf);
            Assert.Equal(amount < 40, machineModel.hiddenParts.Contains("heap_middle"));
            Assert.Equal(amount < 100, machineModel.hiddenParts.Contains("heap_full"));
        }
        Assert.True(loop.Shown(loop.info.animeBtnUpcycle!.gameObject));
        Assert.Equal(0, loop.info.animeBtnUpcycle.GetInteger(GarbageInfo.BlinkKey));
        Assert.False(loop.info.isEmpty);
        // Past 100 it still counts but brings no further heap.
        loop.Collect(1);
        Assert.Equal("110/100", loop.main.trashText!.text);
    }

    [Fact]
    public void The_most_one_processing_credits_is_what_the_server_takes_in_one_report()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        UserInfo.Instance.SetUserData(new UserData { tutorial = 1 });
        // The whole batch on the water, processed after an advertisement (the largest factor).
        loop.Collect(Loop.Pieces().Count);
        loop.info.NoSkipTrashProcess_Reward();
        var server = new SeaSweep.Server.TrashLimitOptions();
        Assert.Equal(server.MaxPerReport, UserInfo.Instance.current_amount);
        // A person manages fewer than eight such holds a minute; the minute's limit keeps that room.
        Assert.Equal(8 * server.MaxPerReport, server.MaxPerMinute);
    }

    public enum How { Plain, Skip, Reward }

    [Theory]
    [InlineData(How.Plain, 70)]
    [InlineData(How.Skip, 350)]
    [InlineData(How.Reward, 490)]
    public void A_hold_of_70_is_credited_with_its_factor_and_the_machine_gets_70(How how, int credited)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        UserInfo.Instance.SetUserData(new UserData { cycle = 1000, tutorial = 1 });
        loop.Collect(7);
        switch (how)
        {
            case How.Plain: loop.info.NoSkipTrashProcess_Front(); break;
            case How.Skip: loop.info.SkipTrashProcess(); break;
            case How.Reward: loop.info.NoSkipTrashProcess_Reward(); break;
        }
        Assert.Equal(credited, UserInfo.Instance.current_amount);
        Assert.Equal(credited, UserInfo.Instance.total_amount);
        Assert.Equal(1000 + credited, UserInfo.Instance.GetCycle());
        Assert.Equal(70, loop.machine.amountTrash);
        Assert.Equal(credited.ToString(), loop.main.resultAdsText!.text);
        Assert.Equal((1000 + credited).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), loop.main.cycleText!.text);
        Assert.Equal(0, loop.info.garbageAmount);
        Assert.Equal("0/100", loop.main.trashText!.text);
        Assert.True(loop.info.isEmpty);
        Assert.False(loop.info.animeBtnUpcycle!.gameObject.activeSelf);
        Assert.Equal(1, loop.info.animeBtnUpcycle.GetInteger(GarbageInfo.BlinkKey));
        // The heaps are the machine's to empty.
        Assert.True(loop.info.machine_trash[1]!.activeSelf);
    }

    [Fact]
    public void Processing_with_pieces_afloat_spawns_nothing_and_a_clear_sea_brings_the_next_batch()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var before = Loop.Pieces();
        loop.Collect(3);
        loop.info.NoSkipTrashProcess_Front();
        w.Frames(1);
        Assert.Equal(before, Loop.Pieces());

        foreach (var p in before) GameObject.Destroy(p);
        w.Frames(1);
        Assert.Empty(Loop.Pieces());
        // An empty hold credits nothing but still brings the batch.
        loop.info.NoSkipTrashProcess_Front();
        Assert.Equal(10, Loop.Pieces().Count);
        Assert.Equal(30, UserInfo.Instance.current_amount);
    }

    [Fact]
    public void Each_spawn_point_takes_the_pool_template_its_draw_names()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        var pool = loop.respawn.trash;
        // Draws for the ten points, then the chest draw.
        var fractions = new double[11];
        for (var i = 0; i < 10; i++) fractions[i] = (i % pool.Count + 0.5) / pool.Count;
        fractions[10] = 0.99;
        w.runtime.random.Force(fractions);
        loop.respawn.FindTrash();
        for (var i = 0; i < 10; i++)
        {
            var point = loop.respawn.respawnPosition[i];
            Assert.Equal(pool[i % pool.Count].name, point.GetChild(0).gameObject.name);
            Assert.Equal(point.position, point.GetChild(0).position);
        }
    }

    [Theory]
    [InlineData(0.02, false, 1)]
    [InlineData(0.029, false, 1)]
    [InlineData(0.03, false, 0)]
    [InlineData(0.0, true, 0)]
    public void The_chest_comes_up_with_3_in_100_batches_and_never_while_it_shows(double chestDraw, bool showing, int calls)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = new GameObject("Chest").AddComponent<CountingChest>();
        chest.tresure = new GameObject("Chest Model");
        chest.tresure.SetActive(showing);
        loop.respawn.tresureChest = chest;
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        var fractions = Enumerable.Repeat(0.5, 10).Append(chestDraw).ToArray();
        w.runtime.random.Force(fractions);
        loop.respawn.FindTrash();
        Assert.Equal(calls, chest.calls);
    }

    [Fact]
    public void Owned_special_kinds_join_the_pool_once_per_report_and_unknown_names_add_nothing()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var regular = loop.respawn.trash.Count;
        Assert.Equal(15, loop.respawn.collectionTrash.Count);
        loop.respawn.SetTrashCollection("양말");
        loop.respawn.SetTrashCollection("양말");
        loop.respawn.SetTrashCollection("코로나 백신통");
        loop.respawn.SetTrashCollection("unknown");
        Assert.Equal(regular + 3, loop.respawn.trash.Count);
        Assert.Same(loop.respawn.collectionTrash[0], loop.respawn.trash[regular]);
        Assert.Same(loop.respawn.collectionTrash[0], loop.respawn.trash[regular + 1]);
        Assert.Same(loop.respawn.collectionTrash[14], loop.respawn.trash[regular + 2]);
        Assert.Equal("special_14", loop.respawn.trash[regular + 2].name);
    }
}
