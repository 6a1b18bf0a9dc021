/*
 * Builds the larger props, the ship lamps and the deck accessories out of simple solids. A builder
 * method fills one or more MeshBuilders, wraps them as named parts and passes these to a finishing
 * helper: Float for the chest and the ring, Stand for lamps and accessories, while the island is
 * constructed directly. Lamp and Acc hold the part names and materials their callers share. Order
 * matters within a builder, because a tint, warp or gradient cannot affect shapes added after it.
 * No state is kept between calls.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;
using static SeaSweep.Game.Art.Models.Kit;

namespace SeaSweep.Game.Art.Models;

/// <summary>Treasure chest, swim ring, the horizon island, ship lamps and deck accessories.</summary>
internal static class PropModels
{
    /// <summary>
    /// A chest whose front (with the lock) faces the stern camera. The "lid" part's origin is its hinge
    /// along the back top edge; a positive turn about x lifts the front of the lid.
    /// </summary>
    public static Model Chest()
    {
        // Width, height and depth of the box without its lid. The front is at z = -d/2 and the
        // hinge at z = d/2.
        float w = 0.9f, h = 0.5f, d = 0.6f;
        var box = new MeshBuilder();
        box.RoundedBox(V(w, h, d), 0.05f, Wood, 2).At(T(0, h / 2, 0));
        // Darkens alternate planks, 0.125 high. At y = 0.05 the index is 8 and the colour stays;
        // at y = 0.2 it is 9 and the wood is scaled to 0.9. This runs before the gold is added, so
        // the bands keep their full colour.
        box.Tint((p, _, c) => ((int)MathF.Floor((p.Y + 1) / 0.125f)) % 2 == 0 ? c : c.Scaled(0.9f));
        foreach (var x in new[] { -w / 2 + 0.1f, w / 2 - 0.1f })
            box.RoundedBox(V(0.08f, h + 0.02f, d + 0.03f), 0.02f, Gold, 1).At(T(x, h / 2, 0));
        // The 0.03 added to width and depth makes the rim stand 0.015 proud of the wood on each
        // side, so the surfaces don't coincide.
        box.RoundedBox(V(w + 0.03f, 0.06f, d + 0.03f), 0.02f, Gold, 1).At(T(0, h - 0.03f, 0));
        box.RoundedBox(V(0.16f, 0.18f, 0.05f), 0.03f, Gold, 2).At(T(0, h - 0.08f, -d / 2 - 0.02f));
        box.Cylinder(0.025f, 0.03f, Charcoal, 8).At(Rx(90) * T(0, h - 0.1f, -d / 2 - 0.05f));
        // gold glinting out from inside
        box.Ellipsoid(V(w / 2 - 0.06f, 0.08f, d / 2 - 0.06f), Yellow, 14, 6).At(T(0, h - 0.02f, 0));
        var lid = new MeshBuilder();
        // a half barrel lid, hinged at the back (z = 0 here), spanning forward to z = -d
        var half = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            // Nine points from angle 0 to pi trace a half ellipse, 0.3 to either side and 0.22
            // high, so the lid is flatter than a true half circle.
            float a = i / 8f * MathF.PI;
            half.Add(P(d / 2 * MathF.Cos(a), 0.22f * MathF.Sin(a)));
        }
        lid.Extrude(half, w, 0.03f, DarkWood, Wood).At(Ry(90) * T(0, 0, -d / 2));
        foreach (var x in new[] { -w / 2 + 0.1f, w / 2 - 0.1f })
        {
            var arc = new List<Vector3>();
            for (int i = 0; i <= 8; i++)
            {
                float a = i / 8f * MathF.PI;
                // The strap follows the lid's curve with slightly larger radii, 0.31 and 0.23
                // against 0.3 and 0.22, so it lies on the wood. It uses the same x positions as
                // the straps on the box, so both line up when the lid is shut.
                arc.Add(V(x, 0.23f * MathF.Sin(a) + 0.005f, -d / 2 + (d / 2 + 0.01f) * MathF.Cos(a)));
            }
            lid.Tube(arc, 0.035f, Gold, 6);
        }
        lid.Sphere(0.05f, Red, 10, 6).At(T(0, 0.24f, -d / 2));
        var parts = new[]
        {
            Part("chest", box, 0.35f),
            Part("lid", lid, Mat("lid", 0.4f), T(0, h, d / 2)),
        };
        return Float("treasure_chest", parts, 0.95f, 0.8f);
    }

    public static Model Doughnut()
    {
        var b = new MeshBuilder();
        // Cuts the turn into eight stripes: u from 0 to 0.125 gives 0 and pink, the next eighth
        // gives 1 and white. The even count lets the pattern meet itself without two stripes of
        // one colour side by side.
        b.Torus(0.3f, 0.13f, (u, _) => ((int)(u * 8)) % 2 == 0 ? Pink : White, 24, 12);
        // a glossy highlight band and a little valve
        b.Cylinder(0.025f, 0.05f, White, 8).At(T(0.3f, 0.14f, 0));
        return Float("doughnut", new[] { Part("ring", b, 0.7f) }, 0.85f, 0.55f);
    }

    /// <summary>A small island for the horizon: sand, a grassy hump, rocks and three palms (~8 across).</summary>
    public static Model Island()
    {
        var ground = new MeshBuilder();
        ground.Lathe(new[] { P(0, -0.5f), P(4.2f, -0.5f), P(4.0f, 0.1f), P(3.4f, 0.35f), P(2.5f, 0.5f), P(0, 0.55f) }, 24, Sand);
        // Noise is centred on 0.5, so that value leaves a point where it was. The y test keeps the
        // underwater rim level and roughens just the sand above it.
        ground.Warp(p => p + new Vector3(0, 0.12f * (Noise(p * 0.8f, 4) - 0.5f), 0) * (p.Y > 0 ? 1 : 0));
        // The hump starts at y = 0.3, below the sand surface of about 0.5 there, so its lower edge
        // stays buried even after the warps.
        ground.Lathe(new[] { P(0, 0.3f), P(2.6f, 0.3f), P(2.2f, 0.9f), P(1.2f, 1.5f), P(0, 1.65f) }, 20, Green).At(S(1.1f, 1, 0.9f) * T(-0.5f, 0, 0.3f));
        ground.Warp(p => p + new Vector3(0, 0.2f * (Noise(p * 1.1f, 8) - 0.5f), 0));
        // Colour the hump before the rocks are added, or they could be tinted green too.
        ground.Gradient(Vector3.UnitY, Leaf, Mint);
        for (int i = 0; i < 4; i++)
        {
            // Steps of 1.7 radians put the rocks at 0.4, 2.1, 3.8 and 5.5, an uneven ring at
            // radius 3.4 on the beach.
            float a = i * 1.7f + 0.4f;
            ground.Sphere(0.45f + 0.2f * Hash(i), Grey, 10, 6).At(S(1, 0.7f, 1) * T(3.4f * MathF.Cos(a), 0.1f, 3.4f * MathF.Sin(a)));
        }
        var palms = new MeshBuilder();
        // One entry per palm: the foot of the trunk, its height and its lean in degrees, where a
        // negative lean bends towards -x.
        var spots = new[] { (V(0.4f, 1.4f, 0.3f), 3.2f, 15f), (V(-1.6f, 1.0f, -0.4f), 2.6f, -20f), (V(1.9f, 0.6f, -0.9f), 2.2f, 25f) };
        int k = 0;
        foreach (var (root, height, lean) in spots)
        {
            var path = new List<Vector3>();
            for (int i = 0; i <= 6; i++)
            {
                float t = i / 6f;
                // Squaring t lets the trunk leave the ground upright and bend more towards the
                // top. With height 3.2 and lean 15, the middle is 1.6 up and about 0.21 aside, the
                // tip 3.2 up and about 0.83 aside.
                path.Add(root + V(MathF.Sin(lean * MathF.PI / 180) * height * t * t, height * t, 0));
            }
            var m = palms.Here;
            palms.Tube(path, 0.13f, Wood, 7);
            palms.Tint((p, _, c) => ((int)MathF.Floor(p.Y / 0.3f)) % 2 == 0 ? c : DarkWood);
            var top = path[^1];
            for (int f = 0; f < 6; f++)
            {
                // Six fronds stand 60 degrees apart, and k turns each palm's crown by a further 20
                // so that the three don't look alike.
                float yaw = f * 60 + k * 20;
                palms.Sheet(7, 3, (u, v) =>
                {
                    float len = 1.7f * u;
                    // The width is zero at the stem, widest near u = 0.45 and zero again from
                    // about u = 0.91. Without the Min the sine would go negative there and the
                    // frond's edges would cross.
                    float wid = 0.38f * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.1f)) * (v - 0.5f);
                    // The height rises to about 0.3 at mid-length, then falls to about -0.2 at the
                    // tip, which makes the frond arch and droop.
                    return V(len, 0.5f * MathF.Sin(u * 2.2f) - 0.6f * u * u, wid);
                }, 0.04f, Leaf, Green).At(Ry(yaw) * T(top));
            }
            palms.Sphere(0.16f, DarkWood, 8, 5).At(T(top + V(0.1f, -0.15f, 0.05f)));
            palms.Sphere(0.16f, DarkWood, 8, 5).At(T(top + V(-0.12f, -0.12f, -0.05f)));
            _ = m;
            k++;
        }
        return new Model("island", new[] { Part("ground", ground, 0.1f), Part("palms", palms, 0.2f) });
    }

    // ---------------------------------------------------------------- lamps (parts "body" and "light")

    static Model Lamp(string name, MeshBuilder body, MeshBuilder light, float height) =>
        Stand(name, new[] { Part("body", body, 0.5f), Part("light", light, Mat("light", 0.6f, 0.9f)) }, height);

    public static Model Lantern()
    {
        var body = new MeshBuilder();
        body.RoundedCylinder(0.2f, 0.08f, 0.03f, Navy, 14).At(T(0, 0.04f, 0));
        for (int i = 0; i < 4; i++)
        {
            // The quarter-pi offset puts the posts on the diagonals. They run from y = 0.08 to
            // 0.5, the same span as the glass.
            float a = i * MathF.PI / 2 + MathF.PI / 4;
            body.Cylinder(0.02f, 0.42f, Navy, 6).At(T(0.15f * MathF.Cos(a), 0.29f, 0.15f * MathF.Sin(a)));
        }
        body.Cone(0.22f, 0.06f, 0.16f, Navy, 14).At(T(0, 0.58f, 0));
        body.Torus(0.07f, 0.018f, Gold, 12, 5).At(Rx(90) * T(0, 0.72f, 0));
        var light = new MeshBuilder();
        light.Lathe(new[] { P(0, 0.08f), P(0.12f, 0.08f), P(0.15f, 0.2f), P(0.15f, 0.38f), P(0.12f, 0.5f), P(0, 0.5f) }, 14, Yellow);
        return Lamp("lamp_6000", body, light, 0.75f);
    }

    public static Model StringLights()
    {
        var body = new MeshBuilder();
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            body.Cylinder(0.025f, 0.6f, White, 8).At(T(x, 0.3f, 0));
            body.Sphere(0.04f, Red, 8, 5).At(T(x, 0.62f, 0));
        }
        var wire = new List<Vector3>();
        for (int i = 0; i <= 16; i++)
        {
            float t = i / 16f;
            // Seventeen points hang between the poles; the sine is zero at both ends and lowers
            // the middle by 0.16, from 0.58 to 0.42.
            wire.Add(V(-0.5f + t, 0.58f - 0.16f * MathF.Sin(t * MathF.PI), 0));
        }
        body.Tube(wire, 0.008f, Charcoal, 4);
        var light = new MeshBuilder();
        var colours = new[] { Yellow, Pink, Sky, Mint, Orange, Purple, Yellow };
        for (int i = 1; i <= 7; i++)
        {
            // Takes points 2, 4 and so on up to 14, which spaces the bulbs evenly and leaves the
            // ends at the poles free. The loop count must fit both the wire's 17 points and the
            // seven colours.
            var p = wire[i * 2];
            light.Ellipsoid(V(0.035f, 0.05f, 0.035f), colours[i - 1], 8, 6).At(T(p + V(0, -0.05f, 0)));
        }
        return Lamp("lamp_6001", body, light, 0.65f);
    }

    public static Model Searchlight()
    {
        var body = new MeshBuilder();
        body.RoundedCylinder(0.16f, 0.12f, 0.04f, Charcoal, 14).At(T(0, 0.06f, 0));
        body.Cylinder(0.05f, 0.2f, Grey, 8).At(T(0, 0.22f, 0));
        // the yoke and the drum, tilted up a little and facing forward over the bow
        foreach (var x in new[] { -0.19f, 0.19f }) body.RoundedBox(V(0.04f, 0.3f, 0.06f), 0.015f, Grey, 1).At(T(x, 0.42f, 0));
        body.Box(V(0.42f, 0.04f, 0.08f), Grey).At(T(0, 0.3f, 0));
        var drum = new MeshBuilder();
        drum.Lathe(new[] { P(0, -0.18f), P(0.11f, -0.18f), P(0.16f, -0.1f), P(0.16f, 0.15f), P(0.16f, 0.15f), P(0.18f, 0.15f), P(0.18f, 0.18f), P(0.18f, 0.18f), P(0.14f, 0.18f) }, 16, Red);
        body.Merge(drum, Rx(80) * T(0, 0.45f, 0));
        var light = new MeshBuilder();
        // Follows the drum's tilted axis from its centre at y = 0.45: 0.17 along it at 80 degrees
        // comes to about 0.03 up and 0.167 forward, just inside the mouth. The 80 here has to
        // match the drum's, or the lens leaves its housing.
        light.Cylinder(0.14f, 0.02f, Color.Hex("#FFF7C2"), 16).At(Rx(80) * T(0, 0.45f + 0.17f * MathF.Cos(80 * MathF.PI / 180), 0.17f * MathF.Sin(80 * MathF.PI / 180)));
        return Lamp("lamp_6002", body, light, 0.65f);
    }

    public static Model StarLamp()
    {
        var body = new MeshBuilder();
        body.RoundedCylinder(0.14f, 0.06f, 0.02f, Purple, 14).At(T(0, 0.03f, 0));
        body.Cylinder(0.025f, 0.5f, White, 8).At(T(0, 0.3f, 0));
        var light = new MeshBuilder();
        light.Extrude(Star(0.22f, 0.1f), 0.1f, 0.04f, Yellow).At(T(0, 0.74f, 0));
        // These two small spheres stand beside the star as sparkles. They belong to the light
        // part, so they share its material and not the pole's.
        light.Sphere(0.05f, White, 8, 5).At(T(-0.25f, 0.9f, 0));
        light.Sphere(0.035f, White, 8, 5).At(T(0.26f, 0.55f, 0));
        return Lamp("lamp_6003", body, light, 0.85f);
    }

    // ---------------------------------------------------------------- accessories

    static Model Acc(string name, MeshBuilder b, float height, float gloss = 0.3f) => Stand(name, new[] { Part("body", b, gloss) }, height);

    public static Model Flag()
    {
        var b = new MeshBuilder();
        b.RoundedCylinder(0.1f, 0.05f, 0.02f, Grey, 12).At(T(0, 0.025f, 0));
        b.Cylinder(0.02f, 0.9f, White, 8).At(T(0, 0.45f, 0));
        b.Sphere(0.04f, Gold, 8, 5).At(T(0, 0.92f, 0));
        // waving to the side so it reads from behind
        b.Sheet(10, 4, (u, v) => V(-u * 0.5f, 0.58f + v * 0.3f - u * 0.03f, 0.06f * MathF.Sin(u * 7)), 0.012f, Sky, Sky);
        // Whitens the cloth below y = 0.70. Since the cloth sags by 0.03 towards its free end,
        // that is the lower 40 percent near the pole and about half at the far edge. The x test
        // leaves a thin strip by the pole blue.
        b.Tint((p, _, c) => p.Y < 0.58f + 0.3f * 0.4f && p.X < -0.02f ? Color.Hex("#FFFFFF") : c);
        b.Extrude(Star(0.06f, 0.027f), 0.02f, 0.004f, Yellow).At(Ry(90) * T(-0.25f, 0.78f, 0.0f));
        return Acc("acc_6100", b, 0.95f);
    }

    public static Model Lifebuoy()
    {
        var b = new MeshBuilder();
        b.RoundedBox(V(0.3f, 0.06f, 0.12f), 0.02f, Wood, 1).At(T(0, 0.03f, 0));
        b.Cylinder(0.025f, 0.5f, Wood, 8).At(T(0, 0.28f, 0.03f));
        // the ring stands up and faces the stern camera
        b.Torus(0.22f, 0.065f, (u, _) => ((int)(u * 8)) % 2 == 0 ? Red : White, 20, 8).At(Rx(90) * T(0, 0.36f, -0.04f));
        // The rope is centred near the front face of the ring, which reaches z = -0.105, so about
        // half its thickness shows.
        b.Torus(0.22f, 0.012f, Rope, 20, 4).At(Rx(90) * T(0, 0.36f, -0.1f));
        return Acc("acc_6101", b, 0.65f, 0.5f);
    }

    public static Model PottedPlant()
    {
        var b = new MeshBuilder();
        b.Lathe(new[] { P(0, 0), P(0.13f, 0), P(0.13f, 0), P(0.17f, 0.22f), P(0.19f, 0.22f), P(0.19f, 0.27f), P(0.19f, 0.27f), P(0.16f, 0.27f), P(0.16f, 0.24f), P(0, 0.24f) }, 16, Color.Hex("#E0815A"));
        for (int i = 0; i < 9; i++)
        {
            // Nine leaves at 40 degrees complete the circle. The offsets 0, 9 and 20 give yaw,
            // tilt and length separate Hash inputs, so the three don't vary in step.
            float yaw = i * 40 + 10 * Hash(i);
            float tilt = 20 + 30 * Hash(i + 9);
            float len = 0.26f + 0.12f * Hash(i + 20);
            b.Sheet(6, 3, (u, v) => V(0, u * len, (v - 0.5f) * 0.18f * MathF.Sin(MathF.PI * u)) + V(0.03f * MathF.Sin(u * 3), 0, 0), 0.015f, i % 2 == 0 ? Green : Leaf, Leaf)
                .At(Rx(tilt) * Ry(yaw) * T(0, 0.24f, 0));
        }
        return Acc("acc_6102", b, 0.6f, 0.2f);
    }

    public static Model Lighthouse()
    {
        var b = new MeshBuilder();
        b.Sphere(0.2f, Grey, 10, 6).At(S(1.2f, 0.5f, 1.1f) * T(0, 0.03f, 0));
        var tower = new[] { P(0, 0.05f), P(0.15f, 0.05f), P(0.15f, 0.05f), P(0.1f, 0.6f), P(0.1f, 0.6f), P(0, 0.6f) };
        b.Lathe(tower, 14, (v, _) => White);
        // The colour flips every 0.11 of height, counted from the tower's foot at 0.05: y = 0.1
        // gives band 0, red, and y = 0.2 gives band 1, white. The colour already there is ignored.
        b.Tint((p, _, c) => ((int)MathF.Floor((p.Y - 0.05f) / 0.11f)) % 2 == 0 ? Red : White);
        b.RoundedCylinder(0.14f, 0.03f, 0.01f, Navy, 14).At(T(0, 0.615f, 0));
        b.Cone(0.1f, 0.01f, 0.12f, Red, 14).At(T(0, 0.78f, 0));
        var light = new MeshBuilder();
        // Spans y = 0.63 to 0.75, so it stands on the gallery and reaches slightly into the roof,
        // leaving no gap.
        light.Cylinder(0.075f, 0.12f, Yellow, 12).At(T(0, 0.69f, 0));
        // Acc makes a single body part, so this goes to Stand directly to add a separate light
        // with its own material.
        return Stand("acc_6103", new[] { Part("body", b, 0.3f), Part("light", light, Mat("light", 0.5f, 0.8f)) }, 0.8f);
    }
}
