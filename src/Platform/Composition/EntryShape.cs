using System.Numerics;

namespace Mudlark.Platform.Composition;

/// <summary>The size and layout of a terrain entry, copied when a generation starts.</summary>
internal readonly record struct EntryShape(Vector3 Position, Vector3 Size, int HeightmapResolution, int AlphamapResolution, int DetailResolution, int Layers)
{
    public static EntryShape Of(TerrainEntry e) =>
        new(e.Position, e.Size, e.HeightmapResolution, e.AlphamapResolution, e.DetailResolution, e.SplatPrototypes.Count);
}
