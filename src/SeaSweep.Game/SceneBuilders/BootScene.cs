/*
 * Sets up the boot scene entirely in code, with no state of its own. Build creates the app root
 * first, then the sound objects, the FPS object, the link notice and a camera with a black
 * background. BuildSound puts one manager on a parent object and fills its fields with sources
 * made on child objects.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Services;
using SeaSweep.Game.Startup;

namespace SeaSweep.Game.SceneBuilders;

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
        cam.BackgroundColor = Color.Black;
    }

    private static void BuildSound()
    {
        var go = new GameObject("SoundManager");
        // Uses the parent created just above; a separate child per sound gives each its own clip
        // and volume, 0.55 for the two music loops and 1 for the effects.
        AudioSource Source(string name, string clip, float volume = 1f)
        {
            var child = new GameObject(name, go.Transform);
            var s = child.AddComponent<AudioSource>();
            // A name the bank does not list leaves the clip null, yet the source is still made and
            // its manager field filled.
            s.Clip = SoundBank.Names.Contains(clip) ? SoundBank.Get(clip) : null;
            s.Volume = volume;
            return s;
        }
        go.AddComponent<SoundManager>(m =>
        {
            m.Musicsource = Source("Day Music", "day_loop", 0.55f);
            m.NightMusicSource = Source("Night Music", "night_loop", 0.55f);
            m.BtnSound = Source("Button", "button");
            m.BtnCloseSound = Source("Close", "close");
            m.BtnScreenShotSound = Source("Shutter", "shutter");
            m.InGameTrashSound = Source("Trash", "trash");
            m.CompleteMissionSound = Source("Mission", "mission");
        });
    }
}
