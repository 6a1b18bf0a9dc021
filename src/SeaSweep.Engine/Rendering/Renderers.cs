using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>Draws a model at the object's transform. Parts can be recoloured, posed or hidden by name.</summary>
public sealed class MeshRenderer : Component
{
    public Model? Model { get; set; }
    /// <summary>Colour by material name (a paint recolours the "hull" material).</summary>
    public Dictionary<string, Color> MaterialColors { get; } = new();
    /// <summary>Extra local transform by part name (an opening door).</summary>
    public Dictionary<string, Matrix4x4> PartPose { get; } = new();
    public HashSet<string> HiddenParts { get; } = new();
    public Color Tint { get; set; } = Color.White;
    public float Alpha { get; set; } = 1f;
}

/// <summary>The sea surface: a rectangle of water with waves, drawn by the host's water shader.</summary>
public sealed class WaterSurface : Component
{
    public Vector2 Size { get; set; } = new(40, 40);
    public Color DeepColor { get; set; } = Color.Hex("#0E5E8C");
    public Color ShallowColor { get; set; } = Color.Hex("#2FB6D0");
    public Color FoamColor { get; set; } = Color.Hex("#E8FBFF");
    /// <summary>0 clean .. 1 murky with floating scum.</summary>
    public float Dirt { get; set; }
    public Color DirtColor { get; set; } = Color.Hex("#5E6B3A");
    public float WaveHeight { get; set; } = 0.12f;
    public float WaveSpeed { get; set; } = 1f;
    /// <summary>Sun or moon glitter on the waves.</summary>
    public float Sparkle { get; set; } = 1f;
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}

/// <summary>Scene-wide look: the sky gradient and ambient light.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = Color.Hex("#3C9BE0");
    public Color SkyHorizon { get; set; } = Color.Hex("#BFE8FF");
    public Color Ambient { get; set; } = new(0.55f, 0.6f, 0.68f);
    public bool Stars { get; set; }
    public Color SunColor { get; set; } = Color.Hex("#FFF4D6");
    /// <summary>Where on the sky the sun or moon sits (viewport of the main camera), or none.</summary>
    public Vector2? SunViewport { get; set; } = new(0.8f, 0.95f);
    public bool Moon { get; set; }
}

/// <summary>A flat picture in the world that faces the camera (a star, a cloud, a splash).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Additive { get; set; }
}
