using System.Numerics;
using SeaSweep.Engine.Rendering;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// Draws a model's unchanging parts as one mesh. A draw call costs software GL as much as a few
/// hundred triangles, and most models are several parts that only differ in material. The parts a
/// renderer hides, poses or recolours stay apart; the rest are joined in model space with their
/// material's colour multiplied into the vertex colours and its gloss and emission carried per
/// vertex, so the lit shader shades each part as it would on its own.
/// </summary>
internal static class PartMerge
{
    /// <summary>Parts past this index are never joined (the mask has one bit a part).</summary>
    public const int MaxParts = 64;

    /// <summary>
    /// The parts of the renderer's model that must be drawn on their own this frame (bit i for
    /// part i): hidden, posed or recoloured ones, and every part past <see cref="MaxParts"/>.
    /// Allocates nothing.
    /// </summary>
    public static ulong Excluded(MeshRenderer mr)
    {
        var parts = mr.Model!.Parts;
        ulong mask = 0;
        for (var i = 0; i < parts.Count && i < MaxParts; i++)
        {
            var p = parts[i];
            if ((mr.HiddenParts.Count > 0 && mr.HiddenParts.Contains(p.Name))
                || (mr.PartPose.Count > 0 && mr.PartPose.ContainsKey(p.Name))
                || (mr.MaterialColors.Count > 0 && mr.MaterialColors.ContainsKey(p.Material.Name)))
                mask |= 1UL << i;
        }
        return mask;
    }

    /// <summary>How many parts a merged draw would join: worth it from two on.</summary>
    public static int Joined(int partCount, ulong excluded)
    {
        var n = Math.Min(partCount, MaxParts);
        var all = n == 64 ? ulong.MaxValue : (1UL << n) - 1;
        return BitOperations.PopCount(all & ~excluded);
    }

    /// <summary>
    /// The joined mesh of the parts not excluded, in model space, and per vertex the (gloss,
    /// emission) of its part's material.
    /// </summary>
    public static (Mesh mesh, Vector2[] surface) Merge(Model model, ulong excluded)
    {
        var parts = model.Parts;
        int vertexCount = 0, indexCount = 0;
        for (var i = 0; i < parts.Count && i < MaxParts; i++)
        {
            if ((excluded >> i & 1) != 0) continue;
            vertexCount += parts[i].Mesh.Vertices.Length;
            indexCount += parts[i].Mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var surface = new Vector2[vertexCount];
        var indices = new int[indexCount];
        int vb = 0, ib = 0;
        for (var i = 0; i < parts.Count && i < MaxParts; i++)
        {
            if ((excluded >> i & 1) != 0) continue;
            var part = parts[i];
            var m = part.Mesh;
            var local = part.Local;
            // Normals go by the inverse transpose, so a squashed part keeps them square to its faces.
            var normalMatrix = Matrix4x4.Invert(local, out var inv) ? Matrix4x4.Transpose(inv) : local;
            var tint = part.Material.Color;
            var s = new Vector2(part.Material.Gloss, part.Material.Emission);
            for (var v = 0; v < m.Vertices.Length; v++)
            {
                vertices[vb + v] = Vector3.Transform(m.Vertices[v], local);
                var n = v < m.Normals.Length ? m.Normals[v] : Vector3.UnitY;
                var tn = Vector3.TransformNormal(n, normalMatrix);
                normals[vb + v] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : n;
                var c = v < m.Colors.Length ? m.Colors[v] : Color.White;
                colors[vb + v] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
                surface[vb + v] = s;
            }
            // A triangle that names a vertex its part lacks is left out, as the upload of a lone part does.
            for (var k = 0; k + 2 < m.Indices.Length; k += 3)
            {
                int a = m.Indices[k], b = m.Indices[k + 1], c = m.Indices[k + 2];
                if ((uint)a >= (uint)m.Vertices.Length || (uint)b >= (uint)m.Vertices.Length || (uint)c >= (uint)m.Vertices.Length) continue;
                indices[ib++] = a + vb; indices[ib++] = b + vb; indices[ib++] = c + vb;
            }
            vb += m.Vertices.Length;
        }
        if (ib < indices.Length) Array.Resize(ref indices, ib);
        return (new Mesh { Vertices = vertices, Normals = normals, Colors = colors, Indices = indices, Name = model.Name + " (joined)" }, surface);
    }
}
