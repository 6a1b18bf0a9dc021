namespace SeaSweep.Engine.Rendering;

/// <summary>
/// A picture in straight (non-premultiplied) RGBA8, rows top to bottom. <see cref="border"/>
/// marks a nine-slice frame in pixels (left, top, right, bottom) for panels that stretch.
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    public int width { get; }
    public int height { get; }
    public byte[] rgba { get; }
    public (int left, int top, int right, int bottom) border { get; init; }

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        this.name = name; this.width = width; this.height = height; this.rgba = rgba;
    }
}
