/*
 * Checks the geometry of the models in ModelBank by measuring their vertices, without drawing
 * anything. Some tests run over names taken from the bank, so a new model is covered as soon as it
 * is listed; others hold fixed names with sizes of their own. WorldBounds places each part by its
 * Local matrix and gives the box that the size and position checks read, while SignedVolume shows
 * which way the triangles face. The ranges share one frame of reference: y 0 is the water line for
 * floating pieces and the deck for the ship, and the stern lies towards negative z.
 */
using System.Numerics;
using SeaSweep.Game.Art.Models;
using SeaSweep.Game.Art.Sounds;
using SeaSweep.Game.Art.Sprites;

namespace SeaSweep.Game.Tests.Art;

public class ModelTests
{
    /// <summary>
    /// Written out by hand and compared with the bank's own list, so adding, renaming or removing a
    /// model needs the same change here.
    /// </summary>
    static readonly string[] Expected =
    [
        "ship_5000", "ship_5001", "ship_5002", "ship_5003", "ship_5004", "ship_deck", "machine", "wall_left", "wall_right",
        "trash_bottle", "trash_can", "trash_bag", "trash_cup", "trash_box", "trash_net", "trash_tyre", "trash_straw", "trash_jug", "trash_buoy",
        "special_0", "special_1", "special_2", "special_3", "special_4", "special_5", "special_6", "special_7",
        "special_8", "special_9", "special_10", "special_11", "special_12", "special_13", "special_14",
        "treasure_chest", "doughnut", "island",
        "env_dolphin", "env_penguin", "env_floe", "env_fish_0", "env_fish_1", "env_fish_2", "env_gull",
        "env_cloud_0", "env_cloud_1", "env_cloud_2", "env_cloud_animal_0", "env_cloud_animal_1", "env_cloud_animal_2", "env_cloud_animal_3",
        "lamp_6000", "lamp_6001", "lamp_6002", "lamp_6003", "acc_6100", "acc_6101", "acc_6102", "acc_6103",
    ];

    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in ModelBank.Names) d.Add(n);
        return d;
    }

    /// <summary>
    /// Picks by prefix, so a new trash or special piece must meet the floating size limits; the
    /// chest and the swim ring fall outside it and have a test of their own.
    /// </summary>
    public static TheoryData<string> FloatingNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in ModelBank.Names.Where(n => n.StartsWith("trash_") || n.StartsWith("special_"))) d.Add(n);
        return d;
    }

    /// <summary>
    /// Listed by name because ship_deck shares the prefix but is no hull.
    /// </summary>
    public static TheoryData<string> HullNames() => new() { "ship_5000", "ship_5001", "ship_5002", "ship_5003", "ship_5004" };

    public static TheoryData<string> OrnamentNames() => new() { "lamp_6000", "lamp_6001", "lamp_6002", "lamp_6003", "acc_6100", "acc_6101", "acc_6102", "acc_6103" };

    static (Vector3 min, Vector3 max) WorldBounds(Model m) => WorldBounds(m.Parts);

    static (Vector3 min, Vector3 max) WorldBounds(IEnumerable<ModelPart> parts)
    {
        // Starts inside out so that the first vertex sets both corners; with no vertices the box
        // stays inverted.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in parts)
            foreach (var v in p.Mesh.Vertices)
            {
                // Each vertex is placed before measuring, so a rotated part gets a tight box and
                // not the box of a rotated box.
                var w = Vector3.Transform(v, p.Local);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
        return (min, max);
    }

    /// <summary>Signed volume by the divergence theorem: positive when the triangles face outward.</summary>
    static double SignedVolume(Mesh m)
    {
        double v = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            // Each triangle forms a tetrahedron with the origin, and its sign follows the winding:
            // corners (1,0,0), (0,1,0), (0,0,1) add 1/6, and swapping two of them gives -1/6. On a
            // closed mesh the parts outside the body cancel out.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }

    static int Triangles(Model m) => m.Parts.Sum(p => p.Mesh.Indices.Length / 3);

    [Fact]
    public void TheBankListsEveryModelTheGameAsksForOnce()
    {
        // Both sides are sorted, so the bank may list its models in any order.
        Assert.Equal(Expected.OrderBy(n => n), ModelBank.Names.OrderBy(n => n));
        // The comparison above would let through a name doubled in both lists; this does not.
        Assert.Equal(ModelBank.Names.Count, ModelBank.Names.Distinct().Count());
    }

    [Fact]
    public void GetReturnsTheSameInstanceAndNamesUnknownModels()
    {
        Assert.Same(ModelBank.Get("trash_can"), ModelBank.Get("trash_can"));
        var ex = Assert.Throws<KeyNotFoundException>(() => ModelBank.Get("trash_piano"));
        Assert.Contains("trash_piano", ex.Message);
        Assert.False(ModelBank.Has("trash_piano"));
        Assert.True(ModelBank.Has("machine"));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryMeshIsWellFormed(string name)
    {
        var model = ModelBank.Get(name);
        Assert.Equal(name, model.Name);
        Assert.NotEmpty(model.Parts);
        // Parts are looked up by name, so two with the same name in one model could not be told
        // apart.
        Assert.Equal(model.Parts.Count, model.Parts.Select(p => p.Name).Distinct().Count());
        foreach (var part in model.Parts)
        {
            var m = part.Mesh;
            Assert.True(m.Indices.Length > 0, $"{name}/{part.Name} has no triangles");
            Assert.Equal(0, m.Indices.Length % 3);
            // Normals and colours run parallel to the vertices: one index reads all three arrays.
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Colors.Length);
            // Must come before the triangle loop below, which uses these indices to read the
            // vertices.
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
            foreach (var v in m.Vertices) Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{name}/{part.Name} vertex {v}");
            foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
            foreach (var c in m.Colors)
            {
                Assert.InRange(c.R, 0f, 1f); Assert.InRange(c.G, 0f, 1f); Assert.InRange(c.B, 0f, 1f); Assert.InRange(c.A, 0f, 1f);
            }
            Assert.False(part.Local.M11 is float.NaN || part.Local.M44 is float.NaN);
            // A placement that flattens the part, such as a scale of 0 on one axis, has no inverse
            // and fails here.
            Assert.True(Matrix4x4.Invert(part.Local, out _), $"{name}/{part.Name} has a singular placement");
            int degenerate = 0;
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
                // The cross product's length is twice the triangle's area, so this counts slivers
                // and triangles with repeated corners.
                if (Vector3.Cross(b - a, c - a).Length() < 1e-7f) degenerate++;
            }
            // Fewer than one in ten may be degenerate: of 200 triangles 19 pass and 20 fail. Under
            // ten triangles, none may be.
            Assert.True(degenerate * 10 < m.Indices.Length / 3, $"{name}/{part.Name}: {degenerate} degenerate triangles");
        }
    }

    [Theory]
    [MemberData(nameof(FloatingNames))]
    public void FloatingPiecesAreTheRightSizeCentredAndInTheWater(string name)
    {
        var model = ModelBank.Get(name);
        var (min, max) = WorldBounds(model);
        // The longer horizontal side counts, so a narrow piece such as a straw passes on its
        // length alone.
        float across = MathF.Max(max.X - min.X, max.Z - min.Z);
        Assert.InRange(across, 0.5f, 0.9f);
        Assert.InRange((min.X + max.X) / 2, -0.02f, 0.02f);
        Assert.InRange((min.Z + max.Z) / 2, -0.02f, 0.02f);
        Assert.True(min.Y < 0 && max.Y > 0, $"{name} should sit in the water line, spans y {min.Y}..{max.Y}");
        Assert.InRange(max.Y - min.Y, 0.05f, 1.0f);
        Assert.True(Triangles(model) < 1500, $"{name} has {Triangles(model)} triangles");
    }

    [Fact]
    public void TreasureChestAndSwimRingFloatAndTheChestLidIsHingedAtTheBack()
    {
        var chest = ModelBank.Get("treasure_chest");
        var lid = chest.Part("lid");
        Assert.NotNull(lid);
        var (min, max) = WorldBounds(chest);
        Assert.InRange(MathF.Max(max.X - min.X, max.Z - min.Z), 0.6f, 1.1f);
        // the hinge (the lid's origin) lies on the back top edge
        var hinge = Vector3.Transform(Vector3.Zero, lid!.Local);
        // The back is the side of greatest z, so the hinge is measured against the chest's far
        // edge.
        Assert.InRange(hinge.Z, max.Z - 0.1f, max.Z + 0.01f);
        var (lmin, lmax) = WorldBounds(new[] { lid });
        // The hinge must lie level with the lid's lowest edge, or the lid would lift off or sink
        // into the chest as it turns.
        Assert.InRange(hinge.Y, lmin.Y - 0.01f, lmin.Y + 0.05f);
        Assert.True(lmin.Z < hinge.Z - 0.4f, "the lid reaches forward from its hinge");
        var ring = ModelBank.Get("doughnut");
        var (rmin, rmax) = WorldBounds(ring);
        Assert.InRange(rmax.X - rmin.X, 0.6f, 1.0f);
        Assert.True(rmin.Y < 0 && rmax.Y > 0);
    }

    [Theory]
    [MemberData(nameof(HullNames))]
    public void HullsFillTheShipBoxWithTheDeckAtZeroAndAPaintableHull(string name)
    {
        var model = ModelBank.Get(name);
        var hull = model.Part("hull");
        Assert.NotNull(hull);
        Assert.NotNull(model.Part("trim"));
        Assert.Equal("hull", hull!.Material.Name);
        var (hmin, hmax) = WorldBounds(new[] { hull });
        Assert.InRange(hmin.X, -2.21f, -2.0f);
        Assert.InRange(hmax.X, 2.0f, 2.21f);
        Assert.InRange(hmin.Z, -10.51f, -10.4f);
        Assert.InRange(hmax.Z, -5.7f, -5.59f);
        Assert.InRange(hmax.Y, -0.01f, 0.01f); // the deck is flat at y 0
        Assert.InRange(hmin.Y, -1.35f, -1.0f);
        // most of the deck top really is at y 0, not just one point
        int onDeck = hull.Mesh.Vertices.Count(v => MathF.Abs(v.Y) < 1e-3f);
        // Counted in the mesh's own coordinates, while the bounds above are placed by Local; the
        // two agree only while Local leaves height unchanged.
        Assert.True(onDeck > 50, $"{name}: only {onDeck} deck vertices");
        Assert.True(SignedVolume(hull.Mesh) > 5, $"{name}: hull volume {SignedVolume(hull.Mesh)} should be positive (faces outward)");
        var (min, max) = WorldBounds(model);
        // The whole model gets a little more room than the hull part, as trim may stand out past
        // the hull's sides.
        Assert.InRange(min.X, -2.5f, 0); Assert.InRange(max.X, 0, 2.5f);
        Assert.InRange(min.Z, -10.65f, -10); Assert.InRange(max.Z, -6, -5.5f);
        Assert.True(Triangles(model) < 6000, $"{name} has {Triangles(model)} triangles");
    }

    [Fact]
    public void TheHullsLookDifferentFromEachOther()
    {
        // different plan shapes, not one hull repainted
        var widths = new[] { "ship_5000", "ship_5001", "ship_5002", "ship_5003", "ship_5004" }.Select(n =>
        {
            var hull = ModelBank.Get(n).Part("hull")!.Mesh;
            // A fingerprint of the shape: the half width in a thin slice around z -6.4, plus ten
            // times the volume so that small differences in volume survive the rounding below.
            // DefaultIfEmpty keeps Max from throwing when a hull has no vertex in the slice.
            return hull.Vertices.Where(v => MathF.Abs(v.Z + 6.4f) < 0.15f).Select(v => MathF.Abs(v.X)).DefaultIfEmpty(0).Max()
                 + 10 * SignedVolumeOf(hull);
        }).ToList();
        Assert.Equal(widths.Count, widths.Select(w => MathF.Round(w, 2)).Distinct().Count());
    }

    static float SignedVolumeOf(Mesh m) => (float)SignedVolume(m);

    [Fact]
    public void TheDeckSitsOnTheShipWithinTheHullOutline()
    {
        var deck = ModelBank.Get("ship_deck");
        var (min, max) = WorldBounds(deck);
        Assert.InRange(min.Y, -0.01f, 0.02f);
        Assert.InRange(max.Y, 0.1f, 0.6f);
        // The same box the hulls must fill, so the deck fits on each of them.
        Assert.True(min.X > -2.2f && max.X < 2.2f);
        Assert.True(min.Z > -10.5f && max.Z < -5.6f);
    }

    [Fact]
    public void TheMachineHasAHingedDoorAndThreeHeapsInItsHopper()
    {
        var m = ModelBank.Get("machine");
        var door = m.Part("door");
        Assert.NotNull(door);
        // the hinge is the part's origin: the door mesh runs from x 0 to +w
        var (dmin, dmax) = door!.Mesh.Bounds();
        // Read from the mesh's own bounds, not the placed ones, because a part turns about its own
        // origin; a mesh centred on x 0 would spin about its middle.
        Assert.InRange(dmin.X, -0.02f, 0.01f);
        Assert.InRange(dmax.X, 0.5f, 1.2f);
        var (min, max) = WorldBounds(m);
        Assert.InRange(max.X - min.X, 2.2f, 3.1f);
        Assert.InRange(max.Y, 1.9f, 2.5f);
        Assert.InRange(min.Y, -0.01f, 0.05f);
        Assert.InRange((min.Z + max.Z) / 2, -9.5f, -8.5f);
        // the door is on the face towards the stern camera
        var doorWorld = WorldBounds(new[] { door });
        Assert.True(doorWorld.min.Z <= min.Z + 0.1f, "door should be on the stern-facing side");
        float prevSize = 0, prevTop = 0;
        // The order matters: each heap must be both wider and taller than the one before it, and
        // the first is compared with zero.
        foreach (var heapName in new[] { "heap_small", "heap_middle", "heap_full" })
        {
            var heap = m.Part(heapName);
            Assert.NotNull(heap);
            var (hmin, hmax) = WorldBounds(new[] { heap! });
            Assert.True(MathF.Abs(hmin.X) < 0.85f && MathF.Abs(hmax.X) < 0.85f, $"{heapName} sticks out of the hopper");
            Assert.InRange(hmin.Y, 1.4f, 1.8f);
            float size = hmax.X - hmin.X;
            Assert.True(size > prevSize && hmax.Y > prevTop, $"{heapName} should be bigger than the one before");
            prevSize = size; prevTop = hmax.Y;
        }
    }

    [Theory]
    [InlineData("wall_left", -1)]
    [InlineData("wall_right", 1)]
    public void WallsLineThePlayAreaSides(string name, int side)
    {
        var m = ModelBank.Get(name);
        var (min, max) = WorldBounds(m);
        float cx = (min.X + max.X) / 2;
        // The sign mirrors one range for both walls: the centre lies in -2.8 to -2.5 on the left
        // and 2.5 to 2.8 on the right.
        Assert.InRange(cx, side * 2.65f - 0.15f, side * 2.65f + 0.15f);
        Assert.True(max.X - min.X < 0.8f, "a wall is a thin line, not a slab");
        Assert.InRange(min.Z, -6.05f, -5.8f);
        Assert.InRange(max.Z, 6.3f, 6.55f);
        Assert.InRange(max.Y, 0.3f, 0.6f);
        Assert.True(Triangles(m) < 9000);
    }

    [Theory]
    [MemberData(nameof(OrnamentNames))]
    public void LampsAndAccessoriesStandOnTheDeckOrigin(string name)
    {
        var m = ModelBank.Get(name);
        var (min, max) = WorldBounds(m);
        // The base lies at y 0 and the middle over the origin, so an ornament put at a point on
        // the deck neither floats, sinks nor stands off centre.
        Assert.InRange(min.Y, -0.001f, 0.001f);
        Assert.InRange(max.Y, 0.5f, 1.0f);
        Assert.InRange((min.X + max.X) / 2, -0.05f, 0.05f);
        Assert.InRange((min.Z + max.Z) / 2, -0.05f, 0.05f);
        if (name.StartsWith("lamp_")) Assert.True(m.Part("light")!.Material.Emission > 0, "a lamp glows");
    }

    [Fact]
    public void TheIslandIsADistantLandmark()
    {
        var (min, max) = WorldBounds(ModelBank.Get("island"));
        Assert.InRange(max.X - min.X, 5f, 12f);
        Assert.InRange(max.Y, 2f, 7f);
        // The base reaches below the water line, so no gap shows under the shore.
        Assert.True(min.Y < 0);
    }
}
