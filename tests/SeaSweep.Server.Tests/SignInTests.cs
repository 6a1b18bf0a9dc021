/*
 * Tests signing in over HTTP, from an identity token to the server's own access token and on to
 * the calls that token opens. Most tests get an identity token from the development provider
 * through DevIdTokenAsync, present it at /google/login, and use the answer on /info or /jwt. Tests
 * about expiry pass a ManualClock and move it forward, so lifetimes are checked without waiting.
 * Refusals are checked by status code, and for forged tokens also by looking in the repository for
 * a player that should not exist.
 */
using System.Net;
using System.Text.Json;

namespace SeaSweep.Server.Tests;

public sealed class SignInTests
{
    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task DevIdentitySignInCreatesThePlayerOnceAndAnswersAnAccessToken(string backend)
    {
        // The fixed clock makes the expiry exact: 1 June 12:00 plus the default lifetime of 30
        // days gives the 1 July 12:00 expected below.
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, time: clock);
        string idToken = await s.DevIdTokenAsync("gp-1", "Mina");

        var login = await s.GetAsync("/google/login", null, ("user_no", "gp-1"), ("nickname", "Mina"), ("access_token", idToken));
        login.AssertStatus(HttpStatusCode.OK);
        Assert.Equal(JsonValueKind.String, login.Root.GetProperty("access_token").ValueKind);
        Assert.Equal(new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Utc), login.Root.GetProperty("expires_date").GetDateTime().ToUniversalTime());
        // The raw text is checked as well, because a date without a zone would be read as local
        // time, and on a machine running in UTC the comparison above would still pass.
        Assert.EndsWith("Z", login.Root.GetProperty("expires_date").GetString());

        string token = login.Root.GetProperty("access_token").GetString()!;
        var info = (await s.GetAsync("/info", token)).AssertStatus(HttpStatusCode.OK).Root.GetProperty("userinfo");
        Assert.Equal("Mina", info.GetProperty("nickname").GetString());

        // The same identity signs in again: same player, the nickname is not re-taken.
        var again = await s.SignInAsync("gp-1", "Other");
        Assert.Equal(info.GetProperty("user_no").GetString(), again.UserNo);
        var second = await s.SignInAsync("gp-2", "Mina");
        Assert.NotEqual(again.UserNo, second.UserNo);
        var secondInfo = (await s.GetAsync("/info", second.Token)).Root.GetProperty("userinfo");
        // "Mina" already belongs to the first player. The second sign-in still succeeds but leaves
        // the nickname null, so a taken nickname must not be treated as a failed sign-in.
        Assert.Equal(JsonValueKind.Null, secondInfo.GetProperty("nickname").ValueKind);
    }

    public static TheoryData<string, string> ForgedTokens => new()
    {
        { "not a token", "garbage" },
        { "signature changed", "flip-signature" },
        { "unknown issuer", "foreign-issuer" },
    };

    [SkippableTheory]
    [MemberData(nameof(ForgedTokens))]
    public async Task InvalidIdTokensAreRefusedAndCreateNoPlayer(string _, string forgery)
    {
        await using var s = await TestServer.StartAsync("sqlite");
        string good = await s.DevIdTokenAsync("gp-1", "Mina");
        // For the changed signature, the fourth character from the end picks the replacement: an
        // ending "Axyz" becomes "BBBB" and any other becomes "AAAA". That character therefore
        // always differs. The very last character alone would not do, since in base64url it can
        // carry bits that are ignored when decoding.
        string token = forgery switch
        {
            "garbage" => "abc.def",
            "flip-signature" => good[..^4] + (good[^4] == 'A' ? "BBBB" : "AAAA"),
            _ => await ForeignTokenAsync(),
        };
        var r = await s.GetAsync("/google/login", null, ("user_no", "gp-1"), ("nickname", "Mina"), ("access_token", token));
        r.AssertStatus(HttpStatusCode.Unauthorized);
        // Asked of the repository and not over HTTP, since a refused sign-in gives no token to
        // look with. A player created before the token was checked would show up here as 1.
        Assert.Equal(0, await s.Repository.CountNicknameAsync("Mina"));

        static async Task<string> ForeignTokenAsync()
        {
            // A token from another server's development provider, whose key this server does not trust.
            await using var other = await TestServer.StartAsync("sqlite", new Dictionary<string, string?> { ["SeaSweep:DevIdentity:Issuer"] = "someone-else" });
            return await other.DevIdTokenAsync("gp-1", "Mina");
        }
    }

    [SkippableFact]
    public async Task ExpiredIdTokenAndWrongAudienceAreRefused()
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 12, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync("sqlite", time: clock);
        string idToken = await s.DevIdTokenAsync("gp-1", "Mina");
        // The server shares this clock, so the token ages half an hour at once. The test needs the
        // identity token's lifetime, together with any tolerance for clock differences, to stay
        // below 30 minutes.
        clock.Advance(TimeSpan.FromMinutes(30));
        (await s.GetAsync("/google/login", null, ("access_token", idToken))).AssertStatus(HttpStatusCode.Unauthorized);

        await using var strict = await TestServer.StartAsync("sqlite", new Dictionary<string, string?> { ["SeaSweep:DevIdentity:Audience"] = "another-app" });
        string foreignAudience = await s.DevIdTokenAsync("gp-1", "Mina");
        (await strict.GetAsync("/google/login", null, ("access_token", foreignAudience))).AssertStatus(HttpStatusCode.Unauthorized);
    }

    [SkippableFact]
    public async Task ConfiguredProviderIsVerifiedThroughItsDiscoveryDocument()
    {
        // Server A plays the outside identity provider; server B trusts it only through configuration.
        await using var provider = await TestServer.StartAsync("sqlite");
        // The game server's own development issuer is renamed, so the issuer
        // "seasweep-dev-identity" in the token can match only the configured provider. Its signing
        // keys then have to come through the metadata address, which means the provider must keep
        // running until the login is done.
        await using var game = await TestServer.StartAsync("sqlite", new Dictionary<string, string?>
        {
            ["SeaSweep:DevIdentity:Issuer"] = "local-only",
            ["SeaSweep:IdentityProviders:0:Name"] = "google",
            ["SeaSweep:IdentityProviders:0:Issuers:0"] = "seasweep-dev-identity",
            ["SeaSweep:IdentityProviders:0:Audiences:0"] = "seasweep-game",
            ["SeaSweep:IdentityProviders:0:MetadataAddress"] = provider.BaseUrl + "/dev/identity/.well-known/openid-configuration",
            ["SeaSweep:IdentityProviders:0:RequireHttpsMetadata"] = "false",
        });
        string idToken = await provider.DevIdTokenAsync("google-sub-7", "Sora");
        // The user_no sent here is "x" while the token was made for "google-sub-7", and the login
        // is still accepted: the parameter does not have to agree with the token.
        var login = (await game.GetAsync("/google/login", null, ("user_no", "x"), ("nickname", "Sora"), ("access_token", idToken)))
            .AssertStatus(HttpStatusCode.OK);
        var info = await game.GetAsync("/info", login.Root.GetProperty("access_token").GetString());
        Assert.Equal("Sora", info.AssertStatus(HttpStatusCode.OK).Root.GetProperty("userinfo").GetProperty("nickname").GetString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task JwtRefreshIssuesANewWorkingTokenAndExpiredTokensAreRefused(string backend)
    {
        var clock = new ManualClock(new DateTimeOffset(2024, 6, 1, 0, 0, 0, TimeSpan.Zero));
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["SeaSweep:Auth:TokenLifetimeDays"] = "10" }, clock);
        var p = await s.SignInAsync("gp-1", "Mina");

        clock.Advance(TimeSpan.FromDays(8));
        var refreshed = (await s.GetAsync("/jwt", p.Token)).AssertStatus(HttpStatusCode.OK);
        // The new lifetime counts from the refresh, not from the first sign-in: 1 June plus 8 days
        // is 9 June, and 10 more days give 19 June.
        Assert.Equal(new DateTime(2024, 6, 19, 0, 0, 0, DateTimeKind.Utc), refreshed.Root.GetProperty("expires_date").GetDateTime().ToUniversalTime());
        string fresh = refreshed.Root.GetProperty("access_token").GetString()!;

        // The clock now stands at 12 June. The first token ran out on 11 June and can neither read
        // nor refresh, while the refreshed one holds until 19 June. Refreshing must therefore
        // happen before expiry.
        clock.Advance(TimeSpan.FromDays(3));
        (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.Unauthorized);
        (await s.GetAsync("/jwt", p.Token)).AssertStatus(HttpStatusCode.Unauthorized);
        (await s.GetAsync("/info", fresh)).AssertStatus(HttpStatusCode.OK);
    }

    [SkippableFact]
    public async Task SignInIsRateLimited()
    {
        // The window of an hour keeps permits from coming back while the test runs. The three
        // token requests use them up, and the refused /google/login shows that both routes draw on
        // the same allowance.
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?>
        {
            ["SeaSweep:RateLimits:SignInPermits"] = "3",
            ["SeaSweep:RateLimits:SignInWindowSeconds"] = "3600",
        });
        for (int i = 0; i < 3; i++) (await s.PostAsync("/dev/identity/token", null, ("player_id", "p"), ("name", "n"))).AssertStatus(HttpStatusCode.OK);
        (await s.PostAsync("/dev/identity/token", null, ("player_id", "p"), ("name", "n"))).AssertStatus(HttpStatusCode.TooManyRequests);
        (await s.GetAsync("/google/login", null, ("access_token", "x"))).AssertStatus(HttpStatusCode.TooManyRequests);
        // Calls that are not sign-ins are not affected.
        (await s.GetAsync("/version", null)).AssertStatus(HttpStatusCode.OK);
    }
}
