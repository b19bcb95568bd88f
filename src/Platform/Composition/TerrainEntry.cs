using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;

namespace Mudlark.Platform.Composition;

/// <summary>One terrain of an area: how it is created, its ground textures, and once created its engine terrain.</summary>
public sealed class TerrainEntry
{
    public string Name = "Terrain";
    /// <summary>World position of the terrain's corner (x and z minimum, base height).</summary>
    public Vector3 Position;
    /// <summary>Width, height range and length in metres.</summary>
    public Vector3 Size = new(1024f, 200f, 1024f);
    public int HeightmapResolution = 513;
    public int AlphamapResolution = 256;
    public int DetailResolution = 256;
    /// <summary>Tag of the created terrain's node.</summary>
    public string Tag = "";
    public List<SplatPrototype> SplatPrototypes = new();
    public TerrainSurface? Terrain;
    /// <summary>
    /// Data made for this entry ahead of its terrain, off the main thread (<see cref="TerrainArea.CreateData"/>, then
    /// <see cref="TerrainComposition.ApplyData(int, TerrainData)"/>): the terrain created for the entry takes it instead of flat data.
    /// </summary>
    public TerrainData? PreparedData;
    /// <summary>The tint made for this entry ahead of its terrain (<see cref="TerrainComposition.CreateTint"/>), which takes it as its tint map.</summary>
    public Texture? PreparedTint;

    /// <summary>The nodes that hold this entry's generated objects, one for each layer that made some.</summary>
    internal readonly Dictionary<string, Node> ObjectRoots = new(StringComparer.Ordinal);
}
