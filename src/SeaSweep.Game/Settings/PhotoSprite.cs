namespace SeaSweep.Game.Settings;

/// <summary>A photo of the screen as a sprite, for the photo popups to show.</summary>
public static class PhotoSprite
{
    public static Sprite FromPhoto(RgbImage image, string name)
    {
        var rgba = new byte[image.width * image.height * 4];
        for (int i = 0, j = 0; i < image.rgb.Length; i += 3, j += 4)
        {
            rgba[j] = image.rgb[i];
            rgba[j + 1] = image.rgb[i + 1];
            rgba[j + 2] = image.rgb[i + 2];
            rgba[j + 3] = 255;
        }
        return new Sprite(name, image.width, image.height, rgba);
    }
}
