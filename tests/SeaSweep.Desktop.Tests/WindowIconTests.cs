using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace SeaSweep.Desktop.Tests;

/// <summary>The window's icon is the game's own picture: round, sea below and sky above, clear corners.</summary>
public class WindowIconTests
{
    [Fact]
    public void TheIconIsARoundPatchOfSeaUnderASky()
    {
        var img = WindowIcon.Make();
        try
        {
            Assert.Equal((WindowIcon.Size, WindowIcon.Size), (img.Width, img.Height));
            Color At(int x, int y) => Raylib.GetImageColor(img, x, y);
            Assert.Equal(0, At(1, 1).A);                                  // the corners are clear
            Assert.Equal(0, At(WindowIcon.Size - 2, WindowIcon.Size - 2).A);
            var sky = At(WindowIcon.Size / 2 - 4, 8);
            var sea = At(WindowIcon.Size / 2 + 4, WindowIcon.Size - 8);
            Assert.Equal(255, sky.A);
            Assert.Equal(255, sea.A);
            Assert.True(sky.B > sky.R && sea.B > sea.R, "sky and sea are blue");
            Assert.True(sea.G < sky.G, "the sea is deeper than the sky");
            var colours = new HashSet<(byte, byte, byte, byte)>();
            for (var y = 0; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2) { var c = At(x, y); colours.Add((c.R, c.G, c.B, c.A)); }
            Assert.True(colours.Count >= 6, $"only {colours.Count} colours: sun, foam and the bottle are missing");
        }
        finally { Raylib.UnloadImage(img); }
    }
}
