namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// The navigation mesh last built for a terrain as it was made, before any edit, with the inputs it came from.
/// A level reloaded from the same seed makes the same terrain again: it takes this mesh instead of building it
/// anew. Process-wide; the mesh data is immutable, so engines on other threads may share it.
/// </summary>
internal static class FreshTerrainNavigation
{
    private static readonly Lock Gate = new();
    private static (TerrainNavigationBuilder inputs, NavigationMeshData mesh)? _last;

    /// <summary>The mesh built from the same inputs, if it is the last one kept.</summary>
    public static NavigationMeshData? Find(TerrainNavigationBuilder inputs)
    {
        lock (Gate) return _last is { } last && last.inputs.HasSameInputs(inputs) ? last.mesh : null;
    }

    /// <summary>Bytes kept for the process: the mesh and the copy of the inputs it is compared by.</summary>
    public static long HeldBytes
    {
        get
        {
            lock (Gate) return _last is { } last ? last.mesh.SizeInBytes + last.inputs.Heights.SizeInBytes : 0;
        }
    }

    public static void Keep(TerrainNavigationBuilder inputs, NavigationMeshData mesh)
    {
        lock (Gate) _last = (inputs, mesh);
    }
}
