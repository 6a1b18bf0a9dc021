namespace SeaSweep.Engine.Timing;

/// <summary>Local time and UTC, so tests can set the hour of day.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    // The one reader of the machine's clock: everything else in the game and the engine asks the run's IClock.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still at a set moment until moved.</summary>
public sealed class FixedClock : IClock
{
    private DateTime local;
    private TimeSpan offset;

    public FixedClock(DateTime local, TimeSpan? utcOffset = null) { this.local = local; offset = utcOffset ?? TimeSpan.Zero; }

    public DateTime Now => local;
    public DateTime UtcNow => DateTime.SpecifyKind(local - offset, DateTimeKind.Utc);
    public void Set(DateTime value) => local = value;
    public void Advance(TimeSpan by) => local += by;
}

public static class Clock
{
    public static DateTime Now => Runtime.Current.Clock.Now;
    public static DateTime UtcNow => Runtime.Current.Clock.UtcNow;
}
