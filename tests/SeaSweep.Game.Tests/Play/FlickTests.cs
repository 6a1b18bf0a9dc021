using System.Numerics;
using SeaSweep.Engine;
using SeaSweep.Game.Play;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Play;

public class FlickTests
{
    [Fact]
    public void A_piece_flicked_at_the_ship_is_collected_and_fills_the_hold()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.Tag)!.GetComponent<Main>()!;
        Assert.Equal("0/100", main.trashText!.text);

        var pieces = GameObject.FindGameObjectsWithTag("Trash");
        Assert.Equal(10, pieces.Count);
        var piece = pieces.OrderByDescending(p => p.transform.position.Z).First();
        var start = w.ScreenOf(piece.transform.GetChild(0).position);
        w.Flick(start, start + new Vector2(0, -400));
        Assert.True(w.runtime.RunUntil(() => piece.isDestroyed, 600));
        Assert.Equal("10/100", main.trashText.text);
        Assert.Equal(9, GameObject.FindGameObjectsWithTag("Trash").Count);
    }
}
