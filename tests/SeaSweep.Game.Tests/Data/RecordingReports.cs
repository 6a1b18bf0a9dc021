using SeaSweep.Game.Data;

namespace SeaSweep.Game.Tests.Data;

/// <summary>Keeps every report the store starts, with the store's values at that moment.</summary>
public sealed class RecordingReports(UserInfo store) : IUserReports
{
    public readonly List<string> calls = new();
    public void PutDailyTrashAmount(int garbageAmount) => calls.Add($"trash {garbageAmount}");
    public void PutUserCycle(int cycle) => calls.Add($"cycle {cycle}");
    public void PutUserCushion() => calls.Add($"cushion {store.GetCushion()}");
    public void PutUserAds() => calls.Add($"ads {store.GetAds()}");
    public void PutUserTutorial() => calls.Add($"tutorial {store.tutorial}");
    public void PutUserData() => calls.Add($"data {store.GetCycle()} {store.tutorial} {store.current_ship}");
}
