/*
 * Spawns three fish as siblings of this object, each at its own start point, and starts each one's
 * schedule through Fish.Init. StartSwimming keeps them in FishObjects so that Reset can remove the
 * school before its timed end.
 */
using System.Numerics;

namespace SeaSweep.Game.Environment;

/// <summary>The spawner of the school of three fish, each gone 15 s after it was made.</summary>
public sealed class Fishes : Component
{
    public const float FishSeconds = 15f;

    // Optional: without a template no school comes.
    public Template? Fish;
    public Vector3 StartPosition1 = new(2, -0.2f, -4);
    public Vector3 StartPosition2 = new(-4, -0.2f, 2);
    public Vector3 StartPosition3 = new(5.5f, -0.2f, 0);
    public Vector3 MyPosition;
    // The fish it made.
    public Fish?[] FishObjects = new Fish?[3];

    public void StartSwimming()
    {
        if (Fish == null) return;
        var starts = new[] { StartPosition1, StartPosition2, StartPosition3 };
        for (var k = 0; k < 3; k++)
        {
            Transform.LocalPosition = starts[k];
            MyPosition = starts[k];
            var go = GameObject.Instantiate(Fish, Transform.Parent);
            go.Transform.LocalPosition = starts[k];
            go.Transform.LocalRotation = Quaternion.Identity;
            var f = go.GetComponent<Fish>();
            FishObjects[k] = f;
            // Gives 0, 0.5 and 1: Fish takes 0 as the lead that carries the sounds, and FishSwim
            // reads the number back as the lane.
            f?.Init(k * 0.5f);
            GameObject.Destroy(go, FishSeconds);
        }
    }

    public void Reset()
    {
        for (var i = 0; i < FishObjects.Length; i++)
        {
            // The timer may already have destroyed a fish whose slot is still filled.
            if (FishObjects[i] is { } f && !f.GameObject.IsDestroyed) GameObject.Destroy(f.GameObject);
            FishObjects[i] = null;
        }
    }
}
