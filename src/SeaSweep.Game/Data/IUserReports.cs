namespace SeaSweep.Game.Data;

/// <summary>
/// The server reports the player store starts after each change. Each call is fire-and-forget:
/// the store has already changed and never waits for, or reads, the answer.
/// </summary>
public interface IUserReports
{
    void PutDailyTrashAmount(int garbageAmount);
    void PutUserCycle(int cycle);
    void PutUserCushion();
    void PutUserAds();
    void PutUserTutorial();
    void PutUserData();
}

/// <summary>Used before the server link is set up (and in tests that only look at the store).</summary>
public sealed class NoUserReports : IUserReports
{
    public static readonly NoUserReports Instance = new();
    public void PutDailyTrashAmount(int garbageAmount) { }
    public void PutUserCycle(int cycle) { }
    public void PutUserCushion() { }
    public void PutUserAds() { }
    public void PutUserTutorial() { }
    public void PutUserData() { }
}
