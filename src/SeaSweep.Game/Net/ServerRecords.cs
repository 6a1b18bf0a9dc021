/*
 * Gives each kind of server answer a typed shape that ServerJson.TryParse fills from the body text
 * ServerConnect.Request returns. Answer records inherit the status from Res, and list answers hold
 * rows of a small record type. The values are public fields, which the serializer fills only
 * because ServerJson.Options sets IncludeFields, so parsing with default options would leave them
 * at their defaults. Nothing here checks a value, so a successful parse proves only that the types
 * matched.
 */
using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

// The game server's answers, read by member name; missing members keep their defaults and
// unknown ones are ignored. Date-times are ISO 8601 text.

public class Res
{
    /// <summary>
    /// Stays 0 when the answer has no status: the body {} still parses successfully, so 0 means
    /// none was given.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("status")] public int Status;
}

public sealed class VersionRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("version")] public string? Version;
}

public sealed class AccessTokenRes : Res
{
    /// <summary>
    /// TokenRenewal.Refresh takes null or empty text here as failure and does not look at Status.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("access_token")] public string? AccessToken;
    /// <summary>
    /// Refresh stores this date with the token. If the member is missing it stays at year 1, so
    /// Renew's test against the clock would count that stored token as expired.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("expires_date")] public DateTime ExpiresDate;
}

public sealed class UserInfoRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("userinfo")] public UserInfoData? Userinfo;
}

public sealed class NicknameRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("count")] public int Count;
    /// <summary>"available", "taken" (the name or a look-alike is held) or "not_allowed"; absent from older servers.</summary>
    [System.Text.Json.Serialization.JsonPropertyName("reason")] public string? Reason;
}

public sealed class TrashRes : Res
{
    /// <summary>
    /// Null when the member is missing, but an empty list for [], so a reader must handle both.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("trash_amount_array")] public List<Trash>? TrashAmountArray;
}

public sealed class Trash
{
    [System.Text.Json.Serialization.JsonPropertyName("today_amount")] public int TodayAmount;
    /// <summary>
    /// Not nullable: an explicit null for one row's date makes TryParse return false for the whole
    /// answer, while a missing date becomes year 1.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("date")] public DateTime Date;
}

public sealed class TrashAllRes : Res
{
    /// <summary>
    /// Must be a whole number up to 2147483647; 1.5 or a quoted "12" fails the parse of the whole
    /// answer.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("trash_world_bucket_amount")] public int TrashWorldBucketAmount;
}

public sealed class RankingRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("ranking_array")] public List<Ranking>? RankingArray;
}

public sealed class Ranking
{
    [System.Text.Json.Serialization.JsonPropertyName("nickname")] public string? Nickname;
    [System.Text.Json.Serialization.JsonPropertyName("total_amount")] public int TotalAmount;
}

public sealed class CollectionRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("trash_array")] public List<Collection>? TrashArray;
}

public sealed class Collection
{
    [System.Text.Json.Serialization.JsonPropertyName("trash_code")] public string? TrashCode;
    /// <summary>
    /// Nullable, so a null or missing date leaves the row readable.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("trash_acquisition_date")] public DateTime? TrashAcquisitionDate;
}

public sealed class MissionRes : Res
{
    /// <summary>
    /// The key must match the server's text letter for letter. Any other spelling is skipped
    /// without an error and leaves the list null.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("mission_arrary")] public List<Mission>? MissionArray;
}

public sealed class Mission
{
    [System.Text.Json.Serialization.JsonPropertyName("mission_code")] public string? MissionCode;
    [System.Text.Json.Serialization.JsonPropertyName("mission_acquisition_date")] public DateTime? MissionAcquisitionDate;
}

public sealed class ShopRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("inventory")] public List<Shop>? Inventory;
}

public sealed class Shop
{
    [System.Text.Json.Serialization.JsonPropertyName("item_code")] public string? ItemCode;
    [System.Text.Json.Serialization.JsonPropertyName("item_count")] public int ItemCount;
    [System.Text.Json.Serialization.JsonPropertyName("item_acquisition_date")] public DateTime? ItemAcquisitionDate;
}

public sealed class ArticleRes : Res
{
    [System.Text.Json.Serialization.JsonPropertyName("article_array")] public List<Article>? ArticleArray;
}

public sealed class Article
{
    [System.Text.Json.Serialization.JsonPropertyName("no")] public int No;
    [System.Text.Json.Serialization.JsonPropertyName("nickname")] public string? Nickname;
    [System.Text.Json.Serialization.JsonPropertyName("title")] public string? Title;
    [System.Text.Json.Serialization.JsonPropertyName("contents")] public string? Contents;
    [System.Text.Json.Serialization.JsonPropertyName("page_link")] public string? PageLink;
    [System.Text.Json.Serialization.JsonPropertyName("image_url")] public string? ImageUrl;
    [System.Text.Json.Serialization.JsonPropertyName("date")] public DateTime? Date;
}

/// <summary>
/// The answer to a purchase: status 200 with the balance after and the count now held of the item
/// whose count changed; status 402 ("not enough cycle") with the balance, and nothing changed.
/// </summary>
public sealed class PurchaseRes : Res
{
    public const int NotEnoughCycle = 402;
    [System.Text.Json.Serialization.JsonPropertyName("message")] public string? Message;
    [System.Text.Json.Serialization.JsonPropertyName("cycle")] public int Cycle;
    [System.Text.Json.Serialization.JsonPropertyName("item_code")] public string? ItemCode;
    /// <summary>
    /// Reads 0 both for a count of zero and for a missing member, so look at Status before using
    /// it.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("item_count")] public int ItemCount;
}

/// <summary>The answer to a mission claim: status 200 with the balance after and the reward paid; 409 when already taken.</summary>
public sealed class MissionClaimRes : Res
{
    /// <summary>
    /// Compared with Status, which comes from the answer's body.
    /// </summary>
    public const int AlreadyCompleted = 409;
    [System.Text.Json.Serialization.JsonPropertyName("message")] public string? Message;
    [System.Text.Json.Serialization.JsonPropertyName("cycle")] public int Cycle;
    /// <summary>
    /// Stays 0 when the answer names no reward.
    /// </summary>
    [System.Text.Json.Serialization.JsonPropertyName("reward")] public int Reward;
}
