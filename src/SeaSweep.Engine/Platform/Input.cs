using System.Numerics;

namespace SeaSweep.Engine.Platform;

public enum Key { Escape, F3, Enter, Backspace, Left, Right, Space }

/// <summary>
/// The pointer and keys of this frame, filled by the host (or a test) before the frame runs.
/// Pointer positions are in game-picture pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new(), pressed = new(), releasedAfterFrame = new();
    public Vector2 MousePosition { get; set; }
    public bool MouseHeld { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }
    public string Typed { get; private set; } = "";
    /// <summary>Mouse wheel notches this frame: positive away from the player (up), negative towards.</summary>
    public float WheelNotches { get; private set; }

    public void SetMouse(Vector2 position, bool held)
    {
        MousePosition = position;
        if (held && !MouseHeld) MousePressed = true;
        if (!held && MouseHeld) MouseReleased = true;
        MouseHeld = held;
    }

    public void PressKey(Key key) { pressed.Add(key); down.Add(key); releasedAfterFrame.Remove(key); }

    /// <summary>
    /// Lets go of a key. A key pressed and let go before the frame ran (a tap shorter than a
    /// frame) still reads as held for that one frame, so a screen that reads the held key sees it.
    /// </summary>
    public void ReleaseKey(Key key)
    {
        if (pressed.Contains(key)) releasedAfterFrame.Add(key);
        else down.Remove(key);
    }
    public void Type(string text) => Typed += text;
    public void Wheel(float notches) => WheelNotches += notches;

    /// <summary>
    /// Uses a press up: the key reads as neither pressed nor held until it is pressed again, so
    /// whatever reads it later in the frame, or while it stays down, sees nothing.
    /// </summary>
    public void Consume(Key key) { pressed.Remove(key); down.Remove(key); releasedAfterFrame.Remove(key); }

    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKey(Key key) => down.Contains(key);

    internal void EndFrame()
    {
        MousePressed = false; MouseReleased = false; WheelNotches = 0;
        pressed.Clear(); Typed = "";
        down.ExceptWith(releasedAfterFrame);
        releasedAfterFrame.Clear();
    }
}

public static class Input
{
    public static Vector2 MousePosition => Runtime.Current.Input.MousePosition;
    public static bool GetMouseButton(int button) => button == 0 && Runtime.Current.Input.MouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && Runtime.Current.Input.MousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && Runtime.Current.Input.MouseReleased;
    public static bool GetKeyDown(Key key) => Runtime.Current.Input.GetKeyDown(key);
    public static bool GetKey(Key key) => Runtime.Current.Input.GetKey(key);
    /// <summary>The back key (Escape on the desktop).</summary>
    public static bool BackPressed => Runtime.Current.Input.GetKeyDown(Key.Escape);
}

/// <summary>The size of the game picture in pixels.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    private readonly Queue<ScreenReadRequest> reads = new();

    /// <summary>
    /// Reads a rectangle of the drawn game picture (pixels from the bottom left) as RGB; the host
    /// does it after drawing the next frame. A rectangle off the picture gives null.
    /// </summary>
    public void ReadPixels(int x, int y, int w, int h, Action<RgbImage?> done) => reads.Enqueue(new ScreenReadRequest(x, y, w, h, done));

    public bool TryTakeReadRequest(out ScreenReadRequest request) => reads.TryDequeue(out request!);

    public int PendingReads => reads.Count;
}

public sealed record ScreenReadRequest(int X, int Y, int Width, int Height, Action<RgbImage?> Done);

public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
}
