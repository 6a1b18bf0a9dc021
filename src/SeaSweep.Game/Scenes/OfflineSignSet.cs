using System.Numerics;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Scenes;

/// <summary>Builds the offline sign on a layer that follows the interface camera, so it is seen on every page.</summary>
public static class OfflineSignSet
{
    /// <summary>Just under the strip's title and counters, clear of the notices that slide down from above.</summary>
    public static readonly Vector2 Position = new(0, 655);

    public static OfflineSign Build(Transform layer)
    {
        var holder = Ui.Node(layer, "Offline Sign", Vector2.Zero);
        var pill = Ui.Panel(holder.transform, "Sign", Position, new Vector2(760, 84), "panel_dark", Color.Hex("#17324D").WithAlpha(0.92f));
        // Only a sign: presses go through to what is under it.
        pill.raycastTarget = false;
        var dot = Ui.Icon(pill.transform, "Dot", new Vector2(-335, 0), 34, "particle_soft");
        dot.color = Color.Hex("#FF8A5C");
        dot.raycastTarget = false;
        var line = UiLoc.Label(pill.transform, "Text", new Vector2(20, 2), new Vector2(680, 76), LangKey.OfflineSign, 34, Color.white, bold: true);
        line.raycastTarget = false;
        pill.gameObject.SetActive(false);
        return holder.AddComponent<OfflineSign>(s =>
        {
            s.sign = pill.gameObject;
            s.line = line;
        });
    }
}
