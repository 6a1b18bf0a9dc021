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
    public Vector2 mousePosition { get; set; }
    public bool mouseHeld { get; private set; }
    public bool mousePressed { get; private set; }
    public bool mouseReleased { get; private set; }
    public string typed { get; private set; } = "";
    /// <summary>Mouse wheel notches this frame: positive away from the player (up), negative towards.</summary>
    public float wheel { get; private set; }

    public void SetMouse(Vector2 position, bool held)
    {
        mousePosition = position;
        if (held && !mouseHeld) mousePressed = true;
        if (!held && mouseHeld) mouseReleased = true;
        mouseHeld = held;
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
    public void Type(string text) => typed += text;
    public void Wheel(float notches) => wheel += notches;

    /// <summary>
    /// Uses a press up: the key reads as neither pressed nor held until it is pressed again, so
    /// whatever reads it later in the frame, or while it stays down, sees nothing.
    /// </summary>
    public void Consume(Key key) { pressed.Remove(key); down.Remove(key); releasedAfterFrame.Remove(key); }

    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKey(Key key) => down.Contains(key);

    internal void EndFrame()
    {
        mousePressed = false; mouseReleased = false; wheel = 0;
        pressed.Clear(); typed = "";
        down.ExceptWith(releasedAfterFrame);
        releasedAfterFrame.Clear();
    }
}

public static class Input
{
    public static Vector2 mousePosition => Runtime.Current.input.mousePosition;
    public static bool GetMouseButton(int button) => button == 0 && Runtime.Current.input.mouseHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && Runtime.Current.input.mousePressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && Runtime.Current.input.mouseReleased;
    public static bool GetKeyDown(Key key) => Runtime.Current.input.GetKeyDown(key);
    public static bool GetKey(Key key) => Runtime.Current.input.GetKey(key);
    /// <summary>The back key (Escape on the desktop).</summary>
    public static bool backPressed => Runtime.Current.input.GetKeyDown(Key.Escape);
}

/// <summary>The size of the game picture in pixels.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 1080;
    public int height { get; set; } = 1920;

    private readonly Queue<ScreenReadRequest> reads = new();

    /// <summary>
    /// Reads a rectangle of the drawn game picture (pixels from the bottom left) as RGB; the host
    /// does it after drawing the next frame. A rectangle off the picture gives null.
    /// </summary>
    public void ReadPixels(int x, int y, int w, int h, Action<RgbImage?> done) => reads.Enqueue(new ScreenReadRequest(x, y, w, h, done));

    public bool TryTakeReadRequest(out ScreenReadRequest request) => reads.TryDequeue(out request!);

    public int PendingReads => reads.Count;
}

public sealed record ScreenReadRequest(int x, int y, int width, int height, Action<RgbImage?> done);

public static class Screen
{
    public static int width => Runtime.Current.screen.width;
    public static int height => Runtime.Current.screen.height;
}
