using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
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

    private sealed class GpuMesh
    {
        public RlMesh mesh;
        public int version;
        public int lastUsed;
        public bool drawable;
    }

    private sealed class GpuTexture
    {
        public RlTexture texture;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;
    private int _frame;

    public GpuCache(Log log) => _log = log;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty, too large, bad indices).</summary>
    public bool TryGetMesh(Mesh source, out RlMesh mesh)
    {
        if (!_meshes.TryGetValue(source, out var gpu))
        {
            gpu = new GpuMesh { version = source.version };
            gpu.drawable = Upload(source, ref gpu.mesh);
            _meshes.Add(source, gpu);
        }
        else if (gpu.version != source.version)
        {
            gpu.version = source.version;
            gpu.drawable = Refresh(source, ref gpu.mesh);
        }
        gpu.lastUsed = _frame;
        mesh = gpu.mesh;
        return gpu.drawable;
    }

    public RlTexture GetTexture(Texture2D source)
    {
        if (!_textures.TryGetValue(source, out var gpu))
        {
            gpu = new GpuTexture { version = source.version, texture = UploadTexture(source) };
            _textures.Add(source, gpu);
        }
        else if (gpu.version != source.version)
        {
            gpu.version = source.version;
            fixed (Color32* p = source.pixels) UpdateTexture(gpu.texture, p);
            GenTextureMipmaps(ref gpu.texture);
        }
        gpu.lastUsed = _frame;
        return gpu.texture;
    }

    /// <summary>Call once per frame: advances the clock and now and then releases idle copies.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepInterval != 0) return;
        // Removing while enumerating is allowed for Dictionary; nothing is allocated here.
        foreach (var (key, gpu) in _meshes)
            if (_frame - gpu.lastUsed > IdleFrames)
            {
                Release(gpu.mesh);
                _meshes.Remove(key);
            }
        foreach (var (key, gpu) in _textures)
            if (_frame - gpu.lastUsed > IdleFrames)
            {
                UnloadTexture(gpu.texture);
                _textures.Remove(key);
            }
    }

    private bool Upload(Mesh source, ref RlMesh mesh)
    {
        mesh = default;
        if (!Check(source)) return false;
        mesh = new RlMesh(source.vertices.Length, source.indices.Length / 3);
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
        bool sameShape = mesh.VaoId != 0 && mesh.VertexCount == source.vertices.Length && mesh.TriangleCount == source.indices.Length / 3;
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
        int n = m.vertices.Length;
        if (n == 0 || m.indices.Length < 3) return false;
        if (n > ushort.MaxValue)
        {
            _log.Warning($"Mesh '{m.name}' has {n} vertices; 16-bit indices allow 65,535, so it is not drawn.");
            return false;
        }
        foreach (var i in m.indices)
            if (i >= n)
            {
                _log.Warning($"Mesh '{m.name}' indexes vertex {i} of {n}, so it is not drawn.");
                return false;
            }
        return true;
    }

    // Missing normals, UVs or colours are filled with up, zero and white rather than read past the end.
    private static void Fill(Mesh m, RlMesh mesh)
    {
        int n = m.vertices.Length;
        m.vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        var normals = mesh.NormalsAs<Vector3>();
        if (m.normals.Length == n) m.normals.AsSpan().CopyTo(normals);
        else normals.Fill(Vector3.UnitY);
        var uv = mesh.TexCoordsAs<Vector2>();
        if (m.uv.Length == n) m.uv.AsSpan().CopyTo(uv);
        else uv.Clear();
        var colors = mesh.ColorsAs<Color32>();
        if (m.colors.Length == n) m.colors.AsSpan().CopyTo(colors);
        else colors.Fill(new Color32(255, 255, 255, 255));
        int count = m.indices.Length / 3 * 3;
        m.indices.AsSpan(0, count).CopyTo(mesh.IndicesAs<ushort>());
    }

    private static void Release(RlMesh mesh)
    {
        if (mesh.VaoId != 0 || mesh.Vertices != null) UnloadMesh(mesh);
    }

    private static RlTexture UploadTexture(Texture2D source)
    {
        RlTexture texture;
        fixed (Color32* p = source.pixels)
        {
            var image = new Image { Data = p, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Release(gpu.mesh);
        foreach (var gpu in _textures.Values) UnloadTexture(gpu.texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
