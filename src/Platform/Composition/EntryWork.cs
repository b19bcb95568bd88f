using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Terrain;

namespace Mudlark.Platform.Composition;

/// <summary>Everything generated for one terrain entry; filled off the main thread, applied on it.</summary>
internal sealed class EntryWork
{
    /// <param name="basis">
    /// An earlier generation's work on the same shape, whose grids stand, read only, for the kinds not generated now
    /// (nothing is allocated for them); none: every grid is new.
    /// </param>
    public EntryWork(EntryShape shape, int seed, EntryWork? basis = null, OutputKinds outputs = OutputKinds.All)
    {
        Shape = shape;
        Seed = seed;
        var corner = new Vector2(shape.Position.X, shape.Position.Z);
        bool Kept(OutputKinds kind) => basis != null && (outputs & kind) == 0;
        Heights = Kept(OutputKinds.Height) ? basis!.Heights : new HeightGrid(corner, shape.Size.X, shape.HeightmapResolution);
        Splat = Kept(OutputKinds.Splat) ? basis!.Splat : new SplatGrid(corner, shape.Size.X, shape.AlphamapResolution, shape.Layers);
        Tint = Kept(OutputKinds.Colour) ? basis!.Tint : new ByteColor[shape.AlphamapResolution * shape.AlphamapResolution];
        Grass = Kept(OutputKinds.Grass) ? basis!.Grass : new int[shape.DetailResolution * shape.DetailResolution];
    }

    public EntryShape Shape { get; }
    /// <summary>The global seed's share of every node's randomness.</summary>
    public int Seed { get; }
    public HeightGrid Heights { get; private set; }
    public SplatGrid Splat { get; private set; }
    public ByteColor[] Tint { get; private set; }
    public List<TreeInstance> Trees { get; } = new();
    public List<TreePrototype> TreePrototypes { get; } = new();
    public int[] Grass { get; private set; }
    public List<DetailPrototype> GrassPrototypes { get; } = new();
    public List<PlacedObject> Objects { get; } = new();

    /// <summary>
    /// Lets the grids go once they are written into the terrain, which holds the same data from then on (a full
    /// level's grids are tens of megabytes); the trees and the placed objects stay for whoever reads them afterwards.
    /// </summary>
    public void ReleaseGrids()
    {
        var corner = new Vector2(Shape.Position.X, Shape.Position.Z);
        Heights = new HeightGrid(corner, Shape.Size.X, 0);
        Splat = new SplatGrid(corner, Shape.Size.X, 0, Shape.Layers);
        Tint = [];
        Grass = [];
    }

    public float DetailCell => Shape.Size.X / Shape.DetailResolution;

    /// <summary>True when a world point lies on this terrain's ground footprint.</summary>
    public bool Covers(Vector2 p) =>
        p.X >= Shape.Position.X && p.X < Shape.Position.X + Shape.Size.X && p.Y >= Shape.Position.Z && p.Y < Shape.Position.Z + Shape.Size.Z;

    /// <summary>Runs a body for every row, spread over the generation's threads; rows are independent.</summary>
    public static void Rows(int count, Action<int> row) => Parallel.For(0, count, GenerationParallelism.Options, row);
}
