/*
 * Plays the treasure chest through its whole life in the in-game scene that Loop sets up.
 * OnTreasure brings the chest up with a full health bar, a tap on its button starts the opening,
 * the reward popup follows a little over a second later, and ClosePopUp grants one skip ticket and
 * hides the chest. The health bar is a control of its own whose presses never open the chest.
 * Where chance decides, the tests force the random values in the order the code draws them.
 */
using SeaSweep.Game.Play;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Collection;

public class ChestTests
{
    /// <summary>
    /// Inactive objects are not searched, so the component must sit on an object that stays active
    /// while the Treasure object it shows and hides is off.
    /// </summary>
    private static TreasureChest Chest() => GameObject.FindObjectOfType<TreasureChest>()!;

    [Fact]
    public void TheSceneStartsWithoutAChest()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        Assert.False(chest.Treasure!.ActiveSelf);
        Assert.False(chest.TreasureButton!.GameObject.ActiveSelf);
        Assert.False(chest.TreasurePopup!.ActiveSelf);
        Assert.Same(chest, loop.Respawn.TreasureChest);
    }

    /// <summary>
    /// The rows stand on both sides of the limit: 0.029 brings the chest, while 0.03 itself no
    /// longer does.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.029, true)]
    [InlineData(0.03, false)]
    [InlineData(0.5, false)]
    public void AClearSeaBringsTheChestUpWith3In100Batches(double chestDraw, bool comesUp)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        // The destroyed pieces need a frame to be gone, and the sea must be clear before FindTrash
        // brings a new batch.
        w.Frames(1);
        // A batch uses one random value for each respawn position and only then draws for the
        // chest, so chestDraw must come last. With one filler value too many or too few, the chest
        // would be decided by the wrong number.
        w.Runtime.Random.Force(Enumerable.Repeat(0.1, loop.Respawn.RespawnPosition.Length).Append(chestDraw).ToArray());
        loop.Respawn.FindTrash();
        Assert.Equal(comesUp, Chest().Treasure!.ActiveSelf);
        Assert.Equal(comesUp, Chest().TreasureButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningShowsTheRewardAfter12SecondsAndClosingGrantsExactlyOneTicket()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        // The player starts with two tickets, so the 3 read after closing means exactly one was
        // added to them.
        loop.Popups.Init([new SeaSweep.Game.Net.Shop { ItemCode = "6700", ItemCount = 2 }]);
        chest.OnTreasure();
        w.Frames(2);
        // One tap opens it; the health bar is not the chest's business.
        w.Click(chest.TreasureButton!.GetComponent<Widget>()!);
        Assert.Equal(1f, chest.Hp!.Slider!.Value);
        Assert.False(chest.TreasureButton.GameObject.ActiveSelf);
        Assert.True(chest.Animation!.GetBool(TreasureChest.OpenKey));
        // The popup is still hidden after 1.1 s and up after 1.25 s, which puts the delay near 1.2
        // s. The 12 in the test's name stands for that 1.2.
        w.Seconds(1.1f);
        Assert.False(chest.TreasurePopup!.ActiveSelf);
        w.Seconds(0.15f);
        Assert.True(chest.TreasurePopup.ActiveSelf);
        Assert.True(chest.Treasure!.GetComponent<ChestPose>()!.LidOpen > 0.9f);

        chest.ClosePopUp();
        Assert.Equal(3, loop.Popups.SkipAdAmount);
        Assert.Equal("3", loop.Popups.TxtSkipAdAmount!.Value);
        Assert.False(chest.TreasurePopup.ActiveSelf);
        Assert.False(chest.Treasure.ActiveSelf);
        Assert.False(chest.Animation.GetBool(TreasureChest.OpenKey));
        // A second close of a closed popup grants nothing.
        chest.ClosePopUp();
        Assert.Equal(3, loop.Popups.SkipAdAmount);
    }

    [Fact]
    public void ABatchWhileTheChestShowsBringsNoSecondChest()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTreasure();
        chest.ClickChest();
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);
        // The last value, 0.0, is below the 0.03 limit, so chance alone would bring a chest. Only
        // the one already showing holds it back.
        w.Runtime.Random.Force(Enumerable.Repeat(0.1, loop.Respawn.RespawnPosition.Length).Append(0.0).ToArray());
        loop.Respawn.FindTrash();
        // Still opening: the button stays hidden, no second chest comes up over it.
        Assert.False(chest.TreasureButton!.GameObject.ActiveSelf);
        Assert.True(chest.Treasure!.ActiveSelf);
    }

    [Fact]
    public void FivePressesEmptyTheHealthBarAndFurtherPressesKeepItEmpty()
    {
        using var w = new GameWorld();
        _ = new Loop(w);
        var hp = Chest().Hp!;
        Chest().OnTreasure();
        var seen = new List<float>();
        for (var i = 0; i < 7; i++) { hp.ClickTreasureChest(); seen.Add(hp.Slider!.Value); }
        // Each press takes 0.2 off, so the fifth reaches zero and the last two must stop there
        // instead of going negative. Rounding to four places hides the float error that repeated
        // subtraction leaves.
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f, 0f], seen.Select(v => MathF.Round(v, 4)));
        w.Frames(1);
        Assert.Equal(0f, hp.Fill!.FillAmount);
        // Bringing the chest up again refills the bar, so damage does not carry over to the next
        // chest.
        Chest().OnTreasure();
        Assert.Equal(1f, hp.Slider!.Value);
    }

    [Fact]
    public void TheTicketFromTheChestReachesTheSkipButtonAtOnce()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTreasure();
        chest.ClickChest();
        // Long enough for the reward popup to be up, so the close that follows is a real one and
        // grants its ticket.
        w.Seconds(1.3f);
        chest.ClosePopUp();
        Assert.Equal(1, loop.Popups.SkipAdAmount);
        // The skip choice now spends it.
        loop.Collect(3);
        loop.Popups.OpenFirstMachinePopup();
        Assert.True(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.Equal("30", loop.Main.UpCycleText!.Value);
        // Through its operation: without a server the ticket's report has raised the no-connection notice over the screen.
        loop.Popups.UseSkipAdOpenSecondMachinePopup();
        Assert.Equal(0, loop.Popups.SkipAdAmount);
        // The popup offered 30 for the three pieces; spending the ticket pays five times that,
        // 150.
        Assert.Equal(150, SeaSweep.Game.Data.UserInfo.Instance.GetCycle());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APieceFloatingOverTheChestOrItsBarTakesThePressAndTheyOnlyTheirOwn(bool overBar)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var chest = Chest();
        chest.OnTreasure();
        w.Seconds(1f);
        var control = overBar ? chest.Hp!.Button!.GetComponent<Widget>()! : chest.TreasureButton!.GetComponent<Widget>()!;
        var area = control.ScreenRect()!.Value;
        // A piece need not have a GarbageController beneath it, so the first one that does is
        // taken.
        var piece = Loop.Pieces().Select(p => p.GetComponentInChildren<GarbageController>()).First(g => g != null)!;
        // Onto the water under the control's middle, off its centre line so it is plainly inside.
        var ray = Camera.Main!.ScreenPointToRay(new System.Numerics.Vector2(area.X + area.Width * 0.4f, area.Y + area.Height / 2));
        var water = piece.Transform.Position.Y;
        // Follows the camera ray down to the height the piece already floats at. The distance is
        // the height difference over the ray's vertical part: from 10 above the water with a
        // direction of -0.5, that is -10 / -0.5 = 20 along the ray.
        piece.Transform.Position = ray.GetPoint((water - ray.Origin.Y) / ray.Direction.Y);
        // Stopped dead, so the piece does not drift out from over the control before the press.
        piece.TrashRigidbody!.Velocity = System.Numerics.Vector3.Zero;
        w.Frames(1);
        var at = w.ScreenOf(piece.Transform.Position);
        Assert.True(area.Contains(at), "the piece lies inside the control");

        w.Press(at);
        // Two positions in the piece's list are the sign that it took the press; the checks after
        // the release show that the control under it took nothing.
        Assert.Equal(2, piece.ListOfPositions.Count);
        w.Release(at);
        Assert.Equal(1f, chest.Hp!.Slider!.Value);
        Assert.True(chest.TreasureButton!.GameObject.ActiveSelf);
        Assert.False(chest.Animation!.GetBool(TreasureChest.OpenKey));

        // Away from the piece the control takes its own press.
        GameObject.Destroy(piece.GameObject);
        w.Frames(1);
        w.Click(control);
        // On the bar the press costs one PressDamage and the chest stays shut; on the chest the
        // bar stays full and the opening starts.
        Assert.Equal(overBar ? 1f - TreasureHealthBar.PressDamage : 1f, chest.Hp.Slider.Value, 4);
        Assert.Equal(!overBar, chest.Animation.GetBool(TreasureChest.OpenKey));
    }

    [Fact]
    public void TheBarIsAControlOfItsOwnBesideTheChestFivePressesEmptyItAndNoneOpensTheChest()
    {
        using var w = new GameWorld();
        _ = new Loop(w);
        var chest = Chest();
        var bar = chest.Hp!.Button!.GetComponent<Widget>()!;
        Assert.False(bar.GameObject.ActiveInHierarchy);
        chest.OnTreasure();
        w.Seconds(1f);
        Assert.True(bar.GameObject.ActiveInHierarchy);
        var barRect = bar.ScreenRect()!.Value;
        var tapRect = chest.TreasureButton!.GetComponent<Widget>()!.ScreenRect()!.Value;
        // Two rectangles are clear of each other when one ends before the other begins on either
        // axis. A bar ending at x 300 beside a tap area starting at 320 passes on the first test
        // alone.
        var apart = barRect.XMax < tapRect.X || tapRect.XMax < barRect.X || barRect.YMax < tapRect.Y || tapRect.YMax < barRect.Y;
        Assert.True(apart, $"the bar {barRect} lies clear of the chest's tap area {tapRect}");
        // No piece in the way: every press here is the bar's.
        foreach (var p in Loop.Pieces()) GameObject.Destroy(p);
        w.Frames(1);

        var seen = new List<float>();
        for (var press = 0; press < 7; press++)
        {
            w.Click(bar);
            seen.Add(MathF.Round(chest.Hp.Slider!.Value, 4));
        }
        w.Frames(1);
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f, 0f], seen);
        Assert.Equal(0f, chest.Hp.Fill!.FillAmount);
        // Never opened by the bar: the chest still waits for its own tap.
        w.Seconds(1.5f);
        // The 1.5 s just passed is longer than the popup's delay, so an opening started by any of
        // the seven presses would show by now.
        Assert.True(chest.TreasureButton.GameObject.ActiveSelf);
        Assert.False(chest.Animation!.GetBool(TreasureChest.OpenKey));
        Assert.False(chest.TreasurePopup!.ActiveSelf);

        // The bar stays with the chest while it opens and goes with it.
        w.Click(chest.TreasureButton.GetComponent<Widget>()!);
        w.Seconds(1.3f);
        Assert.True(bar.GameObject.ActiveInHierarchy);
        chest.ClosePopUp();
        Assert.False(bar.GameObject.ActiveInHierarchy);
        // The next chest comes up with a full bar.
        chest.OnTreasure();
        Assert.Equal(1f, chest.Hp.Slider!.Value);
        Assert.True(bar.GameObject.ActiveInHierarchy);
    }
}
