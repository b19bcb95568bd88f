using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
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

    internal int TextureCount => _textures.Count;

    /// <summary>Bytes of the meshes' GPU buffers (a software GL keeps them in the process's memory).</summary>
    internal long MeshBytes
    {
        get
        {
            long bytes = 0;
            foreach (var gpu in _meshes.Values) bytes += BufferBytes(gpu.Mesh);
            return bytes;
        }
    }

    /// <summary>Bytes of the textures with their mipmaps.</summary>
    internal long TextureBytes
    {
        get
        {
            long bytes = 0;
            foreach (var gpu in _textures.Values) bytes += gpu.Texture.Width * (long)gpu.Texture.Height * 4 * 4 / 3;
            return bytes;
        }
    }

    private static long BufferBytes(in RlMesh mesh) =>
        mesh.VaoId == 0 ? 0 : mesh.VertexCount * (long)(sizeof(Vector3) * 2 + sizeof(Vector2) + 4) + mesh.TriangleCount * 3L * sizeof(ushort);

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

    // The buffers are filled straight from the engine's arrays, pinned for the call: raylib's own CPU-side copy of
    // every mesh would double what the meshes cost the process, a software GL keeping a third copy as it is.
    private bool Upload(Mesh source, ref RlMesh mesh)
    {
        mesh = default;
        if (!Check(source)) return false;
        mesh = new RlMesh(source.Vertices.Length, source.Indices.Length / 3);
        var (normals, uv, colors) = Attributes(source);
        fixed (Vector3* v = source.Vertices)
        fixed (Vector3* n = normals)
        fixed (Vector2* t = uv)
        fixed (ByteColor* c = colors)
        fixed (ushort* i = source.Indices)
        {
            mesh.Vertices = (float*)v;
            mesh.Normals = (float*)n;
            mesh.TexCoords = (float*)t;
            mesh.Colors = (byte*)c;
            mesh.Indices = i;
            UploadMesh(ref mesh, false);
            mesh.Vertices = null;
            mesh.Normals = null;
            mesh.TexCoords = null;
            mesh.Colors = null;
            mesh.Indices = IndexedMark;
        }
        return true;
    }

    /// <summary>
    /// Stands in a mesh's index pointer after its upload: raylib draws a mesh from its index buffer only while that
    /// pointer is set, and never reads it then. Cleared before the mesh is unloaded, which would free it.
    /// </summary>
    private static readonly ushort* IndexedMark = (ushort*)NativeMemory.Alloc(sizeof(ushort));

    private bool Refresh(Mesh source, ref RlMesh mesh)
    {
        bool sameShape = mesh.VaoId != 0 && mesh.VertexCount == source.Vertices.Length && mesh.TriangleCount == source.Indices.Length / 3;
        if (!sameShape)
        {
            Release(mesh);
            return Upload(source, ref mesh);
        }
        if (!Check(source)) return false;
        var (normals, uv, colors) = Attributes(source);
        int n = mesh.VertexCount;
        fixed (Vector3* v = source.Vertices) UpdateMeshBuffer(mesh, 0, v, n * sizeof(Vector3), 0);
        fixed (Vector2* t = uv) UpdateMeshBuffer(mesh, 1, t, n * sizeof(Vector2), 0);
        fixed (Vector3* p = normals) UpdateMeshBuffer(mesh, 2, p, n * sizeof(Vector3), 0);
        fixed (ByteColor* c = colors) UpdateMeshBuffer(mesh, 3, c, n * 4, 0);
        fixed (ushort* i = source.Indices) UpdateMeshBuffer(mesh, 6, i, mesh.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    private Vector3[] _upNormals = [];
    private Vector2[] _zeroUv = [];
    private ByteColor[] _whiteColors = [];

    /// <summary>
    /// The normals, UVs and colours to upload: the mesh's own, or where it lacks them (or has too few) up, zero and
    /// white, from arrays kept for that, rather than read past the end.
    /// </summary>
    private (Vector3[] normals, Vector2[] uv, ByteColor[] colors) Attributes(Mesh m)
    {
        int n = m.Vertices.Length;
        var normals = m.Normals.Length == n ? m.Normals : Filled(ref _upNormals, n, Vector3.UnitY);
        var uv = m.Uv.Length == n ? m.Uv : Filled(ref _zeroUv, n, Vector2.Zero);
        var colors = m.Colors.Length == n ? m.Colors : Filled(ref _whiteColors, n, new ByteColor(255, 255, 255, 255));
        return (normals, uv, colors);
    }

    private static T[] Filled<T>(ref T[] kept, int n, T value)
    {
        if (kept.Length < n)
        {
            kept = new T[n];
            Array.Fill(kept, value);
        }
        return kept;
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

    private static void Release(RlMesh mesh)
    {
        if (mesh.Indices == IndexedMark) mesh.Indices = null;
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
