using System.Collections;
using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>
/// One shooting star: starts high on one side of the sky set and falls a fraction of the way to a
/// low target every 0.03 s, so it slows as it nears and never quite arrives. Local positions, as the clouds.
/// </summary>
public sealed class ShootingStar : Component
{
    public const float StepSeconds = 0.03f;
    private static readonly WaitForSeconds Step = new(StepSeconds);

    public bool IsActivated;
    // Its child's trail unless the scene gives one.
    public TrailRenderer? TrailRenderer;
    public Vector3 StartPosition, TargetPosition;
    public float FallingSpeed;
    private Coroutine? falling;

    protected override void Awake() => TrailRenderer ??= GetComponentInChildren<TrailRenderer>(includeInactive: true);

    public void SetStartPosition()
    {
        var x = Rng.Range(17.5f, 19.5f);
        var z = Rng.Range(14.5f, 15.5f);
        var y = 5f;
        if (x > 19.3f && z < 14.7f) y = Rng.Range(3.5f, 5f);
        StartPosition = new Vector3(x, y, z);
        Transform.LocalPosition = StartPosition;
    }

    public void SetTargetPosition() =>
        TargetPosition = new Vector3(Rng.Range(11.5f, 12.5f), Rng.Range(-1.6f, -0.5f), Rng.Range(17.5f, 18.5f));

    public void StartFalling()
    {
        SetStartPosition();
        SetTargetPosition();
        GameObject.SetActive(true);
        TrailRenderer?.Clear();
        StopCoroutine(falling);
        falling = StartCoroutine(Falling());
    }

    public IEnumerator Falling()
    {
        if (TrailRenderer != null) TrailRenderer.Emitting = true;
        FallingSpeed = Rng.Range(0.03f, 0.08f);
        while (true)
        {
            if (!IsActivated) yield break;
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, TargetPosition, Math.Clamp(FallingSpeed, 0f, 1f));
            yield return Step;
        }
    }
}
