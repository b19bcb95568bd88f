using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Platform.Composition;

/// <summary>A group of terrains generated together: its entries in order, their combined footprint, their creation and ground textures.</summary>
public sealed class TerrainArea : Component
{
    public List<TerrainEntry> Entries = new();

    /// <summary>The ground rectangle all entries cover (x → world x, y → world z), as of the last <see cref="CalculateTotalArea"/>.</summary>
    [RunTime] public Rect TotalArea;

    /// <summary>Recomputes <see cref="TotalArea"/> from the entries' corners and sizes; an empty area has an empty rectangle.</summary>
    public void CalculateTotalArea()
    {
        if (Entries.Count == 0)
        {
            TotalArea = default;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var e in Entries)
        {
            var corner = e.Terrain != null ? new Vector2(e.Terrain.Node.Position.X, e.Terrain.Node.Position.Z) : new Vector2(e.Position.X, e.Position.Z);
            var size = e.Terrain?.TerrainData?.Size ?? e.Size;
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner + new Vector2(size.X, size.Z));
        }
        TotalArea = Rect.MinMax(min, max);
    }

    /// <summary>
    /// Creates an engine terrain (drawn and collided) for every entry that has none, with the entry's prepared data
    /// or else flat heights and its splat layers.
    /// </summary>
    public void CreateTerrains()
    {
        foreach (var e in Entries)
        {
            if (e.Terrain != null) continue;
            var data = e.PreparedData ?? CreateData(e);
            e.PreparedData = null;
            var terrainNode = new Node(e.Name) { Tag = e.Tag, Position = e.Position };
            e.Terrain = terrainNode.Add<TerrainSurface>();
            e.Terrain.TerrainData = data;
            terrainNode.Add<TerrainCollider>();
        }
        CalculateTotalArea();
    }

    /// <summary>An entry's terrain data as it starts: flat, with its resolutions and splat layers. Touches no scene.</summary>
    public static TerrainData CreateData(TerrainEntry e)
    {
        var data = new TerrainData
        {
            Name = e.Name,
            HeightmapResolution = e.HeightmapResolution,
            AlphamapResolution = e.AlphamapResolution,
            Size = e.Size,
        };
        data.SetDetailResolution(e.DetailResolution, data.DetailResolutionPerPatch);
        data.TerrainLayers = e.SplatPrototypes.ConvertAll(Layer).ToArray();
        return data;
    }

    /// <summary>Gives every entry's terrain the main textures of <paramref name="source"/>'s splat prototypes, by index.</summary>
    public void ApplySplatTextures(TerrainEntry source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var e in Entries)
        {
            for (int i = 0; i < e.SplatPrototypes.Count && i < source.SplatPrototypes.Count; i++)
                e.SplatPrototypes[i].BaseTexture = source.SplatPrototypes[i].BaseTexture;
            var layers = e.Terrain?.TerrainData?.TerrainLayers;
            if (layers == null) continue;
            for (int i = 0; i < layers.Length && i < source.SplatPrototypes.Count; i++)
                layers[i].DiffuseTexture = source.SplatPrototypes[i].BaseTexture;
        }
    }

    private static TerrainLayer Layer(SplatPrototype p) => new()
    {
        Name = p.Name,
        DiffuseTexture = p.BaseTexture,
        TileSize = p.TileSize,
        Color = p.Color,
        Smoothness = p.Wetness,
    };
}
