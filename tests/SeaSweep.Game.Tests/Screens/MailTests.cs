/*
 * Checks the mail list, the opened article and the removal dialog against what a live test server
 * returns. The usual path is to sign in, load the user info, fetch the expected articles straight
 * from the server, then start a scene, open the mail popup and compare the titles in order.
 * Server.Settle comes between an action and its check, because the lists arrive by request.
 * Removal is also checked across a new scene, across languages and from a file written beforehand.
 */
using SeaSweep.Game.Data;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Tests.Net;
using SeaSweep.Game.Tests.Play;

namespace SeaSweep.Game.Tests.Screens;

/// <summary>The three mail popups over the server's articles.</summary>
public class MailTests
{
    /// <summary>
    /// Fetches the expected articles without going through MailBox. The request names only the
    /// user, so the language is the one the server holds for that player: a language change must
    /// have reached the server before this is called. UserNo must be loaded too, which is why
    /// GetUserInfo comes first in the tests.
    /// </summary>
    private static List<Article> ServerArticles(GameWorld w)
    {
        var text = LiveServer.Wait(w, ServerConnect.Request("GET", Url.Instance.Article, new FieldMap { { "user_no", UserInfo.Instance.UserNo! } }));
        Assert.True(ServerJson.TryParse<ArticleRes>(text, out var res));
        return res.ArticleArray!;
    }

    private static List<string> ListedTitles(MailBox box)
    {
        var titles = new List<string>();
        for (var i = 0; i < box.ListContent!.ChildCount; i++)
        {
            var row = box.ListContent.GetChild(i);
            // A destroyed row can still be among the children, and counting it would mix titles of
            // the previous list into the current one.
            if (row.GameObject.IsDestroyed) continue;
            titles.Add(row.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
        }
        return titles;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheMailListsTheArticlesOfThePlayersLanguageWithTheirPictures(int country)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "mail-" + country, "Reader");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        LiveServer.Wait(w, ServerCalls.Instance.ChangeCountry(country));
        var expected = ServerArticles(w);
        Assert.NotEmpty(expected);
        // Korean titles are written in Hangul, English ones not.
        Assert.All(expected, a => Assert.Equal(country == 0, a.Title!.Any(c => c >= '\uAC00' && c <= '\uD7A3')));

        // The scene starts after the country has been changed on the server, so the first list it
        // asks for is already in the language under test.
        var loop = new Loop(w);
        var p = loop.Popups;
        w.Click(loop.Widget(GameObject.Find("Sea Controls")!, "Mail Button"));
        Assert.True(p.FirstMailPopup!.ActiveSelf);
        server.Settle(w);
        w.Frames(2);
        var box = p.MailBox!;
        // The sequences are compared element by element, so a wrong order fails as well as a
        // missing title.
        Assert.Equal(expected.Select(a => a.Title!), ListedTitles(box));
        Assert.False(box.EmptyNote!.ActiveSelf);
        // The thumbnails come from the server as pictures.
        Assert.True(w.UntilAnswered(() =>
            box.ListContent!.GetChild(0).Find("Thumb")!.GameObject.GetComponent<Image>()!.Sprite?.Name.StartsWith("thumb:") == true, TimeSpan.FromSeconds(20)));

        // Opening one shows it whole, with its page.
        w.Click(box.ListContent!.GetChild(0).GameObject.GetComponent<Widget>()!);
        Assert.True(p.SecondMailPopup!.ActiveSelf);
        Assert.Equal(expected[0].Title, box.ArticleTitle!.Value);
        Assert.Equal(expected[0].Contents, box.ArticleBody!.Value);
        w.Click(box.BtnReadPage!.GetComponent<Widget>()!);
        Assert.Equal(MailBox.PageAddress(expected[0]), w.Runtime.App.OpenedUrls.Last());
        // The line before compares with PageAddress itself; this one adds that the result is a
        // full web address and not a bare path.
        Assert.StartsWith("http", w.Runtime.App.OpenedUrls.Last());
    }

    [Fact]
    public void AnOpenMailListFollowsALanguageChange()
    {
        using var w = new GameWorld();
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        using var server = new LiveServer();
        server.SignIn(w, "switcher", "Switcher");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        lang.SetLangIndex(0);
        server.Settle(w);
        // Read only after Settle, when the server knows about language 0; asked earlier, it could
        // answer in another language.
        var korean = ServerArticles(w).Select(a => a.Title!).ToList();
        var loop = new Loop(w);
        loop.Popups.OpenFirstMailPopUp();
        server.Settle(w);
        var box = loop.Popups.MailBox!;
        Assert.Equal(korean, ListedTitles(box));

        lang.SetLangIndex(1);
        // The list asks once the language's report has landed: wait for that list, not for a quiet moment between the two.
        Assert.True(w.UntilAnswered(() => box.HasList(1), TimeSpan.FromSeconds(30)), "the English list arrived");
        server.Settle(w);
        w.Frames(1);
        var english = ServerArticles(w).Select(a => a.Title!).ToList();
        // Guards the test itself: if both languages gave the same titles, the next check would
        // pass without any change of list.
        Assert.NotEqual(korean, english);
        Assert.Equal(english, ListedTitles(box));
        // Back to Korean, the list already known shows at once.
        lang.SetLangIndex(0);
        // Only a frame is run here, with no wait for the server, so the Korean titles have to come
        // from the list fetched before.
        w.Frames(1);
        Assert.Equal(korean, ListedTitles(box));
    }

    [Fact]
    public void ARemovedMailStaysRemovedAfterTheSceneStartsAgain()
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "mail-remover", "Tidy");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        // Taken before anything is removed, as the full list to compare with. With titles A, B and
        // C, removing the first must leave B and C.
        var all = ServerArticles(w);
        var loop = new Loop(w);
        var p = loop.Popups;
        p.OpenFirstMailPopUp();
        server.Settle(w);
        var box = p.MailBox!;
        box.Open(box.Articles[0]);
        w.Click(box.BtnRemove!.GetComponent<Widget>()!);
        // Remove only asks for confirmation; the article goes when the second button is pressed,
        // which also closes both the dialog and the opened article.
        Assert.True(p.DeleteMailPopup!.ActiveSelf);
        w.Click(box.BtnConfirmRemove!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.False(p.DeleteMailPopup.ActiveSelf);
        Assert.False(p.SecondMailPopup!.ActiveSelf);
        Assert.Equal(all.Skip(1).Select(a => a.Title!), ListedTitles(box));

        // A new scene asks the server again; the removed one is still left out.
        var again = new Loop(w);
        again.Popups.OpenFirstMailPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(all.Skip(1).Select(a => a.Title!), ListedTitles(again.Popups.MailBox!));
    }

    /// <summary>
    /// The two language lists hold separate articles for one story. Removing the Korean one must
    /// also hide the English article with the same date and picture, both at once and after a new
    /// scene.
    /// </summary>
    [Fact]
    public void AMailRemovedInOneLanguageIsGoneFromTheOtherLanguagesListToo()
    {
        using var w = new GameWorld();
        var lang = new GameObject("LangManager").AddComponent<SeaSweep.Game.Settings.LangManager>(l => l.SceneTable = Resources.Load<TextAsset>(ContentResources.LangTable));
        using var server = new LiveServer();
        server.SignIn(w, "two-tongues", "Both");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        lang.SetLangIndex(1);
        server.Settle(w);
        var english = ServerArticles(w);
        // Korean is set last on purpose: the scene started below then opens with the Korean list,
        // whose second row is the story to remove.
        lang.SetLangIndex(0);
        server.Settle(w);
        var korean = ServerArticles(w);
        var story = korean[1];
        // The English telling of the same story: published together, with the same picture.
        var counterpart = english.Single(a => a.Date == story.Date && a.ImageUrl == story.ImageUrl);

        var loop = new Loop(w);
        var p = loop.Popups;
        p.OpenFirstMailPopUp();
        server.Settle(w);
        var box = p.MailBox!;
        // Row 1 is the second row, matching korean[1]; the title check that follows confirms that
        // the right article was opened before it is removed.
        w.Click(box.RowButton(1)!.GetComponent<Widget>()!);
        Assert.Equal(story.Title, box.ArticleTitle!.Value);
        w.Click(box.BtnRemove!.GetComponent<Widget>()!);
        w.Click(box.BtnConfirmRemove!.GetComponent<Widget>()!);
        w.Frames(1);
        Assert.Equal(korean.Where(a => a.No != story.No).Select(a => a.Title!), ListedTitles(box));

        lang.SetLangIndex(1);
        server.Settle(w);
        w.Frames(1);
        // The expected list drops the counterpart by its own number, although only the Korean
        // article was removed by hand.
        Assert.Equal(english.Where(a => a.No != counterpart.No).Select(a => a.Title!), ListedTitles(box));

        // And so after the scene starts again, in either language.
        var again = new Loop(w);
        again.Popups.OpenFirstMailPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(english.Where(a => a.No != counterpart.No).Select(a => a.Title!), ListedTitles(again.Popups.MailBox!));
    }

    /// <summary>
    /// Each form holds the number of the first article, and each must hide that article. In the
    /// third form a story entry has a null key, which must not spoil the reading of the numbers
    /// beside it.
    /// </summary>
    [Theory]
    [InlineData("[{0}]")]
    [InlineData("{{\"no\":[{0}],\"stories\":[]}}")]
    [InlineData("{{\"no\":[{0}],\"stories\":[{{\"key\":null,\"language\":1}}]}}")]
    public void TheRemovedListIsReadInTheEarlierNumbersOnlyFormAndTheCurrentOne(string file)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        server.SignIn(w, "old-remover", "Old");
        LiveServer.Wait(w, ServerCalls.Instance.GetUserInfo());
        var all = ServerArticles(w);
        // Format fills in the number and turns doubled braces into single ones: for number 12 the
        // second form becomes {"no":[12],"stories":[]}. The file is written before the scene
        // starts, so the mail box finds it when it lists the articles.
        File.WriteAllText(Path.Combine(w.DataDir, MailBox.RemovedFile), string.Format(System.Globalization.CultureInfo.InvariantCulture, file, all[0].No));
        var loop = new Loop(w);
        loop.Popups.OpenFirstMailPopUp();
        server.Settle(w);
        w.Frames(1);
        Assert.Equal(all.Skip(1).Select(a => a.Title!), ListedTitles(loop.Popups.MailBox!));
    }

    /// <summary>
    /// A path on the server and an https address are accepted; other schemes and an empty link give
    /// null. The link starting with two slashes matters because it begins like a server path but
    /// names another host.
    /// </summary>
    [Theory]
    [InlineData("/article/page/3", true)]
    [InlineData("https://example.org/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("//elsewhere.example/x", false)]
    [InlineData("", false)]
    public void OnlyWebPagesAreOpenedForAnArticle(string link, bool opens)
    {
        using var w = new GameWorld();
        using var server = new LiveServer();
        var address = MailBox.PageAddress(new Article { PageLink = link });
        Assert.Equal(opens, address != null);
        // An accepted address is either https or lies under the test server's own base address,
        // which is where the relative link must end up.
        if (address != null) Assert.True(address.StartsWith("https://", StringComparison.Ordinal) || address.StartsWith(server.BaseUrl, StringComparison.Ordinal));
    }

    [Fact]
    public void APictureThatIsNotAPictureGivesNoThumbnail()
    {
        // Bytes that are no image must give null instead of an exception, so one bad picture
        // cannot stop the list.
        Assert.Null(MailBox.Decode("bad", "not a png"u8.ToArray()));
        var png = SeaSweep.Game.Art.Sprites.SpriteBank.EncodePng(SeaSweep.Game.Art.Sprites.SpriteBank.Get("icon_mail"));
        var s = MailBox.Decode("good", png);
        Assert.NotNull(s);
        // The icon is encoded and decoded again, and its width of 128 must survive the round trip.
        Assert.Equal(128, s!.Width);
    }
}
