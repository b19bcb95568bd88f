using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The grounds the buggy tells apart by the tag of the collider under a wheel: how they grip and hold the tyres
/// back, and their sounds and particle colour.
/// </summary>
public static class GroundKinds
{
    public const string Street = "street";
    public const string Grass = "grass";
    public const string Mud = "mud";
    /// <summary>Bare earth: grips as the level's off-road ground does, and sounds of grit.</summary>
    public const string Dirt = "dirt";

    public static BuggyControl.HitGround[] Create() =>
    [
        // Tarmac shows no dust while rolling, only when skidding.
        Kind(Street, grounded: false, GroundSound.Street, new Color(0.55f, 0.55f, 0.55f, 0.6f)),
        Kind(Grass, grounded: true, GroundSound.Grass, new Color(0.45f, 0.42f, 0.25f, 0.6f)),
        Kind(Mud, grounded: true, GroundSound.Mud, new Color(0.33f, 0.22f, 0.11f, 0.9f)),
        Kind(Dirt, grounded: true, GroundSound.Dirt, new Color(0.5f, 0.4f, 0.28f, 0.6f)),
    ];

    /// <summary>
    /// Gives a ground collider the grip and rolling resistance of the kind its node's tag names. Tarmac grips
    /// best: the back wheels alone stop the buggy from 100 in under 60 m there. The level's off-road ground (grass
    /// and dirt) takes the buggy up slopes of about 37° and holds its first-gear torque without spinning. Mud grips
    /// least and swallows the tyres, so the buggy wades through a puddle at a fraction of its speed.
    /// </summary>
    public static void Apply(Collider ground)
    {
        (ground.Grip, ground.RollingResistance) = ground.Node.Tag switch
        {
            Street => (1.7f, 0.015f),
            Grass or Dirt => (0.75f, 0.04f),
            Mud => (0.3f, 0.33f),
            _ => (1f, 0f),
        };
    }

    private static BuggyControl.HitGround Kind(string tag, bool grounded, GroundSound sound, Color color) => new()
    {
        tag = tag,
        grounded = grounded,
        groundSound = BuggyClips.Rolling(sound),
        brakeSound = BuggyClips.Braking(sound),
        brakeColor = color,
    };
}
