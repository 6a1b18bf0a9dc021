namespace SeaSweep.Game.Environment;

/// <summary>The clouds of one flight, the last slot taken by an animal-shaped cloud drawn anew each time.</summary>
public sealed class Clouds : Component
{
    // Optional slots: a set may have fewer clouds.
    public Cloud?[] CloudObjects = new Cloud?[9];
    public MiddleCloud?[] CloudsAnimals = new MiddleCloud?[4];

    public void StartMoving() => MoveCloud();

    public void MoveCloud()
    {
        if (CloudObjects.Length == 0) return;
        if (CloudsAnimals.Length > 0) CloudObjects[^1] = CloudsAnimals[Rng.Range(0, CloudsAnimals.Length)];
        foreach (var c in CloudObjects)
        {
            if (c == null) continue;
            c.GameObject.SetActive(true);
            c.IsActivated = true;
            c.MoveCloud();
        }
    }

    public void Reset()
    {
        foreach (var c in CloudObjects)
        {
            if (c == null) continue;
            c.Init();
            c.ResetPosition();
            c.IsActivated = false;
            c.GameObject.SetActive(false);
        }
    }
}
