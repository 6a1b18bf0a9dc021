using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Collection;

/// <summary>
/// The in-game scene's one start-up fetch: the found kinds, then the owned items, then the
/// completed missions, each asked for only after the previous answer, each handed to its screen.
/// A failed answer ends the fetch there (the channel has already shown its popup).
/// </summary>
public sealed class CollectionBook : Component
{
    public UICollection? uiCollection;
    /// <summary>Takes the owned items: the shop's entry point once the shop is in the scene.</summary>
    public Action<List<Shop>>? GetItem;

    /// <summary>The step the fetch reached: 0 none, 1 found kinds, 2 items, 3 missions handed over.</summary>
    public int stepsDone { get; private set; }
    public bool isFinished { get; private set; }
    public Task? fetch { get; private set; }

    protected override void Start() => fetch = CreateInventory();

    public async Task CreateInventory()
    {
        try
        {
            // No player signed in (a scene started on its own): nothing to ask the server about; the
            // book is built empty so the sea still fills.
            if (string.IsNullOrEmpty(UserNo))
            {
                uiCollection?.GetCollection?.Invoke(new List<Net.Collection>());
                stepsDone = 1;
                GetItem?.Invoke(new List<Shop>());
                stepsDone = 2;
                uiCollection?.GetMission?.Invoke(new List<Mission>());
                stepsDone = 3;
                isFinished = true;
                return;
            }

            var found = await Ask<CollectionRes>(Url.Name.Collection);
            if (found?.trash_array is not { } kinds) return;
            uiCollection?.GetCollection?.Invoke(kinds);
            stepsDone = 1;

            var items = await Ask<ShopRes>(Url.Name.Item);
            if (items?.inventory is not { } inventory) return;
            GetItem?.Invoke(inventory);
            stepsDone = 2;

            var done = await Ask<MissionRes>(Url.Name.Mission);
            if (done?.mission_arrary is not { } completed) return;
            uiCollection?.GetMission?.Invoke(completed);
            stepsDone = 3;
            isFinished = true;
        }
        catch (Exception e)
        {
            // A handler that fails stops the fetch there; nothing more is shown to the player, the log says why.
            GameLog.Log("collection book start-up stopped: " + e);
        }
    }

    private static string UserNo => CollectionManager.Instance.user_no ?? UserInfo.Instance.user_no ?? "";

    private static async Task<T?> Ask<T>(string url) where T : class
    {
        var text = await ServerConnect.Request("GET", url, new FieldMap { { "user_no", UserNo } });
        return ServerJson.TryParse<T>(text, out var res) ? res : null;
    }
}
