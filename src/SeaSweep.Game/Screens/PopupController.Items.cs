using System.Globalization;
using SeaSweep.Game.Net;
using SeaSweep.Game.Services;

namespace SeaSweep.Game.Screens;

using Shop = SeaSweep.Game.Net.Shop;

/// <summary>The skip tickets the player holds, and the mission-complete notice.</summary>
public sealed partial class PopupController
{
    public GameObject? missionCompletePopup;
    /// <summary>The player's items as the server listed them.</summary>
    public List<Shop> items = new();

    /// <summary>Takes the player's item list: the tickets held are the count under "6700" (the last such entry counts).</summary>
    public void Init(List<Shop> items)
    {
        this.items = items;
        foreach (var item in items)
            if (int.TryParse(item.item_code, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code) && code == Data.ItemCodes.SkipTicket)
                skipAdAmount = item.item_count;
        ShowTickets();
    }

    public void GetSkipAd(int count) => Tickets.AddTickets(count);

    public void OpenMissionCompletePopUp()
    {
        SoundManager.Instance?.PlayMissionComplete();
        missionCompletePopup?.SetActive(true);
    }

    public void CloseMissionCompletePopUp() => missionCompletePopup?.SetActive(false);
}
