/*
 * Checks the current that brings back pieces lying where no press can reach them, under a button
 * or behind the machine. Sea puts one piece at a chosen spot in the loaded scene, and the tests
 * let time pass and ask TrashReach whether the piece can be reached. A stranded piece has to wait
 * StrandedSeconds before it moves, a reachable one is left alone, and nothing drifts while a popup
 * covers the sea.
 */
using System.Numerics;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Play;

/// <summary>A piece that comes to rest where the player cannot take it does not hold up the batch.</summary>
public class ReachTests
{
    /// <summary>
    /// The world is handed over undisposed, so each caller takes ownership with its own using.
    /// </summary>
    private static (GameWorld w, TrashReach reach, GarbageController piece) Sea(Vector3 at)
    {
        var w = new GameWorld();
        w.Load(InGameScene.Name);
        // The loading cover takes the pointer at first, so it is waited out before anything is
        // pressed or judged.
        w.Seconds(PopupController.LoadingSeconds);
        var reach = GameObject.FindObjectOfType<TrashReach>()!;
        Assert.NotNull(reach);
        var piece = GameObject.FindGameObjectsWithTag("Trash")[0].GetComponentInChildren<GarbageController>()!;
        piece.Transform.Position = at;
        // Without this the piece would carry its old speed away from the chosen spot.
        Arena.Body(piece).Velocity = Vector3.Zero;
        w.Frames(1);
        return (w, reach, piece);
    }

    /// <summary>A press where the piece shows takes it, as a player's would.</summary>
    private static bool Takes(GameWorld w, GarbageController piece)
    {
        var at = w.ScreenOf(piece.Transform.Position);
        w.Press(at);
        // A held piece records positions, so a filled list means the press took it. It has to be
        // read before the release.
        var taken = piece.ListOfPositions.Count > 0;
        w.Release(at);
        return taken;
    }

    /// <summary>
    /// The values are x and z on the water; the test adds a height of 0.05.
    /// </summary>
    public static TheoryData<string, float, float> Stranded => new()
    {
        // Thrown far, a piece rests in the corners under the mail and sky-view buttons.
        { "under the mail button", -2.24f, -6.06f },
        { "under the sky-view button", 2.24f, -6.06f },
        // Just short of the bow, the machine's funnel stands in front of it.
        { "behind the machine", 0.3f, 5.1f },
    };

    [Theory]
    [MemberData(nameof(Stranded))]
    public void APieceRestingOutOfReachDriftsBackWhereAPressTakesIt(string where, float x, float z)
    {
        var (w, reach, piece) = Sea(new Vector3(x, 0.05f, z));
        using var _ = w;
        Assert.True(reach.OutOfReach(piece.Transform.Position), $"{where}: starts out of reach");
        var start = piece.Transform.Position;

        // Before its time is up the piece stays put.
        w.Seconds(TrashReach.StrandedSeconds - 0.5f);
        Assert.True(Vector3.Distance(start, piece.Transform.Position) < 0.05f, $"{where}: left alone for a while");

        Assert.True(w.Runtime.RunUntil(() => !reach.OutOfReach(piece.Transform.Position), 600), $"{where}: carried back into reach");
        // Two more seconds show that the current lets go and does not carry the piece out of reach
        // again.
        w.Seconds(2f);
        Assert.False(reach.OutOfReach(piece.Transform.Position), $"{where}: stays in reach");
        Assert.True(Takes(w, piece), $"{where}: a press takes it");
    }

    [Fact]
    public void APieceInPlainSightStaysWhereItLies()
    {
        var (w, reach, piece) = Sea(new Vector3(0.6f, 0.05f, -1.2f));
        using var _ = w;
        var start = piece.Transform.Position;
        Assert.False(reach.OutOfReach(start));
        w.Seconds(TrashReach.StrandedSeconds * 3);
        Assert.True(Vector3.Distance(start, piece.Transform.Position) < 0.05f);
        // The waiting time must be exactly zero, so it does not build up even slowly for a piece
        // in reach.
        Assert.Equal(0f, piece.StrandedFor);
    }

    [Fact]
    public void NoCurrentRunsWhileAPopupStandsOverTheSea()
    {
        var (w, reach, piece) = Sea(new Vector3(-2.24f, 0.05f, -6.06f));
        using var _ = w;
        var popups = GameObject.FindObjectOfType<PopupController>()!;
        popups.OpenFirstMachinePopup();
        w.Frames(2);
        Assert.False(reach.SeaOpen());
        var start = piece.Transform.Position;
        // Twice the waiting time would have moved this piece with the sea open; it lies in the
        // same corner as the mail button case.
        w.Seconds(TrashReach.StrandedSeconds * 2);
        Assert.True(Vector3.Distance(start, piece.Transform.Position) < 0.05f, "nothing moves under the popup");
        popups.CloseFirstMachinePopup();
        w.Frames(2);
        Assert.True(reach.SeaOpen());
        Assert.True(w.Runtime.RunUntil(() => !reach.OutOfReach(piece.Transform.Position), 600), "the current comes once the sea is open again");
    }
}
