/*
 * Builds the scene that GameBoot.Start loads first, once the scenes and services are registered.
 * Build creates the app root, then the sound objects, the FPS display and the link notice, and
 * ends by turning the camera's background black. BuildSound hangs one child AudioSource per sound
 * under the SoundManager object.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.Scenes;

/// <summary>The first scene: the objects that live for the whole run (app root, sound, overlay, the notice of a link that did not open).</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build()
    {
        new GameObject(App.ObjectName).AddComponent<App>();
        BuildSound();
        new GameObject("FPS").AddComponent<FPSDisplayer>();
        Screens.LinkNotice.Ensure();
        var cam = SceneKit.MainCamera();
        cam.backgroundColor = Color.black;
    }

    private static void BuildSound()
    {
        var go = new GameObject("SoundManager");
        AudioSource Source(string name, string clip, float volume = 1f)
        {
            var child = new GameObject(name, go.transform);
            var s = child.AddComponent<AudioSource>();
            // A name missing from SoundBank.Names leaves the clip null, so Get is called only for
            // listed names.
            s.clip = SoundBank.Names.Contains(clip) ? SoundBank.Get(clip) : null;
            s.volume = volume;
            return s;
        }
        go.AddComponent<SoundManager>(m =>
        {
            // Both music loops are set to 0.55, under the effects, which keep Source's default of
            // 1.
            m.musicsource = Source("Day Music", "day_loop", 0.55f);
            m.nigthMusicSource = Source("Night Music", "night_loop", 0.55f);
            m.btnSound = Source("Button", "button");
            m.btnCloseSound = Source("Close", "close");
            m.btnScreenShotSound = Source("Shutter", "shutter");
            m.InGameTrashSound = Source("Trash", "trash");
            m.completeMissionSound = Source("Mission", "mission");
        });
    }
}
