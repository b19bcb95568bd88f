using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Terrain;

/// <summary>
/// A heightmap terrain whose node's world position is its corner (x and z minimum, base height). Draws its
/// ground in chunks, coarser with distance, and its trees instanced from their prototypes' meshes.
/// </summary>
public sealed class TerrainSurface : Renderer
{
    public TerrainData? TerrainData;

    // Settings kept with the terrain (and in terrain snapshots).
    public float BasemapDistance = 1000f;
    /// <summary>Whether the ground casts the sun's shadows (its trees cast theirs whatever this says); it always receives them.</summary>
    public ShadowCasting Shadows = ShadowCasting.BothSides;
    public bool CollectDetailPatches = true;
    public float DetailObjectDensity = 1f;
    public float DetailObjectDistance = 80f;
    public bool DrawHeightmap = true;
    public bool DrawTreesAndFoliage = true;
    /// <summary>Finest detail level drawn: 0 = every sample, 1 = every second sample, …</summary>
    public int HeightmapMaximumLOD;
    /// <summary>Larger values switch to coarser chunks nearer the camera.</summary>
    public float HeightmapPixelError = 5f;
    public int LightmapIndex = -1;
    public Vector4 LightmapTiling = new(1f, 1f, 0f, 0f);
    public Material? MaterialTemplate;
    public int RealtimeLightmapIndex = -1;
    public Vector4 RealtimeLightmapTiling = new(1f, 1f, 0f, 0f);
    public ReflectionBlend Reflections = ReflectionBlend.Probes;
    public float TreeBillboardDistance = 50f;
    public float TreeCrossFadeLength = 5f;
    /// <summary>Trees farther than this from the camera are not drawn.</summary>
    public float TreeDistance = 400f;
    public int TreeMaximumFullLODCount = 50;
    /// <summary>Most tree triangles drawn per frame; the nearest chunks' trees come first.</summary>
    public int TreeTriangleBudget = 120_000;
    /// <summary>Colour the ground's splat textures are multiplied by, over the whole terrain (white when unset).</summary>
    public Texture? TintMap;
    /// <summary>Metres from the camera within which the splat layers' textures are sampled; beyond, their mean colours.</summary>
    public float SplatTextureDistance = 260f;

    private TerrainMesher? _mesher;

    /// <summary>The first live terrain of the running engine.</summary>
    public static TerrainSurface? First
    {
        get
        {
            var rs = GameEngine.Current.Rendering.Renderers;
            for (int i = 0; i < rs.Count; i++)
                if (rs[i] is TerrainSurface t) return t;
            return null;
        }
    }

    /// <summary>Adds the live terrains, in the order they went live.</summary>
    public static void CollectLive(List<TerrainSurface> results)
    {
        var rs = GameEngine.Current.Rendering.Renderers;
        for (int i = 0; i < rs.Count; i++)
            if (rs[i] is TerrainSurface t) results.Add(t);
    }

    public Vector3 Corner() => Node.Position;

    /// <summary>The terrain's whole block: its corner at the node, up to the full height range.</summary>
    public override Bounds WorldBounds =>
        TerrainData == null ? base.WorldBounds : new Bounds(Node.Position + TerrainData.Size * 0.5f, TerrainData.Size);

    /// <summary>Ground height at a world point's x and z, in metres above the terrain's base.</summary>
    public float HeightAt(Vector3 worldPosition)
    {
        var d = TerrainData;
        if (d == null) return 0f;
        var p = worldPosition - Node.Position;
        return d.HeightAtFraction(p.X / d.Size.X, p.Z / d.Size.Z);
    }

    /// <summary>Smooth ground normal at a world point's x and z.</summary>
    public Vector3 NormalAt(Vector3 worldPosition)
    {
        var d = TerrainData;
        if (d == null) return Vector3.UnitY;
        var p = worldPosition - Node.Position;
        return d.NormalAtFraction(p.X / d.Size.X, p.Z / d.Size.Z);
    }

    /// <summary>Triangles added by the last <see cref="Collect"/> (ground and trees).</summary>
    public int LastTriangleCount => _mesher?.LastTriangles ?? 0;

    /// <summary>Far trees the last view drew as cards instead of meshes (<see cref="TreeBillboardDistance"/>).</summary>
    public int LastTreeCardCount => _mesher?.LastTreeCards ?? 0;

    /// <summary>Adds the ground meshes the terrain holds now, at every detail level and in blocks.</summary>
    public void CollectMeshes(List<Mesh> meshes) => _mesher?.CollectHeldMeshes(meshes);

    protected internal override void OnDestroyed()
    {
        _mesher?.Dispose();
        _mesher = null;
    }

    public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list)
    {
        var data = TerrainData;
        if (data == null) return;
        if (_mesher == null || _mesher.Data != data || _mesher.Resolution != data.HeightmapResolution)
        {
            _mesher?.Dispose();
            _mesher = data.TakePreparedMesher() ?? new TerrainMesher(data);
        }
        _mesher.Collect(this, frustum, camera, list);
    }
}
