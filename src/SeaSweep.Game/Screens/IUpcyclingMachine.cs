namespace SeaSweep.Game.Screens;

/// <summary>
/// What the machine popup needs of the upcycling machine, which lives in Play: to start it, and whether
/// it is busy (the popup clears that once the result is on screen).
/// </summary>
public interface IUpcyclingMachine
{
    bool IsProcessing { get; set; }
    void ProcessMachine(Action? done);
}

/// <summary>
/// The machine popup's two processing choices, plain and with an advertisement, and what they end in;
/// the buttons' behaviour lives in Play.
/// </summary>
public interface IProcessingChoices
{
    Button PlainChoice { get; }
    Button AdChoice { get; }
    /// <summary>The plain processing is done.</summary>
    event Action? OnFrontComplete;
    /// <summary>The advertisement was watched to its end and the processing is done.</summary>
    event Action? OnRewardComplete;
    /// <summary>The advertisement was closed before its reward was earned.</summary>
    event Action? OnClosedEarly;
}
