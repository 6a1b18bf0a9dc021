/*
 * Builds the widget tree of the statistics page and hands references to the widgets that change to
 * a Statistics and a ShareButton component; it keeps no state of its own. Place comes first and
 * makes the root with its world position, scale and canvas, then Build fills that root and returns
 * the Statistics. Build creates both components before the widgets, because the share button's
 * click is bound to one and the widgets are stored on the other as they are made. Chart adds the
 * bars inside the daily card, and Notice adds the hidden share message at the end.
 */
using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;
using SeaSweep.Game.Stats;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The statistics page's widgets, top to bottom: the title with the share button, the world's
/// bucket, the last days' bars against the daily target, today's progress next to the player's
/// own total, the news box, and the charity link. Laid out in reference pixels on a 1080 x 1920
/// page; the bottom 200 pixels stay free for the menu bar.
/// </summary>
public static class StatisticsPage
{
    public const string RootName = "StatisticsPage";
    /// <summary>
    /// TutorialScene looks the button up under this name to hide it, so the name must stay the one
    /// Build gives the button.
    /// </summary>
    public const string CharityName = "Charity";
    public const string ShareFrameName = "Share Frame";
    // The world card's top and the charity button's bottom, with a margin.
    private const float ShareFrameTop = 820, ShareFrameBottom = -778;
    /// <summary>
    /// Measured in world units: Place uses it directly as a position, while the tutorial multiplies
    /// it by Canvas.PixelsPerUnit to get reference pixels.
    /// </summary>
    public const float PageX = Statistics.PageX;
    /// <summary>
    /// Tied to the chart's spacing: the seventh bar is centred at -262 + 6 * 116 = 434 and ends at
    /// 470, inside the axis that ends at 484. An eighth would be centred at 550, beyond the card's
    /// edge at 500.
    /// </summary>
    public const int Bars = 7;

    private static readonly Color Page = Color.Hex("#E4F4FA");
    private static readonly Color Muted = Color.Hex("#5A7389");
    private static readonly Color Coral = Color.Hex("#E8685A");
    private static readonly Color Track = Color.Hex("#DCE8EF");

    // The chart's frame inside the daily card.
    private const float ChartBottom = -120, ChartTop = 130, BarPitch = 116, BarWidth = 72, FirstBarX = -262, ScaleX = -405;

    /// <summary>
    /// Takes the card's edges rather than its centre, so neighbouring cards can be spaced by
    /// reading their numbers: top 800 and bottom 440 give a centre at 620 and a height of 360.
    /// Children are then placed relative to that centre, not to the page.
    /// </summary>
    private static Image Card(Transform parent, string name, float top, float bottom)
    {
        var card = Ui.Panel(parent, name, new Vector2(0, (top + bottom) / 2), new Vector2(1000, top - bottom));
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>A root of its own at the statistics page's place, drawn through the scene's interface camera.</summary>
    public static GameObject Place(Camera uiCamera)
    {
        var root = new GameObject(RootName) { Layer = GameObject.UiLayer };
        root.Transform.Position = new Vector3(PageX, 0, 0);
        // Scales the root so that one local unit is one reference pixel; the sizes and positions
        // in Build rely on this.
        root.Transform.LocalScale = new Vector3(1f / Canvas.PixelsPerUnit);
        // Beneath the scene's own canvas, whose popups and notices lie over every page.
        root.AddComponent<Canvas>(c => { c.WorldCamera = uiCamera; c.SortingOrder = -1; });
        return root;
    }

    /// <summary>Fills the page with its widgets and the <see cref="Statistics"/> that keeps them.</summary>
    public static Statistics Build(GameObject page)
    {
        var p = page.Transform;
        // The backdrop has to be added before the other widgets, as it would cover them if it came
        // last.
        var bg = Ui.Panel(p, "Background", Vector2.Zero, new Vector2(MenuPages.BackgroundWidth, MenuPages.PageHeight), "", Page);
        bg.CornerRadius = 0;
        bg.GradientBottom = Color.Hex("#C9E9F4");

        var stats = page.AddComponent<Statistics>();
        // Needed this early because the share button below takes its click method from this
        // instance; its rectangle, button and notice are filled in at the end of Build.
        var share = page.AddComponent<ShareButton>();

        // ---- title and share ----
        UiLoc.Label(p, "Title", new Vector2(-130, 868), new Vector2(740, 100), LangKey.StatsTitle, 56, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        var shareBtn = Ui.Button(p, "Share", new Vector2(370, 868), new Vector2(270, 104), "", share.ClickShareSatPageScreenShotButton, "button_secondary");
        Ui.Icon(shareBtn.Transform, "Icon", new Vector2(-88, 3), 72, "icon_share");
        var shareLabel = UiLoc.Label(shareBtn.Transform, "Label", new Vector2(36, 3), new Vector2(180, 88), LangKey.StatsShare, 30, Color.White, bold: true);
        shareLabel.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);

        // ---- the world ----
        var world = Card(p, "World", 800, 440).Transform;
        var bucketAt = new Vector2(-318, -8);
        Ui.Icon(world, "Bucket", bucketAt, 280, "stat_bucket").PreserveAspect = false;
        // Icon takes a single number, which cannot describe the bucket's box, so the size is set
        // again here. 240 x 280 keeps the 192 x 224 proportions that the water's placement below
        // is worked out from.
        world.Find("Bucket")!.GameObject.GetComponent<Image>()!.Size = new Vector2(240, 280);
        // The water covers the bucket's inside, which the bucket picture keeps at a fixed place in its box.
        const float bw = 240f / 192f, bh = 280f / 224f;
        var inside = new Vector2((StatArt.InsideRight - StatArt.InsideLeft) * bw, (StatArt.InsideBottom - StatArt.InsideTop) * bh);
        // The offset is taken from the picture's middle, (96, 112) in its own units. The vertical
        // term is subtracted the other way round because the picture counts downwards from its top
        // while the page counts upwards.
        var insideCentre = bucketAt + new Vector2(((StatArt.InsideLeft + StatArt.InsideRight) / 2 - 96) * bw, (112 - (StatArt.InsideTop + StatArt.InsideBottom) / 2) * bh);
        var water = Ui.Icon(world, "Water", insideCentre, 100, "stat_water");
        water.PreserveAspect = false;
        water.Size = inside;
        // A filled image keeps its rectangle and shows only a share of it, so the level is changed
        // through FillAmount from 0 to 1 and the water never needs resizing or moving.
        water.Type = ImageType.Filled;
        water.FillMethod = FillMethod.Vertical;
        water.FillAmount = 0;
        stats.WorldBucket = water;
        UiLoc.Label(world, "Heading", new Vector2(130, 110), new Vector2(640, 70), LangKey.StatsWorldHeading, 36, Muted, TextAnchor.MiddleLeft, bold: true);
        var percent = Ui.Label(world, "Percent", new Vector2(130, 10), new Vector2(640, 130), "0.00%", 112, Ui.Teal, TextAnchor.MiddleLeft, bold: true);
        stats.WorldBucketPercent = percent;
        var goal = Ui.Panel(world, "Goal", new Vector2(10, -100), new Vector2(420, 64), "", Color.Hex("#FFF1D6"));
        goal.CornerRadius = 32;
        goal.RaycastTarget = false;
        // Left-aligned with the heading and the percentage above it.
        goal.Transform.LocalPosition = new Vector3(-190 + 210, -100, 0);
        var goalText = Ui.Label(goal.Transform, "Text", Vector2.Zero, new Vector2(400, 56), "", 30, Color.Hex("#B8651B"), bold: true);
        stats.TxtWorldGoal = goalText;

        // ---- the last days ----
        var daily = Card(p, "Daily", 420, -60).Transform;
        stats.TxtDailyHeading = Ui.Label(daily, "Heading", new Vector2(-150, 190), new Vector2(620, 70), "", 38, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        stats.MonthText = Ui.Label(daily, "Month", new Vector2(290, 190), new Vector2(340, 60), "", 32, Muted, TextAnchor.MiddleRight);
        Chart(daily, stats);

        // ---- today and the player's total ----
        var mine = Card(p, "Mine", -80, -310).Transform;
        var divider = Ui.Panel(mine, "Divider", new Vector2(0, 0), new Vector2(4, 170), "", Track);
        divider.CornerRadius = 2;
        divider.RaycastTarget = false;
        UiLoc.Label(mine, "TodayHeading", new Vector2(-250, 72), new Vector2(440, 56), LangKey.StatsTodayHeading, 32, Muted, bold: true);
        stats.TxtTodayAmount = Ui.Label(mine, "TodayAmount", new Vector2(-250, 12), new Vector2(440, 76), "0g", 60, Ui.Teal, bold: true);
        var todayTrack = Ui.Panel(mine, "TodayTrack", new Vector2(-250, -44), new Vector2(400, 30), "", Track);
        todayTrack.CornerRadius = 15;
        todayTrack.RaycastTarget = false;
        // The same size as its track and centred on it, so a fill of 1 covers the track exactly
        // and 0.25 shows 100 of the 400 pixels.
        var todayFill = Ui.Panel(todayTrack.Transform, "Fill", Vector2.Zero, new Vector2(400, 30), "", Ui.Teal);
        todayFill.CornerRadius = 15;
        todayFill.GradientBottom = Color.Hex("#0E8088");
        todayFill.Type = ImageType.Filled;
        todayFill.FillMethod = FillMethod.Horizontal;
        todayFill.FillAmount = 0;
        todayFill.RaycastTarget = false;
        stats.ImgTodayTargetAmount = todayFill;
        UiLoc.Label(mine, "TodayGoal", new Vector2(-340, -84), new Vector2(220, 44), LangKey.StatsTodayGoal, 26, Muted, TextAnchor.MiddleLeft);
        // Reads the same DailyTarget as the chart's top scale label, so the two texts agree; the
        // cast drops any fraction.
        stats.TxtTodayTargetAmount = Ui.Label(mine, "TodayTarget", new Vector2(-150, -84), new Vector2(200, 44), Statistics.Grams((long)Statistics.DailyTarget), 26, Muted, TextAnchor.MiddleRight, bold: true);

        UiLoc.Label(mine, "TotalHeading", new Vector2(250, 72), new Vector2(440, 56), LangKey.StatsMyTotalHeading, 32, Muted, bold: true);
        stats.TxtTotalUserAmount = Ui.Label(mine, "TotalAmount", new Vector2(250, 12), new Vector2(440, 76), "0g", 60, Ui.Ink, bold: true);
        stats.TxtWorldPerUserAmount = Ui.Label(mine, "Share", new Vector2(250, -44), new Vector2(440, 52), "0.00%", 40, Coral, bold: true);
        UiLoc.Label(mine, "ShareCaption", new Vector2(250, -84), new Vector2(440, 44), LangKey.StatsMyShare, 26, Muted);

        // ---- news ----
        var news = Ui.Panel(p, "News", new Vector2(0, -480), new Vector2(1000, 320));
        var newsButton = news.GameObject.AddComponent<Button>();
        UiLoc.Label(news.Transform, "Heading", new Vector2(-140, 122), new Vector2(640, 56), LangKey.StatsNewsHeading, 32, Muted, TextAnchor.MiddleLeft, bold: true);
        var thumbFrame = Ui.Panel(news.Transform, "ThumbFrame", new Vector2(-318, -22), new Vector2(300, 220), "", Track);
        thumbFrame.CornerRadius = 22;
        thumbFrame.RaycastTarget = false;
        Ui.Icon(thumbFrame.Transform, "Placeholder", Vector2.Zero, 120, "icon_stats").Color = Color.White.WithAlpha(0.7f);
        // Shares its centre with the placeholder icon and is added after it, so a loaded picture
        // lies over the icon. At 284 x 204 it leaves a rim of 8 pixels of the frame on each side.
        var thumb = Ui.Node(news.Transform, "Thumb", new Vector2(-318, -22)).AddComponent<Image>();
        thumb.Size = new Vector2(284, 204);
        thumb.RaycastTarget = false;
        thumb.PreserveAspect = true;
        stats.ArticleImg = thumb;
        stats.ArticleTitle = Ui.Label(news.Transform, "ArticleTitle", new Vector2(150, 58), new Vector2(600, 90), "", 34, Ui.Ink, TextAnchor.UpperLeft, bold: true);
        stats.ArticleContents = Ui.Label(news.Transform, "ArticleText", new Vector2(150, -38), new Vector2(600, 100), "", 27, Muted, TextAnchor.UpperLeft);
        stats.ArticleContents.LineSpacing = 1.2f;
        // Occupies the same space as the article's title and text, so showing it together with
        // them would print words over words. The whole object is handed over so that it can be
        // switched on and off.
        var empty = UiLoc.Label(news.Transform, "Empty", new Vector2(150, 10), new Vector2(600, 120), LangKey.StatsNewsEmpty, 30, Muted);
        stats.ArticleEmpty = empty.GameObject;
        var read = Ui.Button(news.Transform, "Read", new Vector2(340, -118), new Vector2(210, 66), "", () => { }, "button_primary");
        // Leaves the button with no action until a listener is added through the list it joins
        // below.
        read.OnClick.RemoveAllListeners();
        var readLabel = UiLoc.Label(read.Transform, "Label", new Vector2(0, 3), new Vector2(190, 56), LangKey.StatsNewsRead, 28, Color.White, bold: true);
        readLabel.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        // The box and its Read button go into one list, so whatever handles the article's link can
        // treat both alike.
        stats.BtnArticleLink.Add(newsButton);
        stats.BtnArticleLink.Add(read);
        stats.ArticleTitle.GameObject.AddComponent<ArticleFit>(f => { f.Text = stats.ArticleTitle; f.Lines = 2; });
        // The line counts go with the boxes' heights: three lines of size 27 at 1.2 spacing take
        // about 97 of the 100 pixels. Change the size, spacing or height and the count has to be
        // checked again.
        stats.ArticleContents.GameObject.AddComponent<ArticleFit>(f => { f.Text = stats.ArticleContents; f.Lines = 3; });

        // ---- the charity ----
        var charity = Ui.Button(p, CharityName, new Vector2(0, -706), new Vector2(860, 104), "", () => { }, "button_secondary");
        charity.OnClick.RemoveAllListeners();
        var charityLabel = UiLoc.Label(charity.Transform, "Label", new Vector2(0, 3), new Vector2(820, 90), LangKey.StatsCharity, 38, Color.White, bold: true);
        charityLabel.Shadow = Color.Hex("#7A2A22").WithAlpha(0.45f);
        // Handed over without an action, like the article's buttons; the label is fixed here and
        // only the click is left to be attached.
        stats.BtnEnvironmentalMovementOrganizationWebSiteLink.Add(charity);

        // ---- the share's rectangle and notice ----
        // The picture frames the page's own content, from the world card to the charity button,
        // clear of the title row (where the strip's counters stand) and of the menu bar below.
        var frame = Ui.Node(p, ShareFrameName, new Vector2(0, (ShareFrameTop + ShareFrameBottom) / 2)).AddComponent<Image>();
        frame.Size = new Vector2(1040, ShareFrameTop - ShareFrameBottom);
        frame.Color = Color.White.WithAlpha(0f);
        frame.RaycastTarget = false;
        share.RectT2 = frame;
        share.StatShareBtn = shareBtn.GameObject;
        // Added last so that it lies over the cards it overlaps when it is shown.
        share.Notice = Notice(p);
        return stats;
    }

    /// <summary>The bars with their day labels, today's highlight, the goal line and the scale.</summary>
    private static void Chart(Transform card, Statistics stats)
    {
        // Runs from -316 to 484. Its centre is 2 below ChartBottom and it is 4 high, so its upper
        // edge meets the foot of the bars.
        var baseline = Ui.Panel(card, "Axis", new Vector2(84, ChartBottom - 2), new Vector2(800, 4), "", Color.Hex("#9DB3C3"));
        baseline.CornerRadius = 2;
        baseline.RaycastTarget = false;
        // The daily target as a dashed line across the top of the bars.
        for (var x = -306f; x < 480; x += 34)
        {
            var dash = Ui.Panel(card, "GoalDash", new Vector2(x, ChartTop), new Vector2(20, 4), "", Coral.WithAlpha(0.75f));
            dash.CornerRadius = 2;
            dash.RaycastTarget = false;
        }
        // The scale, right-aligned against the chart's left edge.
        Ui.Label(card, "ScaleTop", new Vector2(ScaleX, ChartTop), new Vector2(150, 40), Statistics.Grams((long)Statistics.DailyTarget), 26, Coral, TextAnchor.MiddleRight, bold: true);
        // Halves before the cast, so an odd target is rounded down only once. The invariant
        // culture fixes the comma as separator whatever the device's language: 1500 reads 1,500.
        Ui.Label(card, "ScaleMid", new Vector2(ScaleX, (ChartTop + ChartBottom) / 2), new Vector2(150, 40), ((long)(Statistics.DailyTarget / 2)).ToString("#,0", CultureInfo.InvariantCulture), 26, Muted, TextAnchor.MiddleRight);
        Ui.Label(card, "ScaleZero", new Vector2(ScaleX, ChartBottom), new Vector2(150, 40), "0", 26, Muted, TextAnchor.MiddleRight);
        var mid = Ui.Panel(card, "HalfLine", new Vector2(84, (ChartTop + ChartBottom) / 2), new Vector2(800, 2), "", Track);
        mid.RaycastTarget = false;

        // 130 - (-120) = 250 pixels, the height of a full bar.
        var height = ChartTop - ChartBottom;
        for (var i = 0; i < Bars; i++)
        {
            var x = FirstBarX + i * BarPitch;
            // Taller than the bar so that it also takes in the date below: it is 370 high around
            // -25, reaching from 160 down to -210. It is added before its bar so that the tint
            // stays behind it.
            var marker = Ui.Panel(card, $"Today{i}", new Vector2(x, (ChartTop + ChartBottom) / 2 - 30), new Vector2(BarWidth + 30, height + 120), "", Ui.Teal.WithAlpha(0.14f));
            marker.CornerRadius = 24;
            marker.RaycastTarget = false;
            // Placed from the marker's lower edge, which puts it at -194 on the card, just under
            // the date label that ends at -184. As the marker's child it is shown and hidden with
            // it.
            var dot = Ui.Panel(marker.Transform, "Dot", new Vector2(0, -(height + 120) / 2 + 16), new Vector2(14, 14), "", Ui.Teal);
            dot.CornerRadius = 7;
            dot.RaycastTarget = false;
            marker.GameObject.SetActive(false);
            // One marker is added per pass, just as one bar is added to Sliders below, so the same
            // index in both lists means the same day. All start hidden, since the day to highlight
            // is not known here.
            stats.OnToday.Add(marker.GameObject);

            // Sits at height 0 of the card, so the bar's children can use ChartTop and ChartBottom
            // unchanged and only x differs from day to day.
            var bar = Ui.Node(card, $"Day{i}", new Vector2(x, 0));
            var track = Ui.Panel(bar.Transform, "Track", new Vector2(0, (ChartTop + ChartBottom) / 2), new Vector2(BarWidth, height), "", Track.WithAlpha(0.8f));
            track.CornerRadius = 16;
            track.RaycastTarget = false;
            // The fill and the amount label take their names from Statistics, so renaming either
            // has to be done through those constants.
            var fillNode = Ui.Node(bar.Transform, Statistics.BarFillName, new Vector2(0, (ChartTop + ChartBottom) / 2));
            var fill = fillNode.AddComponent<Image>();
            fill.Size = new Vector2(BarWidth, height);
            fill.Color = Color.Hex("#3CC4C0");
            fill.GradientBottom = Color.Hex("#138E94");
            fill.CornerRadius = 16;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Vertical;
            // Starts empty; the bar grows from its foot through this value alone, and its size
            // stays that of the track.
            fill.FillAmount = 0;
            fill.RaycastTarget = false;
            // As wide as the distance between bars, so neighbouring dates meet edge to edge
            // without overlapping.
            Ui.Label(bar.Transform, "Date", new Vector2(0, ChartBottom - 40), new Vector2(BarPitch, 48), "", 32, Ui.Ink, bold: true);
            var amount = Ui.Label(bar.Transform, Statistics.BarAmountName, new Vector2(0, ChartBottom + 24), new Vector2(BarPitch, 40), "", 26, Ui.Ink, bold: true);
            // Joins the number to the fill it stands in front of, 24 pixels above the bar's foot,
            // where even a low fill can reach behind it.
            amount.GameObject.AddComponent<BarLabel>(l => { l.Fill = fill; l.Label = amount; });
            stats.Sliders.Add(bar);
        }
    }

    /// <summary>The notice that tells where a shared picture went; hidden until a share.</summary>
    internal static ShareNotice Notice(Transform page, float y = 700)
    {
        var holder = Ui.Node(page, "ShareNotice", new Vector2(0, y));
        var panel = Ui.Panel(holder.Transform, "Panel", Vector2.Zero, new Vector2(960, 150), "panel_dark");
        panel.RaycastTarget = false;
        var text = Ui.Label(panel.Transform, "Text", Vector2.Zero, new Vector2(900, 130), "", 30, Color.White, bold: true);
        // Only the panel is hidden. The holder, which carries the ShareNotice, stays active so
        // that the component can bring the panel back.
        panel.GameObject.SetActive(false);
        return holder.AddComponent<ShareNotice>(n => { n.Text = text; n.Panel = panel.GameObject; });
    }
}
