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
    private readonly GpuCache cache;
    private readonly Shader lit, water, sky;
    private Raylib_cs.Material litMaterial, waterMaterial;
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
    private readonly Vector3[] lightDirs = new Vector3[4];
    private readonly Vector3[] lightColors = new Vector3[4];
    private int lightCount;

    private float shaderTime;
    private ViewFrustum frustum;
    private Runtime runtime = null!;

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

        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref disc);
        Raylib.SetTextureFilter(disc, TextureFilter.Trilinear);
    }

    private static UniformLocations Locations(string program, Shader s) =>
        Raylib.IsShaderValid(s) ? new(program, name => Raylib.GetShaderLocation(s, name)) : new(program, _ => -1, required: false);

    /// <summary>
    /// The uniform locations of the lit, water and sky shaders, looked up once; a name a shader
    /// lacks throws <see cref="ShaderUniformException"/> naming it.
    /// </summary>
    internal sealed class Uniforms
    {
        public readonly int litLightDir, litLightColor, litLightCount, litAmbient, litSky, litViewPos, litViewDir, litOrtho, litGloss, litEmission;
        public readonly int wTime, wHeight, wSpeed, wSparkle, wDirt, wDeep, wShallow, wFoam, wDirtColor, wLightDir, wLightColor, wAmbient,
            wSkyTop, wSkyHorizon, wGlintDir, wGlintColor, wViewPos, wViewDir, wOrtho;
        public readonly int sRect, sTop, sHorizon, sSun, sSunPos, sHasSun, sMoon, sStars, sTime, sHorizonY;

        public Uniforms(UniformLocations lit, UniformLocations water, UniformLocations sky)
        {
            litLightDir = lit["lightDir"]; litLightColor = lit["lightColor"]; litLightCount = lit["lightCount"];
            litAmbient = lit["ambient"]; litSky = lit["skyColor"]; litViewPos = lit["viewPos"]; litViewDir = lit["viewDir"];
            litOrtho = lit["ortho"]; litGloss = lit["gloss"]; litEmission = lit["emission"];

            wTime = water["time"]; wHeight = water["waveHeight"]; wSpeed = water["waveSpeed"]; wSparkle = water["sparkle"];
            wDirt = water["dirt"]; wDeep = water["deepColor"]; wShallow = water["shallowColor"]; wFoam = water["foamColor"];
            wDirtColor = water["dirtColor"]; wLightDir = water["lightDir"]; wLightColor = water["lightColor"]; wAmbient = water["ambient"];
            wSkyTop = water["skyTop"]; wSkyHorizon = water["skyHorizon"]; wGlintDir = water["glintDir"]; wGlintColor = water["glintColor"];
            wViewPos = water["viewPos"]; wViewDir = water["viewDir"]; wOrtho = water["ortho"];

            sRect = sky["rect"]; sTop = sky["skyTop"]; sHorizon = sky["skyHorizon"]; sSun = sky["sunColor"];
            sSunPos = sky["sunPos"]; sHasSun = sky["hasSun"]; sMoon = sky["moon"]; sStars = sky["stars"];
            sTime = sky["time"]; sHorizonY = sky["horizonY"];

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
            if (go.isDestroyed || !go.activeInHierarchy) continue;
            var comps = go.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.enabled) continue;
                switch (c)
                {
                    case ECamera cam: cameras.Add(cam); break;
                    case MeshRenderer mr when mr.model != null: renderers.Add(mr); break;
                    case WaterSurface ws: waters.Add(ws); break;
                    case ELight l: lights.Add(l); break;
                    case ParticleSystem ps when ps.particleCount > 0: particles.Add(ps); break;
                    case SpriteRenderer sr: sprites.Add(sr); break;
                    case LineRenderer lr when lr.positionCount > 1: lines.Add(lr); break;
                    case TrailRenderer tr when tr.sampleCount > 1: trails.Add(tr); break;
                }
            }
        }
        // Insertion sort by depth: stable, and the list is tiny.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        lightCount = 0;
        foreach (var l in lights)
        {
            if (l.type != LightType.Directional || lightCount >= 4) continue;
            lightDirs[lightCount] = Vector3.Normalize(l.transform.forward);
            lightColors[lightCount] = Convert.Rgb(l.color) * l.intensity;
            lightCount++;
        }
        shaderTime = (float)(rt.time.time % 3600.0);
    }

    public IReadOnlyList<ECamera> Cameras => cameras;

    /// <summary>Draws every camera into the game picture, at the frame target's pixels.</summary>
    public void DrawCameras(DisplayMapping map)
    {
        var first = true;
        var skyDone = false;
        var targetHeight = map.FramebufferHeight;
        foreach (var cam in cameras)
        {
            if (!cam.drawsToScreen) continue;
            var r = cam.pixelRect;
            if (r.width < 1 || r.height < 1) continue;
            // The camera's rectangle is in game-screen pixels; its viewport is in framebuffer pixels.
            var (winX, winY, w, h) = map.GameToFramebufferPixels(r);
            if (w < 1 || h < 1) continue;
            PixelSpace.Clip(winX, winY, w, h, targetHeight);
            if (!first) Gl.ClearDepth();
            if (cam.clearToSky && !skyDone)
            {
                DrawSky(cam, winX, targetHeight - winY - h, w, h, winY, SeaCoversBelow(cam));
                skyDone = true;
            }
            else if (first)
            {
                Raylib.DrawRectangle(winX, winY, w, h, Convert.ToRl(cam.backgroundColor with { a = 1 }));
            }
            DrawCamera3D(cam, winX, targetHeight - winY - h, w, h, r.width / r.height);
            // Leaving 3D mode puts raylib's own screen scale back: the frame stays in target pixels.
            PixelSpace.Reset(map.FramebufferWidth, targetHeight);
            PixelSpace.EndClip();
            first = false;
        }
    }

    /// <summary>Carries out the cameras' render-once requests, each into its own off-screen target.</summary>
    public void ServeRenderRequests()
    {
        foreach (var cam in cameras)
        {
            while (cam.TryTakeRenderRequest(out var req))
            {
                var w = Math.Max(1, req.width);
                var h = Math.Max(1, req.height);
                var rt = Raylib.LoadRenderTexture(w, h);
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(Convert.ToRl(cam.backgroundColor with { a = 1 }));
                if (cam.clearToSky) DrawSky(cam, 0, 0, w, h, 0, 0f);
                DrawCamera3D(cam, 0, 0, w, h, w / (float)h);
                Rlgl.Viewport(0, 0, w, h);
                Raylib.EndTextureMode();
                var img = Raylib.LoadImageFromTexture(rt.Texture);
                Raylib.ImageFlipVertical(ref img);
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                var rgb = new byte[w * h * 3];
                new ReadOnlySpan<byte>(img.Data, rgb.Length).CopyTo(rgb);
                Raylib.UnloadImage(img);
                Raylib.UnloadRenderTexture(rt);
                req.done(new RgbImage(w, h, rgb));
            }
        }
    }

    // ---------- sky ----------

    /// <param name="covered">The share of the picture from its bottom that the sea will cover; the sky is not shaded there.</param>
    private void DrawSky(ECamera cam, int fbX, int fbY, int w, int h, int winY, float covered)
    {
        var rs = runtime.render;
        Raylib.BeginShaderMode(sky);
        SetVec4(sky, u.sRect, new Vector4(fbX, fbY, w, h));
        SetVec3(sky, u.sTop, Convert.Rgb(rs.skyTop));
        SetVec3(sky, u.sHorizon, Convert.Rgb(rs.skyHorizon));
        SetVec3(sky, u.sSun, Convert.Rgb(rs.sunColor));
        var sun = rs.sunViewport;
        SetVec2(sky, u.sSunPos, sun ?? Vector2.Zero);
        SetInt(sky, u.sHasSun, sun.HasValue ? 1 : 0);
        SetInt(sky, u.sMoon, rs.moon ? 1 : 0);
        SetInt(sky, u.sStars, rs.stars ? 1 : 0);
        SetFloat(sky, u.sTime, shaderTime);
        SetFloat(sky, u.sHorizonY, HorizonY(cam));
        // The shader works in bottom-up framebuffer pixels of the whole rectangle; only its top part,
        // above what the sea covers, is drawn, from the top.
        var drawn = Math.Clamp((int)MathF.Ceiling(h * (1f - covered)), 0, h);
        if (drawn > 0) Raylib.DrawRectangle(fbX, winY, w, drawn, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private float SeaCoversBelow(ECamera cam) =>
        waters.Count > 0 && cam.Draws(waters[0].gameObject.layer) ? SeaCover.Below(cam, waters[0]) : 0f;

    /// <summary>Where the sea ends on this camera's picture (0 bottom .. 1 top), so the sky's haze meets it.</summary>
    private float HorizonY(ECamera cam)
    {
        var f = cam.transform.forward;
        if (waters.Count > 0)
        {
            var ws = waters[0];
            var far = ws.transform.position + Vector3.Transform(new Vector3(0, 0, -ws.size.Y / 2), ws.transform.rotation);
            var vp = cam.WorldToViewportPoint(far);
            if (vp.Z > 0 && float.IsFinite(vp.Y)) return Math.Clamp(vp.Y, 0f, 0.95f);
        }
        if (!cam.orthographic)
        {
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var vp = cam.WorldToViewportPoint(cam.transform.position + Vector3.Normalize(flat) * 1000f);
                if (float.IsFinite(vp.Y)) return Math.Clamp(vp.Y, 0f, 0.95f);
            }
        }
        return 0.3f;
    }

    // ---------- 3D ----------

    private void DrawCamera3D(ECamera cam, int fbX, int fbY, int w, int h, float aspect)
    {
        var t = cam.transform;
        var pos = t.position;
        var fwd = t.forward;
        var up = t.up;
        var near = Math.Max(0.01f, cam.nearClipPlane);
        var far = Math.Max(near + 0.1f, cam.farClipPlane);
        var c3 = new Camera3D(pos, pos + fwd, up, cam.orthographic ? cam.orthographicSize * 2 : cam.fieldOfView,
            cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        Matrix4x4 proj;
        if (cam.orthographic)
        {
            double top = cam.orthographicSize, right = top * aspect;
            proj = Raymath.MatrixOrtho(-right, right, -top, top, near, far);
        }
        else proj = Raymath.MatrixPerspective(cam.fieldOfView * MathF.PI / 180f, aspect, near, far);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(pos, pos + fwd, up));
        Rlgl.Viewport(fbX, fbY, w, h);

        var rs = runtime.render;
        frustum = ViewFrustum.Of(pos, fwd, up, cam.orthographic, cam.fieldOfView, cam.orthographicSize, aspect, near, far);
        SetLitFrame(pos, fwd, cam.orthographic, rs);
        DrawModels(cam, opaque: true);
        foreach (var ws in waters)
            if (cam.Draws(ws.gameObject.layer)) DrawWater(ws, pos, fwd, cam.orthographic, rs);
        DrawModels(cam, opaque: false);
        DrawBillboards(cam, fwd, up);
        DrawRibbons(cam, fwd);
        Raylib.EndMode3D();
    }

    private void SetLitFrame(Vector3 pos, Vector3 fwd, bool ortho, RenderSettings rs)
    {
        Raylib.SetShaderValueV(lit, u.litLightDir, lightDirs, ShaderUniformDataType.Vec3, 4);
        Raylib.SetShaderValueV(lit, u.litLightColor, lightColors, ShaderUniformDataType.Vec3, 4);
        SetInt(lit, u.litLightCount, lightCount);
        SetVec3(lit, u.litAmbient, Convert.Rgb(rs.ambient));
        SetVec3(lit, u.litSky, Convert.Rgb(rs.skyHorizon));
        SetVec3(lit, u.litViewPos, pos);
        SetVec3(lit, u.litViewDir, fwd);
        SetInt(lit, u.litOrtho, ortho ? 1 : 0);
    }

    private void DrawModels(ECamera cam, bool opaque)
    {
        foreach (var mr in renderers)
        {
            if (!cam.Draws(mr.gameObject.layer)) continue;
            var model = mr.model!;
            var tint = mr.tint;
            var alpha = mr.alpha * tint.a;
            if (alpha <= 0.001f) continue;
            if ((alpha >= 0.999f) != opaque) continue;
            var world = mr.transform.localToWorldMatrix;
            var parts = model.parts;
            // The parts nothing changes go in one draw call; the others follow one by one.
            var excluded = PartMerge.Excluded(mr);
            var joined = PartMerge.Joined(parts.Count, excluded) >= 2;
            if (joined) DrawJoined(model, excluded, world, tint, alpha);
            for (var i = 0; i < parts.Count; i++)
            {
                if (joined && i < PartMerge.MaxParts && (excluded >> i & 1) == 0) continue;
                var part = parts[i];
                if (mr.hiddenParts.Count > 0 && mr.hiddenParts.Contains(part.name)) continue;
                var m = part.local;
                if (mr.partPose.Count > 0 && mr.partPose.TryGetValue(part.name, out var pose)) m *= pose;
                m *= world;
                var chunks = cache.Mesh(part.mesh, out var centre, out var radius);
                var (c0, r0) = ViewFrustum.Transform(centre, radius, m);
                if (!frustum.MaySee(c0, r0)) continue;
                var mat = part.material;
                var baseColor = mr.materialColors.Count > 0 && mr.materialColors.TryGetValue(mat.name, out var over) ? over : mat.color;
                var c = new EColor(baseColor.r * tint.r, baseColor.g * tint.g, baseColor.b * tint.b, baseColor.a * alpha);
                litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRl(c);
                SetFloat(lit, u.litGloss, mat.gloss);
                SetFloat(lit, u.litEmission, mat.emission);
                var rm = Matrix4x4.Transpose(m);
                for (var k = 0; k < chunks.Length; k++) Raylib.DrawMesh(chunks[k], litMaterial, rm);
            }
        }
    }

    /// <summary>Grid vertices a unit of sea, across and along.</summary>
    public const float WaterVerticesPerUnit = 2f;

    private void DrawJoined(SeaSweep.Engine.Rendering.Model model, ulong excluded, Matrix4x4 world, EColor tint, float alpha)
    {
        var chunks = cache.Merged(model, excluded, out var centre, out var radius);
        var (c0, r0) = ViewFrustum.Transform(centre, radius, world);
        if (!frustum.MaySee(c0, r0)) return;
        // The materials' colours, gloss and emission are in the vertices.
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRl(new EColor(tint.r, tint.g, tint.b, alpha));
        SetFloat(lit, u.litGloss, 0f);
        SetFloat(lit, u.litEmission, 0f);
        var rm = Matrix4x4.Transpose(world);
        for (var k = 0; k < chunks.Length; k++) Raylib.DrawMesh(chunks[k], litMaterial, rm);
    }

    private void DrawWater(WaterSurface ws, Vector3 viewPos, Vector3 viewDir, bool ortho, RenderSettings rs)
    {
        var size = new Vector2(Math.Max(0.1f, ws.size.X), Math.Max(0.1f, ws.size.Y));
        // The waves' light is shaded per pixel from the wave field itself; the mesh only lifts the
        // surface, by a few pixels at most. Two vertices a unit follow the swell to within a pixel
        // and keep software GL, which shades vertices on the calling thread, light.
        var resX = Math.Clamp((int)(size.X * WaterVerticesPerUnit), 8, 250);
        var resZ = Math.Clamp((int)(size.Y * WaterVerticesPerUnit), 8, 250);
        var tiles = cache.Sea(size, resX, resZ);
        SetFloat(water, u.wTime, shaderTime);
        SetFloat(water, u.wHeight, ws.waveHeight);
        SetFloat(water, u.wSpeed, ws.waveSpeed);
        SetFloat(water, u.wSparkle, ws.sparkle);
        SetFloat(water, u.wDirt, Math.Clamp(ws.dirt, 0f, 1f));
        SetVec3(water, u.wDeep, Convert.Rgb(ws.deepColor));
        SetVec3(water, u.wShallow, Convert.Rgb(ws.shallowColor));
        SetVec3(water, u.wFoam, Convert.Rgb(ws.foamColor));
        SetVec3(water, u.wDirtColor, Convert.Rgb(ws.dirtColor));
        var lightDir = lightCount > 0 ? lightDirs[0] : Vector3.Normalize(new Vector3(-0.3f, -0.8f, -0.5f));
        var lightColor = lightCount > 0 ? lightColors[0] : new Vector3(0.9f);
        SetVec3(water, u.wLightDir, lightDir);
        SetVec3(water, u.wLightColor, lightColor);
        SetVec3(water, u.wAmbient, Convert.Rgb(rs.ambient));
        SetVec3(water, u.wSkyTop, Convert.Rgb(rs.skyTop));
        SetVec3(water, u.wSkyHorizon, Convert.Rgb(rs.skyHorizon));
        var (glintDir, glintColor) = Glint(rs, lightDir, lightColor);
        SetVec3(water, u.wGlintDir, glintDir);
        SetVec3(water, u.wGlintColor, glintColor);
        SetVec3(water, u.wViewPos, viewPos);
        SetVec3(water, u.wViewDir, viewDir);
        SetInt(water, u.wOrtho, ortho ? 1 : 0);
        var m = Matrix4x4.CreateFromQuaternion(ws.transform.rotation) * Matrix4x4.CreateTranslation(ws.transform.position);
        var rm = Matrix4x4.Transpose(m);
        for (var i = 0; i < tiles.Length; i++)
        {
            var shape = tiles[i].shape;
            var (c0, hx, hy, hz) = SeaTiles.Box(shape, ws.waveHeight, m);
            if (!frustum.MaySee(c0, hx, hy, hz)) continue;
            Raylib.DrawMesh(tiles[i].mesh, waterMaterial, rm);
        }
    }

    /// <summary>
    /// The glitter follows the sun or moon as the player sees it in the sky, low over the far sea
    /// and off to its side, rather than the key light (which sits behind the camera by day).
    /// </summary>
    private (Vector3 dir, Vector3 color) Glint(RenderSettings rs, Vector3 lightDir, Vector3 lightColor)
    {
        ECamera? main = null;
        foreach (var c in cameras) if (c.gameObject.CompareTag("MainCamera")) { main = c; break; }
        if (rs.sunViewport is not { } sun || main == null) return (-lightDir, lightColor);
        var f = main.transform.forward;
        var flat = new Vector3(f.X, 0, f.Z);
        flat = flat.LengthSquared() < 1e-6f ? -Vector3.UnitZ : Vector3.Normalize(flat);
        var side = Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY));
        // High enough that calm water does not mirror it: only the tilted ripple faces catch it.
        var elevation = (48f + 10f * Math.Clamp(sun.Y, 0f, 1f)) * MathF.PI / 180f;
        var dir = Vector3.Normalize(flat * MathF.Cos(elevation) + side * ((sun.X - 0.5f) * 0.6f) + Vector3.UnitY * MathF.Sin(elevation));
        var color = Convert.Rgb(rs.sunColor) * (rs.moon ? 0.55f : 1.1f);
        return (dir, color);
    }

    private void DrawBillboards(ECamera cam, Vector3 fwd, Vector3 up)
    {
        if (particles.Count == 0 && sprites.Count == 0) return;
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        var camUp = Vector3.Normalize(Vector3.Cross(right, fwd));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var sr in sprites)
        {
            if (!cam.Draws(sr.gameObject.layer) || sr.color.a <= 0.001f) continue;
            var tex = sr.sprite != null ? cache.Texture(sr.sprite) : disc;
            Raylib.BeginBlendMode(sr.additive ? BlendMode.Additive : BlendMode.Alpha);
            var s = sr.transform.lossyScale;
            var half = new Vector2(sr.size.X * s.X, sr.size.Y * s.Y) * 0.5f;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Quad(sr.transform.position, right * half.X, camUp * half.Y, Convert.ToRl(sr.color));
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        foreach (var ps in particles)
        {
            if (!cam.Draws(ps.gameObject.layer)) continue;
            var tex = ps.sprite != null ? cache.Texture(ps.sprite) : disc;
            Raylib.BeginBlendMode(ps.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var span = ps.Particles;
            for (var i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var col = ps.ColorAt(p);
                if (col.a <= 0.002f || p.size <= 0) continue;
                var half = p.size * 0.5f;
                Quad(p.position, right * half, camUp * half, Convert.ToRl(col));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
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
            if (!cam.Draws(lr.gameObject.layer)) continue;
            Raylib.BeginBlendMode(lr.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            var n = lr.positionCount;
            // The drawn length, in segments: a line that reveals itself grows from its first point.
            var upTo = lr.reveal * (n - 1);
            for (var i = 0; i < n - 1 && i < upTo; i++)
            {
                var a = lr.WorldPoint(i);
                var b = lr.WorldPoint(i + 1);
                var part = MathF.Min(1f, upTo - i);
                b = a + (b - a) * part;
                float ta = i / (float)(n - 1), tb = (i + part) / (n - 1);
                Segment(a, b, fwd, Lerp(lr.startWidth, lr.endWidth, ta), Lerp(lr.startWidth, lr.endWidth, tb),
                    Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(lr.startColor, lr.endColor, ta)), Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(lr.startColor, lr.endColor, tb)));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        foreach (var tr in trails)
        {
            if (!cam.Draws(tr.gameObject.layer)) continue;
            Raylib.BeginBlendMode(tr.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < tr.sampleCount - 1; i++)
            {
                var (a, ageA) = tr.Sample(i);
                var (b, ageB) = tr.Sample(i + 1);
                float ta = Math.Clamp(ageA / tr.time, 0, 1), tb = Math.Clamp(ageB / tr.time, 0, 1);
                Segment(a, b, fwd, Lerp(tr.startWidth, tr.endWidth, ta), Lerp(tr.startWidth, tr.endWidth, tb),
                    Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(tr.startColor, tr.endColor, ta)), Convert.ToRl(SeaSweep.Engine.Rendering.Color.Lerp(tr.startColor, tr.endColor, tb)));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Segment(Vector3 a, Vector3 b, Vector3 viewDir, float wa, float wb, Raylib_cs.Color ca, Raylib_cs.Color cb)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-10f) return;
        var side = Vector3.Cross(along, viewDir);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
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

    public void Dispose()
    {
        Raylib.UnloadTexture(disc);
        // The materials only borrow the shaders; unload them once, here.
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(water);
        Raylib.UnloadShader(sky);
    }
}
