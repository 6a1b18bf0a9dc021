/*
 * Sets the frame rate, registers one scene builder under a name and loads it at once. The builder
 * puts together a small scene by hand: a main camera over a water surface, a light, and a second
 * camera that serves a canvas with one line of text. World and interface are kept apart by layer,
 * so each interface object has to be given the UI layer.
 */
using SeaSweep.Engine;

namespace SeaSweep.Game.Scenes;

/// <summary>Registers the game's resources and scenes with a runtime and loads the first scene.</summary>
public static class GameBoot
{
    public static void Start(Runtime runtime)
    {
        runtime.app.targetFrameRate = 60;
        // Registration comes first because the load finds the builder by this name.
        runtime.scenes.Register("Boot", BuildPreview);
        runtime.scenes.LoadNow("Boot");
    }

    // A temporary look at the sea until the real scenes are wired.
    private static void BuildPreview()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographic = true; c.orthographicSize = 5;
        cam.transform.position = new System.Numerics.Vector3(0, 13.24f, 23.53f);
        cam.transform.localRotation = Transform.Euler(new System.Numerics.Vector3(-30, 0, 0));
        var sea = new GameObject("Sea");
        sea.AddComponent<WaterSurface>();
        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.transform.localRotation = Transform.Euler(new System.Numerics.Vector3(-50, 30, 0));
        var uiCamObj = new GameObject("UI Camera") { layer = GameObject.UiLayer };
        var uiCam = uiCamObj.AddComponent<Camera>();
        // The mask has only the UI layer's bit set, and the sky clear is off so that this camera
        // does not paint over the sea.
        uiCam.orthographicSize = 5; uiCam.cullingMask = 1 << GameObject.UiLayer; uiCam.clearToSky = false; uiCam.depth = 1;
        uiCamObj.transform.position = new System.Numerics.Vector3(0, 0, 10);
        var canvasObj = new GameObject("Canvas") { layer = GameObject.UiLayer };
        canvasObj.AddComponent<Canvas>().worldCamera = uiCam;
        // Scaled down so that children can be placed in pixels: the label's y of 800 becomes 800 /
        // PixelsPerUnit world units.
        canvasObj.transform.localScale = new System.Numerics.Vector3(1 / Canvas.PixelsPerUnit);
        var label = new GameObject("Title", canvasObj.transform);
        label.transform.localPosition = new System.Numerics.Vector3(0, 800, 0);
        var t = label.AddComponent<Text>();
        t.text = "SeaSweep 바다 청소"; t.size = new System.Numerics.Vector2(900, 120); t.fontSize = 72; t.color = Color.white;
    }
}
