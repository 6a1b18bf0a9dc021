namespace SeaSweep.Game.Net;

/// <summary>A call the caller waits for got no usable answer; the caller's step ends there.</summary>
public sealed class ServerCallException(string operation) : Exception($"{operation}: the server gave no usable answer");
