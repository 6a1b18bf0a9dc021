using System.Collections;
using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

/// <summary>
/// The popups of the menus: the loading cover, the mission-complete notice, the collection,
/// shop and emblem popups, the three mail popups and the ranking, filled from the server.
/// </summary>
public sealed partial class PopupController
{
    public const string RankingRowPath = "Prefab/UIPrefab/ranking_anothr";
    public const int DefaultRankingTop = 50;
    public const int SkipTicketNumber = 6700;
    public const float LoadingSeconds = 1f;
    /// <summary>Rows of the ranking list, in reference pixels from one to the next.</summary>
    public const float RankingRowStep = 120f;

    public GameObject? loadingPopup;
    public GameObject? collectionPopup, shopPopup, emblemPopup;
    public GameObject? firstMailPopup, secondMailPopup, deleteMailPopup;
    public GameObject? rankingPopup;
    public GameObject? rankingScroll;
    public ScrollRect? rankingScrollView;
    public GameObject? myRanking;
    public int rankingTop = DefaultRankingTop;
    public GameObject? trashShield;
    /// <summary>Fills the mail list when the first mail popup opens.</summary>
    public MailBox? mailBox;
    /// <summary>The controls on the sea and the ranking's close control, bound by the scene.</summary>
    public Button? btnOpenMail, btnOpenRanking, btnCloseRanking;
    private int rankingTicket;

    private IEnumerator Loading()
    {
        yield return new WaitForSeconds(LoadingSeconds);
        loadingPopup?.SetActive(false);
    }

    // ---- simple popups ----

    public void OpenCollectionPopup() => collectionPopup?.SetActive(true);
    public void CloseCollectionPopup() => collectionPopup?.SetActive(false);
    public void OpenShopPopUp() => ShowIfHidden(shopPopup);
    public void CloseShopPopUp() => HideIfShown(shopPopup);
    public void OpenEmblemPopUp() => ShowIfHidden(emblemPopup);
    public void CloseEmblemPopUp() => HideIfShown(emblemPopup);
    public void OpenSecondMailPopUp() => ShowIfHidden(secondMailPopup);
    public void CloseSecondMailPopUp() => HideIfShown(secondMailPopup);
    public void OpenDeleteMailPopUp() => ShowIfHidden(deleteMailPopup);
    public void CloseDeleteMailPopUp() => HideIfShown(deleteMailPopup);

    private static void ShowIfHidden(GameObject? go) { if (go != null && !go.activeSelf) go.SetActive(true); }
    private static void HideIfShown(GameObject? go) { if (go != null && go.activeSelf) go.SetActive(false); }

    private bool Shown(GameObject? go) => go != null && go.activeSelf;

    public void OpenFirstMailPopUp()
    {
        if (firstMailPopup == null || Shown(firstMailPopup) || Shown(trashShield)) return;
        firstMailPopup.SetActive(true);
        trashShield?.SetActive(true);
        mailBox?.Refresh();
    }

    public void CloseFirstMailPopUp()
    {
        if (!Shown(firstMailPopup) || !Shown(trashShield)) return;
        firstMailPopup!.SetActive(false);
        trashShield!.SetActive(false);
    }

    // ---- ranking ----

    public void OpenRankingPopUp()
    {
        if (rankingPopup == null || Shown(rankingPopup) || Shown(trashShield)) return;
        trashShield?.SetActive(true);
        rankingPopup.SetActive(true);
        _ = FillRanking();
    }

    /// <summary>The top list, the world total and the player's own total, asked one after another.</summary>
    public async Task FillRanking()
    {
        var ticket = ++rankingTicket;
        var rankingText = await ServerConnect.Request("GET", Url.Name.TrashRanking, new FieldMap { { "top", N(rankingTop) } });
        if (gameObject.isDestroyed || !ServerJson.TryParse<RankingRes>(rankingText, out var ranking)) return;
        var template = Resources.Load<Template>(RankingRowPath);
        var worldText = await ServerConnect.Request("GET", Url.Name.TrashAll, new FieldMap());
        if (gameObject.isDestroyed || !ServerJson.TryParse<TrashAllRes>(worldText, out var world)) return;
        var mineText = await ServerConnect.Request("GET", Url.Name.Trash, new FieldMap { { "user_no", player.user_no ?? "" } });
        if (gameObject.isDestroyed || !ServerJson.TryParse<TrashRes>(mineText, out var mine)) return;
        // Closed (and perhaps opened again) while the answers were on their way: not this filling's list.
        if (!Shown(rankingPopup) || ticket != rankingTicket) return;

        var own = mine.trash_amount_array?.Sum(t => t.today_amount) ?? 0;
        var total = world.trash_world_bucket_amount;
        var nickname = player.nickname ?? "";
        SetName(myRanking, "ranking_my_username", nickname);
        SetText(myRanking, "ranking_my_gether", Amount(own));
        SetText(myRanking, "ranking_my_gether_percent", Share(own, total));
        SetText(myRanking, "ranking_my_rank", "-");

        var list = ranking.ranking_array ?? new List<Ranking>();
        for (var i = 1; i <= list.Count; i++)
        {
            var entry = list[i - 1];
            GameObject? row = null;
            if (template != null && rankingScroll != null)
            {
                row = template.Create(rankingScroll.transform);
                row.transform.localScale = Vector3.One;
                row.transform.localPosition = new Vector3(0, -(i - 1) * RankingRowStep, 0);
                SetName(row, "ranking_anothr_username", entry.nickname ?? "");
                SetText(row, "ranking_anothr_gether", Amount(entry.total_amount));
                SetText(row, "ranking_anothr_gether_percent", Share(entry.total_amount, total));
                if (i <= 3) Child(row, MedalName(i))?.SetActive(true);
                else SetText(row, "ranking_anothr_rank", N(i));
            }
            if (entry.nickname == nickname)
            {
                Child(row, RankingMineMark)?.SetActive(true);
                for (var m = 1; m <= 3; m++) Child(myRanking, MedalName(m))?.SetActive(m == i);
                if (i > 3) SetText(myRanking, "ranking_my_rank", N(i));
            }
        }
        if (rankingScrollView is { } scroll)
        {
            scroll.contentLength = list.Count * RankingRowStep;
            scroll.SetScroll(0);
        }
    }

    public void CloseRankingPopUp()
    {
        rankingTicket++;
        if (rankingScroll != null)
            for (var i = rankingScroll.transform.childCount - 1; i >= 0; i--)
                GameObject.Destroy(rankingScroll.transform.GetChild(i).gameObject);
        trashShield?.SetActive(false);
        rankingPopup?.SetActive(false);
    }

    /// <summary>The highlight a list row shows when it is the player's own.</summary>
    public const string RankingMineMark = "ranking_mine";

    public static string MedalName(int rank) => $"ranking_{rank}_icon";

    /// <summary>A total as the ranking shows it, with thousands separators.</summary>
    public static string Amount(int amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>A share of the world total; without a world total there is no share to show.</summary>
    public static string Share(int amount, int world)
    {
        if (world <= 0) return "(-)";
        var percent = amount / (float)world * 100f;
        return string.Format(CultureInfo.InvariantCulture, "({0:0.00}%)", percent);
    }

    /// <summary>The first object of that name under the root (the root itself included), depth first.</summary>
    private static GameObject? Child(GameObject? root, string name)
    {
        if (root == null) return null;
        if (root.name == name) return root;
        for (var i = 0; i < root.transform.childCount; i++)
            if (Child(root.transform.GetChild(i).gameObject, name) is { } found) return found;
        return null;
    }

    /// <summary>The width of a ranking row's name, and its largest font size.</summary>
    public const float RankingNameWidth = 450, RankingNameFontSize = 38;

    /// <summary>A ranked name on one line: the longest name the game allows fits at a smaller size.</summary>
    private static void SetName(GameObject? row, string name, string value)
    {
        if (Child(row, name)?.GetComponent<Text>() is not { } t) return;
        t.text = value;
        t.fontSize = NicknameRequests.FittingFontSize(value, RankingNameWidth, RankingNameFontSize);
    }

    private static void SetText(GameObject? root, string name, string value)
    {
        if (Child(root, name)?.GetComponent<Text>() is { } t) t.text = value;
    }
}
