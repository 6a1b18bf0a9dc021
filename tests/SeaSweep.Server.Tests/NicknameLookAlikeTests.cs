using System.Net;
using System.Text;
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Tests;

/// <summary>One name, one look: look-alikes of a held name are taken, mixed-script imitations are not allowed.</summary>
public sealed class NicknameLookAlikeTests
{
    /// <summary>Held names, each with look-alikes of it that must not be accepted beside it.</summary>
    public static readonly (string Original, string[] LookAlikes)[] Probes =
    [
        ("paypal", [
            "p\u0430yp\u0430l",                 // Cyrillic а twice
            "\u0440\u0430ypal",                 // Cyrillic р and а
            "\u03C1aypal",                      // Greek rho
            "PayPal", "PAYPAL",                 // case variants
            "\uFF50\uFF41\uFF59\uFF50\uFF41\uFF4C", // fullwidth
            "\U0001D429\U0001D41A\U0001D432\U0001D429\U0001D41A\U0001D425", // mathematical bold
            " paypal", "paypal\u00A0", "\u3000paypal ", // spaces around it
            "paypa\u006C\uFE0F",                // variation selector
            "pay\u034Fpal",                     // combining grapheme joiner
            "pay\u17B4pal",                     // Khmer inherent vowel, draws nothing
            "paypal" + new string('\u0301', 15), // fifteen stacked accents
            "pay\u200Bpal",                     // zero-width space
        ]),
        ("ADMIN", [
            "\u0410DMIN",                       // Cyrillic А
            "AD\u041CIN",                       // Cyrillic М
            "\u0391DMIN",                       // Greek Alpha
            "admin", "Admin",
            "\uFF21\uFF24\uFF2D\uFF29\uFF2E",   // fullwidth capitals
            "\U0001D400\U0001D403\U0001D40C\U0001D408\U0001D40D", // mathematical bold capitals
            "ADM\u0399N",                       // Greek Iota
        ]),
        ("coop", [
            "\u0441\u043E\u043E\u0440",         // all Cyrillic: one script, but the look of a held name
            "c\u043Eop",                        // mixed
            "COOP", "c\u00F3op".Normalize(NormalizationForm.FormD).Replace("\u0301", "\u0301\u0301\u0301\u0301"),
        ]),
        ("mina", ["rnina", "MINA", "\u217Fina" /* small roman numeral one thousand */, "m\u0456na" /* Cyrillic і */]),
        ("바다지기", ["바다지기".Normalize(NormalizationForm.FormD), " 바다지기", "바다지기\uFE0F", "바다\u3164지기"]),
        ("sea1", ["seal", "SEAl", "sea\u0031\uFE0E", "sea\U0001D7CF" /* mathematical bold one */]),
    ];

    /// <summary>Names unlike every original, each allowed.</summary>
    public static readonly string[] Unlike = ["paypal2", "café", "Mina Kim", "바다지기2", "ママ", "漢字name", "한글abc", "Ιωάννης", "Юлия", "1234"];

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task NoLookAlikeOfAHeldNameIsAcceptedBesideIt(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var holder = await s.SignInAsync("gp-holder", "holder");
        var asker = await s.SignInAsync("gp-asker", "asker");
        var accepted = new List<string>();
        foreach (var (original, lookAlikes) in Probes)
        {
            (await s.PutAsync("/info", holder.Token, ("user_no", holder.UserNo), ("nickname", original))).AssertStatus(HttpStatusCode.OK);
            foreach (var name in lookAlikes)
            {
                var check = (await s.GetAsync("/info/nickname", asker.Token, ("nickname", name))).AssertStatus(HttpStatusCode.OK).Root;
                string reason = check.GetProperty("reason").GetString()!;
                var change = (await s.PutAsync("/info", asker.Token, ("user_no", asker.UserNo), ("nickname", name))).Root;
                int status = change.GetProperty("status").GetInt32();
                if (check.GetProperty("count").GetInt32() < 1 || status == 200) accepted.Add($"{Escape(name)} beside {original} ({reason}, {status})");
                // The check and the change agree on why.
                Assert.Equal(reason == "taken" ? 409 : 422, status);
                Assert.Contains(reason, new[] { "taken", "not_allowed" });
            }
        }
        Assert.True(accepted.Count == 0, "look-alikes accepted: " + string.Join("; ", accepted));
        Assert.Equal("asker", (await s.GetAsync("/info", asker.Token)).Root.GetProperty("userinfo").GetProperty("nickname").GetString());

        // Names unlike the held ones stay free and are taken on as typed (less the spaces around them).
        foreach (var name in Unlike)
        {
            var check = (await s.GetAsync("/info/nickname", asker.Token, ("nickname", name))).Root;
            Assert.True(check.GetProperty("reason").GetString() == "available", $"{Escape(name)}: {check}");
            (await s.PutAsync("/info", asker.Token, ("user_no", asker.UserNo), ("nickname", "  " + name + " "))).AssertStatus(HttpStatusCode.OK);
            Assert.Equal(name.Normalize(), (await s.GetAsync("/info", asker.Token)).Root.GetProperty("userinfo").GetProperty("nickname").GetString());
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task TheCheckTellsNotAllowedApartFromTaken(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var mina = await s.SignInAsync("gp-1", "Mina");
        var p = await s.SignInAsync("gp-2", "Nari");
        // The asker's own name is theirs to keep: free for them, taken for anyone else.
        Assert.Equal("available", (await s.GetAsync("/info/nickname", mina.Token, ("nickname", "MINA"))).Root.GetProperty("reason").GetString());
        foreach (var (name, reason) in new[] { ("   ", "not_allowed"), ("\u3164\u3164", "not_allowed"), ("p\u0430ypal", "not_allowed"), ("MINA", "taken"), ("Sora", "available") })
        {
            var check = (await s.GetAsync("/info/nickname", p.Token, ("nickname", name))).AssertStatus(HttpStatusCode.OK).Root;
            Assert.Equal(reason, check.GetProperty("reason").GetString());
            Assert.Equal(reason == "available" ? 0 : 1, check.GetProperty("count").GetInt32());
            Assert.Equal(reason == "not_allowed", check.GetProperty("error").ValueKind == System.Text.Json.JsonValueKind.String);
        }
    }

    [Fact]
    public void SkeletonsFoldWhatAReaderCannotSee()
    {
        // Same skeleton.
        foreach (var (a, b) in new[] { ("paypal", "PAYPAL"), ("paypal", "\uFF50\uFF41\uFF59\uFF50\uFF41\uFF4C"), ("mina", "rnina"), ("sea1", "seal"),
                     ("coop", "\u0441\u043E\u043E\u0440"), ("paypal", "pay\u034Fpal"), ("stra\u00DFe", "STRASSE") })
            Assert.True(Nicknames.Key(Nicknames.Normalise(a)) == Nicknames.Key(Nicknames.Normalise(b)), $"{a} and {Escape(b)}");
        // Different skeletons.
        foreach (var (a, b) in new[] { ("paypal", "paypa1x"), ("cafe", "caf\u00E9"), ("바다", "바디"), ("mina", "nina") })
            Assert.NotEqual(Nicknames.Key(Nicknames.Normalise(a)), Nicknames.Key(Nicknames.Normalise(b)));
        // A skeleton is its own skeleton.
        foreach (var (original, lookAlikes) in Probes)
            foreach (var name in lookAlikes.Append(original))
            {
                string key = Nicknames.Key(Nicknames.Normalise(name));
                Assert.Equal(key, Nicknames.Key(key));
            }
    }

    [SkippableTheory]
    [MemberData(nameof(TestServer.Backends), MemberType = typeof(TestServer))]
    public async Task NamesStoredBeforeSkeletonsGetTheirsAndTheFirstHolderKeepsALookAlikePair(string backend)
    {
        using var folder = new TempFolder();
        await using var s = await TestServer.StartAsync(backend, dataFolder: folder.Path);
        var first = await s.SignInAsync("gp-1", "Mina");
        var second = await s.SignInAsync("gp-2", "Sora");
        var third = await s.SignInAsync("gp-3", "Nari");
        // As a database from before keys held them: two look-alike names, no keys, no unique index on them.
        await s.ExecuteSqlAsync("DROP INDEX players_nickname_key");
        await s.ExecuteSqlAsync($"UPDATE players SET nickname_key = NULL; UPDATE players SET nickname = 'MINA' WHERE user_no = {second.UserNo}");
        await s.ExecuteSqlAsync("DELETE FROM schema_version WHERE version = 5; DROP TABLE trash_minutes; ALTER TABLE players DROP COLUMN nickname_key");
        await s.Repository.MigrateAsync();

        // Both keep their names; the first by user number holds the key; no one can take either look.
        Assert.Equal("MINA", (await s.GetAsync("/info", second.Token)).Root.GetProperty("userinfo").GetProperty("nickname").GetString());
        foreach (var name in new[] { "mina", "MINA", "Mina" })
            Assert.Equal(409, (await s.PutAsync("/info", third.Token, ("user_no", third.UserNo), ("nickname", name))).Root.GetProperty("status").GetInt32());
        Assert.Equal("taken", (await s.GetAsync("/info/nickname", first.Token, ("nickname", "NARI"))).Root.GetProperty("reason").GetString());
        (await s.PutAsync("/info", first.Token, ("user_no", first.UserNo), ("nickname", "Mina"))).AssertStatus(HttpStatusCode.OK);
        (await s.PutAsync("/info", third.Token, ("user_no", third.UserNo), ("nickname", "Sora2"))).AssertStatus(HttpStatusCode.OK);
    }

    private static string Escape(string text) => string.Concat(text.EnumerateRunes().Select(r => r.Value is < 0x20 or > 0x7E ? $"\\u{r.Value:X4}" : r.ToString()));
}
