namespace SeaSweep.Server.Core;

/// <summary>A request that breaks a rule of the game; the API answers it as bad input (400).</summary>
internal sealed class InputRefused(string message) : Exception(message);

/// <summary>The token names a player the database does not hold (deleted, or another database's).</summary>
internal sealed class UnknownPlayer() : Exception("unknown player");
