using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using EngineMesh = Mudlark.Engine.Rendering.Mesh;

namespace Mudlark.Bench;

/// <summary>
/// Everything the window backend draws in one frame at render scale 1, in its order: the shadow casters, then per
/// camera its background, opaque instanced scenery, opaque meshes near to far, blended batches, blended meshes far to
/// near and particles, then the 2D layers. Each draw carries the shader variant the backend picks for it: a batch is
/// split into its instances with and without the shadow look-up, a mesh says whether it needs it, and a terrain chunk
/// keeps its distance bands. Materials, meshes and textures are kept by reference.
/// </summary>
public sealed class FrameSnapshot
{
    public sealed class CameraPass
    {
        public CameraBackground Background;
        public Color Backdrop, SkyTop, SkyHorizon, CloudColor;
        public float CloudCover;
        public Vector3 Eye, Forward, Up, Right;
        public float FieldOfView, Near, Far;
        public bool Fog, Shadowed;
        internal PassLighting Lighting;
        public readonly List<(EngineMesh mesh, Material material, Matrix4x4[] models, bool shadowed)> OpaqueBatches = new(), BlendedBatches = new();
        internal readonly List<(EngineMesh mesh, Material material, Matrix4x4 model, bool shadowed, ShadingBand[] bands)> OpaqueMeshes = new(), BlendedMeshes = new();
        public Billboard[] Billboards = [];
    }

    public readonly List<(EngineMesh mesh, Matrix4x4 model)> CasterMeshes = new();
    public readonly List<(EngineMesh mesh, Matrix4x4[] models)> CasterBatches = new();
    public readonly List<CameraPass> Passes = new();
    public readonly List<Draw2D> Items2D = new();
    // Whether the game's window could switch clip distances; looked up once its GL context exists.
    private static readonly Lazy<bool> Clipping = new(() => new ClipDistances().Available);
    public int ScreenWidth, ScreenHeight, ShadowMapSize;
    public float ShadowDistance;
    public bool Msaa, EdgeSmoothing;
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
                foreach (var (mesh, _, models, _) in p.OpaqueBatches.Concat(p.BlendedBatches)) n += (long)mesh.Indices.Length / 3 * models.Length;
                foreach (var (mesh, _, _, _, bands) in p.OpaqueMeshes.Concat(p.BlendedMeshes)) n += (long)mesh.Indices.Length / 3 * Math.Max(1, bands.Length);
            }
            return (int)n;
        }
    }

    public int DrawCalls => CasterMeshes.Count + CasterBatches.Count + Passes.Sum(p =>
        p.OpaqueBatches.Count + p.BlendedBatches.Count + p.OpaqueMeshes.Concat(p.BlendedMeshes).Sum(m => Math.Max(1, m.bands.Length)) + (p.Billboards.Length > 0 ? 1 : 0)
        + (p.Background == CameraBackground.Sky ? 1 : 0));

    /// <summary>
    /// Collects the frame the backend is about to draw (call it late in the frame, after the game has moved things);
    /// the 2D layers are the ones laid out for the frame before, the newest there are at that point.
    /// </summary>
    public static FrameSnapshot Take(GameEngine engine)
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
            EdgeSmoothing = quality.EdgeSmoothing,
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
            if (cam.IsLive) s.Passes.Add(Pass(engine, cam, settings, shadows && cam == main, s.ShadowDistance));
        foreach (var list in new[] { engine.Underlay }.Concat(rendering.CanvasLayers).Append(engine.Overlay).Concat(rendering.TopCanvasLayers))
            foreach (var d in list.Items) s.Items2D.Add(d);
        return s;
    }

    private static CameraPass Pass(GameEngine engine, SceneCamera cam, SceneAtmosphere settings, bool shadowed, float shadowDistance)
    {
        var node = cam.Node;
        var eye = node.Position;
        var p = new CameraPass
        {
            Background = cam.Background, Backdrop = cam.BackdropColor, SkyTop = settings.SkyTopColor, SkyHorizon = settings.SkyHorizonColor,
            CloudColor = settings.CloudColor, CloudCover = settings.CloudCover,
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
        float shadowEnd = shadowed ? shadowDistance : 0f;
        foreach (var (_, m) in opaque.OrderBy(e => e.key)) p.OpaqueMeshes.Add(Variant(m, eye, shadowEnd));
        foreach (var (_, m) in blended.OrderBy(e => e.key)) p.BlendedMeshes.Add(Variant(m, eye, shadowEnd));
        foreach (var b in list.Instanced)
        {
            if (b.Material == null || b.Mesh == null || b.Models == null || Math.Min(b.Count, b.Models.Length) <= 0) continue;
            var batches = b.Material.Transparent ? p.BlendedBatches : p.OpaqueBatches;
            // One draw with the shadow look-up for the instances that reach into the shadows, one without for the rest.
            var centre = b.Mesh.Bounds.Center;
            float radius = b.Mesh.Bounds.Extents.Length();
            var near = Models(b).ToLookup(model => ShadingBands.Shadowed(centre, radius, model, eye, shadowEnd));
            foreach (bool shadows in new[] { true, false })
                if (near[shadows].Any()) batches.Add((b.Mesh, b.Material, near[shadows].ToArray(), shadows));
        }
        p.Billboards = list.Billboards.ToArray().OrderBy(b => -(b.Position - eye).LengthSquared()).ToArray();
        return p;
    }

    private static (EngineMesh, Material, Matrix4x4, bool, ShadingBand[]) Variant(in MeshDraw m, Vector3 eye, float shadowEnd)
    {
        var bounds = m.Mesh.Bounds.Transformed(m.Model);
        if (m.Material.Splat is not { } surface) return (m.Mesh, m.Material, m.Model, m.Material.TakesShadows && ShadingBands.Shadowed(bounds, eye, shadowEnd), []);
        var bands = new ShadingBand[ShadingBands.Most];
        int n = ShadingBands.Terrain(surface, bounds, eye, shadowEnd, Clipping.Value, bands);
        return (m.Mesh, m.Material, m.Model, false, bands[..n]);
    }

    private static Matrix4x4[] Models(in InstancedDraw b) => b.Models.AsSpan(0, Math.Min(b.Count, b.Models.Length)).ToArray();
}
