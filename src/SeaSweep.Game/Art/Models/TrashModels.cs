/*
 * Builds litter models in code from lathed profiles, boxes, tubes and other simple solids. Every
 * public method takes no input and keeps no state: it fills its own MeshBuilder in local
 * coordinates, wraps the mesh with Part and returns it through Piece, which hands it to Float with
 * the shared width. Order matters inside a method, since a warp, tint or facet step comes straight
 * after the shape it is meant for and before further details are added. Several pieces are
 * modelled upright around the y axis, then shifted by half their height and tipped over in a final
 * Merge.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;
using static SeaSweep.Game.Art.Models.Kit;

namespace SeaSweep.Game.Art.Models;

/// <summary>
/// The regular floating trash. Each piece is authored at a handy size and then fitted to 0.72 across,
/// centred on the origin and riding a little low in the water. Shapes are exaggerated so each kind
/// reads from the top-down camera by silhouette and colour alone.
/// </summary>
internal static class TrashModels
{
    public const float Across = 0.72f;

    /// <summary>
    /// Float gets the same width for every piece, so the sizes written in the methods below matter
    /// as proportions within one model.
    /// </summary>
    static Model Piece(string name, params ModelPart[] parts) => Float(name, parts, Across);

    public static Model Bottle()
    {
        var b = new MeshBuilder();
        var body = new[]
        {
            P(0, 0), P(0.14f, 0), P(0.17f, 0.03f), P(0.18f, 0.08f), P(0.18f, 0.42f), P(0.16f, 0.5f),
            P(0.1f, 0.58f), P(0.065f, 0.63f), P(0.065f, 0.68f), P(0, 0.68f),
        };
        b.Lathe(body, 16, Color.Lerp(Glass, Sky, 0.25f));
        // The cap starts at 0.66, below the neck's end at 0.68, so the two overlap without a gap.
        // Repeated profile points keep its rims crisp.
        b.Lathe(new[] { P(0, 0.66f), P(0.08f, 0.66f), P(0.08f, 0.66f), P(0.08f, 0.75f), P(0.08f, 0.75f), P(0, 0.75f) }, 14, Blue);
        // Radius 0.186 holds the label just clear of the 0.18 body. In the colour callback v is
        // the profile point and u the fraction of a turn, so white covers a quarter of the way
        // round.
        b.Lathe(new[] { P(0.186f, 0.16f), P(0.186f, 0.16f), P(0.186f, 0.34f), P(0.186f, 0.34f) }, 16,
            (v, u) => u > 0.1f && u < 0.35f ? White : Red);
        // lying on its side
        var mesh = new MeshBuilder().Merge(b, T(0, -0.375f, 0) * Rz(90) * Ry(20));
        return Piece("trash_bottle", Part("bottle", mesh, 0.6f));
    }

    public static Model Can()
    {
        var b = new MeshBuilder();
        var prof = new[]
        {
            P(0, 0), P(0.1f, 0), P(0.13f, 0.02f), P(0.14f, 0.05f), P(0.14f, 0.2f), P(0.11f, 0.25f), P(0.14f, 0.3f),
            P(0.14f, 0.44f), P(0.12f, 0.48f), P(0.1f, 0.5f), P(0, 0.5f),
        };
        // Points 0, 1, 9 and 10 form the flat ends and turn steel. Elsewhere the fraction of u * 4
        // makes four white stripes per turn: u = 0.3 gives 0.2, which is white.
        b.Lathe(prof, 18, (v, u) => v <= 1 || v >= 9 ? Steel : (u * 4 % 1 < 0.25f ? White : Red));
        // crushed: squash one side and dent the middle
        b.Warp(p =>
        {
            // 1 at half height, falling to 0 at both ends. At y 0.25 the depth shrinks to 0.55 of
            // its size, while at y 0 and 0.5 nothing moves, so the tab added later still meets a
            // flat, unshifted top.
            float mid = 1 - MathF.Abs(p.Y - 0.25f) / 0.25f;
            float squash = 0.55f + 0.45f * (1 - mid);
            var q = new Vector3(p.X, p.Y, p.Z * squash);
            q.X += 0.03f * MathF.Sin(p.Y * 20) * mid;
            return q;
        });
        b.Cylinder(0.02f, 0.02f, Steel, 8).At(T(0.04f, 0.5f, 0));
        b.Torus(0.03f, 0.008f, Steel, 8, 4).At(T(0.05f, 0.51f, 0));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.25f, 0) * Rz(80) * Ry(-30));
        return Piece("trash_can", Part("can", mesh, 0.7f));
    }

    public static Model Bag()
    {
        var b = new MeshBuilder();
        var bagColour = Color.Hex("#EAF4FF");
        b.Ellipsoid(V(0.32f, 0.1f, 0.26f), bagColour, 18, 10);
        // crumpled and puffy, with a soft pink logo patch on top
        b.Warp(p =>
        {
            float n = Noise(p * 9, 5) - 0.5f;
            // Noise pushes each point in or out along its direction from the centre. The tiny y
            // offset keeps a point at the origin from normalising to NaN.
            return p + Vector3.Normalize(p + V(0, 0.001f, 0)) * n * 0.07f + V(0, 0.04f * MathF.Sin(p.X * 12), 0);
        });
        // The normal test limits the patch to upward faces; distance in x and z alone would colour
        // the underside too.
        b.Tint((p, n, c) => n.Y > 0.5f && Vector2.Distance(new(p.X, p.Z), new(0.02f, 0.02f)) < 0.1f ? Pink : c);
        foreach (var sx in new[] { -1f, 1f })
            b.Torus(0.09f, 0.022f, bagColour, 12, 5).At(S(1, 1.8f, 1) * Rx(90) * Ry(sx * 10) * T(-0.3f, 0.06f, sx * 0.1f));
        return Piece("trash_bag", Part("bag", b, 0.5f));
    }

    public static Model Cup()
    {
        var b = new MeshBuilder();
        var cup = new[] { P(0, 0), P(0.12f, 0), P(0.12f, 0), P(0.17f, 0.4f), P(0.17f, 0.4f), P(0, 0.4f) };
        b.Lathe(cup, 18, White);
        // The sleeve follows the cup's taper slightly outside it: at y 0.12 the wall radius is
        // 0.135 against 0.14 here, and at y 0.28 it is 0.155 against 0.158.
        b.Lathe(new[] { P(0.14f, 0.12f), P(0.14f, 0.12f), P(0.158f, 0.28f), P(0.158f, 0.28f) }, 18, Cardboard);
        var lid = new[] { P(0, 0.39f), P(0.185f, 0.39f), P(0.185f, 0.43f), P(0.15f, 0.45f), P(0.13f, 0.47f), P(0, 0.48f) };
        b.Lathe(lid, 18, Charcoal);
        b.Tube(new[] { V(0.03f, 0.42f, 0.02f), V(0.05f, 0.62f, 0.03f), V(0.1f, 0.68f, 0.03f) }, 0.018f, Pink, 6);
        var mesh = new MeshBuilder().Merge(b, T(0, -0.24f, 0) * Rz(78) * Ry(-30));
        return Piece("trash_cup", Part("cup", mesh, 0.4f));
    }

    public static Model Box()
    {
        var b = new MeshBuilder();
        b.RoundedBox(V(0.5f, 0.3f, 0.4f), 0.02f, Cardboard, 1);
        b.Box(V(0.5f, 0.005f, 0.08f), Color.Lerp(Cardboard, Sand, 0.5f)).At(T(0, 0.152f, 0));
        // open flaps, one bent up, one flopped out
        b.Box(V(0.5f, 0.015f, 0.2f), Cardboard.Scaled(0.92f)).At(T(0, 0, 0.1f) * Rx(-50) * T(0, 0.15f, 0.2f));
        b.Box(V(0.5f, 0.015f, 0.2f), Cardboard.Scaled(0.9f)).At(T(0, 0, -0.1f) * Rx(-15) * T(0, 0.15f, -0.2f));
        b.Box(V(0.18f, 0.015f, 0.4f), Cardboard.Scaled(0.95f)).At(T(0.09f, 0, 0) * Rz(30) * T(0.25f, 0.15f, 0));
        // a printed arrow on the side so it reads as a shipping box
        var arrow = new List<Vector2> { P(0, 0.07f), P(-0.06f, 0), P(-0.025f, 0), P(-0.025f, -0.06f), P(0.025f, -0.06f), P(0.025f, 0), P(0.06f, 0) };
        b.Extrude(arrow, 0.01f, 0.002f, DarkWood).At(Ry(180) * T(0, 0, -0.205f));
        var mesh = new MeshBuilder().Merge(b, Rz(8) * Ry(20));
        return Piece("trash_box", Part("box", mesh, 0.1f));
    }

    public static Model Net()
    {
        var b = new MeshBuilder();
        var colours = new[] { Green, Teal, Orange, Green, Sky, Leaf, Teal, Yellow };
        for (int i = 0; i < 8; i++)
        {
            // The two angles use separate seeds, 7 and 8 for i = 2, so no seed is shared between
            // strands' angles.
            float rx = Hash(i * 3 + 1) * 180, rz = Hash(i * 3 + 2) * 180;
            // a strand is a pixel or two thick on the sea: three sides read as a cord
            b.Torus(0.27f + 0.04f * Hash(i), 0.016f, colours[i], 16, 3).At(Rx(rx) * Rz(rz));
        }
        // a knot of net in the middle and a little orange float caught in it
        b.Sphere(0.16f, Color.Lerp(Leaf, Teal, 0.5f), 10, 7);
        // Scales each point's distance from the centre; a noise value of 0.5 gives 1 and leaves it
        // in place. The float is added afterwards and so keeps its smooth shape and position.
        b.Warp(p => p * (0.85f + 0.3f * Noise(p * 14, 2)));
        b.Ellipsoid(V(0.1f, 0.08f, 0.08f), Orange, 10, 6).At(T(0.22f, 0.12f, -0.08f));
        return Piece("trash_net", Part("net", b, 0.2f));
    }

    public static Model Tyre()
    {
        var b = new MeshBuilder();
        // a rounded-square tread section turned round the axle; grooves as darker stripes
        var prof = new List<Vector2>();
        var sec = RoundRect(0.17f, 0.16f, 0.06f, 3);
        foreach (var q in sec) prof.Add(P(0.24f + q.X, q.Y));
        // Repeats the first point to close the section into a loop. The colour callback indexes
        // this same list, so the list must stay as it was passed to Lathe.
        prof.Add(prof[0]);
        // Grooves are limited to radii above 0.3, the outer tread, and alternate with the 28 steps
        // of the turn.
        b.Lathe(prof, 28, (v, u) => prof[v].X > 0.3f && (u * 28) % 2 < 1 ? Rubber.Scaled(0.7f) : Rubber, true);
        // The hub's radius of 0.16 slightly exceeds the tyre's inner radius, 0.24 - 0.085 = 0.155,
        // so no gap shows between them.
        b.Lathe(new[] { P(0, -0.03f), P(0.16f, -0.03f), P(0.16f, -0.03f), P(0.16f, 0.03f), P(0.16f, 0.03f), P(0, 0.03f) }, 20, Steel);
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72 * MathF.PI / 180;
            b.Cylinder(0.015f, 0.02f, Grey, 6).At(T(0.08f * MathF.Cos(a), 0.035f, 0.08f * MathF.Sin(a)));
        }
        var mesh = new MeshBuilder().Merge(b, Rx(12));
        return Piece("trash_tyre", Part("tyre", mesh, 0.3f));
    }

    public static Model Straw()
    {
        var b = new MeshBuilder();
        var colours = new[] { (Pink, White), (Sky, White), (Yellow, White), (Mint, White) };
        for (int i = 0; i < 4; i++)
        {
            var (c1, c2) = colours[i];
            float ang = -30 + i * 22;
            var path = new List<Vector3>();
            for (int k = 0; k <= 8; k++) path.Add(V(-0.32f + k * 0.06f, 0, 0));
            // the bendy neck
            path.Add(V(0.18f, 0.02f, 0.03f)); path.Add(V(0.22f, 0.03f, 0.08f)); path.Add(V(0.24f, 0.03f, 0.16f));
            var m = b.Here;
            b.Tube(path, 0.03f, c1, 6);
            // Striping happens before the straw is turned, so the pattern follows its own length.
            // At x -0.32, z 0 the band is floor(0.68 / 0.06) = 11, odd, giving the second colour.
            b.Tint((p, _, c) => ((int)MathF.Floor((p.X + p.Z + 1) / 0.06f)) % 2 == 0 ? c1 : c2);
            // Moves just the geometry added since the mark, leaving earlier straws in place.
            // Angles run -30, -8, 14 and 36 degrees, with each straw a little higher than the
            // last.
            b.TransformFrom(m, Ry(ang) * T(0, 0.035f * i, (i - 1.5f) * 0.06f));
        }
        return Piece("trash_straw", Part("straws", b, 0.5f));
    }

    public static Model Jug()
    {
        var b = new MeshBuilder();
        b.RoundedBox(V(0.3f, 0.46f, 0.2f), 0.08f, Orange, 2).At(T(0, 0.23f, 0));
        // Runs while the body is the sole shape, so the handle, cap and label keep their flat
        // colours.
        b.Gradient(Vector3.UnitY, Orange.Scaled(0.9f), Yellow);
        // handle loop and a chunky cap
        b.Torus(0.09f, 0.032f, Orange, 14, 6).At(Rx(90) * S(1, 1.2f, 1) * T(0.07f, 0.44f, 0));
        b.RoundedCylinder(0.055f, 0.08f, 0.02f, Blue, 12).At(T(-0.07f, 0.5f, 0));
        b.RoundedBox(V(0.22f, 0.2f, 0.01f), 0.02f, White, 1).At(T(0, 0.22f, -0.102f));
        // Flattened before it is moved; the other way round, the z offset would shrink to -0.033
        // and bury the emblem inside the body.
        b.Sphere(0.05f, Sky, 10, 6).At(S(1, 1, 0.3f) * T(0, 0.23f, -0.11f));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.25f, 0) * Rz(-75) * Ry(15));
        return Piece("trash_jug", Part("jug", mesh, 0.5f));
    }

    public static Model Buoy()
    {
        var b = new MeshBuilder();
        b.RoundedCylinder(0.22f, 0.4f, 0.1f, White, 16);
        // broken off on one side: flattened, jagged, faceted
        b.Warp(p =>
        {
            // Points beyond the cut are pulled back onto it, which flattens that side without
            // opening a hole. Noise of 0.5 puts the cut at exactly 0.1.
            float cut = 0.1f + 0.05f * (Noise(p * 18, 9) - 0.5f);
            return p.X > cut ? new Vector3(cut, p.Y + 0.02f * (Noise(p * 30, 4) - 0.5f), p.Z) : p;
        });
        // the torn face is pitted and yellowed; a faded red band says "buoy"
        b.Tint((p, n, c) => p.X > 0.08f ? Color.Hex("#E3D9B8") : MathF.Abs(p.Y) < 0.07f ? Coral : Color.Lerp(c, Cream, 0.4f * Noise(p * 8, 1)));
        b.Facet();
        b.Tube(new[] { V(-0.1f, 0.2f, 0), V(-0.1f, 0.27f, 0), V(-0.16f, 0.31f, 0), V(-0.26f, 0.31f, 0.02f) }, 0.018f, Rope, 6);
        var mesh = new MeshBuilder().Merge(b, Rz(75) * Ry(-25));
        return Piece("trash_buoy", Part("buoy", mesh, 0.2f));
    }
}
