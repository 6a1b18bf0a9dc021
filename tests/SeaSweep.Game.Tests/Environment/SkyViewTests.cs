using System.Numerics;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Screens;

namespace SeaSweep.Game.Tests.Environment;

/// <summary>The sky view in the sea scene: the camera's trip, the interface hiding, the two events, the picture.</summary>
public class SkyViewTests
{
    private static (GameWorld w, UiGame ui, DollyCamera cam) Sea()
    {
        var w = new GameWorld();
        w.Load("InGame");
        var ui = GameObject.FindObjectOfType<UiGame>()!;
        return (w, ui, ui.dollyCamera!);
    }

    [Fact]
    public void The_camera_climbs_in_51_steps_and_comes_back_in_52_to_exactly_size_5()
    {
        var (w, ui, cam) = Sea();
        using (w)
        {
            var main = Camera.main!;
            var start = main.transform.position;
            var reached = 0;
            cam.onSkyview += () => reached++;
            ui.OnSkyView();
            w.Seconds(50 * DollyCamera.StepSeconds + 0.02f);
            Assert.Equal(0, reached);
            w.Seconds(DollyCamera.StepSeconds + 0.02f);
            Assert.True(ui.btnOnInGameView!.gameObject.activeSelf, "the back button shows once the sky view is reached");
            Assert.InRange(cam.lensSize, 6.01f, 6.03f);
            Assert.InRange(cam.pathPosition, 2.54f, 2.56f);
            w.Frames(2);
            Assert.True(main.transform.position.Y > start.Y + 2, "the camera went up");
            Assert.True(main.orthographicSize > 6f);

            ui.OnInGameView();
            w.Seconds(51 * DollyCamera.StepSeconds + 0.02f);
            Assert.False(ui.Canvas!.activeSelf);
            w.Seconds(DollyCamera.StepSeconds + 0.02f);
            Assert.Equal(DollyCamera.GameLens, cam.lensSize);
            Assert.True(ui.Canvas!.activeSelf, "the game interface is back once the game view is reached");
            w.Seconds(2f);
            w.Frames(2);
            Assert.Equal(5f, main.orthographicSize);
            Assert.True(Vector3.Distance(start, main.transform.position) < 0.05f, "back where the game camera stands");
        }
    }

    [Fact]
    public void Back_from_the_sky_the_game_camera_sees_the_sea_exactly_as_before()
    {
        var (w, ui, cam) = Sea();
        using (w)
        {
            w.Frames(2);
            var main = Camera.main!;
            var ship = new Vector3(0, 0, 5.6f);
            var before = (main.transform.position, main.transform.forward, main.WorldToScreenPoint(ship), main.orthographicSize);
            ui.OnSkyView();
            Assert.True(w.runtime.RunUntil(() => ui.btnOnInGameView!.gameObject.activeSelf, 600));
            w.Seconds(1.5f);
            ui.OnInGameView();
            Assert.True(w.runtime.RunUntil(() => ui.Canvas!.activeSelf, 600));
            w.Seconds(2.5f);
            Assert.True(Vector3.Distance(before.position, main.transform.position) < 1e-3f, "the camera stands where it stood");
            Assert.True(Vector3.Distance(before.forward, main.transform.forward) < 1e-4f, $"it looks the same way: {before.forward} then {main.transform.forward}");
            var shipNow = main.WorldToScreenPoint(ship);
            Assert.True(Math.Abs(before.Item3.Y - shipNow.Y) < 0.5f, $"the bow is where it was on the screen: {before.Item3.Y} then {shipNow.Y}");
            Assert.Equal(before.orthographicSize, main.orthographicSize);
        }
    }

    [Fact]
    public void Every_constellation_stands_in_the_free_sky_inside_the_frame_and_clear_of_the_buttons()
    {
        var (w, ui, cam) = Sea();
        using (w)
        {
            ui.OnSkyView();
            Assert.True(w.runtime.RunUntil(() => ui.btnOnInGameView!.gameObject.activeSelf, 600));
            w.Frames(2);
            var main = Camera.main!;
            var effects = GameObject.FindObjectOfType<EnvironmentEffects>()!;
            var buttons = new[] { ui.btnOnInGameView!, ui.btnSkyViewScreenShot! }
                .Select(b => b.GetComponent<Widget>()!.ScreenRect()!.Value).ToList();
            // The viewfinder's brackets mark the picture.
            var brackets = ui.skyViewScreenShotBg!.GetComponentsInChildren<Image>().Select(i => i.ScreenRect()!.Value).ToList();
            var frame = (x0: brackets.Min(r => r.x), y0: brackets.Min(r => r.y), x1: brackets.Max(r => r.xMax), y1: brackets.Max(r => r.yMax));
            foreach (var path in EnvironmentEffects.ConstellationPaths)
            {
                var go = effects.Show(path)!;
                w.Frames(1);
                foreach (var star in go.GetComponentsInChildren<SpriteRenderer>())
                {
                    var p = main.WorldToScreenPoint(star.transform.position);
                    // A star's bright core reaches half its picture's half-size round its middle, in screen pixels.
                    var reach = star.size.X / (2 * main.orthographicSize) * main.pixelRect.height * 0.25f;
                    var s = new Vector2(p.X, p.Y);
                    Assert.True(s.X - reach >= frame.x0 && s.X + reach <= frame.x1 && s.Y - reach >= frame.y0 && s.Y + reach <= frame.y1,
                        $"{path} {star.gameObject.name} at {s} inside the frame {frame}");
                    foreach (var b in buttons)
                        Assert.False(s.X + reach > b.x && s.X - reach < b.xMax && s.Y + reach > b.y && s.Y - reach < b.yMax,
                            $"{path} {star.gameObject.name} at {s} runs under a button at {b}");
                }
                GameObject.Destroy(go);
                w.Frames(1);
            }
        }
    }

    [Fact]
    public void The_interface_hides_exactly_while_in_the_sky_and_the_end_event_comes_two_seconds_after_the_back_button()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            int started = 0, ended = 0;
            ui.StartSkyView += () => started++;
            ui.EndSkyView += () => ended++;
            Assert.True(ui.Canvas!.activeSelf);
            ui.OnSkyView();
            Assert.Equal(1, started);
            Assert.False(ui.Canvas.activeSelf);
            Assert.False(ui.removeTrash!.activeSelf, "the pieces hide with the interface");
            w.Seconds(3f);
            Assert.True(ui.envitem!.activeSelf);
            Assert.Equal(UiGame.EnvBarShown, ui.envitem.transform.localPosition);

            // Back before the camera has arrived anywhere: the event still comes 2 s later.
            ui.OnInGameView();
            Assert.False(ui.envitem.activeSelf);
            Assert.Equal(UiGame.EnvBarHidden, ui.envitem.transform.localPosition);
            w.Seconds(UiGame.EndSkyViewDelay - 0.1f);
            Assert.Equal(0, ended);
            w.Seconds(0.2f);
            Assert.Equal(1, ended);
        }
    }

    [Fact]
    public void The_floating_ring_hides_in_the_sky_view_comes_back_after_and_a_hidden_one_stays_hidden()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            var ring = GameObject.FindObjectOfType<DoughNut>(includeInactive: true)!;
            Assert.True(ring.gameObject.activeSelf);
            ui.OnSkyView();
            Assert.False(ring.gameObject.activeSelf);
            Assert.True(ring.isOn);
            ui.OnInGameView();
            w.Seconds(UiGame.EndSkyViewDelay + 0.1f);
            Assert.True(ring.gameObject.activeSelf);

            // A ring that a later view finds hidden is shown again at its end, because isOn stays set.
            ring.gameObject.SetActive(false);
            ui.OnSkyView();
            ui.OnInGameView();
            w.Seconds(4f);
            Assert.True(ring.gameObject.activeSelf);

            GameObject.Destroy(ring.gameObject);
            w.Frames(1);
            ui.OnSkyView();
            ui.OnInGameView();
            w.Seconds(4f);
        }
    }

    [Fact]
    public void A_fresh_ring_that_was_hidden_before_any_view_stays_hidden()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            var ring = GameObject.FindObjectOfType<DoughNut>(includeInactive: true)!;
            ring.gameObject.SetActive(false);
            ui.OnSkyView();
            Assert.False(ring.isOn);
            ui.OnInGameView();
            w.Seconds(4f);
            Assert.False(ring.gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_picture_shows_in_the_popup_after_the_flash_and_the_later_of_two_is_kept()
    {
        var (w, ui, _) = Sea();
        using (w)
        {
            var cam = ui.ScreenShotCamera!;
            ui.OnScreenShot();
            w.Seconds(0.3f);
            Assert.True(ui.flash!.gameObject.activeSelf);
            w.Seconds(0.2f);
            Assert.False(ui.flash.gameObject.activeSelf);
            ui.OnScreenShot();
            w.Seconds(1f);
            // Headless, the host's part is played here: each render request gets a picture of its size.
            var served = 0;
            while (cam.TryTakeRenderRequest(out var req))
            {
                served++;
                var rgb = new byte[req.width * req.height * 3];
                Array.Fill(rgb, (byte)(40 * served));
                req.done(new RgbImage(req.width, req.height, rgb));
            }
            Assert.Equal(2, served);
            Assert.True(ui.UiScreenPopup!.activeSelf);
            Assert.Same(ui.mySprite, ui.iScreenshot!.sprite);
            Assert.Same(ui.mySprite, ui.saveShareTextura!.sprite);
            Assert.Equal(80, ui.mySprite!.rgba[0]);
            Assert.Equal(255, ui.mySprite.rgba[3]);

            ui.ClosePicture();
            Assert.False(ui.UiScreenPopup.activeSelf);
            Assert.False(ui.btnBg!.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1200, 1600, 1f / 12, 5f / 6)]
    [InlineData(1000, 1600, 0f, 1f)]
    public void The_camera_keeps_a_ten_by_sixteen_picture(int width, int height, float x, float w)
    {
        var r = CameraSetting.Viewport(width, height);
        Assert.Equal(x, r.x, 4);
        Assert.Equal(w, r.width, 4);
        Assert.Equal(1f, r.height);
    }
}

/// <summary>The in-game photo of the game view: a flash, one of four cameras, the popup over a hidden interface.</summary>
public class InGamePhotoTests
{
    [Fact]
    public void A_photo_comes_from_one_of_four_cameras_and_over_many_photos_all_four_appear()
    {
        using var w = new GameWorld();
        w.Load("InGame");
        var shot = GameObject.FindObjectOfType<SeaSweep.Game.Settings.InGameScreenShot>(includeInactive: true)!;
        Assert.Equal(4, shot.screenShotCamera.Length);
        Assert.All(shot.screenShotCamera, c => Assert.False(c!.drawsToScreen));
        var seen = new HashSet<int>();
        for (var i = 0; i < 24; i++)
        {
            shot.TakePhoto();
            w.Seconds(0.2f);
            Assert.True(shot.flash!.gameObject.activeSelf);
            w.Seconds(0.3f);
            var cam = shot.screenShotCamera[shot.lastCamera]!;
            Assert.True(cam.TryTakeRenderRequest(out var req));
            req.done(new RgbImage(req.width, req.height, new byte[req.width * req.height * 3]));
            seen.Add(shot.lastCamera);
            Assert.True(shot.uIScreenShotPopUp!.activeSelf);
            Assert.False(shot.canvas!.activeSelf, "the interface hides while the photo shows");
            Assert.Same(shot.sprite, shot.exportTextura!.sprite);
            shot.Close();
            Assert.True(shot.canvas.activeSelf);
            Assert.False(shot.uIScreenShotPopUp.activeSelf);
        }
        Assert.Equal(4, seen.Count);
    }
}
