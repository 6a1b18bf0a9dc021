namespace SeaSweep.Game.Environment;

/// <summary>Draws a line in from its first point to its last, so a constellation is traced star by star.</summary>
public sealed class LineReveal : Component
{
    public const float DefaultSeconds = 2.4f;

    // Found by the component itself unless the scene gives one.
    public LineRenderer? line;
    public float seconds = DefaultSeconds;
    private float t;

    protected override void Awake() => line ??= GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (line == null || t >= seconds) return;
        t += Time.deltaTime;
        line.reveal = Math.Clamp(t / seconds, 0f, 1f);
    }
}
