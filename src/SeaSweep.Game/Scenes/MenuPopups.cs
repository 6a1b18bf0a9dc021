/*
 * Builds the mail, ranking and loading objects in code and hands them to the PopupController and
 * its MailBox, which drive them afterwards. Build is the entry: it stores the shield, registers
 * the ranking row template, places the two sea buttons, then runs Mail, Ranking and Loading.
 * Openers, closers and Cancel are bound here to the controller's methods, while the read, remove
 * and confirm buttons are only stored in MailBox fields and get no handler here. Mail rows and
 * ranked rows are templates, built again for each parent they are given. Child names double as
 * lookup keys, so renaming one can break code that fills a row.
 */
using System.Numerics;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Scenes;

/// <summary>
/// The popups of the menus and their controls on the sea: the mail (list, article, remove), the
/// ranking with its row template, the mission-complete notice and the loading cover.
/// </summary>
public static class MenuPopups
{
    private static readonly Color Soft = Color.Hex("#4A6378");
    private static readonly Color Amount = Color.Hex("#F08A24");
    /// <summary>
    /// One colour for both uses in Row: the background of the player's own row and the mark laid
    /// over a listed row, so the two look alike.
    /// </summary>
    private static readonly Color Mine = Color.Hex("#FFE9A8");

    /// <summary>The two round buttons on the sea, under the counters on the left.</summary>
    public static readonly Vector2 MailButtonPosition = new(-455, 590);
    public static readonly Vector2 RankingButtonPosition = new(-455, 440);

    /// <summary>
    /// The three parents split the result: sea takes the two buttons, seaTop the loading cover, and
    /// layer the popups themselves.
    /// </summary>
    public static void Build(Transform sea, Transform seaTop, Transform layer, PopupController popups, GameObject shield)
    {
        popups.trashShield = shield;
        // Ranked rows are not placed in the popup here; they are made from this template, found
        // under RankingRowPath, so the path used for loading must be the same constant.
        Runtime.Current.resources.Register(PopupController.RankingRowPath, RankingRowTemplate());

        var mailBtn = SeaButton(sea, "Mail Button", MailButtonPosition, "icon_mail", LangKey.MailButton);
        mailBtn.onClick.AddListener(popups.OpenFirstMailPopUp);
        popups.btnOpenMail = mailBtn;
        var rankBtn = SeaButton(sea, "Ranking Button", RankingButtonPosition, "icon_trophy", LangKey.RankingButton);
        rankBtn.onClick.AddListener(popups.OpenRankingPopUp);
        popups.btnOpenRanking = rankBtn;

        Mail(layer, popups);
        Ranking(layer, popups);
        Loading(seaTop, popups);
    }

    /// <summary>
    /// The dark tag overlaps the round button: its centre is 68 below and it is 48 high, so its top
    /// is at -44 while the button reaches down to -64. That is why the tag is no raycast target;
    /// otherwise it would take presses meant for the button's lower edge.
    /// </summary>
    private static Button SeaButton(Transform sea, string name, Vector2 position, string icon, int labelKey)
    {
        var b = UiLoc.IconButton(sea, name, position, 128, icon, "button_secondary");
        var tag = Ui.Panel(b.transform, "Tag", new Vector2(0, -68), new Vector2(150, 48), "panel_dark");
        tag.raycastTarget = false;
        UiLoc.Label(tag.transform, "Text", Vector2.Zero, new Vector2(146, 44), labelKey, 28, Color.white, bold: true);
        return b;
    }

    // ---------- mail ----------

    private static void Mail(Transform layer, PopupController popups)
    {
        // The MailBox lives on the controller's own game object, and the two refer to each other:
        // the box gets popups as it is added, the controller gets the box on the next line.
        var box = popups.gameObject.AddComponent<MailBox>(m => m.popups = popups);
        popups.mailBox = box;
        box.defaultThumb = Ui.TrySprite("icon_mail");

        var list = UiLoc.Popup(layer, "First Mail Popup", new Vector2(940, 1400), LangKey.MailTitle, out var lp, out var listClose);
        listClose.onClick.AddListener(popups.CloseFirstMailPopUp);
        box.btnCloseList = listClose;
        UiLoc.Label(lp, "Lead", new Vector2(0, 540), new Vector2(840, 60), LangKey.MailLead, 34, Soft);
        var view = Ui.Panel(lp, "List", new Vector2(0, -60), new Vector2(880, 1130), "", Color.Hex("#EAF6FB"));
        view.cornerRadius = 30;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Puts the content's origin half a row step plus 10 below the top edge of the view, so a
        // row centred on the origin starts just inside it. With a step of 220, say, that is 565 -
        // 110 - 10 = 445. The 1130 repeats the view's height and must change with it.
        var content = Ui.Node(view.transform, "Content", new Vector2(0, 1130 / 2f - MailBox.RowStep / 2 - 10));
        scroll.content = content.transform;
        box.listContent = content.transform;
        box.listView = scroll;
        box.rowTemplate = MailRowTemplate();
        var empty = UiLoc.Label(view.transform, "Empty", Vector2.Zero, new Vector2(800, 100), LangKey.MailEmpty, 40, Soft);
        box.emptyNote = empty.gameObject;
        popups.firstMailPopup = list;

        var article = UiLoc.Popup(layer, "Second Mail Popup", new Vector2(940, 1400), LangKey.MailArticleTitle, out var ap, out var articleClose);
        articleClose.onClick.AddListener(popups.CloseSecondMailPopUp);
        box.btnCloseArticle = articleClose;
        var frame = Ui.Panel(ap, "Picture", new Vector2(0, 330), new Vector2(800, 450), "", Color.Hex("#DFF5F3"));
        frame.cornerRadius = 28;
        frame.raycastTarget = false;
        box.articleThumb = Ui.Icon(frame.transform, "Thumb", Vector2.Zero, 780, "icon_mail");
        // Ui.Icon takes a single side length, so the picture is made 780 square and then cut to
        // 780 by 430, which leaves a 10 unit rim inside the 800 by 450 frame.
        box.articleThumb.size = new Vector2(780, 430);
        // Title, meta and body start empty and have no language key, since they show the article's
        // own text and not a fixed phrase.
        box.articleTitle = Ui.Label(ap, "Title", new Vector2(0, 45), new Vector2(820, 110), "", 46, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        box.articleMeta = Ui.Label(ap, "Meta", new Vector2(0, -30), new Vector2(820, 50), "", 30, Soft, TextAnchor.MiddleLeft);
        box.articleBody = Ui.Label(ap, "Body", new Vector2(0, -265), new Vector2(820, 330), "", 34, Ui.Ink, TextAnchor.UpperLeft);
        // UiLoc.Control takes no handler, unlike UiLoc.Button, so this button does nothing until a
        // listener is added through the MailBox field.
        box.btnReadPage = UiLoc.Control(ap, "Read", new Vector2(-110, -555), new Vector2(560, 130), LangKey.MailReadPage, "button_primary", 42);
        box.btnRemove = UiLoc.IconButton(ap, "Remove", new Vector2(310, -555), 130, "icon_bin", "button_gray");
        popups.secondMailPopup = article;

        var remove = UiLoc.Popup(layer, "Delete Mail Popup", new Vector2(820, 620), LangKey.MailRemoveTitle, out var rp, out var removeClose);
        removeClose.onClick.AddListener(popups.CloseDeleteMailPopUp);
        Ui.Icon(rp, "Icon", new Vector2(0, 110), 150, "icon_bin");
        UiLoc.Label(rp, "Ask", new Vector2(0, -30), new Vector2(740, 90), LangKey.MailRemoveAsk, 42, Ui.Ink, bold: true);
        // Cancel and the popup's cross run the same close method; only the button beside it stands
        // for the removal itself.
        UiLoc.Button(rp, "Cancel", new Vector2(-180, -190), new Vector2(320, 130), LangKey.Cancel, popups.CloseDeleteMailPopUp, "button_gray", 42);
        box.btnConfirmRemove = UiLoc.Control(rp, "Remove", new Vector2(180, -190), new Vector2(320, 130), LangKey.MailRemove, "button_secondary", 42);
        popups.deleteMailPopup = remove;
    }

    /// <summary>
    /// Runs once per row and needs a parent that is not null. Only the row object is returned,
    /// without references to its parts, so Thumb, Title and Meta have to be reached through the
    /// hierarchy by whoever fills the row.
    /// </summary>
    private static Template MailRowTemplate() => new("mail_row", parent =>
    {
        var row = Ui.Panel(parent!, "Mail Row", Vector2.Zero, new Vector2(840, 210));
        row.gameObject.AddComponent<Button>();
        var frame = Ui.Panel(row.transform, "Frame", new Vector2(-260, 0), new Vector2(290, 170), "", Color.Hex("#DFF5F3"));
        frame.cornerRadius = 20;
        // The button sits on the whole row, so the picture's frame must let presses through to it.
        frame.raycastTarget = false;
        var thumb = Ui.Icon(row.transform, "Thumb", new Vector2(-260, 0), 280, "icon_mail");
        thumb.size = new Vector2(280, 158);
        Ui.Label(row.transform, "Title", new Vector2(150, 28), new Vector2(500, 110), "", 36, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        Ui.Label(row.transform, "Meta", new Vector2(150, -60), new Vector2(500, 44), "", 28, Soft, TextAnchor.MiddleLeft);
        return row.gameObject;
    });

    // ---------- ranking ----------

    private static void Ranking(Transform layer, PopupController popups)
    {
        var pop = UiLoc.Popup(layer, "Ranking Popup", new Vector2(960, 1480), LangKey.RankingTitle, out var p, out var close);
        close.onClick.AddListener(popups.CloseRankingPopUp);
        popups.btnCloseRanking = close;
        UiLoc.Label(p, "Lead", new Vector2(0, 585), new Vector2(860, 60), LangKey.RankingLead, 34, Soft);
        // The view spans y 550 to -410 (centre 70, height 960). The caption and the player's own
        // row lie below that and outside the scrolled content, so they stay put while the list
        // moves.
        var view = Ui.Panel(p, "List", new Vector2(0, 70), new Vector2(900, 960), "", Color.Hex("#EAF6FB"));
        view.cornerRadius = 30;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Same rule as in the mail list: half the view's height, less half a row step and 10, so
        // the first row begins just under the top edge.
        var content = Ui.Node(view.transform, "Content", new Vector2(0, 960 / 2f - PopupController.RankingRowStep / 2 - 10));
        scroll.content = content.transform;
        popups.rankingScroll = content;
        popups.rankingScrollView = scroll;

        UiLoc.Label(p, "Mine Caption", new Vector2(-300, -455), new Vector2(300, 50), LangKey.RankingMine, 32, Soft, TextAnchor.MiddleLeft, bold: true);
        // The player's row comes from the same Row method as the listed ones but is built once,
        // here, and kept in myRanking.
        var mine = Row(p, "My Ranking", new Vector2(0, -560), mine: true);
        popups.myRanking = mine;
        popups.rankingPopup = pop;
    }

    private static Template RankingRowTemplate() => new("ranking_anothr", parent => Row(parent!, "ranking_anothr", Vector2.Zero, mine: false));

    /// <summary>One ranked player: medal or rank number, nickname, total and share.</summary>
    private static GameObject Row(Transform parent, string name, Vector2 position, bool mine)
    {
        // Part of the child names: ranking_my_rank in the player's row, ranking_anothr_rank in a
        // listed one. Code that looks the labels up must use exactly these spellings.
        var who = mine ? "my" : "anothr";
        var row = Ui.Panel(parent, name, position, new Vector2(860, 110), "panel", mine ? Mine : Color.white);
        row.raycastTarget = false;
        if (!mine)
        {
            // A listed row starts white with this mark hidden; switching it on tints the row. It
            // is created before the labels and medals so that it lies under them. The player's own
            // row has no mark, as its background is already tinted.
            var mark = Ui.Panel(row.transform, PopupController.RankingMineMark, Vector2.Zero, new Vector2(860, 110), "", Mine);
            mark.cornerRadius = 30;
            mark.raycastTarget = false;
            mark.gameObject.SetActive(false);
        }
        Ui.Label(row.transform, $"ranking_{who}_rank", new Vector2(-360, 0), new Vector2(110, 80), "", 44, Ui.Ink, bold: true);
        // Over the rank text: a medal covers the dash the player's own row keeps for ranks 1 to 3.
        for (var m = 1; m <= 3; m++)
        {
            // All three medals share the rank's position and start hidden, so at most one should
            // be switched on, the one for the row's rank.
            var medal = Ui.Icon(row.transform, PopupController.MedalName(m), new Vector2(-360, 0), 96, $"icon_medal_{m}");
            medal.gameObject.SetActive(false);
        }
        // From the rank's right to the amount's left; a long name gets a smaller font, never a second line.
        var username = Ui.Label(row.transform, $"ranking_{who}_username", new Vector2(-70, 0), new Vector2(PopupController.RankingNameWidth, 80), "",
            PopupController.RankingNameFontSize, Ui.Ink, TextAnchor.MiddleLeft, bold: true);
        username.wrap = false;
        // Total and share are right-aligned in boxes of equal width, so both end at x 400 (282 +
        // 118), 30 short of the row's edge at 430.
        Ui.Label(row.transform, $"ranking_{who}_gether", new Vector2(282, 16), new Vector2(236, 56), "", 36, Amount, TextAnchor.MiddleRight, bold: true);
        Ui.Label(row.transform, $"ranking_{who}_gether_percent", new Vector2(282, -30), new Vector2(236, 40), "", 28, Soft, TextAnchor.MiddleRight);
        return row.gameObject;
    }

    // ---------- loading ----------

    /// <summary>Takes the pointer for the first second of the scene, while the sea fades in.</summary>
    private static void Loading(Transform sea, PopupController popups)
    {
        var cover = Ui.Node(sea, "Loading", Vector2.Zero);
        // Fully transparent but still a raycast target, so it catches presses without being seen.
        // Turning raycastTarget off would defeat it. It stays in force until the object kept in
        // loadingPopup is deactivated or destroyed.
        var img = cover.AddComponent<Image>();
        img.size = new Vector2(1400, 2200);
        img.color = Color.white.WithAlpha(0f);
        popups.loadingPopup = cover;
    }
}
