using System.Globalization;
using SeaSweep.Game.Net;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The skip tickets the player holds, and the mission-complete notice.</summary>
public sealed partial class PopupController
{
    public GameObject? MissionCompletePopup;
    /// <summary>The player's items as the server listed them.</summary>
    public List<Shop> Items = new();

    /// <summary>Takes the player's item list: the tickets held are the count under "6700" (the last such entry counts).</summary>
    public void Init(List<Shop> items)
    {
        this.Items = items;
        foreach (var item in items)
            if (int.TryParse(item.ItemCode, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code == Data.ItemCodes.SkipTicket)
                SkipAdAmount = item.ItemCount;
        ShowTickets();
    }

    public void GetSkipAd(int count) => Tickets.AddTickets(count);

    public void OpenMissionCompletePopUp()
    {
        SoundManager.Instance?.PlayMissionComplete();
        MissionCompletePopup?.SetActive(true);
    }

    public void CloseMissionCompletePopUp() => MissionCompletePopup?.SetActive(false);
}
