using System.Diagnostics;
using System.Numerics;
using System.Text;
using Mudlark.Engine;
using Mudlark.Engine.Raylib;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Mudlark.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Mudlark.Bench;

/// <summary>One frame's draws as the game made them: meshes, instanced batches, shadow casters and the light.</summary>
public sealed class FrameSnapshot
{
    public readonly List<(EngineMesh mesh, Matrix4x4 model)> Meshes = new();
    public readonly List<(EngineMesh mesh, Matrix4x4[] models)> Batches = new();
    public readonly List<(EngineMesh mesh, Matrix4x4 model)> CasterMeshes = new();
    public readonly List<(EngineMesh mesh, Matrix4x4[] models)> CasterBatches = new();
    public Vector3 Eye, Forward, Up, SunDirection;
    public float FieldOfView, Near, Far, ShadowDistance;
    public Vector2 FogRange;
    public int ShadowMapSize;
    public bool Msaa;

    internal SunView Sun;

    public static FrameSnapshot Take(Mudlark.Engine.Engine engine, Camera cam)
    {
        var s = new FrameSnapshot
        {
            Eye = cam.Node.Position, Forward = cam.Node.Forward, Up = cam.Node.Up,
            FieldOfView = cam.FieldOfView, Near = cam.NearPlane, Far = cam.FarPlane,
            SunDirection = engine.Rendering.Sun is { } sun ? Vector3.Normalize(sun.Node.Forward) : -Vector3.UnitY,
            Msaa = engine.Quality.MsaaSamples > 0,
            FogRange = new Vector2(MathF.Min(150f, engine.Quality.FogDistance * 0.5f), MathF.Min(950f, engine.Quality.FogDistance)),
        };
        Copy(engine.Rendering.Collect(cam), s.Meshes, s.Batches);
        if (engine.Quality.ShadowsOn)
        {
            s.ShadowDistance = engine.Quality.ShadowDistance;
            s.ShadowMapSize = engine.Quality.ShadowMapSize;
            s.Sun = SunView.Around(s.Eye, s.Forward, s.SunDirection, s.ShadowDistance, s.ShadowMapSize);
            var casters = new DrawList3D();
            engine.Rendering.Collect(cam, s.Sun.Frustum, casters);
            Copy(casters, s.CasterMeshes, s.CasterBatches);
        }
        return s;
    }

    private static void Copy(DrawList3D list, List<(EngineMesh, Matrix4x4)> meshes, List<(EngineMesh, Matrix4x4[])> batches)
    {
        foreach (var m in list.Meshes)
            if (m.Material is { Transparent: false }) meshes.Add((m.Mesh, m.Model));
        foreach (var b in list.Instanced)
            if (b.Material is { Transparent: false }) batches.Add((b.Mesh, b.Models.AsSpan(0, Math.Min(b.Count, b.Models.Length)).ToArray()));
    }
}

/// <summary>
/// Draws a snapshot in a window of its own with plain raylib calls and the backend's shaders, no engine in between:
/// the floor the game's frame time is compared with.
/// </summary>
public static unsafe class RawDrawing
{
    private static readonly Vector3 Mirror = new(1, 1, -1);

    public static double Median(FrameSnapshot s, int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(s.Msaa ? ConfigFlags.Msaa4xHint : 0);
        InitWindow(1280, 720, "raw");
        SetTargetFPS(0);
        try
        {
            var uploaded = new Dictionary<EngineMesh, RlMesh>(ReferenceEqualityComparer.Instance);
            RlMesh Get(EngineMesh m) => uploaded.TryGetValue(m, out var r) ? r : uploaded[m] = Upload(m);
            var lit = Load(ShaderSource.LitVertex, ShaderSource.LitFragment);
            var litInstanced = Load(ShaderSource.InstancedVertex, ShaderSource.LitFragment);
            litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceTransformLocation;
            var depth = Load(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
            var depthInstanced = Load(ShaderSource.DepthInstancedVertex, ShaderSource.DepthFragment);
            depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceTransformLocation;
            var litMat = Material(lit);
            var litInstancedMat = Material(litInstanced);
            var depthMat = Material(depth);
            var depthInstancedMat = Material(depthInstanced);
            using var map = new DepthTarget();
            bool shadows = s.ShadowMapSize > 0 && map.Ensure(s.ShadowMapSize);
            foreach (var shader in new[] { lit, litInstanced })
            {
                SetVec3(shader, "lightDir", s.SunDirection);
                SetVec3(shader, "lightColor", new Vector3(1f, 0.95f, 0.85f));
                SetVec3(shader, "ambient", new Vector3(0.38f, 0.4f, 0.45f));
                SetVec3(shader, "fogColor", new Vector3(0.74f, 0.8f, 0.86f));
                SetShaderValue(shader, GetShaderLocation(shader, "fogRange"), s.FogRange, ShaderUniformDataType.Vec2);
                SetInt(shader, "lit", 1);
                SetInt(shader, "fogOn", 1);
                SetInt(shader, "opaque", 1);
                SetInt(shader, "shadowOn", shadows ? 1 : 0);
                shader.Locs[(int)ShaderLocationIndex.MapMetalness] = GetShaderLocation(shader, "shadowMap");
            }
            if (shadows)
            {
                litMat.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Target.Depth;
                litInstancedMat.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Target.Depth;
            }
            var matrices = new Matrix4x4[4096];
            var stamps = new long[frames + 1];
            for (int f = 0; f <= frames; f++)
            {
                stamps[f] = Stopwatch.GetTimestamp();
                BeginDrawing();
                if (shadows)
                {
                    BeginTextureMode(map.Target);
                    Rlgl.ClearScreenBuffers();
                    s.Sun.Begin();
                    var lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
                    Rlgl.DisableBackfaceCulling();
                    foreach (var (mesh, model) in s.CasterMeshes) DrawMesh(Get(mesh), depthMat, Matrix4x4.Transpose(model));
                    foreach (var (mesh, models) in s.CasterBatches) Instanced(Get(mesh), depthInstancedMat, models, matrices);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    EndMode3D();
                    EndTextureMode();
                    foreach (var shader in new[] { lit, litInstanced })
                    {
                        SetShaderValueMatrix(shader, GetShaderLocation(shader, "lightVP"), lightVP);
                        SetVec3(shader, "shadowParams", new Vector3(s.Sun.TexelSize, s.ShadowDistance, 1f / s.ShadowMapSize));
                    }
                }
                ClearBackground(new Raylib_cs.Color(184, 204, 224, 255));
                Rlgl.SetClipPlanes(s.Near, s.Far);
                BeginMode3D(new Camera3D(s.Eye * Mirror, (s.Eye + s.Forward) * Mirror, s.Up * Mirror, s.FieldOfView, CameraProjection.Perspective));
                Rlgl.Scalef(1, 1, -1);
                Rlgl.SetCullFace(0);
                SetVec3(lit, "cameraPos", s.Eye);
                SetVec3(litInstanced, "cameraPos", s.Eye);
                foreach (var (mesh, model) in s.Meshes) DrawMesh(Get(mesh), litMat, Matrix4x4.Transpose(model));
                foreach (var (mesh, models) in s.Batches) Instanced(Get(mesh), litInstancedMat, models, matrices);
                EndMode3D();
                Rlgl.SetCullFace(1);
                EndDrawing();
            }
            var ms = new double[frames];
            for (int i = 0; i < frames; i++) ms[i] = Stopwatch.GetElapsedTime(stamps[i], stamps[i + 1]).TotalMilliseconds;
            Array.Sort(ms);
            foreach (var m in uploaded.Values) UnloadMesh(m);
            return ms[frames / 2];
        }
        finally
        {
            CloseWindow();
        }
    }

    private static void Instanced(RlMesh mesh, Raylib_cs.Material material, Matrix4x4[] models, Matrix4x4[] scratch)
    {
        int n = Math.Min(models.Length, scratch.Length);
        for (int i = 0; i < n; i++) scratch[i] = Matrix4x4.Transpose(models[i]);
        fixed (Matrix4x4* p = scratch) DrawMeshInstanced(mesh, material, p, n);
    }

    private static RlMesh Upload(EngineMesh m)
    {
        var mesh = new RlMesh(m.Vertices.Length, m.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        m.Vertices.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        if (m.Normals.Length == m.Vertices.Length) m.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        if (m.Uv.Length == m.Vertices.Length) m.Uv.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        var colors = mesh.ColorsAs<ByteColor>();
        if (m.Colors.Length == m.Vertices.Length) m.Colors.AsSpan().CopyTo(colors);
        else colors.Fill(new ByteColor(255, 255, 255, 255));
        m.Indices.AsSpan(0, m.Indices.Length / 3 * 3).CopyTo(mesh.IndicesAs<ushort>());
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Shader Load(string vs, string fs)
    {
        byte[] v = Encoding.UTF8.GetBytes(vs + "\0"), f = Encoding.UTF8.GetBytes(fs + "\0");
        fixed (byte* pv = v)
        fixed (byte* pf = f)
            return LoadShaderFromMemory((sbyte*)pv, (sbyte*)pf);
    }

    private static Raylib_cs.Material Material(Shader shader)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    private static void SetVec3(Shader s, string name, Vector3 v) => SetShaderValue(s, GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static void SetInt(Shader s, string name, int v) => SetShaderValue(s, GetShaderLocation(s, name), v, ShaderUniformDataType.Int);
}
