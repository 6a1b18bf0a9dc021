/*
 * Runs the overlay that shows frame time and heap figures inside a GameWorld and checks what it
 * reports and where it draws. The tests add the component, step frames, and then read its
 * properties or draw it into a Gui that records the labels. F3 has to be pressed before a stepped
 * frame, because the overlay is switched on by that frame and not by the drawing. The last test
 * loads the whole sea scene and compares the recorded lines with the rectangles of the widgets a
 * player must be able to read.
 */
using System.Globalization;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

public class FPSDisplayerTests
{
    /// <summary>
    /// The screen height is set before the component exists, and the one stepped frame gives it its
    /// first update, so callers start with a hidden overlay that has already smoothed one frame
    /// time.
    /// </summary>
    private static FPSDisplayer Overlay(GameWorld w, int screenHeight = 1920)
    {
        w.Runtime.Screen.Height = screenHeight;
        var o = new GameObject("FPS").AddComponent<FPSDisplayer>();
        w.Frames(1);
        return o;
    }

    [Fact]
    public void LinesAreYellowAndSizedByTheScreenHeightAndShownByF3()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        var gui = new Gui();
        w.Runtime.DrawGui(gui);
        Assert.Empty(gui.Labels);
        w.Runtime.Input.PressKey(Key.F3);
        w.Frames(1);
        w.Runtime.DrawGui(gui);
        Assert.Equal(4, gui.Labels.Count);
        var top = 1920 * FPSDisplayer.TopPercent / 100;
        // The lines are 40 pixels apart and 38 high, which leaves 2 pixels free between
        // neighbours.
        Assert.Equal(new float[] { top, top + 40, top + 80, top + 120 }, gui.Labels.Select(l => l.Rect.Y));
        Assert.All(gui.Labels, l =>
        {
            Assert.Equal(38, l.Style.FontSize);
            Assert.Equal(38f, l.Rect.Height);
            Assert.Equal(Color.Yellow, l.Style.TextColor);
            Assert.Equal(TextAnchor.UpperLeft, l.Style.Alignment);
            Assert.Equal("Arial.ttf", l.Style.Font);
        });
        Assert.StartsWith("사용가능한 메모리: ", gui.Labels[1].Text);
        Assert.StartsWith("사용하고있음: ", gui.Labels[2].Text);
        Assert.StartsWith("남은량: ", gui.Labels[3].Text);
        Assert.EndsWith("MB", gui.Labels[3].Text);
    }

    [Fact]
    public void TheHeapIsReadOnlyWhileTheOverlayIsShown()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        w.Frames(3);
        // Three frames have passed with the overlay hidden, so zeros here show that frames alone
        // do not fill the figures.
        Assert.Equal(0, o.TotalAllocMemory);
        Assert.Equal(0, o.TotalReservedMemory);
        w.Runtime.Input.PressKey(Key.F3);
        w.Frames(1);
        Assert.True(o.Visible);
        Assert.True(o.TotalAllocMemory > 0);
        Assert.True(o.TotalReservedMemory >= o.TotalAllocMemory);
    }

    [Fact]
    public void TheSmoothedTimeStartsAtATenthAndSettlesAtSixtyFrames()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        // After the single frame in Overlay, a tenth of the step is what smoothing from zero by a
        // tenth of the gap gives. The 200 further frames close the gap, and 1000 / 60 prints as
        // 16.7 ms.
        Assert.Equal(GameWorld.Step * 0.1f, o.DeltaTime, 5);
        w.Frames(200);
        // The decimal and group separators follow the current culture, so it is pinned for the
        // comparison and put back even when the assertion throws.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal("16.7 ms (60 fps)", o.FrameLine()); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void MegabytesUseTwoStepsOf1024AndGroupSeparators()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        Assert.Equal(1024.0, FPSDisplayer.ConvertBytesToMegabytes(1073741824));
        // 1572864 / 1024 / 1024 is 1.5, so a whole-number division would fail here.
        Assert.Equal(1.5, FPSDisplayer.ConvertBytesToMegabytes(1572864));
        // The figure is written by hand and read with no frame in between, while the overlay is
        // still hidden.
        o.TotalReservedMemory = 1073741824;
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal("사용가능한 메모리: 1,024.00MB", o.ReservedLine()); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void OnTheSeaTheOverlayCoversNeitherTheBannerNorTheCountersNorTheLeftButtons()
    {
        using var w = new GameWorld();
        w.Load(SeaSweep.Game.SceneBuilders.InGameScene.Name);
        var o = new GameObject("FPS").AddComponent<FPSDisplayer>();
        w.Seconds(HouseAdsBannerSeconds);
        w.Runtime.Input.PressKey(Key.F3);
        w.Frames(1);
        var gui = new Gui();
        w.Runtime.DrawGui(gui);
        Assert.Equal(4, gui.Labels.Count);
        var block = (top: gui.Labels.Min(l => l.Rect.Y), bottom: gui.Labels.Max(l => l.Rect.Y + l.Rect.Height));
        var main = GameObject.FindWithTag(SeaSweep.Game.Screens.Main.ObjectTag)!.GetComponent<SeaSweep.Game.Screens.Main>()!;
        var read = new List<(string what, Widget w)>
        {
            ("hold counter", main.TrashText!), ("cycle counter", main.CycleText!), ("debris counter", main.DebrisText!),
            ("mail", GameObject.Find("Mail Button")!.GetComponent<Widget>()!), ("ranking", GameObject.Find("Ranking Button")!.GetComponent<Widget>()!),
        };
        // The banner joins the list only while it is active in the scene.
        if (SeaSweep.Game.Screens.HouseAds.Current?.BannerObject is { ActiveInHierarchy: true } banner)
            read.Add(("banner", banner.GetComponentInChildren<Widget>()!));
        foreach (var (what, widget) in read)
        {
            var r = widget.ScreenRect()!.Value;
            // Widget rectangles count from the bottom, the overlay's lines from the top.
            var (rTop, rBottom) = (w.Runtime.Screen.Height - r.YMax, w.Runtime.Screen.Height - r.Y);
            // Both comparisons are strict, so a widget that only touches the block's edge does not
            // count as covered.
            var overlapsY = rTop < block.bottom && rBottom > block.top;
            // The overlay stands at the left, so a widget counts as covered when its left edge
            // lies within the first 60 percent of the label's width.
            var overlapsX = r.X < gui.Labels[0].Rect.Width * 0.6f;
            Assert.False(overlapsY && overlapsX, $"the overlay ({block.top}..{block.bottom}) covers the {what} ({rTop}..{rBottom})");
        }
    }

    private const float HouseAdsBannerSeconds = 3f;
}
