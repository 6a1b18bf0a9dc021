/*
 * Wraps the Ui builders so that text is given as a table key instead of words. Label and Button
 * place the current words at once and then call Follow, which attaches a LocalizeScript holding
 * the key. Control and IconButton hand back buttons with an empty listener list, and Popup
 * assembles a whole hidden dialog from these pieces for the caller to fill and show.
 */
using System.Globalization;
using System.Numerics;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.Screens;

/// <summary>Labels, buttons and popups whose words come from the table by key and follow the language.</summary>
public static class UiLoc
{
    public static readonly Color Dim = Color.Hex("#06223A").WithAlpha(0.6f);
    public static readonly Color ButtonShadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);

    /// <summary>
    /// The key is written as invariant text, so its digits don't depend on the device's culture.
    /// </summary>
    public static void Follow(Text t, int key) =>
        t.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = key.ToString(CultureInfo.InvariantCulture));

    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, int key, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Ui.Label(parent, name, position, size, ShippedLang.Placed(key), fontSize, color, align, bold);
        Follow(t, key);
        return t;
    }

    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, int key, Action onClick,
        string sprite = "button_primary", float fontSize = 46)
    {
        var b = Ui.Button(parent, name, position, size, ShippedLang.Placed(key), onClick, sprite, fontSize);
        // Needs the Text child that Ui.Button creates only for non-empty words; inactive objects
        // are searched too, so a button built under a hidden popup still finds its label.
        Follow(b.GetComponentInChildren<Text>(includeInactive: true)!, key);
        return b;
    }

    /// <summary>A pressable control without a listener yet (the screen's component attaches its own).</summary>
    public static Button Control(Transform parent, string name, Vector2 position, Vector2 size, int key,
        string sprite = "button_primary", float fontSize = 46)
    {
        // The empty action only satisfies the required parameter and is removed on the next line,
        // leaving the listeners to the caller.
        var b = Button(parent, name, position, size, key, () => { }, sprite, fontSize);
        b.OnClick.RemoveAllListeners();
        return b;
    }

    /// <summary>A round icon button with nothing bound yet.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 position, float size, string icon, string sprite = "button_secondary")
    {
        var b = Ui.Button(parent, name, position, new Vector2(size), "", () => { }, sprite);
        b.OnClick.RemoveAllListeners();
        // Half the side turns the square into a circle, replacing the panel's fixed 36: a size of
        // 112 gives a radius of 56.
        b.GetComponent<Image>()!.CornerRadius = size / 2;
        Ui.Icon(b.Transform, "Icon", new Vector2(0, 4), size * 0.72f, icon);
        return b;
    }

    /// <summary>A dimmed screen with a rounded panel, its title ribbon and a close control (the back key's); starts hidden.</summary>
    public static GameObject Popup(Transform parent, string name, Vector2 size, int titleKey, out Transform panel, out Button close)
    {
        // The root holds the dimming image and the panel, so switching the root shows or hides
        // both; the caller therefore activates the returned root, not the panel.
        var root = Ui.Node(parent, name, Vector2.Zero);
        var dim = root.AddComponent<Image>();
        dim.Size = new Vector2(1400, 2200);
        dim.Color = Dim;
        var p = Ui.Panel(root.Transform, "Panel", new Vector2(0, -20), size);
        p.GameObject.AddComponent<PopIn>();
        // Ribbon and close control are placed from the panel's centre, so they follow its size:
        // for 900 by 1200 the ribbon sits at (0, 590) and the close control at (410, 570).
        var ribbon = Ui.Panel(p.Transform, "Title", new Vector2(0, size.Y / 2 - 10), new Vector2(620, 132), "button_primary");
        ribbon.RaycastTarget = false;
        var t = Label(ribbon.Transform, "Text", new Vector2(0, 4), new Vector2(580, 110), titleKey, 54, Color.White, bold: true);
        t.Shadow = ButtonShadow;
        close = Ui.Button(p.Transform, "Close", new Vector2(size.X / 2 - 40, size.Y / 2 - 30), new Vector2(112, 112), "", () => { }, "button_gray");
        // The close control does nothing until the caller adds a listener to it.
        close.OnClick.RemoveAllListeners();
        Ui.Icon(close.Transform, "X", Vector2.Zero, 76, "icon_close");
        BackButton.Mark(close);
        root.SetActive(false);
        panel = p.Transform;
        return root;
    }
}
