using System.Numerics;
using SeaSweep.Game.Net;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>Interface templates that code creates by resource path.</summary>
public static class Prefabs
{
    public static void Register(ResourceStore resources)
    {
        resources.Register(ServerConnect.PopupPath, UnconnectedPopup());
    }

    /// <summary>
    /// No connection: a dimmed screen, a panel with the notice, one button that quits. Only that
    /// button answers it: the back key neither dismisses it nor reaches what lies beneath.
    /// </summary>
    private static Template UnconnectedPopup() => new("unconnect_pop", parent =>
    {
        var root = new GameObject("unconnect_pop", parent) { Layer = GameObject.UiLayer };
        root.AddComponent<BackKeyBarrier>();
        var dim = root.AddComponent<Image>();
        dim.Size = new Vector2(1400, 2200);
        dim.Color = Color.Hex("#06223A").WithAlpha(0.62f);
        var panel = Ui.Panel(root.Transform, "Panel", new Vector2(0, 40), new Vector2(860, 640));
        Ui.Icon(panel.Transform, "Icon", new Vector2(0, 190), 150, "icon_close");
        Ui.Label(panel.Transform, "Title", new Vector2(0, 50), new Vector2(760, 90),
            Lang.Pick("연결할 수 없어요", "No connection"), 60, bold: true);
        Ui.Label(panel.Transform, "Body", new Vector2(0, -50), new Vector2(760, 120),
            Lang.Pick("네트워크 연결을 확인한 뒤 다시 시작해 주세요.", "Please check your network and start the game again."), 42);
        Ui.Button(panel.Transform, "Quit", new Vector2(0, -210), new Vector2(440, 130), Lang.Pick("확인", "OK"), () => { });
        return root;
    });
}
