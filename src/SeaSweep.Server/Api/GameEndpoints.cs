/*
 * Maps the signed-in player's calls and turns core results into wire records. A request passes
 * authorization, then Caller binding, which reads the fields and checks user_no, then a handler
 * that calls one service and answers. Each write also passes the service a function that builds
 * its answer, so the answer can be kept under the request key and given again on a repeat. That
 * function must therefore produce the same body as the handler's own return. Refusals such as a
 * taken nickname travel as HTTP 200 with another status in the body, while bad input is thrown as
 * ApiException.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using SeaSweep.Server.Auth;
using SeaSweep.Server.Core;
using static SeaSweep.Server.Api.ApiHelpers;
using static SeaSweep.Server.Api.FieldsExtensions;

namespace SeaSweep.Server.Api;

/// <summary>The game API: every call needs a valid bearer token. Handlers read fields, call the core and answer.</summary>
internal static class GameEndpoints
{
    /// <summary>Body status of a calm refusal of a name that is taken.</summary>
    public const int NicknameTakenStatus = 409;

    /// <summary>Body status of a calm refusal of a name the rules do not allow.</summary>
    public const int NicknameRefusedStatus = 422;

    /// <summary>The "reason" of a nickname check.</summary>
    public const string NicknameAvailable = "available", NicknameTaken = "taken", NicknameNotAllowed = "not_allowed";

    /// <summary>Body status of a mission reported again: it was recorded (and paid) the first time.</summary>
    public const int MissionRepeatedStatus = 409;

    /// <summary>Body status of a purchase the balance does not cover: nothing was charged or given.</summary>
    public const int NotEnoughCycleStatus = 402;

    private const string Game = "game";

    /// <summary>
    /// Each route states its fields, because Caller.BindAsync reads from them whether user_no must
    /// be sent; a route without them would require it. The field list describes the body but does
    /// not read it: a handler fetches its values by the same names, so a renamed field must change
    /// in both places.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app)
    {
        // Authorization, the tag and the common error answers sit on the group, so a route added
        // through api inherits them.
        var api = app.MapGroup("").RequireAuthorization().WithTags(Game).RefusesLikeEveryGameCall();
        // With false, user_no may be left out, but one that is sent must still equal the token's
        // subject, or the call ends with 403.
        api.MapGet("/info", GetInfo).Fields(false);
        // Without TakesRequestKey, Caller ignores the Idempotency-Key header, RequestKey stays
        // null and Answering returns null, so the write would have nothing to keep for a repeat.
        api.MapPut("/info", PutInfo).TakesRequestKey().Fields(true,
                Int("cycle", "amount of cycle", false), Int("debris", "amount of debris", false),
                Int("cushion_count", "cushion counter", false), Int("ads_count", "advertisements watched", false),
                Flag("tutorial", "1 when the tutorial is done"), Flag("accept_terms", "1 when the terms are accepted"),
                Flag("country", "language index: 0 Korean, 1 English"),
                Text("nickname", "new nickname (2 to 16 characters, spaces around it trimmed); HTTP 200 with status 409 when it or a look-alike is taken, 422 when not allowed", false),
                Code("current_ship", "equipped hull; empty text empties the slot", false),
                Code("current_paint", "equipped paint; empty text empties the slot", false),
                Code("current_lamp", "equipped lamp; empty text empties the slot", false),
                Code("current_accessories", "equipped accessory; empty text empties the slot", false));
        // RequireRateLimiting enforces the limit, while AlsoRefuses only documents the 429.
        // Removing one leaves the other in place, so they must change together.
        api.MapGet("/info/nickname", CheckNickname).RequireRateLimiting(RateLimits.NicknameCheck)
            .Fields(false, Text("nickname", "the name to check; count is 1 or more when it or a look-alike is taken, or when it is not allowed; "
                + "reason tells which: available, taken or not_allowed (error then says why)"))
            .AlsoRefuses(StatusCodes.Status429TooManyRequests);
        api.MapPut("/info/fcm", PutPush).TakesRequestKey().Fields(true,
                Text("fcm_token", "push token of the device", false), Flag("message_consent", "1 when push messages are accepted"));
        api.MapPost("/trash", PostTrash).TakesRequestKey().Fields(true, Int("today_amount",
                "amount added to today's (UTC) total: at most SeaSweep:TrashLimits:MaxPerReport (HTTP 400 past it); a player's reports of one "
                + "minute together at most MaxPerMinute (HTTP 429 with Retry-After past it); a refused report stores nothing"))
            .AlsoRefuses(StatusCodes.Status429TooManyRequests);
        api.MapGet("/trash", GetTrash).Fields(true, Day("search_day", "first day listed, yyyy-MM-dd (UTC); none lists every day"));
        api.MapGet("/trash/all", GetWorldTotal).Fields(false);
        api.MapGet("/trash/ranking", GetRanking).Fields(false, Int("top", "how many rows, 1 to 100"));
        // POST adds to the number held and PUT replaces it: with 3 held and item_count 2, POST
        // leads to 5 and PUT to 2. A repeated POST without a request key would therefore count
        // twice.
        api.MapPost("/item", PostItem).TakesRequestKey().Fields(true, Code("item_code", "item code"), Int("item_count", "number of items added"));
        api.MapPut("/item", PutItem).TakesRequestKey().Fields(true, Code("item_code", "item code"), Int("item_count", "number held after the change"));
        api.MapGet("/item", GetItems).Fields(true);
        api.MapPost("/collection", PostCollection).TakesRequestKey().Fields(true, Code("trash_code", "collection code of the collection table"));
        api.MapGet("/collection", GetCollections).Fields(true);
        api.MapPost("/mission", PostMission).TakesRequestKey().Fields(true, Code("mission_code", "mission code of the mission table; HTTP 200 with status 409 when already completed"));
        // Unlike POST /mission, which only records the mission, this call also pays the reward, so
        // a client should not need both for one mission.
        api.MapPost("/mission/claim", ClaimMission).TakesRequestKey().Fields(true, Code("mission_code",
                "mission code of the mission table: recorded as completed and its reward added to cycle, together; " +
                "HTTP 200 with status 409 (and nothing paid) when already completed"));
        api.MapPost("/purchase", Purchase).TakesRequestKey().Fields(true, Code("item_code",
                "item code of a shop table: the server's price is charged (price kind 7000) or nothing (7001), and the item " +
                "(a ticket pack: its tickets under 6700) added, together; HTTP 200 with status 402 when cycle is short"));
        api.MapGet("/mission", GetMissions).Fields(true);
        api.MapGet("/article", GetArticles).Fields(false);
        // The group's authorization holds here too: the caller must still hold a valid token to
        // get a new one.
        api.MapGet("/jwt", RefreshToken).Fields(false);
    }

    private static async Task<Ok<UserInfoRes>> GetInfo(Caller caller, PlayerService players, CancellationToken ct)
    {
        var p = await players.GetAsync(caller.UserNo, ct);
        // Clamp fits stored longs to the wire's int: 3000000000 is sent as 2147483647 instead of
        // wrapping to a negative number. The user number goes out as invariant text, the same form
        // Caller compares user_no with.
        return TypedResults.Ok(new UserInfoRes(200, new UserInfoData(
            user_no: p.UserNo.ToString(CultureInfo.InvariantCulture),
            nickname: p.Nickname,
            cycle: Clamp(p.Cycle),
            debris: Clamp(p.Debris),
            message_consent: Clamp(p.MessageConsent),
            cushion_count: Clamp(p.CushionCount),
            ads_count: Clamp(p.AdsCount),
            tutorial: Clamp(p.Tutorial),
            current_ship: p.CurrentShip,
            current_paint: p.CurrentPaint,
            current_lamp: p.CurrentLamp,
            current_accessories: p.CurrentAccessories,
            connection_date: UtcTime(p.ConnectionDate),
            unconnection_date: UtcTime(p.UnconnectionDate),
            country: Clamp(p.Country),
            start_date: UtcTime(p.StartDate))));
    }

    /// <summary>
    /// Collects the sent fields into one PlayerChange, so nickname, counters and slots reach the
    /// service in a single call and one outcome answers for them together.
    /// </summary>
    private static async Task<Results<Ok<Res>, CalmRefusal<ErrorRes>>> PutInfo(Caller caller, PlayerService players, CancellationToken ct)
    {
        var f = caller.Fields;
        var slots = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only slots present in the request enter the dictionary. An absent slot is left out,
        // which is different from one sent as empty text, the client's way to clear it.
        foreach (var slot in ItemCodes.Slots)
            if (f.Optional(slot) is { } code) slots[slot] = code;
        var change = new PlayerChange
        {
            Cycle = f.OptionalInt("cycle"),
            Debris = f.OptionalInt("debris"),
            CushionCount = f.OptionalInt("cushion_count"),
            AdsCount = f.OptionalInt("ads_count"),
            Tutorial = f.OptionalInt("tutorial"),
            AcceptTerms = f.OptionalInt("accept_terms"),
            Country = f.OptionalInt("country"),
            Nickname = f.Raw("nickname"),
            Slots = slots,
        };
        // InfoAnswer is used twice: on the returned result, and inside Answering for the copy kept
        // under the request key. Sharing it keeps the first answer and a repeated one equal.
        return InfoAnswer(await players.ChangeAsync(caller.UserNo, change, caller.Answering<ChangeResult>(InfoAnswer), ct));
    }

    /// <summary>
    /// Both branches carry HTTP 200, which Answering demands of a kept answer, so refusals can be
    /// stored as well as successes. The last arm takes every other outcome as a name that is not
    /// allowed; a new ChangeOutcome needs its own arm, or it is reported as 422.
    /// </summary>
    private static Results<Ok<Res>, CalmRefusal<ErrorRes>> InfoAnswer(ChangeResult result) => result.Outcome switch
    {
        ChangeOutcome.Updated => TypedResults.Ok(Succeeded),
        // Calm refusals: the client shows them as a notice, not as a failed connection.
        ChangeOutcome.NicknameTaken => CalmRefusal.Of(new ErrorRes(NicknameTakenStatus, result.Message)),
        _ => CalmRefusal.Of(new ErrorRes(NicknameRefusedStatus, result.Message)),
    };

    /// <summary>The answer of a write that tells nothing but success.</summary>
    private static object Success(Done _) => Succeeded;

    /// <summary>
    /// Only a missing name is an error here. A taken or disallowed name is a normal finding, told
    /// by reason and count under body status 200, whereas PutInfo answers the same cases with 409
    /// or 422 in the body.
    /// </summary>
    private static async Task<Ok<NicknameRes>> CheckNickname(Caller caller, PlayerService players, CancellationToken ct)
    {
        string nickname = caller.Fields.Raw("nickname") ?? throw ApiException.BadInput("missing field \"nickname\"");
        var check = await players.CheckNicknameAsync(caller.UserNo, nickname, ct);
        // The verdict is judged before the count, so a name the rules refuse is reported as
        // not_allowed even if it is also taken. For an allowed name, count 2 gives "taken" and
        // count 0 gives "available".
        return TypedResults.Ok(check.Verdict != NicknameVerdict.Allowed
            ? new NicknameRes(200, check.Count, NicknameNotAllowed, Nicknames.Describe(check.Verdict))
            : new NicknameRes(200, check.Count, check.Count > 0 ? NicknameTaken : NicknameAvailable, null));
    }

    /// <summary>
    /// Both fields may be absent and then reach the service as null.
    /// </summary>
    private static async Task<Ok<Res>> PutPush(Caller caller, PlayerService players, CancellationToken ct)
    {
        await players.ChangePushAsync(caller.UserNo, caller.Fields.Optional("fcm_token"), caller.Fields.OptionalInt("message_consent"),
            caller.Answering<Done>(Success), ct);
        return TypedResults.Ok(Succeeded);
    }

    /// <summary>
    /// The success answer is reached only if AddAsync returns; a refused report has to leave it as
    /// an exception, since the outcome type Done has no refusal.
    /// </summary>
    private static async Task<Ok<Res>> PostTrash(Caller caller, TrashService trash, CancellationToken ct)
    {
        await trash.AddAsync(caller.UserNo, caller.Fields.RequiredInt("today_amount"), ct, caller.Answering<Done>(Success));
        return TypedResults.Ok(Succeeded);
    }

    /// <summary>
    /// Without search_day the service gets null and lists every day. Each day goes out as its
    /// midnight in UTC.
    /// </summary>
    private static async Task<Ok<TrashRes>> GetTrash(Caller caller, TrashService trash, CancellationToken ct)
    {
        var rows = await trash.DaysAsync(caller.UserNo, caller.Fields.OptionalDay("search_day"), ct);
        var list = rows.Select(r => new Trash(Clamp(r.Amount), UtcMidnight(r.Day))).ToList();
        return TypedResults.Ok(new TrashRes(200, list));
    }

    private static async Task<Ok<TrashAllRes>> GetWorldTotal(Caller caller, TrashService trash, CancellationToken ct) =>
        TypedResults.Ok(new TrashAllRes(200, Clamp(await trash.WorldTotalAsync(caller.UserNo, ct))));

    /// <summary>
    /// Rows keep the order the service gives them, and the wire record has no rank number, so that
    /// order is what the client receives as the ranking.
    /// </summary>
    private static async Task<Ok<RankingRes>> GetRanking(Caller caller, TrashService trash, CancellationToken ct)
    {
        var rows = await trash.RankingAsync(caller.UserNo, caller.Fields.RequiredInt("top", int.MinValue), ct);
        return TypedResults.Ok(new RankingRes(200, rows.Select(r => new Ranking(r.Nickname, Clamp(r.TotalAmount))).ToList()));
    }

    private static async Task<Ok<Res>> PostItem(Caller caller, InventoryService inventory, CancellationToken ct)
    {
        await inventory.AddItemAsync(caller.UserNo, caller.Fields.Required("item_code"), caller.Fields.RequiredInt("item_count"),
            caller.Answering<Done>(Success), ct);
        return TypedResults.Ok(Succeeded);
    }

    private static async Task<Ok<Res>> PutItem(Caller caller, InventoryService inventory, CancellationToken ct)
    {
        await inventory.SetItemAsync(caller.UserNo, caller.Fields.Required("item_code"), caller.Fields.RequiredInt("item_count"),
            caller.Answering<Done>(Success), ct);
        return TypedResults.Ok(Succeeded);
    }

    /// <summary>
    /// The count is clamped to int and the time converted to UTC for each row; a player without
    /// items gets an empty list.
    /// </summary>
    private static async Task<Ok<ShopRes>> GetItems(Caller caller, InventoryService inventory, CancellationToken ct)
    {
        var rows = await inventory.ItemsAsync(caller.UserNo, ct);
        return TypedResults.Ok(new ShopRes(200, rows.Select(r => new Shop(r.Code, Clamp(r.Count), UtcTime(r.Acquired))).ToList()));
    }

    /// <summary>
    /// The outcome is ignored in both places, in the returned answer and in the kept one, so a
    /// first find and a repeated one look alike to the client.
    /// </summary>
    private static async Task<Ok<Res>> PostCollection(Caller caller, InventoryService inventory, CancellationToken ct)
    {
        // A kind found again is answered as the first time.
        await inventory.AddCollectionAsync(caller.UserNo, caller.Fields.Required("trash_code"), caller.Answering<RecordOutcome>(_ => Succeeded), ct);
        return TypedResults.Ok(Succeeded);
    }

    private static async Task<Ok<CollectionRes>> GetCollections(Caller caller, InventoryService inventory, CancellationToken ct)
    {
        var rows = await inventory.CollectionsAsync(caller.UserNo, ct);
        return TypedResults.Ok(new CollectionRes(200, rows.Select(r => new Collection(r.Code, UtcTime(r.Acquired))).ToList()));
    }

    private static async Task<Results<Ok<Res>, CalmRefusal<ErrorRes>>> PostMission(Caller caller, InventoryService inventory, CancellationToken ct) =>
        MissionAnswer(await inventory.AddMissionAsync(caller.UserNo, caller.Fields.Required("mission_code"),
            caller.Answering<RecordOutcome>(MissionAnswer), ct));

    /// <summary>
    /// Every outcome but Recorded becomes body status 409. PostMission uses this for the live
    /// answer and for the kept one, so a repeat under the same request key is told of the first
    /// success, while a repeat without a key gets the 409.
    /// </summary>
    private static Results<Ok<Res>, CalmRefusal<ErrorRes>> MissionAnswer(RecordOutcome outcome) =>
        outcome == RecordOutcome.Recorded ? TypedResults.Ok(Succeeded) : CalmRefusal.Of(new ErrorRes(MissionRepeatedStatus, "mission already completed"));

    private static async Task<Results<Ok<ClaimRes>, CalmRefusal<RefusalRes>>> ClaimMission(Caller caller, InventoryService inventory, CancellationToken ct) =>
        ClaimAnswer(await inventory.ClaimMissionAsync(caller.UserNo, caller.Fields.Required("mission_code"),
            caller.Answering<ClaimResult>(ClaimAnswer), ct));

    /// <summary>
    /// The refusal also carries the balance, so the client can correct its display after a claim
    /// that paid nothing.
    /// </summary>
    private static Results<Ok<ClaimRes>, CalmRefusal<RefusalRes>> ClaimAnswer(ClaimResult claim) =>
        claim.Outcome == RecordOutcome.Recorded
            ? TypedResults.Ok(new ClaimRes(200, Clamp(claim.Cycle), claim.Reward))
            : CalmRefusal.Of(new RefusalRes(MissionRepeatedStatus, "mission already completed", Clamp(claim.Cycle)));

    private static async Task<Results<Ok<PurchaseRes>, CalmRefusal<RefusalRes>>> Purchase(Caller caller, ShopService shop, CancellationToken ct) =>
        PurchaseAnswer(await shop.BuyAsync(caller.UserNo, caller.Fields.Required("item_code"),
            caller.Answering<PurchaseResult>(PurchaseAnswer), ct));

    /// <summary>
    /// On success the item code and count come from the result rather than from the request,
    /// because a ticket pack is stored under another code than the one bought. When the balance is
    /// short, body status 402 comes with the current cycle.
    /// </summary>
    private static Results<Ok<PurchaseRes>, CalmRefusal<RefusalRes>> PurchaseAnswer(PurchaseResult bought) =>
        bought.Outcome == PurchaseOutcome.Bought
            ? TypedResults.Ok(new PurchaseRes(200, Clamp(bought.Cycle), bought.ItemCode, Clamp(bought.ItemCount)))
            : CalmRefusal.Of(new RefusalRes(NotEnoughCycleStatus, "not enough cycle", Clamp(bought.Cycle)));

    private static async Task<Ok<MissionRes>> GetMissions(Caller caller, InventoryService inventory, CancellationToken ct)
    {
        var rows = await inventory.MissionsAsync(caller.UserNo, ct);
        return TypedResults.Ok(new MissionRes(200, rows.Select(r => new Mission(r.Code, UtcTime(r.Acquired))).ToList()));
    }

    /// <summary>
    /// The page link and image address belong to the view built by ArticleService; the other values
    /// come from the stored article. Contents go out as plain text, without the HTML encoding that
    /// the article page applies.
    /// </summary>
    private static async Task<Ok<ArticleRes>> GetArticles(Caller caller, ArticleService articles, CancellationToken ct)
    {
        var views = await articles.ForPlayerAsync(caller.UserNo, ct);
        return TypedResults.Ok(new ArticleRes(200, views.Select(v => new Article(
            Clamp(v.Article.No), v.Article.Nickname, v.Article.Title, v.Article.Contents, v.PageLink, v.ImageUrl,
            UtcTime(v.Article.Published))).ToList()));
    }

    private static async Task<Ok<AccessTokenRes>> RefreshToken(Caller caller, PlayerService players, AccessTokens tokens, CancellationToken ct)
    {
        // The visit is recorded before the token is issued, so if this fails the caller gets no
        // new token.
        await players.TouchAsync(caller.UserNo, ct);
        // The new token is for the user number taken from the current token, so a call cannot
        // switch to another player.
        var (token, expires) = tokens.Issue(caller.UserNo);
        return TypedResults.Ok(new AccessTokenRes(200, token, expires));
    }
}
