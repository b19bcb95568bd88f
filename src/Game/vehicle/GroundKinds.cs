using Mudlark.Engine;

namespace Mudlark.Game.Vehicle;

/// <summary>The grounds the buggy tells apart by the tag of the collider under a wheel: sounds and particle colour.</summary>
public static class GroundKinds
{
    public const string Street = "street";
    public const string Grass = "grass";
    public const string Mud = "mud";

    public static BuggyControl.HitGround[] Create() =>
    [
        // Tarmac shows no dust while rolling, only when skidding.
        Kind(Street, grounded: false, GroundSound.Street, new Color(0.55f, 0.55f, 0.55f, 0.6f)),
        Kind(Grass, grounded: true, GroundSound.Grass, new Color(0.45f, 0.42f, 0.25f, 0.6f)),
        Kind(Mud, grounded: true, GroundSound.Mud, new Color(0.33f, 0.22f, 0.11f, 0.9f)),
    ];

    private static BuggyControl.HitGround Kind(string tag, bool grounded, GroundSound sound, Color color) => new()
    {
        tag = tag,
        grounded = grounded,
        groundSound = BuggyClips.Rolling(sound),
        brakeSound = BuggyClips.Braking(sound),
        brakeColor = color,
    };
}
