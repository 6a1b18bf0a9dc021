/*
 * Turns each call into one line of text in Calls, so a test can compare content and order
 * together. Cushion, ads, tutorial and data lines read the store during the call, which shows
 * whether the store changed before it reported.
 */
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

/// <summary>Keeps every report the store starts, with the store's values at that moment.</summary>
public sealed class RecordingReports(UserInfo store) : IUserReports
{
    public readonly List<string> Calls = new();
    public void PutDailyTrashAmount(int garbageAmount) => Calls.Add($"trash {garbageAmount}");
    public void PutUserCycle(int cycle) => Calls.Add($"cycle {cycle}");
    public void PutUserCushion() => Calls.Add($"cushion {store.GetCushion()}");
    public void PutUserAds() => Calls.Add($"ads {store.GetAds()}");
    public void PutUserTutorial() => Calls.Add($"tutorial {store.Tutorial}");
    public void PutUserData() => Calls.Add($"data {store.GetCycle()} {store.Tutorial} {store.CurrentShip}");
}
