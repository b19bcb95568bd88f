namespace Mudlark.Engine.Wayfinding;

/// <summary>The named areas a navigation mesh's triangles belong to; a triangle's area is an index into <see cref="Names"/>.</summary>
public static class NavigationAreas
{
    public const int Walkable = 0;

    /// <summary>Area names by index.</summary>
    public static readonly IReadOnlyList<string> Names = ["Walkable"];

    /// <summary>Every area.</summary>
    public const int AnyArea = -1;

    /// <summary>The index of a named area (exact spelling), or −1 when no area has that name.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}
