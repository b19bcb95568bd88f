namespace Mudlark.Engine.Wayfinding;

/// <summary>What a terrain's navigation mesh counts as walkable.</summary>
public sealed record TerrainNavigationSettings
{
    /// <summary>Side of one grid cell (two triangles) in metres.</summary>
    public float CellSize { get; init; } = 4f;
    /// <summary>Steeper ground is left out.</summary>
    public float MaxSlopeDegrees { get; init; } = 32f;
    /// <summary>Radius kept clear around a tree of width scale 1, in metres.</summary>
    public float TreeClearance { get; init; } = 1.2f;
    /// <summary>Added to the tree clearance so an agent of this radius does not brush the trunk.</summary>
    public float AgentRadius { get; init; } = 0.5f;
}
