using System.Numerics;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the sun over a square around the camera that covers the
/// shadow distance, and the matrix the lit shader projects world positions with to look it up. The map is kept from
/// frame to frame and redrawn only where its casters changed (see <see cref="ShadowCasterLedger"/>).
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
    private readonly ShadowCasterLedger _ledger = new();
    private ShadowMapArea[] _meshAreas = new ShadowMapArea[256];
    private ShadowMapArea[] _instanceAreas = new ShadowMapArea[1024];
    private SunView _view;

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

    /// <summary>
    /// Brings the map up to date with the casters around the camera; false when there is nothing to draw with.
    /// While the map stays put, only the texels where casters moved are drawn again, or none.
    /// </summary>
    public bool Draw(GameEngine engine, SceneCamera camera, Vector3 sunDirection, float distance, int size, GpuCache gpu, RasterizerHandOff handOff)
    {
        if (!_target.Ensure(size, out bool made)) return false;
        var sun = SunView.Around(camera.Node.Position, camera.Node.Forward, sunDirection, distance, size);
        bool moved = made || sun != _view;
        _view = sun;
        TexelSize = sun.TexelSize;
        _casters.Clear();
        engine.Rendering.Collect(camera, sun.Frustum, _casters);

        if (moved) _ledger.Forget();
        var stale = Account(sun.ViewProjection, size, gpu);
        if (stale.IsEmpty && !moved) return true;
        long staleTexels = 0;
        foreach (var area in stale) staleTexels += area.Texels;
        // Past half the map, one clear and every caster costs about what picking them out does.
        bool whole = moved || staleTexels * 2 > (long)size * size;

        BeginTextureMode(_target.Target);
        sun.Begin();
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Both faces: the terrain is open underneath and thin parts should still cast.
        Rlgl.DisableBackfaceCulling();
        if (whole)
        {
            Rlgl.ClearScreenBuffers();
            DrawCasters(new ShadowMapArea(0, 0, size, size), gpu, handOff);
        }
        else
        {
            Rlgl.EnableScissorTest();
            foreach (var area in stale)
            {
                Rlgl.Scissor(area.X0, area.Y0, area.Width, area.Height);
                Rlgl.ClearScreenBuffers();
                DrawCasters(area, gpu, handOff);
            }
            Rlgl.DisableScissorTest();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        return true;
    }

    /// <summary>Works out each caster's texels and tells the ledger; returns the areas out of date.</summary>
    private ReadOnlySpan<ShadowMapArea> Account(in Matrix4x4 viewProjection, int size, GpuCache gpu)
    {
        _ledger.Begin();
        var meshes = _casters.Meshes;
        if (_meshAreas.Length < meshes.Length) Array.Resize(ref _meshAreas, Math.Max(meshes.Length, _meshAreas.Length * 2));
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            _meshAreas[i] = ShadowMapArea.None;
            if (m.Material is not { Transparent: false } || m.Mesh == null || !gpu.TryGetMesh(m.Mesh, out _)) continue;
            _meshAreas[i] = ShadowMapArea.Of(m.Mesh.Bounds.Transformed(m.Model), viewProjection, size);
            _ledger.Note(m.Mesh, m.Model, _meshAreas[i]);
        }
        var batches = _casters.Instanced;
        int total = 0;
        for (int i = 0; i < batches.Length; i++) total += Math.Min(batches[i].Count, batches[i].Models?.Length ?? 0);
        if (_instanceAreas.Length < total) Array.Resize(ref _instanceAreas, Math.Max(total, _instanceAreas.Length * 2));
        int next = 0;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var d = ref batches[i];
            if (d.Models == null) continue;
            int n = Math.Min(d.Count, d.Models.Length);
            bool drawn = d.Material is { Transparent: false } && d.Mesh != null && gpu.TryGetMesh(d.Mesh, out _);
            for (int k = 0; k < n; k++, next++)
            {
                _instanceAreas[next] = drawn ? ShadowMapArea.Of(d.Mesh!.Bounds.Transformed(d.Models[k]), viewProjection, size) : ShadowMapArea.None;
                if (drawn) _ledger.Note(d.Mesh!, d.Models[k], _instanceAreas[next]);
            }
        }
        return _ledger.End();
    }

    /// <summary>Draws the casters that reach into <paramref name="area"/> (their texels were worked out by <see cref="Account"/>).</summary>
    private void DrawCasters(in ShadowMapArea area, GpuCache gpu, RasterizerHandOff handOff)
    {
        var meshes = _casters.Meshes;
        for (int i = 0; i < meshes.Length; i++)
        {
            ref readonly var m = ref meshes[i];
            if (!_meshAreas[i].Overlaps(area) || !gpu.TryGetMesh(m.Mesh, out var mesh)) continue;
            DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(m.Model));
            handOff.Queued(mesh.TriangleCount);
        }
        var batches = _casters.Instanced;
        int next = 0;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var d = ref batches[i];
            if (d.Models == null) continue;
            int n = Math.Min(d.Count, d.Models.Length);
            if (_instanceMatrices.Length < n) Array.Resize(ref _instanceMatrices, Math.Max(n, _instanceMatrices.Length * 2));
            int picked = 0;
            for (int k = 0; k < n; k++, next++)
                if (_instanceAreas[next].Overlaps(area)) _instanceMatrices[picked++] = Matrix4x4.Transpose(d.Models[k]);
            if (picked == 0 || !gpu.TryGetMesh(d.Mesh, out var mesh)) continue;
            fixed (Matrix4x4* p = _instanceMatrices) DrawMeshInstanced(mesh, _instancedMaterial, p, picked);
            handOff.Queued(mesh.TriangleCount * picked);
        }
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
