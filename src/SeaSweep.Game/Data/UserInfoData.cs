namespace SeaSweep.Game.Data;

/// <summary>
/// The player's record as the server answers it (and as the login writes it to the file), members
/// in the server's order. Converted to and from the other forms only by <see cref="PlayerRecord"/>.
/// </summary>
public sealed class UserInfoData
{
    public string? user_no;
    public string? nickname;
    public int cycle;
    public int debris;
    public int message_consent;
    public int cushion_count;
    public int ads_count;
    public int tutorial;
    public string? current_ship;
    public string? current_paint;
    public string? current_lamp;
    public string? current_accessories;
    public DateTime? connection_date;
    public DateTime? unconnection_date;
    public int country;
    public DateTime? start_date;
}
