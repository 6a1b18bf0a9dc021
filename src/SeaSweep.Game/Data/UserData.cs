namespace SeaSweep.Game.Data;

/// <summary>The player record as kept in "user_data.json" (read and written by <see cref="PlayerRecord"/>).</summary>
public sealed class UserData
{
    public string? user_no;
    public string? nickname;
    public int cycle;
    public int debris;
    public int tutorial;
    public int current_amount;
    public int cushion_count;
    public int ads_count;
    public int message_consent;
    public string? current_ship;
    public string? current_paint;
    public string? current_lamp;
    public string? current_accessories;
    public DateTime? connection_date;
    public DateTime? unconnection_date;
    public int country;
    public DateTime? start_date;
}
