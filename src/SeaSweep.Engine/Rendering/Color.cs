namespace SeaSweep.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color clear = new(0, 0, 0, 0);

    /// <summary>From 0..255 channels, e.g. Color.Rgb(30, 144, 255).</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        int v(int i) => Convert.ToInt32(s.Substring(i, 2), 16);
        return Rgb(v(0), v(2), v(4), s.Length >= 8 ? v(6) : 255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };
    public Color Scaled(float k) => new(r * k, g * k, b * k, a);
}
