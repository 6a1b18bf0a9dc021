/*
 * Uploads geometry and pictures on first request and hands out the same copy afterwards. Each
 * lookup builds its entry on a miss and stamps it with the frame counter; BeginFrame, called once
 * per frame, advances that counter and now and then sweeps out idle meshes, merged models and
 * textures, while sea grids stay until Dispose. Ordinary and merged meshes share one path,
 * NewEntry to Upload to Build, which splits them into chunks small enough for 16-bit indices. The
 * cache owns what it returns, so callers must not unload it and should ask again each frame.
 * Uploads and releases need raylib's graphics context.
 */
using System.Numerics;
using Raylib_cs;
using EMesh = SeaSweep.Engine.Rendering.Mesh;
using ESprite = SeaSweep.Engine.Rendering.Sprite;
using EModel = SeaSweep.Engine.Rendering.Model;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and sprites, keyed by instance (they never change once drawn).
/// Copies that nothing has drawn for a while are released, so pieces that were thrown away
/// do not keep their buffers.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>
    /// The sweep runs on every 120th frame, so an entry really goes 601 to 720 frames after its
    /// last use: one last drawn at frame 100 survives the sweep at 600 (age 500) and goes at 720
    /// (age 620).
    /// </summary>
    private const int IdleFramesBeforeRelease = 600;
    private const int MaxVerticesPerChunk = 65000; // raylib meshes index with 16 bits

    /// <summary>
    /// Centre and Radius bound the whole source mesh, not a single chunk.
    /// </summary>
    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh[] Chunks = [];
        public Vector3 Centre;
        public float Radius;
        public int LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int LastUsed;
    }

    /// <summary>
    /// Compared by reference: two meshes with equal content get two uploads, and arrays edited in
    /// place after the first draw are not uploaded again.
    /// </summary>
    private readonly Dictionary<EMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ESprite, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One model drawn with two different exclusion masks holds two separate uploads.
    /// </summary>
    private readonly Dictionary<(EModel, ulong), MeshEntry> merged = new();
    private readonly List<(EModel, ulong)> idleMerged = new();
    /// <summary>
    /// Idle keys are gathered here first and removed in a second loop, so no dictionary changes
    /// while it is being enumerated.
    /// </summary>
    private readonly List<object> releaseScratch = new();
    private int frame;

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        releaseScratch.Clear();
        foreach (var (k, e) in meshes) if (frame - e.LastUsed > IdleFramesBeforeRelease) releaseScratch.Add(k);
        foreach (var k in releaseScratch)
        {
            var m = (EMesh)k;
            // Unload before dropping the entry: it holds the only handles to these GPU buffers,
            // and garbage collection does not free them.
            foreach (var c in meshes[m].Chunks) Raylib.UnloadMesh(c);
            meshes.Remove(m);
        }
        idleMerged.Clear();
        foreach (var (k, e) in merged) if (frame - e.LastUsed > IdleFramesBeforeRelease) idleMerged.Add(k);
        foreach (var k in idleMerged)
        {
            foreach (var c in merged[k].Chunks) Raylib.UnloadMesh(c);
            merged.Remove(k);
        }
        // The list still holds mesh keys, which would fail the cast to ESprite below.
        releaseScratch.Clear();
        foreach (var (k, e) in textures) if (frame - e.LastUsed > IdleFramesBeforeRelease) releaseScratch.Add(k);
        foreach (var k in releaseScratch)
        {
            var s = (ESprite)k;
            Raylib.UnloadTexture(textures[s].Texture);
            textures.Remove(s);
        }
    }

    public Raylib_cs.Mesh[] Mesh(EMesh mesh) => Entry(mesh).Chunks;

    /// <summary>The uploaded copy and the mesh's bounding sphere in mesh space.</summary>
    public Raylib_cs.Mesh[] Mesh(EMesh mesh, out Vector3 centre, out float radius)
    {
        var e = Entry(mesh);
        centre = e.Centre;
        radius = e.Radius;
        return e.Chunks;
    }

    private MeshEntry Entry(EMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = NewEntry(mesh, null);
            meshes[mesh] = e;
        }
        e.LastUsed = frame;
        return e;
    }

    private static MeshEntry NewEntry(EMesh mesh, Vector2[]? surface)
    {
        // An empty mesh has no bounds to take; it gets a zero sphere at the origin and no chunks.
        var (min, max) = mesh.Vertices.Length > 0 ? mesh.Bounds() : (Vector3.Zero, Vector3.Zero);
        // The sphere sits at the centre of the bounding box and reaches the farthest vertex. For
        // (0,0,0), (4,0,0) and (0,3,0) the centre is (2,1.5,0) and the radius 2.5. Squared
        // distances leave a single root for the end.
        var centre = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var v in mesh.Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
        return new MeshEntry { Chunks = Upload(mesh, surface), Centre = centre, Radius = MathF.Sqrt(r2) };
    }

    /// <summary>
    /// The parts of a model that are not in <paramref name="excluded"/> (bit i for part i) as one
    /// uploaded mesh in model space, each part's material colour, gloss and emission carried by its
    /// vertices (see <see cref="PartMerge"/>), with its bounding sphere.
    /// </summary>
    public Raylib_cs.Mesh[] Merged(EModel model, ulong excluded, out Vector3 centre, out float radius)
    {
        // A mask not seen before costs a full merge and upload, so a mask that changes often is
        // expensive. Later changes to the model's parts do not reach an existing entry.
        if (!merged.TryGetValue((model, excluded), out var e))
        {
            var (mesh, surface) = PartMerge.Merge(model, excluded);
            e = NewEntry(mesh, surface);
            merged[(model, excluded)] = e;
        }
        e.LastUsed = frame;
        centre = e.Centre;
        radius = e.Radius;
        return e.Chunks;
    }

    /// <summary>One uploaded tile of the sea with its place in the sea's own space.</summary>
    public readonly record struct SeaTile(Raylib_cs.Mesh Mesh, SeaTiles.Tile Shape);

    private sealed class SeaEntry
    {
        public SeaTile[] Tiles = [];
        public int LastUsed;
    }

    private readonly Dictionary<(int, int, int, int), SeaEntry> seas = new();

    /// <summary>The sea's flat grid on x–z centred at the origin, in tiles (see <see cref="SeaTiles"/>).</summary>
    public SeaTile[] Sea(Vector2 size, int resX, int resZ)
    {
        // Sizes are keyed in whole hundredths, so tiny float differences do not build a new grid:
        // 10.001 and 10.004 both give 1000 and share the grid built first.
        var key = ((int)MathF.Round(size.X * 100), (int)MathF.Round(size.Y * 100), resX, resZ);
        if (!seas.TryGetValue(key, out var e))
        {
            var shapes = SeaTiles.Build(size, resX, resZ);
            var tiles = new SeaTile[shapes.Length];
            for (var i = 0; i < shapes.Length; i++) tiles[i] = new SeaTile(UploadTile(shapes[i]), shapes[i]);
            e = new SeaEntry { Tiles = tiles };
            seas[key] = e;
        }
        e.LastUsed = frame;
        return e.Tiles;
    }

    private static Raylib_cs.Mesh UploadTile(SeaTiles.Tile t)
    {
        var m = new Raylib_cs.Mesh(t.Vertices.Length, t.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        t.Vertices.CopyTo(m.VerticesAs<Vector3>());
        t.Uvs.CopyTo(m.TexCoordsAs<Vector2>());
        // The grid is flat, so every normal points straight up.
        m.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        var ind = m.IndicesAs<ushort>();
        // The cast is unchecked, so a tile's indices must stay below 65536.
        for (var i = 0; i < t.Indices.Length; i++) ind[i] = (ushort)t.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public Texture2D Texture(ESprite sprite)
    {
        if (!textures.TryGetValue(sprite, out var e))
        {
            e = new TextureEntry { Texture = UploadTexture(sprite.Rgba, sprite.Width, sprite.Height, mipmaps: true) };
            textures[sprite] = e;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    /// <summary>
    /// The array must hold width × height × 4 bytes; nothing here checks it. The image only borrows
    /// the pinned array and so is not unloaded, and a direct caller owns the returned texture.
    /// </summary>
    public static unsafe Texture2D UploadTexture(byte[] rgba, int width, int height, bool mipmaps)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            // A picture one pixel wide or high gets no mipmaps and falls back to bilinear
            // filtering.
            if (mipmaps && width > 1 && height > 1)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Clamping keeps filtering at an edge from mixing in pixels of the opposite edge.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private static Raylib_cs.Mesh[] Upload(EMesh mesh, Vector2[]? surface)
    {
        var chunks = new List<Raylib_cs.Mesh>();
        // Maps a source vertex to its place in the current chunk, so shared vertices are stored
        // once per chunk. Triangles (7,9,12) and (9,7,20) become (0,1,2) and (1,0,3), with four
        // vertices instead of six.
        var remap = new Dictionary<int, int>();
        var chunkVerts = new List<int>();
        var chunkIdx = new List<int>();
        var idx = mesh.Indices;
        // One or two indices left over at the end form no triangle and are ignored.
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            // Assumes the worst case of three new vertices: 64997 still takes a triangle, 64998
            // starts a new chunk. Vertices used on both sides of the split are stored in both
            // chunks.
            if (chunkVerts.Count + 3 > MaxVerticesPerChunk)
            {
                chunks.Add(Build(mesh, surface, chunkVerts, chunkIdx));
                remap.Clear(); chunkVerts.Clear(); chunkIdx.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = idx[t + k];
                // The unsigned cast catches negative indices too. All three corners are checked
                // before any is added, so a bad triangle is dropped whole and leaves nothing half
                // written.
                if ((uint)v >= (uint)mesh.Vertices.Length) goto nextTriangle;
            }
            for (var k = 0; k < 3; k++)
            {
                var v = idx[t + k];
                if (!remap.TryGetValue(v, out var local))
                {
                    local = chunkVerts.Count;
                    remap[v] = local;
                    chunkVerts.Add(v);
                }
                chunkIdx.Add(local);
            }
        nextTriangle:;
        }
        if (chunkIdx.Count > 0) chunks.Add(Build(mesh, surface, chunkVerts, chunkIdx));
        return chunks.ToArray();
    }

    /// <param name="surface">Gloss and emission a vertex adds to its material's (the lit shader reads them as texture coordinates); none adds nothing.</param>
    private static Raylib_cs.Mesh Build(EMesh src, Vector2[]? surface, List<int> verts, List<int> indices)
    {
        var m = new Raylib_cs.Mesh(verts.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var uv = m.TexCoordsAs<Vector2>();
        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            pos[i] = src.Vertices[v];
            // Normals and colours may be shorter than the vertices; the missing ones become
            // straight up and white.
            nor[i] = v < src.Normals.Length ? src.Normals[v] : Vector3.UnitY;
            col[i] = v < src.Colors.Length ? Convert.ToRl(src.Colors[v]) : Raylib_cs.Color.White;
            uv[i] = surface != null && v < surface.Length ? surface[v] : Vector2.Zero;
        }
        // Upload keeps local indices below MaxVerticesPerChunk, so the narrowing loses nothing.
        for (var i = 0; i < indices.Count; i++) ind[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Must run while the graphics context still exists. Clearing the dictionaries keeps a second
    /// call from unloading anything twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) foreach (var c in e.Chunks) Raylib.UnloadMesh(c);
        foreach (var e in merged.Values) foreach (var c in e.Chunks) Raylib.UnloadMesh(c);
        foreach (var e in seas.Values) foreach (var t in e.Tiles) Raylib.UnloadMesh(t.Mesh);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
        meshes.Clear(); merged.Clear(); seas.Clear(); textures.Clear();
    }
}

/// <summary>
/// Inside this namespace the plain name Convert means this class, not System.Convert.
/// </summary>
internal static class Convert
{
    public static Raylib_cs.Color ToRl(SeaSweep.Engine.Rendering.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// The extra alpha multiplies the colour's own before rounding, so 0.5 of a half-transparent
    /// colour gives 64.
    /// </summary>
    public static Raylib_cs.Color ToRl(SeaSweep.Engine.Rendering.Color c, float alpha) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Unlike ToRl, the vector forms keep the floats as they are, including values above 1.
    /// </summary>
    public static Vector3 Rgb(SeaSweep.Engine.Rendering.Color c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(SeaSweep.Engine.Rendering.Color c) => new(c.R, c.G, c.B, c.A);
}
