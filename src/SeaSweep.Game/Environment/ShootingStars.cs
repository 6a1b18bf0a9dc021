namespace SeaSweep.Game.Environment;

/// <summary>Makes one to three shooting stars on demand; each is gone 7 s after it was made.</summary>
public sealed class ShootingStars : Component
{
    public const float StarSeconds = 7f;

    // Optional: without a template no star falls.
    public Template? Star;
    // The stars it made.
    public ShootingStar?[] Stars = new ShootingStar?[3];

    public void StartFalling()
    {
        if (Star == null) return;
        var n = Rng.Range(1, 4);
        for (var i = 0; i < n; i++)
        {
            var go = GameObject.Instantiate(Star, Transform);
            var s = go.GetComponent<ShootingStar>();
            Stars[i] = s;
            if (s != null)
            {
                s.IsActivated = true;
                s.StartFalling();
            }
            GameObject.Destroy(go, StarSeconds);
        }
    }

    public void Reset()
    {
        for (var i = 0; i < Stars.Length; i++)
        {
            if (Stars[i] is { } s && !s.GameObject.IsDestroyed) GameObject.Destroy(s.GameObject);
            Stars[i] = null;
        }
    }
}
