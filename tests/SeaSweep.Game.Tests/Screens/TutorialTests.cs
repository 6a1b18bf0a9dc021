/*
 * Plays the tutorial scene from its loading cover to its final button and checks after each press
 * which texts, buttons, popups and pages are shown. Start signs a player in at the live server,
 * reads the user back and loads the scene; the tests then run about a second so the cover is gone
 * before they press anything. TutorialWalk's helpers carry the later tests quickly to the step
 * they are about. Count is the position inside the current step and returns to 0 whenever a step
 * hands over to the next. The last two tests go beyond the final button, one with the server
 * answering and one with the end failing.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Tests.Data;
using static SeaSweep.Game.Tests.Screens.TutorialWalk;

namespace SeaSweep.Game.Tests.Screens;

public sealed class TutorialTests : IDisposable
{
    // The statistics page shown in step 8 asks the server for its figures: the real one, on loopback.
    private readonly Net.LiveServer server = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has a server of its own
    /// and it ends here.
    /// </summary>
    public void Dispose() => server.Dispose();

    /// <summary>
    /// The base address must point at the live server before the user is requested, and the user is
    /// read before the scene loads, so the tutorial starts with that player's figures in place.
    /// </summary>
    private Tutorial Start(GameWorld w)
    {
        Url.Instance.BaseUrl = server.BaseUrl;
        server.SignIn(w, "tutorial-player", "Newcomer");
        Net.LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        w.Load("Tutorial");
        w.Frames(1);
        return GameObject.FindObjectOfType<Tutorial>()!;
    }

    /// <summary>
    /// ActiveInHierarchy also needs every parent active, so a text inside a hidden panel counts as
    /// not shown. Null gives false as well.
    /// </summary>
    private static bool On(GameObject? g) => g is { ActiveInHierarchy: true };
    private static bool On(Component? c) => c is { GameObject.ActiveInHierarchy: true };

    [Fact]
    public void TheCoverLiftsAfterASecondAndTheTutorialPlaysItsOwnMusic()
    {
        using var w = new GameWorld();
        var t = Start(w);
        Assert.True(On(t.LoadingPopup));
        w.Seconds(1.05f);
        Assert.False(On(t.LoadingPopup));
        var music = GameObject.FindObjectOfType<TutorialSound>()!.Source!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal("tutorial_loop", music.Clip!.Name);
    }

    /// <summary>
    /// Count doubles as the index of the visible text: it goes 0, 1, 2, 3, and the fourth press
    /// finds no further text, so it returns to 0 and step 2 takes over.
    /// </summary>
    [Fact]
    public void StepOneShowsItsFourTextsInTurnAndIgnoresAPressOnAHiddenText()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        Assert.True(On(t.Step1[0]));
        Assert.All(t.Step1.Skip(1), s => Assert.False(On(s)));
        Assert.All(t.StepButtons.Skip(1), b => Assert.False(On(b)));

        // With the current text hidden, a press changes nothing.
        t.Step1[0]!.GameObject.SetActive(false);
        // Called directly rather than through a click, so the check on the hidden text is
        // exercised with no pointer handling in between.
        t.ActiveOneStep();
        Assert.Equal(0, t.Count);
        t.Step1[0]!.GameObject.SetActive(true);

        for (var i = 1; i < 4; i++)
        {
            Press(w, t.StepButtons[0]);
            Assert.Equal(i, t.Count);
            Assert.True(On(t.Step1[i]));
            Assert.False(On(t.Step1[i - 1]));
        }
        Press(w, t.StepButtons[0]);
        Assert.Equal(0, t.Count);
        Assert.False(On(t.StepButtons[0]));
        Assert.True(On(t.StepButtons[1]));
        Assert.True(On(t.Step2[0]));
    }

    [Fact]
    public void StepTwoTakesSixPressesThroughThePanelsAndASeventhForThePracticePiece()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        for (var i = 0; i < 4; i++) Press(w, t.StepButtons[0]);
        Assert.False(On(t.Trash));
        // Press i hides panel i - 1 and shows panel i. The sixth hides the last one, index 5, and
        // has no successor to show, hence the i < 6 condition.
        for (var i = 1; i <= 6; i++)
        {
            Press(w, t.StepButtons[1]);
            Assert.False(On(t.Step2[i - 1]));
            if (i < 6) Assert.True(On(t.Step2[i]));
        }
        // Between the sixth and seventh press neither a panel nor the piece is shown, yet the
        // button stays, because the seventh press is what brings the piece out.
        Assert.All(t.Step2, p => Assert.False(On(p)));
        Assert.False(On(t.Trash));
        Assert.True(On(t.StepButtons[1]));
        Press(w, t.StepButtons[1]);
        Assert.True(On(t.Trash));
        Assert.True(On(t.StepButtons[2]));
        Assert.False(On(t.StepButtons[1]));
        Assert.Equal(0, t.Count);
    }

    [Fact]
    public void ThePracticePieceCountsNothingAndTheNextStepWaitsForTheDeckSwitch()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToThePiece(w, t);
        Assert.True(t.Trash!.GetComponentInChildren<GarbageController>()!.GameObject.CompareTag("Tutorial"));
        ThrowPiece(w, t);
        Assert.Equal(1, t.ThreeStepCount);
        // The throw is counted by the tutorial alone, in ThreeStepCount; the player's own amounts
        // must stay at zero.
        Assert.Equal(0, UserInfo.Instance.GetCushion());
        Assert.Equal(0, UserInfo.Instance.CurrentAmount);
        Assert.Equal(0, UserInfo.Instance.TotalAmount);
        Assert.False(On(t.StepButtons[2]));
        Assert.True(On(t.StepButtons[3]));
        Assert.True(On(t.StepButtons[4]));
        Assert.True(On(t.SwitchBtn));

        // The deck is still down: the next step does not react yet.
        Assert.False(t.StepButtons[4]!.Interactable);
        w.Click(t.StepButtons[4]!.GetComponent<Widget>()!);
        Assert.Equal(0, t.Count);

        var deck = t.SwitchBtn!.GetComponent<InShipController>()!;
        var machineButton = deck.BtnMachine!;
        // The machine button's state is noted before the switch and compared afterwards, so the
        // test demands only that moving the deck leaves it alone, whichever state it had.
        var before = machineButton.Interactable;
        Assert.Equal(InShipController.DownHeight, deck.ShipDeck!.Transform.Position.Y, 3);
        Press(w, t.SwitchBtn.GetComponent<Button>());
        // Long enough for the deck to travel from DownHeight to UpHeight; only then may the next
        // step's button react.
        w.Seconds(0.6f);
        Assert.Equal(InShipController.UpHeight, deck.ShipDeck.Transform.Position.Y, 2);
        Assert.False(On(t.SwitchBtn));
        Assert.Equal(before, machineButton.Interactable);
        Assert.True(t.StepButtons[4]!.Interactable);
    }

    [Fact]
    public void APracticePieceComeToRestUnderTheCardDriftsBackAndCanStillBeThrownIn()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToThePiece(w, t);
        var piece = t.Trash!.GetComponentInChildren<GarbageController>()!;
        // Where the card's middle lies over the water, as a hard throw can leave it.
        var card = t.StepButtons[2]!.Transform.Find("ThrowHint")!.GameObject.GetComponent<Widget>()!;
        var r = card.ScreenRect()!.Value;
        var ray = Camera.Main!.ScreenPointToRay(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 3));
        // Gives the distance along the ray at which it meets the piece's own height. With the ray
        // starting at height 10, the piece at 0 and a direction Y of -0.5, that is -10 / -0.5 =
        // 20, and 10 - 20 * 0.5 is 0 again.
        var under = ray.GetPoint((piece.Transform.Position.Y - ray.Origin.Y) / ray.Direction.Y);
        piece.Transform.Position = under;
        // Left with its old velocity the piece could slide out by itself, and the test would no
        // longer show that a resting one is brought back.
        piece.GetComponent<Rigidbody>()!.Velocity = System.Numerics.Vector3.Zero;
        w.Frames(2);
        Assert.True(r.Contains(w.ScreenOf(piece.Transform.Position)), "the piece lies under the card");

        // The limit is in frames, so the seconds are multiplied by 60; three seconds on top of
        // StrandedSeconds leave time for the drift itself.
        Assert.True(w.Runtime.RunUntil(() => !r.Contains(w.ScreenOf(piece.Transform.Position)), (int)((TrashReach.StrandedSeconds + 3) * 60)), "out from under the card");
        // Leaving the card once is not enough: two seconds later the piece must still be clear of
        // it, or the throw below would start on the card.
        w.Seconds(2f);
        Assert.False(r.Contains(w.ScreenOf(piece.Transform.Position)));
        ThrowPiece(w, t);
        Assert.Equal(1, t.ThreeStepCount);
    }

    [Fact]
    public void StepsFiveToNineGoThroughTheMachineCopiesAndTheStatisticsPage()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToThePiece(w, t);
        ThrowPiece(w, t);
        Press(w, t.SwitchBtn!.GetComponent<Button>());
        w.Seconds(0.6f);

        // Step 5: the first press hides the hints and shows panel 1, the second opens the first popup.
        Press(w, t.StepButtons[4]);
        Assert.False(On(t.StepButtons[2]));
        Assert.False(On(t.StepButtons[3]));
        Assert.True(On(t.Step5[1]));
        Assert.Equal(1, t.Count);
        Assert.False(On(t.TutorialPop!.FirstMachinePopup));
        Press(w, t.StepButtons[4]);
        Assert.True(On(t.TutorialPop.FirstMachinePopup));
        Assert.False(On(t.StepButtons[4]));
        Assert.True(On(t.StepButtons[5]));
        Assert.Equal(0, t.Count);

        // Step 6: one press, after which only the plain choice in the popup leads on.
        Assert.False(t.SixSubButton!.Interactable);
        Press(w, t.StepButtons[5]);
        Assert.True(On(t.Step6[1]));
        Assert.Equal(1, t.Count);
        Assert.False(t.StepButtons[5]!.Interactable);
        Assert.False(t.StepButtons[5]!.GetComponent<Image>()!.RaycastTarget);
        // The button is still shown but neither interactable nor a raycast target, so this click
        // must leave Count at 1 and the panel as it was.
        w.Click(t.StepButtons[5]!.GetComponent<Widget>()!);
        Assert.Equal(1, t.Count);
        Assert.True(On(t.Step6[1]));
        Press(w, t.SixSubButton);
        Assert.False(On(t.StepButtons[5]));
        Assert.True(On(t.TutorialPop.SecondMachinePopup));
        Assert.False(On(t.TutorialPop.FirstMachinePopup));
        Assert.True(On(t.StepButtons[6]));
        Assert.Equal(0, t.Count);

        // Step 7: four panels, then the slide to the statistics page.
        for (var i = 1; i <= 4; i++)
        {
            Press(w, t.StepButtons[6]);
            Assert.True(On(t.Step7[i]));
        }
        Assert.False(On(t.StepButtons[7]));
        Press(w, t.StepButtons[6]);
        Assert.False(t.StepButtons[6]!.Interactable);
        w.Seconds(0.25f);
        Assert.Equal(Tutorial.StatPageX, t.UICamera!.Transform.Position.X, 3);
        Assert.True(On(t.StepButtons[7]));
        Assert.True(On(t.Step8[0]));

        // Step 8: two panels, then the page lifts away.
        Press(w, t.StepButtons[7]);
        Press(w, t.StepButtons[7]);
        Assert.True(On(t.Step8[2]));
        // The third press brings the next step's button at once, while the page is still moving;
        // its end position is checked only after the wait.
        Press(w, t.StepButtons[7]);
        Assert.False(On(t.StepButtons[7]));
        Assert.True(On(t.StepButtons[8]));
        w.Seconds(0.6f);
        Assert.Equal(Tutorial.StatPageAway, t.StatPage!.Transform.Position.Y, 2);

        // Step 9: one panel with the final button; its Next, with nothing left to lead to, goes.
        Assert.False(On(Finish(t)));
        Press(w, t.StepButtons[8]);
        Assert.True(On(Finish(t)));
        Assert.False(On(t.StepButtons[8]));
        Assert.False(t.StepButtons[8]!.Interactable);
        Assert.Equal(0, t.Count);
    }

    [Fact]
    public void ThePracticeResultSaysItsCycleIsNotKeptAndTheWalletAndTheServerAgree()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToTheEnd(w, t);
        // Inactive children are included so the caption is found whether or not the popup is still
        // open by the end of the walk, and Single fails if there are two.
        var caption = t.TutorialPop!.SecondMachinePopup!.GetComponentsInChildren<Text>(includeInactive: true).Single(x => x.GameObject.Name == "Caption");
        Assert.Equal(ShippedLang.Text(LangKey.TutorialPracticeResult, Lang.CurrentIndex), caption.Value);
        // Guards against both keys having the same wording in the current language, which would
        // let the check above pass with the ordinary caption.
        Assert.NotEqual(ShippedLang.Text(LangKey.ResultCaption, Lang.CurrentIndex), caption.Value);
        // What the practice showed is not in the wallet, here or on the server.
        var done = false;
        t.CompleteTutorial += () => done = true;
        Press(w, Finish(t));
        Assert.True(w.UntilAnswered(() => done, TimeSpan.FromSeconds(30)));
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        // The end may be announced while reports are still on their way. Reading the user back
        // before they arrive could show a zero that a late report would change.
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, TimeSpan.FromSeconds(30)), "every report has arrived");
        // The server's record, read back as the next start reads it.
        Net.LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        Assert.Equal(0, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void AnEndThatFailsTellsThePlayerMarksTheTutorialOnceAndCanBeTriedAgain()
    {
        using var w = new GameWorld();
        var t = Start(w);
        // Put in place after the sign-in but before the walk, so the list holds whatever the
        // tutorial itself reports.
        var reports = new RecordingReports(UserInfo.Instance);
        UserInfo.Instance.Reports = reports;
        w.Seconds(1.1f);
        ToTheEnd(w, t);
        // Calls left over from the walk are settled while the live server is still the target, so
        // the failure met below belongs to the end of the tutorial.
        server.Settle(w);
        Url.Instance.BaseUrl = "http://127.0.0.1:9";
        var done = 0;
        t.CompleteTutorial += () => done++;

        Press(w, Finish(t));
        // Pressed again while the first end is under way: nothing more starts.
        t.ClickEndTutorial();
        Assert.True(w.UntilAnswered(() => On(t.GrantFailedPopup), TimeSpan.FromSeconds(30)));
        Assert.False(On(t.LoadingPopup));
        Assert.False(ServerConnect.OpenPopup);

        Press(w, t.GrantFailedPopup!.GetComponentsInChildren<Button>().Single());
        // Press runs two frames, in which the second try may already have failed, so either the
        // cover or the failure popup is accepted here.
        Assert.True(On(t.LoadingPopup) || On(t.GrantFailedPopup));
        Assert.True(w.UntilAnswered(() => On(t.GrantFailedPopup), TimeSpan.FromSeconds(30)));
        // Two tries were made, yet the mark was reported once, the completion event never came and
        // the scene did not change.
        Assert.Equal(new[] { "tutorial 1" }, reports.Calls);
        Assert.Equal(0, done);
        Assert.Equal("Tutorial", w.Runtime.Scenes.ActiveScene);
    }
}
