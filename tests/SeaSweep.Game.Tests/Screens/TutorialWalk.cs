using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>Goes through the tutorial as a player does: clicks on what is shown, one flick of the practice piece.</summary>
public static class TutorialWalk
{
    public static void Press(GameWorld w, Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy, $"{b.gameObject.name} is shown");
        w.Click(b.GetComponent<Widget>()!);
        w.Frames(2);
    }

    /// <summary>Throws the practice piece at the practice ship and waits until it has been taken in.</summary>
    public static void ThrowPiece(GameWorld w, Tutorial t)
    {
        var piece = t.trash!.GetComponentInChildren<GarbageController>()!;
        var at = w.ScreenOf(piece.transform.position);
        w.Flick(at, at + new Vector2(0, -400));
        Assert.True(w.runtime.RunUntil(() => piece.gameObject.isDestroyed, 600), "the practice piece reached the ship");
    }

    /// <summary>Steps 1 and 2: four presses for the welcome, seven for the throwing panels.</summary>
    public static void ToThePiece(GameWorld w, Tutorial t)
    {
        for (var i = 0; i < 4; i++) Press(w, t.stepButtons[0]);
        for (var i = 0; i < 7; i++) Press(w, t.stepButtons[1]);
    }

    /// <summary>Up to the moment the final button shows, the camera on the statistics page and the page lifted away.</summary>
    public static void ToTheEnd(GameWorld w, Tutorial t)
    {
        ToThePiece(w, t);
        ThrowPiece(w, t);
        Press(w, t.switchBtn!.GetComponent<Button>());
        w.Seconds(0.6f);
        Press(w, t.stepButtons[4]);
        Press(w, t.stepButtons[4]);
        Press(w, t.stepButtons[5]);
        Press(w, t.sixSubButton);
        for (var i = 0; i < 5; i++) Press(w, t.stepButtons[6]);
        w.Seconds(0.3f);
        for (var i = 0; i < 3; i++) Press(w, t.stepButtons[7]);
        w.Seconds(0.6f);
        Press(w, t.stepButtons[8]);
    }

    public static Button Finish(Tutorial t) => t.step9[1]!.transform.Find("Finish")!.gameObject.GetComponent<Button>()!;
}
