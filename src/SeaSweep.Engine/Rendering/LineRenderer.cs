using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>
/// A ribbon through a list of points that always faces the camera (constellation lines, beams).
/// Points are in world space, or in the object's own space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] points = Array.Empty<Vector3>();

    public int positionCount
    {
        get => points.Length;
        set { if (value != points.Length) Array.Resize(ref points, Math.Max(0, value)); }
    }

    public float startWidth { get; set; } = 0.05f;
    public float endWidth { get; set; } = 0.05f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public bool useWorldSpace { get; set; } = true;
    public bool additive { get; set; } = true;

    /// <summary>How much of the line shows, 0 … 1 along its length: lets a line draw itself in.</summary>
    public float reveal { get; set; } = 1f;

    public void SetPosition(int index, Vector3 p) => points[index] = p;
    public Vector3 GetPosition(int index) => points[index];

    public void SetPositions(IReadOnlyList<Vector3> list)
    {
        positionCount = list.Count;
        for (var i = 0; i < list.Count; i++) points[i] = list[i];
    }

    /// <summary>The i-th point in world space.</summary>
    public Vector3 WorldPoint(int i) => useWorldSpace ? points[i] : Vector3.Transform(points[i], transform.localToWorldMatrix);
}
