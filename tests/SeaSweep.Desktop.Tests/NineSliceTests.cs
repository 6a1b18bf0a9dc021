using SeaSweep.Desktop.Rendering;

namespace SeaSweep.Desktop.Tests;

public class NineSliceTests
{
    private static (SliceRect src, SliceRect dst)[] Slices(SliceRect dest, int sw, int sh, (int, int, int, int) border, float scale)
    {
        var buf = new (SliceRect, SliceRect)[9];
        var n = NineSlice.Compute(dest, sw, sh, border, scale, buf);
        return buf[..n];
    }

    [Fact]
    public void CornersKeepTheirScaledSizeAndTheMiddleStretches()
    {
        var s = Slices(new SliceRect(100, 50, 300, 200), 64, 64, (16, 16, 16, 16), 0.5f);
        Assert.Equal(9, s.Length);
        // Top-left corner: 16 sprite pixels shown as 8 window pixels.
        Assert.Equal((new SliceRect(0, 0, 16, 16), new SliceRect(100, 50, 8, 8)), s[0]);
        // Middle: the sprite's centre stretched over everything between the borders.
        Assert.Equal((new SliceRect(16, 16, 32, 32), new SliceRect(108, 58, 284, 184)), s[4]);
        // Bottom-right corner ends exactly at the destination corner.
        Assert.Equal((new SliceRect(48, 48, 16, 16), new SliceRect(392, 242, 8, 8)), s[8]);
    }

    [Fact]
    public void SlicesTileTheDestinationWithoutGapsOrOverlap()
    {
        var dest = new SliceRect(10, 20, 150, 90);
        var s = Slices(dest, 100, 60, (30, 10, 20, 25), 1.3f);
        Assert.Equal(dest.Width * dest.Height, s.Sum(p => p.dst.Width * p.dst.Height), 2);
        Assert.Equal(100f * 60f, s.Sum(p => p.src.Width * p.src.Height), 2);
        Assert.All(s, p => Assert.InRange(p.dst.X, dest.X, dest.X + dest.Width));
    }

    [Theory]
    // Narrower than both borders: the borders share the width in proportion and nothing is drawn between them.
    [InlineData(30f, 100f, 20, 40, 10f, 20f)]
    // Exactly the borders: still no middle column.
    [InlineData(60f, 100f, 20, 40, 20f, 40f)]
    public void BordersShrinkWhenThePanelIsTooSmall(float w, float h, int left, int right, float expectLeft, float expectRight)
    {
        var s = Slices(new SliceRect(0, 0, w, h), 100, 100, (left, 10, right, 10), 1f);
        var topRow = s.Where(p => p.dst.Y == 0).OrderBy(p => p.dst.X).ToArray();
        Assert.Equal(2, topRow.Length);
        Assert.Equal(expectLeft, topRow[0].dst.Width, 3);
        Assert.Equal(expectRight, topRow[1].dst.Width, 3);
        Assert.Equal(w, topRow[1].dst.X + topRow[1].dst.Width, 3);
    }

    [Fact]
    public void NoBorderIsOneStretchedPiece()
    {
        var s = Slices(new SliceRect(0, 0, 50, 40), 8, 8, (0, 0, 0, 0), 2f);
        Assert.Equal((new SliceRect(0, 0, 8, 8), new SliceRect(0, 0, 50, 40)), Assert.Single(s));
    }

    [Fact]
    public void BordersLargerThanTheSpriteAreClampedToIt()
    {
        var s = Slices(new SliceRect(0, 0, 200, 200), 10, 10, (8, 8, 8, 8), 1f);
        Assert.All(s, p => Assert.True(p.src.X >= 0 && p.src.X + p.src.Width <= 10.0001f));
        Assert.Equal(4, s.Length); // corners only: the clamped borders meet in the middle
    }

    [Fact]
    public void EmptyDestinationDrawsNothing() => Assert.Empty(Slices(new SliceRect(0, 0, 0, 10), 8, 8, (2, 2, 2, 2), 1f));
}
