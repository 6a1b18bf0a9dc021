using System.Numerics;
using SeaSweep.Desktop.Rendering;
using SeaSweep.Engine.Rendering;
using SeaSweep.Game.Art.Models;

namespace SeaSweep.Desktop.Tests;

/// <summary>A model's unchanging parts drawn as one mesh: nothing of any part is lost, and what a renderer changes stays apart.</summary>
public class PartMergeTests
{
    private static Mesh Triangle(Color c) => new()
    {
        vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        colors = [c, c, c],
        indices = [0, 1, 2],
    };

    private static Model ThreeParts() => new("toy", new[]
    {
        new ModelPart("body", Triangle(new Color(1, 0.5f, 0.5f)), new Material("paint", new Color(0.5f, 1, 1, 0.8f), emission: 0.3f, gloss: 0.6f), Matrix4x4.Identity),
        // squashed in y and moved: its normal must stay square to its face
        new ModelPart("lid", Triangle(Color.white), new Material("lid", Color.white, 0, 0.1f), Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2, 0)),
        new ModelPart("flag", Triangle(new Color(0, 0, 1)), new Material("flag", Color.white, 1f, 0.9f), Matrix4x4.CreateTranslation(5, 0, 0)),
    });

    [Fact]
    public void The_joined_mesh_keeps_every_part_placed_coloured_and_shaded_as_its_material()
    {
        var model = ThreeParts();
        var (mesh, surface) = PartMerge.Merge(model, excluded: 0);
        Assert.Equal(9, mesh.vertices.Length);
        Assert.Equal(9, surface.Length);
        Assert.Equal(9, mesh.indices.Length);
        for (var p = 0; p < 3; p++)
        {
            var part = model.parts[p];
            for (var v = 0; v < 3; v++)
            {
                var i = p * 3 + v;
                Assert.Equal(Vector3.Transform(part.mesh.vertices[v], part.local), mesh.vertices[i]);
                var c = part.mesh.colors[v];
                var m = part.material.color;
                Assert.Equal(new Color(c.r * m.r, c.g * m.g, c.b * m.b, c.a * m.a), mesh.colors[i]);
                Assert.Equal(new Vector2(part.material.gloss, part.material.emission), surface[i]);
                // Every triangle still names its own part's corners.
                Assert.Equal(part.mesh.indices[v] + p * 3, mesh.indices[i]);
            }
        }
        // The lid was turned to face -y (and squashed, which must not tilt its normal).
        var lidNormal = mesh.normals[3];
        Assert.Equal(1f, lidNormal.Length(), 4);
        Assert.Equal(-1f, lidNormal.Y, 4);
        var lidFace = Vector3.Normalize(Vector3.Cross(mesh.vertices[4] - mesh.vertices[3], mesh.vertices[5] - mesh.vertices[3]));
        Assert.Equal(1f, Vector3.Dot(lidFace, lidNormal), 4);
    }

    [Fact]
    public void Excluded_parts_are_left_out_and_a_bad_triangle_is_dropped_as_the_upload_drops_it()
    {
        var bad = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], normals = [], colors = [], indices = [0, 1, 2, 0, 1, 7] };
        var model = new Model("m", new[]
        {
            new ModelPart("a", bad, Material.Of("a", Color.white), Matrix4x4.Identity),
            new ModelPart("b", Triangle(Color.white), Material.Of("b", Color.white), Matrix4x4.CreateTranslation(0, 0, 3)),
            new ModelPart("c", Triangle(Color.white), Material.Of("c", Color.white), Matrix4x4.Identity),
        });
        var (mesh, _) = PartMerge.Merge(model, excluded: 0b010);
        Assert.Equal(6, mesh.vertices.Length);
        Assert.DoesNotContain(mesh.vertices, v => v.Z == 3);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.indices);
        // A part without normals or colours gets the upload's defaults: up and white.
        Assert.Equal(Vector3.UnitY, mesh.normals[0]);
        Assert.Equal(Color.white, mesh.colors[0]);
    }

    [Fact]
    public void Hidden_posed_and_recoloured_parts_are_drawn_on_their_own()
    {
        using var runtime = new Runtime();
        var mr = new GameObject("toy").AddComponent<MeshRenderer>();
        mr.model = ThreeParts();
        Assert.Equal(0UL, PartMerge.Excluded(mr));
        Assert.Equal(3, PartMerge.Joined(3, 0));
        mr.hiddenParts.Add("flag");
        mr.partPose["lid"] = Matrix4x4.CreateRotationY(1);
        Assert.Equal(0b110UL, PartMerge.Excluded(mr));
        Assert.Equal(1, PartMerge.Joined(3, 0b110));
        // A paint recolours by material name, not by part name.
        mr.hiddenParts.Clear();
        mr.partPose.Clear();
        mr.materialColors["paint"] = new Color(1, 0, 0);
        Assert.Equal(0b001UL, PartMerge.Excluded(mr));
    }

    [Fact]
    public void The_games_ship_joins_all_but_its_painted_hull_and_keeps_every_triangle()
    {
        var ship = ModelBank.Get("ship_5000");
        using var runtime = new Runtime();
        var mr = new GameObject("ship").AddComponent<MeshRenderer>();
        mr.model = ship;
        // A paint sets the colours of the "hull" and "stripe" materials.
        mr.materialColors["hull"] = new Color(1, 0, 0);
        mr.materialColors["stripe"] = new Color(0, 0, 1);
        var excluded = PartMerge.Excluded(mr);
        var (mesh, _) = PartMerge.Merge(ship, excluded);
        var kept = ship.parts.Where((p, i) => (excluded >> i & 1) == 0).ToList();
        Assert.DoesNotContain(kept, p => p.material.name is "hull" or "stripe");
        Assert.Equal(kept.Sum(p => p.mesh.indices.Length), mesh.indices.Length);
        Assert.Equal(kept.Sum(p => p.mesh.vertices.Length), mesh.vertices.Length);
        Assert.All(mesh.indices, i => Assert.InRange(i, 0, mesh.vertices.Length - 1));
    }
}
