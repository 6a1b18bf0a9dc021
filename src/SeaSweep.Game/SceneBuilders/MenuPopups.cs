/*
 * Builds the mail and ranking popups, the two sea buttons that open them and the see-through
 * loading cover, and hands the finished objects to PopupController and MailBox. Build is the entry
 * point: it registers the ranking row template, makes the sea buttons, then runs one private
 * builder per group. Texts that depend on a letter or a player are built empty, and the rows of
 * both lists come from templates. Opening and closing go to PopupController methods wired here,
 * while the buttons that act on a letter are stored in MailBox without a listener.
 */
using System.Numerics;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The popups of the menus and their controls on the sea: the mail (list, article, remove), the
/// ranking with its row template, the mission-complete notice and the loading cover.
/// </summary>
public static class MenuPopups
{
    private static readonly Color Soft = Color.Hex("#4A6378");
    private static readonly Color Amount = Color.Hex("#F08A24");
    /// <summary>
    /// Tints the player's own row under the list and also the hidden highlight inside list rows, so
    /// both signs of "this is you" share one colour.
    /// </summary>
    private static readonly Color Mine = Color.Hex("#FFE9A8");

    /// <summary>The two round buttons on the sea, under the counters on the left.</summary>
    public static readonly Vector2 MailButtonPosition = new(-455, 590);
    public static readonly Vector2 RankingButtonPosition = new(-455, 440);

    /// <summary>
    /// The parents decide the stacking: buttons go on sea, the popups on layer and the cover on
    /// seaTop. The controller must already sit on a GameObject, because Mail adds the MailBox
    /// component to that same object.
    /// </summary>
    public static void Build(Transform sea, Transform seaTop, Transform layer, PopupController popups, GameObject shield)
    {
        popups.TrashShield = shield;
        // The ranking list gets its rows by resource path, so the template is stored under the
        // controller's own path constant; registering it under another key would leave that path
        // without this template.
        Runtime.Current.Resources.Register(PopupController.RankingRowPath, RankingRowTemplate());

        var mailBtn = SeaButton(sea, "Mail Button", MailButtonPosition, "icon_mail", LangKey.MailButton);
        mailBtn.OnClick.AddListener(popups.OpenFirstMailPopUp);
        popups.BtnOpenMail = mailBtn;
        var rankBtn = SeaButton(sea, "Ranking Button", RankingButtonPosition, "icon_trophy", LangKey.RankingButton);
        rankBtn.OnClick.AddListener(popups.OpenRankingPopUp);
        popups.BtnOpenRanking = rankBtn;

        Mail(layer, popups);
        Ranking(layer, popups);
        Loading(seaTop, popups);
    }

    /// <summary>
    /// The name tag is a child of the button and moves with it. It is centred 68 below the middle
    /// of a 128-high button and is 48 high, so it overlaps the lower edge by 20. It takes no
    /// presses itself.
    /// </summary>
    private static Button SeaButton(Transform sea, string name, Vector2 position, string icon, int labelKey)
    {
        var b = UiLoc.IconButton(sea, name, position, 128, icon, "button_secondary");
        var tag = Ui.Panel(b.Transform, "Tag", new Vector2(0, -68), new Vector2(150, 48), "panel_dark");
        tag.RaycastTarget = false;
        UiLoc.Label(tag.Transform, "Text", Vector2.Zero, new Vector2(146, 44), labelKey, 28, Color.White, bold: true);
        return b;
    }

    // ---------- mail ----------

    private static void Mail(Transform layer, PopupController popups)
    {
        // MailBox and PopupController hold references to each other: the first owns the letter
        // controls, the second the three popup roots. Both links are set before the popups are
        // built, since the lines below fill in both objects.
        var box = popups.GameObject.AddComponent<MailBox>(m => m.Popups = popups);
        popups.MailBox = box;
        box.DefaultThumb = Ui.TrySprite("icon_mail");

        var list = UiLoc.Popup(layer, "First Mail Popup", new Vector2(940, 1400), LangKey.MailTitle, out var lp, out var listClose);
        listClose.OnClick.AddListener(popups.CloseFirstMailPopUp);
        box.BtnCloseList = listClose;
        UiLoc.Label(lp, "Lead", new Vector2(0, 540), new Vector2(840, 60), LangKey.MailLead, 34, Soft);
        var view = Ui.Panel(lp, "List", new Vector2(0, -60), new Vector2(880, 1130), "", Color.Hex("#EAF6FB"));
        view.CornerRadius = 30;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Places the content so that a row slot centred on its origin starts 10 units below the
        // view's top: the top is at 1130 / 2 = 565, and the slot's upper edge comes to 555
        // whatever RowStep is. Changing the view's height means changing the 1130 here too.
        var content = Ui.Node(view.Transform, "Content", new Vector2(0, 1130 / 2f - MailBox.RowStep / 2 - 10));
        scroll.Content = content.Transform;
        box.ListContent = content.Transform;
        box.ListView = scroll;
        box.RowTemplate = MailRowTemplate();
        var empty = UiLoc.Label(view.Transform, "Empty", Vector2.Zero, new Vector2(800, 100), LangKey.MailEmpty, 40, Soft);
        box.EmptyNote = empty.GameObject;
        popups.FirstMailPopup = list;

        // Same size as the list popup and built after it on the same layer. The removal question
        // comes last, which follows the path from list to letter to question.
        var article = UiLoc.Popup(layer, "Second Mail Popup", new Vector2(940, 1400), LangKey.MailArticleTitle, out var ap, out var articleClose);
        articleClose.OnClick.AddListener(popups.CloseSecondMailPopUp);
        box.BtnCloseArticle = articleClose;
        var frame = Ui.Panel(ap, "Picture", new Vector2(0, 330), new Vector2(800, 450), "", Color.Hex("#DFF5F3"));
        frame.CornerRadius = 28;
        frame.RaycastTarget = false;
        box.ArticleThumb = Ui.Icon(frame.Transform, "Thumb", Vector2.Zero, 780, "icon_mail");
        // Ui.Icon takes a single size, so the wide shape is set afterwards; 780 by 430 leaves a
        // rim of 10 inside the 800 by 450 frame.
        box.ArticleThumb.Size = new Vector2(780, 430);
        box.ArticleTitle = Ui.Label(ap, "Title", new Vector2(0, 45), new Vector2(820, 110), "", 46, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        box.ArticleMeta = Ui.Label(ap, "Meta", new Vector2(0, -30), new Vector2(820, 50), "", 30, Soft, TextAnchor.MiddleLeft);
        box.ArticleBody = Ui.Label(ap, "Body", new Vector2(0, -265), new Vector2(820, 330), "", 34, Ui.Ink, TextAnchor.UpperLeft);
        // Reading and removing depend on the open letter, so these two buttons get no listener
        // here and are only handed to MailBox.
        box.BtnReadPage = UiLoc.Control(ap, "Read", new Vector2(-110, -555), new Vector2(560, 130), LangKey.MailReadPage, "button_primary", 42);
        box.BtnRemove = UiLoc.IconButton(ap, "Remove", new Vector2(310, -555), 130, "icon_bin", "button_gray");
        popups.SecondMailPopup = article;

        var remove = UiLoc.Popup(layer, "Delete Mail Popup", new Vector2(820, 620), LangKey.MailRemoveTitle, out var rp, out var removeClose);
        removeClose.OnClick.AddListener(popups.CloseDeleteMailPopUp);
        Ui.Icon(rp, "Icon", new Vector2(0, 110), 150, "icon_bin");
        UiLoc.Label(rp, "Ask", new Vector2(0, -30), new Vector2(740, 90), LangKey.MailRemoveAsk, 42, Ui.Ink, bold: true);
        // Cancel and the close control run the same method, so both ways of backing out end alike;
        // only the confirm button below is left to MailBox.
        UiLoc.Button(rp, "Cancel", new Vector2(-180, -190), new Vector2(320, 130), LangKey.Cancel, popups.CloseDeleteMailPopUp, "button_gray", 42);
        box.BtnConfirmRemove = UiLoc.Control(rp, "Remove", new Vector2(180, -190), new Vector2(320, 130), LangKey.MailRemove, "button_secondary", 42);
        popups.DeleteMailPopup = remove;
    }

    /// <summary>
    /// Each run of the delegate builds one row with blank title and meta texts. The delegate's
    /// parent may be null by its type, but the row needs one, so create it under an existing
    /// transform.
    /// </summary>
    private static Template MailRowTemplate() => new("mail_row", parent =>
    {
        var row = Ui.Panel(parent!, "Mail Row", Vector2.Zero, new Vector2(840, 210));
        // The button sits on the row's own panel, which makes the whole 840 by 210 area the press
        // target; the frame gives up its raycast so that it does not get in the way.
        row.GameObject.AddComponent<Button>();
        var frame = Ui.Panel(row.Transform, "Frame", new Vector2(-260, 0), new Vector2(290, 170), "", Color.Hex("#DFF5F3"));
        frame.CornerRadius = 20;
        frame.RaycastTarget = false;
        var thumb = Ui.Icon(row.Transform, "Thumb", new Vector2(-260, 0), 280, "icon_mail");
        thumb.Size = new Vector2(280, 158);
        Ui.Label(row.Transform, "Title", new Vector2(150, 28), new Vector2(500, 110), "", 36, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(row.Transform, "Meta", new Vector2(150, -60), new Vector2(500, 44), "", 28, Soft, TextAnchor.MiddleLeft);
        return row.GameObject;
    });

    // ---------- ranking ----------

    private static void Ranking(Transform layer, PopupController popups)
    {
        var pop = UiLoc.Popup(layer, "Ranking Popup", new Vector2(960, 1480), LangKey.RankingTitle, out var p, out var close);
        close.OnClick.AddListener(popups.CloseRankingPopUp);
        popups.BtnCloseRanking = close;
        UiLoc.Label(p, "Lead", new Vector2(0, 585), new Vector2(860, 60), LangKey.RankingLead, 34, Soft);
        var view = Ui.Panel(p, "List", new Vector2(0, 70), new Vector2(900, 960), "", Color.Hex("#EAF6FB"));
        view.CornerRadius = 30;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Same placing as in the mail list: the view's top is at 480, so the first slot's upper
        // edge lies at 470, 10 below it.
        var content = Ui.Node(view.Transform, "Content", new Vector2(0, 960 / 2f - PopupController.RankingRowStep / 2 - 10));
        scroll.Content = content.Transform;
        popups.RankingScroll = content;
        popups.RankingScrollView = scroll;

        UiLoc.Label(p, "Mine Caption", new Vector2(-300, -455), new Vector2(300, 50), LangKey.RankingMine, 32, Soft, TextAnchor.MiddleLeft, bold: true);
        // The player's own row is a child of the panel, not of the scrolled content, so it stays
        // put while the list moves. The list ends at 70 - 480 = -410 and this row starts at -505,
        // with the caption between them.
        var mine = Row(p, "My Ranking", new Vector2(0, -560), mine: true);
        popups.MyRanking = mine;
        popups.RankingPopup = pop;
    }

    private static Template RankingRowTemplate() => new("ranking_anothr", parent => Row(parent!, "ranking_anothr", Vector2.Zero, mine: false));

    /// <summary>One ranked player: medal or rank number, nickname, total and share.</summary>
    private static GameObject Row(Transform parent, string name, Vector2 position, bool mine)
    {
        // The child names are put together from this word, for example "ranking_my_rank" or
        // "ranking_anothr_rank", so the two kinds of row have different names for the same parts.
        // Code that looks the parts up by name must use the same spelling.
        var who = mine ? "my" : "anothr";
        var row = Ui.Panel(parent, name, position, new Vector2(860, 110), "panel", mine ? Mine : Color.White);
        row.RaycastTarget = false;
        if (!mine)
        {
            // Every list row carries a hidden highlight, so a row can be marked as the player's by
            // switching it on. It is added before the texts, which therefore draw over it.
            var mark = Ui.Panel(row.Transform, PopupController.RankingMineMark, Vector2.Zero, new Vector2(860, 110), "", Mine);
            mark.CornerRadius = 30;
            mark.RaycastTarget = false;
            mark.GameObject.SetActive(false);
        }
        Ui.Label(row.Transform, $"ranking_{who}_rank", new Vector2(-360, 0), new Vector2(110, 80), "", 44, Ui.Ink, bold: true);
        // Over the rank text: a medal covers the dash the player's own row keeps for ranks 1 to 3.
        for (var m = 1; m <= 3; m++)
        {
            // All three medals share one spot and start hidden; at most one should be shown for a
            // rank, and none from rank 4 on.
            var medal = Ui.Icon(row.Transform, PopupController.MedalName(m), new Vector2(-360, 0), 96, $"icon_medal_{m}");
            medal.GameObject.SetActive(false);
        }
        // From the rank's right to the amount's left; a long name gets a smaller font, never a second line.
        var username = Ui.Label(row.Transform, $"ranking_{who}_username", new Vector2(-70, 0), new Vector2(PopupController.RankingNameWidth, 80), "",
            PopupController.RankingNameFontSize, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        username.Wrap = false;
        Ui.Label(row.Transform, $"ranking_{who}_gether", new Vector2(282, 16), new Vector2(236, 56), "", 36, Amount, TextAnchor.MiddleRight, bold: true);
        Ui.Label(row.Transform, $"ranking_{who}_gether_percent", new Vector2(282, -30), new Vector2(236, 40), "", 28, Soft, TextAnchor.MiddleRight);
        return row.GameObject;
    }

    // ---------- loading ----------

    /// <summary>Takes the pointer for the first second of the scene, while the sea fades in.</summary>
    private static void Loading(Transform sea, PopupController popups)
    {
        var cover = Ui.Node(sea, "Loading", Vector2.Zero);
        var img = cover.AddComponent<Image>();
        // Larger than the 1080 by 1920 page by 160 at each side and 140 at top and bottom, so no
        // edge is left open to presses.
        img.Size = new Vector2(1400, 2200);
        img.Color = Color.White.WithAlpha(0f);
        // The cover is left active and stays until code holding this reference switches it off;
        // its image is fully transparent, so a cover left on would block presses without being
        // seen.
        popups.LoadingPopup = cover;
    }
}
