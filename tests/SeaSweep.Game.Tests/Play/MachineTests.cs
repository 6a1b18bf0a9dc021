using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Play;

public class MachineTests
{
    private static void EffectsOff() => new GameObject("Sound").AddComponent<SoundManager>(m => m.OffSfxSound = true);

    [Fact]
    public void A_machine_that_was_never_attached_stops_its_build_naming_what_it_lacks()
    {
        using var w = new GameWorld();
        var ex = Assert.Throws<MissingDependencyException>(() => w.runtime.Build(() =>
            new GameObject("Ship Deck", new GameObject("Ship").transform).AddComponent<MachineController>()));
        foreach (var need in new[] { "animator (Animator)", "hold (GarbageInfo)", "sounds (MachineSounds)", "tapArea (GameObject)" })
            Assert.Contains($"MachineController on 'Ship/Ship Deck' needs {need}, which was not given", ex.Message);
        Assert.Contains("needs heaps (GameObject[]), which has no element at [0]", ex.Message);
    }

    [Fact]
    public void Attach_takes_exactly_three_heaps()
    {
        using var w = new GameWorld();
        var machine = new GameObject("Ship Deck").AddComponent<MachineController>();
        var ani = new GameObject("Machine").AddComponent<Animator>();
        var hold = new GameObject("InGame").AddComponent<GarbageInfo>();
        AudioSource S() => new GameObject("s").AddComponent<AudioSource>();
        var sounds = new MachineSounds(S(), S(), S(), S(), S());
        Assert.Throws<ArgumentException>(() => machine.Attach(ani, hold, [new GameObject("small"), new GameObject("middle")], sounds, new GameObject("tap")));
    }

    [Theory]
    // hold, effects on, heaps hidden in order with their times, total time, which run sound
    [InlineData(0, true, new int[0], new float[0], 3.2f, -1)]
    [InlineData(30, true, new[] { 0 }, new[] { 0.7f }, 3.2f, 0)]
    [InlineData(31, true, new[] { 1, 0 }, new[] { 0.7f, 1.5f }, 4.0f, 1)]
    [InlineData(100, true, new[] { 2, 1, 0 }, new[] { 0.7f, 1.5f, 2.3f }, 4.8f, 2)]
    [InlineData(100, false, new[] { 2, 1, 0 }, new[] { 0.7f, 1.5f, 2.3f }, 4.8f, 2)]
    [InlineData(110, true, new int[0], new float[0], 1.7f, -1)]
    public void The_sequence_empties_the_heaps_in_order_and_ends_on_time(int hold, bool effects, int[] order, float[] times, float total, int sound)
    {
        using var w = new GameWorld();
        if (!effects) EffectsOff();
        var loop = new Loop(w);
        var m = loop.machine;
        for (var i = 0; i < 3; i++) loop.info.machine_trash[i]!.SetActive(true);
        m.amountTrash = hold;
        var hidden = new List<(int heap, float at)>();
        var start = Time.time;
        float? done = null;
        m.ProcessMachine(() => done = Time.time - start);
        Assert.True(m.isProcessing);
        Assert.False(loop.Shown(m.stopTrash));
        Assert.Equal(effects ? MachineController.UpcyclingState : MachineController.IdleState, m.ani!.currentState);
        while (done == null && Time.time - start < 6f)
        {
            w.Frames(1);
            for (var i = 0; i < 3; i++)
                if (!loop.info.machine_trash[i]!.activeSelf && hidden.TrueForAll(h => h.heap != i)) hidden.Add((i, Time.time - start));
        }
        Assert.Equal(total, done!.Value, 0.02f);
        Assert.Equal(order, hidden.Select(h => h.heap).ToArray());
        for (var i = 0; i < times.Length; i++) Assert.Equal(times[i], hidden[i].at, 0.02f);
        Assert.Equal(MachineController.IdleState, m.ani.currentState);
        var runs = new[] { m.Sounds.RunSmall, m.Sounds.RunMiddle, m.Sounds.RunFull };
        for (var i = 0; i < 3; i++) Assert.Equal(effects && i == sound ? 1 : 0, runs[i].playCount);
        Assert.Equal(effects ? 1 : 0, m.Sounds.Door.playCount);
        Assert.Equal(effects ? 1 : 0, m.Sounds.Done.playCount);
        // The door swings open as the machine goes idle.
        w.Seconds(0.5f);
        Assert.True(m.ani.GetComponent<MachinePose>()!.doorOpen > 0.9f);
    }

    [Fact]
    public void Plain_processing_runs_the_machine_then_shows_the_result_and_closing_it_frees_the_switch()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(4);
        w.Frames(1);
        w.Click(loop.Upcycle);
        Assert.True(loop.Shown(loop.popups.firstMachinePopup));
        Assert.Equal("40", loop.Widget(loop.popups.firstMachinePopup!, "upcycling_pop_upcycle_amount").GetComponent<Text>()!.text);
        Assert.False(loop.popups.switchBtn!.interactable);
        // A second opening changes nothing.
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Plain"));
        Assert.False(loop.Shown(loop.popups.firstMachinePopup));
        Assert.True(loop.machine.isProcessing);
        // No opening while the machine runs.
        loop.popups.OpenFirstMachinePopup();
        Assert.False(loop.Shown(loop.popups.firstMachinePopup));
        w.Seconds(4.1f);
        Assert.True(loop.Shown(loop.popups.secondMachinePopup));
        Assert.False(loop.machine.isProcessing);
        Assert.Equal("40", loop.main.resultAdsText!.text);
        Assert.False(loop.popups.switchBtn.interactable);
        Assert.False(loop.Shown(loop.machine.stopTrash));
        w.Click(loop.Widget(loop.popups.secondMachinePopup!, "OK"));
        Assert.False(loop.Shown(loop.popups.secondMachinePopup));
        Assert.True(loop.Shown(loop.machine.stopTrash));
        Assert.True(loop.popups.switchBtn.interactable);
        Assert.Equal(40, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void An_open_popup_dims_the_ship_buttons_and_takes_their_presses()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.Collect(2);
        loop.popups.OpenFirstMachinePopup();
        w.Frames(1);
        var order = new List<Widget>();
        PointerRouter.CollectDrawOrder(w.runtime, order);
        var dim = loop.popups.firstMachinePopup!.GetComponent<Widget>()!;
        foreach (var button in new[] { loop.Upcycle, loop.popups.switchBtn!.GetComponent<Widget>()! })
        {
            Assert.True(order.IndexOf(button) < order.IndexOf(dim), $"{button.gameObject.name} is drawn under the popup's dim");
            var r = button.ScreenRect()!.Value;
            var hit = w.runtime.pointer.HitWidget(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2));
            Assert.NotNull(hit);
            var inPopup = false;
            for (var t = hit!.transform; t != null; t = t.parent) inPopup |= t.gameObject == loop.popups.firstMachinePopup;
            Assert.True(inPopup, $"a press on {button.gameObject.name} goes to the popup, not to {hit.gameObject.name}");
        }
    }

    [Fact]
    public void The_result_popup_shows_what_is_left_in_the_hold()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        Assert.NotNull(loop.main.resultUpCycleText);
        Assert.NotNull(FindPopupOf(loop.main.resultUpCycleText!, loop.popups.secondMachinePopup!));
        loop.Collect(4);
        Assert.Equal("40", loop.main.resultUpCycleText.text);
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Plain"));
        Assert.True(w.runtime.RunUntil(() => loop.Shown(loop.popups.secondMachinePopup), 1200));
        Assert.Equal("40", loop.main.resultAdsText!.text);
        Assert.Equal("0", loop.main.resultUpCycleText.text);
    }

    /// <summary>The popup the text sits in, when it is that popup.</summary>
    private static GameObject? FindPopupOf(Text t, GameObject popup)
    {
        for (var tr = t.transform; tr != null; tr = tr.parent)
            if (tr.gameObject == popup) return popup;
        return null;
    }

    [Fact]
    public void Closing_the_first_popup_enables_the_switch_again()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.popups.OpenFirstMachinePopup();
        Assert.False(loop.popups.switchBtn!.interactable);
        w.Click(loop.Widget(loop.popups.firstMachinePopup!, "Close"));
        Assert.False(loop.Shown(loop.popups.firstMachinePopup));
        Assert.True(loop.popups.switchBtn.interactable);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 0)]
    public void The_skip_choice_with_no_ticket_or_an_empty_hold_does_nothing(int tickets, int pieces)
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.popups.skipAdAmount = tickets;
        loop.Collect(pieces);
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Skip"));
        Assert.True(loop.Shown(loop.popups.firstMachinePopup));
        Assert.False(loop.machine.isProcessing);
        Assert.Equal(pieces * 10, loop.info.garbageAmount);
        Assert.Equal(tickets, loop.popups.skipAdAmount);
        Assert.Equal(0, UserInfo.Instance.GetAds());
        // With no ticket the choice looks unavailable and says there is none; with tickets it offers them.
        var skip = loop.Choice("Skip").GetComponent<Button>()!;
        Assert.Equal(tickets > 0, skip.IsInteractable());
        Assert.Equal(tickets > 0, loop.Shown(loop.popups.skipLabels.some));
        Assert.Equal(tickets == 0, loop.Shown(loop.popups.skipLabels.none));
    }

    [Fact]
    public void The_skip_choice_comes_back_to_life_when_tickets_arrive_and_goes_dim_with_the_last_one()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var skip = loop.Choice("Skip").GetComponent<Button>()!;
        loop.popups.OpenFirstMachinePopup();
        Assert.False(skip.IsInteractable());
        loop.popups.GetSkipAd(1);
        Assert.True(skip.IsInteractable());
        Assert.True(loop.Shown(loop.popups.skipLabels.some));
        loop.Collect(2);
        w.Click(loop.Choice("Skip"));
        Assert.Equal(0, loop.popups.skipAdAmount);
        Assert.False(skip.IsInteractable());
        Assert.True(loop.popups.skipLabels.none!.activeSelf);
    }

    [Fact]
    public void A_skip_of_200_shows_1000_spends_the_last_ticket_and_counts_as_an_ad()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        loop.popups.skipAdAmount = 1;
        loop.Collect(20);
        loop.popups.OpenFirstMachinePopup();
        w.Click(loop.Choice("Skip"));
        Assert.Equal("1,000", loop.popups.skipTextAmount!.text);
        Assert.Equal(0, loop.popups.skipAdAmount);
        Assert.Equal("0", loop.popups.txtSkipAdAmount!.text);
        Assert.Equal(1, UserInfo.Instance.GetAds());
        Assert.Equal(1000, UserInfo.Instance.GetCycle());
        // Above 100 the machine only runs its closing steps.
        var start = Time.time;
        Assert.True(w.runtime.RunUntil(() => loop.Shown(loop.popups.skipMachinePopup), 200));
        Assert.Equal(1.7f, Time.time - start, 0.05f);
        // The ticket report may bring up the no-connection notice here (no server), so close by the popup's own operation.
        loop.popups.CloseSecondMachineSkipPopup();
        Assert.False(loop.Shown(loop.popups.skipMachinePopup));
        Assert.True(loop.popups.switchBtn!.interactable);

        loop.Collect(2);
        loop.popups.OpenFirstMachinePopup();
        loop.popups.UseSkipAdOpenSecondMachinePopup();
        Assert.True(loop.Shown(loop.popups.firstMachinePopup));
        Assert.Equal(20, loop.info.garbageAmount);
    }

    [Fact]
    public void The_deck_switch_slides_the_deck_down_and_up_and_the_machine_button_follows()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var ship = loop.popups.switchBtn!.GetComponent<InShipControllar>()!;
        var deck = ship.shipDeck!.transform;
        Assert.True(ship.btnMachine!.interactable);
        w.Click(loop.popups.switchBtn.GetComponent<Widget>()!);
        Assert.False(ship.isBtnActivel);
        Assert.False(ship.btnMachine.interactable);
        w.Seconds(0.5f);
        Assert.Equal(InShipControllar.DownHeight, deck.position.Y, 3);
        w.Click(loop.popups.switchBtn.GetComponent<Widget>()!);
        w.Frames(6);
        Assert.True(deck.position.Y > -3f, "the exponential ease-out covers most of the way early");
        w.Seconds(0.5f);
        Assert.Equal(InShipControllar.UpHeight, deck.position.Y, 3);
        Assert.True(ship.btnMachine.interactable);
    }

    [Fact]
    public void The_upcycle_button_pressed_with_the_deck_lowered_raises_it_and_opens_the_machine()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var ship = loop.popups.switchBtn!.GetComponent<InShipControllar>()!;
        var deck = ship.shipDeck!.transform;
        loop.Collect(3);
        w.Click(loop.popups.switchBtn.GetComponent<Widget>()!);
        w.Seconds(0.6f);
        Assert.Equal(InShipControllar.DownHeight, deck.position.Y, 3);

        var upcycle = loop.info.animeBtnUpcycle!.gameObject;
        Assert.True(loop.Shown(upcycle));
        Assert.True(upcycle.GetComponent<Button>()!.IsInteractable(), "the blinking button takes the press");
        w.Click(upcycle.GetComponent<Widget>()!);
        Assert.True(loop.Shown(loop.popups.firstMachinePopup));
        Assert.True(ship.isBtnActivel);
        w.Seconds(0.6f);
        Assert.Equal(InShipControllar.UpHeight, deck.position.Y, 3);
        Assert.True(ship.btnMachine!.interactable);

        // The machine runs on a raised deck.
        w.Click(loop.Choice("Plain"));
        Assert.True(loop.machine.isProcessing);
        Assert.Equal(30, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void A_tutorial_switch_raises_the_deck_once_hides_itself_and_leaves_a_tutorial_button_alone()
    {
        using var w = new GameWorld();
        var deck = new GameObject("Deck");
        deck.transform.position = new System.Numerics.Vector3(0, -10, 0);
        var btn = new GameObject("Machine") { tag = "Tutorial" }.AddComponent<Button>();
        btn.interactable = false;
        var sw = new GameObject("Switch") { tag = "Tutorial" }.AddComponent<InShipControllar>(c => { c.shipDeck = deck; c.btnMachine = btn; });
        sw.SwitchBtnActive();
        w.Seconds(0.5f);
        Assert.Equal(0f, deck.transform.position.Y, 3);
        Assert.False(sw.gameObject.activeSelf);
        Assert.False(btn.interactable);
    }

    [Fact]
    public void Listeners_added_later_hear_the_choice_and_the_hold_without_taking_it_from_the_machine()
    {
        using var w = new GameWorld();
        var loop = new Loop(w);
        var heard = new List<string>();
        loop.ads.onFrontComplete += () => heard.Add("plain done");
        loop.info.OnSetTrashAmount += held => heard.Add("held " + held);
        loop.ingame.TrashCollect += () => heard.Add("piece");
        loop.Collect(3);
        w.Frames(1);
        w.Click(loop.Upcycle);
        w.Click(loop.Choice("Plain"));

        Assert.Equal(["piece", "piece", "piece", "held 30", "plain done"], heard);
        // The machine still took the hold and runs; the result still follows.
        Assert.Equal(30, loop.machine.amountTrash);
        Assert.True(loop.machine.isProcessing);
        w.Seconds(3.3f);
        Assert.True(loop.Shown(loop.popups.secondMachinePopup));
        Assert.Equal(30, UserInfo.Instance.GetCycle());
    }
}
