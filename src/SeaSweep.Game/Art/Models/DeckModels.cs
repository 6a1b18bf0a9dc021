using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;
using static SeaSweep.Game.Art.Models.Kit;

namespace SeaSweep.Game.Art.Models;

/// <summary>The sliding deck, the upcycling machine and the side walls of the play area.</summary>
internal static class DeckModels
{
    /// <summary>
    /// Planks, a hatch and side rails, in the ship's frame. Its top is a hair above y 0 so it covers the
    /// hull's deck; the game slides the whole model down, so nothing here is attached to the hull.
    /// </summary>
    public static Model Deck()
    {
        var planks = new MeshBuilder();
        var h = ShipModels.Basic;
        float zStern = -10.3f, zFore = -7.0f;
        int count = 9;
        float pw = 3.7f / count;
        for (int i = 0; i < count; i++)
        {
            float x = -1.85f + pw * (i + 0.5f);
            // each plank ends where the hull narrows, so the deck fits every hull's outline
            float zEnd = zFore;
            for (float z = zFore; z > zStern; z -= 0.05f)
            {
                float s = (z - ShipModels.Stern) / (ShipModels.Bow - ShipModels.Stern);
                if (h.Width(s) - 0.35f > MathF.Abs(x) + pw / 2) { zEnd = z; break; }
            }
            float zStart = zStern + (MathF.Abs(x) > 1.4f ? 0.12f : 0);
            float len = zEnd - zStart;
            var tone = i % 3 == 0 ? Wood : i % 3 == 1 ? Color.Lerp(Wood, Sand, 0.25f) : Color.Lerp(Wood, DarkWood, 0.15f);
            planks.RoundedBox(V(pw - 0.03f, 0.06f, len), 0.025f, tone, 1).At(T(x, 0.03f, (zStart + zEnd) / 2));
        }
        // the hatch on the foredeck, just ahead of the machine
        var hatch = new MeshBuilder();
        // the hatch is a small square under the hopper on the sea: one bevel per edge is enough
        hatch.RoundedBox(V(1.1f, 0.1f, 0.8f), 0.05f, DarkWood, 1).At(T(0, 0.08f, -7.55f));
        hatch.RoundedBox(V(0.94f, 0.06f, 0.64f), 0.04f, Wood, 1).At(T(0, 0.14f, -7.55f));
        foreach (var dz in new[] { -0.15f, 0.15f })
            hatch.RoundedBox(V(0.9f, 0.02f, 0.05f), 0.01f, DarkWood, 1).At(T(0, 0.175f, -7.55f + dz));
        hatch.Torus(0.08f, 0.022f, Gold, 10, 4).At(Rx(90) * T(0, 0.19f, -7.55f));
        // a low rail along both sides and across the stern; open towards the bow
        var rail = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            var path = new List<Vector3>();
            for (float z = -7.2f; z >= -10.05f; z -= 0.35f) path.Add(V(side * 1.9f, 0.42f, z));
            path.Add(V(side * 1.75f, 0.42f, -10.25f));
            rail.Tube(path, 0.045f, White, 6);
            foreach (var p in path) rail.Cylinder(0.03f, 0.42f, White, 5).At(T(p.X, 0.21f, p.Z));
            rail.Sphere(0.07f, Yellow, 8, 5).At(T(path[0]));
        }
        rail.Tube(new[] { V(-1.75f, 0.42f, -10.25f), V(1.75f, 0.42f, -10.25f) }, 0.045f, White, 6, false);
        return new Model("ship_deck", new[]
        {
            Part("planks", planks, 0.15f),
            Part("hatch", hatch, 0.25f),
            Part("rail", rail, 0.4f),
        });
    }

    public const float MachineZ = -9f;

    /// <summary>
    /// The upcycling machine on the afterdeck, in the ship's frame. Its door faces the stern (the camera);
    /// the door part's origin is its hinge on the left edge (seen from behind), so a positive turn about y
    /// swings it out towards the camera.
    /// </summary>
    public static Model Machine()
    {
        float z0 = MachineZ;
        var body = new MeshBuilder();
        // housing: a chubby rounded cabinet with a cream face plate
        // four steps a quarter round keep the outline within a pixel of the curve at the sea's size
        body.RoundedBox(V(2.3f, 1.35f, 1.45f), 0.3f, Teal, 2).At(T(0, 0.78f, z0));
        body.GradientFrom(new MeshBuilder.Mark(0, 0), Vector3.UnitY, Teal.Scaled(0.85f), Mint);
        body.RoundedBox(V(1.7f, 1.0f, 0.08f), 0.06f, Cream, 1).At(T(0, 0.72f, z0 - 0.72f));
        // feet
        foreach (var x in new[] { -0.85f, 0.85f })
            foreach (var dz in new[] { -0.5f, 0.5f })
                body.RoundedCylinder(0.13f, 0.12f, 0.04f, Charcoal, 8, bevelSteps: 1).At(T(x, 0.06f, z0 + dz));
        // a yellow stripe band round the waist
        body.RoundedBox(V(2.36f, 0.1f, 1.51f), 0.05f, Yellow, 1).At(T(0, 1.3f, z0));
        // hopper: a funnel on the roof with a fat rim; the heaps sit inside it
        var hopper = new MeshBuilder();
        var funnel = new[]
        {
            P(0, 1.45f), P(0.5f, 1.45f), P(0.5f, 1.45f), P(0.55f, 1.6f), P(0.82f, 2.05f), P(0.82f, 2.05f),
            P(0.76f, 2.05f), P(0.76f, 2.05f), P(0.5f, 1.64f), P(0, 1.64f),
        };
        hopper.Lathe(funnel, 22, (v, _) => v >= 6 ? Charcoal.Scaled(1.3f) : Orange).At(T(0, 0, z0 + 0.05f));
        hopper.Torus(0.8f, 0.07f, Yellow, 22, 6).At(T(0, 2.07f, z0 + 0.05f));
        // pipes: one curling out of each side into the roof, and a little chimney with a cap
        foreach (var side in new[] { -1f, 1f })
        {
            var path = new List<Vector3>();
            for (int i = 0; i <= 10; i++)
            {
                float a = i / 10f * MathF.PI;
                path.Add(V(side * (1.15f + 0.28f * MathF.Sin(a)), 0.55f + 0.55f * (1 - MathF.Cos(a)), z0 + 0.25f));
            }
            path.Add(V(side * 0.98f, 1.68f, z0 + 0.25f));
            hopper.Tube(path, 0.085f, Steel, 6);
            hopper.Torus(0.1f, 0.03f, Grey, 10, 5).At(Rz(90) * T(side * 1.16f, 0.55f, z0 + 0.25f));
        }
        hopper.Cylinder(0.12f, 0.55f, Steel, 12).At(T(-0.78f, 1.7f, z0 + 0.5f));
        hopper.Cone(0.2f, 0.05f, 0.12f, Red, 12).At(T(-0.78f, 2.02f, z0 + 0.5f));
        // dial and buttons on the face plate, beside the door
        var dial = new MeshBuilder();
        var face = z0 - 0.78f;
        dial.Cylinder(0.2f, 0.06f, White, 16).At(Rx(90) * T(0.6f, 0.95f, face));
        dial.Torus(0.2f, 0.035f, Gold, 16, 4).At(Rx(90) * T(0.6f, 0.95f, face));
        dial.Box(V(0.03f, 0.15f, 0.02f), Red).At(T(0, 0.06f, 0) * Rz(-35) * T(0.6f, 0.95f, face - 0.04f));
        dial.Sphere(0.035f, Charcoal, 6, 4).At(T(0.6f, 0.95f, face - 0.04f));
        var lampColours = new[] { Green, Yellow, Red };
        for (int i = 0; i < 3; i++)
            dial.Sphere(0.055f, lampColours[i], 8, 4).At(T(0.45f + i * 0.15f, 0.5f, face));
        // the door, hinged at its own origin
        float dw = 0.8f, dh = 0.9f;
        var door = new MeshBuilder();
        door.RoundedBox(V(dw, dh, 0.08f), 0.08f, Orange, 2).At(T(dw / 2, dh / 2, 0));
        door.Torus(0.2f, 0.045f, Yellow, 16, 5).At(Rx(90) * T(dw / 2, dh * 0.58f, -0.05f));
        door.Cylinder(0.18f, 0.03f, Glass, 16).At(Rx(90) * T(dw / 2, dh * 0.58f, -0.045f));
        door.RoundedBox(V(0.08f, 0.24f, 0.06f), 0.03f, Charcoal, 1).At(T(dw - 0.1f, dh * 0.4f, -0.07f));
        foreach (var y in new[] { 0.12f, dh - 0.12f })
            door.Cylinder(0.035f, 0.12f, Steel, 8).At(T(0.035f, y, -0.03f));
        var doorAt = T(-0.75f, 0.22f, face - 0.06f);
        var parts = new List<ModelPart>
        {
            Part("body", body, 0.3f),
            Part("hopper", hopper, 0.45f),
            Part("dial", dial, 0.5f),
            Part("door", door, Mat("door", 0.35f), doorAt),
        };
        // heaps: growing mounds of little trash bits in the funnel (the game shows one at a time)
        parts.Add(Part("heap_small", Heap(0.42f, 0.12f, 14, 1), 0.2f, 0f));
        parts.Add(Part("heap_middle", Heap(0.6f, 0.28f, 26, 2), 0.2f, 0f));
        parts.Add(Part("heap_full", Heap(0.78f, 0.5f, 40, 3), 0.2f, 0f));
        for (int i = parts.Count - 3; i < parts.Count; i++) parts[i] = parts[i] with { Local = T(0, 1.6f, z0 + 0.05f) };
        return new Model("machine", parts);
    }

    /// <summary>A mound of little bits: a soft base plus bottles, cans and scraps poking out.</summary>
    public static MeshBuilder Heap(float radius, float height, int bits, int seed)
    {
        var b = new MeshBuilder();
        var baseProfile = new List<Vector2>();
        for (int i = 0; i <= 6; i++)
        {
            float a = i / 6f * MathF.PI / 2;
            baseProfile.Add(P(radius * MathF.Cos(a) * 0.92f, height * 0.7f * MathF.Sin(a)));
        }
        baseProfile.Insert(0, P(0, 0));
        baseProfile[^1] = P(0, height * 0.7f);
        b.Lathe(baseProfile, 16, Color.Lerp(Cardboard, Grey, 0.3f));
        b.Warp(p => p + new Vector3(0, (Noise(p * 6, seed) - 0.5f) * 0.08f, 0));
        var colours = new[] { Sky, Red, Yellow, Green, White, Orange, Pink, Blue };
        for (int i = 0; i < bits; i++)
        {
            float a = Hash(seed * 977 + i) * MathF.Tau;
            float r = MathF.Sqrt(Hash(seed * 131 + i * 7)) * radius * 0.8f;
            float y = height * 0.7f * MathF.Sqrt(MathF.Max(0, 1 - Sq(r / radius))) + 0.02f;
            var at = V(r * MathF.Cos(a), y, r * MathF.Sin(a));
            var c = colours[(i + seed) % colours.Length];
            var spin = Ry(Hash(i * 31 + seed) * 360) * Rx(Hash(i * 17 + seed) * 80 - 40);
            switch (i % 4)
            {
                // a bit is a handful of pixels in the hopper: six sides are round enough
                case 0: b.Cylinder(0.05f, 0.2f, c, 6).At(Rz(90) * spin * T(at)); break;
                case 1: b.RoundedBox(V(0.14f, 0.1f, 0.12f), 0.03f, c, 1).At(spin * T(at)); break;
                case 2: b.Sphere(0.07f, c, 6, 4).At(S(1, 0.7f, 1) * spin * T(at)); break;
                default: b.Cone(0.06f, 0.04f, 0.16f, c, 6).At(Rx(90) * spin * T(at)); break;
            }
        }
        return b;
    }

    static float Sq(float x) => x * x;

    /// <summary>
    /// A floating pier along one side of the play area: planks on barrels, posts with soft caps,
    /// and a rope of red and white floats on the water side.
    /// </summary>
    public static Model Wall(string name, float side)
    {
        float x0 = side * 2.65f, zA = -6f, zB = 6.5f;
        var wood = new MeshBuilder();
        int planks = 26;
        float pl = (zB - zA) / planks;
        for (int i = 0; i < planks; i++)
        {
            float z = zA + pl * (i + 0.5f);
            var tone = i % 2 == 0 ? Wood : Color.Lerp(Wood, Sand, 0.3f);
            wood.RoundedBox(V(0.42f, 0.07f, pl - 0.04f), 0.025f, tone, 1).At(Ry((Hash(i) - 0.5f) * 4) * T(x0, 0.14f, z));
        }
        foreach (var dx in new[] { -0.17f, 0.17f })
            // the beams show only through the gaps between the planks
            wood.Box(V(0.07f, 0.07f, zB - zA), DarkWood).At(T(x0 + dx, 0.07f, (zA + zB) / 2));
        // posts every couple of planks with rounded white caps
        var posts = new MeshBuilder();
        int nPosts = 9;
        var tops = new List<Vector3>();
        for (int i = 0; i < nPosts; i++)
        {
            float z = zA + 0.15f + (zB - zA - 0.3f) * i / (nPosts - 1);
            float x = x0 - side * 0.22f;
            // a post is a few pixels across on the sea: six sides and one bevel step show the same;
            // the bevel keeps its top inside the cap
            posts.RoundedCylinder(0.085f, 0.9f, 0.03f, DarkWood, 6, bevelSteps: 1).At(T(x, -0.05f, z));
            posts.Sphere(0.1f, White, 6, 4).At(S(1, 0.7f, 1) * T(x, 0.42f, z));
            tops.Add(V(x, 0.33f, z));
        }
        // barrels under the planks, half sunk
        for (int i = 0; i < 6; i++)
        {
            float z = zA + 1.0f + (zB - zA - 2f) * i / 5f;
            // half sunk under the planks: only a sliver of each barrel shows
            posts.RoundedCylinder(0.2f, 0.55f, 0.08f, Blue, 8, bevelSteps: 1).At(Rx(90) * T(x0, -0.05f, z));
        }
        // rope sagging between the posts with floats on it
        var rope = new MeshBuilder();
        var path = new List<Vector3>();
        // six steps a span and six sides: the rope runs through the floats, and a coarser one
        // pokes out of their tops
        const int steps = 6;
        for (int i = 0; i + 1 < tops.Count; i++)
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)steps;
                var p = Vector3.Lerp(tops[i], tops[i + 1], t);
                path.Add(p - new Vector3(0, 0.12f * MathF.Sin(t * MathF.PI), 0));
            }
        path.Add(tops[^1]);
        rope.Tube(path, 0.025f, Rope, 6);
        for (int i = 0; i + 1 < tops.Count; i++)
            for (int k = 1; k <= 2; k++)
            {
                var p = path[i * steps + k * steps / 3];
                rope.Ellipsoid(V(0.075f, 0.075f, 0.1f), (i * 2 + k) % 2 == 0 ? Red : White, 6, 4).At(T(p));
            }
        return new Model(name, new[]
        {
            Part("pier", wood, 0.15f),
            Part("posts", posts, 0.3f),
            Part("rope", rope, 0.3f),
        });
    }
}
