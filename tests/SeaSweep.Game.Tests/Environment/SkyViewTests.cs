/*
 * Follows the trip into the sky view and back, and the two kinds of picture the player can take.
 * Sea loads the scene and returns the interface with its dolly camera; the tests call the button
 * handlers on UiGame and then run simulated time. Two clocks matter: the camera moves in fixed
 * steps and brings the buttons or the interface back on arrival, while the end event follows a
 * delay counted from the back button. Nothing is rendered here, so the photo tests take the
 * cameras' render requests and answer them with made-up pictures.
 */
using System.Numerics;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Environment;

/// <summary>The sky view in the sea scene: the camera's trip, the interface hiding, the two events, the picture.</summary>
public class SkyViewTests
{
    /// <summary>
    /// The caller must dispose the world. The camera is the one that UiGame itself drives, so a
    /// test sees the same trip as the interface.
    /// </summary>
    private static (GameWorld w, UiGame ui, DollyCamera cam) Sea()
    {
        var w = new GameWorld();
        w.Load("InGame");
        var ui = GameObject.FindObjectOfType<UiGame>()!;
        return (w, ui, ui.DollyCamera!);
    }

    [Fact]
    public void TheCameraClimbsIn51StepsAndComesBackIn52ToExactlySize5()
    {
        var (w, ui, cam) = Sea();
        using (w)
        {
            var main = Camera.Main!;
            var start = main.Transform.Position;
            var reached = 0;
            cam.OnSkyview += () => reached++;
            ui.OnSkyView();
            // The extra 0.02 s puts the check safely between two steps: after 50 steps the view
            // must not be reached, and one step later it must.
            w.Seconds(50 * DollyCamera.StepSeconds + 0.02f);
            Assert.Equal(0, reached);
            w.Seconds(DollyCamera.StepSeconds + 0.02f);
            Assert.True(ui.BtnOnInGameView!.GameObject.ActiveSelf, "the back button shows once the sky view is reached");
            // The middle of each range fits 51 equal steps: 5 + 51 * 0.02 = 6.02 for the lens and
            // 51 * 0.05 = 2.55 for the path.
            Assert.InRange(cam.LensSize, 6.01f, 6.03f);
            Assert.InRange(cam.PathPosition, 2.54f, 2.56f);
            // The main camera takes over the dolly camera's values as frames run, so it is read
            // only after two of them.
            w.Frames(2);
            Assert.True(main.Transform.Position.Y > start.Y + 2, "the camera went up");
            Assert.True(main.OrthographicSize > 6f);

            ui.OnInGameView();
            // The way back needs one step more than the way up, so after 51 steps the interface
            // must still be hidden.
            w.Seconds(51 * DollyCamera.StepSeconds + 0.02f);
            Assert.False(ui.Canvas!.ActiveSelf);
            w.Seconds(DollyCamera.StepSeconds + 0.02f);
            // The comparison is exact: the lens has to end on GameLens itself, not on a sum of
            // small steps that comes close to it.
            Assert.Equal(DollyCamera.GameLens, cam.LensSize);
            Assert.True(ui.Canvas!.ActiveSelf, "the game interface is back once the game view is reached");
            // The main camera gets two more seconds to settle. Its position may then be off by a
            // little, but its size must be exactly 5, or the sea would be drawn at another scale.
            w.Seconds(2f);
            w.Frames(2);
            Assert.Equal(5f, main.OrthographicSize);
            Assert.True(Vector3.Distance(start, main.Transform.Position) < 0.05f, "back where the game camera stands");
        }
    }

    [Fact]
    public void BackFromTheSkyTheGameCameraSeesTheSeaExactlyAsBefore()
    {
        var (w, ui, cam) = Sea();
        using (w)
        {
            w.Frames(2);
            var main = Camera.Main!;
            var ship = new Vector3(0, 0, 5.6f);
            // The screen point comes from a method call, so the tuple gives it no name and it is
            // read below as Item3; the other members take their names from the properties.
            var before = (main.Transform.Position, main.Transform.Forward, main.WorldToScreenPoint(ship), main.OrthographicSize);
            ui.OnSkyView();
            // RunUntil gives up at its limit and returns false, so a view that is never reached
            // fails the test instead of hanging it.
            Assert.True(w.Runtime.RunUntil(() => ui.BtnOnInGameView!.GameObject.ActiveSelf, 600));
            w.Seconds(1.5f);
            ui.OnInGameView();
            Assert.True(w.Runtime.RunUntil(() => ui.Canvas!.ActiveSelf, 600));
            w.Seconds(2.5f);
            Assert.True(Vector3.Distance(before.Position, main.Transform.Position) < 1e-3f, "the camera stands where it stood");
            Assert.True(Vector3.Distance(before.Forward, main.Transform.Forward) < 1e-4f, $"it looks the same way: {before.Forward} then {main.Transform.Forward}");
            var shipNow = main.WorldToScreenPoint(ship);
            // Even a slight tilt of the camera would shift this point, so its height on the screen
            // is held to half a pixel.
            Assert.True(Math.Abs(before.Item3.Y - shipNow.Y) < 0.5f, $"the bow is where it was on the screen: {before.Item3.Y} then {shipNow.Y}");
            Assert.Equal(before.OrthographicSize, main.OrthographicSize);
        }
    }

    [Fact]
    public void EveryConstellationStandsInTheFreeSkyInsideTheFrameAndClearOfTheButtons()
    {
        var (w, ui, cam) = Sea();
        using (w)
        {
            ui.OnSkyView();
            Assert.True(w.Runtime.RunUntil(() => ui.BtnOnInGameView!.GameObject.ActiveSelf, 600));
            w.Frames(2);
            var main = Camera.Main!;
            var effects = GameObject.FindObjectOfType<EnvironmentEffects>()!;
            // Both rectangles are in screen pixels, the same units as the projected stars below.
            var buttons = new[] { ui.BtnOnInGameView!, ui.BtnSkyViewScreenShot! }
                .Select(b => b.GetComponent<Widget>()!.ScreenRect()!.Value).ToList();
            // The viewfinder's brackets mark the picture.
            var brackets = ui.SkyViewScreenShotBg!.GetComponentsInChildren<Image>().Select(i => i.ScreenRect()!.Value).ToList();
            // The frame is the smallest rectangle that holds all the brackets, from their lowest
            // and leftmost edges to their highest and rightmost.
            var frame = (x0: brackets.Min(r => r.X), y0: brackets.Min(r => r.Y), x1: brackets.Max(r => r.XMax), y1: brackets.Max(r => r.YMax));
            foreach (var path in EnvironmentEffects.ConstellationPaths)
            {
                var go = effects.Show(path)!;
                w.Frames(1);
                foreach (var star in go.GetComponentsInChildren<SpriteRenderer>())
                {
                    // The reach below turns world size into pixels, since the view is twice
                    // OrthographicSize high. With a size of 6 and a picture 1920 pixels high, a
                    // star 1 unit wide covers 160 pixels, and a quarter of that, 40, is its reach.
                    var p = main.WorldToScreenPoint(star.Transform.Position);
                    // A star's bright core reaches half its picture's half-size round its middle, in screen pixels.
                    var reach = star.Size.X / (2 * main.OrthographicSize) * main.PixelRect.Height * 0.25f;
                    var s = new Vector2(p.X, p.Y);
                    Assert.True(s.X - reach >= frame.x0 && s.X + reach <= frame.x1 && s.Y - reach >= frame.y0 && s.Y + reach <= frame.y1,
                        $"{path} {star.GameObject.Name} at {s} inside the frame {frame}");
                    // Star and button overlap only if all four comparisons hold, so a core that
                    // just touches an edge still passes.
                    foreach (var b in buttons)
                        Assert.False(s.X + reach > b.X && s.X - reach < b.XMax && s.Y + reach > b.Y && s.Y - reach < b.YMax,
                            $"{path} {star.GameObject.Name} at {s} runs under a button at {b}");
                }
                // Each constellation is removed, with a frame for the removal, before the next one
                // is shown, so they do not pile up in the scene.
                GameObject.Destroy(go);
                w.Frames(1);
            }
        }
    }

    [Fact]
    public void TheInterfaceHidesExactlyWhileInTheSkyAndTheEndEventComesTwoSecondsAfterTheBackButton()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            int started = 0, ended = 0;
            ui.StartSkyView += () => started++;
            ui.EndSkyView += () => ended++;
            Assert.True(ui.Canvas!.ActiveSelf);
            ui.OnSkyView();
            // The start event is raised inside OnSkyView, before any frame runs, and the interface
            // is already hidden when the call returns.
            Assert.Equal(1, started);
            Assert.False(ui.Canvas.ActiveSelf);
            Assert.False(ui.RemoveTrash!.ActiveSelf, "the pieces hide with the interface");
            w.Seconds(3f);
            Assert.True(ui.Envitem!.ActiveSelf);
            Assert.Equal(UiGame.EnvBarShown, ui.Envitem.Transform.LocalPosition);

            // Back before the camera has arrived anywhere: the event still comes 2 s later.
            ui.OnInGameView();
            // The item bar hides and returns to its hidden position at once; it does not wait for
            // the camera or for the end event.
            Assert.False(ui.Envitem.ActiveSelf);
            Assert.Equal(UiGame.EnvBarHidden, ui.Envitem.Transform.LocalPosition);
            // The checks lie 0.1 s either side of the delay: no event after 1.9 s, exactly one
            // after 2.1 s.
            w.Seconds(UiGame.EndSkyViewDelay - 0.1f);
            Assert.Equal(0, ended);
            w.Seconds(0.2f);
            Assert.Equal(1, ended);
        }
    }

    [Fact]
    public void TheFloatingRingHidesInTheSkyViewComesBackAfterAndAHiddenOneStaysHidden()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            var ring = GameObject.FindObjectOfType<DoughNut>(includeInactive: true)!;
            Assert.True(ring.GameObject.ActiveSelf);
            ui.OnSkyView();
            Assert.False(ring.GameObject.ActiveSelf);
            // IsOn records that the view found the ring showing, and the end of the view relies on
            // it to decide whether to bring the ring back.
            Assert.True(ring.IsOn);
            ui.OnInGameView();
            w.Seconds(UiGame.EndSkyViewDelay + 0.1f);
            Assert.True(ring.GameObject.ActiveSelf);

            // A ring that a later view finds hidden is shown again at its end, because isOn stays set.
            ring.GameObject.SetActive(false);
            ui.OnSkyView();
            ui.OnInGameView();
            w.Seconds(4f);
            Assert.True(ring.GameObject.ActiveSelf);

            // With the ring destroyed there is nothing left to compare. This last round passes if
            // a whole view, including its delayed end, runs without an exception.
            GameObject.Destroy(ring.GameObject);
            w.Frames(1);
            ui.OnSkyView();
            ui.OnInGameView();
            w.Seconds(4f);
        }
    }

    [Fact]
    public void AFreshRingThatWasHiddenBeforeAnyViewStaysHidden()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            var ring = GameObject.FindObjectOfType<DoughNut>(includeInactive: true)!;
            ring.GameObject.SetActive(false);
            ui.OnSkyView();
            // This ring was hidden before its first view, so IsOn was never set and the end of the
            // view leaves the ring alone. In the test above, IsOn was still set from an earlier
            // view.
            Assert.False(ring.IsOn);
            ui.OnInGameView();
            w.Seconds(4f);
            Assert.False(ring.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void ThePictureShowsInThePopupAfterTheFlashAndTheLaterOfTwoIsKept()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            var cam = ui.ScreenShotCamera!;
            ui.OnScreenShot();
            // The flash is still up 0.3 s after the press and gone at 0.5 s.
            w.Seconds(0.3f);
            Assert.True(ui.Flash!.GameObject.ActiveSelf);
            w.Seconds(0.2f);
            Assert.False(ui.Flash.GameObject.ActiveSelf);
            // The second picture is taken while the first request is still unanswered, so both are
            // waiting when the loop below collects them.
            ui.OnScreenShot();
            w.Seconds(1f);
            // Headless, the host's part is played here: each render request gets a picture of its size.
            var served = 0;
            // Requests come out in the order they were made. Each answer gets its own grey, 40 for
            // the first and 80 for the second, so the kept picture can be told from its first
            // byte.
            while (cam.TryTakeRenderRequest(out var req))
            {
                served++;
                var rgb = new byte[req.Width * req.Height * 3];
                Array.Fill(rgb, (byte)(40 * served));
                req.Done(new RgbImage(req.Width, req.Height, rgb));
            }
            Assert.Equal(2, served);
            Assert.True(ui.UiScreenPopup!.ActiveSelf);
            // The popup and the share picture must show the very same sprite object, not two equal
            // ones.
            Assert.Same(ui.MySprite, ui.IScreenshot!.Sprite);
            Assert.Same(ui.MySprite, ui.SaveShareTexture!.Sprite);
            // 80 is the second picture's grey. The answer had three bytes a pixel and the sprite
            // has four, so the byte at index 3 is the added alpha, fully opaque.
            Assert.Equal(80, ui.MySprite!.Rgba[0]);
            Assert.Equal(255, ui.MySprite.Rgba[3]);

            ui.ClosePicture();
            Assert.False(ui.UiScreenPopup.ActiveSelf);
            Assert.False(ui.BtnBg!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Only a screen wider than 10:16 is narrowed. At 1200 x 1600 the picture may be 1000 wide,
    /// which is 5/6 of the screen, and the 200 left over are split into margins of 1/12 each. The
    /// narrower 1080 x 1920 and the exact 1000 x 1600 keep the full width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1200, 1600, 1f / 12, 5f / 6)]
    [InlineData(1000, 1600, 0f, 1f)]
    public void TheCameraKeepsATenBySixteenPicture(int width, int height, float x, float w)
    {
        var r = CameraSetting.Viewport(width, height);
        Assert.Equal(x, r.X, 4);
        Assert.Equal(w, r.Width, 4);
        Assert.Equal(1f, r.Height);
    }
}

/// <summary>The in-game photo of the game view: a flash, one of four cameras, the popup over a hidden interface.</summary>
public class InGamePhotoTests
{
    [Fact]
    public void APhotoComesFromOneOfFourCamerasAndOverManyPhotosAllFourAppear()
    {
        using var w = new GameWorld();
        w.Load("InGame");
        var shot = GameObject.FindObjectOfType<SeaSweep.Game.Settings.InGameScreenShot>(includeInactive: true)!;
        Assert.Equal(4, shot.ScreenShotCamera.Length);
        // These cameras must not draw over the game view; their pictures are fetched through
        // render requests.
        Assert.All(shot.ScreenShotCamera, c => Assert.False(c!.DrawsToScreen));
        var seen = new HashSet<int>();
        // If the four cameras are equally likely, 24 photos miss one of them in about 0.4% of runs
        // (4 * 0.75^24).
        for (var i = 0; i < 24; i++)
        {
            shot.TakePhoto();
            w.Seconds(0.2f);
            Assert.True(shot.Flash!.GameObject.ActiveSelf);
            w.Seconds(0.3f);
            // LastCamera is the index of the camera that took this photo, so the request is looked
            // for on that camera alone. The content of the answer does not matter here, and an
            // all-black picture will do.
            var cam = shot.ScreenShotCamera[shot.LastCamera]!;
            Assert.True(cam.TryTakeRenderRequest(out var req));
            req.Done(new RgbImage(req.Width, req.Height, new byte[req.Width * req.Height * 3]));
            seen.Add(shot.LastCamera);
            Assert.True(shot.UIScreenShotPopUp!.ActiveSelf);
            Assert.False(shot.Canvas!.ActiveSelf, "the interface hides while the photo shows");
            Assert.Same(shot.Sprite, shot.ExportTexture!.Sprite);
            // Closing must bring the interface back and hide the popup on each round, so that the
            // next photo starts from the same state.
            shot.Close();
            Assert.True(shot.Canvas.ActiveSelf);
            Assert.False(shot.UIScreenShotPopUp.ActiveSelf);
        }
        Assert.Equal(4, seen.Count);
    }
}
