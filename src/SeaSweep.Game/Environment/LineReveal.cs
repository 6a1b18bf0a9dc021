namespace SeaSweep.Game.Environment;

/// <summary>Draws a line in from its first point to its last, so a constellation is traced star by star.</summary>
public sealed class LineReveal : Component
{
    public const float DefaultSeconds = 2.4f;

    // Found by the component itself unless the scene gives one.
    public LineRenderer? Line;
    public float Seconds = DefaultSeconds;
    private float t;

    protected override void Awake() => Line ??= GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (Line == null || t >= Seconds) return;
        t += Time.DeltaTime;
        Line.Reveal = Math.Clamp(t / Seconds, 0f, 1f);
    }
}
