using System.Runtime.InteropServices;
using Countersteer.Platform.Media;
using Raylib_cs;
using PMesh = Countersteer.Platform.Media.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Countersteer.Window;

/// <summary>
/// What lives on the graphics card: one texture per picture (uploaded again only when its version changes), the
/// meshes of generated geometry (the same), and the unit primitives.
/// </summary>
public sealed class GpuCache : IDisposable
{
    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public bool Repeat;
        public bool Pixelated;
        public int OpaqueVersion = -1;
        public bool Opaque;
    }

    private sealed class MeshEntry
    {
        public GpuPart[] Parts = [];
        public int Version;
        public bool ShareCorners;
        public TileGrid? Grid;
        public long LastUsed;
    }

    private long _frame;

    private readonly Dictionary<Picture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, MeshEntry> _tiledMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(PrimitiveShape, int), RMesh> _primitives = new();

    public int TextureUploads { get; private set; }
    public int TextureCount => _textures.Count;

    public unsafe Texture2D Texture(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var e))
        {
            if (e.Version != picture.Version)
            {
                fixed (byte* p = picture.Pixels) Raylib.UpdateTexture(e.Texture, p);
                if (e.Texture.Mipmaps > 1 || !picture.Pixelated) Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = picture.Version;
                TextureUploads++;
            }
            if (e.Repeat != picture.Repeat || e.Pixelated != picture.Pixelated) Sampling(e, picture);
            return e.Texture;
        }
        if (picture.PixelsReleased) throw new InvalidOperationException($"picture '{picture.Name}' has no pixels left to upload");
        Texture2D tex;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps keep repeating ground textures from shimmering in the distance.
        if (!picture.Pixelated) Raylib.GenTextureMipmaps(ref tex);
        e = new TextureEntry { Texture = tex, Version = picture.Version, OpaqueVersion = picture.Version, Opaque = AllOpaque(picture.Pixels) };
        Sampling(e, picture);
        _textures[picture] = e;
        TextureUploads++;
        return tex;
    }

    private static void Sampling(TextureEntry e, Picture picture)
    {
        e.Repeat = picture.Repeat;
        e.Pixelated = picture.Pixelated;
        Raylib.SetTextureWrap(e.Texture, picture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(e.Texture, picture.Pixelated ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>Whether every pixel of the picture is fully opaque (worked out once per version).</summary>
    public bool IsOpaque(Picture picture)
    {
        Texture(picture);
        var e = _textures[picture];
        if (e.OpaqueVersion != picture.Version)
        {
            e.OpaqueVersion = picture.Version;
            e.Opaque = AllOpaque(picture.Pixels);
        }
        return e.Opaque;
    }

    private static bool AllOpaque(byte[] px)
    {
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>The parts of a mesh on the card. Tiled, a large mesh comes in patches that can be culled one by one,
    /// its triangles grouped by place (for opaque surfaces, where the drawing order within a mesh does not show).</summary>
    public GpuPart[] Mesh(PMesh mesh, bool tiled = false, bool shareCorners = false)
    {
        var cache = tiled ? _tiledMeshes : _meshes;
        if (cache.TryGetValue(mesh, out var e) && e.Version == mesh.Version && e.ShareCorners == shareCorners)
        {
            e.LastUsed = _frame;
            return e.Parts;
        }
        if (e != null) foreach (var part in e.Parts) Raylib.UnloadMesh(part.Mesh);
        e ??= new MeshEntry();
        // A far model is cut on the mesh's own grid, so each cell has both and switches whole.
        var grid = tiled ? Geometry.GridOf(mesh, Geometry.TileTriangles) : null;
        var near = Geometry.FromMesh(mesh, Geometry.MaxVertices, 0, shareCorners, grid).Select(g => Part(g, false));
        var far = grid != null && mesh.Far != null
            ? Geometry.FromMesh(mesh.Far, Geometry.MaxVertices, 0, shareCorners, grid).Select(g => Part(g, true))
            : [];
        e.Parts = near.Concat(far).ToArray();
        e.Grid = grid;
        e.Version = mesh.Version;
        e.ShareCorners = shareCorners;
        e.LastUsed = _frame;
        cache[mesh] = e;
        return e.Parts;
    }

    /// <summary>Counts frames, and every few seconds lets go of meshes not drawn for a while: the geometry of a scene
    /// that was left (and of cars that were replaced) would otherwise stay on the card, and its mesh in memory, for good.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictEveryFrames == 0) Evict(_frame - EvictEveryFrames);
    }

    /// <summary>Frames a mesh may go undrawn before it is let go (drawn again, it is simply uploaded again).</summary>
    public const int EvictEveryFrames = 600;

    public int MeshCount => _meshes.Count + _tiledMeshes.Count;

    private static GpuPart Part(GlGeometry g, bool far)
    {
        var (min, max) = g.Bounds;
        return new GpuPart(Upload(g), min, max, g.Flat, g.Cell, far);
    }

    /// <summary>The grid a tiled mesh was cut on (its parts' cells), null when it is one piece.</summary>
    public TileGrid? GridOf(PMesh mesh) => _tiledMeshes.TryGetValue(mesh, out var e) ? e.Grid : null;

    private void Evict(long unusedSince)
    {
        foreach (var cache in new[] { _meshes, _tiledMeshes })
        {
            List<PMesh>? gone = null;
            foreach (var (mesh, e) in cache)
                if (e.LastUsed < unusedSince) (gone ??= new()).Add(mesh);
            if (gone == null) continue;
            foreach (var mesh in gone)
            {
                foreach (var part in cache[mesh].Parts) Raylib.UnloadMesh(part.Mesh);
                cache.Remove(mesh);
            }
        }
    }

    public RMesh Primitive(PrimitiveShape shape, int detail = 0)
    {
        // A box is the same box at every level: one upload.
        detail = Geometry.Detail(shape, detail);
        if (_primitives.TryGetValue((shape, detail), out var m)) return m;
        m = Upload(Geometry.Primitive(shape, detail));
        _primitives[(shape, detail)] = m;
        return m;
    }

    /// <summary>Copies geometry into memory raylib owns (it frees it on unload) and sends it to the card.</summary>
    private static unsafe RMesh Upload(GlGeometry g)
    {
        var mesh = new RMesh
        {
            VertexCount = g.Positions.Length,
            TriangleCount = g.Indices.Length / 3,
        };
        mesh.Vertices = (float*)Copy(MemoryMarshal.AsBytes(g.Positions.AsSpan()));
        mesh.Normals = (float*)Copy(MemoryMarshal.AsBytes(g.Normals.AsSpan()));
        mesh.TexCoords = (float*)Copy(MemoryMarshal.AsBytes(g.Uvs.AsSpan()));
        mesh.Colors = (byte*)Copy(g.Colors);
        mesh.Indices = (ushort*)Copy(MemoryMarshal.AsBytes(g.Indices.AsSpan()));
        Raylib.UploadMesh(ref mesh, false);
        // Drawing reads the card's buffers only: the copies in main memory are let go at once (unloading frees null).
        // The index list stays: raylib draws a mesh as indexed triangles only while its indices are set, and without
        // them it strings the vertices together in order, which turns every car and track piece into shards.
        Raylib.MemFree(mesh.Vertices); mesh.Vertices = null;
        Raylib.MemFree(mesh.Normals); mesh.Normals = null;
        Raylib.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        Raylib.MemFree(mesh.Colors); mesh.Colors = null;
        return mesh;
    }

    private static unsafe void* Copy(ReadOnlySpan<byte> bytes)
    {
        var p = Raylib.MemAlloc((uint)Math.Max(bytes.Length, 1));
        bytes.CopyTo(new Span<byte>(p, bytes.Length));
        return p;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in _meshes.Values.Concat(_tiledMeshes.Values)) foreach (var p in e.Parts) Raylib.UnloadMesh(p.Mesh);
        foreach (var m in _primitives.Values) Raylib.UnloadMesh(m);
        _textures.Clear();
        _meshes.Clear();
        _tiledMeshes.Clear();
        _primitives.Clear();
    }
}

/// <summary>One drawable piece of a mesh on the card: the box around it in the mesh's GL space, whether it is drawn
/// flat-shaded, the grid cell it lies in (-1 for none) and whether it belongs to the mesh's far model.</summary>
public readonly record struct GpuPart(RMesh Mesh, System.Numerics.Vector3 Min, System.Numerics.Vector3 Max, bool Flat = false, int Cell = -1, bool Far = false);
