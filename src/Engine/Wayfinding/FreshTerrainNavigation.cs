namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// The navigation tiles last built for a terrain as it was made, before any edit, with the digest of the inputs they
/// came from. A level reloaded from the same seed makes the same terrain again: it takes these tiles instead of
/// building them anew. Process-wide; the tiles are immutable, so engines on other threads may share them.
/// </summary>
internal static class FreshTerrainNavigation
{
    private static readonly Lock Gate = new();
    private static (byte[] digest, NavigationMeshData[] tiles)? _last;

    /// <summary>A copy of the tile list built from inputs of the same digest, if it is the last one kept.</summary>
    public static NavigationMeshData[]? Find(byte[] digest)
    {
        lock (Gate) return _last is { } last && last.digest.AsSpan().SequenceEqual(digest) ? (NavigationMeshData[])last.tiles.Clone() : null;
    }

    /// <summary>Bytes of the tiles kept (shared with the terrain that built them until it is edited).</summary>
    public static long HeldBytes
    {
        get
        {
            lock (Gate) return _last?.tiles.Sum(t => t.SizeInBytes) ?? 0;
        }
    }

    public static void Keep(byte[] digest, NavigationMeshData[] tiles)
    {
        lock (Gate) _last = (digest, (NavigationMeshData[])tiles.Clone());
    }
}
