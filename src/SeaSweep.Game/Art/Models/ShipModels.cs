using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;
using static SeaSweep.Game.Art.Models.Kit;

namespace SeaSweep.Game.Art.Models;

/// <summary>
/// The five hulls. All share one frame: x -2.2..2.2, stern at z -10.5, bow tip at z -5.6, deck at y 0,
/// keel near y -1.2. The part "hull" carries the material named "hull" that paints replace; its vertex
/// colours stay pale so any paint reads true.
/// </summary>
internal static class ShipModels
{
    public const float Stern = -10.5f, Bow = -5.6f, HalfWidth = 2.2f;

    /// <summary>A hull's plan and section: half width and depth along s (0 stern .. 1 bow), and section squareness.</summary>
    internal sealed record HullShape(Func<float, float> Width, Func<float, float> Depth, float Squareness, float Flare = 0.06f);

    public static readonly HullShape Basic = new(
        s => HalfWidth * Plan(s, 0.86f, 0.42f, 0.62f),
        s => 1.15f * Keel(s, 0.55f),
        2.6f);

    public static readonly HullShape Sailing = new(
        s => 2.05f * Plan(s, 0.8f, 0.36f, 0.7f),
        s => 1.2f * Keel(s, 0.45f),
        2.2f, 0.1f);

    public static readonly HullShape Plump = new(
        s => HalfWidth * Plan(s, 0.9f, 0.5f, 0.45f),
        s => 1.25f * Keel(s, 0.6f),
        2.0f, -0.05f);

    public static readonly HullShape Eco = new(
        s => HalfWidth * Plan(s, 0.92f, 0.45f, 0.6f),
        s => 1.05f * Keel(s, 0.5f),
        3.0f);

    public static readonly HullShape Globe = new(
        s => HalfWidth * MathF.Pow(MathF.Max(0, 1 - Sq((s - 0.47f) / (s < 0.47f ? 0.53f : 0.53f))), 0.5f) * 1.0f,
        s => 1.25f * MathF.Pow(MathF.Max(0, 1 - Sq((s - 0.47f) / 0.56f)), 0.5f),
        2.0f, -0.02f);

    static float Sq(float x) => x * x;

    /// <summary>Plan view: a rounded transom, a full middle and a soft bow that closes at s = 1.</summary>
    static float Plan(float s, float sternK, float bowStart, float bowPow)
    {
        if (s < 0.25f) return sternK + (1 - sternK) * MathF.Sin(s / 0.25f * MathF.PI / 2);
        if (s < bowStart) return 1;
        float u = (s - bowStart) / (1 - bowStart);
        return MathF.Pow(MathF.Max(0, 1 - u * u), bowPow);
    }

    /// <summary>Keel depth: full until the forefoot, then sweeping up to the stem head.</summary>
    static float Keel(float s, float bowStart)
    {
        float d = s < 0.08f ? 0.86f + 0.14f * s / 0.08f : 1f;
        if (s <= bowStart) return d;
        float u = (s - bowStart) / (1 - bowStart);
        return d * MathF.Pow(MathF.Max(0, 1 - u * u), 0.7f);
    }

    /// <summary>A point on the hull side: s along, t from the deck edge (0) to the keel (1), side ±1.</summary>
    public static Vector3 HullPoint(HullShape h, float s, float t, float side)
    {
        float z = Stern + (Bow - Stern) * s;
        float w = h.Width(s), d = h.Depth(s);
        float a = t * MathF.PI / 2;
        float n = h.Squareness;
        float cx = MathF.Pow(MathF.Max(0, MathF.Cos(a)), 2 / n), sy = MathF.Pow(MathF.Max(0, MathF.Sin(a)), 2 / n);
        // flare: the sides lean out a little near the deck, like a real boat
        float x = w * cx * (1 - h.Flare * t);
        float y = -d * sy;
        return new Vector3(side * x, y, z);
    }

    static float SAt(int i, int n)
    {
        // denser at both ends where the shape turns
        float u = i / (float)(n - 1);
        return 0.5f - 0.5f * MathF.Cos(u * MathF.PI) * 0.35f + (u - 0.5f) * 0.65f;
    }

    /// <summary>The closed hull: sides, bottom and the flat deck top at y 0, with a softened transom edge.</summary>
    public static MeshBuilder Hull(HullShape h, Func<Vector3, Color>? tint = null, int sections = 26, int sideSteps = 9)
    {
        var rings = new List<Vector3[]>();
        int deckSteps = 4;
        Vector3[] Ring(float s, float k)
        {
            var l = new List<Vector3>();
            // left side from the deck edge down to the keel, then the right side up again
            for (int i = 0; i <= sideSteps; i++) l.Add(HullPoint(h, s, i / (float)sideSteps, -1));
            for (int i = sideSteps - 1; i >= 0; i--) l.Add(HullPoint(h, s, i / (float)sideSteps, 1));
            // the deck across, right to left, with repeated edge points for a crisp deck edge
            var r = l[^1]; var left = l[0];
            l.Add(r);
            for (int i = 1; i < deckSteps; i++) l.Add(Vector3.Lerp(r, left, i / (float)deckSteps));
            l.Add(left);
            var c = new Vector3(0, -h.Depth(s) * 0.35f, l[0].Z);
            return l.Select(p => c + (p - c) * k).Select(p => new Vector3(p.X, p.Y, l[0].Z)).ToArray();
        }
        // the stern: a slightly smaller ring first so the transom edge is rounded
        rings.Add(Ring(0, 0.9f));
        rings.Add(Ring(0.004f, 0.975f));
        for (int i = 0; i < sections; i++)
        {
            float s = 0.012f + (0.998f - 0.012f) * SAt(i, sections);
            rings.Add(Ring(s, 1));
        }
        // bow tip closes to a point at the stem head
        var tip = new Vector3(0, -0.02f, Bow);
        rings.Add(Enumerable.Repeat(tip, rings[0].Length).ToArray());
        var b = new MeshBuilder();
        var colour = tint ?? (p => HullTone(p));
        b.Loft(rings, (u, v) => colour(rings[v][u]), true, false);
        return b;
    }

    /// <summary>Pale hull tone: a hint of shade low on the sides, lighter up high; the deck top a touch darker.</summary>
    public static Color HullTone(Vector3 p)
    {
        if (p.Y > -0.001f && MathF.Abs(p.X) < HalfWidth - 0.01f) return new Color(0.86f, 0.86f, 0.86f);
        float k = Math.Clamp(1 + p.Y / 1.2f, 0, 1);
        return Color.Lerp(new Color(0.8f, 0.82f, 0.86f), Color.White, k);
    }

    /// <summary>A band hugging the hull between two heights of the side (t0..t1), pushed out a little.</summary>
    public static void Band(MeshBuilder b, HullShape h, float t0, float t1, float s0, float s1, Color c, float push = 1.012f)
    {
        int ns = 28, nt = 3;
        foreach (var side in new[] { -1f, 1f })
        {
            // i runs down the left side but up the right side, so both faces point outward
            b.Grid(nt, ns, false, false, (i, j) =>
            {
                float s = s0 + (s1 - s0) * j / (ns - 1f);
                float f = side < 0 ? i / (nt - 1f) : 1 - i / (nt - 1f);
                float t = t0 + (t1 - t0) * f;
                var p = HullPoint(h, s, t, side);
                return new Vector3(p.X * push, p.Y * push - 0.005f, p.Z);
            }, (_, _) => c);
        }
    }

    /// <summary>The gunwale: a soft rail along the deck edge from one side of the bow opening round the stern to the other.</summary>
    public static void Gunwale(MeshBuilder b, HullShape h, float sOpen, Color c, float radius = 0.11f, float inset = 0.06f)
    {
        var path = new List<Vector3>();
        int n = 30;
        for (int i = n; i >= 0; i--) path.Add(Edge(h, sOpen * i / n, -1, inset));
        for (int i = 1; i <= n; i++) path.Add(Edge(h, sOpen * i / n, 1, inset));
        var lifted = path.Select(p => p + new Vector3(0, radius * 0.75f, 0)).ToList();
        // seen from above the tube's outline is what shows; six sides keep it round
        b.Tube(lifted, radius, c, 6);
    }

    public static Vector3 Edge(HullShape h, float s, float side, float inset)
    {
        var p = HullPoint(h, Math.Max(s, 0.012f), 0, side);
        float z = s < 0.012f ? Stern + 0.05f + inset : p.Z;
        return new Vector3(p.X - side * inset, 0, z);
    }

    /// <summary>
    /// The bow chute where the trash lands: a dark mouth in the foredeck framed by a bright lip on three
    /// sides, and a striped ramp tipping over the bow towards the water.
    /// </summary>
    public static void Chute(MeshBuilder b, float width, Color ramp, Color lip, float zBack = -7.0f, float zFront = -6.05f)
    {
        float depth = zFront - zBack;
        var mouth = RoundRect(width, depth, 0.2f, 3);
        b.Extrude(mouth, 0.04f, 0.01f, Color.Lerp(Navy, Charcoal, 0.5f)).At(Rx(90) * T(0, 0.02f, (zBack + zFront) / 2));
        // the lip: sides and back, open at the front
        var path = new List<Vector3>
        {
            V(width / 2, 0.05f, zFront), V(width / 2, 0.05f, zBack + 0.15f), V(width / 2 - 0.15f, 0.05f, zBack),
            V(-width / 2 + 0.15f, 0.05f, zBack), V(-width / 2, 0.05f, zBack + 0.15f), V(-width / 2, 0.05f, zFront),
        };
        b.Tube(path, 0.06f, lip, 8);
        // ramp with hazard stripes leaning out over the stem
        var m = b.Here;
        b.RoundedBox(V(width * 0.8f, 0.05f, 0.55f), 0.025f, ramp, 1);
        b.RoundedBox(V(width * 0.8f, 0.02f, 0.12f), 0.01f, Charcoal, 1).At(T(0, 0.03f, 0.05f));
        b.TransformFrom(m, Rx(28) * T(0, -0.08f, zFront + 0.22f));
    }

    static void Bollard(MeshBuilder b, Vector3 at, Color c)
    {
        b.RoundedCylinder(0.1f, 0.26f, 0.04f, c, 10, bevelSteps: 2).At(T(at + V(0, 0.13f, 0)));
        b.RoundedCylinder(0.14f, 0.06f, 0.025f, c, 10, bevelSteps: 1).At(T(at + V(0, 0.27f, 0)));
    }

    static void Portholes(MeshBuilder b, HullShape h, float[] ss, float t, Color rim, Color glass)
    {
        foreach (var s in ss)
            foreach (var side in new[] { -1f, 1f })
            {
                var p = HullPoint(h, s, t, side);
                var normal = Vector3.Normalize(new Vector3(side * 1, -0.15f, 0));
                var rot = side > 0 ? Rz(-90) : Rz(90);
                var at = p + normal * 0.02f;
                // on the hull's side, which the camera above sees edge on
                b.Torus(0.13f, 0.035f, rim, 10, 3).At(rot * T(at));
                b.Cylinder(0.11f, 0.03f, glass, 10).At(rot * T(at));
            }
    }

    static void Transom(MeshBuilder stripe, MeshBuilder trim, HullShape h)
    {
        // a painted stripe with a white pinline across the stern, the part the player looks at most
        float w = h.Width(0) * 0.9f * 1.2f;
        stripe.RoundedBox(V(w, 0.09f, 0.05f), 0.03f, White, 2).At(T(0, -0.34f, Stern + 0.02f));
        trim.Box(V(w * 0.96f, 0.025f, 0.05f), White).At(T(0, -0.25f, Stern + 0.025f));
    }

    /// <summary>The waterline band and the stern stripe: pale, so the "stripe" material's colour (the paint's accent) reads true.</summary>
    static MeshBuilder Stripe(HullShape h, MeshBuilder trim)
    {
        var b = new MeshBuilder();
        Band(b, h, 0.42f, 0.52f, 0.0f, 0.96f, White);
        Transom(b, trim, h);
        return b;
    }

    /// <summary>Shared deck hardware: gunwale, chute, bollards at the opening.</summary>
    static MeshBuilder Trim(HullShape h, Color rail, Color chute, float sOpen)
    {
        var b = new MeshBuilder();
        Gunwale(b, h, sOpen, rail);
        float chuteW = 2 * MathF.Abs(Edge(h, 0.85f, 1, 0.2f).X) - 0.2f;
        Chute(b, Math.Clamp(chuteW, 1.0f, 1.5f), chute, rail);
        foreach (var side in new[] { -1f, 1f }) Bollard(b, Edge(h, sOpen, side, 0.1f), Yellow);
        return b;
    }

    /// <summary>The two materials a paint replaces on every hull.</summary>
    public const string HullMaterial = "hull", StripeMaterial = "stripe";

    static Model Ship(string name, HullShape h, Color paint, Color band, IEnumerable<ModelPart> extra, MeshBuilder trim, Func<Vector3, Color>? tint = null)
    {
        var hull = Hull(h, tint);
        var stripe = Stripe(h, trim);
        var parts = new List<ModelPart>
        {
            Part("hull", hull, new Material(HullMaterial, paint, 0, 0.35f)),
            Part("stripe", stripe, new Material(StripeMaterial, band, 0, 0.35f)),
            Part("trim", trim, Mat("trim", 0.3f)),
        };
        parts.AddRange(extra);
        return new Model(name, parts);
    }

    public static Model Basic5000()
    {
        var trim = Trim(Basic, White, Yellow, 0.8f);
        Portholes(trim, Basic, new[] { 0.3f, 0.48f, 0.64f }, 0.2f, White, Sky);
        // a little lifebelt on the stern and two fenders, fishing-boat style
        trim.Torus(0.2f, 0.06f, (u, _) => ((int)(u * 8)) % 2 == 0 ? Red : White, 16, 4).At(Rx(90) * T(1.25f, -0.32f, Stern - 0.04f));
        foreach (var side in new[] { -1f, 1f })
            trim.Ellipsoid(V(0.08f, 0.2f, 0.08f), Sky, 8, 5).At(T(side * 2.2f, -0.3f, -8.3f));
        return Ship("ship_5000", Basic, Coral, Navy, Array.Empty<ModelPart>(), trim);
    }

    public static Model Sailing5001()
    {
        var trim = Trim(Sailing, Wood, Orange, 0.78f);
        Portholes(trim, Sailing, new[] { 0.35f, 0.55f }, 0.22f, Gold, Sky);
        var rig = new MeshBuilder();
        var mastBase = V(-1.45f, 0, -7.3f);
        rig.Cone(0.09f, 0.06f, 3.7f, Wood, 10).At(T(mastBase + V(0, 1.85f, 0)));
        rig.Sphere(0.1f, Gold, 10, 6).At(T(mastBase + V(0, 3.75f, 0)));
        // boom swung out so the sail reads from behind the stern
        var boomDir = Vector3.Normalize(V(-0.55f, 0, -1f));
        var boomEnd = mastBase + V(0, 0.55f, 0) + boomDir * 2.0f;
        rig.Tube(new[] { mastBase + V(0, 0.55f, 0), boomEnd }, 0.05f, DarkWood, 8);
        // a pennant at the top
        rig.Sheet(6, 2, (u, v) => mastBase + V(0, 3.5f + v * 0.22f - u * 0.1f, 0) + V(-0.1f * MathF.Sin(u * 3), 0, -u * 0.6f), 0.01f, Red, Red);
        var sail = new MeshBuilder();
        var head = mastBase + V(0, 3.45f, 0);
        var tack = mastBase + V(0, 0.62f, 0);
        var clew = boomEnd + V(0, 0.07f, 0);
        // a billowing triangle: u along the foot, v up to the head
        sail.Sheet(8, 8, (u, v) =>
        {
            var foot = Vector3.Lerp(tack, clew, u);
            var q = Vector3.Lerp(foot, head, v);
            float belly = MathF.Sin(u * MathF.PI) * (1 - v) * 0.45f;
            return q + Vector3.Normalize(V(-1f, 0, 0.55f)) * belly;
        }, 0.03f, White, White);
        sail.Tint((p, _, c) => ((int)MathF.Floor((p.Y - 0.2f) / 0.55f)) % 3 == 1 ? Sky : c);
        var parts = new[] { Part("mast", rig, 0.25f), Part("sail", sail, 0.1f) };
        return Ship("ship_5001", Sailing, Navy, Cream, parts, trim);
    }

    public static Model Plump5002()
    {
        var trim = Trim(Plump, White, Mint, 0.76f);
        Portholes(trim, Plump, new[] { 0.28f, 0.44f, 0.6f }, 0.25f, White, Sky);
        // a fat rubber bumper all round: the "belly" look
        var fender = new List<Vector3>();
        for (int i = 0; i <= 40; i++)
        {
            float a = i / 40f;
            float s = a < 0.5f ? 0.72f * (1 - a * 2) : 0.72f * (a * 2 - 1);
            float side = a < 0.5f ? -1 : 1;
            var p = HullPoint(Plump, Math.Max(s, 0.012f), 0.3f, side);
            fender.Add(p * new Vector3(1.03f, 1, 1));
        }
        trim.Tube(fender, 0.13f, Orange, 8, true);
        return Ship("ship_5002", Plump, Yellow, Orange, Array.Empty<ModelPart>(), trim);
    }

    public static Model Eco5003()
    {
        var trim = Trim(Eco, White, Yellow, 0.8f);
        var solar = new MeshBuilder();
        // solar panels on the side decks, tilted towards the sun
        foreach (var side in new[] { -1f, 1f })
            for (int k = 0; k < 3; k++)
            {
                float z = -10.0f + k * 0.72f;
                var m = solar.Here;
                solar.RoundedBox(V(0.62f, 0.05f, 0.62f), 0.02f, Navy, 1);
                solar.Tint((p, n, c) =>
                {
                    bool line = MathF.Abs(((p.X + 1) / 0.155f) % 1 - 0.5f) > 0.42f || MathF.Abs(((p.Z + 1) / 0.155f) % 1 - 0.5f) > 0.42f;
                    return n.Y > 0.9f && line ? Steel : c;
                });
                solar.RoundedBox(V(0.68f, 0.04f, 0.68f), 0.02f, Steel, 1).At(T(0, -0.035f, 0));
                solar.Cylinder(0.03f, 0.25f, Steel, 6).At(T(0, -0.17f, 0));
                solar.TransformFrom(m, Rz(-side * 18) * T(side * 1.68f, 0.34f, z));
            }
        // a small wind turbine at the stern corner
        var tb = V(1.55f, 0, -7.3f);
        solar.Cone(0.06f, 0.035f, 1.6f, White, 8).At(T(tb + V(0, 0.8f, 0)));
        solar.Ellipsoid(V(0.08f, 0.08f, 0.16f), White, 10, 6).At(T(tb + V(0, 1.62f, -0.02f)));
        for (int i = 0; i < 3; i++)
            solar.Ellipsoid(V(0.05f, 0.38f, 0.02f), White, 8, 6).At(T(0, 0.38f, 0) * Rz(i * 120 + 15) * T(tb + V(0, 1.62f, -0.18f)));
        // leaf emblem on the stern
        var leaf = new List<Vector2>();
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.Tau;
            leaf.Add(P(0.16f * MathF.Cos(a), 0.09f * MathF.Sin(a) * (1 + 0.5f * MathF.Cos(a))));
        }
        trim.Extrude(leaf, 0.04f, 0.012f, Green).At(Ry(180) * Rz(30) * T(-1.1f, -0.3f, Stern - 0.03f));
        return Ship("ship_5003", Eco, Green, Leaf, new[] { Part("solar", solar, 0.6f) }, trim);
    }

    public static Model Earth5004()
    {
        // continents in the hull's own colours; the paint still tints the whole globe
        Color Land(Vector3 p)
        {
            var baseC = HullTone(p);
            if (p.Y > -0.001f && MathF.Abs(p.X) < HalfWidth - 0.01f) return baseC;
            float n = Noise(p * 1.3f, 7) * 0.7f + Noise(p * 2.9f, 3) * 0.3f;
            return n > 0.55f ? new Color(0.62f, 1f, 0.5f) : baseC;
        }
        var trim = Trim(Globe, White, Sky, 0.78f);
        var ice = new MeshBuilder();
        // ice caps at both ends of the globe, melting down the sides
        foreach (var (s0, s1) in new[] { (0.0f, 0.2f), (0.8f, 1.0f) })
        {
            int ns = 14, nt = 5;
            foreach (var side in new[] { -1f, 1f })
            {
                ice.Grid(nt, ns, false, false, (i, j) =>
                {
                    float s = s0 + (s1 - s0) * j / (ns - 1f);
                    float t = 0.32f * (side < 0 ? i / (nt - 1f) : 1 - i / (nt - 1f));
                    var p = HullPoint(Globe, Math.Clamp(s, 0.012f, 0.985f), t, side);
                    return new Vector3(p.X * 1.02f, p.Y * 1.02f + 0.01f, p.Z + (s < 0.1f ? -0.02f : s > 0.9f ? 0.02f : 0));
                }, (_, _) => White);
            }
        }
        // drips hanging off the caps
        for (int i = 0; i < 10; i++)
        {
            float s = i < 5 ? 0.03f + i * 0.04f : 0.8f + (i - 5) * 0.04f;
            float side = i % 2 == 0 ? 1 : -1;
            // short drips just under the cap rim, hugging the side (long ones read as legs)
            float len = 0.1f + 0.1f * Hash(i + 40);
            var p = HullPoint(Globe, s, 0.22f, side) * new Vector3(1.02f, 1, 1);
            ice.Ellipsoid(V(0.06f, len, 0.05f), White, 8, 6).At(T(p + V(0, 0.0f, 0)));
            ice.Sphere(0.06f, White, 8, 6).At(T(p + V(0, -len + 0.03f, 0)));
        }
        ice.TintFrom(new MeshBuilder.Mark(0, 0), (p, n, c) => Color.Lerp(c, new Color(0.8f, 0.93f, 1f), 0.4f * (1 - n.Y)));
        return Ship("ship_5004", Globe, Blue, White, new[] { Part("ice", ice, 0.7f) }, trim, Land);
    }
}
