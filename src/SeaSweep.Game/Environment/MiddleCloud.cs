/*
 * Overrides the base flight to drive the animator along the way, reusing the base's Step and Land.
 * X falls with each step, so bouncing starts below 15.5 and the flight ends below 11.
 */
using System.Collections;

namespace SeaSweep.Game.Environment;

/// <summary>An animal-shaped cloud: drifts like the others and bounces on the last part of its way.</summary>
public sealed class MiddleCloud : Cloud
{
    public const string BouncingKey = "Bouncing";
    public const float BounceFromX = 15.5f;
    public const float BounceSpeed = 0.3f;

    public Animator? Anime;

    protected override void Awake() => Anime ??= GetComponent<Animator>();

    public override IEnumerator StartMoving()
    {
        if (Anime != null) Anime.Speed = 0;
        SetSpeed();
        while (true)
        {
            if (!IsActivated) yield break;
            Step();
            var x = Transform.LocalPosition.X;
            if (x < BounceFromX)
            {
                Anime?.SetBool(BouncingKey, true);
                if (Anime != null) Anime.Speed = BounceSpeed;
                if (x < EndX)
                {
                    // CloudBounce reads this flag, so clearing it lets its next update restore the
                    // resting scale and restart the wave from zero.
                    Anime?.SetBool(BouncingKey, false);
                    Land();
                    yield break;
                }
            }
            yield return Step005;
        }
    }
}
