/*
 * Holds colours as unclamped floats; the factories convert 0..255 or hex channels to that scale,
 * and the other methods return changed copies.
 */
namespace SeaSweep.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From 0..255 channels, e.g. Color.Rgb(30, 144, 255).</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // "#0E5E8C" gives 14, 94, 140 and, having fewer than eight digits, alpha 255; non-hex
        // digits or fewer than six make the parse throw.
        var s = hex.TrimStart('#');
        int Byte(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        return Rgb(Byte(0), Byte(2), Byte(4), s.Length >= 8 ? Byte(6) : 255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps an overshooting t from extrapolating past either end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };
    /// <summary>
    /// Alpha stays as it is, and k above 1 can push channels past 1.
    /// </summary>
    public Color Scaled(float k) => new(R * k, G * k, B * k, A);
}
