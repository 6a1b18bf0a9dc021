using System.Collections;
using System.Numerics;

namespace SeaSweep.Game.Screens;

/// <summary>
/// Moves the main camera's rig between the game view and the sky view: small steps along the dolly
/// track while the lens widens, and the look-at point climbing from the sea into the sky.
/// </summary>
public sealed class DollyCamera : Component
{
    public const float PathStep = 0.05f;
    public const float LensStep = 0.02f;
    public const float StepSeconds = 0.05f;
    public const float GameLens = 5f;
    public const float SkyLens = 6f;
    public const float SkyPath = 1.02f;
    public const float LookSpeed = 13f;
    public const float ArrivalPauseSeconds = 1f;
    private static readonly WaitForSeconds Step = new(StepSeconds);
    public static readonly Vector3 SkyLookAt = new(0.18f, 3.5f, 0);
    public static readonly Vector3 GameLookAt = Vector3.Zero;

    [Needs] public VirtualCamera? VirtualCamera;
    [Needs] public Transform DollyCamTarget = null!;
    public bool IsSkyView, StartInGameView;
    public event Action? OnSkyview;
    public event Action? OnInGameview;
    private Coroutine? moving;

    /// <summary>The track follower's place on the track.</summary>
    public float PathPosition
    {
        get => VirtualCamera?.PathPosition ?? 0;
        set { if (VirtualCamera != null) VirtualCamera.PathPosition = value; }
    }

    public float LensSize
    {
        get => VirtualCamera?.OrthographicSize ?? GameLens;
        set { if (VirtualCamera != null) VirtualCamera.OrthographicSize = value; }
    }

    public void OnSkyView() { StopCoroutine(moving); moving = StartCoroutine(ToSky()); }

    public void OnInGameView() { StopCoroutine(moving); moving = StartCoroutine(ToGame()); }

    private IEnumerator ToSky()
    {
        PathPosition = 0;
        while (true)
        {
            PathPosition += PathStep;
            LensSize += LensStep;
            yield return Step;
            IsSkyView = true;
            if (PathPosition > SkyPath && LensSize > SkyLens)
            {
                OnSkyview?.Invoke();
                yield return new WaitForSeconds(ArrivalPauseSeconds);
                yield break;
            }
        }
    }

    private IEnumerator ToGame()
    {
        while (true)
        {
            PathPosition -= PathStep;
            LensSize -= LensStep;
            yield return Step;
            IsSkyView = false;
            StartInGameView = true;
            if (PathPosition < 0 && LensSize < GameLens)
            {
                LensSize = GameLens;
                OnInGameview?.Invoke();
                yield return new WaitForSeconds(ArrivalPauseSeconds);
                yield break;
            }
        }
    }

    protected override void Update()
    {
        if (DollyCamTarget == null) return;
        var step = LookSpeed * Time.DeltaTime;
        // The two look-at points are places in the target's own frame, where it rests in the game
        // view, so the way back ends exactly where the game camera looked before.
        if (IsSkyView)
        {
            DollyCamTarget.LocalPosition = MoveTowards(DollyCamTarget.LocalPosition, SkyLookAt, step);
            IsSkyView = false;
        }
        else if (StartInGameView)
        {
            DollyCamTarget.LocalPosition = MoveTowards(DollyCamTarget.LocalPosition, GameLookAt, step);
            StartInGameView = false;
        }
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxDelta || len < 1e-6f ? to : from + d / len * maxDelta;
    }
}
