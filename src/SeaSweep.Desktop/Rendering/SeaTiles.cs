using System.Numerics;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// The sea's flat grid on x–z (centred at the origin, as raylib's plane: the same vertices, texture
/// coordinates and triangles) cut into tiles, so the window draws only the tiles a camera can see.
/// Most of the sea lies beside the narrow play area, and software GL shades every vertex it is
/// sent; the tiles share their border vertices, so the waves meet without a seam.
/// </summary>
internal static class SeaTiles
{
    /// <summary>
    /// Strips across the sea, each running its whole depth: about two units wide at the sea's usual
    /// size, so the play area takes three of them. A draw call costs as much as a few hundred
    /// triangles on software GL, so long strips beat small squares.
    /// </summary>
    public const int Columns = 15, Rows = 1;

    public sealed record Tile(Vector3[] Vertices, Vector2[] Uvs, int[] Indices, Vector3 Centre, Vector2 HalfSize);

    /// <summary>
    /// Tiles of a <paramref name="resX"/> by <paramref name="resZ"/> cell grid of the given size.
    /// Cell (x, z) spans vertices x..x+1 and z..z+1 and is split along the diagonal from (x, z+1)
    /// to (x+1, z), both triangles facing up.
    /// </summary>
    public static Tile[] Build(Vector2 size, int resX, int resZ, int columns = Columns, int rows = Rows)
    {
        columns = Math.Clamp(columns, 1, resX);
        rows = Math.Clamp(rows, 1, resZ);
        var tiles = new Tile[columns * rows];
        for (var r = 0; r < rows; r++)
        {
            int z0 = r * resZ / rows, z1 = (r + 1) * resZ / rows;
            for (var c = 0; c < columns; c++)
            {
                int x0 = c * resX / columns, x1 = (c + 1) * resX / columns;
                tiles[r * columns + c] = Cut(size, resX, resZ, x0, x1, z0, z1);
            }
        }
        return tiles;
    }

    private static Tile Cut(Vector2 size, int resX, int resZ, int x0, int x1, int z0, int z1)
    {
        int w = x1 - x0 + 1, d = z1 - z0 + 1;
        var vertices = new Vector3[w * d];
        var uvs = new Vector2[w * d];
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                // The same expressions for a vertex in every tile: shared borders match bit for bit.
                float u = (float)(x0 + x) / resX, v = (float)(z0 + z) / resZ;
                vertices[x + z * w] = new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y);
                uvs[x + z * w] = new Vector2(u, v);
            }
        var indices = new int[(w - 1) * (d - 1) * 6];
        var t = 0;
        for (var z = 0; z + 1 < d; z++)
            for (var x = 0; x + 1 < w; x++)
            {
                var i = x + z * w;
                indices[t++] = i + w; indices[t++] = i + 1; indices[t++] = i;
                indices[t++] = i + w; indices[t++] = i + w + 1; indices[t++] = i + 1;
            }
        var min = vertices[0];
        var max = vertices[^1];
        return new Tile(vertices, uvs, indices, (min + max) / 2, new Vector2(max.X - min.X, max.Z - min.Z) / 2);
    }

    /// <summary>
    /// How far the waves can lift or sink the surface for a wave height: the four swells of the
    /// water shader add up to 0.94 of it, and a peaked crest reaches 1.125 of its wave's amplitude.
    /// </summary>
    public static float SwellReach(float waveHeight) => MathF.Abs(waveHeight) * 0.94f * 1.125f;

    /// <summary>A tile's box in the world for the sea's placement: its centre and half-axes, waves included.</summary>
    public static (Vector3 centre, Vector3 halfX, Vector3 halfY, Vector3 halfZ) Box(Tile tile, float waveHeight, Matrix4x4 world) =>
        (Vector3.Transform(tile.Centre, world),
         Vector3.TransformNormal(new Vector3(tile.HalfSize.X, 0, 0), world),
         Vector3.TransformNormal(new Vector3(0, SwellReach(waveHeight), 0), world),
         Vector3.TransformNormal(new Vector3(0, 0, tile.HalfSize.Y), world));
}
