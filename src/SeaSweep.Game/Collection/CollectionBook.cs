using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Collection;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>
/// The in-game scene's one start-up fetch: the found kinds, then the owned items, then the
/// completed missions, each asked for only after the previous answer, each handed to its screen.
/// Without a server the lists come from the copies of their last answers; with neither, the fetch
/// ends there.
/// </summary>
public sealed class CollectionBook : Component
{
    [Needs] public UICollection UiCollection = null!;
    /// <summary>
    /// Who takes the owned items. There is one taker, and a later one takes over on purpose: the
    /// skip-ticket count takes them until the shop, built later in the scene, takes them itself.
    /// </summary>
    public Action<List<Shop>>? ItemsTaker { get; private set; }

    /// <summary>Makes <paramref name="taker"/> the one that takes the owned items, in place of any before it.</summary>
    public void HandItemsTo(Action<List<Shop>> taker) => ItemsTaker = taker ?? throw new ArgumentNullException(nameof(taker));

    /// <summary>Hands a list of owned items to their taker.</summary>
    public void HandItems(List<Shop> items) => ItemsTaker?.Invoke(items);

    /// <summary>The step the fetch reached: 0 none, 1 found kinds, 2 items, 3 missions handed over.</summary>
    public int StepsDone { get; private set; }
    public bool IsFinished { get; private set; }
    public Task? Fetch { get; private set; }

    protected override void Start() => Fetch = CreateInventory();

    public async Task CreateInventory()
    {
        try
        {
            // No player signed in (a scene started on its own): nothing to ask the server about; the
            // book is built empty so the sea still fills.
            if (string.IsNullOrEmpty(UserNo))
            {
                UiCollection.HandCollection(new List<Net.Collection>());
                StepsDone = 1;
                HandItems(new List<Shop>());
                StepsDone = 2;
                UiCollection.HandMissions(new List<Mission>());
                StepsDone = 3;
                IsFinished = true;
                return;
            }

            // Offline with no copy kept either, the sea must still fill: an empty book.
            var found = await Ask<CollectionRes>(Url.Instance.Collection);
            if ((found?.TrashArray ?? (ServerConnect.LinkUp ? null : new List<Net.Collection>())) is not { } kinds) return;
            UiCollection.HandCollection(kinds);
            StepsDone = 1;

            var items = await Ask<ShopRes>(Url.Instance.Item);
            if ((items?.Inventory ?? (ServerConnect.LinkUp ? null : new List<Shop>())) is not { } inventory) return;
            HandItems(inventory);
            StepsDone = 2;

            var done = await Ask<MissionRes>(Url.Instance.Mission);
            if ((done?.MissionArray ?? (ServerConnect.LinkUp ? null : new List<Mission>())) is not { } completed) return;
            UiCollection.HandMissions(completed);
            StepsDone = 3;
            IsFinished = true;
        }
        catch (Exception e)
        {
            // A handler that fails stops the fetch there; nothing more is shown to the player, the log says why.
            GameLog.Log("collection book start-up stopped: " + e);
        }
    }

    private static string UserNo => ServerCalls.Instance.UserNo ?? UserInfo.Instance.UserNo ?? "";

    private static async Task<T?> Ask<T>(string url) where T : class
    {
        var text = await ServerConnect.Request("GET", url, new FieldMap { { "user_no", UserNo } });
        var copy = CopyPath(url);
        if (ServerJson.TryParse<T>(text, out var res))
        {
            try { SafeFile.WriteAllText(copy, text!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.Log("[book] " + Path.GetFileName(copy) + " could not be written: " + e.Message); }
            return res;
        }
        // No server: the lists as the server last gave them, so the book, the shop and the sea go on offline.
        if (!ServerConnect.LinkUp && File.Exists(copy) && ServerJson.TryParse<T>(ReadCopy(copy), out var kept)) return kept;
        return null;
    }

    /// <summary>The last answer of one of the three lists, kept in the data folder for a start without the server.</summary>
    public static string CopyPath(string url) =>
        Path.Combine(Application.PersistentDataPath, "book_" + url[(url.LastIndexOf('/') + 1)..] + ".json");

    private static string? ReadCopy(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
