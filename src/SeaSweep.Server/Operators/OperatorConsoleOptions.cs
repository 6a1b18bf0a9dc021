namespace SeaSweep.Server.Operators;

/// <summary>The "SeaSweep:Operators" settings: the operator's console at /console.</summary>
internal sealed class OperatorConsoleOptions
{
    /// <summary>Serves the console. Off: /console answers nothing; the operator command still works.</summary>
    public bool Enabled { get; set; }

    /// <summary>Sign-in attempts a client address (and, separately, an operator name) may make per window.</summary>
    public int SignInPermits { get; set; } = 5;

    public int SignInWindowSeconds { get; set; } = 60;

    /// <summary>How long a signed-in session lasts without a visit.</summary>
    public int SessionMinutes { get; set; } = 480;
}
