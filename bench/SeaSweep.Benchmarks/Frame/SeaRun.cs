using SeaSweep.Game.SceneBuilders;

namespace SeaSweep.Benchmarks.Frame;

/// <summary>A headless run of the sea scene at the window's default size, as the frame benchmarks measure it.</summary>
internal static class SeaRun
{
    public static Runtime Start(string folderName)
    {
        var data = Path.Combine(Path.GetTempPath(), folderName);
        Directory.CreateDirectory(data);
        var runtime = new Runtime(new AppState { PersistentDataPath = data, TemporaryCachePath = data });
        runtime.Screen.Width = 450;
        runtime.Screen.Height = 800;
        GameBoot.Register(runtime);
        runtime.Scenes.LoadNow(InGameScene.Name);
        // The first batch comes with the collection book, once the scene has started.
        runtime.Step(1f / 60f);
        return runtime;
    }
}
