using System.Numerics;
using Raylib_cs;
using EMesh = SeaSweep.Engine.Rendering.Mesh;
using ESprite = SeaSweep.Engine.Rendering.Sprite;

namespace SeaSweep.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and sprites, keyed by instance (they never change once drawn).
/// Copies that nothing has drawn for a while are released, so pieces that were thrown away
/// do not keep their buffers.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private const int IdleFramesBeforeRelease = 600;
    private const int MaxVerticesPerChunk = 65000; // raylib meshes index with 16 bits

    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh[] chunks = [];
        public Vector3 centre;
        public float radius;
        public int lastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D texture;
        public int lastUsed;
    }

    private readonly Dictionary<EMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ESprite, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int, int, int), MeshEntry> planes = new();
    private readonly List<object> releaseScratch = new();
    private int frame;

    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        releaseScratch.Clear();
        foreach (var (k, e) in meshes) if (frame - e.lastUsed > IdleFramesBeforeRelease) releaseScratch.Add(k);
        foreach (var k in releaseScratch)
        {
            var m = (EMesh)k;
            foreach (var c in meshes[m].chunks) Raylib.UnloadMesh(c);
            meshes.Remove(m);
        }
        releaseScratch.Clear();
        foreach (var (k, e) in textures) if (frame - e.lastUsed > IdleFramesBeforeRelease) releaseScratch.Add(k);
        foreach (var k in releaseScratch)
        {
            var s = (ESprite)k;
            Raylib.UnloadTexture(textures[s].texture);
            textures.Remove(s);
        }
    }

    public Raylib_cs.Mesh[] Mesh(EMesh mesh) => Entry(mesh).chunks;

    /// <summary>The uploaded copy and the mesh's bounding sphere in mesh space.</summary>
    public Raylib_cs.Mesh[] Mesh(EMesh mesh, out Vector3 centre, out float radius)
    {
        var e = Entry(mesh);
        centre = e.centre;
        radius = e.radius;
        return e.chunks;
    }

    private MeshEntry Entry(EMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            var (min, max) = mesh.vertices.Length > 0 ? mesh.Bounds() : (Vector3.Zero, Vector3.Zero);
            var centre = (min + max) * 0.5f;
            var r2 = 0f;
            foreach (var v in mesh.vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
            e = new MeshEntry { chunks = Upload(mesh), centre = centre, radius = MathF.Sqrt(r2) };
            meshes[mesh] = e;
        }
        e.lastUsed = frame;
        return e;
    }

    /// <summary>A flat grid on x–z centred at the origin, for the sea.</summary>
    public Raylib_cs.Mesh Plane(Vector2 size, int resX, int resZ)
    {
        var key = ((int)MathF.Round(size.X * 100), (int)MathF.Round(size.Y * 100), resX, resZ);
        if (!planes.TryGetValue(key, out var e))
        {
            e = new MeshEntry { chunks = [Raylib.GenMeshPlane(size.X, size.Y, resX, resZ)] };
            planes[key] = e;
        }
        e.lastUsed = frame;
        return e.chunks[0];
    }

    public Texture2D Texture(ESprite sprite)
    {
        if (!textures.TryGetValue(sprite, out var e))
        {
            e = new TextureEntry { texture = UploadTexture(sprite.rgba, sprite.width, sprite.height, mipmaps: true) };
            textures[sprite] = e;
        }
        e.lastUsed = frame;
        return e.texture;
    }

    public static unsafe Texture2D UploadTexture(byte[] rgba, int width, int height, bool mipmaps)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            if (mipmaps && width > 1 && height > 1)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private static Raylib_cs.Mesh[] Upload(EMesh mesh)
    {
        var chunks = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var chunkVerts = new List<int>();
        var chunkIdx = new List<int>();
        var idx = mesh.indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if (chunkVerts.Count + 3 > MaxVerticesPerChunk)
            {
                chunks.Add(Build(mesh, chunkVerts, chunkIdx));
                remap.Clear(); chunkVerts.Clear(); chunkIdx.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = idx[t + k];
                if ((uint)v >= (uint)mesh.vertices.Length) goto nextTriangle;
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
        if (chunkIdx.Count > 0) chunks.Add(Build(mesh, chunkVerts, chunkIdx));
        return chunks.ToArray();
    }

    private static Raylib_cs.Mesh Build(EMesh src, List<int> verts, List<int> indices)
    {
        var m = new Raylib_cs.Mesh(verts.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<Raylib_cs.Color>();
        var ind = m.IndicesAs<ushort>();
        for (var i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            pos[i] = src.vertices[v];
            nor[i] = v < src.normals.Length ? src.normals[v] : Vector3.UnitY;
            col[i] = v < src.colors.Length ? Convert.ToRl(src.colors[v]) : Raylib_cs.Color.White;
        }
        for (var i = 0; i < indices.Count; i++) ind[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) foreach (var c in e.chunks) Raylib.UnloadMesh(c);
        foreach (var e in planes.Values) foreach (var c in e.chunks) Raylib.UnloadMesh(c);
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.texture);
        meshes.Clear(); planes.Clear(); textures.Clear();
    }
}

internal static class Convert
{
    public static Raylib_cs.Color ToRl(SeaSweep.Engine.Rendering.Color c) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Raylib_cs.Color ToRl(SeaSweep.Engine.Rendering.Color c, float alpha) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    public static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Vector3 Rgb(SeaSweep.Engine.Rendering.Color c) => new(c.r, c.g, c.b);
    public static Vector4 Rgba(SeaSweep.Engine.Rendering.Color c) => new(c.r, c.g, c.b, c.a);
}
