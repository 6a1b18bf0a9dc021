/*
 * Checks how PartMerge folds a model's parts into one mesh, and how it decides which parts stay
 * out. A mask links the two halves: Excluded reads a MeshRenderer's hidden, posed and recoloured
 * parts into bits, bit i for part i, and Merge skips the parts whose bits are set. Two tests hand
 * Merge a mask directly, one checks the mask alone, and the last runs both steps on a ship from
 * ModelBank. Triangle and ThreeParts supply meshes small enough for results to be worked out by
 * hand.
 */
using System.Numerics;
using SeaSweep.Desktop.Rendering;
using SeaSweep.Engine.Rendering;
using SeaSweep.Game.Art.Models;

namespace SeaSweep.Desktop.Tests;

/// <summary>A model's unchanging parts drawn as one mesh: nothing of any part is lost, and what a renderer changes stays apart.</summary>
public class PartMergeTests
{
    /// <summary>
    /// One right triangle in the x-y plane, wound so that its face points along +z like its
    /// normals. That agreement lets a test compare a transformed normal with the face computed from
    /// the transformed corners.
    /// </summary>
    private static Mesh Triangle(Color c) => new()
    {
        Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Colors = [c, c, c],
        Indices = [0, 1, 2],
    };

    /// <summary>
    /// Part order matters: body, lid and flag are bits 0, 1 and 2 of the mask. The body's part name
    /// differs from its material name, "paint", so a lookup by the wrong one shows up.
    /// </summary>
    private static Model ThreeParts() => new("toy", new[]
    {
        new ModelPart("body", Triangle(new Color(1, 0.5f, 0.5f)), new Material("paint", new Color(0.5f, 1, 1, 0.8f), Emission: 0.3f, Gloss: 0.6f), Matrix4x4.Identity),
        // squashed in y and moved: its normal must stay square to its face
        new ModelPart("lid", Triangle(Color.White), new Material("lid", Color.White, 0, 0.1f), Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2, 0)),
        new ModelPart("flag", Triangle(new Color(0, 0, 1)), new Material("flag", Color.White, 1f, 0.9f), Matrix4x4.CreateTranslation(5, 0, 0)),
    });

    [Fact]
    public void TheJoinedMeshKeepsEveryPartPlacedColouredAndShadedAsItsMaterial()
    {
        var model = ThreeParts();
        var (mesh, surface) = PartMerge.Merge(model, excluded: 0);
        Assert.Equal(9, mesh.Vertices.Length);
        Assert.Equal(9, surface.Length);
        Assert.Equal(9, mesh.Indices.Length);
        // Merged parts follow one another in model order, so part p owns entries p * 3 to p * 3 +
        // 2. This holds only while each part has three vertices and three indices, which also lets
        // v walk both arrays.
        for (var p = 0; p < 3; p++)
        {
            var part = model.Parts[p];
            for (var v = 0; v < 3; v++)
            {
                var i = p * 3 + v;
                Assert.Equal(Vector3.Transform(part.Mesh.Vertices[v], part.Local), mesh.Vertices[i]);
                var c = part.Mesh.Colors[v];
                var m = part.Material.Color;
                // Vertex colour and material colour multiply per channel, so the body's red is 1 *
                // 0.5 and its green 0.5 * 1.
                Assert.Equal(new Color(c.R * m.R, c.G * m.G, c.B * m.B, c.A * m.A), mesh.Colors[i]);
                // Gloss travels in x and emission in y: the body gives (0.6, 0.3).
                Assert.Equal(new Vector2(part.Material.Gloss, part.Material.Emission), surface[i]);
                // Every triangle still names its own part's corners.
                Assert.Equal(part.Mesh.Indices[v] + p * 3, mesh.Indices[i]);
            }
        }
        // The lid was turned to face -y (and squashed, which must not tilt its normal).
        var lidNormal = mesh.Normals[3];
        Assert.Equal(1f, lidNormal.Length(), 4);
        Assert.Equal(-1f, lidNormal.Y, 4);
        // The lid's placed edges are (1, 0, 0) and (0, 0, 0.5); their cross product points along
        // -y.
        var lidFace = Vector3.Normalize(Vector3.Cross(mesh.Vertices[4] - mesh.Vertices[3], mesh.Vertices[5] - mesh.Vertices[3]));
        Assert.Equal(1f, Vector3.Dot(lidFace, lidNormal), 4);
    }

    [Fact]
    public void ExcludedPartsAreLeftOutAndABadTriangleIsDroppedAsTheUploadDropsIt()
    {
        // Index 7 is past the three vertices, so only the second triangle goes; the vertices all
        // stay.
        var bad = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Normals = [], Colors = [], Indices = [0, 1, 2, 0, 1, 7] };
        var model = new Model("m", new[]
        {
            new ModelPart("a", bad, Material.Of("a", Color.White), Matrix4x4.Identity),
            new ModelPart("b", Triangle(Color.White), Material.Of("b", Color.White), Matrix4x4.CreateTranslation(0, 0, 3)),
            new ModelPart("c", Triangle(Color.White), Material.Of("c", Color.White), Matrix4x4.Identity),
        });
        var (mesh, _) = PartMerge.Merge(model, excluded: 0b010);
        Assert.Equal(6, mesh.Vertices.Length);
        Assert.DoesNotContain(mesh.Vertices, v => v.Z == 3);
        // Part c starts at 3, not 6: offsets count only the vertices of parts that were merged.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.Indices);
        // A part without normals or colours gets the upload's defaults: up and white.
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(Color.White, mesh.Colors[0]);
    }

    [Fact]
    public void HiddenPosedAndRecolouredPartsAreDrawnOnTheirOwn()
    {
        using var runtime = new Runtime();
        var mr = new GameObject("toy").AddComponent<MeshRenderer>();
        mr.Model = ThreeParts();
        Assert.Equal(0UL, PartMerge.Excluded(mr));
        Assert.Equal(3, PartMerge.Joined(3, 0));
        mr.HiddenParts.Add("flag");
        mr.PartPose["lid"] = Matrix4x4.CreateRotationY(1);
        // Flag is bit 2 and lid is bit 1, giving 0b110 and leaving one part to join.
        Assert.Equal(0b110UL, PartMerge.Excluded(mr));
        Assert.Equal(1, PartMerge.Joined(3, 0b110));
        // A paint recolours by material name, not by part name.
        mr.HiddenParts.Clear();
        mr.PartPose.Clear();
        mr.MaterialColors["paint"] = new Color(1, 0, 0);
        Assert.Equal(0b001UL, PartMerge.Excluded(mr));
    }

    [Fact]
    public void TheGamesShipJoinsAllButItsPaintedHullAndKeepsEveryTriangle()
    {
        var ship = ModelBank.Get("ship_5000");
        using var runtime = new Runtime();
        var mr = new GameObject("ship").AddComponent<MeshRenderer>();
        mr.Model = ship;
        // A paint sets the colours of the "hull" and "stripe" materials.
        mr.MaterialColors["hull"] = new Color(1, 0, 0);
        mr.MaterialColors["stripe"] = new Color(0, 0, 1);
        var excluded = PartMerge.Excluded(mr);
        var (mesh, _) = PartMerge.Merge(ship, excluded);
        // The shift binds before the &, so this tests bit i and rebuilds the kept parts
        // independently of Merge.
        var kept = ship.Parts.Where((p, i) => (excluded >> i & 1) == 0).ToList();
        Assert.DoesNotContain(kept, p => p.Material.Name is "hull" or "stripe");
        Assert.Equal(kept.Sum(p => p.Mesh.Indices.Length), mesh.Indices.Length);
        Assert.Equal(kept.Sum(p => p.Mesh.Vertices.Length), mesh.Vertices.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
    }
}
