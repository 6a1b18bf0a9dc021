/*
 * Counts triangles and draw calls by projecting every visible model part onto the screen in plain
 * code, with no rendering. Run first lists the models in the bank, then starts two headless scenes
 * one after the other and steps them until there is something to count. Count walks camera,
 * object, renderer and part, and yields one Row per part drawn, so the number of rows is the
 * number of draw calls. Print turns such a list into a total line and a table. No state outlives a
 * call, apart from what the running scene holds.
 */
using System.Globalization;
using System.Numerics;
using SeaSweep.Benchmarks.Frame;
using SeaSweep.Game.Environment;
using SeaSweep.Game.Screens;

namespace SeaSweep.Benchmarks.Art;

/// <summary>
/// What the window would draw on the sea and in the sky view (every effect running), counted
/// headless at 450 x 800: per model part its triangles, how many of them cover less than a
/// pixel on the screen, and the draw calls. Run with `dotnet run -c Release -- census`.
/// </summary>
public static class DrawCensus
{
    /// <summary>A triangle smaller than this many pixels adds vertex and binning work but hardly any picture.</summary>
    public const float SubPixelArea = 1f;

    /// <summary>
    /// One part drawn by one camera. Triangles includes the off-screen ones, while SubPixel,
    /// BackFacing and MeanArea look only at the rest; a triangle can count as both sub-pixel and
    /// back-facing.
    /// </summary>
    public sealed record Row(string Camera, string Model, string Part, int Triangles, int SubPixel, int OffScreen, int BackFacing, float MeanArea);

    /// <summary>
    /// The sea run is disposed before the sky run starts, because the GameObject lookups further
    /// down take no runtime to say which scene they mean.
    /// </summary>
    public static void Run(TextWriter output)
    {
        output.WriteLine("== every model: parts | triangles | vertices");
        foreach (var name in SeaSweep.Game.Art.Models.ModelBank.Names)
        {
            var m = SeaSweep.Game.Art.Models.ModelBank.Get(name);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name} | {m.Parts.Count} | {m.Parts.Sum(p => p.Mesh.Indices.Length / 3)} | {m.Parts.Sum(p => p.Mesh.Vertices.Length)}"));
        }
        output.WriteLine();
        using (var sea = SeaRun.Start("seasweep-census-sea"))
        {
            // 180 steps of 1/60 s let the sea run for three seconds of game time before the count.
            for (var i = 0; i < 180; i++) sea.Step(1f / 60f);
            Print(output, "sea", Count(sea));
        }
        using var sky = SeaRun.Start("seasweep-census-sky");
        sky.Step(1f / 60f);
        GameObject.FindObjectOfType<UiGame>()!.OnSkyView();
        for (var i = 0; i < 240; i++) sky.Step(1f / 60f);
        // Inactive entries must be included, since the next step switches every entry on so that
        // all effects can run together.
        var entries = GameObject.FindObjectsOfType<UiEnvItemFin>(includeInactive: true).ToArray();
        foreach (var e in entries) { e.GameObject.SetActive(true); e.InitCount(1_000_000); }
        var worst = new List<Row>();
        // The count is taken when i is 59, 119 and so on up to 899, which gives 15 samples one
        // second apart. Effects come and go, so the sample with the most triangles is kept; on a
        // tie the earlier one stays.
        for (var i = 0; i < 900; i++)
        {
            foreach (var e in entries) if (e.Btn is { Interactable: true }) e.Use();
            sky.Step(1f / 60f);
            if (i % 60 != 59) continue;
            var rows = Count(sky);
            if (rows.Sum(r => r.Triangles) > worst.Sum(r => r.Triangles)) worst = rows;
        }
        Print(output, "sky view, every effect (the busiest of 15 samples)", worst);
    }

    /// <summary>
    /// Reads the scene as it stands and does not step it. A part seen by two cameras gives two
    /// rows, as it would be drawn twice.
    /// </summary>
    public static List<Row> Count(Runtime rt)
    {
        var rows = new List<Row>();
        var cameras = rt.Objects.Where(o => o.ActiveInHierarchy && !o.IsDestroyed)
            .SelectMany(o => o.Components.OfType<Camera>()).Where(c => c.Enabled && c.DrawsToScreen).ToList();
        foreach (var cam in cameras)
        {
            var r = cam.PixelRect;
            foreach (var go in rt.Objects)
            {
                if (go.IsDestroyed || !go.ActiveInHierarchy || !cam.Draws(go.Layer)) continue;
                foreach (var mr in go.Components.OfType<MeshRenderer>())
                {
                    // The renderer's alpha multiplied by its tint's alpha decides visibility, so
                    // either one near zero leaves the whole model out.
                    if (!mr.Enabled || mr.Model == null || mr.Alpha * mr.Tint.A <= 0.001f) continue;
                    var world = mr.Transform.LocalToWorldMatrix;
                    foreach (var part in mr.Model.Parts)
                    {
                        if (mr.HiddenParts.Contains(part.Name)) continue;
                        // System.Numerics transforms row vectors, so the leftmost matrix acts
                        // first: the part's own placement, then its pose if it has one, then the
                        // object's place in the world. Swapping the factors would turn a part
                        // about the wrong origin.
                        var m = part.Local;
                        if (mr.PartPose.TryGetValue(part.Name, out var pose)) m *= pose;
                        m *= world;
                        int tris = 0, sub = 0, off = 0, back = 0;
                        double area = 0;
                        var v = part.Mesh.Vertices;
                        var idx = part.Mesh.Indices;
                        var screen = new Vector3[v.Length];
                        // Vertices are projected once each and then shared through the index list,
                        // instead of once per triangle corner.
                        for (var i = 0; i < v.Length; i++) screen[i] = cam.WorldToScreenPoint(Vector3.Transform(v[i], m));
                        for (var t = 0; t + 2 < idx.Length; t += 3)
                        {
                            var a = screen[idx[t]]; var b = screen[idx[t + 1]]; var c = screen[idx[t + 2]];
                            tris++;
                            // Off-screen triangles leave the loop here, so they add nothing to the
                            // area, sub-pixel or back-facing figures.
                            if (Outside(a, b, c, r)) { off++; continue; }
                            // Half the cross product of two edges is the signed area in pixels.
                            // For a (0,0), b (2,0), c (0,2) it is (2*2 - 0*0) * 0.5 = 2, and
                            // swapping b and c gives -2.
                            var signed = ((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
                            // counter-clockwise on the picture (y up) faces the camera; the rest is culled after shading
                            if (signed < 0) back++;
                            var s = MathF.Abs(signed);
                            area += s;
                            if (s < SubPixelArea) sub++;
                        }
                        // The mean is over on-screen triangles only: 12 triangles with 2 off
                        // screen and 50 px in total give 5 px. A part wholly off screen gets 0
                        // instead of a division by zero.
                        var on = tris - off;
                        rows.Add(new Row(cam.GameObject.Name, mr.Model.Name, part.Name, tris, sub, off, back, on == 0 ? 0 : (float)(area / on)));
                    }
                }
            }
        }
        return rows;
    }

    /// <summary>
    /// True only if all three corners lie behind the camera or beyond the same edge. A triangle
    /// that touches an edge, or passes a corner of the screen with its points beyond different
    /// edges, counts as on screen.
    /// </summary>
    private static bool Outside(Vector3 a, Vector3 b, Vector3 c, Rect r) =>
        (a.Z <= 0 && b.Z <= 0 && c.Z <= 0)
        || (a.X < r.X && b.X < r.X && c.X < r.X) || (a.X > r.XMax && b.X > r.XMax && c.X > r.XMax)
        || (a.Y < r.Y && b.Y < r.Y && c.Y < r.Y) || (a.Y > r.YMax && b.Y > r.YMax && c.Y > r.YMax);

    /// <summary>
    /// Numbers are written in the invariant culture, so the output does not change with the
    /// machine's locale. The heaviest parts come first.
    /// </summary>
    private static void Print(TextWriter o, string title, List<Row> rows)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(ci, $"== {title}: {rows.Sum(r => r.Triangles)} triangles in {rows.Count} draw calls, {rows.Sum(r => r.SubPixel)} of them under {SubPixelArea} px, {rows.Sum(r => r.OffScreen)} off screen, {rows.Sum(r => r.BackFacing)} facing away"));
        o.WriteLine("camera | model | part | triangles | under a pixel | off screen | facing away | mean px");
        foreach (var r in rows.OrderByDescending(r => r.Triangles))
            o.WriteLine(string.Create(ci, $"{r.Camera} | {r.Model} | {r.Part} | {r.Triangles} | {r.SubPixel} | {r.OffScreen} | {r.BackFacing} | {r.MeanArea:F1}"));
        o.WriteLine();
    }
}
