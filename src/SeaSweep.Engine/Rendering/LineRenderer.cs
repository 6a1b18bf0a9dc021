using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points that always faces the camera (constellation lines, beams).
/// Points are in world space, or in the object's own space when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = Array.Empty<Vector3>();

    public int PositionCount
    {
        get => points.Length;
        set { if (value != points.Length) Array.Resize(ref points, Math.Max(0, value)); }
    }

    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public bool Additive { get; set; } = true;

    /// <summary>How much of the line shows, 0 … 1 along its length: lets a line draw itself in.</summary>
    public float Reveal { get; set; } = 1f;

    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(IReadOnlyList<Vector3> list)
    {
        PositionCount = list.Count;
        for (var i = 0; i < list.Count; i++) points[i] = list[i];
    }

    /// <summary>The i-th point in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? points[i] : Vector3.Transform(points[i], Transform.LocalToWorldMatrix);
}
