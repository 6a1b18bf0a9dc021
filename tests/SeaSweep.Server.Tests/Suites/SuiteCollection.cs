namespace SeaSweep.Server.Tests.Suites;

/// <summary>
/// The load, crash and several-instance suites run one at a time, after the other tests, so that each has
/// the machine's cores to itself and its figures mean something.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SuiteCollection
{
    public const string Name = "Server suites";
}
