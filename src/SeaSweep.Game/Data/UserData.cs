namespace SeaSweep.Game.Data;

/// <summary>The player record as kept in "user_data.json" (read and written by <see cref="PlayerRecord"/>).</summary>
public sealed class UserData
{
    public string? UserNo;
    public string? Nickname;
    public int Cycle;
    public int Debris;
    public int Tutorial;
    public int CurrentAmount;
    public int CushionCount;
    public int AdsCount;
    public int MessageConsent;
    public string? CurrentShip;
    public string? CurrentPaint;
    public string? CurrentLamp;
    public string? CurrentAccessories;
    public DateTime? ConnectionDate;
    public DateTime? UnconnectionDate;
    public int Country;
    public DateTime? StartDate;
}
