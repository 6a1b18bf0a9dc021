using System.Globalization;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

/// <summary>
/// Every call the game makes on the game server. Reports are started and not awaited; the few
/// calls a caller waits for hand back their result, or a <see cref="ServerCallException"/>.
/// </summary>
public sealed class CollectionManager : IUserReports
{
    /// <summary>The running game's one CollectionManager, made on first use; a new run starts with a new one.</summary>
    public static CollectionManager Instance => Runtime.Current.services.GetOrAdd(() => new CollectionManager());

    public string? user_no;

    private static string Num(int v) => PlayerRecord.Number(v);
    private static UserInfo Store => UserInfo.Instance;
    private string No => user_no ?? Store.user_no ?? "";

    private FieldMap Player() => new() { { "user_no", No } };

    /// <summary>
    /// Reports go out without waiting, through the outbox: kept until the server acknowledged them,
    /// in order, one at a time (PUTs carry absolute values, so an older one must not land last).
    /// </summary>
    private static void Send(string method, string url, FieldMap fields) => Outbox.Instance.Add(method, url, fields);

    // ---- the player record at login ----

    public async Task GetUserInfo()
    {
        var text = await ServerConnect.Request("GET", Url.Name.Info, new FieldMap());
        if (!ServerJson.TryParse<UserInfoRes>(text, out var res) || res.userinfo == null)
            throw new ServerCallException(nameof(GetUserInfo));
        user_no = res.userinfo.user_no;
        _ = GetDailyTrashAmount();
        _ = GetDailyTrashAll();
        var path = Store.FilePath;
        SafeFile.WriteAllText(path, PlayerRecord.WriteServerShape(res.userinfo));
        Store.SetUserData(PlayerRecord.Read(File.ReadAllText(path)));
    }

    public async Task GetDailyTrashAmount()
    {
        var fields = Player();
        fields.Add("search_day", Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        var text = await ServerConnect.Request("GET", Url.Name.Trash, fields);
        if (!ServerJson.TryParse<TrashRes>(text, out var res)) return;
        Store.SetTodayAmount((res.trash_amount_array ?? new List<Trash>()).Select(t => t.today_amount).ToList());
    }

    public async Task GetDailyTrashAll()
    {
        var text = await ServerConnect.Request("GET", Url.Name.Trash, Player());
        if (!ServerJson.TryParse<TrashRes>(text, out var res)) return;
        Store.SetTotalAmount(res.trash_amount_array?.Select(t => t.today_amount));
    }

    // ---- the record store's reports ----

    public void PutUserCycle(int cycle) { var f = Player(); f.Add("cycle", Num(cycle)); Send("PUT", Url.Name.Info, f); }

    public void PutUserCushion() { var f = Player(); f.Add("cushion_count", Num(Store.GetCushion())); Send("PUT", Url.Name.Info, f); }

    public void PutUserAds() { var f = Player(); f.Add("ads_count", Num(Store.GetAds())); Send("PUT", Url.Name.Info, f); }

    public void PutUserTutorial() { var f = Player(); f.Add("tutorial", Num(Store.tutorial)); Send("PUT", Url.Name.Info, f); }

    public void PutUserData()
    {
        var f = Player();
        foreach (var (key, value) in PlayerRecord.ReportFields(Store)) f.Add(key, value);
        Send("PUT", Url.Name.Info, f);
    }

    public void PutDailyTrashAmount(int garbageAmount) { var f = Player(); f.Add("today_amount", Num(garbageAmount)); Send("POST", Url.Name.Trash, f); }

    // ---- equipment ----

    public void PutUserShipItemCode(string itemShipCode) { var f = Player(); f.Add("current_ship", itemShipCode); Send("PUT", Url.Name.Info, f); }
    public void PutUserPaintItemCode(string paintShipCode) { var f = Player(); f.Add("current_paint", paintShipCode); Send("PUT", Url.Name.Info, f); }
    public void PutUserLampItemCode(string lampShipCode) { var f = Player(); f.Add("current_lamp", lampShipCode); Send("PUT", Url.Name.Info, f); }
    public void PutUserAccessoriesItemCode(string accessoriesShipCode) { var f = Player(); f.Add("current_accessories", accessoriesShipCode); Send("PUT", Url.Name.Info, f); }

    public void PutAcceptTerms() { var f = Player(); f.Add("accept_terms", "1"); Send("PUT", Url.Name.Info, f); }

    // ---- nickname and language: the caller waits ----

    public async Task<int> CheckNickname(string nickname) => (await CheckNicknameAnswer(nickname)).count;

    /// <summary>The whole answer of the check: the count, and whether a refused name is taken or not allowed.</summary>
    public async Task<NicknameRes> CheckNicknameAnswer(string nickname)
    {
        var text = await ServerConnect.Request("GET", Url.Name.InfoNickname, new FieldMap { { "nickname", nickname } });
        if (!ServerJson.TryParse<NicknameRes>(text, out var res)) throw new ServerCallException(nameof(CheckNickname));
        return res;
    }

    public async Task<int> ChangeNickname(string nickname)
    {
        var f = Player();
        f.Add("nickname", nickname);
        var text = await ServerConnect.Request("PUT", Url.Name.Info, f);
        if (!ServerJson.TryParse<Res>(text, out var res)) throw new ServerCallException(nameof(ChangeNickname));
        return res.status;
    }

    public async Task<int> ChangeCountry(int country)
    {
        var f = Player();
        f.Add("country", Num(country));
        var text = await ServerConnect.Request("PUT", Url.Name.Info, f);
        if (!ServerJson.TryParse<Res>(text, out var res)) throw new ServerCallException(nameof(ChangeCountry));
        return res.status;
    }

    // ---- items, collections, missions ----

    public void PostItemCode(string itemCode) => PostCountItemCode(itemCode, 1);

    public void PostCountItemCode(string itemCode, int count)
    {
        var f = Player();
        f.Add("item_code", itemCode);
        f.Add("item_count", Num(count));
        Send("POST", Url.Name.Item, f);
    }

    public void PutCountItemCoud(string itemCode, int count)
    {
        var f = Player();
        f.Add("item_code", itemCode);
        f.Add("item_count", Num(count));
        Send("PUT", Url.Name.Item, f);
    }

    /// <summary>A newly found trash kind, by its collection code.</summary>
    public void PostCollection(string trashCode) { var f = Player(); f.Add("trash_code", trashCode); Send("POST", Url.Name.Collection, f); }

    /// <summary>
    /// Buys one shop item as one exchange the server applies whole (price, balance and item
    /// together), after every report already waiting. Null when the server refused the request.
    /// </summary>
    /// <param name="heldBefore">the count of the answer's item held here when asked, so reports of that count still waiting take the purchase in.</param>
    public async Task<PurchaseRes?> Purchase(string itemCode, int heldBefore = 0)
    {
        var f = Player();
        f.Add("item_code", itemCode);
        // The outbox takes the answer's balance in (the local cycle and the cycle reports still waiting).
        var answer = await Outbox.Instance.Exchange("POST", Url.Name.Purchase, f);
        if (!answer.IsSuccess || !ServerJson.TryParse<PurchaseRes>(answer.body, out var res)) return null;
        if (res.status == 200 && res.item_code != null)
            Outbox.Instance.Shift("/item", "item_count", res.item_count - heldBefore, res.item_code);
        return res;
    }

    /// <summary>Takes a mission's reward as one exchange: recorded completed and paid together. Null when refused.</summary>
    public async Task<MissionClaimRes?> ClaimMission(string missionCode)
    {
        var f = Player();
        f.Add("mission_code", missionCode);
        var answer = await Outbox.Instance.Exchange("POST", Url.Name.MissionClaim, f);
        return answer.IsSuccess && ServerJson.TryParse<MissionClaimRes>(answer.body, out var res) ? res : null;
    }

    /// <summary>A mission whose reward was taken, by its mission code.</summary>
    public void PostUserMission(string missionCode) { var f = Player(); f.Add("mission_code", missionCode); Send("POST", Url.Name.Mission, f); }
}
