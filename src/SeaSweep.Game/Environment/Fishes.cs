using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>The spawner of the school of three fish, each gone 15 s after it was made.</summary>
public sealed class Fishes : Component
{
    public const float FishSeconds = 15f;

    // Optional: without a template no school comes.
    public Template? fish;
    public Vector3 startPosition1 = new(2, -0.2f, -4);
    public Vector3 startPosition2 = new(-4, -0.2f, 2);
    public Vector3 startPosition3 = new(5.5f, -0.2f, 0);
    public Vector3 myPosition;
    // The fish it made.
    public Fish?[] fishes = new Fish?[3];

    public void StartSwimming()
    {
        if (fish == null) return;
        var starts = new[] { startPosition1, startPosition2, startPosition3 };
        for (var k = 0; k < 3; k++)
        {
            transform.localPosition = starts[k];
            myPosition = starts[k];
            var go = GameObject.Instantiate(fish, transform.parent);
            go.transform.localPosition = starts[k];
            go.transform.localRotation = Quaternion.Identity;
            var f = go.GetComponent<Fish>();
            fishes[k] = f;
            f?.Init(k * 0.5f);
            GameObject.Destroy(go, FishSeconds);
        }
    }

    public void Reset()
    {
        for (var i = 0; i < fishes.Length; i++)
        {
            if (fishes[i] is { } f && !f.gameObject.isDestroyed) GameObject.Destroy(f.gameObject);
            fishes[i] = null;
        }
    }
}
