using System.Collections;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Shop;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>
/// Fetches the owned items (GET "/item") when the scene starts and hands them to the shop page.
/// Stands in for the collection book's start-up fetch until that one hands the list over.
/// </summary>
public sealed class ShopItemFetch : Component
{
    public UIShopPage? shopPage;

    protected override void Start() => StartCoroutine(Fetch());

    private IEnumerator Fetch()
    {
        var no = CollectionManager.Instance.user_no ?? UserInfo.Instance.user_no ?? "";
        // Only a signed-in player has items to ask for (a scene opened on its own has none).
        if (no.Length == 0) yield break;
        var request = ServerConnect.Request("GET", Url.Name.Item, new FieldMap { { "user_no", no } });
        yield return new WaitUntil(() => request.IsCompleted);
        if (request.IsFaulted || request.Result is not { } text || !ServerJson.TryParse<ShopRes>(text, out var res)) yield break;
        // The page makes its handler when it starts.
        yield return new WaitUntil(() => shopPage?.GetItem != null);
        shopPage!.GetItem!(res.inventory ?? new List<Shop>());
    }
}
