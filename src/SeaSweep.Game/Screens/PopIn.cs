namespace SeaSweep.Game.Screens;

/// <summary>A panel that pops in with a little overshoot each time it is shown.</summary>
public sealed class PopIn : Component
{
    public const float StartScale = 0.82f;
    public const float Seconds = 0.25f;

    protected override void OnEnable()
    {
        Transform.LocalScale = new System.Numerics.Vector3(StartScale);
        Runtime.Current.Tweens.ScaleTo(Transform, 1f, Seconds, Ease.OutBack);
    }
}
