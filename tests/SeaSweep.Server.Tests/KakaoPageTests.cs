using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using System.Web;

namespace SeaSweep.Server.Tests;

public sealed partial class KakaoPageTests
{
    [GeneratedRegex("<input type=\"hidden\" name=\"(?<name>[^\"]+)\" value=\"(?<value>[^\"]*)\">")]
    private static partial Regex HiddenInput();

    [GeneratedRegex("<form method=\"post\" action=\"(?<action>[^\"]+)\">")]
    private static partial Regex FormTag();

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task BrowserFlowEndsAtTheGamesLoopbackListenerWithTokenDaysAndState(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        string redirect = $"http://127.0.0.1:{port}/kakao-done";
        string state = "st<&>\"8";

        // The browser opens the page...
        var page = await s.Http.GetAsync($"/kakao/login?redirect_uri={Uri.EscapeDataString(redirect)}&state={Uri.EscapeDataString(state)}");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        string html = await page.Content.ReadAsStringAsync();
        string action = FormTag().Match(html).Groups["action"].Value;
        var fields = HiddenInput().Matches(html).ToDictionary(m => m.Groups["name"].Value, m => WebUtility.HtmlDecode(m.Groups["value"].Value));
        Assert.Equal(redirect, fields["redirect_uri"]);
        Assert.Equal(state, fields["state"]);

        // ...submits the form with a local account...
        fields["account"] = "바다지기";
        var submit = await s.Http.PostAsync(action, new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.Redirect, submit.StatusCode);

        // ...and follows the redirect to the game's loopback listener.
        using var browser = new HttpClient();
        var follow = browser.GetAsync(submit.Headers.Location);
        using var client = await listener.AcceptTcpClientAsync();
        var reader = new StreamReader(client.GetStream(), Encoding.ASCII);
        string requestLine = (await reader.ReadLineAsync())!;
        await client.GetStream().WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok"u8.ToArray());
        Assert.Equal(HttpStatusCode.OK, (await follow).StatusCode);

        var target = new Uri($"http://127.0.0.1:{port}" + requestLine.Split(' ')[1]);
        Assert.Equal("/kakao-done", target.AbsolutePath);
        var query = HttpUtility.ParseQueryString(target.Query);
        Assert.Equal("30", query["expires_in"]);
        Assert.Equal(state, query["state"]);
        var info = (await s.GetAsync("/info", query["access_token"])).AssertStatus(HttpStatusCode.OK);
        Assert.Equal("바다지기", info.Root.GetProperty("userinfo").GetProperty("nickname").GetString());

        // Signing in again with the same local account is the same player.
        var again = await s.Http.PostAsync("/kakao/login", new FormUrlEncodedContent(fields));
        var againToken = HttpUtility.ParseQueryString(again.Headers.Location!.Query)["access_token"];
        var againInfo = (await s.GetAsync("/info", againToken)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal(info.Root.GetProperty("userinfo").GetProperty("user_no").GetString(),
            againInfo.Root.GetProperty("userinfo").GetProperty("user_no").GetString());
    }

    [SkippableTheory]
    [InlineData("http://127.0.0.1:5000/cb", true)]
    [InlineData("http://localhost:61234/", true)]
    [InlineData("http://LOCALHOST:8080/done?x=1", true)]
    [InlineData("http://127.0.0.1/cb", false)]               // no port
    [InlineData("https://127.0.0.1:5000/cb", false)]         // not the loopback http scheme
    [InlineData("http://example.com:5000/cb", false)]
    [InlineData("http://127.0.0.1:5000@evil.example/cb", false)]
    [InlineData("http://evil.example#@127.0.0.1:5000/", false)]
    [InlineData("http://127.0.0.2:5000/cb", false)]
    [InlineData("http://localhost.evil.example:5000/", false)]
    [InlineData("http://127.0.0.1:0/cb", false)]
    [InlineData("http://127.0.0.1:70000/cb", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public async Task OnlyLoopbackRedirectsWithAPortAreAccepted(string redirect, bool accepted)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var page = await s.Http.GetAsync($"/kakao/login?redirect_uri={Uri.EscapeDataString(redirect)}&state=s");
        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.BadRequest, page.StatusCode);

        // A forged form post with that address never gets a token redirect.
        var post = await s.Http.PostAsync("/kakao/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["redirect_uri"] = redirect, ["state"] = "s", ["account"] = "someone",
        }));
        if (accepted)
        {
            Assert.Equal(HttpStatusCode.Redirect, post.StatusCode);
            Assert.StartsWith(redirect, post.Headers.Location!.OriginalString, StringComparison.OrdinalIgnoreCase);
        }
        else
        {
            Assert.Equal(HttpStatusCode.BadRequest, post.StatusCode);
            Assert.Null(post.Headers.Location);
        }
    }

    [SkippableFact]
    public async Task WithoutTheDevelopmentProviderThePageOffersNoLocalAccounts()
    {
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?> { ["SeaSweep:DevIdentity:Enabled"] = "false" });
        var page = await s.Http.GetAsync("/kakao/login?redirect_uri=http%3A%2F%2F127.0.0.1%3A5000%2F&state=s");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, page.StatusCode);
        Assert.DoesNotContain("<form", await page.Content.ReadAsStringAsync());
        (await s.PostAsync("/dev/identity/token", null, ("player_id", "p"), ("name", "n"))).AssertStatus(HttpStatusCode.NotFound);
    }
}
