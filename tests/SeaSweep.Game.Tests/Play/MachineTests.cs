/*
 * Follows the hold through the machine and the popups around it. The upcycle button opens the
 * first popup, a choice there credits the hold and starts the machine, and the machine's
 * completion callback brings up a result popup. The deck switch stays locked from the opening of
 * the first popup until a popup is closed for good. Tests advance the world by frames or seconds,
 * so the durations they compare are game time, not wall time.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Play;

public class MachineTests
{
    /// <summary>
    /// The flag is set while the component is being added, and the caller does this before the
    /// scene loads, so the machine finds the effects already off.
    /// </summary>
    private static void EffectsOff() => new GameObject("Sound").AddComponent<SoundManager>(m => m.OffSfxSound = true);

    [Fact]
    public void AMachineThatWasNeverAttachedStopsItsBuildNamingWhatItLacks()
    {
        using var w = new GameWorld();
        // Building the bare component must fail with one exception that lists all the missing
        // needs together. The parent object is there so that the message has a full path,
        // 'Ship/Ship Deck', to show.
        var ex = Assert.Throws<MissingDependencyException>(() => w.Runtime.Build(() =>
            new GameObject("Ship Deck", new GameObject("Ship").Transform).AddComponent<MachineController>()));
        foreach (var need in new[] { "animator (Animator)", "hold (GarbageInfo)", "sounds (MachineSounds)", "tapArea (GameObject)" })
            Assert.Contains($"MachineController on 'Ship/Ship Deck' needs {need}, which was not given", ex.Message);
        // An array that is present but unfilled is reported by the index of the empty element,
        // unlike a need that was not given at all.
        Assert.Contains("needs heaps (GameObject[]), which has no element at [0]", ex.Message);
    }

    [Fact]
    public void AttachTakesExactlyThreeHeaps()
    {
        using var w = new GameWorld();
        var machine = new GameObject("Ship Deck").AddComponent<MachineController>();
        var ani = new GameObject("Machine").AddComponent<Animator>();
        var hold = new GameObject("InGame").AddComponent<GarbageInfo>();
        AudioSource S() => new GameObject("s").AddComponent<AudioSource>();
        var sounds = new MachineSounds(S(), S(), S(), S(), S());
        // Everything but the heap list is complete, so the two heaps in place of three are what
        // the exception is about.
        Assert.Throws<ArgumentException>(() => machine.Attach(ani, hold, [new GameObject("small"), new GameObject("middle")], sounds, new GameObject("tap")));
    }

    /// <summary>
    /// Heaps are numbered 0 small, 1 middle, 2 full, and go from the largest down. The first
    /// vanishes at 0.7 s, the others 0.8 s apart, and the run ends 2.5 s after the last: for 31
    /// that is 0.7, 1.5 and 1.5 + 2.5 = 4.0. An empty hold takes as long as the small run but hides
    /// nothing. Above 100 only the closing 1.7 s remain. A sound of -1 means no run sound.
    /// </summary>
    [Theory]
    // hold, effects on, heaps hidden in order with their times, total time, which run sound
    [InlineData(0, true, new int[0], new float[0], 3.2f, -1)]
    [InlineData(30, true, new[] { 0 }, new[] { 0.7f }, 3.2f, 0)]
    [InlineData(31, true, new[] { 1, 0 }, new[] { 0.7f, 1.5f }, 4.0f, 1)]
    [InlineData(100, true, new[] { 2, 1, 0 }, new[] { 0.7f, 1.5f, 2.3f }, 4.8f, 2)]
    [InlineData(100, false, new[] { 2, 1, 0 }, new[] { 0.7f, 1.5f, 2.3f }, 4.8f, 2)]
    [InlineData(110, true, new int[0], new float[0], 1.7f, -1)]
    public void TheSequenceEmptiesTheHeapsInOrderAndEndsOnTime(int hold, bool effects, int[] order, float[] times, float total, int sound)
    {
        using var w = new GameWorld();
        if (!effects) EffectsOff();
        var loop = new Loop(w);
        var m = loop.Machine;
        // All three heaps are switched on by hand whatever the hold, so the ones that go off show
        // what the sequence itself touches.
        for (var i = 0; i < 3; i++) loop.Info.MachineTrash[i]!.SetActive(true);
        // The amount is given straight to the machine, without passing through the hold, so no
        // credit or popup is involved.
        m.AmountTrash = hold;
        var hidden = new List<(int heap, float at)>();
        var start = Time.SinceStart;
        float? done = null;
        m.ProcessMachine(() => done = Time.SinceStart - start);
        Assert.True(m.IsProcessing);
        Assert.False(loop.Shown(m.StopTrash));
        // With effects off the animator stays idle, yet the heaps and the total time must come out
        // the same.
        Assert.Equal(effects ? MachineController.UpcyclingState : MachineController.IdleState, m.Ani!.CurrentState);
        // The six-second cap is above the longest run of 4.8 s, so a callback that never comes
        // ends in a failure and not in an endless loop.
        while (done == null && Time.SinceStart - start < 6f)
        {
            w.Frames(1);
            // Notes each heap only the first time it is seen off. Looking once per frame makes the
            // times slightly late, hence the tolerance of 0.02 s below.
            for (var i = 0; i < 3; i++)
                if (!loop.Info.MachineTrash[i]!.ActiveSelf && hidden.TrueForAll(h => h.heap != i)) hidden.Add((i, Time.SinceStart - start));
        }
        Assert.Equal(total, done!.Value, 0.02f);
        Assert.Equal(order, hidden.Select(h => h.heap).ToArray());
        for (var i = 0; i < times.Length; i++) Assert.Equal(times[i], hidden[i].at, 0.02f);
        Assert.Equal(MachineController.IdleState, m.Ani.CurrentState);
        var runs = new[] { m.Sounds.RunSmall, m.Sounds.RunMiddle, m.Sounds.RunFull };
        // Exactly one run sound plays, once, and it is the one for the fullest heap. With -1 no
        // index matches, so all three must stay silent.
        for (var i = 0; i < 3; i++) Assert.Equal(effects && i == sound ? 1 : 0, runs[i].PlayCount);
        // The door and the finish are heard in every run with effects on, even the short one above
        // 100.
        Assert.Equal(effects ? 1 : 0, m.Sounds.Door.PlayCount);
        Assert.Equal(effects ? 1 : 0, m.Sounds.Done.PlayCount);
        // The door swings open as the machine goes idle.
        w.Seconds(0.5f);
        Assert.True(m.Ani.GetComponent<MachinePose>()!.DoorOpen > 0.9f);
    }

    [Fact]
    public void PlainProcessingRunsTheMachineThenShowsTheResultAndClosingItFreesTheSwitch()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(4);
        w.Frames(1);
        w.Click(loop.Upcycle);
        Assert.True(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.Equal("40", loop.Widget(loop.Popups.FirstMachinePopup!, "upcycling_pop_upcycle_amount").GetComponent<Text>()!.Value);
        // The lock lasts through the run and the result popup; only closing the result lifts it,
        // as the later checks show.
        Assert.False(loop.Popups.SwitchBtn!.Interactable);
        // A second opening changes nothing.
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Plain"));
        Assert.False(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.True(loop.Machine.IsProcessing);
        // No opening while the machine runs.
        loop.Popups.OpenFirstMachinePopup();
        Assert.False(loop.Shown(loop.Popups.FirstMachinePopup));
        // A hold of 40 takes the two-heap run of 4.0 s, so this stops just after its end.
        w.Seconds(4.1f);
        Assert.True(loop.Shown(loop.Popups.SecondMachinePopup));
        Assert.False(loop.Machine.IsProcessing);
        Assert.Equal("40", loop.Main.ResultAdsText!.Value);
        Assert.False(loop.Popups.SwitchBtn.Interactable);
        // The machine's idle object stays hidden until the result is closed, although the machine
        // itself has already stopped.
        Assert.False(loop.Shown(loop.Machine.StopTrash));
        w.Click(loop.Widget(loop.Popups.SecondMachinePopup!, "OK"));
        Assert.False(loop.Shown(loop.Popups.SecondMachinePopup));
        Assert.True(loop.Shown(loop.Machine.StopTrash));
        Assert.True(loop.Popups.SwitchBtn.Interactable);
        Assert.Equal(40, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void AnOpenPopupDimsTheShipButtonsAndTakesTheirPresses()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(2);
        loop.Popups.OpenFirstMachinePopup();
        w.Frames(1);
        var order = new List<Widget>();
        // The list runs from back to front, so a higher index is drawn on top.
        PointerRouter.CollectDrawOrder(w.Runtime, order);
        var dim = loop.Popups.FirstMachinePopup!.GetComponent<Widget>()!;
        foreach (var button in new[] { loop.Upcycle, loop.Popups.SwitchBtn!.GetComponent<Widget>()! })
        {
            Assert.True(order.IndexOf(button) < order.IndexOf(dim), $"{button.GameObject.Name} is drawn under the popup's dim");
            var r = button.ScreenRect()!.Value;
            // Hits the centre of the button, the place a player would aim for.
            var hit = w.Runtime.Pointer.HitWidget(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            Assert.NotNull(hit);
            var inPopup = false;
            // The press may land on the popup's own widget or on anything inside it, so the
            // parents are searched up to the root.
            for (var t = hit!.Transform; t != null; t = t.Parent) inPopup |= t.GameObject == loop.Popups.FirstMachinePopup;
            Assert.True(inPopup, $"a press on {button.GameObject.Name} goes to the popup, not to {hit.GameObject.Name}");
        }
    }

    [Fact]
    public void TheResultPopupShowsWhatIsLeftInTheHold()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        Assert.NotNull(loop.Main.ResultUpCycleText);
        Assert.NotNull(FindPopupOf(loop.Main.ResultUpCycleText!, loop.Popups.SecondMachinePopup!));
        loop.Collect(4);
        // This text follows the hold as it fills, even before any popup has opened.
        Assert.Equal("40", loop.Main.ResultUpCycleText.Value);
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Plain"));
        Assert.True(w.Runtime.RunUntil(() => loop.Shown(loop.Popups.SecondMachinePopup), 1200));
        // The two numbers part here: one keeps the 40 that was credited, the other shows the hold,
        // which is now empty.
        Assert.Equal("40", loop.Main.ResultAdsText!.Value);
        Assert.Equal("0", loop.Main.ResultUpCycleText.Value);
    }

    /// <summary>The popup the text sits in, when it is that popup.</summary>
    private static GameObject? FindPopupOf(Text t, GameObject popup)
    {
        // The search starts at the text's own object and ends with null when the root is passed
        // without meeting the popup.
        for (var tr = t.Transform; tr != null; tr = tr.Parent)
            if (tr.GameObject == popup) return popup;
        return null;
    }

    [Fact]
    public void ClosingTheFirstPopupEnablesTheSwitchAgain()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Popups.OpenFirstMachinePopup();
        Assert.False(loop.Popups.SwitchBtn!.Interactable);
        // Leaving without a choice must lift the lock too, or the deck could not be moved again.
        w.Click(loop.Widget(loop.Popups.FirstMachinePopup!, "Close"));
        Assert.False(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.True(loop.Popups.SwitchBtn.Interactable);
    }

    /// <summary>
    /// Each row lacks one of the two conditions: a hold of 30 without a ticket, then two tickets
    /// with nothing in the hold.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 0)]
    public void TheSkipChoiceWithNoTicketOrAnEmptyHoldDoesNothing(int tickets, int pieces)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Popups.SkipAdAmount = tickets;
        loop.Collect(pieces);
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Skip"));
        Assert.True(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.False(loop.Machine.IsProcessing);
        Assert.Equal(pieces * 10, loop.Info.GarbageAmount);
        Assert.Equal(tickets, loop.Popups.SkipAdAmount);
        Assert.Equal(0, UserInfo.Instance.GetAds());
        // With no ticket the choice looks unavailable and says there is none; with tickets it offers them.
        var skip = loop.Choice("Skip").GetComponent<Button>()!;
        // The look of the button depends on tickets alone. In the second row it is live, yet
        // pressing it still does nothing because the hold is empty.
        Assert.Equal(tickets > 0, skip.IsInteractable());
        Assert.Equal(tickets > 0, loop.Shown(loop.Popups.SkipLabels.some));
        Assert.Equal(tickets == 0, loop.Shown(loop.Popups.SkipLabels.none));
    }

    [Fact]
    public void TheSkipChoiceComesBackToLifeWhenTicketsArriveAndGoesDimWithTheLastOne()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var skip = loop.Choice("Skip").GetComponent<Button>()!;
        loop.Popups.OpenFirstMachinePopup();
        Assert.False(skip.IsInteractable());
        // The ticket arrives while the popup is open, so the button has to change without the
        // popup being reopened.
        loop.Popups.GetSkipAd(1);
        Assert.True(skip.IsInteractable());
        Assert.True(loop.Shown(loop.Popups.SkipLabels.some));
        loop.Collect(2);
        w.Click(loop.Choice("Skip"));
        Assert.Equal(0, loop.Popups.SkipAdAmount);
        Assert.False(skip.IsInteractable());
        // Reads the label's own flag, which holds whether or not the popup around it is showing.
        Assert.True(loop.Popups.SkipLabels.none!.ActiveSelf);
    }

    [Fact]
    public void ASkipOf200Shows1000SpendsTheLastTicketAndCountsAsAnAd()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Popups.SkipAdAmount = 1;
        // Twenty pieces make 200, and the skip factor of 5 turns that into 1,000.
        loop.Collect(20);
        loop.Popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Skip"));
        Assert.Equal("1,000", loop.Popups.SkipTextAmount!.Value);
        Assert.Equal(0, loop.Popups.SkipAdAmount);
        Assert.Equal("0", loop.Popups.TxtSkipAdAmount!.Value);
        Assert.Equal(1, UserInfo.Instance.GetAds());
        Assert.Equal(1000, UserInfo.Instance.GetCycle());
        // Above 100 the machine only runs its closing steps.
        var start = Time.SinceStart;
        Assert.True(w.Runtime.RunUntil(() => loop.Shown(loop.Popups.SkipMachinePopup), 200));
        Assert.Equal(1.7f, Time.SinceStart - start, 0.05f);
        // The ticket report may bring up the no-connection notice here (no server), so close by the popup's own operation.
        loop.Popups.CloseSecondMachineSkipPopup();
        Assert.False(loop.Shown(loop.Popups.SkipMachinePopup));
        Assert.True(loop.Popups.SwitchBtn!.Interactable);

        // A second round with no ticket left. The operation is called directly because the button
        // is dim, so the refusal must come from the operation itself: the popup stays and the hold
        // keeps its 20.
        loop.Collect(2);
        loop.Popups.OpenFirstMachinePopup();
        loop.Popups.UseSkipAdOpenSecondMachinePopup();
        Assert.True(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.Equal(20, loop.Info.GarbageAmount);
    }

    [Fact]
    public void TheDeckSwitchSlidesTheDeckDownAndUpAndTheMachineButtonFollows()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var ship = loop.Popups.SwitchBtn!.GetComponent<InShipController>()!;
        var deck = ship.ShipDeck!.Transform;
        Assert.True(ship.BtnMachine!.Interactable);
        w.Click(loop.Popups.SwitchBtn.GetComponent<Widget>()!);
        // The state and the machine button change with the press, before the deck has finished
        // sliding.
        Assert.False(ship.IsBtnActive);
        Assert.False(ship.BtnMachine.Interactable);
        w.Seconds(0.5f);
        Assert.Equal(InShipController.DownHeight, deck.Position.Y, 3);
        w.Click(loop.Popups.SwitchBtn.GetComponent<Widget>()!);
        // Six frames are far less than the slide takes, so this checks the shape of the movement
        // and not its end.
        w.Frames(6);
        Assert.True(deck.Position.Y > -3f, "the exponential ease-out covers most of the way early");
        w.Seconds(0.5f);
        Assert.Equal(InShipController.UpHeight, deck.Position.Y, 3);
        Assert.True(ship.BtnMachine.Interactable);
    }

    [Fact]
    public void TheUpcycleButtonPressedWithTheDeckLoweredRaisesItAndOpensTheMachine()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var ship = loop.Popups.SwitchBtn!.GetComponent<InShipController>()!;
        var deck = ship.ShipDeck!.Transform;
        loop.Collect(3);
        w.Click(loop.Popups.SwitchBtn.GetComponent<Widget>()!);
        w.Seconds(0.6f);
        Assert.Equal(InShipController.DownHeight, deck.Position.Y, 3);

        var upcycle = loop.Info.AnimeBtnUpcycle!.GameObject;
        Assert.True(loop.Shown(upcycle));
        Assert.True(upcycle.GetComponent<Button>()!.IsInteractable(), "the blinking button takes the press");
        // One press does two things: the popup opens at once, while the deck needs the following
        // 0.6 s to arrive.
        w.Click(upcycle.GetComponent<Widget>()!);
        Assert.True(loop.Shown(loop.Popups.FirstMachinePopup));
        Assert.True(ship.IsBtnActive);
        w.Seconds(0.6f);
        Assert.Equal(InShipController.UpHeight, deck.Position.Y, 3);
        Assert.True(ship.BtnMachine!.Interactable);

        // The machine runs on a raised deck.
        w.Click(loop.Choice("Plain"));
        Assert.True(loop.Machine.IsProcessing);
        // The credit is booked when the choice is made, not when the machine finishes.
        Assert.Equal(30, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void ATutorialSwitchRaisesTheDeckOnceHidesItselfAndLeavesATutorialButtonAlone()
    {
        using var w = new GameWorld();
        var deck = new GameObject("Deck");
        deck.Transform.Position = new System.Numerics.Vector3(0, -10, 0);
        // The button starts disabled so that being left alone can be told from being enabled,
        // which is what an untagged one gets when the deck comes up.
        var btn = new GameObject("Machine") { Tag = "Tutorial" }.AddComponent<Button>();
        btn.Interactable = false;
        // The deck and the button are handed over while the component is being added, since no
        // scene is loaded here to connect them.
        var sw = new GameObject("Switch") { Tag = "Tutorial" }.AddComponent<InShipController>(c => { c.ShipDeck = deck; c.BtnMachine = btn; });
        sw.SwitchBtnActive();
        w.Seconds(0.5f);
        Assert.Equal(0f, deck.Transform.Position.Y, 3);
        // Once hidden, the switch cannot be pressed a second time to lower the deck again.
        Assert.False(sw.GameObject.ActiveSelf);
        Assert.False(btn.Interactable);
    }

    [Fact]
    public void ListenersAddedLaterHearTheChoiceAndTheHoldWithoutTakingItFromTheMachine()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var heard = new List<string>();
        // The handlers are added beside those the scene has already connected; replacing one would
        // cut off the machine or the popup.
        loop.Ads.OnFrontComplete += () => heard.Add("plain done");
        loop.Info.OnSetTrashAmount += held => heard.Add("held " + held);
        loop.Ingame.TrashCollect += () => heard.Add("piece");
        loop.Collect(3);
        w.Frames(1);
        w.Click(loop.Upcycle);
        w.Click(loop.Choice("Plain"));

        // The order matters: the held amount is announced before the plain choice reports that it
        // is done, and both come ahead of the machine's result.
        Assert.Equal(["piece", "piece", "piece", "held 30", "plain done"], heard);
        // The machine still took the hold and runs; the result still follows.
        Assert.Equal(30, loop.Machine.AmountTrash);
        Assert.True(loop.Machine.IsProcessing);
        // A hold of 30 takes the small run of 3.2 s, so the result is up by now.
        w.Seconds(3.3f);
        Assert.True(loop.Shown(loop.Popups.SecondMachinePopup));
        Assert.Equal(30, UserInfo.Instance.GetCycle());
    }
}
