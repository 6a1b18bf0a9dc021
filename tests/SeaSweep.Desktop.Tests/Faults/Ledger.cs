using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using SeaSweep.Game.Data;

namespace SeaSweep.Desktop.Tests.Faults;

/// <summary>What a player has collected, earned and spent, in the figures the server keeps.</summary>
public sealed record Ledger(long Cycle, long Trash, long Cushions, long Ads, IReadOnlyDictionary<string, long> Items)
{
    /// <summary>The game's own record of the signed-in player: what it showed the player.</summary>
    public static Ledger OfGame(IReadOnlyDictionary<string, long> items) => new(
        UserInfo.Instance.GetCycle(), UserInfo.Instance.TotalAmount, UserInfo.Instance.GetCushion(), UserInfo.Instance.GetAds(), items);

    /// <summary>The server's record of the player, read straight from the server (past any relay), with the player's own token.</summary>
    public static async Task<Ledger> OfServerAsync(string baseUrl, string token)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        var info = (await GetAsync(http, "/info", token)).GetProperty("userinfo");
        long trash = 0;
        foreach (var day in (await GetAsync(http, "/trash", token, ("user_no", info.GetProperty("user_no").GetString()!))).GetProperty("trash_amount_array").EnumerateArray())
            trash += day.GetProperty("today_amount").GetInt64();
        var items = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var item in (await GetAsync(http, "/item", token, ("user_no", info.GetProperty("user_no").GetString()!))).GetProperty("inventory").EnumerateArray())
            items[item.GetProperty("item_code").GetString()!] = item.GetProperty("item_count").GetInt64();
        return new Ledger(info.GetProperty("cycle").GetInt64(), trash, info.GetProperty("cushion_count").GetInt64(),
            info.GetProperty("ads_count").GetInt64(), items);
    }

    private static async Task<JsonElement> GetAsync(HttpClient http, string path, string token, params (string name, string value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (fields.Length > 0)
        {
            var body = "{" + string.Join(",", fields.Select(f => JsonSerializer.Serialize(f.name) + ":" + JsonSerializer.Serialize(f.value))) + "}";
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }
        using var answer = await http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.IsSuccessStatusCode, $"GET {path}: {(int)answer.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>Units the server lacks against this record (lost) and units it holds beyond it (counted twice), summed over every figure.</summary>
    public (long lost, long doubled) Against(Ledger server)
    {
        long lost = 0, doubled = 0;
        void Figure(long game, long held)
        {
            if (held < game) lost += game - held;
            else doubled += held - game;
        }
        Figure(Trash, server.Trash);
        Figure(Cushions, server.Cushions);
        Figure(Ads, server.Ads);
        // The items the game keeps a count of (a run that never opens the shop knows only its tickets).
        foreach (var code in Items.Keys)
            Figure(Items[code], server.Items.GetValueOrDefault(code));
        // "cycle" is a balance, not a sum of deltas: any difference is a loss or a gain of the player's.
        Figure(Cycle, server.Cycle);
        return (lost, doubled);
    }

    public override string ToString() =>
        $"cycle {Cycle}, trash {Trash}, cushions {Cushions}, ads {Ads}, items [{string.Join(", ", Items.OrderBy(i => i.Key).Select(i => $"{i.Key}x{i.Value}"))}]";
}
