namespace SeaSweep.Game.Net;

/// <summary>
/// Marks a scene's root canvas, whose camera is the scene's interface camera. The request channel
/// puts its no-connection popup there when the scene gave it no layer of its own.
/// </summary>
public sealed class InterfaceRoot : Component
{
}
