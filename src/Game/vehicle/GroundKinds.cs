using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Terrain;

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
        // Thin in mud: the clods and spray of WheelSpray are what a tyre throws there; this is the mist behind them.
        Kind(Mud, grounded: true, GroundSound.Mud, new Color(0.33f, 0.22f, 0.11f, 0.35f)),
        Kind(Dirt, grounded: true, GroundSound.Dirt, new Color(0.5f, 0.4f, 0.28f, 0.6f)),
    ];

    /// <summary>
    /// Gives a ground collider the friction and rolling resistance of the kind its node's tag names, as measured
    /// for tyres on real surfaces: dry tarmac μ 0.65–1.0 and rolling resistance 0.01–0.02; the level's off-road
    /// ground (dry dirt and grass) μ 0.35–0.65 and soil's 0.08 or so; mud, as slick as wet grass (0.2) with sand's drag (0.1–0.2),
    /// so that the buggy wades through a puddle at a fraction of its speed.
    /// </summary>
    public static void Apply(Collider ground) => (ground.Grip, ground.RollingResistance) = Surface(ground.Node.Tag);

    /// <summary>Friction coefficient and rolling resistance of the ground kind a tag names; an unknown tag grips as the curves say.</summary>
    public static (float Grip, float RollingResistance) Surface(string? tag) => tag switch
    {
        Street => (0.95f, 0.015f),
        Grass or Dirt => (0.64f, 0.03f),
        Mud => (0.2f, 0.14f),
        _ => (1f, 0f),
    };

    /// <summary>
    /// The tag the ground under a wheel answers to for its sound and dust. A terrain is one collider, tagged for its
    /// grip, but painted in layers: on it the layer painted most under the wheel names the ground (grass, mud, and
    /// dirt for bare earth, rock and the track). Any other collider, or a terrain whose layers name no ground,
    /// answers with its own tag.
    /// </summary>
    public static string? SurfaceTag(Collider? ground, Vector3 point)
    {
        if (ground is not TerrainCollider terrain) return ground?.Tag;
        var data = terrain.TerrainData ?? terrain.Get<TerrainSurface>()?.TerrainData;
        if (data == null || data.AlphamapLayers == 0) return ground.Tag;
        var corner = ground.Node.Position;
        var size = data.Size;
        float u = (point.X - corner.X) / size.X, v = (point.Z - corner.Z) / size.Z;
        int most = 0;
        float weight = -1f;
        for (int l = 0; l < data.AlphamapLayers; l++)
        {
            float w = data.GetAlphamapWeight(u, v, l);
            if (w > weight) (most, weight) = (l, w);
        }
        return LayerGround(data.TerrainLayers[most].Name) ?? ground.Tag;
    }

    private static string? LayerGround(string layer) => layer switch
    {
        Grass => Grass,
        Mud => Mud,
        Dirt or "rock" or "track" => Dirt,
        _ => null,
    };

    private static BuggyControl.HitGround Kind(string tag, bool grounded, GroundSound sound, Color color) => new()
    {
        tag = tag,
        grounded = grounded,
        groundSound = BuggyClips.Rolling(sound),
        brakeSound = BuggyClips.Braking(sound),
        brakeColor = color,
    };
}
