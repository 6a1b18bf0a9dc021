namespace SeaSweep.Engine.Timing;

/// <summary>
/// The game's one source of chance. Seeded, so a run can be replayed; tests can also queue
/// the next values outright with <see cref="Force"/>.
/// </summary>
public sealed class RandomService
{
    private Random rng;
    private readonly Queue<double> forced = new();

    /// <summary>The seed of the draws now; the same seed gives the same draws, so a run can be played again.</summary>
    public int SeedInUse { get; private set; }

    /// <summary>Seeded from the system's entropy, so every run plays differently unless a seed is given.</summary>
    public RandomService() : this(NewSeed()) { }

    public RandomService(int seed)
    {
        this.SeedInUse = seed;
        rng = new Random(seed);
    }

    /// <summary>A seed from the system's entropy.</summary>
    public static int NewSeed() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);

    public void Seed(int seed) { this.SeedInUse = seed; rng = new Random(seed); forced.Clear(); }

    /// <summary>The next draws return these fractions in [0, 1) before the generator is used again.</summary>
    public void Force(params double[] fractions) { foreach (var f in fractions) forced.Enqueue(f); }

    public double NextFraction() => forced.Count > 0 ? forced.Dequeue() : rng.NextDouble();

    /// <summary>An integer in [min, max).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var v = min + (int)Math.Floor(NextFraction() * (max - min));
        return Math.Clamp(v, min, max - 1);
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)NextFraction() * (max - min);
}

public static class Rng
{
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static float Value => (float)Runtime.Current.Random.NextFraction();
}
