using Raylib_cs;

namespace SeaSweep.Desktop;

/// <summary>
/// Hands the window's keys to the game. Presses come from the window's event queue (every press
/// since the last frame, in order), so a tap that went down and up between two frames still
/// arrives; whether a key is held comes from its state now. F11 and Alt+Enter belong to the window
/// (full screen), not to the game.
/// </summary>
public sealed class KeyFeed
{
    private static readonly (KeyboardKey key, Key engineKey)[] Map =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F3, Key.F3), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Space, Key.Space),
    };

    private static readonly Key[] EngineKeys = Enum.GetValues<Key>();

    /// <summary>More presses than this in one frame are beyond any hand; the window's own queue holds 16.</summary>
    public const int MaxPressesPerFrame = 32;

    private readonly KeyboardKey[] pressed = new KeyboardKey[MaxPressesPerFrame];
    private int count;

    /// <summary>Takes every press the window has queued since the last frame.</summary>
    public void DrainWindowQueue()
    {
        count = 0;
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (count < pressed.Length) pressed[count++] = (KeyboardKey)k;
    }

    /// <summary>Puts presses in by hand, as the queue would hold them (the tests' window).</summary>
    public void SetPresses(ReadOnlySpan<KeyboardKey> keys)
    {
        count = Math.Min(keys.Length, pressed.Length);
        keys[..count].CopyTo(pressed);
    }

    public bool WasPressed(KeyboardKey key) => Array.IndexOf(pressed, key, 0, count) >= 0;

    /// <summary>True when this frame's presses ask the window to switch full screen (F11, or Enter with Alt held).</summary>
    public bool FullScreenAsked(bool altHeld) =>
        WasPressed(KeyboardKey.F11) || (altHeld && (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter)));

    /// <summary>The frame's presses and the keys' states into the game's input.</summary>
    /// <param name="isDown">whether a key is down now.</param>
    /// <param name="isRepeated">whether the system repeated a held key this frame (Backspace repeats, as in any text field).</param>
    public void Apply(InputState input, Func<KeyboardKey, bool> isDown, Func<KeyboardKey, bool> isRepeated, bool altHeld)
    {
        foreach (var (key, engineKey) in Map)
        {
            if (altHeld && engineKey == Key.Enter) continue;   // Alt+Enter is the window's
            if (WasPressed(key) || (engineKey == Key.Backspace && isRepeated(key))) input.PressKey(engineKey);
        }
        // Held while any key that stands for it is down; a tap already let go reads as held for its one frame.
        foreach (var engineKey in EngineKeys)
        {
            var down = false;
            foreach (var (key, mapped) in Map)
                if (mapped == engineKey && isDown(key)) { down = true; break; }
            if (!down && input.GetKey(engineKey)) input.ReleaseKey(engineKey);
        }
    }
}
