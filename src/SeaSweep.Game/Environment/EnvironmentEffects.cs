namespace SeaSweep.Game.Environment;

/// <summary>
/// The root of the environment effects: shows an effect by its path (the scene registers each effect
/// as a template under that path) inside its own frame, which the scene places in view of the sky view.
/// </summary>
public sealed class EnvironmentEffects : Component
{
    public const string DolphinPath = "Prefab/Environment Items/env_dolphin_ani";
    public const string PenguinPath = "Prefab/Environment Items/env_penguin_item";
    public const string BirdsPath = "Prefab/Environment Items/env_birds_ani";
    public static readonly string[] ConstellationPaths =
    {
        "Prefab/Environment Items/env_constellation_bigdipper",
        "Prefab/Environment Items/env_constellation_cassiopeia",
        "Prefab/Environment Items/env_constellation_leo",
    };

    // The three sets that move instead of appearing, given through Attach.
    [Needs] private Clouds clouds = null!;
    [Needs] private Fishes fishes = null!;
    [Needs] private ShootingStars shootingStars = null!;

    public Clouds Clouds => clouds;
    public Fishes Fishes => fishes;
    public ShootingStars ShootingStars => shootingStars;

    public void Attach(Clouds clouds, Fishes fishes, ShootingStars shootingStars)
    {
        this.clouds = clouds;
        this.fishes = fishes;
        this.shootingStars = shootingStars;
    }

    public GameObject? Show(string path)
    {
        var template = Resources.Load<Template>(path);
        return template == null ? null : GameObject.Instantiate(template, Transform);
    }
}
