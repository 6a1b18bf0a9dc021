using System.Numerics;
using SeaSweep.Game.Art.Models;
using SkiaSharp;

namespace SeaSweep.Game.Art.Sprites;

/// <summary>
/// Draws a procedural model as a flat picture: the same triangles the sea shows, turned to a
/// three-quarter view, lit from the upper left and painted back to front. The book's pictures and
/// silhouettes come from here, so a find in the book always looks like the piece in the water.
/// </summary>
internal static class ModelPortrait
{
    // A three-quarter view from a little above, the way a piece is seen floating.
    const float Yaw = -0.6f, Pitch = 0.5f;
    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.55f));

    // Drawn twice as large without anti-aliasing (no seams between triangles), then scaled down smooth.
    const int Supersample = 2;

    public static readonly SKColor SilhouetteFill = new(0x2C, 0x4A, 0x6E);
    public static readonly SKColor SilhouetteRim = new(0x6F, 0x93, 0xB8);

    readonly record struct Tri(SKPoint A, SKPoint B, SKPoint C, float Depth, SKColor Color);

    public static void Draw(SKCanvas canvas, string model, int width, int height, bool silhouette, float margin = 0.06f)
    {
        var tris = Project(ModelBank.Get(model));
        if (tris.Count == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var t in tris)
            foreach (var p in new[] { t.A, t.B, t.C })
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
            }
        int w = width * Supersample, h = height * Supersample;
        float scale = MathF.Min(w * (1 - 2 * margin) / MathF.Max(maxX - minX, 1e-4f), h * (1 - 2 * margin) / MathF.Max(maxY - minY, 1e-4f));
        float ox = w / 2f - (minX + maxX) / 2 * scale, oy = h / 2f - (minY + maxY) / 2 * scale;
        SKPoint Map(SKPoint p) => new(ox + p.X * scale, oy + p.Y * scale);

        using var big = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var c = new SKCanvas(big))
        {
            c.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
            foreach (var t in tris.OrderBy(t => t.Depth))
            {
                using var path = new Shape();
                path.MoveTo(Map(t.A)); path.LineTo(Map(t.B)); path.LineTo(Map(t.C)); path.Close();
                paint.Color = silhouette ? SilhouetteFill : t.Color;
                c.DrawPath(path, paint);
                // A hair of stroke closes the cracks between neighbours.
                paint.Style = SKPaintStyle.Stroke; paint.StrokeWidth = 1f;
                c.DrawPath(path, paint);
                paint.Style = SKPaintStyle.Fill;
            }
        }
        using var image = SKImage.FromBitmap(big);
        var dst = new SKRect(0, 0, width, height);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        // A soft drop shadow under the picture, or a pale rim around the silhouette.
        using (var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadowOnly(0, silhouette ? 0 : height * 0.02f, width * 0.012f, width * 0.012f, silhouette ? SilhouetteRim : new SKColor(0, 0x20, 0x40, 0x60)) })
            canvas.DrawImage(image, dst, sampling, shadow);
        canvas.DrawImage(image, dst, sampling);
    }

    static List<Tri> Project(Model model)
    {
        var view = Matrix4x4.CreateRotationY(Yaw) * Matrix4x4.CreateRotationX(Pitch);
        var list = new List<Tri>();
        foreach (var part in model.Parts)
        {
            var m = part.Local * view;
            var mesh = part.Mesh;
            var v = new Vector3[mesh.Vertices.Length];
            for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(mesh.Vertices[i], m);
            var mat = part.Material.Color;
            for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
            {
                int i0 = mesh.Indices[i], i1 = mesh.Indices[i + 1], i2 = mesh.Indices[i + 2];
                var a = v[i0]; var b = v[i1]; var c = v[i2];
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-14f) continue;
                n = Vector3.Normalize(n);
                // Facing away from the viewer (who looks down -z): hidden behind the front faces.
                if (n.Z <= 0) continue;
                var col = Mix(mesh.Colors[i0], mesh.Colors[i1], mesh.Colors[i2]);
                float diffuse = MathF.Max(0, Vector3.Dot(n, Light));
                float spec = MathF.Pow(MathF.Max(0, Vector3.Dot(Vector3.Normalize(Light + Vector3.UnitZ), n)), 24) * part.Material.Gloss * 0.6f;
                float k = 0.5f + 0.55f * diffuse;
                byte Ch(float x, float y) => (byte)Math.Clamp((x * y * k + spec) * 255f, 0, 255);
                var color = new SKColor(Ch(col.R, mat.R), Ch(col.G, mat.G), Ch(col.B, mat.B));
                list.Add(new Tri(new SKPoint(a.X, -a.Y), new SKPoint(b.X, -b.Y), new SKPoint(c.X, -c.Y), (a.Z + b.Z + c.Z) / 3, color));
            }
        }
        return list;
    }

    static Color Mix(Color a, Color b, Color c) => new((a.R + b.R + c.R) / 3, (a.G + b.G + c.G) / 3, (a.B + b.B + c.B) / 3, 1);
}
