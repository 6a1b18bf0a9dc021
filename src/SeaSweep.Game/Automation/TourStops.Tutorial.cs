/*
 * Walks a first run through the tutorial as an ordered list of stops, which TourStops.All splices
 * in between "tutorial-1" and "sea". A stop starts on the screen that the last press of the stop
 * before led to, so moving or dropping one strands those after it. Typically it waits for its
 * screen, pauses, takes the picture and presses on. Controls are reached through lambdas that look
 * the component up when they run, since the list is built before these screens exist. Two helpers
 * cover the repeated presses and the practice throw.
 */
using SeaSweep.Game.Screens;
using SeaSweep.Game.Stats;

namespace SeaSweep.Game.Automation;

public static partial class TourStops
{
    /// <summary>From the throwing panels to the final button; the statistics page is met in step 8.</summary>
    private static IEnumerable<TourStop> TutorialSteps() =>
    [
        new("tutorial-2", FirstRun: true, Steps: (h, t) => h
            .Until("the throwing panels", () => Tut()?.StepButtons[1]?.GameObject.ActiveInHierarchy == true)
            .Wait(0.4f)
            .Picture("tutorial-2")
            .Then(s => Presses(s, "the throwing panels' next button", 1, 7))),

        new("tutorial-3", FirstRun: true, Steps: (h, t) => h
            .Until("the practice piece", () => Tut()?.Trash?.ActiveInHierarchy == true)
            .Wait(0.6f)
            .Picture("tutorial-3")
            .Then(s => ThrowPractice(s, t, 20f))),

        new("tutorial-4", FirstRun: true, Steps: (h, t) => h
            .Until("the deck switch", () => Tut()?.SwitchBtn?.ActiveInHierarchy == true)
            .Wait(0.6f)
            .Picture("tutorial-4")
            .Click("the deck switch", () => Tut()?.SwitchBtn?.GetComponent<Button>())
            .Until("the deck raised", () => Tut() is { SwitchBtn.ActiveSelf: false, StepButtons: [_, _, _, _, { Interactable: true }, ..] })
            .Wait(0.4f)
            .Click("the machine step's next button", () => Tut()?.StepButtons[4])),

        new("tutorial-5", FirstRun: true, Steps: (h, t) => h
            .Until("the machine panel", () => Tut()?.Step5[1]?.ActiveInHierarchy == true)
            .Wait(0.4f)
            .Picture("tutorial-5")
            .Click("the machine step's next button", () => Tut()?.StepButtons[4])),

        new("tutorial-6", FirstRun: true, Steps: (h, t) => h
            .Until("the machine popup's copy", () => Tut()?.TutorialPop?.FirstMachinePopup?.ActiveInHierarchy == true)
            .Wait(0.5f)
            .Picture("tutorial-6")
            .Click("the choices' next button", () => Tut()?.StepButtons[5])
            .Until("the plain choice", () => Tut()?.SixSubButton is { Interactable: true })
            .Wait(0.3f)
            .Click("the plain choice", () => Tut()?.SixSubButton)),

        new("tutorial-7", FirstRun: true, Steps: (h, t) => h
            .Until("the result's copy", () => Tut()?.TutorialPop?.SecondMachinePopup?.ActiveInHierarchy == true)
            .Wait(0.5f)
            .Picture("tutorial-7")
            .Then(s => Presses(s, "the result's next button", 6, 5))),

        new("tutorial-8", FirstRun: true, Steps: (h, t) => h
            .Until("the statistics page", () => Tut()?.StepButtons[7]?.GameObject.ActiveInHierarchy == true)
            .UntilAnswered("the statistics", () => Stats() is { WorldFilled: > 0, DailyFilled: > 0, TotalFilled: > 0 })
            .Wait(0.4f)
            .Picture("tutorial-8")
            .Click("the statistics step's next button", () => Tut()?.StepButtons[7])),

        new("statistics", FirstRun: true, Steps: (h, t) => h
            .Wait(0.5f)
            .Picture("statistics")
            .Click("the statistics step's next button", () => Tut()?.StepButtons[7])),

        new("statistics-article", FirstRun: true, Steps: (h, t) => h
            .UntilAnswered("an article with its picture", () => Stats() is { ArticleImg.Sprite: not null, ArticleCo: not null })
            .Wait(0.5f)
            .Picture("statistics-article")
            .Click("the statistics step's next button", () => Tut()?.StepButtons[7])),

        new("tutorial-9", FirstRun: true, Steps: (h, t) => h
            .Until("the last step", () => Tut()?.StepButtons[8]?.GameObject.ActiveInHierarchy == true)
            .Wait(0.6f)
            .Click("the last step's next button", () => Tut()?.StepButtons[8])
            .Until("the final button", () => StepHarness.CentreOf(Tut()?.BtnFinish) != null)
            .Wait(0.4f)
            .Picture("tutorial-9")
            .Click("the finish button", () => Tut()?.BtnFinish)),
    ];

    /// <summary>
    /// Looked up afresh on each call, and null while no Tutorial is found. Conditions such as "==
    /// true" then come out false, so an Until keeps waiting.
    /// </summary>
    private static Tutorial? Tut() => Find<Tutorial>();
    private static Statistics? Stats() => Find<Statistics>();

    /// <summary>Presses a step button the given number of times, each once it can be pressed.</summary>
    private static void Presses(StepHarness h, string what, int button, int times)
    {
        // A round is wait, pause, click, so times = 7 gives seven rounds, and 0 gives none. The
        // lambdas capture button, not i, so running them later still reaches the right control.
        for (var i = 0; i < times; i++)
            h.Until(what, () => StepHarness.CentreOf(Tut()?.StepButtons[button]) != null)
             .Wait(0.3f)
             .Click(what, () => Tut()?.StepButtons[button]);
    }

    /// <summary>Throws the practice piece at the practice ship until the ship has taken it.</summary>
    private static void ThrowPractice(StepHarness h, Tour t, float seconds)
    {
        // Taken once, outside Next, so that all rounds share one deadline: called at time 50 with
        // 20 seconds, it gives up after 70.
        var until = h.Time + seconds;
        // One round of the throwing. Within this method the name hides the class's Next(int page).
        void Next(StepHarness s)
        {
            // Tested before the deadline, so a piece taken during the last wait still counts.
            // Returning without another Then ends the rounds.
            if (Tut() is { ThreeStepCount: > 0 }) return;
            if (s.Time > until) { s.Fail("the practice piece did not reach the ship within " + seconds + " s of throwing"); return; }
            var piece = Tut()?.Trash;
            // A missing, destroyed or inactive piece skips the throw and, like a refused throw, is
            // retried after 0.2 s. After a throw, 0.8 s pass before ThreeStepCount is read again.
            if (piece is not { IsDestroyed: false, ActiveInHierarchy: true } || !t.Sea.Throw(s, Runtime.Current, new[] { piece })) s.Wait(0.2f);
            else s.Wait(0.8f);
            // Goes through the harness so the wait above passes first; a direct call would recurse
            // with no time passing.
            s.Then(Next);
        }
        h.Then(Next);
    }
}
