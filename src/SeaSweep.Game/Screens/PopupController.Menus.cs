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

    public GameObject? LoadingPopup;
    public GameObject? CollectionPopup, ShopPopup, EmblemPopup;
    public GameObject? FirstMailPopup, SecondMailPopup, DeleteMailPopup;
    public GameObject? RankingPopup;
    public GameObject? RankingScroll;
    public ScrollRect? RankingScrollView;
    public GameObject? MyRanking;
    public int RankingTop = DefaultRankingTop;
    public GameObject? TrashShield;
    /// <summary>Fills the mail list when the first mail popup opens.</summary>
    public MailBox? MailBox;
    /// <summary>The controls on the sea and the ranking's close control, bound by the scene.</summary>
    public Button? BtnOpenMail, BtnOpenRanking, BtnCloseRanking;
    private int rankingTicket;

    private IEnumerator Loading()
    {
        yield return new WaitForSeconds(LoadingSeconds);
        LoadingPopup?.SetActive(false);
    }

    // ---- simple popups ----

    public void OpenCollectionPopup() => CollectionPopup?.SetActive(true);
    public void CloseCollectionPopup() => CollectionPopup?.SetActive(false);
    public void OpenShopPopUp() => ShowIfHidden(ShopPopup);
    public void CloseShopPopUp() => HideIfShown(ShopPopup);
    public void OpenEmblemPopUp() => ShowIfHidden(EmblemPopup);
    public void CloseEmblemPopUp() => HideIfShown(EmblemPopup);
    public void OpenSecondMailPopUp() => ShowIfHidden(SecondMailPopup);
    public void CloseSecondMailPopUp() => HideIfShown(SecondMailPopup);
    public void OpenDeleteMailPopUp() => ShowIfHidden(DeleteMailPopup);
    public void CloseDeleteMailPopUp() => HideIfShown(DeleteMailPopup);

    private static void ShowIfHidden(GameObject? go) { if (go != null && !go.ActiveSelf) go.SetActive(true); }
    private static void HideIfShown(GameObject? go) { if (go != null && go.ActiveSelf) go.SetActive(false); }

    private bool Shown(GameObject? go) => go != null && go.ActiveSelf;

    public void OpenFirstMailPopUp()
    {
        if (FirstMailPopup == null || Shown(FirstMailPopup) || Shown(TrashShield)) return;
        FirstMailPopup.SetActive(true);
        TrashShield?.SetActive(true);
        MailBox?.Refresh();
    }

    public void CloseFirstMailPopUp()
    {
        if (!Shown(FirstMailPopup) || !Shown(TrashShield)) return;
        FirstMailPopup!.SetActive(false);
        TrashShield!.SetActive(false);
    }

    // ---- ranking ----

    public void OpenRankingPopUp()
    {
        if (RankingPopup == null || Shown(RankingPopup) || Shown(TrashShield)) return;
        TrashShield?.SetActive(true);
        RankingPopup.SetActive(true);
        _ = FillRanking();
    }

    /// <summary>The top list, the world total and the player's own total, asked one after another.</summary>
    public async Task FillRanking()
    {
        var ticket = ++rankingTicket;
        var rankingText = await ServerConnect.Request("GET", Url.Instance.TrashRanking, new FieldMap { { "top", N(RankingTop) } });
        if (GameObject.IsDestroyed || !ServerJson.TryParse<RankingRes>(rankingText, out var ranking)) return;
        var template = Resources.Load<Template>(RankingRowPath);
        var worldText = await ServerConnect.Request("GET", Url.Instance.TrashAll, new FieldMap());
        if (GameObject.IsDestroyed || !ServerJson.TryParse<TrashAllRes>(worldText, out var world)) return;
        var mineText = await ServerConnect.Request("GET", Url.Instance.Trash, new FieldMap { { "user_no", player.UserNo ?? "" } });
        if (GameObject.IsDestroyed || !ServerJson.TryParse<TrashRes>(mineText, out var mine)) return;
        // Closed (and perhaps opened again) while the answers were on their way: not this filling's list.
        if (!Shown(RankingPopup) || ticket != rankingTicket) return;

        var own = mine.TrashAmountArray?.Sum(t => t.TodayAmount) ?? 0;
        var total = world.TrashWorldBucketAmount;
        var nickname = player.Nickname ?? "";
        SetName(MyRanking, "ranking_my_username", nickname);
        SetText(MyRanking, "ranking_my_gether", Amount(own));
        SetText(MyRanking, "ranking_my_gether_percent", Share(own, total));
        SetText(MyRanking, "ranking_my_rank", "-");

        var list = ranking.RankingArray ?? new List<Ranking>();
        for (var i = 1; i <= list.Count; i++)
        {
            var entry = list[i - 1];
            GameObject? row = null;
            if (template != null && RankingScroll != null)
            {
                row = template.Create(RankingScroll.Transform);
                row.Transform.LocalScale = Vector3.One;
                row.Transform.LocalPosition = new Vector3(0, -(i - 1) * RankingRowStep, 0);
                SetName(row, "ranking_anothr_username", entry.Nickname ?? "");
                SetText(row, "ranking_anothr_gether", Amount(entry.TotalAmount));
                SetText(row, "ranking_anothr_gether_percent", Share(entry.TotalAmount, total));
                if (i <= 3) Child(row, MedalName(i))?.SetActive(true);
                else SetText(row, "ranking_anothr_rank", N(i));
            }
            if (entry.Nickname == nickname)
            {
                Child(row, RankingMineMark)?.SetActive(true);
                for (var m = 1; m <= 3; m++) Child(MyRanking, MedalName(m))?.SetActive(m == i);
                if (i > 3) SetText(MyRanking, "ranking_my_rank", N(i));
            }
        }
        if (RankingScrollView is { } scroll)
        {
            scroll.ContentLength = list.Count * RankingRowStep;
            scroll.SetScroll(0);
        }
    }

    public void CloseRankingPopUp()
    {
        rankingTicket++;
        if (RankingScroll != null)
            for (var i = RankingScroll.Transform.ChildCount - 1; i >= 0; i--)
                GameObject.Destroy(RankingScroll.Transform.GetChild(i).GameObject);
        TrashShield?.SetActive(false);
        RankingPopup?.SetActive(false);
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
        if (root.Name == name) return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            if (Child(root.Transform.GetChild(i).GameObject, name) is { } found) return found;
        return null;
    }

    /// <summary>The width of a ranking row's name, and its largest font size.</summary>
    public const float RankingNameWidth = 450, RankingNameFontSize = 38;

    /// <summary>A ranked name on one line: the longest name the game allows fits at a smaller size.</summary>
    private static void SetName(GameObject? row, string name, string value)
    {
        if (Child(row, name)?.GetComponent<Text>() is not { } t) return;
        t.Value = value;
        t.FontSize = NicknameRequests.FittingFontSize(value, RankingNameWidth, RankingNameFontSize);
    }

    private static void SetText(GameObject? root, string name, string value)
    {
        if (Child(root, name)?.GetComponent<Text>() is { } t) t.Value = value;
    }
}
