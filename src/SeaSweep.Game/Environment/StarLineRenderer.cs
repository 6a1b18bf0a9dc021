using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>Draws a constellation's line through its stars, in the order they are listed.</summary>
public sealed class StarLineRenderer : Component
{
    // In the scene's units: a fine line that still reads at 450 x 800.
    public const float LineWidth = 0.05f;

    // Found by the component itself unless the scene gives one.
    public LineRenderer? Line;
    public List<GameObject> Star = new();
    public List<Vector3> StarPositions = new();

    protected override void Start()
    {
        Line ??= GetComponent<LineRenderer>();
        if (Line == null) return;
        Line.PositionCount = Star.Count;
        Line.StartWidth = LineWidth;
        foreach (var s in Star) StarPositions.Add(s.Transform.Position);
        Line.SetPositions(StarPositions);
    }
}
