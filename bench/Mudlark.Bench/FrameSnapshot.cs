using System.Numerics;
using Mudlark.Engine;
using Mudlark.Engine.Raylib;
using EngineMesh = Mudlark.Engine.Mesh;

namespace Mudlark.Bench;

/// <summary>
/// Everything the window backend draws in one frame at render scale 1, in its order: the shadow casters, then per
/// camera its background, opaque instanced scenery, opaque meshes near to far, blended batches, blended meshes far to
/// near and particles, then the 2D layers. Materials, meshes and textures are kept by reference.
/// </summary>
public sealed class FrameSnapshot
{
    public sealed class CameraPass
    {
        public CameraBackground Background;
        public Color Backdrop, SkyTop, SkyHorizon;
        public Vector3 Eye, Forward, Up, Right;
        public float FieldOfView, Near, Far;
        public bool Fog, Shadowed;
        internal PassLighting Lighting;
        public readonly List<(EngineMesh mesh, Material material, Matrix4x4[] models)> OpaqueBatches = new(), BlendedBatches = new();
        public readonly List<(EngineMesh mesh, Material material, Matrix4x4 model)> OpaqueMeshes = new(), BlendedMeshes = new();
        public Billboard[] Billboards = [];
    }

    public readonly List<(EngineMesh mesh, Matrix4x4 model)> CasterMeshes = new();
    public readonly List<(EngineMesh mesh, Matrix4x4[] models)> CasterBatches = new();
    public readonly List<CameraPass> Passes = new();
    public readonly List<Draw2D> Items2D = new();
    public int ScreenWidth, ScreenHeight, ShadowMapSize;
    public float ShadowDistance;
    public bool Msaa;
    internal SunView Sun;

    public int Triangles
    {
        get
        {
            long n = 0;
            foreach (var (mesh, _) in CasterMeshes) n += mesh.Indices.Length / 3;
            foreach (var (mesh, models) in CasterBatches) n += (long)mesh.Indices.Length / 3 * models.Length;
            foreach (var p in Passes)
            {
                foreach (var (mesh, _, models) in p.OpaqueBatches.Concat(p.BlendedBatches)) n += (long)mesh.Indices.Length / 3 * models.Length;
                foreach (var (mesh, _, _) in p.OpaqueMeshes.Concat(p.BlendedMeshes)) n += mesh.Indices.Length / 3;
            }
            return (int)n;
        }
    }

    public int DrawCalls => CasterMeshes.Count + CasterBatches.Count + Passes.Sum(p =>
        p.OpaqueBatches.Count + p.BlendedBatches.Count + p.OpaqueMeshes.Count + p.BlendedMeshes.Count + (p.Billboards.Length > 0 ? 1 : 0)
        + (p.Background == CameraBackground.Sky ? 1 : 0));

    /// <summary>
    /// Collects the frame the backend is about to draw (call it late in the frame, after the game has moved things);
    /// the 2D layers are the ones laid out for the frame before, the newest there are at that point.
    /// </summary>
    public static FrameSnapshot Take(Mudlark.Engine.Engine engine)
    {
        var rendering = engine.Rendering;
        var quality = engine.Quality;
        var settings = engine.Scenes.ActiveScene?.Atmosphere ?? new SceneAtmosphere();
        var main = rendering.PrimaryCamera;
        var s = new FrameSnapshot
        {
            ScreenWidth = engine.Device.ScreenWidth,
            ScreenHeight = engine.Device.ScreenHeight,
            Msaa = quality.MsaaSamples > 0,
        };
        bool shadows = main != null && quality.ShadowsOn && rendering.Sun is { Shadows: true, IsLive: true };
        if (shadows)
        {
            s.ShadowDistance = quality.ShadowDistance;
            s.ShadowMapSize = quality.ShadowMapSize;
            s.Sun = SunView.Around(main!.Node.Position, main.Node.Forward, Vector3.Normalize(rendering.Sun!.Node.Forward), s.ShadowDistance, s.ShadowMapSize);
            var casters = new DrawList3D();
            rendering.Collect(main, s.Sun.Frustum, casters);
            foreach (var m in casters.Meshes)
                if (m.Material is { Transparent: false } && m.Mesh != null) s.CasterMeshes.Add((m.Mesh, m.Model));
            foreach (var b in casters.Instanced)
                if (b.Material is { Transparent: false } && b.Mesh != null) s.CasterBatches.Add((b.Mesh, Models(b)));
        }
        foreach (var cam in rendering.SortedCameras())
            if (cam.IsLive) s.Passes.Add(Pass(engine, cam, settings, shadows && cam == main));
        foreach (var list in new[] { engine.Underlay }.Concat(rendering.CanvasLayers).Append(engine.Overlay).Concat(rendering.TopCanvasLayers))
            foreach (var d in list.Items) s.Items2D.Add(d);
        return s;
    }

    private static CameraPass Pass(Mudlark.Engine.Engine engine, Camera cam, SceneAtmosphere settings, bool shadowed)
    {
        var node = cam.Node;
        var eye = node.Position;
        var p = new CameraPass
        {
            Background = cam.Background, Backdrop = cam.BackdropColor, SkyTop = settings.SkyTopColor, SkyHorizon = settings.SkyHorizonColor,
            Eye = eye, Forward = node.Forward, Up = node.Up, Right = node.Right,
            FieldOfView = cam.FieldOfView, Near = cam.NearPlane, Far = cam.FarPlane,
            Fog = settings.Fog, Shadowed = shadowed,
            Lighting = RaylibRenderer.Lighting(engine, settings, eye),
        };
        var list = engine.Rendering.Collect(cam);
        var opaque = new List<(float key, MeshDraw draw)>();
        var blended = new List<(float key, MeshDraw draw)>();
        foreach (var m in list.Meshes)
        {
            if (m.Material == null || m.Mesh == null) continue;
            float d = (Vector3.Transform(m.Mesh.Bounds.Center, m.Model) - eye).LengthSquared();
            if (m.Material.Transparent) blended.Add((-d, m));
            else opaque.Add((d, m));
        }
        foreach (var (_, m) in opaque.OrderBy(e => e.key)) p.OpaqueMeshes.Add((m.Mesh, m.Material, m.Model));
        foreach (var (_, m) in blended.OrderBy(e => e.key)) p.BlendedMeshes.Add((m.Mesh, m.Material, m.Model));
        foreach (var b in list.Instanced)
        {
            if (b.Material == null || b.Mesh == null || b.Models == null || Math.Min(b.Count, b.Models.Length) <= 0) continue;
            (b.Material.Transparent ? p.BlendedBatches : p.OpaqueBatches).Add((b.Mesh, b.Material, Models(b)));
        }
        p.Billboards = list.Billboards.ToArray().OrderBy(b => -(b.Position - eye).LengthSquared()).ToArray();
        return p;
    }

    private static Matrix4x4[] Models(in InstancedDraw b) => b.Models.AsSpan(0, Math.Min(b.Count, b.Models.Length)).ToArray();
}
