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

    public void Dispose() => server.Dispose();

    private Tutorial Start(GameWorld w)
    {
        Url.Name.baseUrl = server.baseUrl;
        server.SignIn(w, "tutorial-player", "Newcomer");
        Net.LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        w.Load("Tutorial");
        w.Frames(1);
        return GameObject.FindObjectOfType<Tutorial>()!;
    }

    private static bool On(GameObject? g) => g is { activeInHierarchy: true };
    private static bool On(Component? c) => c is { gameObject.activeInHierarchy: true };

    [Fact]
    public void The_cover_lifts_after_a_second_and_the_tutorial_plays_its_own_music()
    {
        using var w = new GameWorld();
        var t = Start(w);
        Assert.True(On(t.loadingPopup));
        w.Seconds(1.05f);
        Assert.False(On(t.loadingPopup));
        var music = GameObject.FindObjectOfType<TutorialSound>()!.tutorialSound!;
        Assert.True(music.isPlaying);
        Assert.True(music.loop);
        Assert.Equal("tutorial_loop", music.clip!.name);
    }

    [Fact]
    public void Step_one_shows_its_four_texts_in_turn_and_ignores_a_press_on_a_hidden_text()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        Assert.True(On(t.step1[0]));
        Assert.All(t.step1.Skip(1), s => Assert.False(On(s)));
        Assert.All(t.stepButtons.Skip(1), b => Assert.False(On(b)));

        // With the current text hidden, a press changes nothing.
        t.step1[0]!.gameObject.SetActive(false);
        t.ActiveOneStep();
        Assert.Equal(0, t.count);
        t.step1[0]!.gameObject.SetActive(true);

        for (var i = 1; i < 4; i++)
        {
            Press(w, t.stepButtons[0]);
            Assert.Equal(i, t.count);
            Assert.True(On(t.step1[i]));
            Assert.False(On(t.step1[i - 1]));
        }
        Press(w, t.stepButtons[0]);
        Assert.Equal(0, t.count);
        Assert.False(On(t.stepButtons[0]));
        Assert.True(On(t.stepButtons[1]));
        Assert.True(On(t.step2[0]));
    }

    [Fact]
    public void Step_two_takes_six_presses_through_the_panels_and_a_seventh_for_the_practice_piece()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        for (var i = 0; i < 4; i++) Press(w, t.stepButtons[0]);
        Assert.False(On(t.trash));
        for (var i = 1; i <= 6; i++)
        {
            Press(w, t.stepButtons[1]);
            Assert.False(On(t.step2[i - 1]));
            if (i < 6) Assert.True(On(t.step2[i]));
        }
        Assert.All(t.step2, p => Assert.False(On(p)));
        Assert.False(On(t.trash));
        Assert.True(On(t.stepButtons[1]));
        Press(w, t.stepButtons[1]);
        Assert.True(On(t.trash));
        Assert.True(On(t.stepButtons[2]));
        Assert.False(On(t.stepButtons[1]));
        Assert.Equal(0, t.count);
    }

    [Fact]
    public void The_practice_piece_counts_nothing_and_the_next_step_waits_for_the_deck_switch()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToThePiece(w, t);
        Assert.True(t.trash!.GetComponentInChildren<GarbageController>()!.gameObject.CompareTag("Tutorial"));
        ThrowPiece(w, t);
        Assert.Equal(1, t.threeStepCount);
        Assert.Equal(0, UserInfo.Instance.GetCushion());
        Assert.Equal(0, UserInfo.Instance.current_amount);
        Assert.Equal(0, UserInfo.Instance.total_amount);
        Assert.False(On(t.stepButtons[2]));
        Assert.True(On(t.stepButtons[3]));
        Assert.True(On(t.stepButtons[4]));
        Assert.True(On(t.switchBtn));

        // The deck is still down: the next step does not react yet.
        Assert.False(t.stepButtons[4]!.interactable);
        w.Click(t.stepButtons[4]!.GetComponent<Widget>()!);
        Assert.Equal(0, t.count);

        var deck = t.switchBtn!.GetComponent<InShipControllar>()!;
        var machineButton = deck.btnMachine!;
        var before = machineButton.interactable;
        Assert.Equal(InShipControllar.DownHeight, deck.shipDeck!.transform.position.Y, 3);
        Press(w, t.switchBtn.GetComponent<Button>());
        w.Seconds(0.6f);
        Assert.Equal(InShipControllar.UpHeight, deck.shipDeck.transform.position.Y, 2);
        Assert.False(On(t.switchBtn));
        Assert.Equal(before, machineButton.interactable);
        Assert.True(t.stepButtons[4]!.interactable);
    }

    [Fact]
    public void A_practice_piece_come_to_rest_under_the_card_drifts_back_and_can_still_be_thrown_in()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToThePiece(w, t);
        var piece = t.trash!.GetComponentInChildren<GarbageController>()!;
        // Where the card's middle lies over the water, as a hard throw can leave it.
        var card = t.stepButtons[2]!.transform.Find("ThrowHint")!.gameObject.GetComponent<Widget>()!;
        var r = card.ScreenRect()!.Value;
        var ray = Camera.main!.ScreenPointToRay(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 3));
        var under = ray.GetPoint((piece.transform.position.Y - ray.origin.Y) / ray.direction.Y);
        piece.transform.position = under;
        piece.GetComponent<Rigidbody>()!.velocity = System.Numerics.Vector3.Zero;
        w.Frames(2);
        Assert.True(r.Contains(w.ScreenOf(piece.transform.position)), "the piece lies under the card");

        Assert.True(w.runtime.RunUntil(() => !r.Contains(w.ScreenOf(piece.transform.position)), (int)((TrashReach.StrandedSeconds + 3) * 60)), "out from under the card");
        w.Seconds(2f);
        Assert.False(r.Contains(w.ScreenOf(piece.transform.position)));
        ThrowPiece(w, t);
        Assert.Equal(1, t.threeStepCount);
    }

    [Fact]
    public void Steps_five_to_nine_go_through_the_machine_copies_and_the_statistics_page()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToThePiece(w, t);
        ThrowPiece(w, t);
        Press(w, t.switchBtn!.GetComponent<Button>());
        w.Seconds(0.6f);

        // Step 5: the first press hides the hints and shows panel 1, the second opens the first popup.
        Press(w, t.stepButtons[4]);
        Assert.False(On(t.stepButtons[2]));
        Assert.False(On(t.stepButtons[3]));
        Assert.True(On(t.step5[1]));
        Assert.Equal(1, t.count);
        Assert.False(On(t.tutorialPop!.firstMachinePopup));
        Press(w, t.stepButtons[4]);
        Assert.True(On(t.tutorialPop.firstMachinePopup));
        Assert.False(On(t.stepButtons[4]));
        Assert.True(On(t.stepButtons[5]));
        Assert.Equal(0, t.count);

        // Step 6: one press, after which only the plain choice in the popup leads on.
        Assert.False(t.sixSubButton!.interactable);
        Press(w, t.stepButtons[5]);
        Assert.True(On(t.step6[1]));
        Assert.Equal(1, t.count);
        Assert.False(t.stepButtons[5]!.interactable);
        Assert.False(t.stepButtons[5]!.GetComponent<Image>()!.raycastTarget);
        w.Click(t.stepButtons[5]!.GetComponent<Widget>()!);
        Assert.Equal(1, t.count);
        Assert.True(On(t.step6[1]));
        Press(w, t.sixSubButton);
        Assert.False(On(t.stepButtons[5]));
        Assert.True(On(t.tutorialPop.secondMachinePopup));
        Assert.False(On(t.tutorialPop.firstMachinePopup));
        Assert.True(On(t.stepButtons[6]));
        Assert.Equal(0, t.count);

        // Step 7: four panels, then the slide to the statistics page.
        for (var i = 1; i <= 4; i++)
        {
            Press(w, t.stepButtons[6]);
            Assert.True(On(t.step7[i]));
        }
        Assert.False(On(t.stepButtons[7]));
        Press(w, t.stepButtons[6]);
        Assert.False(t.stepButtons[6]!.interactable);
        w.Seconds(0.25f);
        Assert.Equal(Tutorial.StatPageX, t.UICamera!.transform.position.X, 3);
        Assert.True(On(t.stepButtons[7]));
        Assert.True(On(t.step8[0]));

        // Step 8: two panels, then the page lifts away.
        Press(w, t.stepButtons[7]);
        Press(w, t.stepButtons[7]);
        Assert.True(On(t.step8[2]));
        Press(w, t.stepButtons[7]);
        Assert.False(On(t.stepButtons[7]));
        Assert.True(On(t.stepButtons[8]));
        w.Seconds(0.6f);
        Assert.Equal(Tutorial.StatPageAway, t.statPage!.transform.position.Y, 2);

        // Step 9: one panel with the final button; its Next, with nothing left to lead to, goes.
        Assert.False(On(Finish(t)));
        Press(w, t.stepButtons[8]);
        Assert.True(On(Finish(t)));
        Assert.False(On(t.stepButtons[8]));
        Assert.False(t.stepButtons[8]!.interactable);
        Assert.Equal(0, t.count);
    }

    [Fact]
    public void The_practice_result_says_its_cycle_is_not_kept_and_the_wallet_and_the_server_agree()
    {
        using var w = new GameWorld();
        var t = Start(w);
        w.Seconds(1.1f);
        ToTheEnd(w, t);
        var caption = t.tutorialPop!.secondMachinePopup!.GetComponentsInChildren<Text>(includeInactive: true).Single(x => x.gameObject.name == "Caption");
        Assert.Equal(ShippedLang.Text(LangKey.TutorialPracticeResult, Lang.CurrentIndex), caption.text);
        Assert.NotEqual(ShippedLang.Text(LangKey.ResultCaption, Lang.CurrentIndex), caption.text);
        // What the practice showed is not in the wallet, here or on the server.
        var done = false;
        t.completeTutorial += () => done = true;
        Press(w, Finish(t));
        Assert.True(w.UntilAnswered(() => done, TimeSpan.FromSeconds(30)));
        Assert.Equal(0, UserInfo.Instance.GetCycle());
        Assert.True(w.UntilAnswered(() => ServerConnect.InFlight == 0, TimeSpan.FromSeconds(30)), "every report has arrived");
        // The server's record, read back as the next start reads it.
        Net.LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        Assert.Equal(0, UserInfo.Instance.GetCycle());
    }

    [Fact]
    public void An_end_that_fails_tells_the_player_marks_the_tutorial_once_and_can_be_tried_again()
    {
        using var w = new GameWorld();
        var t = Start(w);
        var reports = new RecordingReports(UserInfo.Instance);
        UserInfo.Instance.reports = reports;
        w.Seconds(1.1f);
        ToTheEnd(w, t);
        server.Settle(w);
        Url.Name.baseUrl = "http://127.0.0.1:9";
        var done = 0;
        t.completeTutorial += () => done++;

        Press(w, Finish(t));
        // Pressed again while the first end is under way: nothing more starts.
        t.ClickEndTutorial();
        Assert.True(w.UntilAnswered(() => On(t.grantFailedPopup), TimeSpan.FromSeconds(30)));
        Assert.False(On(t.loadingPopup));
        Assert.False(ServerConnect.openPopup);

        Press(w, t.grantFailedPopup!.GetComponentsInChildren<Button>().Single());
        Assert.True(On(t.loadingPopup) || On(t.grantFailedPopup));
        Assert.True(w.UntilAnswered(() => On(t.grantFailedPopup), TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { "tutorial 1" }, reports.calls);
        Assert.Equal(0, done);
        Assert.Equal("Tutorial", w.runtime.scenes.activeScene);
    }
}
