using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Mudlark.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures, keyed by instance. A copy is refreshed when the source's
/// version moves and released once the source has gone undrawn for a while.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Frames a resource may go unused before its GPU copy is released: long enough that scenery out of
    /// view for a while is not re-uploaded, short enough that meshes of a reloaded scene are freed.
    /// </summary>
    private const int IdleFrames = 1800;
    private const int SweepInterval = 120;
    /// <summary>
    /// Copies released in one frame at most; a sweep with more goes on in the next frames. A level's detail meshes
    /// uploaded ahead and never drawn are thousands: released at once, they took 19 ms of one frame.
    /// </summary>
    internal const int ReleasesPerFrame = 256;

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
        public bool Drawable;
    }

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
        public bool OneMipLevel;
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private int _frame;
    private bool _sweeping;

    public GpuCache(Log log) => _log = log;

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty, too large, bad indices).</summary>
    public bool TryGetMesh(Mesh source, out RlMesh mesh)
    {
        if (!_meshes.TryGetValue(source, out var gpu))
        {
            gpu = new GpuMesh { Version = source.Version };
            gpu.Drawable = Upload(source, ref gpu.Mesh);
            _meshes.Add(source, gpu);
        }
        else if (gpu.Version != source.Version)
        {
            gpu.Version = source.Version;
            gpu.Drawable = Refresh(source, ref gpu.Mesh);
        }
        gpu.LastUsed = _frame;
        mesh = gpu.Mesh;
        return gpu.Drawable;
    }

    /// <summary>
    /// The uploaded texture, filtered from the two nearest mipmap levels, or with <paramref name="oneMipLevel"/> from
    /// the nearest one only: half the reads, for textures whose mipmap steps do not show (tiled ground).
    /// </summary>
    public RlTexture GetTexture(Texture source, bool oneMipLevel = false)
    {
        if (!_textures.TryGetValue(source, out var gpu))
        {
            gpu = new GpuTexture { Version = source.Version, Texture = UploadTexture(source) };
            _textures.Add(source, gpu);
        }
        else if (gpu.Version != source.Version)
        {
            gpu.Version = source.Version;
            fixed (ByteColor* p = source.Pixels) UpdateTexture(gpu.Texture, p);
            GenTextureMipmaps(ref gpu.Texture);
        }
        gpu.LastUsed = _frame;
        if (gpu.OneMipLevel != oneMipLevel)
        {
            gpu.OneMipLevel = oneMipLevel;
            Rlgl.TextureParameters(gpu.Texture.Id, Rlgl.TEXTURE_MIN_FILTER, (int)(oneMipLevel ? TextureFilters.LinearMipNearest : TextureFilters.MipLinear));
        }
        return gpu.Texture;
    }

    /// <summary>
    /// Uploads queued meshes and textures until <paramref name="budgetMs"/> is spent (at least one each call), so a
    /// scene's first frame finds them on the GPU. A texture goes first: it may cost a frame's budget alone.
    /// </summary>
    public void UploadAhead(UploadQueue queue, double budgetMs)
    {
        if (queue.Count == 0) return;
        long started = Stopwatch.GetTimestamp();
        do
        {
            if (queue.TryTake(out Texture? texture)) GetTexture(texture);
            else if (queue.TryTake(out Mesh? mesh)) TryGetMesh(mesh, out _);
            else return;
        }
        while (Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs);
    }

    /// <summary>Meshes on the GPU now.</summary>
    internal int MeshCount => _meshes.Count;

    /// <summary>Call once per frame: advances the clock and now and then releases idle copies, a share a frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepInterval == 0) _sweeping = true;
        if (!_sweeping) return;
        int released = 0;
        // Removing while enumerating is allowed for Dictionary; nothing is allocated here.
        foreach (var (key, gpu) in _meshes)
            if (_frame - gpu.LastUsed > IdleFrames)
            {
                Release(gpu.Mesh);
                _meshes.Remove(key);
                if (++released == ReleasesPerFrame) return;
            }
        foreach (var (key, gpu) in _textures)
            if (_frame - gpu.LastUsed > IdleFrames)
            {
                UnloadTexture(gpu.Texture);
                _textures.Remove(key);
                if (++released == ReleasesPerFrame) return;
            }
        _sweeping = false;
    }

    private bool Upload(Mesh source, ref RlMesh mesh)
    {
        mesh = default;
        if (!Check(source)) return false;
        mesh = new RlMesh(source.Vertices.Length, source.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Fill(source, mesh);
        UploadMesh(ref mesh, false);
        return true;
    }

    private bool Refresh(Mesh source, ref RlMesh mesh)
    {
        bool sameShape = mesh.VaoId != 0 && mesh.VertexCount == source.Vertices.Length && mesh.TriangleCount == source.Indices.Length / 3;
        if (!sameShape)
        {
            Release(mesh);
            return Upload(source, ref mesh);
        }
        if (!Check(source)) return false;
        Fill(source, mesh);
        int n = mesh.VertexCount;
        UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * sizeof(Vector3), 0);
        UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * sizeof(Vector2), 0);
        UpdateMeshBuffer(mesh, 2, mesh.Normals, n * sizeof(Vector3), 0);
        UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
        UpdateMeshBuffer(mesh, 6, mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    private bool Check(Mesh m)
    {
        int n = m.Vertices.Length;
        if (n == 0 || m.Indices.Length < 3) return false;
        if (n > ushort.MaxValue)
        {
            _log.Warning($"Mesh '{m.Name}' has {n} vertices; 16-bit indices allow 65,535, so it is not drawn.");
            return false;
        }
        foreach (var i in m.Indices)
            if (i >= n)
            {
                _log.Warning($"Mesh '{m.Name}' indexes vertex {i} of {n}, so it is not drawn.");
                return false;
            }
        return true;
    }

    // Missing normals, UVs or colours are filled with up, zero and white rather than read past the end.
    private static void Fill(Mesh m, RlMesh mesh)
    {
        int n = m.Vertices.Length;
        m.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        var normals = mesh.NormalsAs<Vector3>();
        if (m.Normals.Length == n) m.Normals.AsSpan().CopyTo(normals);
        else normals.Fill(Vector3.UnitY);
        var uv = mesh.TexCoordsAs<Vector2>();
        if (m.Uv.Length == n) m.Uv.AsSpan().CopyTo(uv);
        else uv.Clear();
        var colors = mesh.ColorsAs<ByteColor>();
        if (m.Colors.Length == n) m.Colors.AsSpan().CopyTo(colors);
        else colors.Fill(new ByteColor(255, 255, 255, 255));
        int count = m.Indices.Length / 3 * 3;
        m.Indices.AsSpan(0, count).CopyTo(mesh.IndicesAs<ushort>());
    }

    private static void Release(RlMesh mesh)
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null) UnloadMesh(mesh);
    }

    private static RlTexture UploadTexture(Texture source)
    {
        RlTexture texture;
        fixed (ByteColor* p = source.Pixels)
        {
            var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Release(gpu.Mesh);
        foreach (var gpu in _textures.Values) UnloadTexture(gpu.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
