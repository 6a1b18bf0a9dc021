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
        var parts = mr.model!.parts;
        ulong mask = 0;
        for (var i = 0; i < parts.Count && i < MaxParts; i++)
        {
            var p = parts[i];
            if ((mr.hiddenParts.Count > 0 && mr.hiddenParts.Contains(p.name))
                || (mr.partPose.Count > 0 && mr.partPose.ContainsKey(p.name))
                || (mr.materialColors.Count > 0 && mr.materialColors.ContainsKey(p.material.name)))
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
        var parts = model.parts;
        int vertexCount = 0, indexCount = 0;
        for (var i = 0; i < parts.Count && i < MaxParts; i++)
        {
            if ((excluded >> i & 1) != 0) continue;
            vertexCount += parts[i].mesh.vertices.Length;
            indexCount += parts[i].mesh.indices.Length;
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
            var m = part.mesh;
            var local = part.local;
            // Normals go by the inverse transpose, so a squashed part keeps them square to its faces.
            var normalMatrix = Matrix4x4.Invert(local, out var inv) ? Matrix4x4.Transpose(inv) : local;
            var tint = part.material.color;
            var s = new Vector2(part.material.gloss, part.material.emission);
            for (var v = 0; v < m.vertices.Length; v++)
            {
                vertices[vb + v] = Vector3.Transform(m.vertices[v], local);
                var n = v < m.normals.Length ? m.normals[v] : Vector3.UnitY;
                var tn = Vector3.TransformNormal(n, normalMatrix);
                normals[vb + v] = tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : n;
                var c = v < m.colors.Length ? m.colors[v] : Color.white;
                colors[vb + v] = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
                surface[vb + v] = s;
            }
            // A triangle that names a vertex its part lacks is left out, as the upload of a lone part does.
            for (var k = 0; k + 2 < m.indices.Length; k += 3)
            {
                int a = m.indices[k], b = m.indices[k + 1], c = m.indices[k + 2];
                if ((uint)a >= (uint)m.vertices.Length || (uint)b >= (uint)m.vertices.Length || (uint)c >= (uint)m.vertices.Length) continue;
                indices[ib++] = a + vb; indices[ib++] = b + vb; indices[ib++] = c + vb;
            }
            vb += m.vertices.Length;
        }
        if (ib < indices.Length) Array.Resize(ref indices, ib);
        return (new Mesh { vertices = vertices, normals = normals, colors = colors, indices = indices, name = model.name + " (joined)" }, surface);
    }
}
