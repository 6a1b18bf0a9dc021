using System.Globalization;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Tests.Services;

public class FPSDisplayerTests
{
    private static FPSDisplayer Overlay(GameWorld w, int screenHeight = 1920)
    {
        w.runtime.screen.height = screenHeight;
        var o = new GameObject("FPS").AddComponent<FPSDisplayer>();
        w.Frames(1);
        return o;
    }

    [Fact]
    public void Lines_are_yellow_and_sized_by_the_screen_height_and_shown_by_F3()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        var gui = new Gui();
        w.runtime.DrawGui(gui);
        Assert.Empty(gui.Labels);
        w.runtime.input.PressKey(Key.F3);
        w.Frames(1);
        w.runtime.DrawGui(gui);
        Assert.Equal(4, gui.Labels.Count);
        var top = 1920 * FPSDisplayer.TopPercent / 100;
        Assert.Equal(new float[] { top, top + 40, top + 80, top + 120 }, gui.Labels.Select(l => l.rect.y));
        Assert.All(gui.Labels, l =>
        {
            Assert.Equal(38, l.style.fontSize);
            Assert.Equal(38f, l.rect.height);
            Assert.Equal(Color.yellow, l.style.textColor);
            Assert.Equal(TextAnchor.UpperLeft, l.style.alignment);
            Assert.Equal("Arial.ttf", l.style.font);
        });
        Assert.StartsWith("사용가능한 메모리: ", gui.Labels[1].text);
        Assert.StartsWith("사용하고있음: ", gui.Labels[2].text);
        Assert.StartsWith("남은량: ", gui.Labels[3].text);
        Assert.EndsWith("MB", gui.Labels[3].text);
    }

    [Fact]
    public void The_heap_is_read_only_while_the_overlay_is_shown()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        w.Frames(3);
        Assert.Equal(0, o.totalAllocMemory);
        Assert.Equal(0, o.totalReservedMemory);
        w.runtime.input.PressKey(Key.F3);
        w.Frames(1);
        Assert.True(o.visible);
        Assert.True(o.totalAllocMemory > 0);
        Assert.True(o.totalReservedMemory >= o.totalAllocMemory);
    }

    [Fact]
    public void The_smoothed_time_starts_at_a_tenth_and_settles_at_sixty_frames()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        Assert.Equal(GameWorld.Step * 0.1f, o.deltaTime, 5);
        w.Frames(200);
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal("16.7 ms (60 fps)", o.FrameLine()); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Megabytes_use_two_steps_of_1024_and_group_separators()
    {
        using var w = new GameWorld();
        var o = Overlay(w);
        Assert.Equal(1024.0, FPSDisplayer.ConvertBytesToMegabytes(1073741824));
        Assert.Equal(1.5, FPSDisplayer.ConvertBytesToMegabytes(1572864));
        o.totalReservedMemory = 1073741824;
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try { Assert.Equal("사용가능한 메모리: 1,024.00MB", o.ReservedLine()); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void On_the_sea_the_overlay_covers_neither_the_banner_nor_the_counters_nor_the_left_buttons()
    {
        using var w = new GameWorld();
        w.Load(SeaSweep.Game.Scenes.InGameScene.Name);
        var o = new GameObject("FPS").AddComponent<FPSDisplayer>();
        w.Seconds(HouseAdsBannerSeconds);
        w.runtime.input.PressKey(Key.F3);
        w.Frames(1);
        var gui = new Gui();
        w.runtime.DrawGui(gui);
        Assert.Equal(4, gui.Labels.Count);
        var block = (top: gui.Labels.Min(l => l.rect.y), bottom: gui.Labels.Max(l => l.rect.y + l.rect.height));
        var main = GameObject.FindWithTag(SeaSweep.Game.Screens.Main.Tag)!.GetComponent<SeaSweep.Game.Screens.Main>()!;
        var read = new List<(string what, Widget w)>
        {
            ("hold counter", main.trashText!), ("cycle counter", main.cycleText!), ("debris counter", main.debrisText!),
            ("mail", GameObject.Find("Mail Button")!.GetComponent<Widget>()!), ("ranking", GameObject.Find("Ranking Button")!.GetComponent<Widget>()!),
        };
        if (SeaSweep.Game.Screens.HouseAds.Current?.BannerObject is { activeInHierarchy: true } banner)
            read.Add(("banner", banner.GetComponentInChildren<Widget>()!));
        foreach (var (what, widget) in read)
        {
            var r = widget.ScreenRect()!.Value;
            // Widget rectangles count from the bottom, the overlay's lines from the top.
            var (rTop, rBottom) = (w.runtime.screen.height - r.yMax, w.runtime.screen.height - r.y);
            var overlapsY = rTop < block.bottom && rBottom > block.top;
            var overlapsX = r.x < gui.Labels[0].rect.width * 0.6f;
            Assert.False(overlapsY && overlapsX, $"the overlay ({block.top}..{block.bottom}) covers the {what} ({rTop}..{rBottom})");
        }
    }

    private const float HouseAdsBannerSeconds = 3f;
}
