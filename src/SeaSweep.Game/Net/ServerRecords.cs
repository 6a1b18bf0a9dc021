using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

// The game server's answers, read by member name; missing members keep their defaults and
// unknown ones are ignored. Date-times are ISO 8601 text.

public class Res
{
    public int status;
}

public sealed class VersionRes : Res
{
    public string? version;
}

public sealed class AccessTokenRes : Res
{
    public string? access_token;
    public DateTime expires_date;
}

public sealed class UserInfoRes : Res
{
    public UserInfoData? userinfo;
}

public sealed class NicknameRes : Res
{
    public int count;
    /// <summary>"available", "taken" (the name or a look-alike is held) or "not_allowed"; absent from older servers.</summary>
    public string? reason;
}

public sealed class TrashRes : Res
{
    public List<Trash>? trash_amount_array;
}

public sealed class Trash
{
    public int today_amount;
    public DateTime date;
}

public sealed class TrashAllRes : Res
{
    public int trash_world_bucket_amount;
}

public sealed class RankingRes : Res
{
    public List<Ranking>? ranking_array;
}

public sealed class Ranking
{
    public string? nickname;
    public int total_amount;
}

public sealed class CollectionRes : Res
{
    public List<Collection>? trash_array;
}

public sealed class Collection
{
    public string? trash_code;
    public DateTime? trash_acquisition_date;
}

public sealed class MissionRes : Res
{
    public List<Mission>? mission_arrary;
}

public sealed class Mission
{
    public string? mission_code;
    public DateTime? mission_acquisition_date;
}

public sealed class ShopRes : Res
{
    public List<Shop>? inventory;
}

public sealed class Shop
{
    public string? item_code;
    public int item_count;
    public DateTime? item_acquisition_date;
}

public sealed class ArticleRes : Res
{
    public List<Article>? article_array;
}

public sealed class Article
{
    public int no;
    public string? nickname;
    public string? title;
    public string? contents;
    public string? page_link;
    public string? image_url;
    public DateTime? date;
}

/// <summary>
/// The answer to a purchase: status 200 with the balance after and the count now held of the item
/// whose count changed; status 402 ("not enough cycle") with the balance, and nothing changed.
/// </summary>
public sealed class PurchaseRes : Res
{
    public const int NotEnoughCycle = 402;
    public string? message;
    public int cycle;
    public string? item_code;
    public int item_count;
}

/// <summary>The answer to a mission claim: status 200 with the balance after and the reward paid; 409 when already taken.</summary>
public sealed class MissionClaimRes : Res
{
    public const int AlreadyCompleted = 409;
    public string? message;
    public int cycle;
    public int reward;
}
