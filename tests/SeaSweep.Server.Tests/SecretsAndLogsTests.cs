/*
 * Tests that the server keeps its keys in the data folder across restarts and keeps tokens out of
 * its logs. The restart tests run two servers in turn on one TempFolder: the first makes a key and
 * something that depends on it, and the second must still accept that. File modes are compared
 * only off Windows. The configured-key test instead runs servers on separate folders, so that only
 * the key can link them. The log test collects the lines written during several sign-ins and
 * searches them for the tokens used.
 */
using System.Net;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace SeaSweep.Server.Tests;

public sealed class SecretsAndLogsTests
{
    [SkippableFact]
    public async Task GeneratedSigningKeyIsOwnerOnlyAndSurvivesARestart()
    {
        using var data = new TempFolder();
        string token;
        // The block disposes the first server before the folder is inspected or reused; only the
        // token string outlives it. The second server can then accept that token only by means of
        // what the first one left on disk.
        await using (var first = await TestServer.StartAsync("sqlite", dataFolder: data.Path))
            token = (await first.SignInAsync("gp-1", "Mina")).Token;

        string keyFile = Path.Combine(data.Path, "access-token.key");
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data.Path, "dev-identity.key")));
        }
        // A key file written under a temporary name and then renamed must leave no temporary copy
        // behind, since such a copy would hold the key as well.
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));

        await using var second = await TestServer.StartAsync("sqlite", dataFolder: data.Path);
        var info = (await second.GetAsync("/info", token)).AssertStatus(HttpStatusCode.OK);
        Assert.Equal("Mina", info.Root.GetProperty("userinfo").GetProperty("nickname").GetString());
    }

    [SkippableFact]
    public async Task DataProtectionKeysStayInTheDataFolderAndSurviveARestart()
    {
        using var data = new TempFolder();
        string sealedText;
        await using (var first = await TestServer.StartAsync("sqlite", dataFolder: data.Path))
            sealedText = first.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector("test").Protect("kept");

        string folder = Path.Combine(data.Path, ServerHost.DataProtectionKeysFolder);
        Assert.NotEmpty(Directory.GetFiles(folder, "key-*.xml"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        // The same ring is read back, so the key is the folder's and not one kept in memory or elsewhere.
        await using var second = await TestServer.StartAsync("sqlite", dataFolder: data.Path);
        // Unprotect needs both the same key ring and the same purpose string. "test" must
        // therefore match the purpose used to seal the text, or this fails even when the ring
        // survived.
        Assert.Equal("kept", second.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector("test").Unprotect(sealedText));
    }

    [SkippableFact]
    public async Task ConfiguredSigningKeyIsUsedAndNoKeyFileIsWritten()
    {
        string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var config = new Dictionary<string, string?> { ["SeaSweep:Auth:SigningKey"] = key };
        using var dataA = new TempFolder();
        using var dataB = new TempFolder();
        await using var a = await TestServer.StartAsync("sqlite", config, dataFolder: dataA.Path);
        var p = await a.SignInAsync("gp-1", "Mina");
        Assert.False(File.Exists(Path.Combine(dataA.Path, "access-token.key")));

        // Another instance with the same key accepts the token: its database does not know the player, and says so.
        await using var b = await TestServer.StartAsync("sqlite", config, dataFolder: dataB.Path);
        // Both refusals in this test answer 401, so the error text is what tells them apart.
        // "unknown player" is reached only after the token itself was accepted, which proves that
        // the configured key was used.
        var unknown = (await b.GetAsync("/trash/all", p.Token)).AssertStatus(HttpStatusCode.Unauthorized);
        Assert.Equal("unknown player", unknown.Root.GetProperty("error").GetString());
        // This server gets neither the shared key nor a shared folder, so it refuses the token
        // itself and never gets as far as looking for a player.
        await using var c = await TestServer.StartAsync("sqlite");
        var refused = (await c.GetAsync("/trash/all", p.Token)).AssertStatus(HttpStatusCode.Unauthorized);
        Assert.Equal("the bearer token is not valid", refused.Root.GetProperty("error").GetString());
    }

    [SkippableFact]
    public async Task LogsAreStructuredAndNeverContainTokens()
    {
        var logs = new CollectingLoggerProvider();
        await using var s = await TestServer.StartAsync("sqlite", logs: logs, minimumLogLevel: LogLevel.Trace);
        string idToken = await s.DevIdTokenAsync("gp-1", "Mina");
        var login = await s.GetAsync("/google/login", null, ("access_token", idToken));
        string token = login.Root.GetProperty("access_token").GetString()!;
        await s.GetAsync("/info", token);
        // Replacing the last two characters keeps the header and payload intact and spoils only
        // the signature, so the refusal paths write log lines too.
        await s.GetAsync("/info", token[..^2] + "xx");
        await s.GetAsync("/google/login", null, ("access_token", idToken[..^2] + "xx"));
        var page = await s.Http.PostAsync("/kakao/login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["redirect_uri"] = "http://127.0.0.1:5000/cb", ["state"] = "s", ["account"] = "someone",
        }));
        // The token is read from the query of the redirect's Location header, so the HTTP client
        // must hand back the redirect and not follow it.
        string kakaoToken = System.Web.HttpUtility.ParseQueryString(page.Headers.Location!.Query)["access_token"]!;

        // This shows that requests really were logged; with an empty collection the search below
        // would pass without checking anything.
        Assert.Contains(logs.Lines, l => l.Contains("Path=/info") && l.Contains("StatusCode=200"));
        string[] secrets = [idToken, token, kakaoToken, SignaturePart(idToken), SignaturePart(token), SignaturePart(kakaoToken)];
        foreach (var line in logs.Lines)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, line);

        // Takes what follows the last dot: "a.b.c" gives "c". The signature is searched for on its
        // own because a line could hold it without the whole token.
        static string SignaturePart(string jwt) => jwt[(jwt.LastIndexOf('.') + 1)..];
    }
}
