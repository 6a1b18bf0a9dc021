using System.Numerics;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The notices that slide down from above the top edge (how much is left to the daily goal, the
/// goal reached, trash handed over with a purchase) and the celebration that stays until closed.
/// </summary>
public static class GoalNotices
{
    private static readonly Color Amount = Color.Hex("#F08A24");

    public static void Build(Transform layer, ViewController view)
    {
        var hidden = ViewController.NoticeHiddenY * Canvas.PixelsPerUnit;

        // ---- how much is left ----
        var left = Notice(layer, "Today Else Notice", hidden, "icon_trash");
        UiLoc.Label(left, "Caption", new Vector2(60, 42), new Vector2(700, 60), LangKey.ElseNoticeCaption, 36, Ui.Ink, bold: true);
        view.ElseText = Ui.Label(left, "Amount", new Vector2(60, -34), new Vector2(600, 84), "", 62, Amount, bold: true);
        view.TodayElsePopUp = left.GameObject;

        // ---- goal reached ----
        var goal = Notice(layer, "Today Goal Notice", hidden, "icon_trophy");
        UiLoc.Label(goal, "Title", new Vector2(60, 30), new Vector2(700, 70), LangKey.GoalNoticeTitle, 50, Amount, bold: true);
        UiLoc.Label(goal, "Body", new Vector2(60, -38), new Vector2(700, 56), LangKey.GoalNoticeBody, 34, Ui.Ink);
        view.TodayGoalPopUp = goal.GameObject;

        // ---- trash handed over with a purchase ----
        var buy = Notice(layer, "Buy Debris Notice", hidden, "icon_debris");
        UiLoc.Label(buy, "Caption", new Vector2(60, 42), new Vector2(700, 60), LangKey.BuyDebrisCaption, 36, Ui.Ink, bold: true);
        view.TxtBuyDebrisPopUp = Ui.Label(buy, "Amount", new Vector2(60, -34), new Vector2(600, 84), "", 62, Amount, bold: true);
        view.BuyDebrisPopUp = buy.GameObject;

        // ---- the celebration, until the player closes it ----
        var clear = UiLoc.Popup(layer, "Today Clear Popup", new Vector2(860, 980), LangKey.ClearTitle, out var panel, out var close);
        var glow = Ui.Icon(panel, "Glow", new Vector2(0, 190), 460, "particle_soft");
        glow.Color = Color.Hex("#FFE27A").WithAlpha(0.8f);
        var sparkle = Ui.Icon(panel, "Sparkle", new Vector2(150, 300), 120, "particle_sparkle");
        sparkle.Color = Color.Hex("#FFF6B0");
        Ui.Icon(panel, "Trophy", new Vector2(0, 190), 280, "icon_trophy");
        UiLoc.Label(panel, "Body", new Vector2(0, -40), new Vector2(760, 130), LangKey.ClearBody, 44, Ui.Ink, bold: true);
        UiLoc.Label(panel, "Sub", new Vector2(0, -150), new Vector2(760, 70), LangKey.ClearSub, 34, Color.Hex("#4A6378"));
        UiLoc.Button(panel, "OK", new Vector2(0, -330), new Vector2(460, 150), LangKey.Ok, view.CloseClearPopUp);
        close.OnClick.AddListener(view.CloseClearPopUp);
        clear.AddComponent<Animator>();
        view.TodayClearPopUp = clear;
    }

    /// <summary>A rounded card with an icon on the left, parked above the top edge.</summary>
    private static Transform Notice(Transform layer, string name, float y, string icon)
    {
        var card = Ui.Panel(layer, name, new Vector2(0, y), new Vector2(940, 200));
        card.RaycastTarget = false;
        var badge = Ui.Panel(card.Transform, "Badge", new Vector2(-365, 0), new Vector2(150, 150), "", Color.Hex("#DFF5F3"));
        badge.CornerRadius = 75;
        badge.RaycastTarget = false;
        Ui.Icon(badge.Transform, "Icon", Vector2.Zero, 116, icon);
        return card.Transform;
    }
}
