/*
 * Defines the JSON answers as positional records whose parameter names become the JSON member
 * names, so renaming a parameter changes what clients receive. The serializer code is generated
 * through ApiJsonContext, which lists the outer answer types; item types such as Trash are picked
 * up through the answers that hold them. A new outer answer type needs its own entry there. The
 * context's options write null members as null instead of leaving them out.
 */
using System.Text.Json.Serialization;

// Answer records. Member names and order are the wire contract with the game client.
namespace SeaSweep.Server.Api;

/// <summary>
/// For answers with nothing to tell but the status, which repeats the HTTP status in the body.
/// </summary>
internal sealed record Res(int status);

/// <summary>
/// The text is under "error", whereas RefusalRes puts its text under "message"; a client has to
/// look for the right one.
/// </summary>
internal sealed record ErrorRes(int status, string error);

internal sealed record VersionRes(int status, string version);

/// <summary>
/// GoogleLogin fills this from AccessTokens.Issue; the Kakao form hands its token over in a
/// redirect instead.
/// </summary>
internal sealed record AccessTokenRes(int status, string access_token, DateTime expires_date);

internal sealed record UserInfoRes(int status, UserInfoData userinfo);

/// <summary>
/// The nullable members still appear in the JSON, as null, when they have no value.
/// </summary>
internal sealed record UserInfoData(
    string user_no,
    string? nickname,
    int cycle,
    int debris,
    int message_consent,
    int cushion_count,
    int ads_count,
    int tutorial,
    string? current_ship,
    string? current_paint,
    string? current_lamp,
    string? current_accessories,
    DateTime connection_date,
    DateTime unconnection_date,
    int country,
    DateTime start_date);

/// <param name="reason">"available", "taken" (the name or a look-alike is held) or "not_allowed" (the rules refuse it)</param>
/// <param name="error">why the rules refuse it; null otherwise</param>
internal sealed record NicknameRes(int status, int count, string reason, string? error);

/// <summary>
/// Record equality compares the list by reference, so two answers with equal items are not equal.
/// </summary>
internal sealed record TrashRes(int status, IReadOnlyList<Trash> trash_amount_array);

internal sealed record Trash(int today_amount, DateTime date);

internal sealed record TrashAllRes(int status, int trash_world_bucket_amount);

internal sealed record RankingRes(int status, IReadOnlyList<Ranking> ranking_array);

/// <summary>
/// Entries without a nickname are allowed and carry null.
/// </summary>
internal sealed record Ranking(string? nickname, int total_amount);

internal sealed record CollectionRes(int status, IReadOnlyList<Collection> trash_array);

internal sealed record Collection(string trash_code, DateTime trash_acquisition_date);

/// <summary>
/// The list's member name goes out exactly as spelled here, so a changed spelling is a changed
/// answer.
/// </summary>
internal sealed record MissionRes(int status, IReadOnlyList<Mission> mission_arrary);

internal sealed record Mission(string mission_code, DateTime mission_acquisition_date);

internal sealed record ShopRes(int status, IReadOnlyList<Shop> inventory);

internal sealed record Shop(string item_code, int item_count, DateTime item_acquisition_date);

internal sealed record PurchaseRes(int status, int cycle, string item_code, int item_count);

internal sealed record ClaimRes(int status, int cycle, int reward);

/// <summary>A calm refusal that tells the balance (not enough cycle, a mission already completed).</summary>
internal sealed record RefusalRes(int status, string message, int cycle);

internal sealed record ArticleRes(int status, IReadOnlyList<Article> article_array);

internal sealed record Article(int no, string nickname, string title, string contents, string page_link, string image_url, DateTime date);

/// <summary>
/// Answer of DevToken, whose route exists only when SignInEndpoints.Map is called with devIdentity
/// true.
/// </summary>
internal sealed record IdTokenRes(int status, string id_token);

internal sealed record HealthRes(int status, string database);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(Res))]
[JsonSerializable(typeof(ErrorRes))]
[JsonSerializable(typeof(VersionRes))]
[JsonSerializable(typeof(AccessTokenRes))]
[JsonSerializable(typeof(UserInfoRes))]
[JsonSerializable(typeof(NicknameRes))]
[JsonSerializable(typeof(TrashRes))]
[JsonSerializable(typeof(TrashAllRes))]
[JsonSerializable(typeof(RankingRes))]
[JsonSerializable(typeof(CollectionRes))]
[JsonSerializable(typeof(MissionRes))]
[JsonSerializable(typeof(ShopRes))]
[JsonSerializable(typeof(PurchaseRes))]
[JsonSerializable(typeof(ClaimRes))]
[JsonSerializable(typeof(RefusalRes))]
[JsonSerializable(typeof(ArticleRes))]
[JsonSerializable(typeof(IdTokenRes))]
[JsonSerializable(typeof(HealthRes))]
internal sealed partial class ApiJsonContext : JsonSerializerContext;
