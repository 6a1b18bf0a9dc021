using System.Numerics;
using SeaSweep.Game.Platform.Share;
using SeaSweep.Game.Scenes;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SkiaSharp;

namespace SeaSweep.Game.Tests.Settings;

public class ShareButtonTests
{
    /// <summary>The share sheet's side of the seam: what it was handed.</summary>
    private sealed class Sheet : IShareSheet
    {
        public readonly List<ShareRequest> requests = new();
        public ShareOutcome Share(ShareRequest request)
        {
            requests.Add(request);
            return new ShareOutcome(true, request.filePath == null ? null : "/pictures/SeaSweep/x.png", null);
        }
    }

    private sealed class Setup
    {
        public ShareButton share = null!;
        public GameObject statButton = null!;
        public Sheet sheet = new();
        public ShareNotice notice = null!;
    }

    private static Setup Build(GameWorld w, Vector2 size)
    {
        var s = new Setup();
        var canvas = SceneKit.Canvas();
        var rect = Ui.Panel(canvas.transform, "Rect", new Vector2(0, 100), size);
        s.statButton = Ui.Button(canvas.transform, "Share", new Vector2(300, 800), new Vector2(200, 100), "", () => { }).gameObject;
        var holder = Ui.Node(canvas.transform, "Notice", Vector2.Zero);
        var panel = Ui.Panel(holder.transform, "Panel", Vector2.Zero, new Vector2(900, 120));
        var text = Ui.Label(panel.transform, "Text", Vector2.Zero, new Vector2(880, 100), "", 30);
        panel.gameObject.SetActive(false);
        s.notice = holder.AddComponent<ShareNotice>(n => { n.text = text; n.panel = panel.gameObject; });
        s.share = new GameObject("Sharer").AddComponent<ShareButton>(b =>
        {
            b.rectT = rect;
            b.rectT2 = rect;
            b.statShareBtn = s.statButton;
            b.notice = s.notice;
            b.sheet = s.sheet;
        });
        w.Frames(1);
        return s;
    }

    private static ScreenReadRequest TakeRead(GameWorld w)
    {
        Assert.True(w.runtime.screen.TryTakeReadRequest(out var req));
        return req;
    }

    [Fact]
    public void The_sizes_are_taken_once_at_start_rounding_halves_to_even()
    {
        using var w = new GameWorld();
        var s = Build(w, new Vector2(301.5f, 200.5f));
        Assert.Equal((302, 200), (s.share.widthT2, s.share.heightT2));
        Assert.Equal((302, 200), (s.share.width, s.share.height));
    }

    [Fact]
    public void The_statistics_share_hides_its_button_reads_the_rectangle_writes_the_png_and_hands_it_on()
    {
        using var w = new GameWorld();
        var s = Build(w, new Vector2(400, 300));
        s.share.ClickShareSatPageScreenShotButton();
        Assert.False(s.statButton.activeSelf);
        // The read is asked for only once the frame without the button has been drawn.
        Assert.Equal(0, w.runtime.screen.PendingReads);
        w.Frames(1);
        var req = TakeRead(w);
        Assert.Equal((400, 300), (req.width, req.height));
        // Centre (540, 960 + 100) on a 1080 x 1920 picture, less half the size.
        Assert.Equal((540 - 200, 1060 - 150), (req.x, req.y));
        Assert.False(s.statButton.activeSelf);

        var rgb = new byte[400 * 300 * 3];
        for (var i = 0; i < rgb.Length; i += 3) { rgb[i] = 20; rgb[i + 1] = 160; rgb[i + 2] = 170; }
        req.done(new RgbImage(400, 300, rgb));
        w.Frames(2);

        var path = Path.Combine(w.runtime.app.temporaryCachePath, ShareButton.StatPageFile);
        using (var png = SKBitmap.Decode(path))
        {
            Assert.Equal((400, 300), (png.Width, png.Height));
            Assert.Equal(new SKColor(20, 160, 170), png.GetPixel(10, 10));
        }
        Assert.Equal(path, s.sheet.requests.Single().filePath);
        Assert.True(s.statButton.activeSelf);
        // A picture share copies no words, and its notice does not say it did.
        Assert.Equal(LangKey.SharePictureSaved, s.notice.lastKey);
        Assert.Null(s.sheet.requests.Single().text);
        Assert.Contains("/pictures/SeaSweep/x.png", s.notice.text!.text);
        Assert.DoesNotContain("copied", ShippedLang.Text(LangKey.SharePictureSaved, 1));
        Assert.DoesNotContain("복사", ShippedLang.Text(LangKey.SharePictureSaved, 0));
        Assert.True(s.notice.panel!.activeSelf);
        w.Seconds(ShareNotice.ShowSeconds + 0.1f);
        Assert.False(s.notice.panel.activeSelf);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_reported_and_nothing_is_handed_on()
    {
        using var w = new GameWorld();
        // The cache folder is a file: nothing can be written under it.
        Directory.CreateDirectory(w.dataDir);
        var blocked = Path.Combine(w.dataDir, "not-a-folder");
        File.WriteAllText(blocked, "x");
        w.runtime.app.temporaryCachePath = blocked;
        var s = Build(w, new Vector2(200, 200));
        s.share.ClickShareSatPageScreenShotButton();
        w.Frames(1);
        TakeRead(w).done(new RgbImage(200, 200, new byte[200 * 200 * 3]));
        w.Frames(2);
        Assert.Empty(s.sheet.requests);
        Assert.Equal(LangKey.ShareFailed, s.notice.lastKey);
        Assert.True(s.statButton.activeSelf);
    }

    [Fact]
    public void The_photo_share_writes_its_own_file_and_the_invitation_goes_with_the_link()
    {
        using var w = new GameWorld();
        var s = Build(w, new Vector2(100, 80));
        s.share.ClickShareScreenShatButton();
        // The photo share keeps the statistics button where it is.
        Assert.True(s.statButton.activeSelf);
        w.Frames(1);
        TakeRead(w).done(new RgbImage(100, 80, new byte[100 * 80 * 3]));
        w.Frames(2);
        Assert.EndsWith(ShareButton.PhotoFile, s.sheet.requests.Single().filePath);

        s.share.ClickShareSatPageUrlButton();
        w.Frames(2);
        var invite = s.sheet.requests.Last();
        Assert.Equal("쓰레기를 모아서 기부를 해보자", invite.text);
        Assert.Equal(GameLinks.ShareLink, invite.url);
        Assert.Null(invite.filePath);
        Assert.Equal(LangKey.ShareCopied, s.notice.lastKey);
    }

    [Fact]
    public void The_statistics_picture_frames_the_pages_content_and_leaves_out_the_counters_and_the_menu_bar()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var sheet = new Sheet();
        ShareLayer.Install(sheet);
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!;
        view.OnMenuButton(SeaSweep.Game.Screens.ViewController.StatisticsButton);
        w.Seconds(0.5f);
        var page = GameObject.Find(StatisticsPage.RootName)!;
        var share = page.GetComponentInChildren<ShareButton>()!;
        share.ClickShareSatPageScreenShotButton();
        w.Frames(1);
        var req = TakeRead(w);
        var shot = new Rect(req.x, req.y, req.width, req.height);
        bool Inside(Rect r) => r.x >= shot.x - 1 && r.xMax <= shot.xMax + 1 && r.y >= shot.y - 1 && r.yMax <= shot.yMax + 1;
        bool Overlaps(Rect r) => r.x < shot.xMax && r.xMax > shot.x && r.y < shot.yMax && r.yMax > shot.y;
        Rect RectOf(string name) => page.GetComponentsInChildren<Widget>(includeInactive: true).First(x => x.gameObject.name == name).ScreenRect()!.Value;
        foreach (var part in new[] { "World", "Daily", "Mine", "News", StatisticsPage.CharityName })
            Assert.True(Inside(RectOf(part)), $"{part} is in the picture");
        var main = GameObject.FindWithTag(SeaSweep.Game.Screens.Main.Tag)!.GetComponent<SeaSweep.Game.Screens.Main>()!;
        foreach (var counter in new[] { main.trashText!, main.cycleText!, main.debrisText! })
            Assert.False(Overlaps(counter.ScreenRect()!.Value), $"the counter {counter.gameObject.name} is left out");
        foreach (var button in view.btnlist.Where(b => b != null && b.gameObject.activeInHierarchy))
            Assert.False(Overlaps(button!.GetComponent<Widget>()!.ScreenRect()!.Value), $"the menu bar's {button.gameObject.name} is left out");
        req.done(new RgbImage(req.width, req.height, new byte[req.width * req.height * 3]));
        w.Frames(2);
        Assert.Single(sheet.requests);
    }

    [Fact]
    public void A_photo_is_shared_as_it_was_taken_at_its_own_pixels_and_aspect()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var sheet = new Sheet();
        ShareLayer.Install(sheet);
        var ui = GameObject.FindObjectOfType<SeaSweep.Game.Screens.UiGame>()!;
        // A taken picture, 300 x 480 with a colour per row, as the picture camera hands it over.
        const int width = 300, height = 480;
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) { var i = (y * width + x) * 3; rgb[i] = (byte)(y / 2); rgb[i + 1] = (byte)x; rgb[i + 2] = 90; }
        ui.ShowPicture(new RgbImage(width, height, rgb));
        w.Frames(1);
        var share = ui.UiScreenPopup!.GetComponent<ShareButton>()!;
        share.ClickShareScreenShatButton();
        w.Frames(2);
        // Nothing is read back from the screen: the picture itself goes.
        Assert.False(w.runtime.screen.TryTakeReadRequest(out _));
        var path = sheet.requests.Single().filePath!;
        Assert.EndsWith(ShareButton.PhotoFile, path);
        using var png = SKBitmap.Decode(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(new SKColor(0, 0, 90), png.GetPixel(0, 0));
        Assert.Equal(new SKColor(200, 250, 90), png.GetPixel(250, 400));
    }
}
