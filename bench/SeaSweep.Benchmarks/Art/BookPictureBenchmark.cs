using BenchmarkDotNet.Attributes;
using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Benchmarks.Art;

/// <summary>
/// Drawing one of the collection book's pictures from its sea model (the book draws its fifteen
/// silhouettes when it is built, and a picture when a kind is revealed): the plain socks and the
/// busiest model, the goblin doll.
/// </summary>
[MemoryDiagnoser]
public class BookPictureBenchmark
{
    [Params("special_0", "special_11")]
    public string Model = "special_0";

    [Benchmark]
    public Sprite Picture() => SpriteBank.Draw(Model);

    [Benchmark]
    public Sprite Silhouette() => SpriteBank.Draw(Model + "_sil");
}
