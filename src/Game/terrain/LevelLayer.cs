using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The level's terrain layer template: rolling ground and crests, the plan's stamps, the rim and mountains
/// around the playable square, the ground layers, the carved route, a smoothing pass, mud dips on the route,
/// then woods, grass, puddles and rocks; below it a layer of props, two circles of standing stones, each circle put
/// somewhere new for every seed by its randomiser as the props are generated.
/// </summary>
public static class LevelLayer
{
    /// <summary>Half the side of the square inside the rim.</summary>
    public const float InnerHalfExtent = 870f;

    /// <summary>The layer below this one with the props placed at random: the stone circles.</summary>
    public const string PropsName = "Level Props";

    public const int StoneCircles = 2;
    public const int StonesInACircle = 9;
    /// <summary>Metres from a circle's centre to its ring of stones, before its randomiser's scale.</summary>
    public const float CircleRadius = 12f;

    public static Template Build(LevelPlan plan) => Template.Build("Level Layer", root =>
    {
        root.Add<GeneratorLayer>();
        Add<NoiseNode>(root, "Rolling Ground", n => { n.Wavelength = 520f; n.Amplitude = 22f; n.Offset = 45f; n.Octaves = 5; });
        Add<NoiseNode>(root, "Crests", n => { n.Shape = NoiseShape.Ridged; n.Wavelength = 300f; n.Amplitude = 9f; n.Octaves = 4; n.SeedOffset = 3; });
        foreach (var s in plan.Stamps)
        {
            var stamp = Add<StampNode>(root, s.Shape.ToString(), n => { n.Shape = s.Shape; n.Radius = s.Radius; n.Height = s.Height; });
            stamp.Node.Position = new Vector3(s.Centre.X, 0f, s.Centre.Y);
            stamp.Node.Rotation = MathExtF.FromEuler(0f, s.Yaw, 0f);
        }
        Add<RimNode>(root, "Rim", n =>
        {
            n.InnerMin = new Vector2(-InnerHalfExtent);
            n.InnerMax = new Vector2(InnerHalfExtent);
            n.RimWidth = 130f;
            n.RimHeight = 80f;
            n.MountainHeight = 170f;
        });
        Add<SplatNode>(root, "Ground Layers", n =>
        {
            n.GrassLayer = GroundLayers.Grass;
            n.DirtLayer = GroundLayers.Dirt;
            n.RockLayer = GroundLayers.Rock;
            n.MudLayer = GroundLayers.Mud;
        });
        var route = Add<RouteNode>(root, "Route", n =>
        {
            n.Points = plan.Route();
            n.TrackLayer = GroundLayers.Track;
            n.KeepLayer = GroundLayers.Mud;
        });
        Add<SmoothNode>(root, "Smoothing", n => { n.Passes = 2; n.Strength = 0.5f; });
        foreach (var dip in plan.MudDips)
        {
            var stamp = Add<StampNode>(root, "Mud Dip", n => { n.Shape = StampShape.Crater; n.Radius = 16f; n.Height = 1.4f; });
            stamp.Node.Position = new Vector3(dip.X, 0f, dip.Y);
        }
        var playable = new Rect(LevelPlan.Corner.X, LevelPlan.Corner.Y, LevelPlan.Size, LevelPlan.Size);
        Add<TreeScatterNode>(root, "Woods", n =>
        {
            n.Prototypes = [TerrainResources.Pine, TerrainResources.Broadleaf];
            n.Spacing = 16f;
            n.Density = 0.55f;
            n.AvoidLayers = [GroundLayers.Track, GroundLayers.Mud];
            n.Route = route;
            n.Region = playable;
        });
        // Sparser copses of the other kinds among and between the woods.
        Add<TreeScatterNode>(root, "Copses", n =>
        {
            n.Prototypes = [TerrainResources.ShortPine, TerrainResources.WideBroadleaf, TerrainResources.Birch];
            n.Spacing = 30f;
            n.Density = 0.5f;
            n.WoodsWavelength = 180f;
            n.SeedOffset = 29;
            n.AvoidLayers = [GroundLayers.Track, GroundLayers.Mud];
            n.Route = route;
            n.Region = playable;
        });
        Add<GrassScatterNode>(root, "Grass", n =>
        {
            n.Prototype = LevelObjects.GrassTuft();
            n.Route = route;
            n.GrassLayer = GroundLayers.Grass;
            n.MaxDensity = 4;
        });
        Add<ObjectScatterNode>(root, "Puddles", n =>
        {
            n.Template = LevelObjects.Puddle();
            n.Placement = ObjectPlacement.Hollows;
            n.Count = 14;
            n.MinSpacing = 30f;
            n.MinHollow = 0.8f;
            // Only in a basin: the water is a flat disc, which over a slope (the rim's inside corners) floats.
            n.BasinRadius = LevelObjects.PuddleRadius;
            n.Region = playable;
        });
        Add<ObjectScatterNode>(root, "Rocks", n =>
        {
            n.Template = LevelObjects.Rock();
            n.Count = 70;
            n.MinSpacing = 45f;
            n.AvoidLayers = [GroundLayers.Track, GroundLayers.Mud];
            n.Region = playable;
        });
        // A layer of its own, made in the scene by its generator, so the circles' randomisers place them first.
        var props = new Node(PropsName, root);
        props.Add<GeneratorLayer>();
        Template stone = LevelObjects.StandingStone(skyBounds: false), marker = LevelObjects.StandingStone(skyBounds: true);
        var slab = LevelObjects.LyingStone();
        for (int c = 0; c < StoneCircles; c++)
        {
            // The circle moves as one: its randomiser poses the centre stone, the ring stands round it.
            var centre = Add<PropNode>(props, "Stone Circle", n =>
            {
                n.Template = slab;
                n.AvoidLayers = [GroundLayers.Track, GroundLayers.Mud];
                n.Sink = 0.3f;
            });
            var place = centre.Node.Add<RandomizeNode>();
            // Apart by more than the global seed's whole range, so no circle of one seed is a circle of another.
            place.addSeed = c * 100_003;
            place.useTerrainAreaBounds = false;
            // Within the ground the route loops over, where a circle is seen from the track.
            place.posXRange = place.posZRange = new Vector2(-650f, 650f);
            place.rotXRange = place.rotZRange = new Vector2(-3f, 3f);
            place.scaleXZRange = new Vector2(0.8f, 1.3f);
            place.scaleYRange = new Vector2(0.8f, 1.3f);
            for (int i = 0; i < StonesInACircle; i++)
            {
                float turn = i * 360f / StonesInACircle, a = turn * MathF.PI / 180f;
                var ring = new Node("Standing Stone", centre.Node)
                {
                    LocalPosition = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * CircleRadius,
                    LocalRotation = MathExtF.FromEuler(0f, turn, 0f),
                    // Some taller, some shorter, the same in every circle.
                    LocalScale = new Vector3(1f, 0.7f + 0.15f * (i * 3 % 4), 1f),
                };
                var prop = ring.Add<PropNode>();
                prop.Template = i == 0 ? marker : stone;
                prop.AvoidLayers = [GroundLayers.Track, GroundLayers.Mud];
                prop.Sink = 0.5f;
            }
        }
    });

    /// <summary>
    /// Makes a child of root, adds the generator and runs set at once, so a lambda may use locals
    /// assigned before the call. Names may repeat, as the mud dips do.
    /// </summary>
    private static T Add<T>(Node root, string name, Action<T> set) where T : GeneratorNode, new()
    {
        var n = new Node(name, root).Add<T>();
        set(n);
        return n;
    }
}
