// Three small folders for the graph reader's own test: each use hides somewhere else in the code.

namespace SeaSweep.Game.Tests.Architecture.Sample.Hull
{
    public sealed class Keel
    {
        public const int Length = 12;

        // Named only inside a method body: no field, no signature.
        public override string ToString() => new SeaSweep.Game.Tests.Architecture.Sample.Deck.Plank().Name;
    }
}

namespace SeaSweep.Game.Tests.Architecture.Sample.Deck
{
    public class Plank
    {
        public string Name { get; } = "plank";

        // Named only inside a lambda, which the compiler moves into a class of its own.
        public Func<object> Below() => () => new SeaSweep.Game.Tests.Architecture.Sample.Hull.Keel();
    }
}

namespace SeaSweep.Game.Tests.Architecture.Sample.Mast
{
    // Used as a base type; a constant of another folder is copied in by the compiler and makes no use.
    public sealed class Spar : SeaSweep.Game.Tests.Architecture.Sample.Deck.Plank
    {
        public int Height => SeaSweep.Game.Tests.Architecture.Sample.Hull.Keel.Length * 2;
    }
}
