/*
 * Runs CsCheck properties over the request-body parser and the number, day and code readers, first
 * in process and then through a running server. Expected results come from a second reading of the
 * same input: JsonDocument in Meaning, and the .NET integer and date parsers for single fields.
 * BodyGen supplies the bodies, and Calls shapes them into requests for a signed-in player. The
 * in-process tests share at most two counters between samples. The server tests build up state
 * from one sample to the next, so they run on one thread.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using CsCheck;
using SeaSweep.Server.Api;
using SeaSweep.Server.Core;

namespace SeaSweep.Server.Tests.Fuzz;

/// <summary>
/// The request-body reader and the field readers on any input: a body is a JSON object of strings or it is
/// refused with a 400 and a message; never another exception, never a field that was not sent.
/// </summary>
public sealed class RequestFieldsFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Used by the in-process properties. Those that go through HTTP set their own, much smaller
    /// counts.
    /// </summary>
    private const long Iterations = 20_000;

    /// <summary>What the body means by an independent reading: its fields, or null when it is not a JSON object of strings.</summary>
    private static Dictionary<string, string>? Meaning(byte[] body)
    {
        // A body of JSON white space alone, or of no bytes, counts as an object with no fields.
        // JsonDocument would throw on it, so it is settled before parsing.
        if (body.All(b => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return new Dictionary<string, string>();
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.String || !fields.TryAdd(p.Name, p.Value.GetString()!)) return null;
            return fields;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The hex is the exact input and can be used to repeat a failure. The text after it is only
    /// for reading, since decoding replaces invalid UTF-8.
    /// </summary>
    private static string Show(byte[] body) => Convert.ToHexString(body) + " = " + Encoding.UTF8.GetString(body).ReplaceLineEndings("⏎");

    [Fact]
    public void AnyBodyIsReadExactlyAsJsonMeansItOrRefusedWith400()
    {
        // CsCheck may run samples on several threads, so these shared counters are raised with
        // Interlocked.
        int accepted = 0, refused = 0;
        BodyGen.Any.Sample(body =>
        {
            var meaning = Meaning(body);
            RequestFields? read = null;
            ApiException? refusal = null;
            // Only ApiException is caught. Another exception type escapes the sample and fails the
            // test, which is how the parser is held to a single kind of refusal.
            try { read = RequestFields.Parse(body); }
            catch (ApiException e) { refusal = e; }

            if (meaning is null)
            {
                Assert.True(refusal is not null, "accepted a body that is not a JSON object of strings");
                Assert.Equal(400, refusal.StatusCode);
                Assert.False(string.IsNullOrWhiteSpace(refusal.Message));
                Interlocked.Increment(ref refused);
            }
            else
            {
                Assert.True(read is not null, $"refused a JSON object of strings: {refusal?.Message}");
                Interlocked.Increment(ref accepted);
                // Equal counts, together with a match for each expected name, rule out an extra
                // field: if two are expected and both are found, a count of 2 leaves no room for a
                // third.
                Assert.Equal(meaning.Count, read.Count);
                foreach (var (name, value) in meaning) Assert.Equal(value, read.Raw(name));
            }
        }, iter: Iterations, print: Show);
        // The tally guards against a generator that drifts to one side: with 20,000 samples, both
        // outcomes must come up more than 2,000 times.
        output.WriteLine($"{accepted} bodies read, {refused} refused");
        // Both sides of the line were tried, and plenty of each.
        Assert.True(accepted > Iterations / 10 && refused > Iterations / 10, $"{accepted} read, {refused} refused");
    }

    [Fact]
    public void FieldsWrittenEitherWayComeBackExactly()
    {
        // Each body stays paired with the fields it was written from, so the expected values do
        // not pass through a second JSON parser. BodyGen.Fields gives distinct names, so the count
        // must equal the array's length, and an empty array must read back as no fields.
        BodyGen.Fields.SelectMany(f => BodyGen.Encode(f).Select(b => (Fields: f, Body: b))).Sample(c =>
        {
            var read = RequestFields.Parse(c.Body);
            Assert.Equal(c.Fields.Length, read.Count);
            foreach (var (name, value) in c.Fields) Assert.Equal(value, read.Raw(name));
        }, iter: Iterations, print: c => Show(c.Body));
    }

    /// <summary>
    /// Both ends are inclusive. The first range refuses only negative numbers among those that fit
    /// an int, and the other two are narrow enough for ordinary values to fall outside.
    /// </summary>
    private static readonly Gen<(int Min, int Max)> Ranges = Gen.OneOf((0, int.MaxValue), (0, 1), (1, 100));

    [Fact]
    public void NumberFieldsAreTheirDecimalValueInRangeOrRefused()
    {
        Gen.Select(BodyGen.NumberText, Ranges).Sample(c =>
        {
            // GameString escapes quotes and control characters, so the body is valid JSON whatever
            // the text. A refusal further down is then about the number and not the body.
            var fields = RequestFields.Parse(Encoding.UTF8.GetBytes("{\"n\":" + BodyGen.GameString(c.Item1) + "}"));
            // .NET's parser lets trailing NULs through ("1\0" reads as 1); the server refuses every control character.
            bool parsed = int.TryParse(c.Item1, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int expected);
            // With the range 1 to 100, "00012" parses to 12 and is valid; with 0 to 1 the same
            // text is refused. "-0" parses to 0 and passes where the minimum is 0. " 1" fails to
            // parse, because a leading sign is allowed but white space is not.
            bool valid = parsed && !c.Item1.Any(char.IsControl) && expected >= c.Item2.Min && expected <= c.Item2.Max;
            if (valid)
            {
                Assert.Equal(expected, fields.RequiredInt("n", c.Item2.Min, c.Item2.Max));
                Assert.Equal(expected, fields.OptionalInt("n", c.Item2.Min, c.Item2.Max));
            }
            else
            {
                Assert.Equal(400, Assert.Throws<ApiException>(() => fields.RequiredInt("n", c.Item2.Min, c.Item2.Max)).StatusCode);
                // A field that is present but bad is refused even when it is optional. Treating it
                // as absent would hide a client's mistake.
                Assert.Equal(400, Assert.Throws<ApiException>(() => fields.OptionalInt("n", c.Item2.Min, c.Item2.Max)).StatusCode);
            }
            // Absence is the one case where the two readers differ: null from the optional one, a
            // 400 from the required one.
            Assert.Null(fields.OptionalInt("absent"));
            Assert.Equal(400, Assert.Throws<ApiException>(() => fields.RequiredInt("absent")).StatusCode);
        }, iter: Iterations);
    }

    /// <summary>
    /// '/' and ':' are the characters just before '0' and just after '9', so the second generator
    /// probes both edges of the digit range, at lengths 3 to 5. The digits of other scripts catch a
    /// check built on char.IsDigit, which accepts them.
    /// </summary>
    private static readonly Gen<string> CodeText = Gen.Frequency(
        (3, Gen.Char['0', '9'].Array[4].Select(a => new string(a))),
        (1, Gen.Char['/', ':'].Array[3, 5].Select(a => new string(a))),
        (1, Gen.OneOf("١٢٣٤", "１２３４", " 123", "123 ", "+123", "12.3")),
        (1, BodyGen.Text));

    /// <summary>
    /// Includes text of the right shape that is no date, such as 2024-02-30 and year 0000, and
    /// 9999-12-31, the last day DateOnly can hold.
    /// </summary>
    private static readonly Gen<string> DayText = Gen.Frequency(
        (2, Gen.DateOnly.Select(d => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("2024-02-30", "2024-2-01", "2024-02-01T00:00:00Z", "20240201", " 2024-02-01", "0000-01-01", "9999-12-31")),
        (1, BodyGen.Text));

    [Fact]
    public void CodesAreFourAsciiDigitsAndDaysAreCalendarDatesOrRefused()
    {
        Gen.Select(CodeText, DayText).Sample((code, day) =>
        {
            // A good code comes back unchanged. A bad one raises InputRefused and not
            // ApiException, because this check is called directly and not through the field
            // readers.
            if (code.Length == 4 && code.All(char.IsAsciiDigit)) Assert.Equal(code, ItemCodes.Check("item_code", code));
            else Assert.False(string.IsNullOrWhiteSpace(Assert.Throws<InputRefused>(() => ItemCodes.Check("item_code", code)).Message));

            var fields = RequestFields.Parse(Encoding.UTF8.GetBytes("{\"search_day\":" + BodyGen.GameString(day) + "}"));
            // The exact format rejects a missing zero, a time part and surrounding spaces, so
            // 2024-2-01 must be a 400.
            if (DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var expected))
                Assert.Equal(expected, fields.OptionalDay("search_day"));
            else Assert.Equal(400, Assert.Throws<ApiException>(() => fields.OptionalDay("search_day")).StatusCode);
        }, iter: Iterations);
    }

    // ---- through the real server ----

    private sealed record Call(HttpMethod Method, string Path, byte[] Body);

    /// <summary>
    /// Folds a list of generators into one that yields an array in the same order, so values[i] in
    /// Calls belongs to known[i]. An empty list yields an empty array.
    /// </summary>
    private static Gen<string[]> All(IEnumerable<Gen<string>> gens) =>
        gens.Aggregate(Gen.Const(Array.Empty<string>()), (all, next) => Gen.Select(all, next, (a, v) => a.Append(v).ToArray()));

    private static Gen<Call> Calls(string userNo)
    {
        // Out of ten draws, about eight are the player's own number, one is that number with a 0
        // appended, which does not match the token, and one is arbitrary text.
        var user = Gen.Frequency((8, Gen.Const(userNo)), (1, Gen.Const(userNo + "0")), (1, BodyGen.Text));
        Gen<Call> Route(HttpMethod method, string path, params (string Name, Gen<string> Value)[] known) =>
            Gen.Select(user, Gen.Bool, All(known.Select(k => k.Value)), BodyGen.Fields, Gen.Int[0, 9],
                (u, withUser, values, extra, how) => (u, withUser, values, extra, how))
            .SelectMany(c =>
            {
                // how runs from 0 to 9 and picks the shape of the body. 0 sends arbitrary bytes. 1
                // sends every second known field plus random extras. 2 and up send all the known
                // fields. user_no is certain from 4 up and a coin toss for 1 to 3, so most bodies
                // are close to valid and some lack a required field.
                if (c.how == 0) return BodyGen.Any.Select(b => new Call(method, path, b));
                var fields = new List<(string, string)>();
                if (c.withUser || c.how > 3) fields.Add(("user_no", c.u));
                for (int i = 0; i < known.Length; i++) if (c.how > 1 || i % 2 == 0) fields.Add((known[i].Name, c.values[i]));
                // Extras whose name is already in the list are dropped, since a repeated name
                // would get the whole body refused. An extra may be a nickname, which is how a
                // change to /info can meet the 409 and 422 answers handled in the test below.
                if (c.how == 1) fields.AddRange(c.extra.Where(e => fields.All(f => f.Item1 != e.Name)));
                return BodyGen.Encode(fields).Select(b => new Call(method, path, b));
            });
        // Three fixed codes make up most draws, so accepted writes hit the same item repeatedly
        // and its count has to add up.
        var code = Gen.Frequency((4, Gen.OneOf("6700", "6500", "5000")), (1, CodeText));
        return Gen.OneOf(
            Route(HttpMethod.Post, "/trash", ("today_amount", BodyGen.NumberText)),
            Route(HttpMethod.Post, "/item", ("item_code", code), ("item_count", BodyGen.NumberText)),
            Route(HttpMethod.Put, "/info", ("cycle", BodyGen.NumberText), ("country", BodyGen.NumberText)),
            Route(HttpMethod.Get, "/trash", ("search_day", DayText)));
    }

    [Fact]
    public async Task AnyBodySentToTheServerIsAnsweredWithoutA5xxAndOnlyAcceptedWritesCount()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var p = await s.SignInAsync("fuzz-1", "Fuzzy");
        // These locals model what the server should hold: the sum of accepted trash, a sum for
        // each item, and the last accepted cycle, which is null until one is accepted. They have
        // no locking and cycle depends on order, so the sampling must stay on one thread.
        long trash = 0;
        var items = new Dictionary<string, long>();
        int? cycle = null;
        var statuses = new Dictionary<int, int>();

        await Calls(p.UserNo).SampleAsync(async call =>
        {
            var content = new ByteArrayContent(call.Body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            var r = await s.SendRawAsync(call.Method, call.Path, p.Token, content);
            int code = (int)r.Code;
            statuses[code] = statuses.GetValueOrDefault(code) + 1;
            // A player's trash of one minute has its limit (429, nothing stored), even when set out of the way.
            bool minuteFull = code == 429 && call.Path == "/trash" && call.Method == HttpMethod.Post;
            Assert.True(code is 200 or 400 or 403 || minuteFull, $"{call.Method} {call.Path} answered {code}: {r.Body}");
            var status = r.Root.GetProperty("status").GetInt32();
            // A nickname the change refuses (taken or not allowed) is a calm refusal: HTTP 200 with its own
            // status, and the whole change is left undone.
            if (code == 200 && status != 200)
            {
                Assert.True(call.Path == "/info" && status is 409 or 422, $"{call.Method} {call.Path} answered 200 with status {status}: {r.Body}");
                // Such an answer is counted under 200 above and again under its own status here,
                // so the tally can exceed the number of calls.
                statuses[status] = statuses.GetValueOrDefault(status) + 1;
                return;
            }
            Assert.Equal(code, status);
            if (code != 200)
            {
                Assert.False(string.IsNullOrWhiteSpace(r.Root.GetProperty("error").GetString()));
                return;
            }
            // Accepted: the body was a JSON object of strings naming this player.
            var fields = Meaning(call.Body)!;
            // Null here would mean that the server accepted a body the independent reading
            // rejects.
            Assert.NotNull(fields);
            // GET /trash is generated too and adds nothing, hence the check on the method. The
            // indexer throws if the field is missing, so accepting a body without today_amount
            // fails the test as well.
            if (call.Path == "/trash" && call.Method == HttpMethod.Post) trash += int.Parse(fields["today_amount"], CultureInfo.InvariantCulture);
            if (call.Path == "/item")
            {
                string item = fields["item_code"];
                items[item] = items.GetValueOrDefault(item) + int.Parse(fields["item_count"], CultureInfo.InvariantCulture);
            }
            // cycle is optional in this change, so an accepted body without it leaves the expected
            // value as it was.
            if (call.Path == "/info" && fields.TryGetValue("cycle", out var c)) cycle = int.Parse(c, CultureInfo.InvariantCulture);
        }, iter: 400, threads: 1, print: c => $"{c.Method} {c.Path} {Show(c.Body)}");

        output.WriteLine("answers: " + string.Join(", ", statuses.OrderBy(x => x.Key).Select(x => $"{x.Key} x {x.Value}")));
        // Without enough of both answers the comparisons below would prove little, for example if
        // nearly every write had been refused.
        Assert.True(statuses.GetValueOrDefault(200) > 20 && statuses.GetValueOrDefault(400) > 20, string.Join(", ", statuses));
        var days = (await s.GetAsync("/trash", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK);
        // The day's amount is kept in 64 bits but answered as a 32-bit JSON number, saturated: fuzzed
        // amounts near int.MaxValue add up past it.
        Assert.Equal(Math.Min(trash, int.MaxValue), days.Root.GetProperty("trash_amount_array").EnumerateArray().Sum(e => (long)e.GetProperty("today_amount").GetInt32()));
        var held = (await s.GetAsync("/item", p.Token, ("user_no", p.UserNo))).AssertStatus(HttpStatusCode.OK);
        // Whole lists are compared in code order, so an item the server holds without an accepted
        // write fails, as does a wrong count.
        Assert.Equal(items.OrderBy(i => i.Key).Select(i => (i.Key, i.Value)),
            held.Root.GetProperty("inventory").EnumerateArray().Select(e => (e.GetProperty("item_code").GetString()!, (long)e.GetProperty("item_count").GetInt32())).OrderBy(i => i.Item1));
        var info = (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK);
        // If no cycle was accepted, the player must still have the initial 0.
        Assert.Equal(cycle ?? 0, info.Root.GetProperty("userinfo").GetProperty("cycle").GetInt32());
    }

    /// <summary>Every route that reads fields, with and without a token.</summary>
    private static readonly (HttpMethod Method, string Path)[] FieldRoutes =
    [
        (HttpMethod.Get, "/info"), (HttpMethod.Put, "/info"), (HttpMethod.Get, "/info/nickname"), (HttpMethod.Put, "/info/fcm"),
        (HttpMethod.Post, "/trash"), (HttpMethod.Get, "/trash"), (HttpMethod.Get, "/trash/all"), (HttpMethod.Get, "/trash/ranking"),
        (HttpMethod.Post, "/item"), (HttpMethod.Put, "/item"), (HttpMethod.Get, "/item"), (HttpMethod.Post, "/collection"),
        (HttpMethod.Get, "/collection"), (HttpMethod.Post, "/mission"), (HttpMethod.Get, "/mission"), (HttpMethod.Get, "/article"),
        (HttpMethod.Get, "/jwt"), (HttpMethod.Get, "/google/login"), (HttpMethod.Post, "/dev/identity/token"),
    ];

    /// <summary>
    /// Names from different routes are mixed, so a route may receive fields meant for another
    /// beside its own.
    /// </summary>
    private static readonly Gen<string> KnownNames = Gen.OneOf(
        "user_no", "nickname", "cycle", "debris", "cushion_count", "ads_count", "tutorial", "accept_terms", "country", "current_ship",
        "current_paint", "current_lamp", "current_accessories", "fcm_token", "message_consent", "today_amount", "search_day", "top",
        "item_code", "item_count", "trash_code", "mission_code", "access_token", "player_id", "name");

    [Fact]
    public async Task EveryRouteThatReadsFieldsAnswersAnyBodyWithoutA5xx()
    {
        // The nickname check has its own rate limit. Raising it keeps repeated calls from being
        // turned away before their fields are read.
        await using var s = await TestServer.StartAsync("sqlite", new Dictionary<string, string?>
        {
            ["SeaSweep:RateLimits:NicknameCheckPermits"] = "100000",
        });
        var p = await s.SignInAsync("fuzz-3", "Routes");
        // Mixed into the field values below, so a route that takes an identity token can receive
        // one that was really issued.
        string idToken = await s.DevIdTokenAsync("fuzz-3", "Routes");
        var value = Gen.Frequency((3, BodyGen.NumberText), (2, BodyGen.Text), (2, Gen.OneOf(p.UserNo, "6700", "3001", "1001", "2024-06-01", idToken, "fuzz-3")));
        // Up to six fields with distinct names, so these bodies are well-formed and get past the
        // parser to the route's own checks.
        var fieldBodies = Gen.Select(KnownNames, value).Array[0, 6]
            .Select(a => a.DistinctBy(f => f.Item1).Select(f => (Name: f.Item1, Value: f.Item2)).ToArray())
            .SelectMany(f => BodyGen.Encode(f));
        // Out of eight draws, about six carry the valid token, one carries none and one has a
        // changed ending. The last two supply the 401 answers that the tally at the end requires.
        var token = Gen.Frequency((6, Gen.Const((string?)p.Token)), (1, Gen.Const((string?)null)), (1, Gen.Const((string?)(p.Token[..^3] + "abc"))));
        var statuses = new Dictionary<int, int>();

        await Gen.Select(Gen.Int[0, FieldRoutes.Length - 1], Gen.Frequency((3, fieldBodies), (1, BodyGen.Any)), token).SampleAsync(async c =>
        {
            var (route, body, bearer) = c;
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            var r = await s.SendRawAsync(FieldRoutes[route].Method, FieldRoutes[route].Path, bearer, content);
            int code = (int)r.Code;
            statuses[code] = statuses.GetValueOrDefault(code) + 1;
            // Looser than the test above: whichever answer below 500 a route gives is accepted,
            // because the bodies are not matched to the routes and no stored result is predicted.
            Assert.True(code is >= 200 and < 500, $"{FieldRoutes[route].Method} {FieldRoutes[route].Path} answered {code}: {r.Body}");
            // Every answer is the JSON record with its status; a refusal also says why.
            Assert.True(code == 200 || code == r.Root.GetProperty("status").GetInt32(), r.Body);
            if (code != 200) Assert.False(string.IsNullOrWhiteSpace(r.Root.GetProperty("error").GetString()));
        }, iter: 600, threads: 1, print: c => $"{FieldRoutes[c.Item1].Method} {FieldRoutes[c.Item1].Path} {Show(c.Item2)}");

        output.WriteLine("answers: " + string.Join(", ", statuses.OrderBy(x => x.Key).Select(x => $"{x.Key} x {x.Value}")));
        Assert.True(statuses.GetValueOrDefault(200) > 20 && statuses.GetValueOrDefault(400) > 20 && statuses.GetValueOrDefault(401) > 0, string.Join(", ", statuses));
        // The player is still there and still signed in after all of it.
        (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK);
    }

    [Fact]
    public async Task BodiesAroundTheSixteenKibLimitAreReadOrAnswered413EitherWaySent()
    {
        await using var s = await TestServer.StartAsync("sqlite");
        var p = await s.SignInAsync("fuzz-2", "Sizes");
        int accepted = 0;
        // The offsets run from six bytes under the limit to six over. Each sample writes the
        // player's cycle and reads it back, so a second thread could overwrite the value in
        // between.
        await Gen.Select(Gen.Int[-6, 6], Gen.Bool, Gen.Int[0, 999]).SampleAsync(async c =>
        {
            var (offset, chunked, cycle) = c;
            string head = $"{{\"user_no\":\"{p.UserNo}\",\"cycle\":\"{cycle}\",\"pad\":\"";
            // The 2 is the closing quote and brace. With a head of 50 characters and an offset of
            // 3, the padding is the limit minus 49, and 50 + (limit - 49) + 2 comes to limit + 3.
            // Characters can stand for bytes because the text is ASCII, which the next assertion
            // confirms.
            int padding = RequestFields.MaxBodyBytes + offset - head.Length - 2;
            byte[] body = Encoding.UTF8.GetBytes(head + new string('x', padding) + "\"}");
            Assert.Equal(RequestFields.MaxBodyBytes + offset, body.Length);
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            if (chunked) content.Headers.ContentLength = null;
            using var request = new HttpRequestMessage(HttpMethod.Put, "/info") { Content = content };
            request.Headers.TryAddWithoutValidation("authorization", "Bearer " + p.Token);
            if (chunked) request.Headers.TransferEncodingChunked = true;
            using var response = await s.Http.SendAsync(request);
            string text = await response.Content.ReadAsStringAsync();
            // The limit itself is allowed: offset 0 must be read, and offset 1 is the first size
            // refused.
            if (offset <= 0)
            {
                Assert.True(response.StatusCode == HttpStatusCode.OK, $"{body.Length} bytes, chunked {chunked}: {(int)response.StatusCode} {text}");
                accepted++;
                // Reading the cycle back shows that the body was parsed and applied, not merely
                // answered with 200.
                var info = (await s.GetAsync("/info", p.Token)).AssertStatus(HttpStatusCode.OK);
                Assert.Equal(cycle, info.Root.GetProperty("userinfo").GetProperty("cycle").GetInt32());
            }
            else
            {
                Assert.True(response.StatusCode == HttpStatusCode.RequestEntityTooLarge, $"{body.Length} bytes, chunked {chunked}: {(int)response.StatusCode} {text}");
                Assert.Contains("\"status\":413", text);
            }
        }, iter: 60, threads: 1, print: c => c.ToString());
        // Guards against a run that drew only oversized bodies and so never tested the accepting
        // side.
        Assert.True(accepted > 0);
    }
}
