using SeaSweep.Game.Data;

namespace SeaSweep.Game.Net;

/// <summary>
/// The stored sign-in path, shared by the login and the outbox: the token kept in
/// "access_token.json", renewed with the server ("/jwt") when it is close to its end or refused.
/// </summary>
public static class TokenRenewal
{
    /// <summary>A stored token this close to its end is renewed before it is used.</summary>
    public static readonly TimeSpan RenewWithin = TimeSpan.FromDays(7);

    /// <summary>Asks the server for a new token in place of the one in use; writes it to the file. False without one.</summary>
    public static async Task<bool> Refresh(AccessToken stored)
    {
        var text = await ServerConnect.Request("GET", Url.Instance.Jwt);
        if (!ServerJson.TryParse<AccessTokenRes>(text, out var res) || string.IsNullOrEmpty(res.AccessToken)) return false;
        stored.Token = res.AccessToken;
        stored.ExpiresDate = res.ExpiresDate;
        stored.Write();
        ServerConnect.AccessToken = res.AccessToken;
        return true;
    }

    /// <summary>
    /// After the server refused the token in use: the stored token when it is another one still in
    /// date (a sign-in since), else a renewed one. False when neither is to be had.
    /// </summary>
    public static async Task<bool> Renew()
    {
        var rejected = ServerConnect.AccessToken;
        var stored = File.Exists(AccessToken.FilePath) ? AccessToken.Read() : null;
        if (stored?.Token is { } kept && kept != rejected && Clock.Now < stored.ExpiresDate)
        {
            ServerConnect.AccessToken = kept;
            GameLog.Log("[sign-in] the refused token was replaced by the stored one");
            return true;
        }
        if (await Refresh(stored ?? new AccessToken()))
        {
            GameLog.Log("[sign-in] the refused token was renewed");
            return true;
        }
        return false;
    }
}
