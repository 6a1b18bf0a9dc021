namespace SeaSweep.Game.Environment;

/// <summary>Makes one to three shooting stars on demand; each is gone 7 s after it was made.</summary>
public sealed class ShootingStars : Component
{
    public const float StarSeconds = 7f;

    // Optional: without a template no star falls.
    public Template? star;
    // The stars it made.
    public ShootingStar?[] shootingStars = new ShootingStar?[3];

    public void StartFalling()
    {
        if (star == null) return;
        var n = Rng.Range(1, 4);
        for (var i = 0; i < n; i++)
        {
            var go = GameObject.Instantiate(star, transform);
            var s = go.GetComponent<ShootingStar>();
            shootingStars[i] = s;
            if (s != null)
            {
                s.isActivated = true;
                s.StartFalling();
            }
            GameObject.Destroy(go, StarSeconds);
        }
    }

    public void Reset()
    {
        for (var i = 0; i < shootingStars.Length; i++)
        {
            if (shootingStars[i] is { } s && !s.gameObject.isDestroyed) GameObject.Destroy(s.gameObject);
            shootingStars[i] = null;
        }
    }
}
