using System.Numerics;
using SeaSweep.Desktop.Rendering;

namespace SeaSweep.Desktop.Tests;

/// <summary>The sea's grid in strips: together they are the whole plane, and a camera over the play area draws few of them.</summary>
public class SeaTilesTests
{
    /// <summary>The plane as one grid: vertex (x, z) and the two triangles of every cell, as raylib's plane builds them.</summary>
    private static (Vector3 pos, Vector2 uv) GridVertex(Vector2 size, int resX, int resZ, int x, int z)
    {
        float u = (float)x / resX, v = (float)z / resZ;
        return (new Vector3((u - 0.5f) * size.X, 0, (v - 0.5f) * size.Y), new Vector2(u, v));
    }

    [Theory]
    [InlineData(34f, 20.6f, 68, 41, 15, 1)]
    [InlineData(34f, 20.6f, 68, 41, 4, 3)]
    [InlineData(10f, 10f, 8, 8, 15, 4)]   // more strips than cells: one cell a strip
    [InlineData(6f, 3f, 9, 5, 1, 1)]
    public void TheTilesTogetherAreTheWholeGridCellForCell(float w, float d, int resX, int resZ, int columns, int rows)
    {
        var size = new Vector2(w, d);
        var tiles = SeaTiles.Build(size, resX, resZ, columns, rows);
        var cells = new Dictionary<(int, int), int>();
        foreach (var t in tiles)
        {
            Assert.Equal(t.Vertices.Length, t.Uvs.Length);
            for (var k = 0; k < t.Indices.Length; k += 3)
            {
                var a = t.Vertices[t.Indices[k]]; var b = t.Vertices[t.Indices[k + 1]]; var c = t.Vertices[t.Indices[k + 2]];
                // Facing up (counter-clockwise seen from above, which is -y x ... on x-z: normal along +y).
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "a sea triangle faces down");
                // Which cell: the lowest x and z of the triangle's corners, in grid steps.
                var cx = (int)MathF.Round((MathF.Min(a.X, MathF.Min(b.X, c.X)) / size.X + 0.5f) * resX);
                var cz = (int)MathF.Round((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) / size.Y + 0.5f) * resZ);
                cells[(cx, cz)] = cells.GetValueOrDefault((cx, cz)) + 1;
                foreach (var i in new[] { t.Indices[k], t.Indices[k + 1], t.Indices[k + 2] })
                {
                    var gx = (int)MathF.Round((t.Vertices[i].X / size.X + 0.5f) * resX);
                    var gz = (int)MathF.Round((t.Vertices[i].Z / size.Y + 0.5f) * resZ);
                    var (pos, uv) = GridVertex(size, resX, resZ, gx, gz);
                    // Bit for bit the same in every tile, so neighbouring tiles meet without a crack.
                    Assert.Equal(pos, t.Vertices[i]);
                    Assert.Equal(uv, t.Uvs[i]);
                }
            }
        }
        Assert.Equal(resX * resZ, cells.Count);
        Assert.All(cells.Values, n => Assert.Equal(2, n));
        Assert.Equal(Math.Min(columns, resX) * Math.Min(rows, resZ), tiles.Length);
    }

    [Fact]
    public void ACellIsSplitAlongTheSameDiagonalAsThePlaneItReplaces()
    {
        var t = SeaTiles.Build(new Vector2(2, 2), 2, 2, 1, 1)[0];
        // Cell (0, 0): corners 0 (x0 z0), 1 (x1 z0), 3 (x0 z1), 4 (x1 z1); both triangles hold 1 and 3.
        Assert.Equal(new[] { 3, 1, 0, 3, 4, 1 }, t.Indices[..6]);
    }

    [Fact]
    public void ACameraOverThePlayAreaSeesOnlyTheStripsUnderIt()
    {
        // The sea's usual size and place, seen from above by an orthographic camera 3.1 units wide.
        var size = new Vector2(34, 20.6f);
        var world = Matrix4x4.CreateTranslation(0, 0, 2.6f);
        var tiles = SeaTiles.Build(size, 68, 41);
        var view = ViewFrustum.Of(new Vector3(0, 12, 2.6f), -Vector3.UnitY, -Vector3.UnitZ, true, 60f, 5f, 0.625f, 0.1f, 100f);
        var seen = tiles.Where(t =>
        {
            var (c, hx, hy, hz) = SeaTiles.Box(t, 0.12f, world);
            return view.MaySee(c, hx, hy, hz);
        }).ToList();
        Assert.InRange(seen.Count, 2, 4);
        Assert.True(seen.Count * 3 < tiles.Length);
        // The strips seen cover the view's width; every strip left out lies wholly beside it.
        Assert.True(seen.Min(t => t.Centre.X - t.HalfSize.X) <= -3.125f);
        Assert.True(seen.Max(t => t.Centre.X + t.HalfSize.X) >= 3.125f);
        foreach (var t in tiles.Except(seen)) Assert.True(MathF.Abs(t.Centre.X) - t.HalfSize.X > 3.125f);
    }

    [Theory]
    [InlineData(0.12f, 0.1269f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.2f, 0.2115f)]
    public void TheBoxReachesAsHighAsTheHighestCrest(float waveHeight, float reach)
    {
        Assert.Equal(reach, SeaTiles.SwellReach(waveHeight), 4);
        var t = SeaTiles.Build(new Vector2(4, 4), 4, 4, 1, 1)[0];
        var (_, _, hy, _) = SeaTiles.Box(t, waveHeight, Matrix4x4.Identity);
        Assert.Equal(reach, hy.Y, 4);
    }
}
