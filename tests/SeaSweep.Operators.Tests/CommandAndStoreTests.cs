/*
 * Runs the operator command and the operator store against real test servers and checks what they
 * leave in the database. RunAsync starts the command in-process with the settings of a given
 * TestServer, so accounts it makes can be verified through that server's own services. One test
 * covers making and refusing accounts, one carries a session's cookies from one server to another
 * on the same data folder, and one lets trash reports race a take-back. The two theories run once
 * for each backend in TestServer.Backends and skip when the fixture has no browser.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using SeaSweep.Server.Operators;
using SeaSweep.Server.Storage;

namespace SeaSweep.Operators.Tests;

[Collection(BrowserCollection.Name)]
public sealed class CommandAndStoreTests(BrowserFixture browser)
{
    /// <summary>
    /// MemberData looks the name up on the test class itself, so the shared list is passed on from
    /// here.
    /// </summary>
    public static IEnumerable<object[]> Backends => TestServer.Backends;

    /// <summary>
    /// Runs the command once and returns its exit code with what it wrote to each stream. The input
    /// text stands in for a piped standard input, and Interactive is false to match. The cast below
    /// throws if the server's repository is not a SqlGameRepository.
    /// </summary>
    private static async Task<(int Code, string Out, string Error)> RunAsync(TestServer s, string[] args, string input = "")
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The command reads the same settings as the server: point it at the test server's database.
        var dialect = ((SqlGameRepository)s.Repository).Dialect;
        // The data folder is passed for every backend. Unless the dialect is Postgres, it is the
        // only setting that leads the command to the server's database.
        var overrides = new Dictionary<string, string?> { ["SeaSweep:DataFolder"] = s.DataFolder };
        if (dialect is PostgresDialect pg)
        {
            overrides["SeaSweep:Database:Provider"] = "postgres";
            overrides["SeaSweep:Database:ConnectionString"] = pg.ConnectionString;
        }
        int code = await OperatorCommand.RunAsync(args, new OperatorCommand.Terminal(new StringReader(input), output, error, Interactive: false), overrides);
        return (code, output.ToString(), error.ToString());
    }

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task The_operator_command_makes_accounts_that_sign_in_and_refuses_bad_ones(string backend)
    {
        Skip.If(browser.Browser is null, BrowserFixture.Missing);
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["SeaSweep:Operators:Enabled"] = "true" });
        using var folder = new TempFolder();
        string file = Path.Combine(folder.Path, "password");
        // Only the first line may become the password: the check further down signs in without the
        // second line.
        await File.WriteAllTextAsync(file, "the quiet harbour\nignored second line\n");

        var made = await RunAsync(s, ["add", "olive", "--role", "editor", "--password-file", file]);
        Assert.True(made.Code == 0, made.Error);
        Assert.Contains("operator olive (editor) added", made.Out);
        // With no password file the command reads the password from its input. The line break is
        // not part of it, as the sign-in below shows.
        var piped = await RunAsync(s, ["add", "pete", "--role", "viewer"], "typed into a pipe\n");
        Assert.True(piped.Code == 0, piped.Error);

        var accounts = s.Services.GetRequiredService<OperatorAccounts>();
        Assert.Equal(new SignedInOperator("olive", "editor"), await accounts.VerifyAsync("olive", "the quiet harbour", default));
        Assert.Equal(new SignedInOperator("pete", "viewer"), await accounts.VerifyAsync("pete", "typed into a pipe", default));
        // Passwords are compared without trimming, so one trailing space is a different password.
        // The next check shows that another operator's password does not open this account.
        Assert.Null(await accounts.VerifyAsync("olive", "the quiet harbour ", default));
        Assert.Null(await accounts.VerifyAsync("olive", "typed into a pipe", default));
        // Only a hash is stored.
        var stored = await s.Services.GetRequiredService<OperatorStore>().GetOperatorAsync("olive", default);
        Assert.DoesNotContain("harbour", stored!.PasswordHash);
        Assert.StartsWith("AQAAAA", stored.PasswordHash);

        // The reason is matched as a part of the error text, so the wording around it may change.
        // "short" has 5 characters against the minimum of 12. Apart from the duplicate olive, the
        // names used with add must still be free afterwards, which the check on quinn relies on.
        var refused = new (string[] Args, string Input, string Reason)[]
        {
            (["add", "olive", "--role", "viewer", "--password-file", file], "", "an operator named olive exists already"),
            (["add", "quinn", "--role", "admin", "--password-file", file], "", "--role must be viewer or editor"),
            (["add", "quinn", "--password-file", file], "", "--role must be viewer or editor"),
            (["add", "Quinn!", "--role", "viewer", "--password-file", file], "", "the operator name must be"),
            (["add", "quinn", "--role", "viewer"], "short\n", "at least 12 characters"),
            (["add", "quinn", "--role", "viewer", "--password", "on the command line"], "", "never taken from the command line"),
            (["add", "quinn", "--role", "viewer", "--password-file", Path.Combine(folder.Path, "missing")], "", "cannot read the password file"),
            (["remove", "olive"], "", "usage:"),
        };
        foreach (var (args, input, reason) in refused)
        {
            var r = await RunAsync(s, args, input);
            Assert.NotEqual(0, r.Code);
            Assert.Contains(reason, r.Error);
        }
        Assert.Null(await s.Services.GetRequiredService<OperatorStore>().GetOperatorAsync("quinn", default));
        // The audit holds exactly the two successful adds, newest first, so a refused call must
        // not write a line.
        var audit = await s.Services.GetRequiredService<OperatorStore>().GetAuditAsync(10, 0, default);
        Assert.Equal([("pete", "viewer"), ("olive", "editor")], audit.Select(a => (a.Target, a.AfterValue)));
        Assert.All(audit, a => Assert.Equal((AuditActions.OperatorAdd, OperatorAccounts.CommandLine), (a.Action, a.OperatorName)));
    }

    [SkippableFact]
    public async Task A_session_signed_in_on_one_instance_is_good_on_another_sharing_its_database()
    {
        using var folder = new TempFolder();
        await using var a = await LiveConsole.StartAsync(browser, dataFolder: folder.Path);
        // This instance opens the database in which the first one already stored the operators, so
        // they are not added again.
        await using var b = await LiveConsole.StartAsync(browser, dataFolder: folder.Path, addOperators: false);
        var page = await a.SignedInAsync();
        var cookies = await page.Context.CookiesAsync();
        var moved = await b.PageAsync();
        // Only name and value are carried over. Url ties each cookie to the second server, as the
        // browser would otherwise keep it for the first server's address.
        await moved.Context.AddCookiesAsync(cookies.Select(k => new Microsoft.Playwright.Cookie
        {
            Name = k.Name, Value = k.Value, Url = b.Server.BaseUrl + "/console",
        }));
        // Status 200 alone proves little, because a redirect to the sign-in page could end in 200
        // too. The address check below shows that the audit page itself was reached.
        var answer = await moved.GotoAsync(b.Root + "/audit");
        Assert.Equal(200, answer!.Status);
        Assert.Equal(b.Root + "/audit", moved.Url);
    }

    /// <summary>
    /// Checks that the player's days, the player's total and the world total still agree after a
    /// take-back amid incoming reports. The last call uses a callback that throws, which shows that
    /// no audit entry is built when the day does not exist.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task Taking_back_a_day_while_trash_arrives_keeps_every_total_exact(string backend)
    {
        Skip.If(browser.Browser is null, BrowserFixture.Missing);
        await using var s = await TestServer.StartAsync(backend);
        var p = await s.SignInAsync("race", "Racer");
        var store = s.Services.GetRequiredService<OperatorStore>();
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        (await s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "1000"))).AssertStatus(HttpStatusCode.OK);
        // Reports race the take-back; whatever the order, the totals equal the days that remain.
        var reports = Enumerable.Range(0, 20).Select(_ => s.PostAsync("/trash", p.Token, ("user_no", p.UserNo), ("today_amount", "7"))).ToList();
        // ToList has already started all twenty requests, so the take-back runs among them. The
        // audit entry is built in a callback because the amount is not known until the store reads
        // the day.
        long? taken = await store.TakeBackDayAsync(long.Parse(p.UserNo), today, amount => new AuditEntry("t", AuditActions.DayTakeBack, "#" + p.UserNo, amount.ToString(), "0"), DateTimeOffset.UtcNow, default);
        foreach (var r in reports) (await r).AssertStatus(HttpStatusCode.OK);
        Assert.NotNull(taken);
        // The first 1000 was answered before the race began, so every possible order includes it
        // in what is taken.
        Assert.True(taken >= 1000);
        var days = (await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK);
        int remaining = days.Root.GetProperty("trash_amount_array").EnumerateArray().Sum(d => d.GetProperty("today_amount").GetInt32());
        // If five reports land before the take-back, it takes 1035 and the other fifteen leave
        // 1140 - 1035 = 105. If all twenty land first, it takes 1140 and the sum over no days is
        // 0.
        Assert.Equal(1000 + 20 * 7 - taken, remaining);
        Assert.Equal(remaining, await Api.WorldTotalAsync(s, p));
        var player = await s.Repository.GetPlayerAsync(long.Parse(p.UserNo));
        Assert.Equal(remaining, player!.TotalAmount);
        // A day that is not there takes back nothing.
        Assert.Null(await store.TakeBackDayAsync(long.Parse(p.UserNo), today.AddDays(-3), _ => throw new InvalidOperationException(), DateTimeOffset.UtcNow, default));
    }
}
