using System.Numerics;

namespace SeaSweep.Engine.Rendering;

/// <summary>
/// A triangle mesh in model space: positions, normals, per-vertex colours and
/// counter-clockwise triangles (seen from outside). The host uploads it once and
/// keeps the GPU copy keyed by this instance, so a mesh is never changed after it is drawn.
/// </summary>
public sealed class Mesh
{
    public required Vector3[] Vertices { get; init; }
    public required Vector3[] Normals { get; init; }
    /// <summary>Per-vertex colour, multiplied with the material colour.</summary>
    public required Color[] Colors { get; init; }
    public required int[] Indices { get; init; }
    public string Name { get; init; } = "";

    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>How a model part is shaded.</summary>
public sealed record Material(string Name, Color Color, float Emission = 0f, float Gloss = 0.2f)
{
    public static Material Of(string name, Color color) => new(name, color);
}

/// <summary>One mesh with its material, placed inside a model by a local matrix.</summary>
public sealed record ModelPart(string Name, Mesh Mesh, Material Material, Matrix4x4 Local);

/// <summary>A drawable model: named parts; a part can be moved at run time through a child object.</summary>
public sealed class Model
{
    public string Name { get; }
    public IReadOnlyList<ModelPart> Parts { get; }

    public Model(string name, IReadOnlyList<ModelPart> parts) { this.Name = name; this.Parts = parts; }

    /// <summary>The part of that name; a plain loop, since poses ask for parts every frame.</summary>
    public ModelPart? Part(string partName)
    {
        for (var i = 0; i < Parts.Count; i++)
            if (Parts[i].Name == partName) return Parts[i];
        return null;
    }
}
