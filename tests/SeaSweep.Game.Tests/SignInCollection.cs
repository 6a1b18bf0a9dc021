namespace SeaSweep.Game.Tests;

/// <summary>
/// Tests that reach the sign-in step: the platform's sign-in parts are still installed for the
/// whole process, so these run one after another and never beside each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SignInCollection
{
    public const string Name = "Sign-in";
}
