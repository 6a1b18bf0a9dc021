namespace SeaSweep.Game.Settings;

/// <summary>A photo of the screen as a sprite, for the photo popups to show.</summary>
public static class PhotoSprite
{
    public static Sprite FromPhoto(RgbImage image, string name)
    {
        var rgba = new byte[image.Width * image.Height * 4];
        for (int i = 0, j = 0; i < image.Rgb.Length; i += 3, j += 4)
        {
            rgba[j] = image.Rgb[i];
            rgba[j + 1] = image.Rgb[i + 1];
            rgba[j + 2] = image.Rgb[i + 2];
            rgba[j + 3] = 255;
        }
        return new Sprite(name, image.Width, image.Height, rgba);
    }
}
