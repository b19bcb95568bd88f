namespace Mudlark.Game.Terrain;

/// <summary>The level's splat layers, by index.</summary>
public static class GroundLayers
{
    public const int Grass = 0, Dirt = 1, Rock = 2, Mud = 3, Track = 4;
    public const int Count = 5;
    public static readonly string[] Names = ["grass", "dirt", "rock", "mud", "track"];
}
