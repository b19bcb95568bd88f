using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using Mudlark.Harness;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>
/// A headless scene with the package's area singleton and one area of two square terrains side by side: the first
/// at the corner the tree remover assumes, (−1024, 0, −1024), the second right of it; 1024 m each, 513 samples,
/// the level's five ground layers.
/// </summary>
internal sealed class TerrainToolRig : IDisposable
{
    public const float Width = 1024f;

    public TerrainToolRig(Vector3? firstCorner = null)
    {
        var corner = firstCorner ?? new Vector3(-1024f, 0f, -1024f);
        Game = new HeadlessGame();
        Game.WithScene("Tools", _ =>
        {
            var node = new Node("Area");
            Areas = node.Add<TerrainAreas>();
            Area = node.Add<TerrainArea>();
            Generator = node.Add<TerrainGenerator>();
            Settings = node.Add<CompositionSettings>();
            Area.Entries = [Entry("First", corner), Entry("Second", corner + new Vector3(Width, 0f, 0f))];
            Areas.Areas = [Area];
            Areas.CurrentArea = Area;
            Area.CreateTerrains();
            Tools = new Node("Tools");
        });
        Game.Load("Tools");
    }

    public HeadlessGame Game { get; }
    public TerrainAreas Areas { get; private set; } = null!;
    public TerrainArea Area { get; private set; } = null!;
    public TerrainGenerator Generator { get; private set; } = null!;
    public CompositionSettings Settings { get; private set; } = null!;
    public Node Tools { get; private set; } = null!;

    public TerrainSurface First => Area.Entries[0].Terrain!;
    public TerrainSurface Second => Area.Entries[1].Terrain!;

    private static TerrainEntry Entry(string name, Vector3 corner) => new()
    {
        Name = name,
        Position = corner,
        Size = new Vector3(Width, 100f, Width),
        HeightmapResolution = 513,
        AlphamapResolution = 16,
        DetailResolution = 16,
        SplatPrototypes = [.. GroundLayers.Names.Select(n => new SplatPrototype { Name = n })],
    };

    public void Dispose() => Game.Dispose();
}
