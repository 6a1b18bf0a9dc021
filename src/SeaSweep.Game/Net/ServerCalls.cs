using System.Globalization;
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

/// <summary>
/// Every call the game makes on the game server. Reports are started and not awaited; the few
/// calls a caller waits for hand back their result, or a <see cref="ServerCallException"/>.
/// </summary>
public sealed class ServerCalls : IUserReports
{
    /// <summary>The running game's server calls, made on first use; a new run starts with a new one.</summary>
    public static ServerCalls Instance => Runtime.Current.Services.GetOrAdd(() => new ServerCalls());

    public string? UserNo;

    private static string Num(int v) => PlayerRecord.Number(v);
    private static UserInfo Store => UserInfo.Instance;
    private string No => UserNo ?? Store.UserNo ?? "";

    private FieldMap Player() => new() { { "user_no", No } };

    /// <summary>
    /// Reports go out without waiting, through the outbox: kept until the server acknowledged them,
    /// in order, one at a time (PUTs carry absolute values, so an older one must not land last).
    /// </summary>
    private static void Send(string method, string url, FieldMap fields) => Outbox.Instance.Add(method, url, fields);

    // ---- the player record at login ----

    public async Task GetUserInfo()
    {
        var text = await ServerConnect.Request("GET", Url.Instance.Info, new FieldMap());
        if (!ServerJson.TryParse<UserInfoRes>(text, out var res) || res.Userinfo == null)
            throw new ServerCallException(nameof(GetUserInfo));
        UserNo = res.Userinfo.UserNo;
        _ = GetDailyTrashAmount();
        _ = GetDailyTrashAll();
        var path = Store.FilePath;
        SafeFile.WriteAllText(path, PlayerRecord.WriteServerShape(res.Userinfo));
        Store.SetUserData(PlayerRecord.Read(File.ReadAllText(path)));
    }

    public async Task GetDailyTrashAmount()
    {
        var fields = Player();
        fields.Add("search_day", Clock.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        var text = await ServerConnect.Request("GET", Url.Instance.Trash, fields);
        if (!ServerJson.TryParse<TrashRes>(text, out var res)) return;
        Store.SetTodayAmount((res.TrashAmountArray ?? new List<Trash>()).Select(t => t.TodayAmount).ToList());
    }

    public async Task GetDailyTrashAll()
    {
        var text = await ServerConnect.Request("GET", Url.Instance.Trash, Player());
        if (!ServerJson.TryParse<TrashRes>(text, out var res)) return;
        Store.SetTotalAmount(res.TrashAmountArray?.Select(t => t.TodayAmount));
    }

    // ---- the record store's reports ----

    public void PutUserCycle(int cycle) { var f = Player(); f.Add("cycle", Num(cycle)); Send("PUT", Url.Instance.Info, f); }

    public void PutUserCushion() { var f = Player(); f.Add("cushion_count", Num(Store.GetCushion())); Send("PUT", Url.Instance.Info, f); }

    public void PutUserAds() { var f = Player(); f.Add("ads_count", Num(Store.GetAds())); Send("PUT", Url.Instance.Info, f); }

    public void PutUserTutorial() { var f = Player(); f.Add("tutorial", Num(Store.Tutorial)); Send("PUT", Url.Instance.Info, f); }

    public void PutUserData()
    {
        var f = Player();
        foreach (var (key, value) in PlayerRecord.ReportFields(Store)) f.Add(key, value);
        Send("PUT", Url.Instance.Info, f);
    }

    public void PutDailyTrashAmount(int garbageAmount) { var f = Player(); f.Add("today_amount", Num(garbageAmount)); Send("POST", Url.Instance.Trash, f); }

    // ---- equipment ----

    public void PutUserShipItemCode(string itemShipCode) { var f = Player(); f.Add("current_ship", itemShipCode); Send("PUT", Url.Instance.Info, f); }
    public void PutUserPaintItemCode(string paintShipCode) { var f = Player(); f.Add("current_paint", paintShipCode); Send("PUT", Url.Instance.Info, f); }
    public void PutUserLampItemCode(string lampShipCode) { var f = Player(); f.Add("current_lamp", lampShipCode); Send("PUT", Url.Instance.Info, f); }
    public void PutUserAccessoriesItemCode(string accessoriesShipCode) { var f = Player(); f.Add("current_accessories", accessoriesShipCode); Send("PUT", Url.Instance.Info, f); }

    public void PutAcceptTerms() { var f = Player(); f.Add("accept_terms", "1"); Send("PUT", Url.Instance.Info, f); }

    // ---- nickname and language: the caller waits ----

    public async Task<int> CheckNickname(string nickname) => (await CheckNicknameAnswer(nickname)).Count;

    /// <summary>The whole answer of the check: the count, and whether a refused name is taken or not allowed.</summary>
    public async Task<NicknameRes> CheckNicknameAnswer(string nickname)
    {
        var text = await ServerConnect.Request("GET", Url.Instance.InfoNickname, new FieldMap { { "nickname", nickname } });
        if (!ServerJson.TryParse<NicknameRes>(text, out var res)) throw new ServerCallException(nameof(CheckNickname));
        return res;
    }

    public async Task<int> ChangeNickname(string nickname)
    {
        var f = Player();
        f.Add("nickname", nickname);
        var text = await ServerConnect.Request("PUT", Url.Instance.Info, f);
        if (!ServerJson.TryParse<Res>(text, out var res)) throw new ServerCallException(nameof(ChangeNickname));
        return res.Status;
    }

    public async Task<int> ChangeCountry(int country)
    {
        var f = Player();
        f.Add("country", Num(country));
        var text = await ServerConnect.Request("PUT", Url.Instance.Info, f);
        if (!ServerJson.TryParse<Res>(text, out var res)) throw new ServerCallException(nameof(ChangeCountry));
        return res.Status;
    }

    // ---- items, collections, missions ----

    public void PostItemCode(string itemCode) => PostCountItemCode(itemCode, 1);

    public void PostCountItemCode(string itemCode, int count)
    {
        var f = Player();
        f.Add("item_code", itemCode);
        f.Add("item_count", Num(count));
        Send("POST", Url.Instance.Item, f);
    }

    public void PutItemCount(string itemCode, int count)
    {
        var f = Player();
        f.Add("item_code", itemCode);
        f.Add("item_count", Num(count));
        Send("PUT", Url.Instance.Item, f);
    }

    /// <summary>A newly found trash kind, by its collection code.</summary>
    public void PostCollection(string trashCode) { var f = Player(); f.Add("trash_code", trashCode); Send("POST", Url.Instance.Collection, f); }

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
        var answer = await Outbox.Instance.Exchange("POST", Url.Instance.Purchase, f);
        if (!answer.IsSuccess || !ServerJson.TryParse<PurchaseRes>(answer.Body, out var res)) return null;
        if (res.Status == 200 && res.ItemCode != null)
            Outbox.Instance.Shift("/item", "item_count", res.ItemCount - heldBefore, res.ItemCode);
        return res;
    }

    /// <summary>Takes a mission's reward as one exchange: recorded completed and paid together. Null when refused.</summary>
    public async Task<MissionClaimRes?> ClaimMission(string missionCode)
    {
        var f = Player();
        f.Add("mission_code", missionCode);
        var answer = await Outbox.Instance.Exchange("POST", Url.Instance.MissionClaim, f);
        return answer.IsSuccess && ServerJson.TryParse<MissionClaimRes>(answer.Body, out var res) ? res : null;
    }

    /// <summary>A mission whose reward was taken, by its mission code.</summary>
    public void PostUserMission(string missionCode) { var f = Player(); f.Add("mission_code", missionCode); Send("POST", Url.Instance.Mission, f); }
}
