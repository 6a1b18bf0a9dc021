using System.Numerics;
using SeaSweep.Game.Net;

namespace SeaSweep.Game.Screens;

/// <summary>The cameras and the interface root every scene starts with.</summary>
public static class SceneKit
{
    // The main camera looks down at 30 degrees from behind the ship; with an orthographic size of 5
    // its viewport bounds for the trash frame the water in front of the ship.
    public static readonly Vector3 MainCameraPosition = new(0, 13.24f, 23.53f);
    public const float MainCameraPitch = -30f;

    public static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = MainCameraPosition;
        go.Transform.LocalRotation = Transform.Euler(new Vector3(MainCameraPitch, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        return cam;
    }

    /// <summary>The UI camera and the root object named "Canvas", 192 reference pixels to a unit.</summary>
    public static Canvas Canvas()
    {
        var camGo = new GameObject("UI Camera") { Layer = GameObject.UiLayer };
        camGo.Transform.Position = new Vector3(0, 0, 10);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.CullingMask = 1 << GameObject.UiLayer;
        cam.ClearToSky = false;
        cam.Depth = 1;
        var go = new GameObject("Canvas") { Layer = GameObject.UiLayer };
        go.Transform.LocalScale = new Vector3(1f / SeaSweep.Engine.UI.Canvas.PixelsPerUnit);
        var canvas = go.AddComponent<Canvas>();
        canvas.WorldCamera = cam;
        go.AddComponent<InterfaceRoot>();
        return canvas;
    }

    /// <summary>The root canvas of the scene now showing; none between scenes.</summary>
    public static Canvas? InterfaceCanvas() =>
        GameObject.FindObjectOfType<InterfaceRoot>() is { GameObject.IsDestroyed: false } root ? root.GetComponent<Canvas>() : null;

    /// <summary>The interface camera of the scene now showing, through its root canvas; none between scenes.</summary>
    public static Camera? InterfaceCamera() => InterfaceCanvas()?.WorldCamera;

    /// <summary>A canvas that is a child of the interface camera, so it stays in view on every page.</summary>
    public static Canvas Layer(Camera cam, string name, int sorting)
    {
        var go = new GameObject(name, cam.Transform) { Layer = GameObject.UiLayer };
        go.Transform.LocalPosition = new Vector3(0, 0, -cam.Transform.Position.Z);
        go.Transform.LocalScale = new Vector3(1f / SeaSweep.Engine.UI.Canvas.PixelsPerUnit);
        var c = go.AddComponent<Canvas>();
        c.WorldCamera = cam;
        c.SortingOrder = sorting;
        return c;
    }
}
