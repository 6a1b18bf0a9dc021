using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;

namespace SeaSweep.Game.Art.Models;

/// <summary>
/// Grows one triangle mesh out of simple shapes. Every shape is added at the origin and can then be
/// moved with <see cref="At"/> (the last shape) or <see cref="TransformFrom"/> (everything since a mark).
/// Curved shapes get smooth normals; a repeated profile or outline point makes a crease.
/// Triangles are counter-clockwise seen from outside (right-handed, y up).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>A position in the builder, to transform or recolour what was added after it.</summary>
    public readonly record struct Mark(int Vertex, int Index);

    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Color> col = new();
    readonly List<int> idx = new();
    Mark last;

    public int VertexCount => pos.Count;
    public int TriangleCount => idx.Count / 3;
    public Mark Here => new(pos.Count, idx.Count);

    // ---------------------------------------------------------------- raw access

    public int Vertex(Vector3 p, Vector3 n, Color c)
    {
        pos.Add(p); nrm.Add(n); col.Add(c);
        return pos.Count - 1;
    }

    /// <summary>Adds a triangle; a zero-area one is dropped, it would only confuse the lighting.</summary>
    public void Tri(int a, int b, int c)
    {
        var area = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]).LengthSquared();
        if (area < 1e-14f) return;
        idx.Add(a); idx.Add(b); idx.Add(c);
    }

    /// <summary>A flat-shaded triangle.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        last = Here;
        var n = SafeNormal(Vector3.Cross(b - a, c - a));
        Tri(Vertex(a, n, color), Vertex(b, n, color), Vertex(c, n, color));
        return this;
    }

    /// <summary>A flat-shaded quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        last = Here;
        var n = SafeNormal(Vector3.Cross(c - a, d - b));
        int ia = Vertex(a, n, color), ib = Vertex(b, n, color), ic = Vertex(c, n, color), id = Vertex(d, n, color);
        Tri(ia, ib, ic); Tri(ia, ic, id);
        return this;
    }

    // ---------------------------------------------------------------- moving and colouring

    /// <summary>Moves the last shape added.</summary>
    public MeshBuilder At(Matrix4x4 m) => TransformFrom(last, m);

    public MeshBuilder At(Vector3 offset) => TransformFrom(last, Matrix4x4.CreateTranslation(offset));

    public MeshBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>Transforms everything added since <paramref name="from"/>; a mirroring matrix keeps the faces outward.</summary>
    public MeshBuilder TransformFrom(Mark from, Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = from.Vertex; i < pos.Count; i++)
        {
            pos[i] = Vector3.Transform(pos[i], m);
            nrm[i] = SafeNormal(Vector3.TransformNormal(nrm[i], nm));
        }
        if (m.GetDeterminant() < 0)
            for (int i = from.Index; i < idx.Count; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        last = from;
        return this;
    }

    /// <summary>Recolours the last shape: f(position, normal, old colour).</summary>
    public MeshBuilder Tint(Func<Vector3, Vector3, Color, Color> f) => TintFrom(last, f);

    public MeshBuilder TintFrom(Mark from, Func<Vector3, Vector3, Color, Color> f)
    {
        for (int i = from.Vertex; i < pos.Count; i++) col[i] = f(pos[i], nrm[i], col[i]);
        return this;
    }

    /// <summary>A colour ramp along an axis over the extent of the last shape (as it is now).</summary>
    public MeshBuilder Gradient(Vector3 axis, Color from, Color to) => GradientFrom(last, axis, from, to);

    public MeshBuilder GradientFrom(Mark m, Vector3 axis, Color from, Color to)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = m.Vertex; i < pos.Count; i++)
        {
            var d = Vector3.Dot(pos[i], axis);
            lo = MathF.Min(lo, d); hi = MathF.Max(hi, d);
        }
        var span = MathF.Max(hi - lo, 1e-6f);
        return TintFrom(m, (p, _, _) => Color.Lerp(from, to, (Vector3.Dot(p, axis) - lo) / span));
    }

    /// <summary>Darker underneath, lighter on top: a cheap baked ambient that keeps shapes readable.</summary>
    public MeshBuilder Shade(float bottom = 0.78f) => TintFrom(last, (_, n, c) => c.Scaled(bottom + (1 - bottom) * (0.5f + 0.5f * n.Y)));

    /// <summary>Splits the shapes added since the mark into faceted triangles with face normals.</summary>
    public MeshBuilder FacetFrom(Mark m)
    {
        var tris = idx.GetRange(m.Index, idx.Count - m.Index);
        idx.RemoveRange(m.Index, idx.Count - m.Index);
        var oldPos = pos.ToArray(); var oldCol = col.ToArray();
        for (int t = 0; t < tris.Count; t += 3)
        {
            Vector3 a = oldPos[tris[t]], b = oldPos[tris[t + 1]], c = oldPos[tris[t + 2]];
            var n = SafeNormal(Vector3.Cross(b - a, c - a));
            Tri(Vertex(a, n, oldCol[tris[t]]), Vertex(b, n, oldCol[tris[t + 1]]), Vertex(c, n, oldCol[tris[t + 2]]));
        }
        last = m;
        return this;
    }

    public MeshBuilder Facet() => FacetFrom(last);

    /// <summary>Bends the shapes added since the mark through f and shades them smooth again.</summary>
    public MeshBuilder WarpFrom(Mark m, Func<Vector3, Vector3> f)
    {
        for (int i = m.Vertex; i < pos.Count; i++) pos[i] = f(pos[i]);
        return SmoothFrom(m);
    }

    public MeshBuilder Warp(Func<Vector3, Vector3> f) => WarpFrom(last, f);

    /// <summary>Recomputes area-weighted vertex normals from the triangles added since the mark.</summary>
    public MeshBuilder SmoothFrom(Mark m)
    {
        for (int i = m.Vertex; i < pos.Count; i++) nrm[i] = Vector3.Zero;
        for (int t = m.Index; t < idx.Count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            nrm[a] += n; nrm[b] += n; nrm[c] += n;
        }
        for (int i = m.Vertex; i < pos.Count; i++) nrm[i] = SafeNormal(nrm[i]);
        last = m;
        return this;
    }

    /// <summary>
    /// A thin two-sided sheet p(u, v) over u, v in 0..1 (cloth, sails, flags, leaves): the front faces
    /// along dP/du x dP/dv, the back is the same surface pushed back by the thickness.
    /// </summary>
    public MeshBuilder Sheet(int nu, int nv, Func<float, float, Vector3> p, float thickness, Color front, Color back)
    {
        var start = Here;
        Vector3 N(float u, float v)
        {
            const float e = 1e-3f;
            var du = p(MathF.Min(u + e, 1), v) - p(MathF.Max(u - e, 0), v);
            var dv = p(u, MathF.Min(v + e, 1)) - p(u, MathF.Max(v - e, 0));
            return SafeNormal(Vector3.Cross(du, dv));
        }
        float U(int i) => i / (float)(nu - 1);
        float V(int j) => j / (float)(nv - 1);
        Grid(nu, nv, false, false, (i, j) => p(U(i), V(j)) + N(U(i), V(j)) * (thickness / 2), (_, _) => front);
        // the back: mirrored u so it faces the other way
        Grid(nu, nv, false, false, (i, j) => p(U(nu - 1 - i), V(j)) - N(U(nu - 1 - i), V(j)) * (thickness / 2), (_, _) => back);
        last = start;
        return this;
    }

    /// <summary>Copies another builder's geometry in, moved by a matrix.</summary>
    public MeshBuilder Merge(MeshBuilder other, Matrix4x4 m)
    {
        var start = Here;
        int baseV = pos.Count;
        pos.AddRange(other.pos); nrm.AddRange(other.nrm); col.AddRange(other.col);
        foreach (var i in other.idx) idx.Add(baseV + i);
        return TransformFrom(start, m);
    }

    public MeshBuilder Merge(Mesh other, Matrix4x4 m)
    {
        var start = Here;
        int baseV = pos.Count;
        pos.AddRange(other.Vertices); nrm.AddRange(other.Normals); col.AddRange(other.Colors);
        foreach (var i in other.Indices) idx.Add(baseV + i);
        return TransformFrom(start, m);
    }

    public Mesh Build(string name = "")
    {
        var n = new Vector3[nrm.Count];
        for (int i = 0; i < n.Length; i++) n[i] = SafeNormal(nrm[i]);
        var c = new Color[col.Count];
        for (int i = 0; i < c.Length; i++)
            c[i] = new Color(Math.Clamp(col[i].R, 0, 1), Math.Clamp(col[i].G, 0, 1), Math.Clamp(col[i].B, 0, 1), Math.Clamp(col[i].A, 0, 1));
        return new Mesh { Vertices = pos.ToArray(), Normals = n, Colors = c, Indices = idx.ToArray(), Name = name };
    }

    // ---------------------------------------------------------------- the general surface

    /// <summary>
    /// A grid surface p(u, v), u = 0..nu-1 across, v = 0..nv-1 along; faces point along dP/du x dP/dv.
    /// Normals are averaged over the grid's own faces, so a wrapped grid has no seam and a collapsed
    /// row (a pole) gets one shared normal.
    /// </summary>
    public MeshBuilder Grid(int nu, int nv, bool wrapU, bool wrapV, Func<int, int, Vector3> p, Func<int, int, Color> c)
    {
        var start = Here;
        int b = pos.Count;
        for (int v = 0; v < nv; v++)
            for (int u = 0; u < nu; u++) Vertex(p(u, v), Vector3.Zero, c(u, v));
        int Id(int u, int v) => b + (wrapU ? (u % nu) : u) + (wrapV ? (v % nv) : v) * nu;
        var acc = new Vector3[nu * nv];
        int qu = wrapU ? nu : nu - 1, qv = wrapV ? nv : nv - 1;
        for (int v = 0; v < qv; v++)
            for (int u = 0; u < qu; u++)
            {
                int i0 = Id(u, v), i1 = Id(u + 1, v), i2 = Id(u + 1, v + 1), i3 = Id(u, v + 1);
                AddFace(acc, b, i0, i1, i2);
                AddFace(acc, b, i0, i2, i3);
                Tri(i0, i1, i2); Tri(i0, i2, i3);
            }
        // a collapsed row shares one normal (the tip of a cone, the pole of a lathe)
        for (int v = 0; v < nv; v++)
        {
            bool collapsed = true;
            for (int u = 1; u < nu && collapsed; u++) collapsed = Vector3.DistanceSquared(pos[b + u + v * nu], pos[b + v * nu]) < 1e-12f;
            if (!collapsed || nu < 2) continue;
            var sum = Vector3.Zero;
            for (int u = 0; u < nu; u++) sum += acc[u + v * nu];
            for (int u = 0; u < nu; u++) acc[u + v * nu] = sum;
        }
        for (int i = 0; i < acc.Length; i++) nrm[b + i] = SafeNormal(acc[i]);
        last = start;
        return this;
    }

    void AddFace(Vector3[] acc, int b, int i0, int i1, int i2)
    {
        var n = Vector3.Cross(pos[i1] - pos[i0], pos[i2] - pos[i0]); // area-weighted
        acc[i0 - b] += n; acc[i1 - b] += n; acc[i2 - b] += n;
    }

    // ---------------------------------------------------------------- shapes

    /// <summary>
    /// Turns a profile of (radius, y) points, listed from bottom to top, around the y axis.
    /// Start and end on the axis for a closed solid; repeat a point for a sharp edge.
    /// </summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments, Color color) =>
        Lathe(profile, segments, (_, _) => color);

    /// <summary>Lathe with a colour per profile point and angle (0..1 around).</summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments, Func<int, float, Color> color, bool closedProfile = false)
    {
        return Grid(segments, profile.Count, true, closedProfile,
            (u, v) =>
            {
                float a = u * MathF.Tau / segments;
                return new Vector3(profile[v].X * MathF.Cos(a), profile[v].Y, -profile[v].X * MathF.Sin(a));
            },
            (u, v) => color(v, u / (float)segments));
    }

    /// <summary>A box centred on the origin with flat faces.</summary>
    public MeshBuilder Box(Vector3 size, Color color)
    {
        var start = Here;
        var h = size / 2;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);     // +z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color); // -z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);     // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -x
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);     // +y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -y
        last = start;
        return this;
    }

    /// <summary>
    /// A box with rounded edges and corners (radius clamped to half the smallest side). One round
    /// segment gives a soft box: one bevel per edge, shaded smooth across it, 44 triangles at most.
    /// </summary>
    public MeshBuilder RoundedBox(Vector3 size, float radius, Color color, int roundSegments = 3)
    {
        var start = Here;
        var h = size / 2;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        var inner = h - new Vector3(r);
        if (roundSegments <= 1) return SoftBox(start, inner, r, color);
        // sample positions along one axis: the rounded band is spread by angle, the flat middle is one step
        // per axis: the rounded band sampled by equal angles (each face owns 45 degrees of it), the flat middle as one step
        float[] Samples(float inn)
        {
            var s = new List<float>();
            for (int i = 0; i <= roundSegments; i++)
                s.Add(-inn - r * MathF.Tan(MathF.PI / 4 * (roundSegments - i) / roundSegments));
            var list = new List<float>(s);
            for (int i = s.Count - 1; i >= 0; i--) list.Add(-s[i]);
            return list.ToArray();
        }
        var sx = Samples(inner.X); var sy = Samples(inner.Y); var sz = Samples(inner.Z);
        Vector3 Map(Vector3 q)
        {
            var c = Vector3.Clamp(q, -inner, inner);
            var d = q - c;
            if (d.LengthSquared() < 1e-12f) d = q;
            return c + Vector3.Normalize(d) * r;
        }
        // each face: (axis index, sign); u and v axes chosen so that u x v = outward normal
        void Face(Vector3 n, Vector3 uAxis, Vector3 vAxis, float[] su, float[] sv)
        {
            int b = pos.Count;
            for (int j = 0; j < sv.Length; j++)
                for (int i = 0; i < su.Length; i++)
                {
                    var q = n * Vector3.Dot(Vector3.Abs(n), h) + uAxis * su[i] + vAxis * sv[j];
                    var p = Map(q);
                    var c = Vector3.Clamp(q, -inner, inner);
                    var dn = p - c;
                    Vertex(p, SafeNormal(dn), color);
                }
            int w = su.Length;
            for (int j = 0; j + 1 < sv.Length; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = b + i + j * w;
                    Tri(a, a + 1, a + 1 + w); Tri(a, a + 1 + w, a + w);
                }
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, sz, sy);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, sz, sy);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, sz, sx);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, sx, sz);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, sx, sy);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, sy, sx);
        last = start;
        return this;
    }

    /// <summary>
    /// The one-segment rounded box: every corner of the inner box carries three vertices, one pushed
    /// out along each axis with that axis as its normal. The faces join them four by four, the edge
    /// bevels two and two, the corners three; the normals blend from face to face across a bevel as
    /// they do across a rounded edge.
    /// </summary>
    MeshBuilder SoftBox(Mark start, Vector3 inner, float r, Color color)
    {
        int b = pos.Count;
        // vertex (corner, axis): corner bits 0..2 are the signs of x, y, z
        static float Sign(int corner, int axis) => (corner >> axis & 1) == 0 ? -1 : 1;
        static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        for (int corner = 0; corner < 8; corner++)
        {
            var c = new Vector3(Sign(corner, 0) * inner.X, Sign(corner, 1) * inner.Y, Sign(corner, 2) * inner.Z);
            for (int axis = 0; axis < 3; axis++)
            {
                var n = Axis(axis) * Sign(corner, axis);
                Vertex(c + n * r, n, color);
            }
        }
        int At(int corner, int axis) => b + corner * 3 + axis;
        // faces: the four corners on one side of an axis
        for (int axis = 0; axis < 3; axis++)
        {
            int i = (axis + 1) % 3, j = (axis + 2) % 3;
            foreach (var side in new[] { 0, 1 })
            {
                int C(int si, int sj) => side << axis | si << i | sj << j;
                OutwardQuad(At(C(0, 0), axis), At(C(1, 0), axis), At(C(1, 1), axis), At(C(0, 1), axis));
            }
        }
        // edge bevels: along an axis, between the faces of the two other axes
        for (int axis = 0; axis < 3; axis++)
        {
            int i = (axis + 1) % 3, j = (axis + 2) % 3;
            for (int si = 0; si < 2; si++)
                for (int sj = 0; sj < 2; sj++)
                {
                    int c0 = si << i | sj << j, c1 = c0 | 1 << axis;
                    OutwardQuad(At(c0, i), At(c1, i), At(c1, j), At(c0, j));
                }
        }
        // corners
        for (int corner = 0; corner < 8; corner++) OutwardTri(At(corner, 0), At(corner, 1), At(corner, 2));
        last = start;
        return this;
    }

    /// <summary>Two triangles of a convex quad round the origin, facing away from it; slivers of no area are left out.</summary>
    void OutwardQuad(int a, int b, int c, int d) { OutwardTri(a, b, c); OutwardTri(a, c, d); }

    void OutwardTri(int a, int b, int c)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (n.LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(n, pos[a] + pos[b] + pos[c]) >= 0) Tri(a, b, c); else Tri(a, c, b);
    }

    /// <summary>A cylinder (or truncated cone) along y, centred on the origin, with flat caps.</summary>
    public MeshBuilder Cylinder(float radius, float height, Color color, int segments = 16, bool caps = true) =>
        Cone(radius, radius, height, color, segments, caps);

    /// <summary>A cone from bottom radius to top radius along y, centred on the origin.</summary>
    public MeshBuilder Cone(float bottomRadius, float topRadius, float height, Color color, int segments = 16, bool caps = true)
    {
        float y0 = -height / 2, y1 = height / 2;
        var prof = new List<Vector2>();
        if (caps) { prof.Add(new(0, y0)); prof.Add(new(bottomRadius, y0)); }
        prof.Add(new(bottomRadius, y0)); prof.Add(new(topRadius, y1));
        if (caps) { prof.Add(new(topRadius, y1)); prof.Add(new(0, y1)); }
        return Lathe(prof, segments, color);
    }

    /// <summary>A cylinder with a soft rounded edge at both caps: the friendly look of a toy.</summary>
    public MeshBuilder RoundedCylinder(float radius, float height, float bevel, Color color, int segments = 18, int bevelSteps = 3)
    {
        float y0 = -height / 2, y1 = height / 2;
        bevel = MathF.Min(bevel, MathF.Min(radius, height / 2) * 0.99f);
        bevelSteps = Math.Max(1, bevelSteps);
        var prof = new List<Vector2> { new(0, y0) };
        for (int i = 0; i <= bevelSteps; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / bevelSteps;
            prof.Add(new(radius - bevel + bevel * MathF.Cos(a), y0 + bevel + bevel * MathF.Sin(a)));
        }
        for (int i = 0; i <= bevelSteps; i++)
        {
            float a = MathF.PI / 2 * i / bevelSteps;
            prof.Add(new(radius - bevel + bevel * MathF.Cos(a), y1 - bevel + bevel * MathF.Sin(a)));
        }
        prof.Add(new(0, y1));
        return Lathe(prof, segments, color);
    }

    public MeshBuilder Sphere(float radius, Color color, int segments = 16, int rings = 10) =>
        Ellipsoid(new Vector3(radius), color, segments, rings);

    public MeshBuilder Ellipsoid(Vector3 radii, Color color, int segments = 16, int rings = 10)
    {
        var prof = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / rings;
            prof[i] = new(MathF.Cos(a), MathF.Sin(a));
        }
        prof[0].X = 0; prof[rings].X = 0;
        Lathe(prof, segments, color);
        return TransformFrom(last, Matrix4x4.CreateScale(radii));
    }

    /// <summary>A ring lying in the xz plane around the y axis.</summary>
    public MeshBuilder Torus(float major, float minor, Color color, int segments = 20, int sides = 10) =>
        Torus(major, minor, (_, _) => color, segments, sides);

    /// <summary>Torus with a colour by (angle around 0..1, angle of the tube 0..1).</summary>
    public MeshBuilder Torus(float major, float minor, Func<float, float, Color> color, int segments = 20, int sides = 10)
    {
        return Grid(segments, sides, true, true,
            (u, v) =>
            {
                float a = u * MathF.Tau / segments, t = v * MathF.Tau / sides;
                float r = major + minor * MathF.Cos(t);
                return new Vector3(r * MathF.Cos(a), minor * MathF.Sin(t), -r * MathF.Sin(a));
            },
            (u, v) => color(u / (float)segments, v / (float)sides));
    }

    /// <summary>A round tube along a path of points (open ends are capped).</summary>
    public MeshBuilder Tube(IReadOnlyList<Vector3> path, float radius, Color color, int sides = 8, bool caps = true)
    {
        var start = Here;
        int n = path.Count;
        var frames = new (Vector3 p, Vector3 a, Vector3 b)[n];
        var prevN = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var t = SafeNormal(path[Math.Min(i + 1, n - 1)] - path[Math.Max(i - 1, 0)]);
            var refV = i == 0 ? (MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX) : prevN;
            var a = SafeNormal(Vector3.Cross(t, refV));
            var bb = Vector3.Cross(a, t);
            // bb is the running "up" so the tube does not twist
            prevN = bb;
            frames[i] = (path[i], a, bb);
        }
        Grid(sides, n, true, false,
            (u, v) =>
            {
                float ang = u * MathF.Tau / sides;
                var f = frames[v];
                return f.p + (f.a * MathF.Cos(ang) + f.b * MathF.Sin(ang)) * radius;
            },
            (_, _) => color);
        // outward check: flip if the grid came out inside-out for this path direction
        EnsureOutward(start, path);
        if (caps)
        {
            Disc(path[0], -SafeNormal(path[Math.Min(1, n - 1)] - path[0]), frames[0].a, frames[0].b, radius, sides, color);
            Disc(path[n - 1], SafeNormal(path[n - 1] - path[Math.Max(n - 2, 0)]), frames[n - 1].a, frames[n - 1].b, radius, sides, color);
        }
        last = start;
        return this;
    }

    void EnsureOutward(Mark m, IReadOnlyList<Vector3> path)
    {
        // the first face's normal should point away from the path
        if (idx.Count - m.Index < 3) return;
        int i0 = idx[m.Index], i1 = idx[m.Index + 1], i2 = idx[m.Index + 2];
        var n = Vector3.Cross(pos[i1] - pos[i0], pos[i2] - pos[i0]);
        var c = (pos[i0] + pos[i1] + pos[i2]) / 3;
        var nearest = path.OrderBy(p => Vector3.DistanceSquared(p, c)).First();
        if (Vector3.Dot(n, c - nearest) < 0)
            for (int i = m.Index; i < idx.Count; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
    }

    void Disc(Vector3 centre, Vector3 normal, Vector3 a, Vector3 b, float radius, int sides, Color color)
    {
        int c = Vertex(centre, normal, color);
        int first = pos.Count;
        for (int i = 0; i < sides; i++)
        {
            float ang = i * MathF.Tau / sides;
            Vertex(centre + (a * MathF.Cos(ang) + b * MathF.Sin(ang)) * radius, normal, color);
        }
        for (int i = 0; i < sides; i++)
        {
            int p = first + i, q = first + (i + 1) % sides;
            var n = Vector3.Cross(pos[p] - pos[c], pos[q] - pos[c]);
            if (Vector3.Dot(n, normal) >= 0) Tri(c, p, q); else Tri(c, q, p);
        }
    }

    /// <summary>
    /// Extrudes a 2D outline (counter-clockwise in x/y) along z, centred, with a bevel on both faces.
    /// Corners sharper than 50 degrees keep a crease; gentle ones are shaded smooth.
    /// </summary>
    public MeshBuilder Extrude(IReadOnlyList<Vector2> outline, float depth, float bevel, Color color, Color? faceColor = null)
    {
        var start = Here;
        var pts = Creased(outline, 50f);
        float z0 = -depth / 2, z1 = depth / 2;
        bevel = MathF.Min(bevel, depth / 2 * 0.95f);
        var inset = Offset(pts, -bevel);
        var rings = new List<Vector3[]>();
        Vector3[] Ring(IReadOnlyList<Vector2> o, float z) => o.Select(q => new Vector3(q.X, q.Y, z)).ToArray();
        if (bevel > 0) rings.Add(Ring(inset, z0));
        rings.Add(Ring(pts, z0 + bevel));
        rings.Add(Ring(pts, z1 - bevel));
        if (bevel > 0) rings.Add(Ring(inset, z1));
        Loft(rings, (_, _) => color, false, false, wrap: true);
        var fc = faceColor ?? color;
        // caps: triangulated outline, front faces +z
        var capOutline = bevel > 0 ? inset : pts;
        var clean = Dedup(capOutline);
        var tris = Triangulate(clean);
        int bf = pos.Count;
        foreach (var q in clean) Vertex(new Vector3(q.X, q.Y, z1), Vector3.UnitZ, fc);
        foreach (var (a, b, c) in tris) Tri(bf + a, bf + b, bf + c);
        int bb = pos.Count;
        foreach (var q in clean) Vertex(new Vector3(q.X, q.Y, z0), -Vector3.UnitZ, fc);
        foreach (var (a, b, c) in tris) Tri(bb + a, bb + c, bb + b);
        last = start;
        return this;
    }

    /// <summary>
    /// Lofts through rings of equal length (each ring counter-clockwise seen from where the rings advance to).
    /// Caps are fans from the ring centre; a ring shrunk to a point closes the end by itself.
    /// </summary>
    public MeshBuilder Loft(IReadOnlyList<Vector3[]> rings, Func<int, int, Color> color, bool capStart, bool capEnd, bool wrap = true)
    {
        var start = Here;
        int nu = rings[0].Length;
        Grid(nu, rings.Count, wrap, false, (u, v) => rings[v][u], color);
        if (capStart) Fan(rings[0], false, color(0, 0));
        if (capEnd) Fan(rings[^1], true, color(0, rings.Count - 1));
        last = start;
        return this;
    }

    void Fan(Vector3[] ring, bool forward, Color color)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Length;
        var n = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++) n += Vector3.Cross(ring[i] - c, ring[(i + 1) % ring.Length] - c);
        n = SafeNormal(forward ? n : -n);
        int ci = Vertex(c, n, color);
        int b = pos.Count;
        foreach (var p in ring) Vertex(p, n, color);
        for (int i = 0; i < ring.Length; i++)
        {
            int j = (i + 1) % ring.Length;
            if (forward) Tri(ci, b + i, b + j); else Tri(ci, b + j, b + i);
        }
    }

    // ---------------------------------------------------------------- 2D helpers

    /// <summary>Repeats the points at sharp corners so the lofted wall keeps a crease there.</summary>
    public static List<Vector2> Creased(IReadOnlyList<Vector2> outline, float angleDeg)
    {
        var res = new List<Vector2>();
        int n = outline.Count;
        float cosLimit = MathF.Cos(angleDeg * MathF.PI / 180);
        for (int i = 0; i < n; i++)
        {
            var a = outline[(i + n - 1) % n]; var p = outline[i]; var b = outline[(i + 1) % n];
            var d0 = Vector2.Normalize(p - a); var d1 = Vector2.Normalize(b - p);
            res.Add(p);
            if (Vector2.Dot(d0, d1) < cosLimit) res.Add(p);
        }
        return res;
    }

    /// <summary>Moves each outline point along its corner normal (negative shrinks a counter-clockwise outline).</summary>
    public static List<Vector2> Offset(IReadOnlyList<Vector2> o, float d)
    {
        var clean = o;
        int n = clean.Count;
        var res = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var p = clean[i];
            Vector2 a = p, b = p;
            for (int k = 1; k < n && a == p; k++) a = clean[(i - k + n) % n];
            for (int k = 1; k < n && b == p; k++) b = clean[(i + k) % n];
            var e0 = Vector2.Normalize(p - a); var e1 = Vector2.Normalize(b - p);
            var n0 = new Vector2(e0.Y, -e0.X); var n1 = new Vector2(e1.Y, -e1.X);
            var m = n0 + n1;
            m = m.LengthSquared() < 1e-8f ? n0 : Vector2.Normalize(m);
            float k2 = MathF.Max(Vector2.Dot(m, n0), 0.35f);
            res.Add(p + m * (d / k2));
        }
        return res;
    }

    static List<Vector2> Dedup(IReadOnlyList<Vector2> o)
    {
        var r = new List<Vector2>();
        foreach (var p in o) if (r.Count == 0 || Vector2.DistanceSquared(r[^1], p) > 1e-12f) r.Add(p);
        if (r.Count > 1 && Vector2.DistanceSquared(r[0], r[^1]) < 1e-12f) r.RemoveAt(r.Count - 1);
        return r;
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var res = new List<(int, int, int)>();
        var rest = Enumerable.Range(0, poly.Count).ToList();
        static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        int guard = 0;
        while (rest.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int i = 0; i < rest.Count; i++)
            {
                int ia = rest[(i + rest.Count - 1) % rest.Count], ib = rest[i], ic = rest[(i + 1) % rest.Count];
                Vector2 a = poly[ia], b = poly[ib], c = poly[ic];
                if (Cross(a, b, c) <= 1e-9f) continue;
                bool inside = false;
                foreach (var j in rest)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    var p = poly[j];
                    if (Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0) { inside = true; break; }
                }
                if (inside) continue;
                res.Add((ia, ib, ic));
                rest.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not simple: give up on the remainder rather than loop
        }
        if (rest.Count == 3) res.Add((rest[0], rest[1], rest[2]));
        return res;
    }

    public static Vector3 SafeNormal(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-12f && float.IsFinite(l) ? v / l : Vector3.UnitY;
    }
}
