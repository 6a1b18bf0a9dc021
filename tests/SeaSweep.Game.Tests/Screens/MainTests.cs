using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Screens;

public class MainTests
{
    [Fact]
    public void At_scene_start_the_hold_reads_zero_and_the_currencies_their_stored_values()
    {
        using var w = new GameWorld();
        UserInfo.Instance.SetUserData(new UserData { cycle = 23000, debris = 1056 });
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        Assert.Equal("0/100", main.trashText!.text);
        // The wallet groups thousands as the shop's prices do.
        Assert.Equal("23,000", main.cycleText!.text);
        Assert.Equal("1,056", main.debrisText!.text);
        Assert.Equal((23000, 1056), (main.cycleAmount, main.currentDebrisAmount));
    }

    [Fact]
    public void Counters_write_plain_numbers_and_the_hold_does_not_cap()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        main.upCycleText = new GameObject("up").AddComponent<Text>();
        main.resultUpCycleText = new GameObject("result").AddComponent<Text>();
        main.resultAdsText = new GameObject("ads").AddComponent<Text>();
        main.SetTrashAmountText(110);
        main.SetSecondPopupAmount(12000);
        Assert.Equal("110/100", main.trashText!.text);
        Assert.Equal("110", main.upCycleText.text);
        Assert.Equal("110", main.resultUpCycleText.text);
        Assert.Equal("12000", main.resultAdsText.text);
    }

    [Fact]
    public void The_scene_root_routes_collections_to_the_hold_and_the_hold_to_the_counter()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var ingame = GameObject.FindWithTag(InGame.Tag)!.GetComponent<InGame>()!;
        var main = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        ingame.CollectPiece();
        ingame.CollectPiece();
        Assert.Equal("20/100", main.trashText!.text);
        // The counter follows the wallet by itself.
        UserInfo.Instance.AddCycle(40);
        Assert.Equal("40", main.cycleText!.text);
    }

    [Fact]
    public void A_counter_of_a_sea_that_has_gone_stops_following_the_wallet()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var gone = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        w.Load(InGameScene.Name);
        var now = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        Assert.NotSame(gone, now);

        UserInfo.Instance.AddCycle(1500);
        Assert.Equal(0, gone.cycleAmount);
        Assert.Equal((1500, "1,500"), (now.cycleAmount, now.cycleText!.text));
    }

    [Fact]
    public void The_goal_notices_go_to_the_menu_of_the_sea_in_view_only()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var gone = GameObject.FindObjectOfType<ViewController>()!;
        w.Load(InGameScene.Name);
        var now = GameObject.FindObjectOfType<ViewController>()!;
        Assert.NotSame(gone, now);
        var store = UserInfo.Instance;
        store.SetUserData(new UserData { user_no = "7", tutorial = 1, current_amount = 1990 });
        store.TrashCollect(20);
        w.Seconds(ViewController.NoticeDelaySeconds + 0.1f);
        Assert.True(now.todayClearPopUp!.activeSelf);
    }
}
