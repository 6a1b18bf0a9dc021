namespace SeaSweep.Engine.Rendering;

/// <summary>
/// A picture in straight (non-premultiplied) RGBA8, rows top to bottom. <see cref="Border"/>
/// marks a nine-slice frame in pixels (left, top, right, bottom) for panels that stretch.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public (int left, int top, int right, int bottom) Border { get; init; }

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        this.Name = name; this.Width = width; this.Height = height; this.Rgba = rgba;
    }
}
