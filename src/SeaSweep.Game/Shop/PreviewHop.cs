using System.Numerics;

namespace SeaSweep.Game.Shop;

/// <summary>
/// A preview of an environment item in the buy popup: the item's picture leaps across the popup's
/// picture in two arcs, as it will move in the sky view, and then is gone.
/// </summary>
public sealed class PreviewHop : Component
{
    public const float ArcSeconds = 1.2f;
    public const int Arcs = 2;
    /// <summary>How far the arc reaches to either side and above its start, in reference pixels.</summary>
    public const float HalfWidth = 300f, Height = 170f;

    private float elapsed;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        if (elapsed >= ArcSeconds * Arcs)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var k = elapsed % ArcSeconds / ArcSeconds;
        // Left to right on the first arc, back on the second, nose up as it rises and down as it falls.
        var direction = (int)(elapsed / ArcSeconds) % 2 == 0 ? 1f : -1f;
        Transform.LocalPosition = new Vector3((2 * k - 1) * HalfWidth * direction, 4 * k * (1 - k) * Height, 0);
        Transform.LocalEulerAngles = new Vector3(0, 0, (0.5f - k) * 50f * direction);
        Transform.LocalScale = new Vector3(direction, 1, 1);
    }
}
