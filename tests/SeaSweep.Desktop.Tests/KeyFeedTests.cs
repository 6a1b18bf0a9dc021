using Raylib_cs;

namespace SeaSweep.Desktop.Tests;

/// <summary>Keys from the window's queue: a tap between two frames arrives, Alt+Enter stays the window's.</summary>
[Collection(RuntimeCollection.Name)]
public sealed class KeyFeedTests : IDisposable
{
    private readonly Runtime runtime = new(new AppState { PersistentDataPath = Path.GetTempPath() });

    public void Dispose() => runtime.Dispose();

    /// <summary>One frame of the engine: what was pressed is read, then the frame's presses end.</summary>
    private void Frame() => runtime.Step(1f / 60f);

    private static Func<KeyboardKey, bool> Down(params KeyboardKey[] keys) => k => keys.Contains(k);
    private static readonly Func<KeyboardKey, bool> None = _ => false;

    [Fact]
    public void ATapShorterThanAFrameIsPressedAndHeldForThatFrameThenLetGo()
    {
        var input = runtime.Input;
        var feed = new KeyFeed();
        // Down and up again before the frame: only the queue saw it.
        feed.SetPresses([KeyboardKey.Escape]);
        feed.Apply(input, None, None, altHeld: false);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));

        // Before the next frame nothing is queued and the key is up.
        Frame();
        feed.SetPresses([]);
        feed.Apply(input, None, None, altHeld: false);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
    }

    [Fact]
    public void AHeldKeyStaysHeldWhileAnyOfItsKeysIsDownAndBackspaceRepeats()
    {
        var input = runtime.Input;
        var feed = new KeyFeed();
        feed.SetPresses([KeyboardKey.Enter, KeyboardKey.Backspace]);
        feed.Apply(input, Down(KeyboardKey.Enter, KeyboardKey.Backspace), None, altHeld: false);
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKeyDown(Key.Backspace));
        // Enter held (the keypad's Enter up), Backspace held and repeated by the system.
        feed.SetPresses([]);
        var repeated = 0;
        for (var frame = 0; frame < 3; frame++)
        {
            Frame();
            feed.Apply(input, Down(KeyboardKey.Enter, KeyboardKey.Backspace), k => k == KeyboardKey.Backspace, altHeld: false);
            Assert.True(input.GetKey(Key.Enter));
            Assert.False(input.GetKeyDown(Key.Enter));
            if (input.GetKeyDown(Key.Backspace)) repeated++;
        }
        Assert.Equal(3, repeated);
    }

    [Theory]
    [InlineData(KeyboardKey.F11, false, true)]
    [InlineData(KeyboardKey.Enter, true, true)]
    [InlineData(KeyboardKey.KpEnter, true, true)]
    [InlineData(KeyboardKey.Enter, false, false)]
    public void FullScreenIsTheWindowsAndItsEnterNeverReachesTheGame(KeyboardKey key, bool alt, bool fullScreen)
    {
        var input = runtime.Input;
        var feed = new KeyFeed();
        feed.SetPresses([key]);
        Assert.Equal(fullScreen, feed.FullScreenAsked(alt));
        feed.Apply(input, Down(key), None, alt);
        Assert.Equal(key != KeyboardKey.F11 && !alt, input.GetKeyDown(Key.Enter));
    }
}
