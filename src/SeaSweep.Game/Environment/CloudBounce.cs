using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>The animal cloud's "Bouncing" clip: a soft squash and stretch at the animator's playback speed.</summary>
public sealed class CloudBounce : Component
{
    // Its own animator unless the scene gives another.
    public Animator? Anime;
    private float t;
    private Vector3 rest;

    protected override void Start()
    {
        Anime ??= GetComponent<Animator>();
        rest = Transform.LocalScale;
    }

    protected override void Update()
    {
        if (Anime == null) return;
        if (!Anime.GetBool(MiddleCloud.BouncingKey)) { Transform.LocalScale = rest; t = 0; return; }
        t += Time.DeltaTime * Anime.Speed * 10f;
        var s = 0.12f * MathF.Sin(t);
        Transform.LocalScale = rest * new Vector3(1 - s * 0.5f, 1 + s, 1);
    }
}
