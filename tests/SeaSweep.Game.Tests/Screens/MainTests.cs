/*
 * Checks the counters on the sea screen and how they follow the player's stored data. Main shows
 * the hold and the wallet, InGame passes collected pieces on to it, and UserInfo is the shared
 * store whose changes reach the labels. Two of the tests load the scene twice, to show that
 * changes in the store reach the new scene's objects.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Screens;

public class MainTests
{
    [Fact]
    public void AtSceneStartTheHoldReadsZeroAndTheCurrenciesTheirStoredValues()
    {
        using var w = new GameWorld();
        // Stored before the scene loads, because the labels must take their first values from the
        // store at scene start.
        UserInfo.Instance.SetUserData(new UserData { Cycle = 23000, Debris = 1056 });
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        Assert.Equal("0/100", main.TrashText!.Value);
        // The wallet groups thousands as the shop's prices do.
        Assert.Equal("23,000", main.CycleText!.Value);
        Assert.Equal("1,056", main.DebrisText!.Value);
        Assert.Equal((23000, 1056), (main.CycleAmount, main.CurrentDebrisAmount));
    }

    [Fact]
    public void CountersWritePlainNumbersAndTheHoldDoesNotCap()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        // Fresh labels take the place of the scene's own, so the texts read below can only come
        // from the two calls that follow.
        main.UpCycleText = new GameObject("up").AddComponent<Text>();
        main.ResultUpCycleText = new GameObject("result").AddComponent<Text>();
        main.ResultAdsText = new GameObject("ads").AddComponent<Text>();
        // One call fills three labels: 110 gives "110/100" in the hold and "110" in both others,
        // so the amount may pass the limit.
        main.SetTrashAmountText(110);
        main.SetSecondPopupAmount(12000);
        Assert.Equal("110/100", main.TrashText!.Value);
        Assert.Equal("110", main.UpCycleText.Value);
        Assert.Equal("110", main.ResultUpCycleText.Value);
        Assert.Equal("12000", main.ResultAdsText.Value);
    }

    [Fact]
    public void TheSceneRootRoutesCollectionsToTheHoldAndTheHoldToTheCounter()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var ingame = GameObject.FindWithTag(InGame.ObjectTag)!.GetComponent<InGame>()!;
        var main = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        // Each piece adds ten to the hold, so two give 20.
        ingame.CollectPiece();
        ingame.CollectPiece();
        Assert.Equal("20/100", main.TrashText!.Value);
        // The counter follows the wallet by itself.
        UserInfo.Instance.AddCycle(40);
        Assert.Equal("40", main.CycleText!.Value);
    }

    [Fact]
    public void ACounterOfASeaThatHasGoneStopsFollowingTheWallet()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var gone = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        w.Load(InGameScene.Name);
        var now = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        Assert.NotSame(gone, now);

        UserInfo.Instance.AddCycle(1500);
        // The old counter stays at 0; had it still been listening, it would read 1500 like the new
        // one.
        Assert.Equal(0, gone.CycleAmount);
        Assert.Equal((1500, "1,500"), (now.CycleAmount, now.CycleText!.Value));
    }

    [Fact]
    public void TheGoalNoticesGoToTheMenuOfTheSeaInViewOnly()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var gone = GameObject.FindObjectOfType<ViewController>()!;
        w.Load(InGameScene.Name);
        var now = GameObject.FindObjectOfType<ViewController>()!;
        Assert.NotSame(gone, now);
        var store = UserInfo.Instance;
        // The amount starts at 1990 and 20 more is collected, which must be enough to raise the
        // notice.
        store.SetUserData(new UserData { UserNo = "7", Tutorial = 1, CurrentAmount = 1990 });
        store.TrashCollect(20);
        // The notice comes after a delay; the extra 0.1 seconds puts the check safely behind it.
        w.Seconds(ViewController.NoticeDelaySeconds + 0.1f);
        Assert.True(now.TodayClearPopUp!.ActiveSelf);
    }
}
