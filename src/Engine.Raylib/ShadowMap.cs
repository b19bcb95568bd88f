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
    private readonly Shader _depth;
    private readonly Shader _depthInstanced;
    private RlMaterial _plainMaterial;
    private RlMaterial _instancedMaterial;
    private readonly DrawList3D _casters = new() { Casters = true };
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private readonly DepthTarget _target = new();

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

    public RlTexture Depth => _target.Target.Depth;

    /// <summary>Size of one map texel in metres.</summary>
    public float TexelSize { get; private set; }

    /// <summary>Draws the casters around the camera into the map; false when there is nothing to draw with.</summary>
    public bool Draw(Engine engine, Camera camera, Vector3 sunDirection, float distance, int size, GpuCache gpu)
    {
        if (!_target.Ensure(size)) return false;
        var sun = SunView.Around(camera.Node.Position, camera.Node.Forward, sunDirection, distance, size);
        TexelSize = sun.TexelSize;
        _casters.Clear();
        engine.Rendering.Collect(camera, sun.Frustum, _casters);

        BeginTextureMode(_target.Target);
        Rlgl.ClearScreenBuffers();
        sun.Begin();
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Both faces: the terrain is open underneath and thin parts should still cast.
        Rlgl.DisableBackfaceCulling();
        var meshes = _casters.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            if (m.Material is not { Transparent: false } || m.Mesh == null || !gpu.TryGetMesh(m.Mesh, out var mesh)) continue;
            DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(m.Model));
        }
        var batches = _casters.Instanced;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var d = ref batches[i];
            if (d.Material is not { Transparent: false } || d.Mesh == null || d.Models == null || !gpu.TryGetMesh(d.Mesh, out var mesh)) continue;
            int n = Math.Min(d.Count, d.Models.Length);
            if (n <= 0) continue;
            if (_instanceMatrices.Length < n) Array.Resize(ref _instanceMatrices, Math.Max(n, _instanceMatrices.Length * 2));
            for (int k = 0; k < n; k++) _instanceMatrices[k] = Matrix4x4.Transpose(d.Models[k]);
            fixed (Matrix4x4* p = _instanceMatrices) DrawMeshInstanced(mesh, _instancedMaterial, p, n);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        return true;
    }

    public void Dispose()
    {
        _target.Dispose();
        MemFree(_plainMaterial.Maps);
        MemFree(_instancedMaterial.Maps);
        UnloadShader(_depth);
        UnloadShader(_depthInstanced);
    }
}
