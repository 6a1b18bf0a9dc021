/*
 * Checks what the server hands out as content: its version and health, the articles with their
 * images and pages, and the language table. The tests that take a backend run once for each one
 * TestServer lists, while the language table tests use sqlite. Settings such as the version or the
 * content folder are passed to StartAsync, so they must be ready before the server starts.
 */
using System.Net;
using System.Text;

namespace SeaSweep.Server.Tests;

public sealed class ContentTests
{
    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task VersionAndHealthNeedNoToken(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["SeaSweep:AppVersion"] = "1.0.3" });
        var version = (await s.GetAsync("/version", null)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal("1.0.3", version.Root.GetProperty("version").GetString());
        (await s.GetAsync("/health", null)).AssertStatus(HttpStatusCode.OK);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task ArticlesFollowThePlayersLanguageWithServedThumbnailsAndPages(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("gp-1", "Mina");

        // The player has not set a country yet, so this is the default language. The request after
        // it sets country to 1, and the same call must then answer in English.
        var korean = (await s.GetAsync("/article", p.Token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("article_array");
        Assert.True(korean.GetArrayLength() >= 5);
        // One Hangul syllable in a title is enough here, so a mixed title passes. The English
        // check below is stricter and allows none.
        Assert.All(korean.EnumerateArray(), a => Assert.Contains(a.GetProperty("title").GetString()!, c => c is >= '가' and <= '힣'));
        // EnumerateObject keeps document order, so this fixes the order of the fields as well as
        // their names.
        Assert.Equal(["no", "nickname", "title", "contents", "page_link", "image_url", "date"], korean[0].EnumerateObject().Select(m => m.Name));

        (await s.PutAsync("/info", p.Token, ("user_no", p.UserNo), ("country", "1"))).AssertStatus(HttpStatusCode.OK);
        var english = (await s.GetAsync("/article", p.Token)).Root.GetProperty("article_array");
        Assert.True(english.GetArrayLength() >= 5);
        Assert.All(english.EnumerateArray(), a => Assert.DoesNotContain(a.GetProperty("title").GetString()!, c => c is >= '가' and <= '힣'));

        foreach (var article in english.EnumerateArray())
        {
            // The client downloads these without a token.
            using var image = await new HttpClient().GetAsync(article.GetProperty("image_url").GetString());
            Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
            byte[] png = await image.Content.ReadAsByteArrayAsync();
            using var bitmap = SkiaSharp.SKBitmap.Decode(png);
            Assert.Equal((480, 270), (bitmap.Width, bitmap.Height));
            // A real picture: many different colours, not a flat fill.
            Assert.True(bitmap.Pixels.Distinct().Count() > 200);

            string page = await new HttpClient().GetStringAsync(article.GetProperty("page_link").GetString());
            // The title is encoded before the search because the page holds it as HTML: a title
            // with & appears there as &amp;.
            Assert.Contains(WebUtility.HtmlEncode(article.GetProperty("title").GetString()!), page);
        }
    }

    [SkippableFact]
    public async Task LangExportServesTheTableAsTheClientSplitsIt()
    {
        using var content = new TempFolder();
        // The file has a byte order mark, CRLF line ends and a blank last line, none of which may
        // reach the client. The empty first cell of the second row and the quotes around one cell
        // must survive.
        await File.WriteAllTextAsync(Path.Combine(content.Path, "lang.tsv"),
            "\uFEFFkey\tKorean\tEnglish\r\n\t한국어\tEnglish\r\n0\t\"안녕\"\tHello\r\n\r\n", new UTF8Encoding(false));
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?> { ["SeaSweep:ContentFolder"] = content.Path });

        var r = await s.Http.GetAsync("/lang/export?format=tsv");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("text/tab-separated-values", r.Content.Headers.ContentType?.MediaType);
        Assert.Equal("key\tKorean\tEnglish\n\t한국어\tEnglish\n0\t\"안녕\"\tHello", await r.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Http.GetAsync("/lang/export?format=csv")).StatusCode);
    }

    [SkippableFact]
    public async Task ShippedLangTableHasTheHeaderRowsAndNoShortRow()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        string table = await s.Http.GetStringAsync("/lang/export?format=tsv");
        string[] rows = table.Split('\n');
        int columns = rows[0].Split('\t').Length;
        // The slice skips the first cell, the key column, whose text is not checked.
        Assert.Equal(["Korean", "English"], rows[0].Split('\t')[1..]);
        Assert.Equal(["한국어", "English"], rows[1].Split('\t')[1..]);
        // A row may have more cells than the header but not fewer. A blank line splits into one
        // cell, so it fails too.
        Assert.All(rows, row => Assert.True(row.Split('\t').Length >= columns, $"short row: {row}"));
    }
}
