/*
 * Supplies the palette, matrix shorthands, part builders, repeatable noise and outlines that the
 * model classes pull in with a static using. The usual path is to fill a MeshBuilder, pass it to
 * Part for a mesh with material and placement, and wrap the parts in a Model. Float and Stand can
 * do that last step: both measure the placed parts with Bounds, then append one common move and
 * scale to the part matrices. The class holds only read-only colours, so calls don't affect one
 * another, but changing Hash or Noise reshapes whatever is built from them.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;

namespace SeaSweep.Game.Art.Models;

/// <summary>Colours, materials and little helpers shared by the model files.</summary>
internal static class Kit
{
    // a soft, sunny palette: nothing fully saturated, nothing near black except tyres and screens
    public static readonly Color White = Color.Hex("#F7F6F0");
    public static readonly Color Cream = Color.Hex("#FFF1D6");
    public static readonly Color Coral = Color.Hex("#FF6F61");
    public static readonly Color Red = Color.Hex("#E84A4A");
    public static readonly Color Pink = Color.Hex("#FF9EC2");
    public static readonly Color Orange = Color.Hex("#FF9F43");
    public static readonly Color Yellow = Color.Hex("#FFD45C");
    public static readonly Color Gold = Color.Hex("#F5C542");
    public static readonly Color Mint = Color.Hex("#7EDDB4");
    public static readonly Color Green = Color.Hex("#5CC46B");
    public static readonly Color Leaf = Color.Hex("#3FA65A");
    public static readonly Color Teal = Color.Hex("#3BB7B0");
    public static readonly Color Sky = Color.Hex("#62C3F0");
    public static readonly Color Blue = Color.Hex("#3D7FE0");
    public static readonly Color Navy = Color.Hex("#2F4A7A");
    public static readonly Color Purple = Color.Hex("#9B7BE0");
    public static readonly Color Wood = Color.Hex("#C98E5C");
    public static readonly Color DarkWood = Color.Hex("#8C5A3A");
    public static readonly Color Sand = Color.Hex("#F2D9A0");
    public static readonly Color Rope = Color.Hex("#E6CF9E");
    public static readonly Color Steel = Color.Hex("#B8C3CC");
    public static readonly Color Grey = Color.Hex("#8A96A3");
    public static readonly Color Charcoal = Color.Hex("#3A4150");
    public static readonly Color Rubber = Color.Hex("#2E3138");
    public static readonly Color Cardboard = Color.Hex("#C9995F");
    public static readonly Color Glass = Color.Hex("#BFE9F2");

    /// <summary>
    /// Products of these matrices apply from left to right, because System.Numerics multiplies row
    /// vectors: Rx(90) * T(0, 1, 0) turns a shape about its own origin and then lifts it. The
    /// reverse order would swing the lifted shape round the origin.
    /// </summary>
    public static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    public static Matrix4x4 T(Vector3 v) => Matrix4x4.CreateTranslation(v);
    public static Matrix4x4 S(float s) => Matrix4x4.CreateScale(s);
    public static Matrix4x4 S(float x, float y, float z) => Matrix4x4.CreateScale(x, y, z);
    /// <summary>
    /// The turns take degrees. A turn of 90 carries +y to +z here, +z to +x in Ry, and +x to +y in
    /// Rz.
    /// </summary>
    public static Matrix4x4 Rx(float deg) => Matrix4x4.CreateRotationX(deg * MathF.PI / 180);
    public static Matrix4x4 Ry(float deg) => Matrix4x4.CreateRotationY(deg * MathF.PI / 180);
    public static Matrix4x4 Rz(float deg) => Matrix4x4.CreateRotationZ(deg * MathF.PI / 180);
    public static Vector3 V(float x, float y, float z) => new(x, y, z);
    public static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Gloss comes before emission here but after it in Material's constructor. Both are floats, so
    /// a mix-up would compile. The base colour is Color's own White, not the off-white of this
    /// class.
    /// </summary>
    public static Material Mat(string name, float gloss = 0.2f, float emission = 0f) => new(name, Color.White, emission, gloss);

    /// <summary>
    /// The local matrix is nullable because a default Matrix4x4 is all zeros, which would collapse
    /// the part to a point; leaving it out means identity.
    /// </summary>
    public static ModelPart Part(string name, MeshBuilder b, Material m, Matrix4x4? local = null) =>
        new(name, b.Build(name), m, local ?? Matrix4x4.Identity);

    /// <summary>
    /// Names the material after the part and leaves the part at the model's origin.
    /// </summary>
    public static ModelPart Part(string name, MeshBuilder b, float gloss = 0.2f, float emission = 0f) =>
        Part(name, b, Mat(name, gloss, emission));

    /// <summary>A stable pseudo-random number in 0..1 from a seed, so models are the same every run.</summary>
    public static float Hash(int seed)
    {
        // The multiplications are meant to wrap, and unchecked keeps that true in a checked build;
        // it also lets negative seeds through the cast.
        unchecked
        {
            uint h = (uint)seed * 2654435761u;
            h ^= h >> 15; h *= 2246822519u; h ^= h >> 13; h *= 3266489917u; h ^= h >> 16;
            // Keeps 24 bits, as many as a float holds exactly, so the result can be 0 but never
            // rounds up to 1. Seed 0 gives exactly 0.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>Smooth value noise on a 3D point (for lumps, continents and crumples).</summary>
    public static float Noise(Vector3 p, int seed = 0)
    {
        // Floor, not a plain cast, because a cast rounds towards zero: -0.3 must fall in cell -1
        // with fraction 0.7, or the cells on both sides of zero would merge.
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = p.X - x0, fy = p.Y - y0, fz = p.Z - z0;
        // Eases the fraction so the slope is zero at both cell edges, which hides creases between
        // cells; 0.25 becomes about 0.156.
        static float Sm(float t) => t * t * (3 - 2 * t);
        // Gives a lattice corner its fixed value. Neighbouring cells compute the same number for a
        // shared corner, which is what keeps the noise continuous.
        float G(int x, int y, int z) => Hash(x * 73856093 ^ y * 19349663 ^ z * 83492791 ^ seed * 1000003);
        float L(float a, float b, float t) => a + (b - a) * t;
        float ux = Sm(fx), uy = Sm(fy), uz = Sm(fz);
        // Blends the eight corners along x, then y, then z. The result stays within the range of
        // the corner values, so within 0..1, and callers wanting bumps both ways subtract 0.5.
        return L(
            L(L(G(x0, y0, z0), G(x0 + 1, y0, z0), ux), L(G(x0, y0 + 1, z0), G(x0 + 1, y0 + 1, z0), ux), uy),
            L(L(G(x0, y0, z0 + 1), G(x0 + 1, y0, z0 + 1), ux), L(G(x0, y0 + 1, z0 + 1), G(x0 + 1, y0 + 1, z0 + 1), ux), uy),
            uz);
    }

    public static (Vector3 min, Vector3 max) Bounds(IEnumerable<ModelPart> parts)
    {
        // Starts inside out so that the first vertex sets both ends. With no vertices these values
        // come back unchanged, so Float and Stand need parts that contain some.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in parts)
            foreach (var v in p.Mesh.Vertices)
            {
                // Measures vertices where the part matrix puts them, so hinge offsets count
                // towards the size.
                var w = Vector3.Transform(v, p.Local);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
        return (min, max);
    }

    /// <summary>
    /// Scales and centres a floating piece so its widest horizontal extent is <paramref name="across"/>
    /// and it sits in the water with <paramref name="above"/> of its height above y 0.
    /// Moving part matrices (not meshes) keeps a hinged part's own origin meaningful.
    /// </summary>
    public static Model Float(string name, IReadOnlyList<ModelPart> parts, float across, float above = 0.7f)
    {
        var (min, max) = Bounds(parts);
        var size = max - min;
        // Divides by the wider of the x and z extents, so the parts need some horizontal size.
        float k = across / MathF.Max(size.X, size.Z);
        var c = (min + max) / 2;
        // The height that will become the waterline. For a piece from y 0 to 2 with above 0.7 it
        // is 0.6, leaving 1.4 over the water and 0.6 under it before scaling.
        float yBase = min.Y + size.Y * (1 - above);
        // Moves first and scales second, so the shift is in the parts' own units; the other way
        // round it would miss the centre.
        var fit = T(-c.X, -yBase, -c.Z) * S(k);
        // The fit goes after each part's own matrix, so parts keep their places relative to one
        // another. The with expression makes copies and leaves the caller's parts as they were.
        return new Model(name, parts.Select(p => p with { Local = p.Local * fit }).ToList());
    }

    /// <summary>Scales a deck ornament so it is <paramref name="height"/> tall and stands on y 0 at the origin.</summary>
    public static Model Stand(string name, IReadOnlyList<ModelPart> parts, float height)
    {
        var (min, max) = Bounds(parts);
        // The floor keeps flat parts from dividing by zero.
        float k = height / MathF.Max(max.Y - min.Y, 1e-4f);
        var c = (min + max) / 2;
        var fit = T(-c.X, -min.Y, -c.Z) * S(k);
        return new Model(name, parts.Select(p => p with { Local = p.Local * fit }).ToList());
    }

    /// <summary>Points of a circle in x/y (counter-clockwise).</summary>
    public static List<Vector2> Circle(float r, int n, float phase = 0)
    {
        var l = new List<Vector2>();
        // The first point is not repeated at the end: nine points stand 40 degrees apart and the
        // last is 40 short of the start.
        for (int i = 0; i < n; i++) { float a = phase + i * MathF.Tau / n; l.Add(new(r * MathF.Cos(a), r * MathF.Sin(a))); }
        return l;
    }

    /// <summary>A star outline (counter-clockwise) with a point up.</summary>
    public static List<Vector2> Star(float outer, float inner, int points = 5)
    {
        var l = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            // Even steps are tips and odd steps are notches, so five points give ten vertices, 36
            // degrees apart.
            float r = i % 2 == 0 ? outer : inner;
            l.Add(new(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        return l;
    }

    /// <summary>A rounded rectangle outline (counter-clockwise) in x/y.</summary>
    public static List<Vector2> RoundRect(float w, float h, float r, int seg = 4)
    {
        var l = new List<Vector2>();
        // Caps the radius just under half the shorter side, so the corner centres never meet or
        // cross. A 1 by 1 square with r 1 gets 0.4995.
        r = MathF.Min(r, MathF.Min(w, h) / 2 * 0.999f);
        // The order matters: corner k has to be the one whose arc starts at k quarter turns, from
        // top right round to bottom right.
        var cs = new[] { P(w / 2 - r, h / 2 - r), P(-w / 2 + r, h / 2 - r), P(-w / 2 + r, -h / 2 + r), P(w / 2 - r, -h / 2 + r) };
        for (int k = 0; k < 4; k++)
            for (int i = 0; i <= seg; i++)
            {
                // Both ends of the quarter arc are included, so there are 4 * (seg + 1) points, 20
                // by default. seg must be at least 1, since 0 would divide zero by zero.
                float a = k * MathF.PI / 2 + MathF.PI / 2 * i / seg;
                l.Add(cs[k] + P(r * MathF.Cos(a), r * MathF.Sin(a)));
            }
        return l;
    }
}
