using System.Numerics;
using SeaSweep.Game.Data;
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
        // Nothing can be taken while the loading cover is up.
        w.Seconds(PopupController.LoadingSeconds);

        var pieces = GameObject.FindGameObjectsWithTag("Trash");
        Assert.Equal(10, pieces.Count);
        var piece = pieces.OrderByDescending(p => p.transform.position.Z).First();
        var start = w.ScreenOf(piece.transform.GetChild(0).position);
        // Screen down is towards the ship.
        w.Flick(start, start + new Vector2(0, -400));
        Assert.True(w.runtime.RunUntil(() => piece.isDestroyed, 600));
        Assert.Equal("10/100", main.trashText.text);
        Assert.Equal(9, GameObject.FindGameObjectsWithTag("Trash").Count);
    }

    [Fact]
    public void A_tap_without_movement_throws_nothing_and_leaves_the_press_point_twice()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, -2));
        var at = w.ScreenOf(g.transform.position);
        w.Press(at);
        Assert.Equal(2, g.listOfPositions.Count);
        Assert.Equal(g.listOfPositions[0], g.listOfPositions[1]);
        w.Release(at);
        Assert.Empty(g.listOfPositions);
        Assert.Equal(Vector3.Zero, Arena.Body(g).velocity);
    }

    [Fact]
    public void The_press_places_the_piece_under_the_pointer_at_its_own_height()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, -2));
        var target = w.ScreenOf(new Vector3(0.2f, 0f, -2.1f));
        w.Press(target);
        Assert.Equal(0.2f, g.transform.position.X, 2);
        Assert.Equal(-2.1f, g.transform.position.Z, 2);
        Assert.Equal(0.05f, g.transform.position.Y, 4);
    }

    [Fact]
    public void The_throw_looks_back_seven_frames_and_caps_the_strength_at_the_maximum_drag()
    {
        // A short drag follows its length; two long drags of different lengths throw equally hard.
        float Speed(float dragWorld, int frames)
        {
            using var w = new GameWorld();
            var arena = new Arena(w);
            var g = arena.Piece(new Vector3(0, 0.05f, 0));
            Arena.Body(g).drag = 0;
            var from = new Vector3(0, 0, 0);
            w.Press(w.ScreenOf(from));
            for (var i = 1; i <= frames; i++)
                w.Move(w.ScreenOf(from + new Vector3(0, 0, -dragWorld * i / frames)));
            Assert.True(g.listOfPositions.Count <= g.captureFrames - 1);
            w.runtime.input.SetMouse(w.ScreenOf(from + new Vector3(0, 0, -dragWorld)), false);
            w.runtime.Frame(GameWorld.Step);
            var v = Arena.Body(g).velocity;
            w.runtime.EndFrame();
            Assert.True(v.Z < 0 && MathF.Abs(v.X) < 1e-3f, "thrown along the drag");
            return v.Length();
        }
        var shortThrow = Speed(1f, 3);
        Assert.Equal(1f * 5f / 1f, shortThrow, 1);
        // Over seven frames the look-back spans the whole drag: 12 and 30 units both cap at 10.
        Assert.Equal(Speed(12f, 6), Speed(30f, 6), 2);
        Assert.Equal(10f * 5f, Speed(30f, 6), 1);
    }

    [Fact]
    public void Clamp_keeps_a_drifting_piece_inside_the_play_area_without_changing_its_height()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, -1));
        g.transform.position = new Vector3(-1, 0.05f, -30);
        w.Frames(3);
        var cam = Camera.main!;
        var v = cam.WorldToViewportPoint(g.transform.position);
        // The bounds hold up to the small shift the piece's own height gives.
        Assert.InRange(v.X, GarbageController.MinX - 1e-3f, GarbageController.MaxX + 1e-3f);
        Assert.InRange(v.Y, GarbageController.MinY - 0.01f, GarbageController.MaxY + 0.01f);
        Assert.InRange(v.Z, GarbageController.MinZ - 0.1f, GarbageController.MaxZ + 0.1f);
        Assert.Equal(0.05f, g.transform.position.Y, 4);
        Assert.True(g.transform.position.Z > -30f, "pulled back towards the ship");
    }

    [Theory]
    [InlineData(1f, 9)]
    [InlineData(0.5f, 8)]
    [InlineData(2f, 10)]
    public void The_shrink_sequence_ends_on_the_step_its_scale_gives(float scale, int steps)
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, OceanSet.ShipFrontZ - 0.6f), scale: scale);
        Arena.Body(g).velocity = new Vector3(0, 0, 6);
        Assert.True(w.runtime.RunUntil(() => g.isDrag, 120));
        var collectedFrom = Time.frameCount;
        Assert.True(w.runtime.RunUntil(() => arena.collectedAtFrame.Count > 0, 200));
        // The first step runs on contact, each further step after a 0.1 s wait (six frames).
        Assert.InRange(arena.collectedAtFrame[0] - collectedFrom, (steps - 1) * 6 - 1, (steps - 1) * 6 + 1);
        Assert.True(g.gameObject.isDestroyed);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    public void Wall_hits_before_the_ship_count_one_cushion_from_two_on(int wallHits, float cushions)
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, 0));
        var body = Arena.Body(g);
        for (var i = 0; i < wallHits; i++)
        {
            var before = g.cushionCount;
            body.velocity = new Vector3(i % 2 == 0 ? 9 : -9, 0, 0);
            Assert.True(w.runtime.RunUntil(() => g.cushionCount > before, 120), "reached the wall");
            Assert.True(body.velocity.X * (i % 2 == 0 ? 1 : -1) < 0, "bounced back off the wall");
        }
        g.transform.position = new Vector3(0, 0.05f, 2);
        body.velocity = new Vector3(0, 0, 9);
        Assert.True(w.runtime.RunUntil(() => g.gameObject.isDestroyed, 300));
        Assert.Equal(cushions, UserInfo.Instance.GetCushion());
        Assert.Equal(wallHits, g.cushionCount);
        Assert.Single(arena.collectedAtFrame);
    }

    [Fact]
    public void A_wall_hit_shows_a_splash_that_goes_after_a_second()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(1.5f, 0.05f, 0));
        Arena.Body(g).velocity = new Vector3(9, 0, 0);
        Assert.True(w.runtime.RunUntil(() => g.cushionCount == 1, 120));
        var splash = GameObject.Find("Splash")!;
        var ps = splash.GetComponent<ParticleSystem>()!;
        Assert.True(ps.particleCount > 0);
        // Pointing away from the right wall, at the contact.
        Assert.True(Vector3.Transform(Vector3.UnitY, splash.transform.rotation).X < -0.9f);
        Assert.Equal(OceanSet.WallX, splash.transform.position.X, 1);
        w.Seconds(1.05f);
        Assert.True(splash.isDestroyed);
    }

    [Fact]
    public void A_splash_goes_after_its_second_even_when_the_piece_is_collected_sooner()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        // A small piece shrinks away in a step or two once it reaches the ship.
        var g = arena.Piece(new Vector3(1.5f, 0.05f, 0), scale: 0.2f);
        var body = Arena.Body(g);
        body.velocity = new Vector3(9, 0, 0);
        Assert.True(w.runtime.RunUntil(() => g.cushionCount == 1, 120));
        var hitAt = w.runtime.time.time;
        var splash = GameObject.Find("Splash")!;
        // Straight into the ship right after the hit.
        g.transform.position = new Vector3(0, 0.05f, 2);
        body.velocity = new Vector3(0, 0, 9);
        Assert.True(w.runtime.RunUntil(() => g.gameObject.isDestroyed, 120));
        Assert.True(w.runtime.time.time - hitAt < GarbageController.SplashSeconds, "collected within the second");
        Assert.False(splash.isDestroyed);
        w.Seconds(1.05f);
        Assert.True(splash.isDestroyed);
        Assert.Null(GameObject.Find("Splash"));
    }

    [Fact]
    public void A_doughnut_bounces_but_never_counts_and_is_never_collected()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var trashSound = new GameObject("Sound").AddComponent<AudioSource>();
        var g = arena.Piece(new Vector3(0, 0.05f, 0), tag: "Doughnut");
        Arena.Body(g).velocity = new Vector3(9, 0, 0);
        w.Seconds(0.6f);
        Arena.Body(g).velocity = new Vector3(0, 0, 9);
        w.Seconds(1.5f);
        Assert.Equal(0, g.cushionCount);
        Assert.False(g.isDrag);
        Assert.False(g.gameObject.isDestroyed);
        Assert.Empty(arena.collectedAtFrame);
        Assert.Null(GameObject.Find("Splash"));
        // Still thrown by the player.
        var at = w.ScreenOf(g.transform.position);
        w.Flick(at, at + new Vector2(200, 0), 4);
        Assert.True(Arena.Body(g).velocity.X > 0);
    }

    [Fact]
    public void The_tutorial_piece_reports_to_the_tutorial_and_counts_nothing()
    {
        using var w = new GameWorld();
        var arena = new Arena(w, shipTag: "TutorialShip");
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial>();
        var g = arena.Piece(new Vector3(1.5f, 0.05f, 0), tag: "Tutorial", tutorial: tutorial);
        var body = Arena.Body(g);
        body.velocity = new Vector3(9, 0, 0);
        Assert.True(w.runtime.RunUntil(() => g.cushionCount == 1, 120));
        body.velocity = new Vector3(-9, 0, 0);
        Assert.True(w.runtime.RunUntil(() => g.cushionCount == 2, 120));
        g.transform.position = new Vector3(0, 0.05f, 3);
        body.velocity = new Vector3(0, 0, 9);
        Assert.True(w.runtime.RunUntil(() => !g.GetComponent<Collider>()!.enabled, 120));
        Assert.False(g.isDrag);
        Assert.True(w.runtime.RunUntil(() => g.gameObject.isDestroyed, 200));
        Assert.Equal(1, tutorial.threeStepCount);
        Assert.Empty(arena.collectedAtFrame);
        Assert.Equal(0, UserInfo.Instance.GetCushion());
    }

    [Fact]
    public void A_release_on_a_piece_being_collected_has_no_effect()
    {
        using var w = new GameWorld();
        var arena = new Arena(w);
        var g = arena.Piece(new Vector3(0, 0.05f, OceanSet.ShipFrontZ - 0.6f));
        Arena.Body(g).velocity = new Vector3(0, 0, 6);
        Assert.True(w.runtime.RunUntil(() => g.isDrag, 120));
        var at = w.ScreenOf(g.transform.position);
        w.Flick(at, at + new Vector2(300, 300), 3);
        Assert.Equal(Vector3.Zero, Arena.Body(g).velocity);
        Assert.Empty(g.listOfPositions);
    }
}
