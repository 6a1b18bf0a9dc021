using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>Draws a model at the object's transform. Parts can be recoloured, posed or hidden by name.</summary>
public sealed class MeshRenderer : Component
{
    public Model? model { get; set; }
    /// <summary>Colour by material name (a paint recolours the "hull" material).</summary>
    public Dictionary<string, Color> materialColors { get; } = new();
    /// <summary>Extra local transform by part name (an opening door).</summary>
    public Dictionary<string, Matrix4x4> partPose { get; } = new();
    public HashSet<string> hiddenParts { get; } = new();
    public Color tint { get; set; } = Color.white;
    public float alpha { get; set; } = 1f;
}

/// <summary>The sea surface: a rectangle of water with waves, drawn by the host's water shader.</summary>
public sealed class WaterSurface : Component
{
    public Vector2 size { get; set; } = new(40, 40);
    public Color deepColor { get; set; } = Color.Hex("#0E5E8C");
    public Color shallowColor { get; set; } = Color.Hex("#2FB6D0");
    public Color foamColor { get; set; } = Color.Hex("#E8FBFF");
    /// <summary>0 clean .. 1 murky with floating scum.</summary>
    public float dirt { get; set; }
    public Color dirtColor { get; set; } = Color.Hex("#5E6B3A");
    public float waveHeight { get; set; } = 0.12f;
    public float waveSpeed { get; set; } = 1f;
    /// <summary>Sun or moon glitter on the waves.</summary>
    public float sparkle { get; set; } = 1f;
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float range { get; set; } = 10f;
}

/// <summary>Scene-wide look: the sky gradient and ambient light.</summary>
public sealed class RenderSettings
{
    public Color skyTop { get; set; } = Color.Hex("#3C9BE0");
    public Color skyHorizon { get; set; } = Color.Hex("#BFE8FF");
    public Color ambient { get; set; } = new(0.55f, 0.6f, 0.68f);
    public bool stars { get; set; }
    public Color sunColor { get; set; } = Color.Hex("#FFF4D6");
    /// <summary>Where on the sky the sun or moon sits (viewport of the main camera), or none.</summary>
    public Vector2? sunViewport { get; set; } = new(0.8f, 0.95f);
    public bool moon { get; set; }
}

/// <summary>A flat picture in the world that faces the camera (a star, a cloud, a splash).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public Vector2 size { get; set; } = Vector2.One;
    public bool additive { get; set; }
}
