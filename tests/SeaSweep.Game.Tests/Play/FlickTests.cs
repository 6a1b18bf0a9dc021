/*
 * Plays the throwing of trash from press to collection: pointer input, the throw's strength, the
 * play-area limits, wall hits, splashes and the shrinking at the ship. One test uses the full
 * in-game scene; the others place single pieces in an Arena. They either drive the pointer or set
 * the rigidbody's velocity directly, then run frames until the piece reaches the expected state.
 * In this layout the ship lies towards positive Z and the side walls along X.
 */
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Play;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Play;

public class FlickTests
{
    [Fact]
    public void APieceFlickedAtTheShipIsCollectedAndFillsTheHold()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var main = GameObject.FindWithTag(Main.ObjectTag)!.GetComponent<Main>()!;
        // The hold starts empty; the one piece collected below takes it to 10 of 100.
        Assert.Equal("0/100", main.TrashText!.Value);
        // Nothing can be taken while the loading cover is up.
        w.Seconds(PopupController.LoadingSeconds);

        var pieces = GameObject.FindGameObjectsWithTag("Trash");
        Assert.Equal(10, pieces.Count);
        // The largest Z is the piece nearest the ship, which has the shortest way to go.
        var piece = pieces.OrderByDescending(p => p.Transform.Position.Z).First();
        var start = w.ScreenOf(piece.Transform.GetChild(0).Position);
        // Screen down is towards the ship.
        w.Flick(start, start + new Vector2(0, -400));
        Assert.True(w.Runtime.RunUntil(() => piece.IsDestroyed, 600));
        Assert.Equal("10/100", main.TrashText.Value);
        Assert.Equal(9, GameObject.FindGameObjectsWithTag("Trash").Count);
    }

    [Fact]
    public void ATapWithoutMovementThrowsNothingAndLeavesThePressPointTwice()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, -2));
        var at = w.ScreenOf(g.Transform.Position);
        w.Press(at);
        Assert.Equal(2, g.ListOfPositions.Count);
        // Two equal samples make a drag of length zero, which is why the release below gives no
        // velocity.
        Assert.Equal(g.ListOfPositions[0], g.ListOfPositions[1]);
        w.Release(at);
        Assert.Empty(g.ListOfPositions);
        Assert.Equal(Vector3.Zero, Arena.Body(g).Velocity);
    }

    [Fact]
    public void ThePressPlacesThePieceUnderThePointerAtItsOwnHeight()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, -2));
        // The aim point lies at height 0 while the piece floats at 0.05, so the press must move X
        // and Z and leave Y alone.
        var target = w.ScreenOf(new Vector3(0.2f, 0f, -2.1f));
        w.Press(target);
        Assert.Equal(0.2f, g.Transform.Position.X, 2);
        Assert.Equal(-2.1f, g.Transform.Position.Z, 2);
        Assert.Equal(0.05f, g.Transform.Position.Y, 4);
    }

    [Fact]
    public void TheThrowLooksBackSevenFramesAndCapsTheStrengthAtTheMaximumDrag()
    {
        // A short drag follows its length; two long drags of different lengths throw equally hard.
        float Speed(float dragWorld, int frames)
        {
            using var w = new GameWorld();
            var arena = new Arena(w);
            var g = arena.Piece(new Vector3(0, 0.05f, 0));
            // Without drag, the velocity read below is the throw itself and not a slowed value.
            Arena.Body(g).Drag = 0;
            var from = new Vector3(0, 0, 0);
            w.Press(w.ScreenOf(from));
            for (var i = 1; i <= frames; i++)
                w.Move(w.ScreenOf(from + new Vector3(0, 0, -dragWorld * i / frames)));
            // The position history is bounded, so a long drag drops its oldest samples instead of
            // growing the list.
            Assert.True(g.ListOfPositions.Count <= g.CaptureFrames - 1);
            // The release is done step by step so that the velocity can be read right after the
            // frame, before EndFrame.
            w.Runtime.Input.SetMouse(w.ScreenOf(from + new Vector3(0, 0, -dragWorld)), false);
            w.Runtime.Frame(GameWorld.Step);
            var v = Arena.Body(g).Velocity;
            w.Runtime.EndFrame();
            Assert.True(v.Z < 0 && MathF.Abs(v.X) < 1e-3f, "thrown along the drag");
            return v.Length();
        }
        var shortThrow = Speed(1f, 3);
        // Below the cap the speed is the drag length times 5, so a drag of 1 unit gives 5.
        Assert.Equal(1f * 5f / 1f, shortThrow, 1);
        // Over seven frames the look-back spans the whole drag: 12 and 30 units both cap at 10.
        Assert.Equal(Speed(12f, 6), Speed(30f, 6), 2);
        // Equal speeds alone would not show where the cap lies; this pins it to 10 * 5 = 50.
        Assert.Equal(10f * 5f, Speed(30f, 6), 1);
    }

    [Fact]
    public void ClampKeepsADriftingPieceInsideThePlayAreaWithoutChangingItsHeight()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, -1));
        // Moved far beyond the limits directly, without input, so only the clamp can bring it
        // back.
        g.Transform.Position = new Vector3(-1, 0.05f, -30);
        w.Frames(3);
        var cam = Camera.Main!;
        // The limits are in viewport coordinates, so the world position has to be converted before
        // comparing.
        var v = cam.WorldToViewportPoint(g.Transform.Position);
        // The bounds hold up to the small shift the piece's own height gives.
        Assert.InRange(v.X, GarbageController.MinX - 1e-3f, GarbageController.MaxX + 1e-3f);
        Assert.InRange(v.Y, GarbageController.MinY - 0.01f, GarbageController.MaxY + 0.01f);
        Assert.InRange(v.Z, GarbageController.MinZ - 0.1f, GarbageController.MaxZ + 0.1f);
        Assert.Equal(0.05f, g.Transform.Position.Y, 4);
        Assert.True(g.Transform.Position.Z > -30f, "pulled back towards the ship");
    }

    /// <summary>
    /// Across these rows each doubling of the scale adds one step: 8 at 0.5, 9 at 1 and 10 at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 9)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 10)]
    public void TheShrinkSequenceEndsOnTheStepItsScaleGives(float scale, int steps)
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, OceanSet.ShipFrontZ - 0.6f), scale: scale);
        Arena.Body(g).Velocity = new Vector3(0, 0, 6);
        // IsDrag turning true marks the contact with the ship, from which the steps are timed.
        Assert.True(w.Runtime.RunUntil(() => g.IsDrag, 120));
        var collectedFrom = Time.FrameCount;
        Assert.True(w.Runtime.RunUntil(() => arena.CollectedAtFrame.Count > 0, 200));
        // The first step runs on contact, each further step after a 0.1 s wait (six frames).
        Assert.InRange(arena.CollectedAtFrame[0] - collectedFrom, (steps - 1) * 6 - 1, (steps - 1) * 6 + 1);
        Assert.True(g.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The reward is a single cushion, not one for each hit: 0 or 1 hits give none, and 2 or 3 both
    /// give one.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    public void WallHitsBeforeTheShipCountOneCushionFromTwoOn(int wallHits, float cushions)
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, 0));
        var body = Arena.Body(g);
        for (var i = 0; i < wallHits; i++)
        {
            var before = g.CushionCount;
            // The direction alternates, right wall first and then left, so each hit is a fresh
            // contact with the opposite wall.
            body.Velocity = new Vector3(i % 2 == 0 ? 9 : -9, 0, 0);
            Assert.True(w.Runtime.RunUntil(() => g.CushionCount > before, 120), "reached the wall");
            Assert.True(body.Velocity.X * (i % 2 == 0 ? 1 : -1) < 0, "bounced back off the wall");
        }
        // Placed on the centre line and sent straight ahead, so no further wall hit can change the
        // count on the way to the ship.
        g.Transform.Position = new Vector3(0, 0.05f, 2);
        body.Velocity = new Vector3(0, 0, 9);
        Assert.True(w.Runtime.RunUntil(() => g.GameObject.IsDestroyed, 300));
        Assert.Equal(cushions, UserInfo.Instance.GetCushion());
        // The count stays readable after the object is destroyed, and reaching the ship must not
        // have added to it.
        Assert.Equal(wallHits, g.CushionCount);
        Assert.Single(arena.CollectedAtFrame);
    }

    [Fact]
    public void AWallHitShowsASplashThatGoesAfterASecond()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(1.5f, 0.05f, 0));
        Arena.Body(g).Velocity = new Vector3(9, 0, 0);
        Assert.True(w.Runtime.RunUntil(() => g.CushionCount == 1, 120));
        var splash = GameObject.Find("Splash")!;
        var ps = splash.GetComponent<ParticleSystem>()!;
        Assert.True(ps.ParticleCount > 0);
        // Pointing away from the right wall, at the contact.
        Assert.True(Vector3.Transform(Vector3.UnitY, splash.Transform.Rotation).X < -0.9f);
        Assert.Equal(OceanSet.WallX, splash.Transform.Position.X, 1);
        // Slightly more than the splash's one second, so frame rounding cannot leave it alive.
        w.Seconds(1.05f);
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void ASplashGoesAfterItsSecondEvenWhenThePieceIsCollectedSooner()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        // A small piece shrinks away in a step or two once it reaches the ship.
        var g = arena.Piece(new Vector3(1.5f, 0.05f, 0), scale: 0.2f);
        var body = Arena.Body(g);
        body.Velocity = new Vector3(9, 0, 0);
        Assert.True(w.Runtime.RunUntil(() => g.CushionCount == 1, 120));
        var hitAt = w.Runtime.Time.SinceStart;
        var splash = GameObject.Find("Splash")!;
        // Straight into the ship right after the hit.
        g.Transform.Position = new Vector3(0, 0.05f, 2);
        body.Velocity = new Vector3(0, 0, 9);
        Assert.True(w.Runtime.RunUntil(() => g.GameObject.IsDestroyed, 120));
        // Guards the test's premise: had collecting taken longer than SplashSeconds, the splash
        // could be gone already and the next check would mean nothing.
        Assert.True(w.Runtime.Time.SinceStart - hitAt < GarbageController.SplashSeconds, "collected within the second");
        // The splash must not depend on the piece that made it, since that piece no longer exists
        // to remove it.
        Assert.False(splash.IsDestroyed);
        w.Seconds(1.05f);
        Assert.True(splash.IsDestroyed);
        Assert.Null(GameObject.Find("Splash"));
    }

    [Fact]
    public void ADoughnutBouncesButNeverCountsAndIsNeverCollected()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var trashSound = new GameObject("Sound").AddComponent<AudioSource>();
        var g = arena.Piece(new Vector3(0, 0.05f, 0), tag: "Doughnut");
        Arena.Body(g).Velocity = new Vector3(9, 0, 0);
        // Long enough to meet the right wall; the velocity set next sends the piece towards the
        // ship instead.
        w.Seconds(0.6f);
        Arena.Body(g).Velocity = new Vector3(0, 0, 9);
        w.Seconds(1.5f);
        Assert.Equal(0, g.CushionCount);
        Assert.False(g.IsDrag);
        // An ordinary piece would have been collected by now; this one must survive contact with
        // the ship.
        Assert.False(g.GameObject.IsDestroyed);
        Assert.Empty(arena.CollectedAtFrame);
        Assert.Null(GameObject.Find("Splash"));
        // Still thrown by the player.
        var at = w.ScreenOf(g.Transform.Position);
        w.Flick(at, at + new Vector2(200, 0), 4);
        Assert.True(Arena.Body(g).Velocity.X > 0);
    }

    [Fact]
    public void TheTutorialPieceReportsToTheTutorialAndCountsNothing()
    {
        using var w = new GameWorld();
        // The ship carries the tutorial tag here, matching the tagged piece below.
        var arena = new Arena(w, shipTag: "TutorialShip");
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial>();
        var g = arena.Piece(new Vector3(1.5f, 0.05f, 0), tag: "Tutorial", tutorial: tutorial);
        var body = Arena.Body(g);
        body.Velocity = new Vector3(9, 0, 0);
        Assert.True(w.Runtime.RunUntil(() => g.CushionCount == 1, 120));
        // The second wall hit matters: two hits would earn an ordinary piece a cushion, and the
        // last assertion shows that this one earns none.
        body.Velocity = new Vector3(-9, 0, 0);
        Assert.True(w.Runtime.RunUntil(() => g.CushionCount == 2, 120));
        g.Transform.Position = new Vector3(0, 0.05f, 3);
        body.Velocity = new Vector3(0, 0, 9);
        // IsDrag stays false for a tutorial piece, so the disabled collider is the sign that the
        // ship has taken it.
        Assert.True(w.Runtime.RunUntil(() => !g.GetComponent<Collider>()!.Enabled, 120));
        Assert.False(g.IsDrag);
        Assert.True(w.Runtime.RunUntil(() => g.GameObject.IsDestroyed, 200));
        // Reported exactly once to the tutorial, while no TrashCollect event reaches the arena.
        Assert.Equal(1, tutorial.ThreeStepCount);
        Assert.Empty(arena.CollectedAtFrame);
        Assert.Equal(0, UserInfo.Instance.GetCushion());
    }

    [Fact]
    public void AReleaseOnAPieceBeingCollectedHasNoEffect()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, OceanSet.ShipFrontZ - 0.6f));
        Arena.Body(g).Velocity = new Vector3(0, 0, 6);
        // The flick must start after collection has begun, or it would be an ordinary throw.
        Assert.True(w.Runtime.RunUntil(() => g.IsDrag, 120));
        var at = w.ScreenOf(g.Transform.Position);
        w.Flick(at, at + new Vector2(300, 300), 3);
        // Zero shows both that the contact stopped the piece and that the flick gave it no new
        // speed; the empty list shows that the press left no samples behind.
        Assert.Equal(Vector3.Zero, Arena.Body(g).Velocity);
        Assert.Empty(g.ListOfPositions);
    }
}
