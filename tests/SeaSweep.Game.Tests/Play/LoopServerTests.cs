/*
 * Plays one full round against a running server: sign in, throw the whole batch into the ship with
 * the pointer, process it through the popup, then ask the server what it recorded. The player is
 * signed in and UserInfo's reports are connected to ServerCalls before the scene loads, so what
 * the loop earns is sent out.
 */
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Tests.Net;

namespace SeaSweep.Game.Tests.Play;

public class LoopServerTests
{
    [Fact]
    public void ABatchThrownIntoTheShipAndProcessedReachesTheServer()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "loop-player", "Deckhand");
        UserInfo.Instance.Reports = ServerCalls.Instance;
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        UserInfo.Instance.SetTutorial();
        server.Settle(w);
        var loop = new Loop(w);

        // Throw every piece at the ship, the way a player does.
        for (var round = 0; round < 40 && Loop.Pieces().Count > 0; round++)
        {
            // The first child is the part that moves, so its position is used for choosing and
            // aiming.
            var piece = Loop.Pieces().OrderByDescending(p => p.Transform.GetChild(0).Position.Z).First();
            var at = w.ScreenOf(piece.Transform.GetChild(0).Position);
            w.Flick(at, at + new Vector2(0, -400));
            w.Runtime.RunUntil(() => piece.IsDestroyed, 240);
        }
        Assert.Empty(Loop.Pieces());
        Assert.Equal(100, loop.Info.GarbageAmount);

        w.Click(loop.Upcycle);
        w.Click(loop.Choice("Plain"));
        // A full hold keeps the machine busy for 4.8 seconds, so five are enough for the result to
        // show.
        w.Seconds(5f);
        Assert.True(loop.Shown(loop.Popups.SecondMachinePopup));
        Assert.Equal(10, Loop.Pieces().Count);
        server.Settle(w);

        // Reports are not awaited by the game; ask a few times until the last one is visible.
        var cycle = -1;
        // Starting from -1 forces at least one request. Twenty tries with pauses of 100 ms give a
        // late report about two seconds before the test fails.
        for (var i = 0; i < 20 && cycle != 100; i++)
        {
            var info = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Info, new FieldMap()));
            Assert.True(ServerJson.TryParse<UserInfoRes>(info, out var ui));
            cycle = ui.Userinfo!.Cycle;
            // The condition is never true, so this is simply a pause.
            if (cycle != 100) w.UntilAnswered(() => false, TimeSpan.FromMilliseconds(100));
        }
        Assert.Equal(100, cycle);
        var trash = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Trash, new FieldMap { { "user_no", UserInfo.Instance.UserNo! } }));
        Assert.True(ServerJson.TryParse<TrashRes>(trash, out var tr));
        // The plain choice has a factor of 1, so the entries must add up to the 100 collected.
        Assert.Equal(100, tr.TrashAmountArray!.Sum(t => t.TodayAmount));
        Assert.False(ServerConnect.OpenPopup);
    }
}
