/*
 * Plays the game's core loop without a server: pieces fill the hold in tens, processing credits
 * the player and passes the raw amount to the machine, and a clear sea brings the next batch.
 * Tests build their own GameWorld and let Loop load the scene, then call GarbageInfo and
 * GarbageRespawn directly instead of pressing buttons. Credited amounts are read back from the
 * UserInfo.Instance singleton. Where chance matters, the world's random source is forced, so the
 * number and order of the draws are part of what is tested.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Play;

namespace SeaSweep.Game.Tests.Play;

public class HoldTests
{
    /// <summary>
    /// Counts how often the spawner calls for the chest, and shows the model too, so the chest then
    /// reads as showing.
    /// </summary>
    private sealed class CountingChest : TreasureChest
    {
        public int Calls;
        public override void OnTreasure() { Calls++; Treasure?.SetActive(true); }
    }

    [Fact]
    public void TheSceneStartsWithABatchOfTenOnePerSpawnPointAndAnEmptyHold()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var pieces = Loop.Pieces();
        Assert.Equal(10, pieces.Count);
        // One child under each point shows that the ten pieces are spread out, where the count
        // alone would also accept two on one point.
        Assert.All(loop.Respawn.RespawnPosition, p => Assert.Equal(1, p.ChildCount));
        Assert.Equal("0/100", loop.Main.TrashText!.Value);
        Assert.False(loop.Shown(loop.Info.AnimeBtnUpcycle!.GameObject));
        Assert.True(loop.Info.IsEmpty);
    }

    [Fact]
    public void ABatchOfTenFillsTheHoldInTensAndShowsTheHeapsAt1040And100()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        // The first heap object carries a switch that points at the machine model, so the middle
        // and full heaps are checked twice: as active objects and as parts missing from the
        // model's hidden list.
        var machineModel = loop.Info.MachineTrash[0]!.GetComponent<ModelPartSwitch>()!.Target!;
        // Each piece adds 10. At n = 3 the hold is 30 and only the first heap shows; n = 4 gives
        // 40 and brings the middle one; n = 10 gives 100 and brings the last.
        for (var n = 1; n <= 10; n++)
        {
            loop.Collect(1);
            var amount = n * 10;
            Assert.Equal(amount, loop.Info.GarbageAmount);
            Assert.Equal($"{amount}/100", loop.Main.TrashText!.Value);
            Assert.True(loop.Info.MachineTrash[0]!.ActiveSelf);
            Assert.Equal(amount >= 40, loop.Info.MachineTrash[1]!.ActiveSelf);
            Assert.Equal(amount == 100, loop.Info.MachineTrash[2]!.ActiveSelf);
            Assert.Equal(amount < 40, machineModel.HiddenParts.Contains("heap_middle"));
            Assert.Equal(amount < 100, machineModel.HiddenParts.Contains("heap_full"));
        }
        Assert.True(loop.Shown(loop.Info.AnimeBtnUpcycle!.GameObject));
        Assert.Equal(0, loop.Info.AnimeBtnUpcycle.GetInteger(GarbageInfo.BlinkKey));
        Assert.False(loop.Info.IsEmpty);
        // Past 100 it still counts but brings no further heap.
        loop.Collect(1);
        Assert.Equal("110/100", loop.Main.TrashText!.Value);
    }

    [Fact]
    public void TheMostOneProcessingCreditsIsWhatTheServerTakesInOneReport()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        UserInfo.Instance.SetUserData(new UserData { Tutorial = 1 });
        // The whole batch on the water, processed after an advertisement (the largest factor).
        loop.Collect(Loop.Pieces().Count);
        loop.Info.NoSkipTrashProcessReward();
        var server = new SeaSweep.Server.TrashLimitOptions();
        // Ten pieces make 100, and the advertisement factor of 7 makes that 700, so this ties the
        // server's limit to the batch size and the factor. Changing any of the three alone breaks
        // the test.
        Assert.Equal(server.MaxPerReport, UserInfo.Instance.CurrentAmount);
        // A person manages fewer than eight such holds a minute; the minute's limit keeps that room.
        Assert.Equal(8 * server.MaxPerReport, server.MaxPerMinute);
    }

    public enum How { Plain, Skip, Reward }

    /// <summary>
    /// The same hold is credited once, five times or seven times: 70 x 1 = 70, 70 x 5 = 350, 70 x 7
    /// = 490.
    /// </summary>
    [Theory]
    [InlineData(How.Plain, 70)]
    [InlineData(How.Skip, 350)]
    [InlineData(How.Reward, 490)]
    public void AHoldOf70IsCreditedWithItsFactorAndTheMachineGets70(How how, int credited)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        // A starting cycle of 1000 shows that the credit is added to the balance, and brings the
        // thousands separator into the text, as in "1,490".
        UserInfo.Instance.SetUserData(new UserData { Cycle = 1000, Tutorial = 1 });
        loop.Collect(7);
        switch (how)
        {
            case How.Plain: loop.Info.NoSkipTrashProcessFront(); break;
            case How.Skip: loop.Info.SkipTrashProcess(); break;
            case How.Reward: loop.Info.NoSkipTrashProcessReward(); break;
        }
        Assert.Equal(credited, UserInfo.Instance.CurrentAmount);
        Assert.Equal(credited, UserInfo.Instance.TotalAmount);
        Assert.Equal(1000 + credited, UserInfo.Instance.GetCycle());
        // The machine gets the uncredited 70 whatever the factor, because its sequence depends on
        // how full the hold was.
        Assert.Equal(70, loop.Machine.AmountTrash);
        Assert.Equal(credited.ToString(), loop.Main.ResultAdsText!.Value);
        Assert.Equal((1000 + credited).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), loop.Main.CycleText!.Value);
        Assert.Equal(0, loop.Info.GarbageAmount);
        Assert.Equal("0/100", loop.Main.TrashText!.Value);
        Assert.True(loop.Info.IsEmpty);
        Assert.False(loop.Info.AnimeBtnUpcycle!.GameObject.ActiveSelf);
        Assert.Equal(1, loop.Info.AnimeBtnUpcycle.GetInteger(GarbageInfo.BlinkKey));
        // The heaps are the machine's to empty.
        Assert.True(loop.Info.MachineTrash[1]!.ActiveSelf);
    }

    [Fact]
    public void ProcessingWithPiecesAfloatSpawnsNothingAndAClearSeaBringsTheNextBatch()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var before = Loop.Pieces();
        // Collect only reports pieces to the scene; the ten objects stay on the water, and that is
        // what holds back the next batch.
        loop.Collect(3);
        loop.Info.NoSkipTrashProcessFront();
        w.Frames(1);
        // The lists are compared piece by piece, so a batch swapped for ten new pieces would fail
        // as well.
        Assert.Equal(before, Loop.Pieces());

        foreach (var p in before) GameObject.Destroy(p);
        w.Frames(1);
        Assert.Empty(Loop.Pieces());
        // An empty hold credits nothing but still brings the batch.
        loop.Info.NoSkipTrashProcessFront();
        Assert.Equal(10, Loop.Pieces().Count);
        // Only the first processing paid: 3 pieces x 10 = 30, and the second added 0.
        Assert.Equal(30, UserInfo.Instance.CurrentAmount);
    }

    [Fact]
    public void EachSpawnPointTakesThePoolTemplateItsDrawNames()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        var pool = loop.Respawn.Trash;
        // Draws for the ten points, then the chest draw.
        var fractions = new double[11];
        for (var i = 0; i < 10; i++) fractions[i] = (i % pool.Count + 0.5) / pool.Count;
        // 0.99 is far above the chest's 0.03, so no chest comes up here.
        fractions[10] = 0.99;
        w.Runtime.Random.Force(fractions);
        loop.Respawn.FindTrash();
        for (var i = 0; i < 10; i++)
        {
            var point = loop.Respawn.RespawnPosition[i];
            Assert.Equal(pool[i % pool.Count].Name, point.GetChild(0).GameObject.Name);
            Assert.Equal(point.Position, point.GetChild(0).Position);
        }
    }

    /// <summary>
    /// The limit is exclusive: 0.029 brings the chest and 0.03 does not. The last row draws 0.0,
    /// which would win, but the chest is already showing.
    /// </summary>
    [Theory]
    [InlineData(0.02, false, 1)]
    [InlineData(0.029, false, 1)]
    [InlineData(0.03, false, 0)]
    [InlineData(0.0, true, 0)]
    public void TheChestComesUpWith3In100BatchesAndNeverWhileItShows(double chestDraw, bool showing, int calls)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = new GameObject("Chest").AddComponent<CountingChest>();
        chest.Treasure = new GameObject("Chest Model");
        chest.Treasure.SetActive(showing);
        loop.Respawn.TreasureChest = chest;
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        // The ten spawn points use up the first ten draws, so the chest's value has to be the
        // eleventh.
        var fractions = Enumerable.Repeat(0.5, 10).Append(chestDraw).ToArray();
        w.Runtime.Random.Force(fractions);
        loop.Respawn.FindTrash();
        Assert.Equal(calls, chest.Calls);
    }

    [Fact]
    public void OwnedSpecialKindsJoinThePoolOncePerReportAndUnknownNamesAddNothing()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var regular = loop.Respawn.Trash.Count;
        Assert.Equal(15, loop.Respawn.CollectionTrash.Count);
        loop.Respawn.SetTrashCollection("양말");
        loop.Respawn.SetTrashCollection("양말");
        loop.Respawn.SetTrashCollection("코로나 백신통");
        loop.Respawn.SetTrashCollection("unknown");
        // Four calls add three entries: the repeated name counts twice, which makes that kind more
        // likely to be drawn, and the unknown name counts for nothing.
        Assert.Equal(regular + 3, loop.Respawn.Trash.Count);
        // The pool holds the very template objects of the collection, in the order they were
        // reported.
        Assert.Same(loop.Respawn.CollectionTrash[0], loop.Respawn.Trash[regular]);
        Assert.Same(loop.Respawn.CollectionTrash[0], loop.Respawn.Trash[regular + 1]);
        Assert.Same(loop.Respawn.CollectionTrash[14], loop.Respawn.Trash[regular + 2]);
        Assert.Equal("special_14", loop.Respawn.Trash[regular + 2].Name);
    }
}
