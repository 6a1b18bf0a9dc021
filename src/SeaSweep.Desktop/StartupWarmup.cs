using SeaSweep.Game.Art.Sounds;

namespace SeaSweep.Desktop;

/// <summary>
/// Work the first scene needs that does not need the window: the game's sounds are synthesised
/// on worker threads, one each, while the window opens and the shaders compile, so the first
/// scene finds them made instead of making them on the main thread.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Starts the work; the task ends when every sound is made (a failure shows when the game asks for it).</summary>
    public static Task Begin()
    {
        var names = SoundBank.Names;
        var tasks = new Task[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            tasks[i] = Task.Run(() => SoundBank.Get(name));
        }
        return Task.WhenAll(tasks);
    }
}
