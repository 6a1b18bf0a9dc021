using System.Numerics;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>Builds the offline sign on a layer that follows the interface camera, so it is seen on every page.</summary>
public static class OfflineSignSet
{
    /// <summary>
    /// Just above the menu bar, between the deck button and the upcycle button: clear of the counters,
    /// the notices that slide down from above and the popups' title ribbons.
    /// </summary>
    public static readonly Vector2 Position = new(0, -748);
    public static readonly Vector2 Size = new(540, 66);

    public static OfflineSign Build(Transform layer)
    {
        var holder = Ui.Node(layer, "Offline Sign", Vector2.Zero);
        var pill = Ui.Panel(holder.Transform, "Sign", Position, Size, "panel_dark", Color.Hex("#17324D").WithAlpha(0.92f));
        // Only a sign: presses go through to what is under it.
        pill.RaycastTarget = false;
        var dot = Ui.Icon(pill.Transform, "Dot", new Vector2(-Size.X / 2 + 34, 0), 30, "particle_soft");
        dot.Color = Color.Hex("#FF8A5C");
        dot.RaycastTarget = false;
        var line = UiLoc.Label(pill.Transform, "Text", new Vector2(16, 2), new Vector2(Size.X - 80, Size.Y - 8), LangKey.OfflineSign, 30, Color.White, bold: true);
        line.RaycastTarget = false;
        pill.GameObject.SetActive(false);
        return holder.AddComponent<OfflineSign>(s =>
        {
            s.Sign = pill.GameObject;
            s.Line = line;
        });
    }
}
