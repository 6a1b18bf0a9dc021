using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Tests.Screens;

public class TutorialTests
{
    [Fact]
    public void The_practice_piece_flicked_into_the_practice_ship_is_praised_and_counts_nothing()
    {
        using var w = new GameWorld();
        w.Load("Tutorial");
        var tutorial = GameObject.FindObjectOfType<Tutorial>()!;
        var piece = GameObject.FindObjectOfType<GarbageController>()!;
        Assert.True(piece.gameObject.CompareTag("Tutorial"));
        var guide = tutorial.guide!.GetComponent<Text>()!;
        Assert.Equal(ShippedLang.Placed(LangKey.TutorialGuide), guide.text);

        var at = w.ScreenOf(piece.transform.position);
        w.Flick(at, at + new Vector2(0, -400));
        Assert.True(w.runtime.RunUntil(() => piece.gameObject.isDestroyed, 600));
        Assert.Equal(1, tutorial.threeStepCount);
        Assert.Equal(ShippedLang.Placed(LangKey.TutorialWellDone), guide.text);
        Assert.Equal(0, SeaSweep.Game.Data.UserInfo.Instance.GetCushion());
        Assert.Equal(0, SeaSweep.Game.Data.UserInfo.Instance.current_amount);
    }
}
