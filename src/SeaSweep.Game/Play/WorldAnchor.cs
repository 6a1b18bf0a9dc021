using System.Numerics;

namespace SeaSweep.Game.Play;

/// <summary>
/// Keeps an interface object over a point of the sea as the main camera sees it, on the sea's
/// own page of the strip (so it does not follow the interface camera to the other pages).
/// </summary>
public sealed class WorldAnchor : Component
{
    [Needs] public Transform Target = null!;
    /// <summary>Reference pixels added after placing (above the point, say).</summary>
    public Vector2 Offset;

    protected override void Update() => Place();

    public void Place()
    {
        var world = Camera.Main;
        if (Target == null || world == null) return;
        var v = world.WorldToViewportPoint(Target.Position);
        // The interface is ten units tall at 192 reference pixels a unit, as wide as the picture allows.
        var halfH = 5f * Canvas.PixelsPerUnit;
        var halfW = halfH * world.Aspect;
        Transform.LocalPosition = new Vector3((v.X - 0.5f) * 2 * halfW + Offset.X, (v.Y - 0.5f) * 2 * halfH + Offset.Y, 0);
    }
}
