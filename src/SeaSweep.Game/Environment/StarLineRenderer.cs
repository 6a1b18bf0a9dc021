using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>Draws a constellation's line through its stars, in the order they are listed.</summary>
public sealed class StarLineRenderer : Component
{
    // In the scene's units: a fine line that still reads at 450 x 800.
    public const float LineWidth = 0.05f;

    // Found by the component itself unless the scene gives one.
    public LineRenderer? line;
    public List<GameObject> star = new();
    public List<Vector3> starPositions = new();

    protected override void Start()
    {
        line ??= GetComponent<LineRenderer>();
        if (line == null) return;
        line.positionCount = star.Count;
        line.startWidth = LineWidth;
        foreach (var s in star) starPositions.Add(s.transform.position);
        line.SetPositions(starPositions);
    }
}
