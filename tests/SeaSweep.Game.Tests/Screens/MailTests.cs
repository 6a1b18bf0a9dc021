using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The three mail popups over the server's articles.</summary>
public class MailTests
{
    private static List<Article> ServerArticles(GameWorld w)
    {
        var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Name.Article, new FieldMap { { "user_no", UserInfo.Instance.user_no! } }));
        Assert.True(ServerJson.TryParse<ArticleRes>(text, out var res));
        return res.article_array!;
    }

    private static List<string> ListedTitles(MailBox box)
    {
        var titles = new List<string>();
        for (var i = 0; i < box.listContent!.childCount; i++)
        {
            var row = box.listContent.GetChild(i);
            if (row.gameObject.isDestroyed) continue;
            titles.Add(row.Find("Title")!.gameObject.GetComponent<Text>()!.text);
        }
        return titles;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_mail_lists_the_articles_of_the_players_language_with_their_pictures(int country)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "mail-" + country, "Reader");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        LiveServer.Wait(w, CollectionManager.Instance.ChangeCountry(country));
        var expected = ServerArticles(w);
        Assert.NotEmpty(expected);
        // Korean titles are written in Hangul, English ones not.
        Assert.All(expected, a => Assert.Equal(country == 0, a.title!.Any(c => c >= '\uAC00' && c <= '\uD7A3')));

        var loop = new Loop(w);
        var p = loop.popups;
        w.Click(loop.Widget(GameObject.Find("Sea Controls")!, "Mail Button"));
        Assert.True(p.firstMailPopup!.activeSelf);
        server.Settle(w);
        w.Frames(2);
        var box = p.mailBox!;
        Assert.Equal(expected.Select(a => a.title!), ListedTitles(box));
        Assert.False(box.emptyNote!.activeSelf);
        // The thumbnails come from the server as pictures.
        Assert.True(w.UntilAnswered(() =>
            box.listContent!.GetChild(0).Find("Thumb")!.gameObject.GetComponent<Image>()!.sprite?.name.StartsWith("thumb:") == true, TimeSpan.FromSeconds(20)));

        // Opening one shows it whole, with its page.
        w.Click(box.listContent!.GetChild(0).gameObject.GetComponent<Widget>()!);
        Assert.True(p.secondMailPopup!.activeSelf);
        Assert.Equal(expected[0].title, box.articleTitle!.text);
        Assert.Equal(expected[0].contents, box.articleBody!.text);
        w.Click(box.btnReadPage!.GetComponent<Widget>()!);
        Assert.Equal(MailBox.PageAddress(expected[0]), w.runtime.app.openedUrls.Last());
        Assert.StartsWith("http", w.runtime.app.openedUrls.Last());
    }

    [Fact]
    public void An_open_mail_list_follows_a_language_change()
    {
        using var w = new GameWorld();
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        using var server = new LiveServer();
        server.SignIn(w, "switcher", "Switcher");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        lang.SetLangIndex(0);
        server.Settle(w);
        var korean = ServerArticles(w).Select(a => a.title!).ToList();
        var loop = new Loop(w);
        loop.popups.OpenFirstMailPopUp();
        server.Settle(w);
        var box = loop.popups.mailBox!;
        Assert.Equal(korean, ListedTitles(box));

        lang.SetLangIndex(1);
        server.Settle(w);
        w.Frames(1);
        var english = ServerArticles(w).Select(a => a.title!).ToList();
        Assert.NotEqual(korean, english);
        Assert.Equal(english, ListedTitles(box));
        // Back to Korean, the list already known shows at once.
        lang.SetLangIndex(0);
        w.Frames(1);
        Assert.Equal(korean, ListedTitles(box));
    }

    [Fact]
    public void A_removed_mail_stays_removed_after_the_scene_starts_again()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "mail-remover", "Tidy");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        var all = ServerArticles(w);
        var loop = new Loop(w);
        var p = loop.popups;
        p.OpenFirstMailPopUp();
        server.Settle(w);
        var box = p.mailBox!;
        box.Open(box.articles[0]);
        w.Click(box.btnRemove!.GetComponent<Widget>()!);
        Assert.True(p.deleteMailPopup!.activeSelf);
        w.Click(box.btnConfirmRemove!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.False(p.deleteMailPopup.activeSelf);
        Assert.False(p.secondMailPopup!.activeSelf);
        Assert.Equal(all.Skip(1).Select(a => a.title!), ListedTitles(box));

        // A new scene asks the server again; the removed one is still left out.
        var again = new Loop(w);
        again.popups.OpenFirstMailPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(all.Skip(1).Select(a => a.title!), ListedTitles(again.popups.mailBox!));
    }

    [Fact]
    public void A_mail_removed_in_one_language_is_gone_from_the_other_languages_list_too()
    {
        using var w = new GameWorld();
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.sceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        using var server = new LiveServer();
        server.SignIn(w, "two-tongues", "Both");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        lang.SetLangIndex(1);
        server.Settle(w);
        var english = ServerArticles(w);
        lang.SetLangIndex(0);
        server.Settle(w);
        var korean = ServerArticles(w);
        var story = korean[1];
        // The English telling of the same story: published together, with the same picture.
        var counterpart = english.Single(a => a.date == story.date && a.image_url == story.image_url);

        var loop = new Loop(w);
        var p = loop.popups;
        p.OpenFirstMailPopUp();
        server.Settle(w);
        var box = p.mailBox!;
        w.Click(box.RowButton(1)!.GetComponent<Widget>()!);
        Assert.Equal(story.title, box.articleTitle!.text);
        w.Click(box.btnRemove!.GetComponent<Widget>()!);
        w.Click(box.btnConfirmRemove!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.Equal(korean.Where(a => a.no != story.no).Select(a => a.title!), ListedTitles(box));

        lang.SetLangIndex(1);
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(english.Where(a => a.no != counterpart.no).Select(a => a.title!), ListedTitles(box));

        // And so after the scene starts again, in either language.
        var again = new Loop(w);
        again.popups.OpenFirstMailPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(english.Where(a => a.no != counterpart.no).Select(a => a.title!), ListedTitles(again.popups.mailBox!));
    }

    [Theory]
    [InlineData("[{0}]")]
    [InlineData("{{\"no\":[{0}],\"stories\":[]}}")]
    [InlineData("{{\"no\":[{0}],\"stories\":[{{\"key\":null,\"language\":1}}]}}")]
    public void The_removed_list_is_read_in_the_earlier_numbers_only_form_and_the_current_one(string file)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "old-remover", "Old");
        LiveServer.Wait(w, CollectionManager.Instance.GetUserInfo());
        var all = ServerArticles(w);
        File.WriteAllText(Path.Combine(w.dataDir, MailBox.RemovedFile), string.Format(System.Globalization.CultureInfo.InvariantCulture, file, all[0].no));
        var loop = new Loop(w);
        loop.popups.OpenFirstMailPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(all.Skip(1).Select(a => a.title!), ListedTitles(loop.popups.mailBox!));
    }

    [Theory]
    [InlineData("/article/page/3", true)]
    [InlineData("https://example.org/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("//elsewhere.example/x", false)]
    [InlineData("", false)]
    public void Only_web_pages_are_opened_for_an_article(string link, bool opens)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        var address = MailBox.PageAddress(new Article { page_link = link });
        Assert.Equal(opens, address != null);
        if (address != null) Assert.True(address.StartsWith("https://", StringComparison.Ordinal) || address.StartsWith(server.baseUrl, StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_that_is_not_a_picture_gives_no_thumbnail()
    {
        Assert.Null(MailBox.Decode("bad", "not a png"u8.ToArray()));
        var png = SeaSweep.Game.Art.Sprites.SpriteBank.EncodePng(SeaSweep.Game.Art.Sprites.SpriteBank.Get("icon_mail"));
        var s = MailBox.Decode("good", png);
        Assert.NotNull(s);
        Assert.Equal(128, s!.width);
    }
}
