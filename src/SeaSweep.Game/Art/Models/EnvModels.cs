/*
 * Builds decorative creatures and clouds out of simple primitives and returns them as finished
 * Model values. A method fills one or more MeshBuilders, places shapes with Kit's matrix helpers,
 * and lets Part turn each builder into a named mesh with a material. A limb that moves gets its
 * own builder, modelled around the origin, and its Part matrix carries that origin to the joint;
 * shifting the mesh instead would shift the pivot. Variation comes from Kit.Hash, never from a
 * running random generator, so the same arguments give the same shape. There is no shared mutable
 * state, and the methods can be called in any order.
 */
using System.Numerics;
using static SeaSweep.Game.Art.Models.Kit;

namespace SeaSweep.Game.Art.Models;

/// <summary>
/// The life the environment items bring: dolphin, penguin on its floe, fish, gull, and the clouds
/// (plain puffs and four animal shapes). Moving parts (fins, wings, flippers) are parts of their own,
/// each with its origin at its hinge, so the pose components can turn them.
/// </summary>
internal static class EnvModels
{
    static readonly Color DolphinBlue = Color.Hex("#5D8FC4");
    static readonly Color DolphinBelly = Color.Hex("#DCE9F5");
    static readonly Color PenguinBlack = Color.Hex("#2B3445");
    /// <summary>
    /// Colours the penguin's feet as well as its beak.
    /// </summary>
    static readonly Color Beak = Color.Hex("#FFA43A");
    static readonly Color Ice = Color.Hex("#E9F7FF");
    /// <summary>
    /// Pure white, brighter than Kit.White, which the animals' white areas use.
    /// </summary>
    static readonly Color CloudWhite = Color.Hex("#FFFFFF");
    /// <summary>
    /// The shade at the base of the puff clouds, and also the gull's tail.
    /// </summary>
    static readonly Color CloudShade = Color.Hex("#DCE8F5");

    /// <summary>A dolphin facing +x (the way it leaps), belly down.</summary>
    public static Model Dolphin()
    {
        var body = new MeshBuilder();
        // The body is a skin over 15 rings set along x from -0.9 to 0.9. They all have 14 points
        // starting at the same angle, so point k lines up from ring to ring and the skin does not
        // twist.
        var rings = new List<Vector3[]>();
        for (int i = 0; i <= 14; i++)
        {
            float t = i / 14f, x = -0.9f + t * 1.8f;
            // The factor 1.05 moves the thickest ring a little behind the middle, to t 0.476 or x
            // -0.04, where the radius is 0.28. Both ends shrink to 0.02. The inner clamp stops the
            // sine going past half a turn, and Max catches the tiny negative value that the float
            // sine of pi gives, since a negative base with power 0.75 would be NaN.
            float r = 0.26f * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp(t * 1.05f, 0, 1))), 0.75f) + 0.02f;
            // Raises the middle rings by up to 0.05, which arches the back.
            float lift = 0.05f * MathF.Sin(t * MathF.PI);
            var ring = new Vector3[14];
            for (int k = 0; k < 14; k++)
            {
                float a = k / 14f * MathF.Tau;
                ring[k] = V(x, lift + r * 0.9f * MathF.Sin(a), r * MathF.Cos(a));
            }
            rings.Add(ring);
        }
        // The test repeats the ring's own angle: sine is height round the ring, so points 8 to 13
        // of 14 (sine -0.43 or lower) take the belly colour. Change the ring's point count and the
        // 14 here must change with it.
        body.Loft(rings, (i, k) => MathF.Sin(k / 14f * MathF.Tau) < -0.25f ? DolphinBelly : DolphinBlue, true, true);
        body.Ellipsoid(V(0.16f, 0.06f, 0.07f), DolphinBlue, 10, 6).At(T(0.98f, -0.02f, 0));
        foreach (var z in new[] { -0.12f, 0.12f })
        {
            // The dark eye comes first; the small glint is set slightly forward, up and outward of
            // it, so that it breaks through the eye's surface instead of being buried.
            body.Sphere(0.03f, Charcoal, 8, 5).At(T(0.62f, 0.08f, z * 1.1f));
            body.Sphere(0.012f, White, 6, 4).At(T(0.64f, 0.095f, z * 1.15f));
        }
        body.Ellipsoid(V(0.14f, 0.2f, 0.03f), DolphinBlue, 10, 6).At(Rz(-30) * T(-0.05f, 0.3f, 0));
        // The sign of z mirrors the pair: it flips the x turn as well as the offset, so the outer
        // edges of both fins droop.
        foreach (var z in new[] { -1f, 1f })
            body.Ellipsoid(V(0.16f, 0.03f, 0.09f), DolphinBlue, 10, 6).At(Rz(-20) * Rx(z * 25) * T(0.3f, -0.15f, z * 0.25f));
        // Modelled around the hinge: the flukes lie at x -0.1, behind the origin, and the opposite
        // y turns spread their rear ends apart. The part matrix then puts the hinge at x -0.9, the
        // body's thin end.
        var tail = new MeshBuilder();
        foreach (var z in new[] { -1f, 1f })
            tail.Ellipsoid(V(0.16f, 0.025f, 0.12f), DolphinBlue, 10, 6).At(Ry(z * 28) * T(-0.1f, 0, z * 0.1f));
        return new Model("env_dolphin", new[]
        {
            Part("body", body, 0.55f),
            Part("tail", tail, Mat("tail", 0.55f), T(-0.9f, 0.02f, 0)),
        });
    }

    /// <summary>The small ice floe the penguin rides in on.</summary>
    public static Model Floe()
    {
        var floe = new MeshBuilder();
        // Nine points, 40 degrees apart, each pushed to between 0.63 and 0.756 from the centre by
        // its hash, which gives a ragged but repeatable edge. The offset 40 only picks which hash
        // values are used.
        var outline = Circle(0.7f, 9, 0.3f).Select((p, i) => p * (0.9f + 0.18f * Hash(i + 40))).ToList();
        // The outline is drawn in x/y, so the -90 degree turn about x lays it flat and makes the
        // extrusion's depth the floe's thickness.
        floe.Extrude(outline, 0.16f, 0.05f, Ice, White).At(Rx(-90) * T(0, 0.02f, 0));
        return new Model("env_floe", new[] { Part("floe", floe, 0.6f) });
    }

    /// <summary>A round penguin standing on y 0, facing the camera (+z).</summary>
    public static Model Penguin()
    {
        var body = new MeshBuilder();
        body.Ellipsoid(V(0.26f, 0.34f, 0.24f), PenguinBlack, 18, 12).At(T(0, 0.42f, 0));
        // The white front is narrower than the black body but set forward in z, so it shows only
        // on the side facing the camera. The face patch below works the same way on the head.
        body.Ellipsoid(V(0.2f, 0.28f, 0.12f), White, 16, 10).At(T(0, 0.38f, 0.14f));
        body.Sphere(0.19f, PenguinBlack, 16, 10).At(T(0, 0.86f, 0.02f));
        body.Ellipsoid(V(0.13f, 0.11f, 0.08f), White, 12, 8).At(T(0, 0.84f, 0.14f));
        foreach (var x in new[] { -0.06f, 0.06f })
        {
            body.Sphere(0.028f, Charcoal, 8, 5).At(T(x, 0.9f, 0.18f));
            body.Sphere(0.01f, White, 6, 4).At(T(x + 0.008f, 0.91f, 0.205f));
            body.Ellipsoid(V(0.035f, 0.02f, 0.025f), Pink, 8, 5).At(T(x * 1.9f, 0.82f, 0.16f));
        }
        body.Cone(0.05f, 0.005f, 0.12f, Beak, 10).At(Rx(90) * T(0, 0.84f, 0.2f));
        foreach (var x in new[] { -0.11f, 0.11f })
            body.Ellipsoid(V(0.07f, 0.025f, 0.11f), Beak, 10, 6).At(T(x, 0.09f, 0.08f));
        MeshBuilder Flipper(float side)
        {
            // The shape hangs from the origin, with its centre 0.17 below it, so a turn of the
            // part swings the tip and not the shoulder. Multiplying the tilt by side leans both
            // tips away from the body.
            var f = new MeshBuilder();
            f.Ellipsoid(V(0.05f, 0.2f, 0.09f), PenguinBlack, 10, 6).At(Rz(side * 12) * T(side * 0.03f, -0.17f, 0));
            return f;
        }
        // The suffixes l and r mean -x and +x, which is left and right as the camera sees it; the
        // penguin faces the camera, so its own sides are the other way round.
        return new Model("env_penguin", new[]
        {
            Part("body", body, 0.45f),
            Part("flipper_l", Flipper(-1), Mat("flipper_l", 0.45f), T(-0.25f, 0.58f, 0)),
            Part("flipper_r", Flipper(1), Mat("flipper_r", 0.45f), T(0.25f, 0.58f, 0)),
        });
    }

    /// <summary>A small striped reef fish facing +x.</summary>
    public static Model Fish(string name, Color body, Color stripe)
    {
        var b = new MeshBuilder();
        b.Ellipsoid(V(0.32f, 0.2f, 0.1f), body, 16, 10);
        // Recolours what the builder holds so far, which is only the body; the fin and eyes are
        // added afterwards and keep their colours. The two tests give bands at x -0.03 to 0.07 and
        // x -0.18 to -0.10.
        b.TintFrom(default, (p, _, c) => MathF.Abs(p.X - 0.02f) < 0.05f || MathF.Abs(p.X + 0.14f) < 0.04f ? stripe : c);
        b.Ellipsoid(V(0.1f, 0.14f, 0.02f), body, 10, 6).At(Rz(10) * T(-0.02f, 0.2f, 0));
        foreach (var z in new[] { -0.08f, 0.08f })
        {
            b.Sphere(0.035f, White, 8, 5).At(T(0.2f, 0.05f, z));
            b.Sphere(0.02f, Charcoal, 6, 4).At(T(0.215f, 0.05f, z * 1.18f));
        }
        var tail = new MeshBuilder();
        tail.Ellipsoid(V(0.12f, 0.16f, 0.02f), stripe, 10, 6).At(T(-0.08f, 0, 0));
        return new Model(name, new[]
        {
            Part("body", b, 0.6f),
            Part("tail", tail, Mat("tail", 0.6f), T(-0.3f, 0, 0)),
        });
    }

    /// <summary>A gull gliding towards +x, wings as parts hinged at the shoulders.</summary>
    public static Model Gull()
    {
        var b = new MeshBuilder();
        b.Ellipsoid(V(0.26f, 0.09f, 0.09f), White, 14, 8);
        b.Sphere(0.085f, White, 12, 8).At(T(0.22f, 0.05f, 0));
        // Turning by -90 degrees about z points the cone's upright axis along +x, the way the gull
        // flies.
        b.Cone(0.03f, 0.005f, 0.1f, Yellow, 8).At(Rz(-90) * T(0.33f, 0.04f, 0));
        foreach (var z in new[] { -0.05f, 0.05f }) b.Sphere(0.015f, Charcoal, 6, 4).At(T(0.27f, 0.08f, z));
        b.Ellipsoid(V(0.1f, 0.02f, 0.06f), CloudShade, 8, 5).At(T(-0.28f, 0.01f, 0));
        MeshBuilder Wing(float side)
        {
            var w = new MeshBuilder();
            // The offset nearly equals the wing's half length, so its inner end just reaches the
            // hinge and the wing sweeps outward from there.
            w.Ellipsoid(V(0.09f, 0.015f, 0.3f), White, 10, 6).At(T(0, 0, side * 0.28f));
            // A hair thicker than the white wing, so the grey tip covers it.
            w.Ellipsoid(V(0.06f, 0.016f, 0.1f), Grey, 8, 5).At(T(-0.02f, 0, side * 0.52f));
            return w;
        }
        return new Model("env_gull", new[]
        {
            Part("body", b, 0.3f),
            Part("wing_l", Wing(-1), Mat("wing_l", 0.3f), T(0.02f, 0.04f, -0.06f)),
            Part("wing_r", Wing(1), Mat("wing_r", 0.3f), T(0.02f, 0.04f, 0.06f)),
        });
    }

    /// <summary>A soft cloud of overlapping puffs, flat at the bottom; shape 0..2 vary the puffs.</summary>
    public static Model Cloud(int shape)
    {
        var b = new MeshBuilder();
        // Shapes 0, 1 and 2 get 5, 6 and 7 puffs. The division by n - 1 below needs at least two.
        int n = 5 + shape;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            float x = -1f + 2f * t;
            // The sine makes the middle puffs largest, and the hash adds up to 0.12 so that
            // neighbours differ.
            float r = 0.35f + 0.3f * MathF.Sin(MathF.PI * t) + 0.12f * Hash(shape * 31 + i);
            // The centre sits lower than the puff's radius, even with the extra 0.1, so each puff
            // dips below y 0 and gives Flatten something to press. The x factor widens the row
            // from 0.9 either way for shape 0 to 1.1 for shape 2.
            b.Sphere(r, CloudWhite, 14, 9).At(T(x * (0.9f + 0.1f * shape), r * 0.45f + 0.1f * Hash(i + 7), 0.15f * (Hash(i * 3 + shape) - 0.5f)));
        }
        // Must follow the loop, because it reshapes and tints the whole builder.
        Flatten(b);
        return new Model($"env_cloud_{shape}", new[] { Part("puffs", b, Mat("puffs", 0.05f, 0.25f)) });
    }

    /// <summary>The four animal-shaped clouds: whale, rabbit, cat and turtle, each read from the front.</summary>
    public static Model AnimalCloud(int kind)
    {
        var b = new MeshBuilder();
        // Puffs lie in one plane at z 0, so the animal is drawn as a flat silhouette of circles in
        // x and y.
        void Puff(float x, float y, float r) => b.Sphere(r, CloudWhite, 14, 9).At(T(x, y, 0));
        // Depth 0.3 is matched to the head sizes: on the rabbit's head, radius 0.36, the surface
        // at the eye is at z 0.33 and the eye reaches 0.36, so it just shows. A larger head puff
        // would swallow it.
        void Eye(float x, float y) => b.Sphere(0.06f, Color.Hex("#7C92B0"), 8, 5).At(T(x, y, 0.3f));
        switch (kind)
        {
            case 0: // whale with a spout
                Puff(0, 0.35f, 0.55f); Puff(-0.55f, 0.3f, 0.42f); Puff(0.55f, 0.28f, 0.4f); Puff(-1f, 0.4f, 0.24f);
                Puff(-1.25f, 0.62f, 0.2f); Puff(-1.2f, 0.2f, 0.18f); Puff(0.3f, 1f, 0.14f); Puff(0.22f, 1.25f, 0.12f); Puff(0.42f, 1.22f, 0.12f);
                Eye(0.7f, 0.42f);
                break;
            case 1: // rabbit with tall ears
                Puff(0, 0.4f, 0.5f); Puff(0, 1.05f, 0.36f); Puff(-0.14f, 1.6f, 0.13f); Puff(-0.16f, 1.85f, 0.12f); Puff(0.14f, 1.6f, 0.13f); Puff(0.18f, 1.85f, 0.12f);
                Puff(0.5f, 0.2f, 0.2f); Puff(-0.5f, 0.2f, 0.2f);
                Eye(-0.13f, 1.1f); Eye(0.13f, 1.1f);
                break;
            case 2: // cat with pointed ears and a curled tail
                Puff(0, 0.4f, 0.52f); Puff(0, 1.05f, 0.38f);
                // Opposite tilts lean the two ear tips outward.
                b.Cone(0.14f, 0.01f, 0.3f, CloudWhite, 10).At(Rz(15) * T(-0.22f, 1.38f, 0));
                b.Cone(0.14f, 0.01f, 0.3f, CloudWhite, 10).At(Rz(-15) * T(0.22f, 1.38f, 0));
                Puff(0.6f, 0.3f, 0.18f); Puff(0.82f, 0.5f, 0.15f); Puff(0.9f, 0.75f, 0.13f);
                Eye(-0.14f, 1.1f); Eye(0.14f, 1.1f);
                break;
            // Also catches any kind outside 0 to 2, though the model name still carries the number
            // passed in.
            default: // turtle with its shell and flippers
                Puff(0, 0.45f, 0.55f); Puff(-0.4f, 0.38f, 0.38f); Puff(0.4f, 0.38f, 0.38f); Puff(0.9f, 0.45f, 0.22f);
                Puff(-0.55f, 0.05f, 0.17f); Puff(0.45f, 0.02f, 0.17f); Puff(-0.85f, 0.3f, 0.1f);
                Eye(1f, 0.52f);
                break;
        }
        return new Model($"env_cloud_animal_{kind}", new[] { Part("puffs", b, Mat("puffs", 0.05f, 0.25f)) });
    }

    /// <summary>Squashes the underside so a cloud sits on a flat, slightly shaded base.</summary>
    static void Flatten(MeshBuilder b) => b.WarpFrom(default, p => p.Y < 0 ? new Vector3(p.X, p.Y * 0.25f, p.Z) : p)
        .TintFrom(default, (p, _, c) => p.Y < 0.15f ? Color.Lerp(CloudShade, c, Math.Clamp(p.Y / 0.15f, 0, 1)) : c);
}
