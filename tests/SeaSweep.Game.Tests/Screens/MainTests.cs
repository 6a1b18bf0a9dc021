using SeaSweep.Game.Data;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Screens;

public class MainTests
{
    [Fact]
    public void At_scene_start_the_hold_reads_zero_and_the_currencies_their_stored_values()
    {
        using var w = new GameWorld();
        UserInfo.Instance.SetUserData(new UserData { cycle = 1234, debris = 56 });
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        Assert.Equal("0/100", main.trashText!.text);
        Assert.Equal("1234", main.cycleText!.text);
        Assert.Equal("56", main.debrisText!.text);
        Assert.Equal((1234, 56), (main.cycleAmount, main.currentDebrisAmount));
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
        ingame.TrashCollect!();
        ingame.TrashCollect!();
        Assert.Equal("20/100", main.trashText!.text);
        UserInfo.Instance.SetCycle(40);
        ingame.CycleCheck!();
        Assert.Equal("40", main.cycleText!.text);
    }
}
