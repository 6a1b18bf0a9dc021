/*
 * Builds interface objects in code, so screens need no prepared layout. Node makes the bare object
 * on the UI layer; Panel, Icon and Label each put one component on such a node, and Button stacks
 * a Panel, a Button component and, if there are words, a Label. Nothing is remembered between
 * calls: the caller gets the new component and reaches its object through GameObject.
 */
using System.Numerics;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Game.Screens;

/// <summary>Small builders for the interface: panels, labels, icons and buttons on a canvas, in reference pixels.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.Hex("#17324D");
    public static readonly Color Cream = Color.Hex("#FFF9EE");
    public static readonly Color Teal = Color.Hex("#14A3A8");

    /// <summary>
    /// Looks the name up before asking the bank, so an unlisted name gives null and the image is
    /// built without a sprite.
    /// </summary>
    public static Sprite? TrySprite(string name) => SpriteBank.Names.Contains(name) ? SpriteBank.Get(name) : null;

    public static GameObject Node(Transform parent, string name, Vector2 position)
    {
        var go = new GameObject(name, parent) { Layer = GameObject.UiLayer };
        go.Transform.LocalPosition = new Vector3(position, 0);
        return go;
    }

    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, string sprite = "panel", Color? color = null)
    {
        var go = Node(parent, name, position);
        var img = go.AddComponent<Image>();
        img.Size = size;
        img.Sprite = TrySprite(sprite);
        img.Type = ImageType.Sliced;
        img.Color = color ?? Color.White;
        img.CornerRadius = 36;
        return img;
    }

    public static Image Icon(Transform parent, string name, Vector2 position, float size, string sprite)
    {
        var go = Node(parent, name, position);
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(size);
        img.Sprite = TrySprite(sprite);
        img.PreserveAspect = true;
        // Lets presses pass through to what lies beneath, so an icon drawn on a button doesn't
        // take the button's presses.
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, Vector2 position, Vector2 size, string text, float fontSize,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = Node(parent, name, position);
        var t = go.AddComponent<Text>();
        t.Size = size;
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? Ink;
        t.Alignment = align;
        t.Bold = bold;
        return t;
    }

    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, string label, Action onClick,
        string sprite = "button_primary", float fontSize = 52)
    {
        var img = Panel(parent, name, position, size, sprite, null);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        // An empty label creates no Text child at all, which is how icon-only buttons are made.
        if (label.Length > 0)
        {
            // The text box is smaller than the button, leaving 12 at each side and 6 above and
            // below: a 300 by 100 button gets a 276 by 88 label.
            var t = Label(img.Transform, "Label", Vector2.Zero, size - new Vector2(24, 12), label, fontSize, Color.White, bold: true);
            t.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        }
        return b;
    }
}
