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
        // What is on the card: the parts are ranges of these.
        public RMesh[] Buffers = [];
        public int Version;
        public bool ShareCorners;
        public TileGrid? Grid;
        public long LastUsed;
    }

    private long _frame;
    private readonly Func<GlGeometry, RMesh> _upload;
    private readonly Action<RMesh> _unload;

    public GpuCache() : this(UploadToCard, Raylib.UnloadMesh) { }

    /// <param name="upload">Sends geometry to the card and says where it lies there.</param>
    /// <param name="unload">Lets go of what <paramref name="upload"/> sent.</param>
    public GpuCache(Func<GlGeometry, RMesh> upload, Action<RMesh> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    private readonly Dictionary<Picture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PMesh, MeshEntry> _tiledMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(PrimitiveShape, int), RMesh> _primitives = new();

    public int TextureUploads { get; private set; }

    /// <summary>Buffers of geometry sent to the card so far, the primitives' among them.</summary>
    public int MeshUploads { get; private set; }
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
        if (e != null) Unload(e);
        e ??= new MeshEntry();
        // A far model is cut on the mesh's own grid, so each cell has both and switches whole.
        var grid = tiled ? Geometry.GridOf(mesh, Geometry.TileTriangles) : null;
        var near = Geometry.FromMesh(mesh, Geometry.MaxVertices, 0, shareCorners, grid);
        var far = grid != null && mesh.Far != null ? Geometry.FromMesh(mesh.Far, Geometry.MaxVertices, 0, shareCorners, grid) : [];
        // The tiles share a few large buffers, in the grid's order, so the visible tiles next to each other are one draw.
        var pieces = near.Concat(far).ToList();
        var (buffers, ranges) = Geometry.Pack(pieces);
        e.Buffers = buffers.Select(Upload).ToArray();
        e.Parts = new GpuPart[pieces.Count];
        for (int k = 0; k < pieces.Count; k++)
        {
            var (min, max) = pieces[k].Bounds;
            var at = ranges[k];
            e.Parts[k] = new GpuPart(e.Buffers[at.Buffer], at.First, at.Count, min, max, pieces[k].Flat, pieces[k].Cell, k >= near.Count);
        }
        e.Grid = grid;
        e.Version = mesh.Version;
        e.ShareCorners = shareCorners;
        e.LastUsed = _frame;
        cache[mesh] = e;
        return e.Parts;
    }

    /// <summary>The parts a renderer's mesh is drawn from: tiled when opaque, with shared corners when it has no picture.</summary>
    public GpuPart[] Parts(MeshRenderer r) =>
        Mesh(r.Mesh!, tiled: r.Material?.IsTransparent != true, shareCorners: r.Material?.Texture == null);

    /// <summary>Converts and sends to the card every mesh the scene's renderers draw, and the round primitives at every
    /// level, while the frame that built the scene is on: otherwise the scene's first frame does it, a hitch of some
    /// 50 ms in the countdown.</summary>
    public void PrepareScene(SceneScan scan)
    {
        // What the new scene does not draw is let go at once, before the collection after the load, rather than a few
        // seconds into the scene, when no collection comes to give its memory back.
        _frame++;
        foreach (var r in scan.Renderers)
        {
            if (r.Material == null) continue;
            if (r.Mesh != null) Parts(r);
            else if (r.Shape != PrimitiveShape.None)
                for (int level = 0; level < Geometry.DetailLevels; level++) Primitive(r.Shape, level);
        }
        Evict(_frame);
    }

    /// <summary>Counts frames that drew the world, and every few seconds of them lets go of meshes not drawn for a while:
    /// the geometry of a scene that was left (and of cars that were replaced) would otherwise stay on the card, and its
    /// mesh in memory, for good. Frames the interface covers whole do not count, so a scene prepared under the loading
    /// screen is still there when it shows.</summary>
    public void EndFrame(bool worldDrawn = true)
    {
        if (!worldDrawn) return;
        _frame++;
        if (_frame % EvictEveryFrames == 0) Evict(_frame - EvictEveryFrames);
    }

    /// <summary>Frames a mesh may go undrawn before it is let go (drawn again, it is simply uploaded again).</summary>
    public const int EvictEveryFrames = 600;

    public int MeshCount => _meshes.Count + _tiledMeshes.Count;

    private void Unload(MeshEntry e)
    {
        foreach (var b in e.Buffers) _unload(b);
        e.Buffers = [];
        e.Parts = [];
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
                Unload(cache[mesh]);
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

    private RMesh Upload(GlGeometry g)
    {
        MeshUploads++;
        return _upload(g);
    }

    /// <summary>Copies geometry into memory raylib owns (it frees it on unload) and sends it to the card.</summary>
    private static unsafe RMesh UploadToCard(GlGeometry g)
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
        foreach (var e in _meshes.Values.Concat(_tiledMeshes.Values)) Unload(e);
        foreach (var m in _primitives.Values) _unload(m);
        _textures.Clear();
        _meshes.Clear();
        _tiledMeshes.Clear();
        _primitives.Clear();
    }
}

/// <summary>One drawable piece of a mesh on the card: the buffer it lies in and the range of that buffer's indices it
/// fills, the box around it in the mesh's GL space, whether it is drawn flat-shaded, the grid cell it lies in (-1 for
/// none) and whether it belongs to the mesh's far model.</summary>
public readonly record struct GpuPart(RMesh Mesh, int FirstIndex, int IndexCount, System.Numerics.Vector3 Min, System.Numerics.Vector3 Max,
    bool Flat = false, int Cell = -1, bool Far = false);

/// <summary>A draw of one range of a buffer's indices: the first visible part in it (whose buffer and shading it has),
/// and how near it lies (its nearest part's key).</summary>
public record struct DrawRange(float Key, int Part, int First, int Count);

public static class DrawRanges
{
    /// <summary>The visible parts of a mesh (a key and a part's index each) as draws: parts that follow one another in
    /// one buffer with the same shading are one draw, every call to the driver costing about as much as a few hundred
    /// triangles under a software rasteriser; the draws come out by key, smallest first. The visible list is left sorted
    /// by part.</summary>
    public static void Merge(ReadOnlySpan<GpuPart> parts, List<(float Key, int Index)> visible, List<DrawRange> draws)
    {
        draws.Clear();
        visible.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        foreach (var (key, i) in visible)
        {
            var p = parts[i];
            if (draws.Count > 0)
            {
                var last = draws[^1];
                var q = parts[last.Part];
                if (OneCall(q, p) && last.First + last.Count == p.FirstIndex)
                {
                    draws[^1] = last with { Key = MathF.Min(last.Key, key), Count = last.Count + p.IndexCount };
                    continue;
                }
            }
            draws.Add(new DrawRange(key, i, p.FirstIndex, p.IndexCount));
        }
        if (draws.Count > 1) draws.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    /// <summary>Where the run of draws from <paramref name="start"/> in one buffer with one shading ends (the index after
    /// it): such a run is one call to the driver, still in near-to-far order.</summary>
    public static int RunEnd(ReadOnlySpan<GpuPart> parts, List<DrawRange> draws, int start)
    {
        var first = parts[draws[start].Part];
        int end = start + 1;
        while (end < draws.Count && OneCall(first, parts[draws[end].Part])) end++;
        return end;
    }

    /// <summary>Whether two parts can go in one call: the same buffer, drawn with the same shading.</summary>
    private static bool OneCall(in GpuPart a, in GpuPart b) => a.Mesh.VaoId == b.Mesh.VaoId && a.Flat == b.Flat;
}
