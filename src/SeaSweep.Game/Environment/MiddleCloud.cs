using System.Collections;

namespace SeaSweep.Game.Environment;

/// <summary>An animal-shaped cloud: drifts like the others and bounces on the last part of its way.</summary>
public sealed class MiddleCloud : Cloud
{
    public const string BouncingKey = "Bouncing";
    public const float BounceFromX = 15.5f;
    public const float BounceSpeed = 0.3f;

    public Animator? anime;

    protected override void Awake() => anime ??= GetComponent<Animator>();

    public override IEnumerator StartMoving()
    {
        if (anime != null) anime.speed = 0;
        SetSpeed();
        while (true)
        {
            if (!isActivated) yield break;
            Step();
            var x = transform.localPosition.X;
            if (x < BounceFromX)
            {
                anime?.SetBool(BouncingKey, true);
                if (anime != null) anime.speed = BounceSpeed;
                if (x < EndX)
                {
                    anime?.SetBool(BouncingKey, false);
                    Land();
                    yield break;
                }
            }
            yield return Step005;
        }
    }
}
