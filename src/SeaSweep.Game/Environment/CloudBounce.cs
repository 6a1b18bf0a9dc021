using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>The animal cloud's "Bouncing" clip: a soft squash and stretch at the animator's playback speed.</summary>
public sealed class CloudBounce : Component
{
    // Its own animator unless the scene gives another.
    public Animator? anime;
    private float t;
    private Vector3 rest;

    protected override void Start()
    {
        anime ??= GetComponent<Animator>();
        rest = transform.localScale;
    }

    protected override void Update()
    {
        if (anime == null) return;
        if (!anime.GetBool(MiddleCloud.BouncingKey)) { transform.localScale = rest; t = 0; return; }
        t += Time.deltaTime * anime.speed * 10f;
        var s = 0.12f * MathF.Sin(t);
        transform.localScale = rest * new Vector3(1 - s * 0.5f, 1 + s, 1);
    }
}
