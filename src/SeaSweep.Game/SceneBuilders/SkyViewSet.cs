/*
 * Assembles the sky view's objects in code and wires them together by reference. Build runs the
 * steps in a fixed order: the camera rig and the effects come first because the interface holds
 * both, and the in-game photo comes last because it reuses the interface's flash and finds the sky
 * canvas through its photo popup. Creatures, constellations and shooting stars are described as
 * templates whose builders make an object under a given parent; clouds are made at once and kept
 * inactive. Buttons and popups start without behaviour of their own and are handed to UiGame,
 * InGameScreenShot or ShareButton as fields.
 */
using System.Numerics;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Play;
using SeaSweep.Game.Screens;
using SeaSweep.Game.Settings;

namespace SeaSweep.Game.SceneBuilders;

/// <summary>
/// The sky view of the sea scene: the camera rig on its dolly track, the environment effects (clouds,
/// shooting stars, constellations, dolphin, penguin, fish, birds) and the sky view's own interface.
/// </summary>
public static class SkyViewSet
{
    // The rig: from the game camera's place up and back, looking at a point that climbs into the sky.
    public static readonly Vector3 SkyCameraPosition = new(0, 16.5f, 31f);
    // The game camera looks at this point of the water; the look-at frame sits here so its origin is the game view.
    public static readonly Vector3 LookFrame = new(0, 0, 0.6f);

    // The creatures' frame: the effects' positions read in this frame land in front of the ship.
    public static readonly Vector3 CreatureOrigin = new(0, 0, -0.6f);
    /// <summary>
    /// The scale sits on the effects' root, so it shrinks a child's offset as well as its size: a
    /// child at local z -5 stands at world z -0.6 + 0.8 * -5 = -4.6.
    /// </summary>
    public const float CreatureScale = 0.8f;

    // The sky frame turns the clouds' and shooting stars' drift (-x, +z in their frame) into a drift across the view.
    public static readonly Vector3 SkyOrigin = new(1.8f, 0, -33.9f);
    /// <summary>
    /// Minus 45 degrees about the vertical axis. A drift of (-1, 0, 1) in the sky frame becomes
    /// about (-1.41, 0, 0) in the world, straight to the left with no motion in depth. Clouds undo
    /// this same turn to face the view, so they read this field rather than an angle of their own.
    /// </summary>
    public static readonly Quaternion SkyTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4);

    // The four photo cameras of the in-game photo: behind the ship, low off the starboard side, from
    // the far sea back at the ship, and high above the water.
    private static readonly (Vector3 position, Vector3 lookAt, float size)[] PhotoViews =
    {
        (new Vector3(0, 11.5f, 25f), new Vector3(0, 0.5f, 0f), 6.2f),
        (new Vector3(10f, 4f, 13f), new Vector3(0, 0.6f, 1f), 5.4f),
        (new Vector3(-3f, 6f, -22f), new Vector3(0, 0.8f, 5.5f), 4.6f),
        (new Vector3(0.5f, 30f, 4f), new Vector3(0, 0, 1.2f), 7f),
    };

    /// <summary>The sky view's interface and its environment panel, which the owned items fill.</summary>
    public sealed record Parts(UiGame Ui, UIEnvPopUp Panel);

    /// <summary>
    /// Each call creates a new set of objects, registers the effect templates and adds a component
    /// to the main camera, so call it once per scene. Runtime.Current must already exist, because
    /// the effects register with its resources.
    /// </summary>
    public static Parts Build(Camera main, Transform canvas, Template splash, GameObject trashRoot)
    {
        // The rig takes over the main camera here: it becomes the virtual camera's output, and the
        // interface later reads it back from the rig for the sky view's pictures.
        var rig = CameraRig(main);
        var effects = Effects(splash);
        var ui = Interface(canvas, rig, effects, trashRoot, out var panel);
        // Must follow Interface: it reads ui.Flash and ui.UiScreenPopup, which are set there.
        InGamePhoto(canvas, ui);
        return new Parts(ui, panel);
    }

    // ---------------- the in-game photo ----------------

    private static void InGamePhoto(Transform canvas, UiGame ui)
    {
        // The button goes on the game's own canvas, unlike the popup, which goes on the sky canvas
        // and so can stay up when the game's canvas is hidden.
        var button = RoundButton(canvas, "Photo", new Vector2(430, 400), "icon_camera");
        Tag(button, LangKey.PhotoButton);
        button.Transform.SetAsFirstSibling();
        // The count comes from InGameScreenShot while the places come from PhotoViews. A count
        // above the four views listed would run past the end of that array in the loop below.
        var cameras = new Camera?[InGameScreenShot.CameraCount];
        for (var i = 0; i < cameras.Length; i++)
        {
            var go = new GameObject($"Photo Camera {i}");
            go.Transform.Position = PhotoViews[i].position;
            // Position and look-at point must differ, or normalizing gives no direction. The
            // direction must also not be exactly vertical, since the up vector is UnitY: the high
            // view is shifted by 0.5 in x and 2.8 in z from its target, which keeps its sideways
            // axis defined.
            var dir = Vector3.Normalize(PhotoViews[i].lookAt - PhotoViews[i].position);
            // CreateWorld points the object's local -Z along the given forward vector, so the
            // camera looks down its own -Z. The position was set separately, hence the zero
            // translation.
            go.Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, dir, Vector3.UnitY));
            var cam = go.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = PhotoViews[i].size;
            cam.FarClipPlane = 200f;
            // These cameras only serve the photo; with drawing to the screen off, they leave the
            // player's view to the main camera.
            cam.DrawsToScreen = false;
            cameras[i] = cam;
        }
        // PhotoPopup makes its root a direct child of the canvas it is given, so the parent of
        // UiGame's popup is the sky canvas. Putting a node between them would break this lookup.
        var skyCanvas = ui.UiScreenPopup!.Transform.Parent!;
        var popup = PhotoPopup(skyCanvas, "In-Game Photo", out var dim, out var photo, out var share, out _);
        // This popup closes by its own button: its dimmed screen only dims, inside the popup.
        dim.Transform.SetParent(popup.Transform);
        dim.Transform.SetAsFirstSibling();
        // PhotoPopup leaves the dim inactive. Now that it is a child of the popup, it can stay
        // active and will show and hide with it; being first sibling keeps it behind the card.
        dim.GameObject.SetActive(true);
        dim.Interactable = false;
        // The press action is empty because the button is passed on below as BtnClose, and
        // InGameScreenShot owns the popup it closes.
        var close = Ui.Button(popup.Transform, "Close", new Vector2(390, 690), new Vector2(112, 112), "", () => { }, "button_gray");
        Ui.Icon(close.Transform, "X", Vector2.Zero, 76, "icon_close");
        BackButton.Mark(close);
        // On an object that always runs: the popup itself starts hidden.
        Ui.Node(skyCanvas, "In-Game Photo Control", Vector2.Zero).AddComponent<InGameScreenShot>(s =>
        {
            s.BtnInGameScreenShot = button;
            // The flash image is shared with UiGame, so a change to its size or colour affects
            // both kinds of picture.
            s.Flash = ui.Flash;
            s.ScreenShotCamera = cameras;
            s.UIScreenShotPopUp = popup;
            s.ExportTexture = photo;
            s.SaveShareTexture = share;
            s.Canvas = canvas.GameObject;
            s.BtnClose = close;
        });
    }

    // ---------------- the camera ----------------

    private static DollyCamera CameraRig(Camera main)
    {
        // The track and the virtual camera share one object with DollyCamera. They are created in
        // that order because each later component is given the earlier ones.
        var go = new GameObject("Dolly Camera");
        var track = go.AddComponent<DollyTrack>();
        // The rig's path runs 0 to 2 and rests at the far end for the last steps of the climb (to 2.55).
        track.Waypoints.Add(SceneKit.MainCameraPosition);
        // The middle waypoint lies 55 percent of the way along the straight line and 0.8 above it,
        // so the path bows upward instead of running straight to the sky position.
        track.Waypoints.Add(Vector3.Lerp(SceneKit.MainCameraPosition, SkyCameraPosition, 0.55f) + new Vector3(0, 0.8f, 0));
        track.Waypoints.Add(SkyCameraPosition);
        var frame = new GameObject("Look Frame");
        frame.Transform.Position = LookFrame;
        // The target starts at its parent frame's origin, which is the point the game camera looks
        // at. Moving the target's local position then tilts the view away from the game view, and
        // zero brings it back.
        var target = new GameObject("Dolly Target", frame.Transform);
        var vcam = go.AddComponent<VirtualCamera>(v =>
        {
            v.Output = main;
            v.Track = track;
            v.LookAt = target.Transform;
            v.OrthographicSize = DollyCamera.GameLens;
        });
        main.GameObject.AddComponent<CameraSetting>();
        return go.AddComponent<DollyCamera>(d =>
        {
            d.VirtualCamera = vcam;
            d.DollyCamTarget = target.Transform;
        });
    }

    // ---------------- the effects ----------------

    private static EnvironmentEffects Effects(Template splash)
    {
        // Position and scale are set on the root, so creatures placed under it need only local
        // positions in the creatures' frame.
        var root = new GameObject("Environment Set");
        root.Transform.Position = CreatureOrigin;
        root.Transform.LocalScale = new Vector3(CreatureScale);
        var effects = root.AddComponent<EnvironmentEffects>();
        var res = Runtime.Current.Resources;
        res.Register(EnvironmentEffects.DolphinPath, DolphinTemplate(splash));
        res.Register(EnvironmentEffects.PenguinPath, PenguinTemplate(splash));
        res.Register(EnvironmentEffects.BirdsPath, BirdsTemplate());
        // The builder uses the same index to pick a star pattern, so each path needs a matching
        // entry in Constellations. Adding a path without a pattern gives an index out of range.
        for (var i = 0; i < EnvironmentEffects.ConstellationPaths.Length; i++)
            res.Register(EnvironmentEffects.ConstellationPaths[i], ConstellationTemplate(i));

        var fishes = new GameObject("Fishes", root.Transform).AddComponent<Fishes>();
        fishes.Fish = FishTemplate(splash);

        // The sky set is a root object of its own, not a child of the creatures' root, so the
        // creatures' 0.8 scale and offset do not reach clouds and shooting stars.
        var sky = new GameObject("Sky Set");
        sky.Transform.Position = SkyOrigin;
        sky.Transform.LocalRotation = SkyTurn;
        var clouds = SkyClouds(sky.Transform);
        var stars = new GameObject("Shooting Stars", sky.Transform).AddComponent<ShootingStars>();
        stars.Star = StarTemplate();
        // Attached last, when the fish and shooting star templates are set and the cloud arrays
        // are filled.
        effects.Attach(clouds, fishes, stars);
        return effects;
    }

    /// <summary>
    /// The name is checked against the bank first. A sound the bank does not list still yields a
    /// source, with a null clip, so callers get a component in either case.
    /// </summary>
    private static AudioSource Source(GameObject go, string clip, float volume = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = SoundBank.Names.Contains(clip) ? SoundBank.Get(clip) : null;
        s.Volume = volume;
        return s;
    }

    /// <summary>
    /// Null when the bank does not list the name; used where a component wants the bare clip
    /// instead of a source.
    /// </summary>
    private static AudioClip? Clip(string name) => SoundBank.Names.Contains(name) ? SoundBank.Get(name) : null;

    /// <summary>
    /// The sprays share their burst, lifetime and sizes; callers choose only the place and, through
    /// up, the starting speed.
    /// </summary>
    private static ParticleSystem Spray(Transform parent, string name, Vector3 at, float up)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return InGameScene.WaterDrops(go, burst: 26, lifetime: 0.8f, speed: up, spread: 0.55f, startSize: 0.28f, endSize: 0.06f, fall: 9f);
    }

    /// <summary>
    /// The outer object holds the sounds, the sprays and DolphinAnimation, and the inner one holds
    /// the model and the jump. The sprays hang from the outer object, so moving the dolphin does
    /// not drag them along, and they stay 2.2 apart in that frame.
    /// </summary>
    private static Template DolphinTemplate(Template splash) => new("env_dolphin_ani", parent =>
    {
        var root = new GameObject("env_dolphin_ani", parent);
        root.Transform.LocalPosition = new Vector3(0.6f, 0, -5.2f);
        var dolphin = new GameObject("Dolphin", root.Transform);
        dolphin.AddComponent<Animator>();
        dolphin.AddComponent<MeshRenderer>().Model = ModelBank.Get("env_dolphin");
        var anim = root.AddComponent<DolphinAnimation>(a =>
        {
            a.WatersplashUp = Spray(root.Transform, "Splash Up", new Vector3(-1.1f, 0, 0), 4.2f);
            a.WatersplashDown = Spray(root.Transform, "Splash Down", new Vector3(1.1f, 0, 0), 3.6f);
            a.Audio = Source(root, "splash");
            a.SplashAudio = Clip("splash");
            a.Volume = 0.9f;
        });
        // Added after DolphinAnimation because the jump needs a reference to it; the animator was
        // put on the dolphin above.
        dolphin.AddComponent<DolphinJump>(j => { j.Spray = anim; j.Animator = dolphin.GetComponent<Animator>(); });
        return root;
    });

    private static Template PenguinTemplate(Template splash) => new("env_penguin_item", parent =>
    {
        // The penguin's own frame puts its splash point on the water just right of the middle.
        var frame = new GameObject("env_penguin_item", parent);
        frame.Transform.LocalPosition = new Vector3(0.4f, 0, -3.6f) - Penguin.SplashPoint;
        var penguin = new GameObject("Penguin", frame.Transform);
        // SplashPoint cancels out against the frame's offset. Whatever its value, the penguin
        // starts at (0.4 + 1.25, 0, -3.6 + 0.3) = (1.65, 0, -3.3) in the parent's space.
        penguin.Transform.LocalPosition = Penguin.SplashPoint + new Vector3(1.25f, 0, 0.3f);
        penguin.Transform.LocalScale = new Vector3(1.3f);
        var floe = new GameObject("Floe", penguin.Transform);
        floe.AddComponent<MeshRenderer>().Model = ModelBank.Get("env_floe");
        floe.AddComponent<FloatingBob>(b => b.Phase = 0.4f);
        var body = new GameObject("Body", penguin.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.14f, 0);
        body.AddComponent<MeshRenderer>().Model = ModelBank.Get("env_penguin");
        var p = penguin.AddComponent<Penguin>(c =>
        {
            c.Ani = penguin.AddComponent<Animator>();
            c.Effect = splash;
            c.WaterAudio = Source(penguin, "splash");
            c.PenguinAudio = Source(penguin, "button", 0.5f);
        });
        // The animator is created inside the setup above, so the idle can only be started once
        // that has run.
        p.Ani!.Play(Penguin.IdleA);
        penguin.AddComponent<PenguinShow>(s => s.Penguin = p);
        // Returns the outer frame, not the penguin: the frame carries the offset that puts the
        // splash point in place.
        return frame;
    });

    private static Template FishTemplate(Template splash) => new("Fish", parent =>
    {
        var go = new GameObject("Fish", parent);
        go.AddComponent<Animator>();
        // The model sits on a child so that the 1.6 scale enlarges only the picture and leaves the
        // fish object's own scale at 1.
        var look = new GameObject("Look", go.Transform);
        look.Transform.LocalScale = new Vector3(1.6f);
        look.AddComponent<MeshRenderer>().Model = ModelBank.Get("env_fish_0");
        go.AddComponent<Fish>(f =>
        {
            f.Audio = Source(go, "splash");
            f.Clip = Clip("splash");
            // The lead's loop while the school swims near the surface.
            f.Clip2 = Clip("fish_swim");
            f.Clip3 = Clip("splash");
            f.Clip4 = Clip("splash");
            f.Volume = 0.7f;
            f.WaterFX2 = splash;
            f.WaterFX3 = splash;
        });
        go.AddComponent<FishSwim>();
        return go;
    });

    private static Template BirdsTemplate() => new("env_birds_ani", parent =>
    {
        var root = new GameObject("env_birds_ani", parent);
        root.Transform.LocalPosition = new Vector3(-8.5f, 2.6f, -9f);
        var flock = root.AddComponent<BirdsAnimation>();
        // A sideways V: the lead bird at the origin, then a pair 0.9 behind it in x and a pair 1.8
        // behind, one bird of each pair below and one above. The loop and the flock's fields both
        // count on five entries.
        var offsets = new[] { new Vector3(0, 0, 0), new Vector3(-0.9f, -0.5f, 0.4f), new Vector3(-0.9f, 0.55f, -0.4f), new Vector3(-1.8f, -1f, 0.8f), new Vector3(-1.8f, 1.05f, -0.8f) };
        var birds = new Animator[5];
        for (var i = 0; i < 5; i++)
        {
            var b = new GameObject($"Bird {i}", root.Transform);
            b.Transform.LocalPosition = offsets[i];
            // Birds get smaller toward the back, from 1.4 for the lead to 1.4 - 0.08 * 4 = 1.08
            // for the last.
            b.Transform.LocalScale = new Vector3(1.4f - 0.08f * i);
            b.AddComponent<MeshRenderer>().Model = ModelBank.Get("env_gull");
            birds[i] = b.AddComponent<Animator>();
            // Phases run 0, 1.3, 2.6, 3.9 and 5.2, so the birds do not start in step. The lambda
            // captures the loop's single i, so it must run during AddComponent, before i moves on.
            b.AddComponent<BirdFlight>(f => f.Phase = i * 1.3f);
        }
        flock.Bird0 = birds[0]; flock.Bird1 = birds[1]; flock.Bird2 = birds[2]; flock.Bird3 = birds[3]; flock.Bird4 = birds[4];
        return root;
    });

    // Star patterns in the constellation's own plane (x right, y up), in the order their line runs.
    private static readonly Vector2[][] Constellations =
    {
        new Vector2[] { new(-3.2f, 0.9f), new(-2.1f, 0.6f), new(-1.2f, 0.2f), new(0f, 0f), new(0.3f, -1.1f), new(1.8f, -1.3f), new(2.1f, -0.1f), new(0f, 0f) },
        new Vector2[] { new(-2.4f, 0.4f), new(-1.3f, -0.8f), new(0f, 0.1f), new(1.2f, -0.9f), new(2.4f, 0.5f) },
        new Vector2[] { new(-2.4f, -0.9f), new(-1.2f, -0.2f), new(0.2f, -0.7f), new(1.2f, 0.3f), new(1.1f, 1.2f), new(1.9f, 1.6f), new(2.5f, 0.9f), new(1.2f, 0.3f) },
    };

    // Where the patterns hang and how far their stars spread: between the horizon and the sky view's
    // buttons, inside the viewfinder.
    private static readonly Vector3 ConstellationCentre = new(0.3f, 0.25f, -14f);
    /// <summary>
    /// Applied after centring, so changing it makes a pattern larger or smaller without moving its
    /// middle.
    /// </summary>
    private const float ConstellationSpread = 1.0f;

    /// <summary>
    /// Turns a list of points into star objects and a line through them. The lists stars and seen
    /// grow together, one entry per point, so an index found in one is valid in the other.
    /// </summary>
    private static Template ConstellationTemplate(int which) => new($"env_constellation_{which}", parent =>
    {
        var root = new GameObject($"env_constellation_{which}", parent);
        root.Transform.LocalPosition = ConstellationCentre;
        var stars = new List<GameObject>();
        var seen = new List<Vector2>();
        // Each pattern is centred on the spot, so every one of them keeps to the free sky.
        var pattern = Constellations[which];
        // The middle of the bounding box, not the average of the stars. The first pattern spans x
        // -3.2 to 2.1 and y -1.3 to 0.9, so its middle is (-0.55, -0.2) and its first star lands
        // at (-2.65, 1.1).
        var middle = (new Vector2(pattern.Min(q => q.X), pattern.Min(q => q.Y)) + new Vector2(pattern.Max(q => q.X), pattern.Max(q => q.Y))) / 2;
        foreach (var p in pattern)
        {
            var i = seen.IndexOf(p);
            // A point met before reuses its star, so the line can return to it without a second
            // sprite on top. In the first pattern the eighth point equals the fourth: eight
            // entries, seven star objects. The match is exact, so a repeated point must be written
            // with the same numbers.
            if (i >= 0) { stars.Add(stars[i]); seen.Add(p); continue; }
            var star = new GameObject($"Star {stars.Count}", root.Transform);
            star.Transform.LocalPosition = new Vector3((p.X - middle.X) * ConstellationSpread, (p.Y - middle.Y) * ConstellationSpread, 0);
            star.AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = Ui.TrySprite("particle_star");
                // Varies the size from the star's height, with no random numbers: from 0.75 up to
                // just under 1. For y = -1.3 the remainder is -0.3, made positive by Abs, giving
                // 0.825.
                s.Size = new Vector2(0.75f + 0.25f * MathF.Abs(p.Y % 1));
                s.Color = Color.Hex("#FFF8DA");
                s.Additive = true;
            });
            // The star is not in the list yet, so the count is its own index and the speeds cycle
            // through 40, 65 and 90.
            star.AddComponent<Rotate>(r => r.RotateSpeed = 40f + 25f * (stars.Count % 3));
            stars.Add(star);
            seen.Add(p);
        }
        var line = root.AddComponent<LineRenderer>(l =>
        {
            l.StartColor = Color.Hex("#CFE8FF").WithAlpha(0.85f);
            l.EndColor = Color.Hex("#FFF3C4").WithAlpha(0.85f);
            // The line starts with nothing revealed.
            l.Reveal = 0;
        });
        // The list keeps the pattern's order and its repeats, which is what lets the line close
        // back on an earlier star.
        root.AddComponent<StarLineRenderer>(s => { s.Line = line; s.Star = stars; });
        root.AddComponent<LineReveal>();
        return root;
    });

    private static Template StarTemplate() => new("Shooting Star", parent =>
    {
        var go = new GameObject("Shooting Star", parent);
        go.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = Ui.TrySprite("particle_star");
            s.Size = new Vector2(0.7f);
            s.Color = Color.Hex("#FFFBE8");
            s.Additive = true;
        });
        // The trail narrows to zero width and its end colour has zero alpha, so the tail fades out
        // instead of stopping at a hard edge.
        var trail = go.AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = 0.9f;
            t.StartWidth = 0.22f;
            t.EndWidth = 0f;
            t.StartColor = Color.Hex("#FFF6D0").WithAlpha(0.95f);
            t.EndColor = Color.Hex("#7FC8FF").WithAlpha(0);
        });
        go.AddComponent<ShootingStar>(s => s.TrailRenderer = trail);
        return go;
    });

    /// <summary>
    /// Fills the two arrays that the Clouds component brings with it, so their lengths are decided
    /// there. Clouds start inactive and stay unseen until something activates them.
    /// </summary>
    private static Clouds SkyClouds(Transform sky)
    {
        var set = new GameObject("Clouds", sky).AddComponent<Clouds>();
        // Origins spread over the right of the view, at a few heights, so a flight fills the sky.
        var origins = new[]
        {
            new Vector3(18.6f, 3.4f, 15.2f), new Vector3(20.2f, 2.2f, 15.8f), new Vector3(21.9f, 3.9f, 15.1f),
            new Vector3(23.2f, 2.7f, 16.4f), new Vector3(24.8f, 3.6f, 15.6f), new Vector3(26.4f, 2.1f, 16.2f),
            new Vector3(28.1f, 3.3f, 15.4f), new Vector3(29.5f, 2.5f, 16.6f), new Vector3(22.5f, 3.0f, 15.0f),
        };
        // The origins are in the turned sky frame and number nine, so CloudObjects must not be
        // longer. The first, (18.6, 3.4, 15.2), comes out near (4.2, 3.4, -10) in the world, and
        // the farthest to the right near x = 10.9.
        for (var i = 0; i < set.CloudObjects.Length; i++)
        {
            var c = new GameObject($"Cloud {i}", sky);
            c.Transform.LocalPosition = origins[i];
            // Multiplying by 7 before the remainder shuffles the sizes: i = 0, 1, 2, 3 give 0, 3,
            // 2, 1, so scales of 0.42, 0.62, about 0.55 and about 0.49, then the cycle repeats.
            c.Transform.LocalScale = new Vector3(0.42f + 0.2f * ((i * 7) % 4) / 3f);
            // Face the view: the sky frame is turned, so turn the puffs back.
            c.Transform.LocalRotation = Quaternion.Inverse(SkyTurn);
            c.AddComponent<MeshRenderer>().Model = ModelBank.Get($"env_cloud_{i % 3}");
            set.CloudObjects[i] = c.AddComponent<Cloud>();
            c.SetActive(false);
        }
        // Each animal cloud has a model of its own, named by its index, so a longer array needs
        // more models in the bank.
        for (var k = 0; k < set.CloudsAnimals.Length; k++)
        {
            var c = new GameObject($"Animal Cloud {k}", sky);
            c.Transform.LocalPosition = new Vector3(19.5f + 0.7f * k, 3.5f, 15.5f);
            c.Transform.LocalScale = new Vector3(0.6f);
            c.Transform.LocalRotation = Quaternion.Inverse(SkyTurn);
            c.AddComponent<MeshRenderer>().Model = ModelBank.Get($"env_cloud_animal_{k}");
            c.AddComponent<Animator>();
            set.CloudsAnimals[k] = c.AddComponent<MiddleCloud>();
            c.AddComponent<CloudBounce>();
            c.SetActive(false);
        }
        return set;
    }

    // ---------------- the interface ----------------

    private static UiGame Interface(Transform canvas, DollyCamera rig, EnvironmentEffects effects, GameObject trashRoot, out UIEnvPopUp panel)
    {
        // The sky-view button belongs to the game's interface, under everything else on it, so a popup
        // over it always takes its presses. The sky view's own controls stand on a canvas of their own
        // above, which stays while the game's interface hides.
        var toSky = RoundButton(canvas, "Sky View", new Vector2(430, 600), "icon_sky");
        Tag(toSky, LangKey.SkyViewButton);
        toSky.Transform.SetAsFirstSibling();
        var skyCanvas = SkyCanvas(canvas);
        var skyUi = Ui.Node(skyCanvas.Transform, "Sky UI", Vector2.Zero);
        var back = RoundButton(skyUi.Transform, "Game View", new Vector2(-420, 640), "icon_sea");
        var shot = RoundButton(skyUi.Transform, "Take Picture", new Vector2(420, 640), "icon_camera");
        // The scene opens in the game view, so the sky view's controls begin hidden.
        back.GameObject.SetActive(false);
        shot.GameObject.SetActive(false);
        // The back key takes the player down to the sea; while the camera travels it does nothing.
        BackButton.Mark(back);
        var hold = Ui.Node(skyUi.Transform, "Back Key Hold", Vector2.Zero);
        hold.Transform.SetAsFirstSibling();
        hold.AddComponent<BackKeyBarrier>();
        // Starts inactive so the back key works normally; UiGame receives it as BackKeyHold.
        hold.SetActive(false);

        var frame = Viewfinder(skyUi.Transform);
        frame.SetActive(false);

        var bar = EnvBar(skyUi.Transform, effects, out panel);
        bar.SetActive(false);
        bar.Transform.LocalPosition = UiGame.EnvBarHidden;
        // Needs the content node, entry template and effects that EnvBar gave the panel, so it
        // cannot move above that call. The bar is already hidden at this point.
        panel.InstantiateItemCode();

        var flashGo = Ui.Node(skyCanvas.Transform, "Flash", Vector2.Zero);
        var flashImg = flashGo.AddComponent<Image>();
        flashImg.Size = new Vector2(1400, 2200);
        flashImg.Color = Color.White.WithAlpha(0.92f);
        // The flash covers the whole view, so it must not catch presses. It is a child of the
        // canvas, beside the sky controls, and is made before the popup so that it lies beneath
        // it.
        flashImg.RaycastTarget = false;
        flashGo.SetActive(false);

        // Here the dim stays a sibling of the popup, so hiding one does not hide the other; UiGame
        // is given both, as BtnBg and UiScreenPopup.
        var popup = PhotoPopup(skyCanvas.Transform, "Photo Popup", out var dim, out var photo, out var share, out var sharePhoto);
        return skyUi.AddComponent<UiGame>(u =>
        {
            u.BtnOnSkyView = toSky;
            u.BtnOnInGameView = back;
            u.BtnSkyViewScreenShot = shot;
            u.SkyViewScreenShotBg = frame;
            u.Canvas = canvas.GameObject;
            u.RemoveTrash = trashRoot;
            u.Envitem = bar;
            u.DollyCamera = rig;
            u.Flash = flashImg;
            // This is the main camera, set as the virtual camera's output in CameraRig.
            u.ScreenShotCamera = rig.VirtualCamera?.Output;
            u.IScreenshot = photo;
            u.SaveShareTexture = share;
            u.UiScreenPopup = popup;
            u.BtnBg = dim;
            u.BtnSharePhoto = sharePhoto;
            u.BackKeyHold = hold;
        });
    }

    private static GameObject SkyCanvas(Transform main)
    {
        // Made without a parent, so deactivating the game's canvas does not affect it. It copies
        // that canvas's scale and camera so that positions mean the same on both; without a Canvas
        // component on main, the camera is null.
        var go = new GameObject("Sky Canvas") { Layer = GameObject.UiLayer };
        go.Transform.LocalScale = main.LocalScale;
        var c = go.AddComponent<Canvas>();
        c.WorldCamera = main.GameObject.GetComponent<Canvas>()?.WorldCamera;
        c.SortingOrder = 1;
        return go;
    }

    /// <summary>The button's name on a dark chip over its lower edge, as the sea's other buttons have.</summary>
    private static void Tag(Button button, int key)
    {
        // The button is 150 high, so its lower edge is at -75. A chip centred at -76 sits half on
        // the button and half below it.
        var tag = Ui.Panel(button.Transform, "Tag", new Vector2(0, -76), new Vector2(160, 48), "panel_dark");
        tag.RaycastTarget = false;
        UiLoc.Label(tag.Transform, "Text", Vector2.Zero, new Vector2(156, 44), key, 28, Color.White, bold: true);
    }

    /// <summary>
    /// No press action is attached here; callers pass the button to the component that reacts to
    /// it.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Vector2 at, string icon)
    {
        var go = Ui.Node(parent, name, at);
        var img = go.AddComponent<Image>();
        img.Size = new Vector2(150);
        img.Sprite = Ui.TrySprite(icon);
        img.PreserveAspect = true;
        img.PressedShade = 0.15f;
        return go.AddComponent<Button>();
    }

    /// <summary>Four corner brackets, as a camera's viewfinder shows.</summary>
    private static GameObject Viewfinder(Transform parent)
    {
        var root = Ui.Node(parent, "Viewfinder", Vector2.Zero);
        // sx and sy are the signs of each corner, so one formula draws all four. The top left
        // corner (-470, 500) gets a flat bar centred at (-420, 500) and an upright one at (-470,
        // 450), both reaching inward. The lower corners sit at -580, so the frame's centre is 40
        // below the middle.
        foreach (var (sx, sy) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
        {
            var corner = new Vector2(sx * 470, sy > 0 ? 500 : -580);
            Bar(root.Transform, corner + new Vector2(-sx * 50, 0), new Vector2(110, 12));
            Bar(root.Transform, corner + new Vector2(0, -sy * 50), new Vector2(12, 110));
        }
        return root;

        static void Bar(Transform p, Vector2 at, Vector2 size)
        {
            var img = Ui.Node(p, "Bracket", at).AddComponent<Image>();
            img.Size = size;
            img.Color = Color.White.WithAlpha(0.85f);
            img.CornerRadius = 6;
            img.RaycastTarget = false;
        }
    }

    /// <summary>The environment items' bar along the bottom: one entry per item, its count and its cooldown ring.</summary>
    private static GameObject EnvBar(Transform parent, EnvironmentEffects effects, out UIEnvPopUp panel)
    {
        var root = Ui.Node(parent, "Env Items", Vector2.Zero);
        var back = Ui.Panel(root.Transform, "Bar", new Vector2(0, -808), new Vector2(1040, 272), "panel_dark");
        back.Color = Color.White.WithAlpha(0.92f);
        var content = Ui.Node(back.Transform, "Content", Vector2.Zero);
        // The panel component sits on the returned root, so hiding the bar also hides the panel
        // and its entries.
        panel = root.AddComponent<UIEnvPopUp>(p =>
        {
            p.Content = content.Transform;
            p.Entry = EnvEntryTemplate();
            p.Effects = effects;
            // Entries are 140 wide, so a step of 146 leaves a gap of 6. Seven of them take 6 * 146
            // + 140 = 1016 of the bar's 1040.
            p.Spacing = 146;
        });
        return root;
    }

    private static Template EnvEntryTemplate() => new("Env Item", parent =>
    {
        // The picture, the count held and the item's name under them.
        var slot = Ui.Panel(parent!, "Env Item", Vector2.Zero, new Vector2(140, 240), "panel");
        var btn = slot.GameObject.AddComponent<Button>();
        var icon = Ui.Icon(slot.Transform, "Icon", new Vector2(0, 50), 104, "icon_sky");
        var ring = Ui.Node(slot.Transform, "Cool Time", new Vector2(0, 50)).AddComponent<Image>();
        ring.Size = new Vector2(110);
        ring.Sprite = Ui.TrySprite("particle_soft");
        // A radial fill over the icon, slightly larger than it (110 against 104) so that it covers
        // the edges. At amount 0 nothing is drawn, meaning no cooldown is running.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0;
        ring.Color = Color.Hex("#06223A").WithAlpha(0.65f);
        ring.RaycastTarget = false;
        var badge = Ui.Panel(slot.Transform, "Count", new Vector2(0, -24), new Vector2(96, 42), "", Color.Hex("#F08A24"));
        badge.CornerRadius = 21;
        badge.RaycastTarget = false;
        var count = Ui.Label(badge.Transform, "Text", new Vector2(0, 1), new Vector2(92, 40), "0", 30, Color.White, bold: true);
        var name = Ui.Label(slot.Transform, "Name", new Vector2(0, -80), new Vector2(132, 64), "", 25, Ui.Ink, bold: true);
        name.LineSpacing = 1.0f;
        // Added once the parts exist, since it holds references to them. The count of 0 and the
        // empty name are only starting texts.
        slot.GameObject.AddComponent<UiEnvItemFin>(e =>
        {
            e.Btn = btn;
            e.Image = icon;
            e.ImgCoolTime = ring;
            e.ItemCounttxt = count;
            e.NameText = name;
        });
        return slot.GameObject;
    });

    /// <summary>
    /// The picture popup: a dimmed screen (pressing it closes), the photo in a white frame, and the
    /// two shares: the photo itself, and the invitation with its link.
    /// </summary>
    private static GameObject PhotoPopup(Transform canvas, string name, out Button dim, out Image photo, out Image share, out Button sharePhoto)
    {
        // Created before the popup's root so that it lies behind it. It is a separate object, and
        // both start inactive, so whoever opens the popup has to show both.
        var dimImg = Ui.Node(canvas, name + " Background", Vector2.Zero).AddComponent<Image>();
        dimImg.Size = new Vector2(1400, 2200);
        dimImg.Color = Color.Hex("#06223A").WithAlpha(0.7f);
        dim = dimImg.GameObject.AddComponent<Button>();
        BackButton.Mark(dim);
        dimImg.GameObject.SetActive(false);

        var root = Ui.Node(canvas, name, Vector2.Zero);
        var card = Ui.Panel(root.Transform, "Card", new Vector2(0, 20), new Vector2(860, 1400), "panel", Color.White);
        // A press on the picture falls through to the dimmed screen, which closes the popup.
        card.RaycastTarget = false;
        photo = Ui.Node(card.Transform, "Photo", new Vector2(0, 130)).AddComponent<Image>();
        photo.Size = new Vector2(680, 1040);
        photo.PreserveAspect = true;
        photo.RaycastTarget = false;
        var caption = Ui.Label(card.Transform, "Caption", new Vector2(0, -445), new Vector2(760, 70), ShippedLang.Placed(LangKey.PhotoCaption), 44, Ui.Ink, bold: true);
        Localized(caption, LangKey.PhotoCaption);
        // Carries the texture to be shared rather than showing it: at 1 by 1 with zero alpha it is
        // invisible. The visible picture is the separate photo image above.
        share = Ui.Node(root.Transform, "Share Picture", Vector2.Zero).AddComponent<Image>();
        share.Size = new Vector2(1, 1);
        share.Color = Color.White.WithAlpha(0);
        share.RaycastTarget = false;

        // Made before the two share buttons because their press actions are its methods.
        var sharer = root.AddComponent<ShareButton>();
        var photoImage = photo;
        sharer.RectT = photoImage;
        sharer.Photo = share;
        sharer.Notice = StatisticsPage.Notice(root.Transform, 760);
        sharePhoto = ShareChoice(card.Transform, "Share Photo", -190, "button_primary", "icon_share", LangKey.PhotoShare, sharer.ClickShareScreenShatButton);
        ShareChoice(card.Transform, "Invite", 190, "button_secondary", "icon_home", LangKey.PhotoInvite, sharer.ClickShareTextUrlButton);
        // Hidden only after the whole popup is built; the caller receives it closed.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The button's own text stays empty so that icon and label can sit side by side: the icon
    /// spans x -163 to -87 and the label -87 to 163 inside a width of 350. With centres at -190 and
    /// 190, the two choices are 30 apart.
    /// </summary>
    private static Button ShareChoice(Transform card, string name, float x, string sprite, string icon, int key, Action press)
    {
        var b = Ui.Button(card, name, new Vector2(x, -580), new Vector2(350, 120), "", press, sprite);
        Ui.Icon(b.Transform, "Icon", new Vector2(-125, 3), 76, icon);
        // The text is set once here and then tied to its key by Localized, so the label has words
        // from the start.
        var label = Ui.Label(b.Transform, "Label", new Vector2(38, 3), new Vector2(250, 100), ShippedLang.Placed(key), 36, Color.White, bold: true);
        label.Shadow = Color.Hex("#0B3F4A").WithAlpha(0.5f);
        Localized(label, key);
        return b;
    }

    /// <summary>
    /// Attaches the component that holds the text's language key. The key is stored as a string,
    /// written with the invariant culture so that it does not depend on the device's number format.
    /// </summary>
    private static void Localized(Text t, int key) =>
        t.GameObject.AddComponent<LocalizeScript>(l => l.TextKey = key.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
