/*
 * Shared setup for the composition tests: it loads a scene with two adjoining terrains and an
 * empty generator layer. A test adds generator nodes with Add, runs Generate and reads the outcome
 * through Data or the generator. The rig owns the game, so disposing it ends the scene.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Harness;
using Mudlark.Platform.Composition;

namespace Mudlark.Platform.Tests.Composition;

/// <summary>
/// A headless scene with the package's singletons and an area of two small terrains side by side (256 m each,
/// 65 samples, three splat layers), and a layer that the test fills with nodes.
/// </summary>
internal sealed class CompositionRig : IDisposable
{
    /// <summary>
    /// Indices into the splat prototypes that Entry lists, so the two must keep the same order.
    /// </summary>
    public const int Grass = 0, Dirt = 1, Track = 2;

    public CompositionRig(float globalSeed = 0.5f)
    {
        Game = new HeadlessGame();
        Game.WithScene("Area", _ =>
        {
            var node = new Node("Area");
            Areas = node.Add<TerrainAreas>();
            Area = node.Add<TerrainArea>();
            Settings = node.Add<CompositionSettings>();
            Settings.GlobalSeed = globalSeed;
            Generator = node.Add<TerrainGenerator>();
            // The entries must be set before CreateTerrains builds from them. East begins at 256,
            // where West ends, so the two share an edge.
            Area.Entries = [Entry("West", 0f), Entry("East", 256f)];
            Areas.Areas = [Area];
            Areas.CurrentArea = Area;
            Area.CreateTerrains();
            LayerNode = new Node("Layer");
            Layer = LayerNode.Add<GeneratorLayer>();
            Areas.CurrentLayer = Layer;
        });
        // Loading runs the scene callback, which fills the properties; until then they are null.
        Game.Load("Area");
    }

    public HeadlessGame Game { get; }
    public TerrainAreas Areas { get; private set; } = null!;
    public TerrainArea Area { get; private set; } = null!;
    public CompositionSettings Settings { get; private set; } = null!;
    public TerrainGenerator Generator { get; private set; } = null!;
    public Node LayerNode { get; private set; } = null!;
    public GeneratorLayer Layer { get; private set; } = null!;

    public TerrainData Data(int entry) => Area.Entries[entry].Terrain!.TerrainData!;

    /// <summary>
    /// The node is configured before the layer collects again, and without that collection the
    /// layer's list would not include it. A pose may still be set afterwards on the returned node,
    /// before generating.
    /// </summary>
    public T Add<T>(string name, Action<T>? set = null) where T : GeneratorNode, new()
    {
        var n = new Node(name, LayerNode).Add<T>();
        set?.Invoke(n);
        Layer.CollectNodes(refresh: true);
        return n;
    }

    /// <summary>
    /// Instant generation is complete on return, so a test can read the terrains at once.
    /// </summary>
    public void Generate(OutputKinds outputs = OutputKinds.All) => Generator.Generate(instant: true, outputs);

    /// <summary>
    /// 65 height samples over 256 m lie 4 m apart, so a sample's index times 4 is its distance in
    /// metres from the terrain's corner. The 64 splat cells are 4 m wide as well.
    /// </summary>
    private static TerrainEntry Entry(string name, float x) => new()
    {
        Name = name,
        Position = new Vector3(x, 0f, 0f),
        Size = new Vector3(256f, 100f, 256f),
        HeightmapResolution = 65,
        AlphamapResolution = 64,
        DetailResolution = 64,
        SplatPrototypes = [new SplatPrototype { Name = "grass" }, new SplatPrototype { Name = "dirt" }, new SplatPrototype { Name = "track" }],
    };

    public void Dispose() => Game.Dispose();
}
