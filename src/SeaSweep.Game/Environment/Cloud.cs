using System.Collections;
using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>
/// One cloud of the sky set: rests on its origin, and when sent off drifts across the sky until it
/// passes the line at x 11 of the sky set, where it switches itself off and goes back home.
/// Positions are in the sky set's own frame (the object's local position), which the scene turns
/// to face the sky-view camera.
/// </summary>
public class Cloud : Component
{
    public const float StepSeconds = 0.05f;
    public const float EndX = 11f;
    public const float MinSpeed = 0.5f, MaxSpeed = 0.8f;
    // One wait serves every step of every cloud: a wait holds only its length.
    protected static readonly WaitForSeconds Step005 = new(StepSeconds);

    public float Speed;
    public bool IsActivated;
    public Vector3 OriginPoint;
    protected Coroutine? Moving;
    private bool initialised;

    protected override void Start() => Init();

    /// <summary>Remembers where the cloud rests, once.</summary>
    public void Init()
    {
        if (initialised) return;
        initialised = true;
        OriginPoint = Transform.LocalPosition;
    }

    public void SetSpeed() => Speed = Rng.Range(MinSpeed, MaxSpeed);

    public void ResetPosition() => Transform.LocalPosition = OriginPoint;

    /// <summary>Starts the flight and keeps its handle.</summary>
    public void MoveCloud()
    {
        Init();
        StopCoroutine(Moving);
        Moving = StartCoroutine(StartMoving());
    }

    /// <summary>The flight: a step every 0.05 s, each as long as the frame it falls in.</summary>
    public virtual IEnumerator StartMoving()
    {
        SetSpeed();
        while (true)
        {
            if (!IsActivated) yield break;
            Step();
            if (Transform.LocalPosition.X < EndX)
            {
                Land();
                yield break;
            }
            yield return Step005;
        }
    }

    protected void Step()
    {
        var d = Speed * Time.DeltaTime;
        Transform.LocalPosition += new Vector3(-d, 0, d);
    }

    protected void Land()
    {
        IsActivated = false;
        ResetPosition();
        GameObject.SetActive(false);
    }
}
