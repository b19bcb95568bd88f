using System.Numerics;

namespace Mudlark.Engine;

public enum ShadowCastingMode { Off = 0, On = 1, TwoSided = 2, ShadowsOnly = 3 }

public enum ReflectionProbeUsage { Off = 0, BlendProbes = 1, BlendProbesAndSkybox = 2, Simple = 3 }

/// <summary>
/// A heightmap terrain whose node's world position is its corner (x and z minimum, base height). Draws its
/// ground in chunks, coarser with distance, and its trees instanced from their prototypes' meshes.
/// </summary>
public sealed class Terrain : Renderer
{
    public TerrainData? terrainData;

    // Settings kept with the terrain (and in terrain snapshots).
    public float basemapDistance = 1000f;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.TwoSided;
    public bool collectDetailPatches = true;
    public float detailObjectDensity = 1f;
    public float detailObjectDistance = 80f;
    public bool drawHeightmap = true;
    public bool drawTreesAndFoliage = true;
    /// <summary>Finest detail level drawn: 0 = every sample, 1 = every second sample, …</summary>
    public int heightmapMaximumLOD;
    /// <summary>Larger values switch to coarser chunks nearer the camera.</summary>
    public float heightmapPixelError = 5f;
    public int lightmapIndex = -1;
    public Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);
    public Material? materialTemplate;
    public int realtimeLightmapIndex = -1;
    public Vector4 realtimeLightmapScaleOffset = new(1f, 1f, 0f, 0f);
    public ReflectionProbeUsage reflectionProbeUsage = ReflectionProbeUsage.BlendProbes;
    public float treeBillboardDistance = 50f;
    public float treeCrossFadeLength = 5f;
    /// <summary>Trees farther than this from the camera are not drawn.</summary>
    public float treeDistance = 400f;
    public int treeMaximumFullLODCount = 50;
    /// <summary>Most tree triangles drawn per frame; the nearest chunks' trees come first.</summary>
    public int treeTriangleBudget = 120_000;

    private TerrainMesher? _mesher;

    /// <summary>The first live terrain of the running engine.</summary>
    public static Terrain? activeTerrain
    {
        get
        {
            var rs = Engine.Current.Rendering.Renderers;
            for (int i = 0; i < rs.Count; i++)
                if (rs[i] is Terrain t) return t;
            return null;
        }
    }

    /// <summary>Adds the live terrains, in the order they went live.</summary>
    public static void GetActiveTerrains(List<Terrain> results)
    {
        var rs = Engine.Current.Rendering.Renderers;
        for (int i = 0; i < rs.Count; i++)
            if (rs[i] is Terrain t) results.Add(t);
    }

    public Vector3 GetPosition() => node.position;

    /// <summary>The terrain's whole block: its corner at the node, up to the full height range.</summary>
    public override Bounds WorldBounds =>
        terrainData == null ? base.WorldBounds : new Bounds(node.position + terrainData.size * 0.5f, terrainData.size);

    /// <summary>Ground height at a world point's x and z, in metres above the terrain's base.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var d = terrainData;
        if (d == null) return 0f;
        var p = worldPosition - node.position;
        return d.GetInterpolatedHeight(p.X / d.size.X, p.Z / d.size.Z);
    }

    /// <summary>Smooth ground normal at a world point's x and z.</summary>
    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        var d = terrainData;
        if (d == null) return Vector3.UnitY;
        var p = worldPosition - node.position;
        return d.GetInterpolatedNormal(p.X / d.size.X, p.Z / d.size.Z);
    }

    /// <summary>Triangles added by the last <see cref="Collect"/> (ground and trees).</summary>
    public int lastTriangleCount => _mesher?.LastTriangles ?? 0;

    protected internal override void OnDestroyed()
    {
        _mesher?.Dispose();
        _mesher = null;
    }

    public override void Collect(in Frustum frustum, Camera camera, DrawList3D list)
    {
        var data = terrainData;
        if (data == null) return;
        if (_mesher == null || _mesher.Data != data || _mesher.Resolution != data.heightmapResolution)
        {
            _mesher?.Dispose();
            _mesher = new TerrainMesher(data);
        }
        _mesher.Collect(this, frustum, camera, list);
    }
}
