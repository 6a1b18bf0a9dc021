using SeaSweep.Game.Play;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Collection;

public class ChestTests
{
    private static TreasureChest Chest() => GameObject.FindObjectOfType<TreasureChest>()!;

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
        chest.OnTreasure();
        w.Frames(2);
        // One tap opens it; the health bar is not the chest's business.
        w.Click(chest.tresureButton!.GetComponent<Widget>()!);
        Assert.Equal(1f, chest.hp!.slider!.value);
        Assert.False(chest.tresureButton.gameObject.activeSelf);
        Assert.True(chest.animation!.GetBool(TreasureChest.OpenKey));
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
        Assert.False(chest.animation.GetBool(TreasureChest.OpenKey));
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
        chest.OnTreasure();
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
        Chest().OnTreasure();
        var seen = new List<float>();
        for (var i = 0; i < 7; i++) { hp.ClickTreasureChest(); seen.Add(hp.slider!.value); }
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f, 0f], seen.Select(v => MathF.Round(v, 4)));
        w.Frames(1);
        Assert.Equal(0f, hp.fill!.fillAmount);
        Chest().OnTreasure();
        Assert.Equal(1f, hp.slider!.value);
    }

    [Fact]
    public void The_ticket_from_the_chest_reaches_the_skip_button_at_once()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTreasure();
        chest.ClickChest();
        w.Seconds(1.3f);
        chest.ClosePopUp();
        Assert.Equal(1, loop.popups.skipAdAmount);
        // The skip choice now spends it.
        loop.Collect(3);
        loop.popups.OpenFirstMachinePopup();
        Assert.True(loop.Shown(loop.popups.firstMachinePopup));
        Assert.Equal("30", loop.main.upCycleText!.text);
        // Through its operation: without a server the ticket's report has raised the no-connection notice over the screen.
        loop.popups.UseSkipAdOpenSecondMachinePopup();
        Assert.Equal(0, loop.popups.skipAdAmount);
        Assert.Equal(150, SeaSweep.Game.Data.UserInfo.Instance.GetCycle());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_floating_over_the_chest_or_its_bar_takes_the_press_and_they_only_their_own(bool overBar)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTreasure();
        w.Seconds(1f);
        var control = overBar ? chest.hp!.button!.GetComponent<Widget>()! : chest.tresureButton!.GetComponent<Widget>()!;
        var area = control.ScreenRect()!.Value;
        var piece = Loop.Pieces().Select(p => p.GetComponentInChildren<GarbageController>()).First(g => g != null)!;
        // Onto the water under the control's middle, off its centre line so it is plainly inside.
        var ray = Camera.main!.ScreenPointToRay(new System.Numerics.Vector2(area.x + area.width * 0.4f, area.y + area.height / 2));
        var water = piece.transform.position.Y;
        piece.transform.position = ray.GetPoint((water - ray.origin.Y) / ray.direction.Y);
        piece.trashRigidbody!.velocity = System.Numerics.Vector3.Zero;
        w.Frames(1);
        var at = w.ScreenOf(piece.transform.position);
        Assert.True(area.Contains(at), "the piece lies inside the control");

        w.Press(at);
        Assert.Equal(2, piece.listOfPositions.Count);
        w.Release(at);
        Assert.Equal(1f, chest.hp!.slider!.value);
        Assert.True(chest.tresureButton!.gameObject.activeSelf);
        Assert.False(chest.animation!.GetBool(TreasureChest.OpenKey));

        // Away from the piece the control takes its own press.
        GameObject.Destroy(piece.gameObject);
        w.Frames(1);
        w.Click(control);
        Assert.Equal(overBar ? 1f - TreasureHealthBar.PressDamage : 1f, chest.hp.slider.value, 4);
        Assert.Equal(!overBar, chest.animation.GetBool(TreasureChest.OpenKey));
    }

    [Fact]
    public void The_bar_is_a_control_of_its_own_beside_the_chest_five_presses_empty_it_and_none_opens_the_chest()
    {
        using var w = new GameWorld();
        _ = new Loop(w);
        var chest = Chest();
        var bar = chest.hp!.button!.GetComponent<Widget>()!;
        Assert.False(bar.gameObject.activeInHierarchy);
        chest.OnTreasure();
        w.Seconds(1f);
        Assert.True(bar.gameObject.activeInHierarchy);
        var barRect = bar.ScreenRect()!.Value;
        var tapRect = chest.tresureButton!.GetComponent<Widget>()!.ScreenRect()!.Value;
        var apart = barRect.xMax < tapRect.x || tapRect.xMax < barRect.x || barRect.yMax < tapRect.y || tapRect.yMax < barRect.y;
        Assert.True(apart, $"the bar {barRect} lies clear of the chest's tap area {tapRect}");
        // No piece in the way: every press here is the bar's.
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);

        var seen = new List<float>();
        for (var press = 0; press < 7; press++)
        {
            w.Click(bar);
            seen.Add(MathF.Round(chest.hp.slider!.value, 4));
        }
        w.Frames(1);
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f, 0f], seen);
        Assert.Equal(0f, chest.hp.fill!.fillAmount);
        // Never opened by the bar: the chest still waits for its own tap.
        w.Seconds(1.5f);
        Assert.True(chest.tresureButton.gameObject.activeSelf);
        Assert.False(chest.animation!.GetBool(TreasureChest.OpenKey));
        Assert.False(chest.tresurePopup!.activeSelf);

        // The bar stays with the chest while it opens and goes with it.
        w.Click(chest.tresureButton.GetComponent<Widget>()!);
        w.Seconds(1.3f);
        Assert.True(bar.gameObject.activeInHierarchy);
        chest.ClosePopUp();
        Assert.False(bar.gameObject.activeInHierarchy);
        // The next chest comes up with a full bar.
        chest.OnTreasure();
        Assert.Equal(1f, chest.hp.slider!.value);
        Assert.True(bar.gameObject.activeInHierarchy);
    }
}
