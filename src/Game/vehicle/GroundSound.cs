namespace Mudlark.Game.Vehicle;

/// <summary>Kinds of ground the tyres can roll and skid on.</summary>
public enum GroundSound { Street, Grass, Mud, Dirt }
