/*
 * Draws the 3D picture through raylib with three shaders: lit models, sea and sky. Collect must
 * run first each frame, because it sorts the cameras, packs the lights and keeps the Runtime that
 * later steps read. DrawCameras then paints the on-screen cameras one over another, and
 * ServeRenderRequests renders queued pictures off screen; both use DrawSky and DrawCamera3D.
 * DrawCamera3D sets the matrices and the frustum before it draws opaque models, sea, see-through
 * models, billboards and ribbons, so that blended things land on what lies behind them. Meshes and
 * sprite textures come from the GpuCache passed in.
 */
using System.Numerics;
using Raylib_cs;
using ECamera = SeaSweep.Engine.Rendering.Camera;
using EColor = SeaSweep.Engine.Rendering.Color;
using ELight = SeaSweep.Engine.Rendering.Light;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// Draws the 3D side of the scene for every enabled camera by depth: the sky, lit models,
/// the sea, particles and world sprites. Works from lists it refills each frame, so the steady
/// state allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Borrowed from the caller: Dispose leaves it alone.
    /// </summary>
    private readonly GpuCache cache;
    private readonly Shader lit, water, sky;
    /// <summary>
    /// Each material is shared by all draws of its kind. The albedo colour of the lit one is
    /// overwritten before each model draw, so nothing may rely on the colour left in it.
    /// </summary>
    private Raylib_cs.Material litMaterial, waterMaterial;
    /// <summary>
    /// Stands in for sprites and particles that have no sprite of their own.
    /// </summary>
    private readonly Texture2D disc;

    private readonly Uniforms u;

    // Scene lists, refilled every frame.
    private readonly List<ECamera> cameras = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<WaterSurface> waters = new();
    private readonly List<ELight> lights = new();
    private readonly List<ParticleSystem> particles = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<LineRenderer> lines = new();
    private readonly List<TrailRenderer> trails = new();
    /// <summary>
    /// The length of four goes with the cap in Collect and the count sent in SetLitFrame; change
    /// all of them together, and the shader's arrays too. Entries from lightCount on may hold
    /// values of an earlier frame.
    /// </summary>
    private readonly Vector3[] lightDirs = new Vector3[4];
    private readonly Vector3[] lightColors = new Vector3[4];
    private int lightCount;

    private float shaderTime;
    /// <summary>
    /// Belongs to the camera being drawn: DrawCamera3D sets it before the models and the sea test
    /// their bounds against it.
    /// </summary>
    private ViewFrustum frustum;
    /// <summary>
    /// Null until the first Collect; DrawSky and DrawCamera3D read the sky and light settings from
    /// it.
    /// </summary>
    private Runtime runtime = null!;

    /// <summary>
    /// Needs an open raylib window, since shaders and textures are loaded to the GPU here.
    /// </summary>
    public SceneRenderer(GpuCache cache)
    {
        this.cache = cache;
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        water = Raylib.LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        sky = Raylib.LoadShaderFromMemory(Shaders.ScreenVertex, Shaders.SkyFragment);
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        waterMaterial = Raylib.LoadMaterialDefault();
        waterMaterial.Shader = water;

        // A shader that did not compile is reported on its own; its uniforms are not checked.
        u = new Uniforms(Locations("lit", lit), Locations("water", water), Locations("sky", sky));

        // White throughout, with only the alpha falling from 255 in the middle to 0 at the rim, so
        // the vertex colour alone decides the hue.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Trilinear filtering blends between mipmap levels, so they have to exist before the
        // filter is chosen.
        Raylib.GenTextureMipmaps(ref disc);
        Raylib.SetTextureFilter(disc, TextureFilter.Trilinear);
    }

    /// <summary>
    /// For an invalid shader each name gives -1, and the Set helpers at the end of the class skip
    /// negative locations.
    /// </summary>
    private static UniformLocations Locations(string program, Shader s) =>
        Raylib.IsShaderValid(s) ? new(program, name => Raylib.GetShaderLocation(s, name)) : new(program, _ => -1, required: false);

    /// <summary>
    /// The uniform locations of the lit, water and sky shaders, looked up once; a name a shader
    /// lacks throws <see cref="ShaderUniformException"/> naming it.
    /// </summary>
    internal sealed class Uniforms
    {
        /// <summary>
        /// A location is only good for the program it was asked from. That is why lightDir, for
        /// instance, is kept twice, once for the lit shader and once for the water.
        /// </summary>
        public readonly int LitLightDir, LitLightColor, LitLightCount, LitAmbient, LitSky, LitViewPos, LitViewDir, LitOrtho, LitGloss, LitEmission;
        public readonly int WTime, WHeight, WSpeed, WSparkle, WDirt, WDeep, WShallow, WFoam, WDirtColor, WLightDir, WLightColor, WAmbient,
            WSkyTop, WSkyHorizon, WGlintDir, WGlintColor, WViewPos, WViewDir, WOrtho;
        public readonly int SRect, STop, SHorizon, SSun, SSunPos, SHasSun, SMoon, SStars, STime, SHorizonY;

        public Uniforms(UniformLocations lit, UniformLocations water, UniformLocations sky)
        {
            LitLightDir = lit["lightDir"]; LitLightColor = lit["lightColor"]; LitLightCount = lit["lightCount"];
            LitAmbient = lit["ambient"]; LitSky = lit["skyColor"]; LitViewPos = lit["viewPos"]; LitViewDir = lit["viewDir"];
            LitOrtho = lit["ortho"]; LitGloss = lit["gloss"]; LitEmission = lit["emission"];

            WTime = water["time"]; WHeight = water["waveHeight"]; WSpeed = water["waveSpeed"]; WSparkle = water["sparkle"];
            WDirt = water["dirt"]; WDeep = water["deepColor"]; WShallow = water["shallowColor"]; WFoam = water["foamColor"];
            WDirtColor = water["dirtColor"]; WLightDir = water["lightDir"]; WLightColor = water["lightColor"]; WAmbient = water["ambient"];
            WSkyTop = water["skyTop"]; WSkyHorizon = water["skyHorizon"]; WGlintDir = water["glintDir"]; WGlintColor = water["glintColor"];
            WViewPos = water["viewPos"]; WViewDir = water["viewDir"]; WOrtho = water["ortho"];

            SRect = sky["rect"]; STop = sky["skyTop"]; SHorizon = sky["skyHorizon"]; SSun = sky["sunColor"];
            SSunPos = sky["sunPos"]; SHasSun = sky["hasSun"]; SMoon = sky["moon"]; SStars = sky["stars"];
            STime = sky["time"]; SHorizonY = sky["horizonY"];

            // A lookup for a new uniform belongs above this line, so that the check comes after
            // it.
            lit.Check(); water.Check(); sky.Check();
        }
    }

    public bool ShadersReady => Raylib.IsShaderValid(lit) && Raylib.IsShaderValid(water) && Raylib.IsShaderValid(sky);

    /// <summary>Gathers the scene's drawable components once per frame.</summary>
    public void Collect(Runtime rt)
    {
        runtime = rt;
        cameras.Clear(); renderers.Clear(); waters.Clear(); lights.Clear(); particles.Clear(); sprites.Clear(); lines.Clear(); trails.Clear();
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // An inactive parent hides its children too, and the whole object is passed over
            // before its components are looked at.
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.Enabled) continue;
                switch (c)
                {
                    case ECamera cam: cameras.Add(cam); break;
                    // DrawModels and PartMerge.Excluded use the model without a null check and
                    // rely on this guard.
                    case MeshRenderer mr when mr.Model != null: renderers.Add(mr); break;
                    case WaterSurface ws: waters.Add(ws); break;
                    case ELight l: lights.Add(l); break;
                    case ParticleSystem ps when ps.ParticleCount > 0: particles.Add(ps); break;
                    case SpriteRenderer sr: sprites.Add(sr); break;
                    // One point makes no segment. The guard also keeps n - 1 in DrawRibbons at 1
                    // or more, where it is a divisor.
                    case LineRenderer lr when lr.PositionCount > 1: lines.Add(lr); break;
                    case TrailRenderer tr when tr.SampleCount > 1: trails.Add(tr); break;
                }
            }
        }
        // Insertion sort by depth: stable, and the list is tiny.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            // Only a strictly greater depth moves, so cameras of equal depth keep their scene
            // order. Depths 2, 0, 1 become 0, 2, 1 and then 0, 1, 2.
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        lightCount = 0;
        foreach (var l in lights)
        {
            // The first four directional lights in scene order count and the rest are passed over.
            // The very first one also lights the sea, as DrawWater reads slot 0.
            if (l.Type != LightType.Directional || lightCount >= 4) continue;
            lightDirs[lightCount] = Vector3.Normalize(l.Transform.Forward);
            // Intensity is multiplied in here because the shaders get no separate value for it.
            lightColors[lightCount] = Convert.Rgb(l.Color) * l.Intensity;
            lightCount++;
        }
        // The remainder is taken in double before the cast, as a float that counted seconds for
        // days would lose the small steps between frames. 3725.5 seconds becomes 125.5.
        shaderTime = (float)(rt.Time.SinceStart % 3600.0);
    }

    /// <summary>
    /// This is the live list in drawing order; the next Collect empties and refills it, so don't
    /// hold on to it across frames.
    /// </summary>
    public IReadOnlyList<ECamera> Cameras => cameras;

    /// <summary>Draws every camera into the game picture, at the frame target's pixels.</summary>
    public void DrawCameras(DisplayMapping map)
    {
        // Turns false only after a camera has really drawn, so one that is skipped does not use up
        // the background. For that first camera the caller must already have set a projection in
        // target pixels; later ones get it from the Reset at the end of the loop.
        var first = true;
        var skyDone = false;
        var targetHeight = map.FramebufferHeight;
        foreach (var cam in cameras)
        {
            if (!cam.DrawsToScreen) continue;
            var r = cam.PixelRect;
            if (r.Width < 1 || r.Height < 1) continue;
            // The camera's rectangle is in game-screen pixels; its viewport is in framebuffer pixels.
            var (winX, winY, w, h) = map.GameToFramebufferPixels(r);
            if (w < 1 || h < 1) continue;
            PixelSpace.Clip(winX, winY, w, h, targetHeight);
            // Without this, depths left by the earlier camera would hide models of this one. The
            // first camera does no clearing here and counts on a depth buffer that is already
            // clear.
            if (!first) Gl.ClearDepth();
            // The sky is painted once a frame. A later camera that gets neither sky nor background
            // keeps the picture below it, which lets it act as an overlay.
            if (cam.ClearToSky && !skyDone)
            {
                // The viewport and the sky shader count rows from the bottom, 2D drawing from the
                // top, so DrawSky is given both. In a target 1080 high, a rectangle 600 high that
                // starts 100 from the top starts 380 from the bottom.
                DrawSky(cam, winX, targetHeight - winY - h, w, h, winY, SeaCoversBelow(cam));
                skyDone = true;
            }
            else if (first)
            {
                Raylib.DrawRectangle(winX, winY, w, h, Convert.ToRl(cam.BackgroundColor with { A = 1 }));
            }
            // The aspect is that of the game-screen rectangle, not of w and h, which are whole
            // pixels and may be slightly off its shape.
            DrawCamera3D(cam, winX, targetHeight - winY - h, w, h, r.Width / r.Height);
            // Leaving 3D mode puts raylib's own screen scale back: the frame stays in target pixels.
            PixelSpace.Reset(map.FramebufferWidth, targetHeight);
            PixelSpace.EndClip();
            first = false;
        }
    }

    /// <summary>Carries out the cameras' render-once requests, each into its own off-screen target.</summary>
    public void ServeRenderRequests()
    {
        // Cameras that do not draw to the screen are served too. Call this outside any other
        // texture mode: raylib does not nest them, and ending one goes back to the window's own
        // framebuffer.
        foreach (var cam in cameras)
        {
            // Takes requests until the camera has none left, so several queued ones are all met in
            // the same call.
            while (cam.TryTakeRenderRequest(out var req))
            {
                var w = Math.Max(1, req.Width);
                var h = Math.Max(1, req.Height);
                var rt = Raylib.LoadRenderTexture(w, h);
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(Convert.ToRl(cam.BackgroundColor with { A = 1 }));
                // The target holds nothing but this picture, so both offsets are 0. A cover of 0
                // shades the sky over the full height, even where the sea is drawn over it later.
                if (cam.ClearToSky) DrawSky(cam, 0, 0, w, h, 0, 0f);
                DrawCamera3D(cam, 0, 0, w, h, w / (float)h);
                Rlgl.Viewport(0, 0, w, h);
                Raylib.EndTextureMode();
                // Read back only after texture mode has ended, as ending it flushes the batched
                // drawing into the target.
                var img = Raylib.LoadImageFromTexture(rt.Texture);
                // GL hands the rows back bottom first.
                Raylib.ImageFlipVertical(ref img);
                // The copy below counts on exactly three bytes a pixel: 320 by 200 makes 192000
                // bytes.
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                var rgb = new byte[w * h * 3];
                // The pixels are in native memory that UnloadImage frees, so they are copied to a
                // managed array first.
                new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
                Raylib.UnloadImage(img);
                Raylib.UnloadRenderTexture(rt);
                // Called last, when the image and the target are already released, so a callback
                // that throws leaves neither behind.
                req.Done(new RgbImage(w, h, rgb));
            }
        }
    }

    // ---------- sky ----------

    /// <param name="covered">The share of the picture from its bottom that the sea will cover; the sky is not shaded there.</param>
    private void DrawSky(ECamera cam, int fbX, int fbY, int w, int h, int winY, float covered)
    {
        var rs = runtime.Render;
        Raylib.BeginShaderMode(sky);
        // The full rectangle goes to the shader even when only part of it is drawn, so the
        // gradient and the sun do not shift with the sea's cover.
        SetVec4(sky, u.SRect, new Vector4(fbX, fbY, w, h));
        SetVec3(sky, u.STop, Convert.Rgb(rs.SkyTop));
        SetVec3(sky, u.SHorizon, Convert.Rgb(rs.SkyHorizon));
        SetVec3(sky, u.SSun, Convert.Rgb(rs.SunColor));
        var sun = rs.SunViewport;
        // The zero is only a filler; hasSun tells the shader whether there is a position.
        SetVec2(sky, u.SSunPos, sun ?? Vector2.Zero);
        SetInt(sky, u.SHasSun, sun.HasValue ? 1 : 0);
        SetInt(sky, u.SMoon, rs.Moon ? 1 : 0);
        SetInt(sky, u.SStars, rs.Stars ? 1 : 0);
        SetFloat(sky, u.STime, shaderTime);
        SetFloat(sky, u.SHorizonY, HorizonY(cam));
        // The shader works in bottom-up framebuffer pixels of the whole rectangle; only its top part,
        // above what the sea covers, is drawn, from the top.
        var drawn = Math.Clamp((int)MathF.Ceiling(h * (1f - covered)), 0, h);
        // The row count was rounded up so that no gap opens along the sea's edge: a height of 1001
        // with a cover of 0.25 gives 750.75, hence 751 rows. Full cover gives 0 and nothing is
        // drawn.
        if (drawn > 0) Raylib.DrawRectangle(fbX, winY, w, drawn, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Only the first sea counts, and only if this camera draws its layer; otherwise 0 keeps the
    /// whole sky.
    /// </summary>
    private float SeaCoversBelow(ECamera cam) =>
        waters.Count > 0 && cam.Draws(waters[0].GameObject.Layer) ? SeaCover.Below(cam, waters[0]) : 0f;

    /// <summary>Where the sea ends on this camera's picture (0 bottom .. 1 top), so the sky's haze meets it.</summary>
    private float HorizonY(ECamera cam)
    {
        var f = cam.Transform.Forward;
        if (waters.Count > 0)
        {
            var ws = waters[0];
            // The middle of the sea's edge on its local -Z side. A sea 80 long, unturned at the
            // origin, gives (0, 0, -40). The transform's scale is left out, as it is in DrawWater.
            var far = ws.Transform.Position + Vector3.Transform(new Vector3(0, 0, -ws.Size.Y / 2), ws.Transform.Rotation);
            var vp = cam.WorldToViewportPoint(far);
            // A far edge with no positive depth or no finite height is of no use, and the search
            // goes on with the level view below.
            if (vp.Z > 0 && float.IsFinite(vp.Y)) return Math.Clamp(vp.Y, 0f, 0.95f);
        }
        // Without a usable sea, a point 1000 units ahead at the camera's own height serves as the
        // horizon. An orthographic camera, or one that looks straight up or down, has no such
        // point and gets the fixed 0.3.
        if (!cam.Orthographic)
        {
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var vp = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
                if (float.IsFinite(vp.Y)) return Math.Clamp(vp.Y, 0f, 0.95f);
            }
        }
        return 0.3f;
    }

    // ---------- 3D ----------

    private void DrawCamera3D(ECamera cam, int fbX, int fbY, int w, int h, float aspect)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        // The limits keep the depth range from being empty, which would make the projection divide
        // by zero. Planes of 0 and 0 become 0.01 and 0.11.
        var near = Math.Max(0.01f, cam.NearClipPlane);
        var far = Math.Max(near + 0.1f, cam.FarClipPlane);
        // For an orthographic camera raylib reads this value as the full height of the view, while
        // OrthographicSize is half of it.
        var c3 = new Camera3D(pos, pos + fwd, up, cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        Matrix4x4 proj;
        if (cam.Orthographic)
        {
            // A size of 5 with an aspect of 2 shows 10 units to each side and 5 up and down.
            double top = cam.OrthographicSize, right = top * aspect;
            proj = Raymath.MatrixOrtho(-right, right, -top, top, near, far);
        }
        else proj = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, near, far);
        // Has to follow BeginMode3D, which loads a projection with raylib's own aspect and clip
        // planes. These two calls replace its matrices with ones that fit this camera's rectangle.
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(pos, pos + fwd, up));
        Rlgl.Viewport(fbX, fbY, w, h);

        var rs = runtime.Render;
        // Built from the same values as the matrices above. If the two drift apart, things in view
        // are culled.
        frustum = ViewFrustum.Of(pos, fwd, up, cam.Orthographic, cam.FieldOfView, cam.OrthographicSize, aspect, near, far);
        SetLitFrame(pos, fwd, cam.Orthographic, rs);
        DrawModels(cam, opaque: true);
        // The sea comes after the opaque models and before the see-through ones, so that a faded
        // model blends over the water.
        foreach (var ws in waters)
            if (cam.Draws(ws.GameObject.Layer)) DrawWater(ws, pos, fwd, cam.Orthographic, rs);
        DrawModels(cam, opaque: false);
        DrawBillboards(cam, fwd, up);
        DrawRibbons(cam, fwd);
        Raylib.EndMode3D();
    }

    private void SetLitFrame(Vector3 pos, Vector3 fwd, bool ortho, RenderSettings rs)
    {
        // Uniforms stay in the program until they are written again, so this runs once for each
        // camera before its models. All four slots are sent, and lightCount says how many of them
        // are current.
        Raylib.SetShaderValueV(lit, u.LitLightDir, lightDirs, ShaderUniformDataType.Vec3, 4);
        Raylib.SetShaderValueV(lit, u.LitLightColor, lightColors, ShaderUniformDataType.Vec3, 4);
        SetInt(lit, u.LitLightCount, lightCount);
        SetVec3(lit, u.LitAmbient, Convert.Rgb(rs.Ambient));
        SetVec3(lit, u.LitSky, Convert.Rgb(rs.SkyHorizon));
        SetVec3(lit, u.LitViewPos, pos);
        SetVec3(lit, u.LitViewDir, fwd);
        SetInt(lit, u.LitOrtho, ortho ? 1 : 0);
    }

    private void DrawModels(ECamera cam, bool opaque)
    {
        foreach (var mr in renderers)
        {
            if (!cam.Draws(mr.GameObject.Layer)) continue;
            var model = mr.Model!;
            var tint = mr.Tint;
            var alpha = mr.Alpha * tint.A;
            if (alpha <= 0.001f) continue;
            // Puts each visible renderer in exactly one of the two passes. Alpha 0.5 with a tint
            // alpha of 0.5 makes 0.25, which waits for the second. The alpha of a part's material
            // has no say in this.
            if ((alpha >= 0.999f) != opaque) continue;
            var world = mr.Transform.LocalToWorldMatrix;
            var parts = model.Parts;
            // The parts nothing changes go in one draw call; the others follow one by one.
            var excluded = PartMerge.Excluded(mr);
            var joined = PartMerge.Joined(parts.Count, excluded) >= 2;
            if (joined) DrawJoined(model, excluded, world, tint, alpha);
            for (var i = 0; i < parts.Count; i++)
            {
                // The bound on i must be tested before the shift: C# takes a ulong's shift count
                // modulo 64, so part 64 would otherwise be judged by the bit of part 0.
                if (joined && i < PartMerge.MaxParts && (excluded >> i & 1) == 0) continue;
                var part = parts[i];
                if (mr.HiddenParts.Count > 0 && mr.HiddenParts.Contains(part.Name)) continue;
                var m = part.Local;
                // Vectors multiply from the left, so the pose acts after the part's own placement
                // and before the world matrix. It therefore moves the part in model space.
                if (mr.PartPose.Count > 0 && mr.PartPose.TryGetValue(part.Name, out var pose)) m *= pose;
                m *= world;
                var chunks = cache.Mesh(part.Mesh, out var centre, out var radius);
                // One sphere stands for the whole mesh, so its chunks are drawn or skipped
                // together.
                var (c0, r0) = ViewFrustum.Transform(centre, radius, m);
                if (!frustum.MaySee(c0, r0)) continue;
                var mat = part.Material;
                // An override replaces only the colour; gloss and emission still come from the
                // material.
                var baseColor = mr.MaterialColors.Count > 0 && mr.MaterialColors.TryGetValue(mat.Name, out var over) ? over : mat.Color;
                var c = new EColor(baseColor.R * tint.R, baseColor.G * tint.G, baseColor.B * tint.B, baseColor.A * alpha);
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRl(c);
                SetFloat(lit, u.LitGloss, mat.Gloss);
                SetFloat(lit, u.LitEmission, mat.Emission);
                // System.Numerics keeps the translation in the last row and raylib expects the
                // transposed layout; without this step models would lose their place.
                var rm = Matrix4x4.Transpose(m);
                // DrawMesh draws at once instead of batching, so the colour, gloss and emission
                // set above hold for just this part.
                for (var k = 0; k < chunks.Length; k++) Raylib.DrawMesh(chunks[k], litMaterial, rm);
            }
        }
    }

    /// <summary>Grid vertices a unit of sea, across and along.</summary>
    public const float WaterVerticesPerUnit = 2f;

    /// <summary>
    /// The alpha passed in already contains the tint's own, so it takes the place of tint.A and is
    /// not multiplied by it again.
    /// </summary>
    private void DrawJoined(SeaSweep.Engine.Rendering.Model model, ulong excluded, Matrix4x4 world, EColor tint, float alpha)
    {
        var chunks = cache.Merged(model, excluded, out var centre, out var radius);
        // The vertices are already in model space, so the world matrix alone places them.
        var (c0, r0) = ViewFrustum.Transform(centre, radius, world);
        if (!frustum.MaySee(c0, r0)) return;
        // The materials' colours, gloss and emission are in the vertices.
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRl(new EColor(tint.R, tint.G, tint.B, alpha));
        // The uniforms would otherwise keep the values of the last part drawn alone and add them
        // to the joined ones.
        SetFloat(lit, u.LitGloss, 0f);
        SetFloat(lit, u.LitEmission, 0f);
        var rm = Matrix4x4.Transpose(world);
        for (var k = 0; k < chunks.Length; k++) Raylib.DrawMesh(chunks[k], litMaterial, rm);
    }

    private void DrawWater(WaterSurface ws, Vector3 viewPos, Vector3 viewDir, bool ortho, RenderSettings rs)
    {
        var size = new Vector2(Math.Max(0.1f, ws.Size.X), Math.Max(0.1f, ws.Size.Y));
        // The waves' light is shaded per pixel from the wave field itself; the mesh only lifts the
        // surface, by a few pixels at most. Two vertices a unit follow the swell to within a pixel
        // and keep software GL, which shades vertices on the calling thread, light.
        var resX = Math.Clamp((int)(size.X * WaterVerticesPerUnit), 8, 250);
        // At two a unit, a side of 40 gives 80, a side of 2 is raised from 4 to 8 and a side of
        // 200 is cut from 400 to 250.
        var resZ = Math.Clamp((int)(size.Y * WaterVerticesPerUnit), 8, 250);
        var tiles = cache.Sea(size, resX, resZ);
        SetFloat(water, u.WTime, shaderTime);
        SetFloat(water, u.WHeight, ws.WaveHeight);
        SetFloat(water, u.WSpeed, ws.WaveSpeed);
        SetFloat(water, u.WSparkle, ws.Sparkle);
        SetFloat(water, u.WDirt, Math.Clamp(ws.Dirt, 0f, 1f));
        SetVec3(water, u.WDeep, Convert.Rgb(ws.DeepColor));
        SetVec3(water, u.WShallow, Convert.Rgb(ws.ShallowColor));
        SetVec3(water, u.WFoam, Convert.Rgb(ws.FoamColor));
        SetVec3(water, u.WDirtColor, Convert.Rgb(ws.DirtColor));
        // With no directional light, a fixed slanting light from above keeps the sea lit.
        var lightDir = lightCount > 0 ? lightDirs[0] : Vector3.Normalize(new Vector3(-0.3f, -0.8f, -0.5f));
        var lightColor = lightCount > 0 ? lightColors[0] : new Vector3(0.9f);
        SetVec3(water, u.WLightDir, lightDir);
        SetVec3(water, u.WLightColor, lightColor);
        SetVec3(water, u.WAmbient, Convert.Rgb(rs.Ambient));
        SetVec3(water, u.WSkyTop, Convert.Rgb(rs.SkyTop));
        SetVec3(water, u.WSkyHorizon, Convert.Rgb(rs.SkyHorizon));
        var (glintDir, glintColor) = Glint(rs, lightDir, lightColor);
        SetVec3(water, u.WGlintDir, glintDir);
        SetVec3(water, u.WGlintColor, glintColor);
        SetVec3(water, u.WViewPos, viewPos);
        SetVec3(water, u.WViewDir, viewDir);
        SetInt(water, u.WOrtho, ortho ? 1 : 0);
        // Scale is left out because Size already sets how large the sea is.
        var m = Matrix4x4.CreateFromQuaternion(ws.Transform.Rotation) * Matrix4x4.CreateTranslation(ws.Transform.Position);
        var rm = Matrix4x4.Transpose(m);
        for (var i = 0; i < tiles.Length; i++)
        {
            var shape = tiles[i].Shape;
            // The wave height goes into the box because the waves lift the surface off its flat
            // grid; a flat box could drop a tile whose crests are still in view.
            var (c0, hx, hy, hz) = SeaTiles.Box(shape, ws.WaveHeight, m);
            if (!frustum.MaySee(c0, hx, hy, hz)) continue;
            Raylib.DrawMesh(tiles[i].Mesh, waterMaterial, rm);
        }
    }

    /// <summary>
    /// The glitter follows the sun or moon as the player sees it in the sky, low over the far sea
    /// and off to its side, rather than the key light (which sits behind the camera by day).
    /// </summary>
    private (Vector3 dir, Vector3 color) Glint(RenderSettings rs, Vector3 lightDir, Vector3 lightColor)
    {
        ECamera? main = null;
        // The first camera with the tag, in depth order, sets the glitter for all cameras,
        // whichever one is being drawn.
        foreach (var c in cameras) if (c.GameObject.CompareTag("MainCamera")) { main = c; break; }
        // Light directions point the way the light travels, while the glint points towards its
        // source, hence the minus sign.
        if (rs.SunViewport is not { } sun || main == null) return (-lightDir, lightColor);
        var f = main.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        // A camera that looks straight up or down has no level heading, and normalizing a zero
        // vector would give NaN.
        flat = flat.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(flat);
        var side = Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY));
        // High enough that calm water does not mirror it: only the tilted ripple faces catch it.
        var elevation = (48f + 10f * Math.Clamp(sun.Y, 0f, 1f)) * MathF.PI / 180f;
        // Side is the viewer's right, so a sun at X 0.5 lies straight ahead and one at 0.75 moves
        // the glint 0.15 to the right before normalizing. A sun at Y 0.5 stands at 53 degrees.
        var dir = Vector3.Normalize(flat * MathF.Cos(elevation) + side * ((sun.X - 0.5f) * 0.6f) + Vector3.UnitY * MathF.Sin(elevation));
        var color = Convert.Rgb(rs.SunColor) * (rs.Moon ? 0.55f : 1.1f);
        return (dir, color);
    }

    private void DrawBillboards(ECamera cam, Vector3 fwd, Vector3 up)
    {
        if (particles.Count == 0 && sprites.Count == 0) return;
        // Both axes are built from the camera's view, so quads face it squarely. A sprite's own
        // rotation is not used.
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        var camUp = Vector3.Normalize(Vector3.Cross(right, fwd));
        // Batched quads are drawn with the state in force when they are flushed, so earlier ones
        // must go out before the depth mask changes.
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so models hide what is behind them, but the soft edges of one
        // quad do not cut holes in the next.
        Rlgl.DisableDepthMask();
        foreach (var sr in sprites)
        {
            if (!cam.Draws(sr.GameObject.Layer) || sr.Color.A <= 0.001f) continue;
            var tex = sr.Sprite != null ? cache.Texture(sr.Sprite) : disc;
            Raylib.BeginBlendMode(sr.Additive ? BlendMode.Additive : BlendMode.Alpha);
            var s = sr.Transform.LossyScale;
            var half = new Vector2(sr.Size.X * s.X, sr.Size.Y * s.Y) * 0.5f;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(sr.Transform.Position, right * half.X, camUp * half.Y, Convert.ToRl(sr.Color));
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        foreach (var ps in particles)
        {
            if (!cam.Draws(ps.GameObject.Layer)) continue;
            var tex = ps.Sprite != null ? cache.Texture(ps.Sprite) : disc;
            Raylib.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var span = ps.Particles;
            for (var i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var col = ps.ColorAt(p);
                if (col.A <= 0.002f || p.Size <= 0) continue;
                var half = p.Size * 0.5f;
                Quad(p.Position, right * half, camUp * half, Convert.ToRl(col));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        // Flushes the quads while depth writing is still off. It must then come back on, as GL
        // ignores depth clears too while the mask is off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Lines and trails as ribbons that face the camera, drawn over the scene without writing depth.</summary>
    private void DrawRibbons(ECamera cam, Vector3 fwd)
    {
        if (lines.Count == 0 && trails.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var lr in lines)
        {
            if (!cam.Draws(lr.GameObject.Layer)) continue;
            Raylib.BeginBlendMode(lr.Additive ? BlendMode.Additive : BlendMode.Alpha);
            // Raylib's default texture is plain white, so the vertex colours come through
            // unchanged.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            var n = lr.PositionCount;
            // The drawn length, in segments: a line that reveals itself grows from its first point.
            var upTo = lr.Reveal * (n - 1);
            // With five points and a Reveal of 0.6, upTo is 2.4: segments 0 and 1 are drawn whole
            // and segment 2 for 0.4 of its length. A Reveal of 0 draws nothing, and one above 1
            // still ends at the last point.
            for (var i = 0; i < n - 1 && i < upTo; i++)
            {
                var a = lr.WorldPoint(i);
                var b = lr.WorldPoint(i + 1);
                var part = MathF.Min(1f, upTo - i);
                b = a + (b - a) * part;
                // Measured along the full line, so colours and widths stay put while it reveals
                // itself. In the case above the last end is at 2.4 / 4 = 0.6.
                float ta = i / (float)(n - 1), tb = (i + part) / (n - 1);
                Segment(a, b, fwd, Lerp(lr.StartWidth, lr.EndWidth, ta), Lerp(lr.StartWidth, lr.EndWidth, tb),
                    Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(lr.StartColor, lr.EndColor, ta)), Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(lr.StartColor, lr.EndColor, tb)));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        foreach (var tr in trails)
        {
            if (!cam.Draws(tr.GameObject.Layer)) continue;
            Raylib.BeginBlendMode(tr.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < tr.SampleCount - 1; i++)
            {
                var (a, ageA) = tr.Sample(i);
                var (b, ageB) = tr.Sample(i + 1);
                // A trail fades by age, not by place: a sample 0.5 seconds old with a lifetime of
                // 2 is a quarter of the way from the start look to the end look.
                float ta = Math.Clamp(ageA / tr.Lifetime, 0, 1), tb = Math.Clamp(ageB / tr.Lifetime, 0, 1);
                Segment(a, b, fwd, Lerp(tr.StartWidth, tr.EndWidth, ta), Lerp(tr.StartWidth, tr.EndWidth, tb),
                    Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(tr.StartColor, tr.EndColor, ta)), Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(tr.StartColor, tr.EndColor, tb)));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Emits the four corners of one quad, so it must be called between Rlgl.Begin with Quads and
    /// Rlgl.End.
    /// </summary>
    private static void Segment(Vector3 a, Vector3 b, Vector3 viewDir, float wa, float wb, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        var along = b - a;
        // Two points in the same place give no direction to build a width on.
        if (along.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(along, viewDir);
        // A segment that runs along the view is seen end on and has no sideways direction;
        // normalizing would give NaN.
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        // Half the width goes to each side. The corners run counterclockwise as seen by the camera
        // whichever way the segment points, so back-face culling keeps the ribbon.
        Rlgl.TexCoord2f(0, 0); V(a + side * (wa * 0.5f));
        Rlgl.TexCoord2f(0, 1); V(a - side * (wa * 0.5f));
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.TexCoord2f(1, 1); V(b - side * (wb * 0.5f));
        Rlgl.TexCoord2f(1, 0); V(b + side * (wb * 0.5f));
        static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u, Raylib_cs.Color col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        // Top left, bottom left, bottom right, top right: counterclockwise to the camera, which
        // back-face culling needs. The r and u passed in are half extents, so the quad is twice as
        // wide and high.
        Rlgl.TexCoord2f(0, 0); V(c - r + u);
        Rlgl.TexCoord2f(0, 1); V(c - r - u);
        Rlgl.TexCoord2f(1, 1); V(c + r - u);
        Rlgl.TexCoord2f(1, 0); V(c + r + u);
        static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---------- uniforms ----------

    private static void SetFloat(Shader s, int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
    private static void SetInt(Shader s, int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int); }
    private static void SetVec2(Shader s, int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    private static void SetVec3(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    private static void SetVec4(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>
    /// Call it while the raylib window is still open, and draw nothing with this object afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(disc);
        // The materials only borrow the shaders; unload them once, here.
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(water);
        Raylib.UnloadShader(sky);
    }
}
