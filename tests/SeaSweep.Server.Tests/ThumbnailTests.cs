/*
 * Checks the article pictures embedded in the server assembly from three sides: what they show,
 * whether they match what ArticleThumbnails draws, and whether the list of styles matches the
 * embedded resources. Pictures are decoded with SkiaSharp and judged by their pixels.
 */
using SeaSweep.Server.Content;
using SkiaSharp;

namespace SeaSweep.Server.Tests;

public sealed class ThumbnailTests
{
    /// <summary>
    /// The flag marks a night picture and selects the expected sky colour; a new style needs a row
    /// here to have its content checked.
    /// </summary>
    public static TheoryData<string, bool> Styles() => new()
    {
        { "waves", false }, { "beach", false }, { "turtle", false }, { "bottles", false }, { "reef", false }, { "whale", true },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void EveryStyleIsAnEmbeddedPictureOfTheArticleSizeWithItsSkyAndSea(string style, bool night)
    {
        Assert.True(Thumbnails.Exists(style));
        using var bitmap = SKBitmap.Decode(Thumbnails.Png(style));
        Assert.NotNull(bitmap);
        Assert.Equal((Thumbnails.Width, Thumbnails.Height), (bitmap.Width, bitmap.Height));
        // The top-left corner is the sky's first colour: light blue by day, deep blue at night.
        var sky = bitmap.GetPixel(0, 0);
        var expectedSky = night ? new SKColor(18, 28, 68) : new SKColor(120, 196, 245);
        // The three channel differences are added up, so 12 is the tolerance for the whole colour,
        // not for each channel.
        Assert.InRange(Math.Abs(sky.Red - expectedSky.Red) + Math.Abs(sky.Green - expectedSky.Green) + Math.Abs(sky.Blue - expectedSky.Blue), 0, 12);
        // Below the horizon, at the right edge where no style draws its scene, the sea is blue.
        var sea = bitmap.GetPixel(Thumbnails.Width - 2, (int)(Thumbnails.Height * 0.5));
        Assert.True(sea.Blue > sea.Red + 40 && sea.Blue > sea.Green, $"{style}: {sea}");
        // Rules out a blank or nearly flat picture that happens to pass the two samples.
        Assert.True(bitmap.Pixels.Distinct().Count() > 200);
    }

    [Fact]
    public void TheCheckedInPicturesAreWhatTheScriptDrawsNow()
    {
        // Changing a drawing without running scripts/ServerThumbnails again fails here.
        Assert.Equal(Thumbnails.Styles, ArticleThumbnails.Styles);
        Assert.Equal((Thumbnails.Width, Thumbnails.Height), (ArticleThumbnails.Width, ArticleThumbnails.Height));
        foreach (string style in Thumbnails.Styles)
        {
            using var served = SKBitmap.Decode(Thumbnails.Png(style));
            using var drawn = SKBitmap.Decode(ArticleThumbnails.Draw(style));
            // Compares decoded pixels rather than PNG bytes, so a different compression of the
            // same picture still passes.
            Assert.True(served.Pixels.SequenceEqual(drawn.Pixels), $"{style}.png is not what the script draws: run scripts/ServerThumbnails");
        }
    }

    [Fact]
    public void TheListedStylesAreExactlyThePicturesInTheBuild()
    {
        var embedded = typeof(Thumbnails).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("SeaSweep.Server.Content.Thumbnails.", StringComparison.Ordinal)).Order().ToList();
        // Both sides are sorted, so only membership counts: a listed style without a picture
        // fails, and so does a picture without a style.
        Assert.Equal(Thumbnails.Styles.Select(Thumbnails.ResourceName).Order().ToList(), embedded);
        Assert.False(Thumbnails.Exists("sunset"));
    }
}
