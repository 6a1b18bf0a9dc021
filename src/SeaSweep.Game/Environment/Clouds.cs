namespace SeaSweep.Game.Environment;

/// <summary>The clouds of one flight, the last slot taken by an animal-shaped cloud drawn anew each time.</summary>
public sealed class Clouds : Component
{
    // Optional slots: a set may have fewer clouds.
    public Cloud?[] clouds = new Cloud?[9];
    public MiddleCloud?[] cloudsAnimals = new MiddleCloud?[4];

    public void StartMoving() => MoveCloud();

    public void MoveCloud()
    {
        if (clouds.Length == 0) return;
        if (cloudsAnimals.Length > 0) clouds[^1] = cloudsAnimals[Rng.Range(0, cloudsAnimals.Length)];
        foreach (var c in clouds)
        {
            if (c == null) continue;
            c.gameObject.SetActive(true);
            c.isActivated = true;
            c.MoveCloud();
        }
    }

    public void Reset()
    {
        foreach (var c in clouds)
        {
            if (c == null) continue;
            c.Init();
            c.ResetPosition();
            c.isActivated = false;
            c.gameObject.SetActive(false);
        }
    }
}
