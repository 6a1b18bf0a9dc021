using SeaSweep.Game.SceneBuilders;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>A picture wider than one page (up to 10:16) shows the page in view and nothing of its neighbours.</summary>
public class StripClipTests
{
    /// <summary>The strip's top-level canvases by name, with the part of the picture (game pixels) each may draw in.</summary>
    private static Dictionary<string, (float min, float max)> Visible(GameWorld w)
    {
        var screen = w.Runtime.Screen.Width;
        var result = new Dictionary<string, (float min, float max)>();
        foreach (var c in GameObject.FindObjectsOfType<Canvas>())
        {
            if (c.Transform.Parent != null) continue;
            var (a, b) = c.ScreenClipX();
            result[c.GameObject.Name] = (MathF.Max(0, a), MathF.Min(screen, b));
        }
        return result;
    }

    private static bool Shows((float min, float max) r) => r.max - r.min > 0.5f;

    public static TheoryData<int, int> Screens => new() { { 1200, 1920 }, { 1080, 1920 }, { 1130, 1920 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AtRestEachPageFillsThePictureAndNoNeighbourShows(int width, int height)
    {
        using var w = new GameWorld();
        w.Runtime.Screen.Width = width;
        w.Runtime.Screen.Height = height;
        new Loop(w);
        var v = GameObject.FindObjectOfType<ViewController>()!;
        var pageOf = new Dictionary<int, string>
        {
            [0] = MenuPages.ShopPageName, [1] = MenuPages.CollectionPageName, [2] = "Canvas",
            [3] = MenuPages.StatisticsPageName, [4] = MenuPages.SettingsPageName,
        };
        foreach (var button in new[] { 2, 0, 1, 3, 4 })
        {
            w.Click(v.Btnlist[button]!.GetComponent<Widget>()!);
            w.Seconds(ViewController.PageSlideSeconds + 0.05f);
            Assert.Equal(ViewController.TargetX(button), v.UICamera!.Transform.Position.X, 3);
            var visible = Visible(w);
            foreach (var (name, range) in visible)
            {
                if (name == pageOf[button]) Assert.Equal((0f, (float)width), range);
                else if (pageOf.ContainsValue(name)) Assert.False(Shows(range), $"on page {button} the {name} shows at {range}");
            }
            // The page in view reaches the edges of the picture with its own background.
            if (button != 2)
            {
                var page = GameObject.Find(pageOf[button])!;
                var bg = page.GetComponentsInChildren<Image>().First(i => i.GameObject.Name == "Background" || i.GameObject == page);
                var r = bg.ScreenRect()!.Value;
                Assert.True(r.X <= 0 && r.X + r.Width >= width, $"page {button}'s background spans {r.X}..{r.X + r.Width} of {width}");
            }
        }
    }

    [Fact]
    public void DuringASlideTheTwoPagesMeetAndAPressBesideThePageInViewReachesNothingOfItsNeighbour()
    {
        using var w = new GameWorld();
        w.Runtime.Screen.Width = 1200;
        w.Runtime.Screen.Height = 1920;
        new Loop(w);
        var v = GameObject.FindObjectOfType<ViewController>()!;
        w.Click(v.Btnlist[3]!.GetComponent<Widget>()!);
        w.Frames(2);
        var moving = Visible(w);
        Assert.True(Shows(moving["Canvas"]) && Shows(moving[MenuPages.StatisticsPageName]), "both pages show mid-slide");
        Assert.True(moving["Canvas"].max <= moving[MenuPages.StatisticsPageName].min + 0.5f, "and they do not overlap");
        w.Seconds(ViewController.PageSlideSeconds);

        // Back on the sea, the strip beside the picture's 9:16 middle belongs to the sea, not to the statistics page.
        w.Click(v.Btnlist[2]!.GetComponent<Widget>()!);
        w.Seconds(ViewController.PageSlideSeconds + 0.05f);
        var edge = new System.Numerics.Vector2(1195, 960);
        var hit = w.Runtime.Pointer.HitWidget(edge);
        Assert.True(hit == null || hit.Canvas!.GameObject.Name != MenuPages.StatisticsPageName, $"a press at the edge reached {hit?.GameObject.Name}");
    }

    [Theory]
    [InlineData(0f, 3.125f, 0f, -3.125f, 3.125f)]      // the page in view reaches the edges of a 10:16 picture
    [InlineData(5.625f, 3.125f, 0f, 3.125f, 8.4375f)]  // its right neighbour keeps what is left of its own cell
    [InlineData(-5.625f, 3.125f, 0f, -8.4375f, -3.125f)]
    [InlineData(5.625f, 2.8125f, 0f, 2.8125f, 8.4375f)] // at 9:16 the pages simply abut
    [InlineData(0f, 3.125f, 2.0f, -3.125f, 3.125f)]    // mid-slide the sea is still the page in view
    [InlineData(5.625f, 3.125f, 3.0f, 2.5f, 8.75f)]     // and past the middle the statistics page is
    public void TheRangeOfAPlace(float place, float halfView, float cameraX, float min, float max)
    {
        var (a, b) = StripClip.Range(place, cameraX, halfView);
        Assert.Equal(min, a, 4);
        Assert.Equal(max, b, 4);
    }
}
