/*
 * Builds the special finds as one-part models. Each method assembles its item from solids in handy
 * upright or flat coordinates, often merges the result into a fresh builder to lay it at an angle,
 * and ends in Piece, which names it and has it fitted to a common size. The All array exposes the
 * methods as delegates, and the number a method passes to Piece has to equal its position there.
 * No mesh is built until a delegate is called.
 */
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;
using System.Numerics;
using static SeaSweep.Game.Art.Models.Kit;

namespace SeaSweep.Game.Art.Models;

/// <summary>
/// The fifteen special collection finds, in collection-book order (special_0 .. special_14):
/// socks, odd earphones, Clean King spray, phone charger, dolphin doughnut ring, HerSea's chocolate,
/// apple phone, TW designer bag, disposable mask, energy drink, basketball shoe, goblin doll,
/// ion drink, star-cafe cup, vaccine vial. Fitted like regular trash, a bit larger so they feel special.
/// </summary>
internal static class RareFindModels
{
    /// <summary>
    /// One size for the whole set, so what matters in the builders is the proportions within an
    /// item rather than its scale next to another.
    /// </summary>
    public const float Across = 0.78f;

    /// <summary>
    /// The index becomes the model name, so Piece(3, ...) yields special_3. It must agree with the
    /// position in All, or a model would be found under one name and carry another.
    /// </summary>
    static Model Piece(int i, MeshBuilder b, float gloss = 0.35f) => Float($"special_{i}", new[] { Part("item", b, gloss) }, Across);

    public static Model Socks()
    {
        var b = new MeshBuilder();
        for (int k = 0; k < 2; k++)
        {
            var path = new List<Vector3>();
            // The leg runs along z from -0.3 to 0.05 in steps of 0.07.
            for (int i = 0; i <= 5; i++) path.Add(V(0, 0, -0.3f + i * 0.07f));
            // The heel is a quarter circle of radius 0.12 ending at x = 0.12, z = 0.17. It starts
            // at i = 1 because i = 0 would repeat the last point of the leg.
            for (int i = 1; i <= 4; i++) { float a = i / 4f * MathF.PI / 2; path.Add(V(0.12f - 0.12f * MathF.Cos(a), 0, 0.05f + 0.12f * MathF.Sin(a))); }
            path.Add(V(0.22f, 0, 0.17f)); path.Add(V(0.3f, 0, 0.17f));
            // Marks where this sock begins, so the TransformFrom below moves it alone; otherwise
            // the second pass would shift the first sock again.
            var m = b.Here;
            b.Tube(path, 0.075f, White, 10);
            var main = k == 0 ? Coral : Sky;
            // The tests run in order: the cuff below z = -0.22 is white, then the toe beyond x =
            // 0.24 is yellow, and the rest is striped every 0.06. At z = 0 the index is 16, the
            // main colour; at z = 0.05 it is 17, white.
            b.Tint((p, _, c) => p.Z < -0.22f ? White : p.X > 0.24f || (p.Z > 0.02f && p.X < 0.1f && p.Z < 0.12f && false) ? Yellow : ((int)MathF.Floor((p.Z + 1) / 0.06f)) % 2 == 0 ? main : White);
            // Flattens the sock to 0.6 of its thickness while it still lies along its own axes,
            // before it is turned into place.
            b.Warp(p => p * new Vector3(1, 0.6f, 1));
            // The second sock is turned the other way and raised by 0.06, so it lies across the
            // first.
            b.TransformFrom(m, Ry(k == 0 ? 20 : -35) * T(k * 0.18f - 0.08f, k * 0.06f, k * 0.05f));
        }
        return Piece(0, b, 0.1f);
    }

    public static Model Earphones()
    {
        var b = new MeshBuilder();
        // one white, one black: they never match
        foreach (var (c, x, rot) in new[] { (White, -0.2f, 30f), (Rubber, 0.2f, -50f) })
        {
            // Each earpiece is modelled around the origin and moved as a unit from this mark,
            // which lets one set of numbers serve both.
            var m = b.Here;
            b.Sphere(0.09f, c, 14, 8);
            b.Sphere(0.05f, Grey, 10, 6).At(T(0, 0, -0.08f));
            b.RoundedCylinder(0.03f, 0.18f, 0.012f, c, 8).At(Rx(90) * T(0, -0.03f, 0.13f));
            b.TransformFrom(m, Ry(rot) * T(x, 0.05f, -0.12f));
        }
        var cable = new List<Vector3>();
        for (int i = 0; i <= 24; i++)
        {
            float t = i / 24f;
            // The cable starts at x = -0.2 and ends near 0.25, close to the two earpieces. The
            // half sine bows it outwards by 0.18 in the middle and the faster waves add the
            // tangle.
            cable.Add(V(-0.2f + 0.4f * t + 0.12f * MathF.Sin(t * 9), 0.02f, 0.05f + 0.18f * MathF.Sin(t * MathF.PI) + 0.06f * MathF.Cos(t * 12)));
        }
        b.Tube(cable, 0.012f, Grey, 5);
        b.RoundedCylinder(0.022f, 0.12f, 0.01f, Steel, 8).At(Rz(90) * T(0.05f, 0.02f, 0.3f));
        return Piece(1, b, 0.6f);
    }

    public static Model CleanKing()
    {
        var b = new MeshBuilder();
        b.Lathe(new[] { P(0, 0), P(0.14f, 0), P(0.15f, 0.04f), P(0.15f, 0.36f), P(0.1f, 0.44f), P(0.06f, 0.48f), P(0, 0.48f) }, 16, Sky);
        // The gradient comes before the sprayer head and the label, which keep their own colours.
        b.Gradient(Vector3.UnitY, Blue, Sky);
        // trigger sprayer head
        b.RoundedBox(V(0.1f, 0.12f, 0.24f), 0.03f, White, 2).At(T(0, 0.54f, -0.05f));
        b.RoundedBox(V(0.05f, 0.12f, 0.04f), 0.015f, White, 1).At(Rx(20) * T(0, 0.44f, -0.12f));
        b.Cylinder(0.025f, 0.04f, Red, 8).At(Rx(90) * T(0, 0.56f, -0.18f));
        // the crown on the label: he is the king of clean
        var crown = new List<Vector2> { P(-0.09f, -0.05f), P(0.09f, -0.05f), P(0.1f, 0.06f), P(0.05f, 0.01f), P(0, 0.08f), P(-0.05f, 0.01f), P(-0.1f, 0.06f) };
        // At z = -0.155 the crown lies just outside the bottle's radius of 0.15, so it isn't
        // swallowed by the wall.
        b.Extrude(crown, 0.02f, 0.005f, Gold).At(Ry(180) * T(0, 0.22f, -0.155f));
        // Merging into a new builder moves the whole item as one. The 0.3 is half the bottle's
        // height, so the turns that lay it down pivot about its middle and not its foot; several
        // finds below do the same.
        var mesh = new MeshBuilder().Merge(b, T(0, -0.3f, 0) * Rz(80) * Ry(-20));
        return Piece(2, mesh);
    }

    public static Model Charger()
    {
        var b = new MeshBuilder();
        b.RoundedBox(V(0.24f, 0.14f, 0.24f), 0.05f, White, 3);
        foreach (var x in new[] { -0.05f, 0.05f }) b.Box(V(0.02f, 0.03f, 0.09f), Steel).At(T(x, 0, -0.16f));
        b.Sphere(0.02f, Green, 8, 5).At(T(0.07f, 0.07f, 0.05f));
        // a coiled cable ending in a plug
        var path = new List<Vector3>();
        for (int i = 0; i <= 40; i++)
        {
            float t = i / 40f;
            // Four full turns over 40 steps give ten points per loop. The coil leaves the block at
            // x = 0.12, its side face, and ends at 0.52, where the plug begins.
            float a = t * MathF.Tau * 4;
            path.Add(V(0.12f + t * 0.4f, 0.03f * MathF.Sin(a), 0.05f * MathF.Cos(a)));
        }
        b.Tube(path, 0.014f, White, 5);
        b.RoundedBox(V(0.1f, 0.04f, 0.06f), 0.015f, White, 1).At(T(0.57f, 0, 0));
        b.Box(V(0.05f, 0.02f, 0.04f), Steel).At(T(0.64f, 0, 0));
        var mesh = new MeshBuilder().Merge(b, Ry(-25));
        return Piece(3, mesh, 0.4f);
    }

    public static Model DolphinRing()
    {
        var b = new MeshBuilder();
        // The middle 40 percent of v forms a white band along the ring and the rest is blue.
        b.Torus(0.26f, 0.1f, (u, v) => v > 0.3f && v < 0.7f ? White : Sky, 22, 10);
        // the dolphin's head at the front, the tail at the back
        b.Ellipsoid(V(0.1f, 0.11f, 0.16f), Sky, 12, 8).At(T(0, 0.12f, 0.3f));
        b.Ellipsoid(V(0.05f, 0.04f, 0.1f), Sky, 10, 6).At(T(0, 0.1f, 0.44f));
        foreach (var x in new[] { -0.06f, 0.06f }) b.Sphere(0.022f, Charcoal, 8, 5).At(T(x, 0.17f, 0.38f));
        b.Ellipsoid(V(0.02f, 0.1f, 0.06f), Sky, 8, 6).At(Rx(-30) * T(0, 0.2f, 0.18f));
        b.Ellipsoid(V(0.14f, 0.025f, 0.06f), Sky, 10, 6).At(Rx(-20) * T(0, 0.14f, -0.38f));
        return Piece(4, b, 0.6f);
    }

    public static Model Chocolate()
    {
        var b = new MeshBuilder();
        // a foil-wrapped kiss with its paper plume
        var prof = new List<Vector2> { P(0, 0) };
        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            // The radius shrinks to almost nothing at the tip, with the sine pinching the middle:
            // t = 0.5 gives about 0.095 at y = 0.23. The added 0.004 keeps the neck from closing
            // fully.
            prof.Add(P(0.3f * MathF.Pow(1 - t, 1.4f) * (1 - 0.2f * MathF.Sin(t * MathF.PI)) + 0.004f, 0.02f + t * 0.42f));
        }
        // Replaces the loop's first point, radius 0.304 at y = 0.02, with a narrower one at y = 0
        // and then inserts a second copy of it. This gives a flat base, and it depends on the
        // centre point being at index 0.
        prof[1] = P(0.27f, 0); prof.Insert(1, P(0.27f, 0));
        prof.Add(P(0, 0.44f));
        // The blend swings between 0.1 and 0.7, so the foil shimmers without reaching pure steel
        // or pure white.
        b.Lathe(prof, 20, (v, u) => Color.Lerp(Steel, White, 0.4f + 0.3f * MathF.Sin(u * 40)));
        b.Sheet(2, 6, (u, v) => V(-0.02f + u * 0.04f, 0.44f + v * 0.1f, 0.03f * MathF.Sin(v * 6)), 0.01f, White, White);
        b.Sheet(6, 2, (u, v) => V(0, 0.5f + v * 0.04f, -0.02f + u * 0.3f), 0.006f, Color.Hex("#F2E7D5"), Color.Hex("#F2E7D5"));
        b.Lathe(new[] { P(0.3f, -0.02f), P(0.3f, -0.02f), P(0.3f, 0.02f), P(0.3f, 0.02f) }, 20, Color.Hex("#6B3E26"));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.2f, 0) * Rz(20));
        return Piece(5, mesh, 0.9f);
    }

    public static Model ApplePhone()
    {
        var b = new MeshBuilder();
        b.RoundedBox(V(0.32f, 0.05f, 0.62f), 0.045f, Color.Hex("#E8E4F2"), 3);
        // seen from above: the back with a camera bump and a fruit logo
        b.RoundedBox(V(0.13f, 0.03f, 0.13f), 0.03f, Color.Hex("#D6D1E6"), 2).At(T(-0.07f, 0.03f, -0.2f));
        // The lenses take three corners of a square and sit at y = 0.05, just breaking through the
        // top of the camera bump.
        foreach (var (x, z) in new[] { (-0.1f, -0.23f), (-0.04f, -0.17f), (-0.1f, -0.17f) })
            b.Cylinder(0.025f, 0.02f, Charcoal, 10).At(T(x, 0.05f, z));
        b.Sphere(0.05f, Red, 12, 8).At(S(1, 0.25f, 1) * T(0, 0.026f, 0.05f));
        b.Ellipsoid(V(0.015f, 0.005f, 0.03f), Green, 8, 5).At(Ry(30) * T(0.01f, 0.03f, 0.0f));
        // The screen is on the underside and reaches 0.004 below the body, enough not to coincide
        // with it.
        b.RoundedBox(V(0.3f, 0.01f, 0.6f), 0.03f, Charcoal, 1).At(T(0, -0.024f, 0));
        var mesh = new MeshBuilder().Merge(b, Ry(28) * Rz(-6));
        return Piece(6, mesh, 0.8f);
    }

    public static Model DesignerBag()
    {
        var b = new MeshBuilder();
        var brown = Color.Hex("#8A5A34");
        b.RoundedBox(V(0.5f, 0.32f, 0.22f), 0.09f, brown, 2);
        // the monogram: little gold flowers dotted over the sides
        for (int i = 0; i < 12; i++)
        {
            // The remainder picks one of four columns and the integer division one of three rows.
            // The middle row is moved 0.03 to the right and the others 0.03 to the left: i = 5 is
            // column 1, row 1, and ends at x = -0.03, y = 0.
            float x = -0.18f + (i % 4) * 0.12f, y = -0.08f + (i / 4) * 0.08f;
            foreach (var side in new[] { -1f, 1f })
                b.Ellipsoid(V(0.022f, 0.022f, 0.006f), Gold, 6, 4).At(Rz(45) * T(x + (i / 4 % 2) * 0.06f - 0.03f, y, side * 0.11f));
        }
        b.Box(V(0.52f, 0.05f, 0.24f), Color.Lerp(brown, Charcoal, 0.3f)).At(T(0, 0.14f, 0));
        // The handle is a complete ring, but its lower part is sunk in the bag, so it shows as an
        // arch.
        b.Torus(0.13f, 0.018f, Cardboard, 12, 4).At(Rx(90) * S(1.3f, 1, 1) * T(0, 0.18f, 0));
        b.RoundedBox(V(0.07f, 0.06f, 0.02f), 0.01f, Gold, 1).At(T(0, 0.1f, -0.12f));
        var mesh = new MeshBuilder().Merge(b, Rx(55) * Ry(15));
        return Piece(7, mesh, 0.45f);
    }

    public static Model Mask()
    {
        var b = new MeshBuilder();
        var blue = Color.Hex("#BFE3F7");
        // three soft pleats curved over a face that isn't there
        b.Sheet(12, 10, (u, v) =>
        {
            float x = (u - 0.5f) * 0.5f, z = (v - 0.5f) * 0.3f;
            // Three full waves across the depth make the three pleats, and they are zero at both
            // long edges.
            float pleat = 0.012f * MathF.Sin(v * MathF.PI * 6);
            // A parabola that is 1 in the middle and 0 at the sides: u = 0.5 lifts the cloth by
            // 0.08, u = 0.25 by 0.06 and the edges by nothing.
            float curve = 0.08f * (1 - 4 * (u - 0.5f) * (u - 0.5f));
            return V(x, curve + pleat, z);
        }, 0.012f, blue, White);
        foreach (var side in new[] { -1f, 1f })
        {
            var loop = new List<Vector3>();
            for (int i = 0; i <= 10; i++)
            {
                float a = i / 10f * MathF.PI;
                // Each loop begins and ends at x = 0.25, the side edge of the cloth, and reaches
                // out to 0.35. The sign of side mirrors it.
                loop.Add(V(side * (0.25f + 0.1f * MathF.Sin(a)), 0.005f, 0.12f * MathF.Cos(a)));
            }
            b.Tube(loop, 0.008f, White, 5, false);
        }
        return Piece(8, b, 0.1f);
    }

    public static Model EnergyDrink()
    {
        var b = new MeshBuilder();
        var prof = new[] { P(0, 0), P(0.09f, 0), P(0.1f, 0.02f), P(0.1f, 0.6f), P(0.085f, 0.64f), P(0, 0.64f) };
        // Here v counts steps along the profile and isn't a height: 0 falls at the base, 4 and up
        // at the lid. Adding or removing a profile point means adjusting these numbers.
        b.Lathe(prof, 16, (v, u) => v == 0 || v >= 4 ? Steel : Charcoal);
        // a lightning bolt each side
        var bolt = new List<Vector2> { P(0.02f, 0.13f), P(-0.05f, -0.01f), P(-0.005f, -0.01f), P(-0.025f, -0.13f), P(0.05f, 0.02f), P(0.005f, 0.02f) };
        b.Extrude(bolt, 0.02f, 0.004f, Color.Hex("#B6F04A")).At(Ry(180) * T(0, 0.33f, -0.1f));
        b.Extrude(bolt, 0.02f, 0.004f, Color.Hex("#B6F04A")).At(T(0, 0.33f, 0.1f));
        // The stripe's radius is 0.002 larger than the can's, which keeps the two surfaces from
        // flickering through each other.
        b.Lathe(new[] { P(0.102f, 0.5f), P(0.102f, 0.5f), P(0.102f, 0.54f), P(0.102f, 0.54f) }, 16, Color.Hex("#B6F04A"));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.32f, 0) * Rz(88) * Ry(35));
        return Piece(9, mesh, 0.8f);
    }

    public static Model Sneaker()
    {
        var b = new MeshBuilder();
        b.RoundedBox(V(0.22f, 0.06f, 0.56f), 0.03f, White, 1).At(T(0, 0.03f, 0));
        b.RoundedBox(V(0.2f, 0.16f, 0.46f), 0.08f, Red, 2).At(T(0, 0.13f, -0.03f));
        b.RoundedBox(V(0.19f, 0.26f, 0.2f), 0.08f, Red, 2).At(T(0, 0.22f, -0.15f));
        // The collar sits at y = 0.35, exactly the top of the ankle box.
        b.Torus(0.075f, 0.022f, White, 14, 5).At(S(1.1f, 1, 1.2f) * T(0, 0.35f, -0.15f));
        b.Ellipsoid(V(0.1f, 0.07f, 0.1f), White, 10, 6).At(T(0, 0.09f, 0.19f));
        // a swoosh-ish stripe and laces
        foreach (var side in new[] { -1f, 1f })
            b.Tube(new[] { V(side * 0.102f, 0.08f, 0.12f), V(side * 0.103f, 0.1f, -0.05f), V(side * 0.102f, 0.18f, -0.2f) }, 0.014f, White, 5);
        // Each lace is 0.02 higher and 0.06 further back than the one before, climbing from the
        // toe towards the ankle.
        for (int i = 0; i < 4; i++) b.RoundedBox(V(0.14f, 0.02f, 0.025f), 0.008f, White, 1).At(T(0, 0.215f + i * 0.02f - (i > 1 ? 0.0f : 0), 0.08f - i * 0.06f));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.15f, 0) * Rz(70) * Ry(30));
        return Piece(10, mesh, 0.3f);
    }

    public static Model GoblinDoll()
    {
        var b = new MeshBuilder();
        var skin = Color.Hex("#8BD35F");
        b.Ellipsoid(V(0.16f, 0.2f, 0.14f), Color.Hex("#9B6BD0"), 14, 8).At(T(0, 0.18f, 0));
        b.Sphere(0.17f, skin, 16, 10).At(T(0, 0.47f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            // Multiplying the angle as well as the offset by side mirrors the ear, so both point
            // outwards; the arms below do the same.
            b.Cone(0.07f, 0.005f, 0.22f, skin, 10).At(Rz(-side * 70) * T(side * 0.24f, 0.52f, 0));
            b.Sphere(0.045f, White, 10, 6).At(T(side * 0.07f, 0.5f, -0.14f));
            // The pupil's front is at z = -0.205 and the white of the eye ends at -0.185, so the
            // pupil shows in front of it.
            b.Sphere(0.025f, Charcoal, 8, 5).At(T(side * 0.07f, 0.5f, -0.18f));
            b.Ellipsoid(V(0.05f, 0.14f, 0.05f), skin, 10, 6).At(Rz(side * 30) * T(side * 0.17f, 0.2f, 0));
            b.Ellipsoid(V(0.06f, 0.05f, 0.09f), skin, 10, 6).At(T(side * 0.08f, 0.02f, -0.03f));
        }
        b.Sphere(0.05f, Color.Hex("#6FBF45"), 10, 6).At(T(0, 0.44f, -0.17f));
        b.Torus(0.04f, 0.01f, Charcoal, 10, 4).At(S(1, 1, 0.4f) * Rx(80) * T(0, 0.38f, -0.15f));
        // a tuft of hair and a stitched seam so it reads as a plush
        b.Cone(0.04f, 0.0f, 0.1f, Orange, 8).At(Rz(15) * T(0, 0.67f, 0));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.25f, 0) * Rx(70) * Ry(-20));
        return Piece(11, mesh, 0.1f);
    }

    public static Model IonDrink()
    {
        var b = new MeshBuilder();
        var prof = new[]
        {
            P(0, 0), P(0.13f, 0), P(0.15f, 0.03f), P(0.15f, 0.18f), P(0.13f, 0.22f), P(0.15f, 0.26f),
            P(0.15f, 0.44f), P(0.12f, 0.52f), P(0.06f, 0.58f), P(0.05f, 0.62f), P(0, 0.62f),
        };
        b.Lathe(prof, 16, White);
        // a deep-blue label with a white wave running round it
        b.Tint((p, _, c) =>
        {
            // Outside the label, which covers y from 0.27 to 0.44, the bottle gets a pale glass
            // tone. Each path returns a colour of its own, so the white given to the lathe doesn't
            // survive.
            if (p.Y < 0.27f || p.Y > 0.44f) return Color.Lerp(Glass, White, 0.5f);
            // Three whole waves fit the circle, so the line meets itself where Atan2 jumps from pi
            // to -pi. It moves between y = 0.32 and 0.38: a point at 0.40 is blue all the way
            // round, one at 0.30 white.
            float wave = 0.35f + 0.03f * MathF.Sin(MathF.Atan2(p.Z, p.X) * 3);
            return p.Y > wave ? Blue : White;
        });
        // The cap is added after the tint, which would otherwise turn it the glass tone because it
        // lies above the label.
        b.Lathe(new[] { P(0, 0.6f), P(0.065f, 0.6f), P(0.065f, 0.6f), P(0.065f, 0.68f), P(0.065f, 0.68f), P(0, 0.68f) }, 14, Blue);
        var mesh = new MeshBuilder().Merge(b, T(0, -0.34f, 0) * Rz(-86) * Ry(-40));
        return Piece(12, mesh, 0.7f);
    }

    public static Model StarCafeCup()
    {
        var b = new MeshBuilder();
        var clear = Color.Lerp(Glass, White, 0.4f);
        b.Lathe(new[] { P(0, 0), P(0.11f, 0), P(0.11f, 0), P(0.16f, 0.42f), P(0.16f, 0.42f), P(0, 0.42f) }, 18,
            (v, _) => v <= 1 ? Color.Hex("#A87648") : clear);
        // The drink fills the cup to y = 0.3 and lightens upwards: the blend towards cream is 0 at
        // the bottom, 0.3 halfway and close to 0.6 at the surface. Above that the cup stays clear.
        b.Tint((p, _, c) => p.Y < 0.3f ? Color.Lerp(Color.Hex("#A87648"), Cream, p.Y / 0.3f * 0.6f) : c);
        b.Lathe(new[] { P(0.168f, 0.41f), P(0.168f, 0.41f), P(0.168f, 0.44f), P(0.15f, 0.5f), P(0.05f, 0.56f), P(0.05f, 0.56f), P(0, 0.56f) }, 18, clear);
        // The straw starts at the surface of the drink and passes through the narrow opening of
        // the lid.
        b.Tube(new[] { V(0.02f, 0.3f, 0), V(0.02f, 0.72f, 0) }, 0.02f, Leaf, 6);
        // the round green badge with a star
        b.Cylinder(0.07f, 0.012f, Leaf, 16).At(Rx(90) * Rx(-7) * T(0, 0.22f, -0.145f));
        // The 7 degrees match the slope of the cup, whose radius grows by 0.05 over a height of
        // 0.42. The star lies 0.01 further out than the badge so that it stays visible.
        b.Extrude(Star(0.05f, 0.022f), 0.01f, 0.002f, White).At(Ry(180) * Rx(-7) * T(0, 0.22f, -0.155f));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.28f, 0) * Rz(80) * Ry(60));
        return Piece(13, mesh, 0.6f);
    }

    public static Model VaccineVial()
    {
        var b = new MeshBuilder();
        b.Lathe(new[] { P(0, 0), P(0.1f, 0), P(0.11f, 0.02f), P(0.11f, 0.3f), P(0.09f, 0.34f), P(0.06f, 0.36f), P(0.06f, 0.4f), P(0, 0.4f) }, 16, Glass);
        // The label is a sleeve 0.002 outside the glass, white over one half of the turn and blue
        // over the other.
        b.Lathe(new[] { P(0.112f, 0.08f), P(0.112f, 0.08f), P(0.112f, 0.24f), P(0.112f, 0.24f) }, 16, (v, u) => u < 0.5f ? White : Sky);
        b.RoundedCylinder(0.075f, 0.08f, 0.02f, Orange, 14).At(T(0, 0.42f, 0));
        // a syringe alongside
        var s = new MeshBuilder();
        // The syringe is built upright around its barrel, which spans y from -0.18 to 0.18. The
        // needle starts at the upper end, and the flange, rod and thumb plate follow from the
        // lower one.
        s.Cylinder(0.035f, 0.36f, Color.Lerp(Glass, White, 0.5f), 12);
        s.Cylinder(0.006f, 0.14f, Steel, 6).At(T(0, 0.25f, 0));
        s.Cylinder(0.06f, 0.015f, White, 12).At(T(0, -0.18f, 0));
        s.Cylinder(0.012f, 0.12f, White, 6).At(T(0, -0.24f, 0));
        s.Cylinder(0.045f, 0.015f, Blue, 10).At(T(0, -0.3f, 0));
        // The syringe joins the vial before the final merge, so both are tipped together and keep
        // their places next to each other.
        b.Merge(s, Rz(90) * Ry(15) * T(0.05f, 0.05f, 0.2f));
        var mesh = new MeshBuilder().Merge(b, T(0, -0.2f, 0) * Rz(82) * Ry(-20));
        return Piece(14, mesh, 0.7f);
    }

    /// <summary>
    /// The order sets the special_ numbers that ModelBank uses, so a new find goes at the end with
    /// its own index and needs a row in the bank's table.
    /// </summary>
    public static readonly Func<Model>[] All =
    {
        Socks, Earphones, CleanKing, Charger, DolphinRing, Chocolate, ApplePhone, DesignerBag,
        Mask, EnergyDrink, Sneaker, GoblinDoll, IonDrink, StarCafeCup, VaccineVial,
    };
}
