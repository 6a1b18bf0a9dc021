using System.Collections;

namespace SeaSweep.Game.Environment;

/// <summary>A flock of five gulls: each plays its flight when the flock appears, and the flock is gone after 5.4 s.</summary>
public sealed class BirdsAnimaition : Component
{
    public const float FlockSeconds = 5.4f;
    public const string FlyState = "Fly";

    public Animator? bird0, bird1, bird2, bird3, bird4;

    protected override void Start() => StartCoroutine(Fly());

    private IEnumerator Fly()
    {
        OnBirdsAnimaition();
        yield return new WaitForSeconds(FlockSeconds);
        GameObject.Destroy(gameObject);
    }

    public void OnBirdsAnimaition()
    {
        foreach (var b in new[] { bird0, bird1, bird2, bird3, bird4 }) b?.Play(FlyState);
    }
}
