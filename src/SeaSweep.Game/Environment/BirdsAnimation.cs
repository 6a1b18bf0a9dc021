using System.Collections;

namespace SeaSweep.Game.Environment;

/// <summary>A flock of five gulls: each plays its flight when the flock appears, and the flock is gone after 5.4 s.</summary>
public sealed class BirdsAnimation : Component
{
    public const float FlockSeconds = 5.4f;
    public const string FlyState = "Fly";

    public Animator? Bird0, Bird1, Bird2, Bird3, Bird4;

    protected override void Start() => StartCoroutine(Fly());

    private IEnumerator Fly()
    {
        OnBirdsAnimation();
        yield return new WaitForSeconds(FlockSeconds);
        GameObject.Destroy(GameObject);
    }

    public void OnBirdsAnimation()
    {
        foreach (var b in new[] { Bird0, Bird1, Bird2, Bird3, Bird4 }) b?.Play(FlyState);
    }
}
