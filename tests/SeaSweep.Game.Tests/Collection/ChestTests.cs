using SeaSweep.Game.Play;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Collection;

public class ChestTests
{
    private static TresureChest Chest() => GameObject.FindObjectOfType<TresureChest>()!;

    [Fact]
    public void The_scene_starts_without_a_chest()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        Assert.False(chest.tresure!.activeSelf);
        Assert.False(chest.tresureButton!.gameObject.activeSelf);
        Assert.False(chest.tresurePopup!.activeSelf);
        Assert.Same(chest, loop.respawn.tresureChest);
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.029, true)]
    [InlineData(0.03, false)]
    [InlineData(0.5, false)]
    public void A_clear_sea_brings_the_chest_up_with_3_in_100_batches(double chestDraw, bool comesUp)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        w.runtime.random.Force(Enumerable.Repeat(0.1, loop.respawn.respawnPosition.Length).Append(chestDraw).ToArray());
        loop.respawn.FindTrash();
        Assert.Equal(comesUp, Chest().tresure!.activeSelf);
        Assert.Equal(comesUp, Chest().tresureButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Opening_shows_the_reward_after_1_2_seconds_and_closing_grants_exactly_one_ticket()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        loop.popups.Init([new SeaSweep.Game.Net.Shop { item_code = "6700", item_count = 2 }]);
        chest.OnTresure();
        w.Frames(2);
        // Each tap is a hit on the health bar; the hit that empties it opens the chest.
        for (var hit = 1; hit < 5; hit++)
        {
            w.Click(chest.tresureButton!.GetComponent<Widget>()!);
            Assert.Equal(1f - hit * TresureHP.PressDamage, chest.hp!.slider!.value, 4);
            Assert.True(chest.tresureButton.gameObject.activeSelf);
            Assert.False(chest.animation!.GetBool(TresureChest.OpenKey));
        }
        w.Frames(1);
        Assert.Equal(0.2f, chest.hp!.fill!.fillAmount, 4);
        w.Click(chest.tresureButton!.GetComponent<Widget>()!);
        Assert.Equal(0f, chest.hp.slider!.value);
        Assert.False(chest.tresureButton.gameObject.activeSelf);
        Assert.True(chest.animation!.GetBool(TresureChest.OpenKey));
        w.Seconds(1.1f);
        Assert.False(chest.tresurePopup!.activeSelf);
        w.Seconds(0.15f);
        Assert.True(chest.tresurePopup.activeSelf);
        Assert.True(chest.tresure!.GetComponent<ChestPose>()!.lidOpen > 0.9f);

        chest.ClosePopUp();
        Assert.Equal(3, loop.popups.skipAdAmount);
        Assert.Equal("3", loop.popups.txtSkipAdAmount!.text);
        Assert.False(chest.tresurePopup.activeSelf);
        Assert.False(chest.tresure.activeSelf);
        Assert.False(chest.animation.GetBool(TresureChest.OpenKey));
        // A second close of a closed popup grants nothing.
        chest.ClosePopUp();
        Assert.Equal(3, loop.popups.skipAdAmount);
    }

    [Fact]
    public void A_batch_while_the_chest_shows_brings_no_second_chest()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTresure();
        chest.ClickChest();
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        w.runtime.random.Force(Enumerable.Repeat(0.1, loop.respawn.respawnPosition.Length).Append(0.0).ToArray());
        loop.respawn.FindTrash();
        // Still opening: the button stays hidden, no second chest comes up over it.
        Assert.False(chest.tresureButton!.gameObject.activeSelf);
        Assert.True(chest.tresure!.activeSelf);
    }

    [Fact]
    public void Five_presses_empty_the_health_bar_and_further_presses_keep_it_empty()
    {
        using var w = new GameWorld();
        _ = new Loop(w);
        var hp = Chest().hp!;
        Chest().OnTresure();
        var seen = new List<float>();
        for (var i = 0; i < 7; i++) { hp.ClickTresureChest(); seen.Add(hp.slider!.value); }
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f, 0f], seen.Select(v => MathF.Round(v, 4)));
        w.Frames(1);
        Assert.Equal(0f, hp.fill!.fillAmount);
        Chest().OnTresure();
        Assert.Equal(1f, hp.slider!.value);
    }

    [Fact]
    public void The_ticket_from_the_chest_reaches_the_skip_button_at_once()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTresure();
        chest.ClickChest();
        w.Seconds(1.3f);
        chest.ClosePopUp();
        Assert.Equal(1, loop.popups.skipAdAmount);
        // The skip choice now spends it.
        loop.Collect(3);
        loop.popups.OpenFirstMachinePopup();
        Assert.True(loop.Shown(loop.popups.fristMachinePopup));
        Assert.Equal("30", loop.main.upCycleText!.text);
        // Through its operation: without a server the ticket's report has raised the no-connection notice over the screen.
        loop.popups.UseSkipAdOpenSecondMachinePopup();
        Assert.Equal(0, loop.popups.skipAdAmount);
        Assert.Equal(150, SeaSweep.Game.Data.UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void A_piece_floating_over_the_chest_takes_the_press_and_the_chest_only_its_own()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTresure();
        w.Seconds(1f);
        var piece = Loop.Pieces().Select(p => p.GetComponentInChildren<GarbageController>()).First(g => g != null)!;
        piece.transform.position = SeaSweep.Game.Scenes.InGameScene.ChestPosition + new System.Numerics.Vector3(0.1f, 0, 0);
        piece.trashRigidbody!.velocity = System.Numerics.Vector3.Zero;
        w.Frames(1);
        var at = w.ScreenOf(piece.transform.position);
        var area = chest.tresureButton!.GetComponent<Widget>()!.ScreenRect()!.Value;
        Assert.True(area.Contains(at), "the piece lies inside the chest's tap area");

        w.Press(at);
        Assert.Equal(2, piece.listOfPositions.Count);
        w.Release(at);
        Assert.Equal(1f, chest.hp!.slider!.value);
        Assert.True(chest.tresureButton.gameObject.activeSelf);

        // Away from the piece the chest takes its hit.
        GameObject.Destroy(piece.gameObject);
        w.Frames(1);
        w.Click(chest.tresureButton.GetComponent<Widget>()!);
        Assert.Equal(0.8f, chest.hp.slider.value, 4);
    }
}
