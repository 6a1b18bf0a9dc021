namespace SeaSweep.Game.Data;

/// <summary>
/// The player's record as the server answers it (and as the login writes it to the file), members
/// in the server's order. Converted to and from the other forms only by <see cref="PlayerRecord"/>.
/// </summary>
public sealed class UserInfoData
{
    [System.Text.Json.Serialization.JsonPropertyName("user_no")] public string? UserNo;
    [System.Text.Json.Serialization.JsonPropertyName("nickname")] public string? Nickname;
    [System.Text.Json.Serialization.JsonPropertyName("cycle")] public int Cycle;
    [System.Text.Json.Serialization.JsonPropertyName("debris")] public int Debris;
    [System.Text.Json.Serialization.JsonPropertyName("message_consent")] public int MessageConsent;
    [System.Text.Json.Serialization.JsonPropertyName("cushion_count")] public int CushionCount;
    [System.Text.Json.Serialization.JsonPropertyName("ads_count")] public int AdsCount;
    [System.Text.Json.Serialization.JsonPropertyName("tutorial")] public int Tutorial;
    [System.Text.Json.Serialization.JsonPropertyName("current_ship")] public string? CurrentShip;
    [System.Text.Json.Serialization.JsonPropertyName("current_paint")] public string? CurrentPaint;
    [System.Text.Json.Serialization.JsonPropertyName("current_lamp")] public string? CurrentLamp;
    [System.Text.Json.Serialization.JsonPropertyName("current_accessories")] public string? CurrentAccessories;
    [System.Text.Json.Serialization.JsonPropertyName("connection_date")] public DateTime? ConnectionDate;
    [System.Text.Json.Serialization.JsonPropertyName("unconnection_date")] public DateTime? UnconnectionDate;
    [System.Text.Json.Serialization.JsonPropertyName("country")] public int Country;
    [System.Text.Json.Serialization.JsonPropertyName("start_date")] public DateTime? StartDate;
}
