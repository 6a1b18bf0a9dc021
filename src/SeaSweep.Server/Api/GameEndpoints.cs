using SeaSweep.Server.Auth;
using SeaSweep.Server.Storage;
using static SeaSweep.Server.Api.ApiHelpers;

namespace SeaSweep.Server.Api;

/// <summary>The game API: every call needs a valid bearer token.</summary>
internal static class GameEndpoints
{
    private const int MaxPushTokenLength = 4096;

    public static void Map(IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("").RequireAuthorization();
        api.MapGet("/info", GetInfo);
        api.MapPut("/info", PutInfo);
        api.MapGet("/info/nickname", CheckNickname).RequireRateLimiting(RateLimits.NicknameCheck);
        api.MapPut("/info/fcm", PutPush);
        api.MapPost("/trash", PostTrash);
        api.MapGet("/trash", GetTrash);
        api.MapGet("/trash/all", GetWorldTotal);
        api.MapGet("/trash/ranking", GetRanking);
        api.MapPost("/item", PostItem);
        api.MapPut("/item", PutItem);
        api.MapGet("/item", GetItems);
        api.MapPost("/collection", PostCollection);
        api.MapGet("/collection", GetCollections);
        api.MapPost("/mission", PostMission);
        api.MapGet("/mission", GetMissions);
        api.MapGet("/article", GetArticles);
        api.MapGet("/jwt", RefreshToken);
    }

    private static async Task<IResult> GetInfo(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: false);
        var p = await repo.GetPlayerAsync(userNo, ctx.RequestAborted) ?? throw ApiException.Unauthorized("unknown player");
        return TypedResults.Ok(new UserInfoRes(200, new UserInfoData(
            user_no: p.UserNo.ToString(System.Globalization.CultureInfo.InvariantCulture),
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
            connection_date: StoredTime.Instant(p.ConnectionDate),
            unconnection_date: StoredTime.Instant(p.UnconnectionDate),
            country: Clamp(p.Country),
            start_date: StoredTime.Instant(p.StartDate))));
    }

    private static async Task<IResult> PutInfo(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        var update = new PlayerUpdate
        {
            Cycle = fields.OptionalInt("cycle"),
            Debris = fields.OptionalInt("debris"),
            CushionCount = fields.OptionalInt("cushion_count"),
            AdsCount = fields.OptionalInt("ads_count"),
            Tutorial = fields.OptionalInt("tutorial", 0, 1),
            AcceptTerms = fields.OptionalInt("accept_terms", 0, 1),
            Country = fields.OptionalInt("country", 0, 1),
        };
        if (fields.Optional("nickname") is { } nickname)
        {
            if (!Nicknames.IsValid(nickname))
                throw ApiException.BadInput($"nickname must be {Nicknames.MinLength} to {Nicknames.MaxLength} characters without control characters");
            update.Nickname = nickname;
        }
        foreach (var slot in PlayerUpdate.SlotColumns)
            if (fields.Optional(slot) is { } code)
                update.Slots[slot] = code.Length == 0 ? null : RequestFields.CheckCode(slot, code);

        return await repo.UpdatePlayerAsync(userNo, update, time.GetUtcNow(), ctx.RequestAborted) switch
        {
            UpdateOutcome.Updated => TypedResults.Ok(Ok),
            // A calm refusal: the client shows it as a notice, not as a failed connection.
            UpdateOutcome.NicknameTaken => TypedResults.Ok(new ErrorRes(409, "nickname is taken")),
            _ => throw ApiException.Unauthorized("unknown player"),
        };
    }

    private static async Task<IResult> CheckNickname(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        Player(ctx, fields, userNoRequired: false);
        string nickname = fields.Required("nickname");
        return TypedResults.Ok(new NicknameRes(200, await repo.CountNicknameAsync(nickname, ctx.RequestAborted)));
    }

    private static async Task<IResult> PutPush(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        string? token = fields.Optional("fcm_token");
        int? consent = fields.OptionalInt("message_consent", 0, 1);
        if (token is null && consent is null)
            throw ApiException.BadInput("missing field \"fcm_token\" or \"message_consent\"");
        if (token is { Length: > MaxPushTokenLength })
            throw ApiException.BadInput("fcm_token is too long");
        if (!await repo.UpdatePushAsync(userNo, token, consent, ctx.RequestAborted))
            throw ApiException.Unauthorized("unknown player");
        return TypedResults.Ok(Ok);
    }

    private static async Task<IResult> PostTrash(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        int amount = fields.RequiredInt("today_amount");
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        if (!await repo.AddTrashAsync(userNo, today, amount, ctx.RequestAborted))
            throw ApiException.Unauthorized("unknown player");
        return TypedResults.Ok(Ok);
    }

    private static async Task<IResult> GetTrash(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        DateOnly? from = fields.OptionalDay("search_day");
        var today = DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);
        var rows = await repo.GetTrashAsync(userNo, from, today, ctx.RequestAborted);
        var list = rows.Select(r => new Trash(Clamp(r.Amount),
            StoredTime.Day(r.Day).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc))).ToList();
        return TypedResults.Ok(new TrashRes(200, list));
    }

    private static async Task<IResult> GetWorldTotal(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        Player(ctx, fields, userNoRequired: false);
        return TypedResults.Ok(new TrashAllRes(200, Clamp(await repo.GetWorldTotalAsync(ctx.RequestAborted))));
    }

    private static async Task<IResult> GetRanking(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        Player(ctx, fields, userNoRequired: false);
        int top = fields.RequiredInt("top", 1, 100);
        var rows = await repo.GetRankingAsync(top, ctx.RequestAborted);
        return TypedResults.Ok(new RankingRes(200, rows.Select(r => new Ranking(r.Nickname, Clamp(r.TotalAmount))).ToList()));
    }

    private static async Task<IResult> PostItem(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        string code = fields.RequiredCode("item_code");
        int count = fields.RequiredInt("item_count");
        if (await repo.AddItemAsync(userNo, code, count, time.GetUtcNow(), ctx.RequestAborted) is null)
            throw ApiException.BadInput("item_count would exceed a 32-bit integer");
        return TypedResults.Ok(Ok);
    }

    private static async Task<IResult> PutItem(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        string code = fields.RequiredCode("item_code");
        int count = fields.RequiredInt("item_count");
        await repo.SetItemAsync(userNo, code, count, time.GetUtcNow(), ctx.RequestAborted);
        return TypedResults.Ok(Ok);
    }

    private static async Task<IResult> GetItems(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        var rows = await repo.GetItemsAsync(userNo, ctx.RequestAborted);
        return TypedResults.Ok(new ShopRes(200, rows.Select(r => new Shop(r.ItemCode, Clamp(r.ItemCount), StoredTime.Instant(r.Acquired))).ToList()));
    }

    private static async Task<IResult> PostCollection(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        await repo.AddCollectionAsync(userNo, fields.RequiredCode("trash_code"), time.GetUtcNow(), ctx.RequestAborted);
        return TypedResults.Ok(Ok);
    }

    private static async Task<IResult> GetCollections(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        var rows = await repo.GetCollectionsAsync(userNo, ctx.RequestAborted);
        return TypedResults.Ok(new CollectionRes(200, rows.Select(r => new Collection(r.Code, StoredTime.Instant(r.Acquired))).ToList()));
    }

    private static async Task<IResult> PostMission(HttpContext ctx, IGameRepository repo, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        await repo.AddMissionAsync(userNo, fields.RequiredCode("mission_code"), time.GetUtcNow(), ctx.RequestAborted);
        return TypedResults.Ok(Ok);
    }

    private static async Task<IResult> GetMissions(HttpContext ctx, IGameRepository repo)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: true);
        var rows = await repo.GetMissionsAsync(userNo, ctx.RequestAborted);
        return TypedResults.Ok(new MissionRes(200, rows.Select(r => new Mission(r.Code, StoredTime.Instant(r.Acquired))).ToList()));
    }

    private static async Task<IResult> GetArticles(HttpContext ctx, IGameRepository repo, SeaSweepOptions options)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: false);
        var player = await repo.GetPlayerAsync(userNo, ctx.RequestAborted) ?? throw ApiException.Unauthorized("unknown player");
        // Articles follow the player's language, so a language switch fetches the other list.
        var rows = await repo.GetArticlesAsync((int)player.Country, ctx.RequestAborted);
        string baseUrl = BaseUrl(ctx.Request, options);
        return TypedResults.Ok(new ArticleRes(200, rows.Select(a => new Article(
            Clamp(a.No), a.Nickname, a.Title, a.Contents,
            Absolute(a.PageLink.Length > 0 ? a.PageLink : $"/article/page/{a.No}", baseUrl),
            a.ImageUrl.Length > 0 ? Absolute(a.ImageUrl, baseUrl) : "",
            StoredTime.Instant(a.Published))).ToList()));
    }

    private static async Task<IResult> RefreshToken(HttpContext ctx, IGameRepository repo, AccessTokens tokens, TimeProvider time)
    {
        var fields = await RequestFields.ReadAsync(ctx.Request);
        long userNo = Player(ctx, fields, userNoRequired: false);
        if (!await repo.TouchAsync(userNo, time.GetUtcNow(), ctx.RequestAborted))
            throw ApiException.Unauthorized("unknown player");
        var (token, expires) = tokens.Issue(userNo);
        return TypedResults.Ok(new AccessTokenRes(200, token, expires));
    }
}
