using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the sun over a square around the camera that covers the
/// shadow distance, and the matrix the lit shader projects world positions with to look it up.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private static readonly Vector3 Mirror = new(1, 1, -1);
    // Casters up to this far behind the square (toward the sun) still reach it: masts, trees on a ridge.
    private const float CasterReach = 120f;

    private readonly Shader _depth;
    private readonly Shader _depthInstanced;
    private RlMaterial _plainMaterial;
    private RlMaterial _instancedMaterial;
    private readonly DrawList3D _casters = new();
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private RenderTexture2D _target;
    private int _size;

    public ShadowMap()
    {
        _depth = LitShader.Load(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
        _depthInstanced = LitShader.Load(ShaderSource.DepthInstancedVertex, ShaderSource.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceTransformLocation;
        _plainMaterial = LoadMaterialDefault();
        _plainMaterial.Shader = _depth;
        _instancedMaterial = LoadMaterialDefault();
        _instancedMaterial.Shader = _depthInstanced;
    }

    /// <summary>World (engine coordinates) to the map's clip space, in raylib's matrix layout.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public RlTexture Depth => _target.Depth;

    /// <summary>Size of one map texel in metres.</summary>
    public float TexelSize { get; private set; }

    /// <summary>Draws the casters around the camera into the map; false when there is nothing to draw with.</summary>
    public bool Draw(Engine engine, Camera camera, Vector3 sunDirection, float distance, int size, GpuCache gpu)
    {
        if (!Ensure(size)) return false;
        var eye = camera.node.position;
        // The square covers the ground from under the camera to the shadow distance ahead, with room to the sides.
        float radius = distance * 0.5f * 1.15f;
        var centre = eye + Flat(camera.node.forward) * (distance * 0.45f);
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        TexelSize = radius * 2f / size;
        // Snapped to whole texels in the sun's view, so edges do not crawl as the camera moves.
        var look = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, sunDirection, up);
        var c = Vector3.Transform(centre, look);
        c.X = MathF.Floor(c.X / TexelSize) * TexelSize;
        c.Y = MathF.Floor(c.Y / TexelSize) * TexelSize;
        Matrix4x4.Invert(look, out var unlook);
        centre = Vector3.Transform(c, unlook);

        float back = radius + CasterReach;
        var sunPos = centre - sunDirection * back;
        float far = back + radius;
        var view = Matrix4x4.CreateLookAtLeftHanded(sunPos, centre, up);
        var projection = Matrix4x4.CreateOrthographicLeftHanded(radius * 2f, radius * 2f, 0.5f, far);
        _casters.Clear();
        engine.Rendering.Collect(camera, Frustum.FromViewProjection(view * projection), _casters);

        BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.5, far);
        BeginMode3D(new Camera3D(sunPos * Mirror, centre * Mirror, up * Mirror, radius * 2f, CameraProjection.Orthographic));
        Rlgl.Scalef(1, 1, -1);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Both faces: the terrain is open underneath and thin parts should still cast.
        Rlgl.DisableBackfaceCulling();
        var meshes = _casters.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            if (m.material is not { transparent: false } || m.mesh == null || !gpu.TryGetMesh(m.mesh, out var mesh)) continue;
            DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(m.model));
        }
        var batches = _casters.Instanced;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var d = ref batches[i];
            if (d.material is not { transparent: false } || d.mesh == null || d.models == null || !gpu.TryGetMesh(d.mesh, out var mesh)) continue;
            int n = Math.Min(d.count, d.models.Length);
            if (n <= 0) continue;
            if (_instanceMatrices.Length < n) Array.Resize(ref _instanceMatrices, Math.Max(n, _instanceMatrices.Length * 2));
            for (int k = 0; k < n; k++) _instanceMatrices[k] = Matrix4x4.Transpose(d.models[k]);
            fixed (Matrix4x4* p = _instanceMatrices) DrawMeshInstanced(mesh, _instancedMaterial, p, n);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        return true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>A depth-only target of the size asked for, made again only when the size changes.</summary>
    private bool Ensure(int size)
    {
        if (size == _size && _target.Id != 0) return true;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        // No colour attachment; raylib sizes the viewport from the colour texture's size, so it carries the size.
        var texture = new RlTexture { Id = 0, Width = size, Height = size, Mipmaps = 1 };
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = texture,
            Depth = new RlTexture { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        _size = size;
        return true;
    }

    private void Release()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
        _size = 0;
    }

    public void Dispose()
    {
        Release();
        MemFree(_plainMaterial.Maps);
        MemFree(_instancedMaterial.Maps);
        UnloadShader(_depth);
        UnloadShader(_depthInstanced);
    }
}
