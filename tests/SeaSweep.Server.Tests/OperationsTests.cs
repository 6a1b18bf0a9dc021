using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace SeaSweep.Server.Tests;

/// <summary>What an operator relies on: the API document, metrics, settings checked at start, logs, proxies, links.</summary>
public sealed class OperationsTests
{
    private static readonly Dictionary<string, string?> Everything = new()
    {
        ["SeaSweep:ApiReference"] = "true",
        ["SeaSweep:Metrics:OnPublicPort"] = "true",
    };

    [SkippableFact]
    public async Task TheOpenApiDocumentHoldsEveryMappedRouteWithItsFieldsAndStatuses()
    {
        await using var s = await TestServer.StartAsync("sqlite", Everything);
        var doc = (await s.GetAsync("/openapi/v1.json", null));
        Assert.Equal(HttpStatusCode.OK, doc.Code);
        var paths = doc.Root.GetProperty("paths");

        var routes = s.Services.GetServices<EndpointDataSource>().SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText is { } raw && !raw.StartsWith("/openapi/") && !raw.StartsWith("/scalar"))
            .SelectMany(e => (e.Metadata.GetMetadata<Microsoft.AspNetCore.Routing.HttpMethodMetadata>()?.HttpMethods ?? ["GET"])
                .Select(m => (Path: DocumentPath(e.RoutePattern.RawText!), Method: m.ToLowerInvariant())))
            .Distinct().ToList();
        Assert.True(routes.Count >= 25, $"found only {routes.Count} routes");
        foreach (var (path, method) in routes)
        {
            Assert.True(paths.TryGetProperty(path, out var item), $"{path} is in the document");
            Assert.True(item.TryGetProperty(method, out var op), $"{method.ToUpperInvariant()} {path} is in the document");
            Assert.True(op.GetProperty("responses").TryGetProperty("200", out _), $"{method} {path} documents its answer");
        }

        var schemas = doc.Root.GetProperty("components").GetProperty("schemas");
        var putInfo = paths.GetProperty("/info").GetProperty("put");
        var body = putInfo.GetProperty("requestBody").GetProperty("content").GetProperty("application/json").GetProperty("schema");
        string[] fields = ["user_no", "cycle", "debris", "cushion_count", "ads_count", "tutorial", "accept_terms", "country", "nickname",
            "current_ship", "current_paint", "current_lamp", "current_accessories"];
        Assert.Equal(fields.Order(), body.GetProperty("properties").EnumerateObject().Select(p => p.Name).Order());
        Assert.Equal(["user_no"], body.GetProperty("required").EnumerateArray().Select(e => e.GetString()));
        Assert.All(body.GetProperty("properties").EnumerateObject(), p => Assert.Equal("string", p.Value.GetProperty("type").GetString()));
        foreach (string status in new[] { "200", "400", "401", "403", "413", "503" })
            Assert.True(putInfo.GetProperty("responses").TryGetProperty(status, out _), $"PUT /info documents {status}");
        Assert.True(putInfo.TryGetProperty("security", out _), "PUT /info needs the bearer token");
        // Writes take a request key in a header; reads do not.
        static bool TakesKey(JsonElement op) => op.TryGetProperty("parameters", out var ps)
            && ps.EnumerateArray().Any(x => x.GetProperty("name").GetString() == "Idempotency-Key" && x.GetProperty("in").GetString() == "header");
        foreach (var (path, method) in new[] { ("/info", "put"), ("/trash", "post"), ("/purchase", "post"), ("/mission/claim", "post"), ("/item", "put") })
            Assert.True(TakesKey(paths.GetProperty(path).GetProperty(method)), $"{method} {path} documents the Idempotency-Key header");
        Assert.False(TakesKey(paths.GetProperty("/item").GetProperty("get")));
        var purchase = paths.GetProperty("/purchase").GetProperty("post").GetProperty("requestBody").GetProperty("content")
            .GetProperty("application/json").GetProperty("schema");
        Assert.Equal(["item_code", "user_no"], purchase.GetProperty("required").EnumerateArray().Select(e => e.GetString()).Order());
        Assert.True(schemas.GetProperty("PurchaseRes").GetProperty("properties").TryGetProperty("item_count", out _));
        // The answer record's members, in the document's schemas.
        Assert.True(schemas.GetProperty("UserInfoData").GetProperty("properties").TryGetProperty("current_accessories", out _));
        Assert.True(paths.GetProperty("/trash").GetProperty("get").GetProperty("requestBody").GetProperty("content")
            .GetProperty("application/json").GetProperty("schema").GetProperty("properties").TryGetProperty("search_day", out _));

        // Each call's success answer comes from its handler's return type; the errors every game call can
        // give are stated once for the group, and the calls with a limit of their own add 429.
        (string Path, string Method, string Record, bool Limited)[] answers =
        [
            ("/info", "get", "UserInfoRes", false), ("/info", "put", "Res", false), ("/info/nickname", "get", "NicknameRes", true),
            ("/info/fcm", "put", "Res", false), ("/trash", "post", "Res", true), ("/trash", "get", "TrashRes", false),
            ("/trash/all", "get", "TrashAllRes", false), ("/trash/ranking", "get", "RankingRes", false), ("/item", "post", "Res", false),
            ("/item", "put", "Res", false), ("/item", "get", "ShopRes", false), ("/collection", "post", "Res", false),
            ("/collection", "get", "CollectionRes", false), ("/mission", "post", "Res", false), ("/mission/claim", "post", "ClaimRes", false),
            ("/purchase", "post", "PurchaseRes", false), ("/mission", "get", "MissionRes", false), ("/article", "get", "ArticleRes", false),
            ("/jwt", "get", "AccessTokenRes", false),
        ];
        static string? Schema(JsonElement responses, string status) =>
            responses.TryGetProperty(status, out var r) && r.TryGetProperty("content", out var c) && c.TryGetProperty("application/json", out var json)
                ? json.GetProperty("schema").GetProperty("$ref").GetString() : null;
        foreach (var (path, method, record, limited) in answers)
        {
            var responses = paths.GetProperty(path).GetProperty(method).GetProperty("responses");
            Assert.Equal("#/components/schemas/" + record, Schema(responses, "200"));
            foreach (string status in new[] { "400", "401", "403", "413", "503" })
                Assert.Equal("#/components/schemas/ErrorRes", Schema(responses, status));
            Assert.Equal(limited, responses.TryGetProperty("429", out _));
        }
        Assert.Equal("#/components/schemas/AccessTokenRes", Schema(paths.GetProperty("/google/login").GetProperty("get").GetProperty("responses"), "200"));
        Assert.Equal("#/components/schemas/VersionRes", Schema(paths.GetProperty("/version").GetProperty("get").GetProperty("responses"), "200"));
        // The health check answers a database that does not answer with its own record.
        var health = paths.GetProperty("/health").GetProperty("get").GetProperty("responses");
        Assert.Equal(("#/components/schemas/HealthRes", "#/components/schemas/HealthRes"), (Schema(health, "200"), Schema(health, "503")));

        var page = await s.Http.GetAsync("/scalar/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("text/html", page.Content.Headers.ContentType?.ToString());

        static string DocumentPath(string raw) => System.Text.RegularExpressions.Regex.Replace(raw, @"\{(\w+)(:[^}]*)?\}", "{$1}");
    }

    [SkippableFact]
    public async Task TheReferencePageAndPublicMetricsAreOffByDefault()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("/scalar/")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("/metrics")).StatusCode);
        Assert.Null(s.MetricsUrl);
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task MetricsOnTheirOwnListenerCountRequestsByRouteBatchesAndConnections(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["SeaSweep:Metrics:Listen"] = "127.0.0.1:0" });
        var p = await s.SignInAsync("gp-1", "Mina");
        for (int i = 0; i < 3; i++)
            (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "10"))).AssertStatus(HttpStatusCode.OK);
        (await s.GetAsync("/info", p.Token, ("user_no", "999999"))).AssertStatus(HttpStatusCode.Forbidden);

        Assert.NotNull(s.MetricsUrl);
        Assert.NotEqual(new Uri(s.BaseUrl).Port, new Uri(s.MetricsUrl!).Port);
        using var http = new HttpClient();
        var answer = await http.GetAsync(s.MetricsUrl + "/metrics");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("text/plain", answer.Content.Headers.ContentType?.ToString());
        string text = await answer.Content.ReadAsStringAsync();
        Assert.Contains("seasweep_http_requests_total{route=\"/trash\",method=\"POST\",code=\"200\"} 3", text);
        Assert.Contains("seasweep_http_requests_total{route=\"/info\",method=\"GET\",code=\"403\"} 1", text);
        Assert.Contains("seasweep_http_request_duration_seconds_bucket{route=\"/trash\",method=\"POST\",le=\"+Inf\"} 3", text);
        Assert.Matches(@"seasweep_write_batch_size_count [1-9]", text);
        Assert.Matches(@"seasweep_db_connections_in_use [0-9]", text);
        Assert.Contains(backend == "postgres" ? "seasweep_db_connections_max 20" : "seasweep_db_connections_max 0", text);
        // The runtime's figures and the waits for a connection.
        foreach (var series in new[] { "process_cpu_seconds_total", "process_working_set_bytes", "dotnet_collection_count_total",
                     "seasweep_gc_allocated_bytes", "seasweep_gc_pause_seconds", "seasweep_gc_heap_bytes", "seasweep_threadpool_threads",
                     "seasweep_threadpool_queue_length", "seasweep_threadpool_completed_items", "seasweep_db_pool_timeouts_total" })
            Assert.Matches($@"(?m)^{series}(\{{[^}}]*\}})? [0-9.e+]+$", text);
        Assert.Matches(@"(?m)^seasweep_threadpool_threads [1-9]", text);
        Assert.Matches(@"(?m)^seasweep_db_pool_wait_seconds_count [1-9]", text);

        // Not on the public port, and the listener serves nothing else.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync("/metrics")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(s.MetricsUrl + "/version")).StatusCode);
    }

    public static TheoryData<string, string, string> BadSettings => new()
    {
        { "SeaSweep:Database:Provider", "mysql", "SeaSweep:Database:Provider must be sqlite or postgres" },
        { "SeaSweep:Database:MaxPoolSize", "1", "SeaSweep:Database:MaxPoolSize must be 2 to 1000" },
        { "SeaSweep:Database:PoolWaitSeconds", "0", "SeaSweep:Database:PoolWaitSeconds must be 1 to 300" },
        { "SeaSweep:Database:WriteLanes", "20", "SeaSweep:Database:WriteLanes must be at least 1 and below MaxPoolSize" },
        { "SeaSweep:Auth:SigningKey", "not base64!", "SeaSweep:Auth:SigningKey must be base64 text" },
        { "SeaSweep:Auth:SigningKey", "c2hvcnQ=", "SeaSweep:Auth:SigningKey must hold at least 32 bytes" },
        { "SeaSweep:Auth:TokenLifetimeDays", "0", "SeaSweep:Auth:TokenLifetimeDays must be 1 to 365" },
        { "SeaSweep:DevIdentity:PrivateKey", "-----BEGIN PRIVATE KEY-----\nxyz\n-----END PRIVATE KEY-----", "SeaSweep:DevIdentity:PrivateKey must be the PEM text" },
        { "SeaSweep:PublicBaseUrl", "game.example.org", "SeaSweep:PublicBaseUrl must be an absolute http or https address" },
        { "SeaSweep:Network:TrustedProxies:0", "10.0.0.300", "SeaSweep:Network:TrustedProxies holds \"10.0.0.300\"" },
        { "SeaSweep:Network:TrustedNetworks:0", "10.0.0.0", "SeaSweep:Network:TrustedNetworks holds \"10.0.0.0\"" },
        { "SeaSweep:Metrics:Listen", "somewhere", "SeaSweep:Metrics:Listen must be an address and port" },
        { "SeaSweep:RateLimits:SignInPermits", "0", "SeaSweep:RateLimits:SignInPermits and SignInWindowSeconds must be 1 or more" },
        { "SeaSweep:AppVersion", " ", "SeaSweep:AppVersion must not be empty" },
        { "SeaSweep:TrashLimits:MaxPerReport", "0", "SeaSweep:TrashLimits:MaxPerReport must be 1 or more" },
        { "SeaSweep:TrashLimits:MaxPerMinute", "1", "SeaSweep:TrashLimits:MaxPerMinute must be at least MaxPerReport" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadSettings))]
    public async Task ABadSettingStopsTheStartWithAMessageNamingIt(string key, string value, string message)
    {
        using var data = new TempFolder();
        var e = await Assert.ThrowsAsync<OptionsValidationException>(() =>
            TestServer.StartAsync("sqlite", new Dictionary<string, string?> { [key] = value }, dataFolder: data.Path));
        Assert.Contains(message, e.Message);
        Assert.False(File.Exists(Path.Combine(data.Path, "seasweep.db")), "nothing was opened before the check");
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OneLinePerRequestOnlyWhenTheSettingAsks(bool on)
    {
        var logs = new CollectingLoggerProvider();
        await using var s = await TestServer.StartAsync("sqlite",
            new Dictionary<string, string?> { ["SeaSweep:Logging:Requests"] = on ? "true" : "false" },
            logs: logs, minimumLogLevel: LogLevel.Information);
        var p = await s.SignInAsync("gp-1", "Mina");
        (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK);
        var lines = logs.Lines.Where(l => l.Contains("RequestLogMiddleware")).ToList();
        if (on) Assert.Contains(lines, l => l.Contains("Path=/info") && l.Contains("StatusCode=200") && l.Contains($"UserNo={p.UserNo}"));
        else Assert.Empty(lines);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheClientAddressComesFromForwardedHeadersOfTrustedProxiesOnly(bool trusted)
    {
        var config = new Dictionary<string, string?>
        {
            ["SeaSweep:RateLimits:SignInPermits"] = "2",
            ["SeaSweep:RateLimits:SignInWindowSeconds"] = "3600",
        };
        if (trusted) config["SeaSweep:Network:TrustedProxies:0"] = "127.0.0.1";
        else config["SeaSweep:Network:TrustedProxies:0"] = "192.0.2.1";   // some other proxy: loopback is not trusted
        await using var s = await TestServer.StartAsync("sqlite", config);

        async Task<HttpStatusCode> From(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/dev/identity/token")
            {
                Content = new StringContent("{\"player_id\":\"p\",\"name\":\"n\"}", System.Text.Encoding.UTF8, "application/json"),
            };
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var response = await s.Http.SendAsync(request);
            return response.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, await From("203.0.113.5"));
        Assert.Equal(HttpStatusCode.OK, await From("203.0.113.5"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await From("203.0.113.5"));
        // Another client behind the trusted proxy has its own limit; an untrusted sender's header changes nothing.
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await From("203.0.113.6"));
    }

    [SkippableTheory]
    [InlineData("https://game.example.org")]
    [InlineData("")]
    public async Task ArticleLinksUseThePublicAddressNeverTheHostHeader(string configured)
    {
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?>
        {
            ["SeaSweep:PublicBaseUrl"] = configured,
            ["SeaSweep:Seed:Articles:0:Key"] = "a",
            ["SeaSweep:Seed:Articles:0:Language"] = "0",
            ["SeaSweep:Seed:Articles:0:Title"] = "Title",
            ["SeaSweep:Seed:Articles:0:Thumbnail"] = "waves",
            ["SeaSweep:Seed:Articles:0:Date"] = "2024-05-02T09:00:00Z",
        });
        var p = await s.SignInAsync("gp-1", "Mina");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/article");
        request.Headers.TryAddWithoutValidation("authorization", "Bearer " + p.Token);
        request.Headers.Host = "attacker.example";
        using var response = await s.Http.SendAsync(request);
        var article = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("article_array")
            .EnumerateArray().Single(e => e.GetProperty("title").GetString() == "Title");
        string expected = configured.Length > 0 ? configured : s.BaseUrl;
        Assert.StartsWith(expected + "/article/page/", article.GetProperty("page_link").GetString());
        Assert.Equal(expected + "/article/thumb/waves.png", article.GetProperty("image_url").GetString());

        using var discovery = new HttpRequestMessage(HttpMethod.Get, "/dev/identity/.well-known/openid-configuration");
        discovery.Headers.Host = "attacker.example";
        using var found = await s.Http.SendAsync(discovery);
        Assert.Equal(expected + "/dev/identity/jwks",
            JsonDocument.Parse(await found.Content.ReadAsStringAsync()).RootElement.GetProperty("jwks_uri").GetString());
    }

    [SkippableFact]
    public async Task InstancesGivenOneIdentityKeyVerifyEachOthersIdTokens()
    {
        using var rsa = RSA.Create(2048);
        var shared = new Dictionary<string, string?> { ["SeaSweep:DevIdentity:PrivateKey"] = rsa.ExportPkcs8PrivateKeyPem() };
        await using var a = await TestServer.StartAsync("sqlite", shared);
        await using var b = await TestServer.StartAsync("sqlite", shared);
        await using var other = await TestServer.StartAsync("sqlite");
        string idToken = await a.DevIdTokenAsync("gp-1", "Mina");

        (await b.GetAsync("/google/login", null, ("access_token", idToken))).AssertStatus(HttpStatusCode.OK);
        (await other.GetAsync("/google/login", null, ("access_token", idToken))).AssertStatus(HttpStatusCode.Unauthorized);
        Assert.False(File.Exists(Path.Combine(a.DataFolder, "dev-identity.key")), "a configured key is not written to disk");
    }
}
