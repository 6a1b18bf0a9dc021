/*
 * Checks the three shares: the statistics page as a picture, a taken photo, and an invitation with
 * a link. The tests replace the platform's share sheet with one that records requests, and they
 * play the renderer's part themselves by taking the screen read request and answering it with
 * pixels. The order is fixed: the click, a frame, the read, its answer, and two more frames in
 * which the PNG is written, handed on and reported by the notice. The last two tests use the real
 * in-game scene instead of the small one from Build.
 */
using System.Numerics;
using SeaSweep.Game.Platform.Share;
using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SkiaSharp;

namespace SeaSweep.Game.Tests.Settings;

public class ShareButtonTests
{
    /// <summary>The share sheet's side of the seam: what it was handed.</summary>
    private sealed class Sheet : IShareSheet
    {
        public readonly List<ShareRequest> Requests = new();
        public ShareOutcome Share(ShareRequest request)
        {
            Requests.Add(request);
            // Sharing always succeeds here, and a saved-picture path is returned only when a file
            // was handed over, so the notice can be checked for both kinds of share.
            return new ShareOutcome(true, request.FilePath == null ? null : "/pictures/SeaSweep/x.png", null);
        }
    }

    private sealed class Setup
    {
        public ShareButton Share = null!;
        public GameObject StatButton = null!;
        public Sheet Sheet = new();
        public ShareNotice Notice = null!;
    }

    /// <summary>
    /// Builds the smallest scene a ShareButton can work in. The fields are set in the callbacks
    /// before the components start, and the frame at the end lets the button take its sizes from
    /// the rectangle.
    /// </summary>
    private static Setup Build(GameWorld w, Vector2 size)
    {
        var s = new Setup();
        var canvas = SceneKit.Canvas();
        var rect = Ui.Panel(canvas.Transform, "Rect", new Vector2(0, 100), size);
        s.StatButton = Ui.Button(canvas.Transform, "Share", new Vector2(300, 800), new Vector2(200, 100), "", () => { }).GameObject;
        var holder = Ui.Node(canvas.Transform, "Notice", Vector2.Zero);
        var panel = Ui.Panel(holder.Transform, "Panel", Vector2.Zero, new Vector2(900, 120));
        var text = Ui.Label(panel.Transform, "Text", Vector2.Zero, new Vector2(880, 100), "", 30);
        // The panel starts hidden, so finding it active later shows that the notice was raised.
        panel.GameObject.SetActive(false);
        s.Notice = holder.AddComponent<ShareNotice>(n => { n.Text = text; n.Panel = panel.GameObject; });
        s.Share = new GameObject("Sharer").AddComponent<ShareButton>(b =>
        {
            b.RectT = rect;
            // One rectangle serves both shares, so their sizes come out equal.
            b.RectT2 = rect;
            b.StatShareBtn = s.StatButton;
            b.Notice = s.Notice;
            b.GivenSheet = s.Sheet;
        });
        w.Frames(1);
        return s;
    }

    private static ScreenReadRequest TakeRead(GameWorld w)
    {
        // Taking the request removes it from the queue, and the share goes no further until the
        // caller invokes Done with an image.
        Assert.True(w.Runtime.Screen.TryTakeReadRequest(out var req));
        return req;
    }

    [Fact]
    public void TheSizesAreTakenOnceAtStartRoundingHalvesToEven()
    {
        using var w = new GameWorld();
        // Both sides end in exactly a half: 301.5 goes up to the even 302, while 200.5 goes down
        // to the even 200.
        var s = Build(w, new Vector2(301.5f, 200.5f));
        Assert.Equal((302, 200), (s.Share.WidthT2, s.Share.HeightT2));
        Assert.Equal((302, 200), (s.Share.Width, s.Share.Height));
    }

    [Fact]
    public void TheStatisticsShareHidesItsButtonReadsTheRectangleWritesThePngAndHandsItOn()
    {
        using var w = new GameWorld();
        var s = Build(w, new Vector2(400, 300));
        s.Share.ClickShareSatPageScreenShotButton();
        // The button is hidden at once so that it is not in the picture, and it has to stay hidden
        // until the read has been answered.
        Assert.False(s.StatButton.ActiveSelf);
        // The read is asked for only once the frame without the button has been drawn.
        Assert.Equal(0, w.Runtime.Screen.PendingReads);
        w.Frames(1);
        var req = TakeRead(w);
        Assert.Equal((400, 300), (req.Width, req.Height));
        // Centre (540, 960 + 100) on a 1080 x 1920 picture, less half the size.
        Assert.Equal((540 - 200, 1060 - 150), (req.X, req.Y));
        Assert.False(s.StatButton.ActiveSelf);

        var rgb = new byte[400 * 300 * 3];
        // One flat colour fills the picture, so a single pixel of the decoded PNG shows that the
        // channels kept their order.
        for (var i = 0; i < rgb.Length; i += 3) { rgb[i] = 20; rgb[i + 1] = 160; rgb[i + 2] = 170; }
        req.Done(new RgbImage(400, 300, rgb));
        w.Frames(2);

        var path = Path.Combine(w.Runtime.App.TemporaryCachePath, ShareButton.StatPageFile);
        // The decoded picture is closed at the end of the block, which releases the file before
        // the later checks.
        using (var png = SKBitmap.Decode(path))
        {
            Assert.Equal((400, 300), (png.Width, png.Height));
            Assert.Equal(new SKColor(20, 160, 170), png.GetPixel(10, 10));
        }
        Assert.Equal(path, s.Sheet.Requests.Single().FilePath);
        Assert.True(s.StatButton.ActiveSelf);
        // A picture share copies no words, and its notice does not say it did.
        Assert.Equal(LangKey.SharePictureSaved, s.Notice.LastKey);
        Assert.Null(s.Sheet.Requests.Single().Text);
        Assert.Contains("/pictures/SeaSweep/x.png", s.Notice.Text!.Value);
        Assert.DoesNotContain("copied", ShippedLang.Text(LangKey.SharePictureSaved, 1));
        Assert.DoesNotContain("복사", ShippedLang.Text(LangKey.SharePictureSaved, 0));
        Assert.True(s.Notice.Panel!.ActiveSelf);
        // The notice hides itself after ShowSeconds of game time; the extra tenth steps past that
        // border.
        w.Seconds(ShareNotice.ShowSeconds + 0.1f);
        Assert.False(s.Notice.Panel.ActiveSelf);
    }

    [Fact]
    public void APictureThatCannotBeWrittenIsReportedAndNothingIsHandedOn()
    {
        using var w = new GameWorld();
        // The cache folder is a file: nothing can be written under it.
        Directory.CreateDirectory(w.DataDir);
        var blocked = Path.Combine(w.DataDir, "not-a-folder");
        File.WriteAllText(blocked, "x");
        // The path is changed before the share starts, so the write fails when the pixels arrive.
        w.Runtime.App.TemporaryCachePath = blocked;
        var s = Build(w, new Vector2(200, 200));
        s.Share.ClickShareSatPageScreenShotButton();
        w.Frames(1);
        TakeRead(w).Done(new RgbImage(200, 200, new byte[200 * 200 * 3]));
        w.Frames(2);
        Assert.Empty(s.Sheet.Requests);
        Assert.Equal(LangKey.ShareFailed, s.Notice.LastKey);
        // The button must come back after a failure too, or the page would be left without it.
        Assert.True(s.StatButton.ActiveSelf);
    }

    [Fact]
    public void ThePhotoShareWritesItsOwnFileAndTheInvitationGoesWithTheLink()
    {
        using var w = new GameWorld();
        var s = Build(w, new Vector2(100, 80));
        s.Share.ClickShareScreenShatButton();
        // The photo share keeps the statistics button where it is.
        Assert.True(s.StatButton.ActiveSelf);
        w.Frames(1);
        TakeRead(w).Done(new RgbImage(100, 80, new byte[100 * 80 * 3]));
        w.Frames(2);
        // The photo goes to a file name of its own, not the one used for the statistics picture.
        Assert.EndsWith(ShareButton.PhotoFile, s.Sheet.Requests.Single().FilePath);

        s.Share.ClickShareSatPageUrlButton();
        w.Frames(2);
        // The sheet also still holds the photo request, so the invitation is the last entry.
        var invite = s.Sheet.Requests.Last();
        Assert.Equal("쓰레기를 모아서 기부를 해보자", invite.Text);
        Assert.Equal(GameLinks.ShareLink, invite.Url);
        // No picture goes with an invitation, and the notice says that the words were copied.
        Assert.Null(invite.FilePath);
        Assert.Equal(LangKey.ShareCopied, s.Notice.LastKey);
    }

    [Fact]
    public void TheStatisticsPictureFramesThePagesContentAndLeavesOutTheCountersAndTheMenuBar()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var sheet = new Sheet();
        // The scene builds its own share buttons, so the recording sheet is installed for the
        // whole layer instead of being given to one button.
        ShareLayer.Install(sheet);
        var view = GameObject.FindObjectOfType<SeaSweep.Game.Screens.ViewController>()!;
        view.OnMenuButton(SeaSweep.Game.Screens.ViewController.StatisticsButton);
        // The page gets half a second to open before its rectangles are used.
        w.Seconds(0.5f);
        var page = GameObject.Find(StatisticsPage.RootName)!;
        var share = page.GetComponentInChildren<ShareButton>()!;
        share.ClickShareSatPageScreenShotButton();
        w.Frames(1);
        var req = TakeRead(w);
        var shot = new Rect(req.X, req.Y, req.Width, req.Height);
        // One pixel of tolerance on each side absorbs the rounding of the request to whole pixels.
        bool Inside(Rect r) => r.X >= shot.X - 1 && r.XMax <= shot.XMax + 1 && r.Y >= shot.Y - 1 && r.YMax <= shot.YMax + 1;
        // Edges that only touch do not count as overlapping, so a counter may sit directly against
        // the picture's border.
        bool Overlaps(Rect r) => r.X < shot.XMax && r.XMax > shot.X && r.Y < shot.YMax && r.YMax > shot.Y;
        // Inactive widgets are searched too, and First throws when a name is missing, so a renamed
        // part fails the test instead of being skipped.
        Rect RectOf(string name) => page.GetComponentsInChildren<Widget>(includeInactive: true).First(x => x.GameObject.Name == name).ScreenRect()!.Value;
        foreach (var part in new[] { "World", "Daily", "Mine", "News", StatisticsPage.CharityName })
            Assert.True(Inside(RectOf(part)), $"{part} is in the picture");
        var main = GameObject.FindWithTag(SeaSweep.Game.Screens.Main.ObjectTag)!.GetComponent<SeaSweep.Game.Screens.Main>()!;
        foreach (var counter in new[] { main.TrashText!, main.CycleText!, main.DebrisText! })
            Assert.False(Overlaps(counter.ScreenRect()!.Value), $"the counter {counter.GameObject.Name} is left out");
        // Empty entries and hidden buttons are passed over, since they cannot appear in the
        // picture.
        foreach (var button in view.Btnlist.Where(b => b != null && b.GameObject.ActiveInHierarchy))
            Assert.False(Overlaps(button!.GetComponent<Widget>()!.ScreenRect()!.Value), $"the menu bar's {button.GameObject.Name} is left out");
        // The read is answered so that the share runs to its end and the sheet receives it.
        req.Done(new RgbImage(req.Width, req.Height, new byte[req.Width * req.Height * 3]));
        w.Frames(2);
        Assert.Single(sheet.Requests);
    }

    [Fact]
    public void APhotoIsSharedAsItWasTakenAtItsOwnPixelsAndAspect()
    {
        using var w = new GameWorld();
        w.Load(InGameScene.Name);
        var sheet = new Sheet();
        ShareLayer.Install(sheet);
        var ui = GameObject.FindObjectOfType<SeaSweep.Game.Screens.UiGame>()!;
        // A taken picture, 300 x 480 with a colour per row, as the picture camera hands it over.
        const int width = 300, height = 480;
        var rgb = new byte[width * height * 3];
        // The colour tells the position: red is half the row and green is the column, cut to a
        // byte. Row 400, column 250 gives (200, 250, 90), and an upside-down picture would have
        // red 239 in its first row instead of 0.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) { var i = (y * width + x) * 3; rgb[i] = (byte)(y / 2); rgb[i + 1] = (byte)x; rgb[i + 2] = 90; }
        ui.ShowPicture(new RgbImage(width, height, rgb));
        w.Frames(1);
        // The popup that shows the photo carries its own ShareButton, and that is the one a player
        // would press.
        var share = ui.UiScreenPopup!.GetComponent<ShareButton>()!;
        share.ClickShareScreenShatButton();
        w.Frames(2);
        // Nothing is read back from the screen: the picture itself goes.
        Assert.False(w.Runtime.Screen.TryTakeReadRequest(out _));
        var path = sheet.Requests.Single().FilePath!;
        Assert.EndsWith(ShareButton.PhotoFile, path);
        using var png = SKBitmap.Decode(path);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(new SKColor(0, 0, 90), png.GetPixel(0, 0));
        Assert.Equal(new SKColor(200, 250, 90), png.GetPixel(250, 400));
    }
}
