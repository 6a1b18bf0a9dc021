using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace SeaSweep.Desktop.Tests;

/// <summary>The window's icon is the game's own picture: round, sea below and sky above, clear corners.</summary>
public class WindowIconTests
{
    /// <summary>The window's size, and the larger ones the packages' icon files are made from.</summary>
    [Theory]
    [InlineData(WindowIcon.Size)]
    [InlineData(256)]
    [InlineData(1024)]
    public void TheIconIsARoundPatchOfSeaUnderASky(int size)
    {
        var img = WindowIcon.Make(size);
        try
        {
            Assert.Equal((size, size), (img.Width, img.Height));
            // Laid out at the window's size; a larger icon is the same picture scaled.
            var k = size / WindowIcon.Size;
            Color At(int x, int y) => Raylib.GetImageColor(img, x * k, y * k);
            Assert.Equal(0, At(1, 1).A);                                  // the corners are clear
            Assert.Equal(0, At(WindowIcon.Size - 2, WindowIcon.Size - 2).A);
            var sky = At(WindowIcon.Size / 2 - 4, 8);
            var sea = At(WindowIcon.Size / 2 + 4, WindowIcon.Size - 8);
            Assert.Equal(255, sky.A);
            Assert.Equal(255, sea.A);
            Assert.True(sky.B > sky.R && sea.B > sea.R, "sky and sea are blue");
            Assert.True(sea.G < sky.G, "the sea is deeper than the sky");
            var colours = new HashSet<(byte, byte, byte, byte)>();
            for (var y = 0; y < WindowIcon.Size; y += 2)
            for (var x = 0; x < WindowIcon.Size; x += 2) { var c = At(x, y); colours.Add((c.R, c.G, c.B, c.A)); }
            Assert.True(colours.Count >= 6, $"only {colours.Count} colours: sun, foam and the bottle are missing");
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void AnIconTooSmallToDrawIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => WindowIcon.Make(8));
}
