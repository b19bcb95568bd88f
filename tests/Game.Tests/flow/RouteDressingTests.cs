/*
 * Loads the Game scene without the autopilot and checks its herds, checkpoint gates and number
 * signs. The constructor builds a game and steps three frames, so each test starts from a fresh
 * scene. Tests then let frames pass or move the buggy, and read the result from the nodes. Gates
 * and signs are looked up by node name, so renaming those nodes breaks the tests.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Flow;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

/// <summary>The Game scene's props as a player meets them: animals and people on walkable ground, and the checkpoint gates.</summary>
[Collection(WholeLevelRuns.Name)]
public sealed class RouteDressingTests : IDisposable
{
    private readonly HeadlessGame _game = new(seed: 3);

    public RouteDressingTests()
    {
        _game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        _game.Load(GameScene.Name);
        _game.Frames(3);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Herds_and_crowds_stand_on_walkable_ground_and_the_sheep_wander_on_it()
    {
        var herds = new List<Herd>();
        foreach (var scene in _game.Engine.Scenes.Loaded) scene.FindAll(herds);
        Assert.NotEmpty(herds);
        // A herd that came up short of its own count fails here.
        Assert.All(herds, h => Assert.Equal(h.count, h.members.Count));
        foreach (var member in herds.SelectMany(h => h.members))
            Assert.True(_game.Engine.Navigation.FindNearest(member.Position, 1.5f, NavigationMesh.AreaMask("Walkable"), out _), $"{member.Name} at {member.Position} is off the walkable ground.");

        // Members without a navigation agent give null, which OfType drops; the rest are the
        // sheep.
        var sheep = herds.SelectMany(h => h.members).Select(m => m.Get<NavigationAgent>()).OfType<NavigationAgent>().ToList();
        Assert.NotEmpty(sheep);
        var start = sheep.Select(s => s.Node.Position).ToList();
        _game.Frames(600);
        // One sheep more than 1 unit from its start is enough, as others may be resting.
        Assert.Contains(sheep, s => Vector3.Distance(s.Node.Position, start[sheep.IndexOf(s)]) > 1f);
        // A walking sheep passes without the position check; a standing one must be on valid
        // ground.
        Assert.All(sheep, s => Assert.True(QuarnLibrary.Navigation.IsOnValidPosition(s) || s.IsWalking, $"{s.Node.Name} stranded at {s.Node.Position}."));
    }

    [Fact]
    public void The_current_checkpoint_opens_its_gate_and_passing_it_closes_the_gate_and_sets_off_the_burst()
    {
        var first = _game.Engine.Scenes.ActiveScene!.FindNode("CheckPoint 1")!;
        var second = _game.Engine.Scenes.ActiveScene!.FindNode("CheckPoint 2")!;
        _game.Frames(25); // the barrier lifts a moment after the light
        AssertGate(first, open: true);
        AssertGate(second, open: false);
        Assert.False(first.Find("Pass Burst")!.IsActivated);

        var car = _game.Engine.Scenes.FindFirst<BuggyControl>()!;
        // Dropping the buggy just above the checkpoint passes it without any driving.
        car.Node.Position = first.Position + new Vector3(0f, 2f, 0f);
        _game.RunUntil(() => _game.Engine.Scenes.FindFirst<LevelControl>()!.CurrentIndex == 1, 50);
        _game.Frames(25);

        AssertGate(first, open: false);
        AssertGate(second, open: true);
        Assert.True(first.Find("Pass Burst")!.IsActivated);
        // The burst has to switch itself off again within these frames.
        _game.Frames(100);
        Assert.False(first.Find("Pass Burst")!.IsActivated);
    }

    [Fact]
    public void Number_signs_face_the_view_camera()
    {
        var camera = _game.Engine.Rendering.PrimaryCamera!;
        var plate = _game.Engine.Scenes.ActiveScene!.FindNode("CheckPoint 3")!.Find("Number/Number Plate")!;

        var toCamera = Vector3.Normalize(camera.Node.Position - plate.Position);
        // A dot product above 0.999 allows the plate to be about 2.5° off the camera's direction.
        Assert.True(Vector3.Dot(plate.Forward, toCamera) > 0.999f);
    }

    private static void AssertGate(Node checkpoint, bool open)
    {
        var gate = checkpoint.Find("Signal Gate")!;
        Assert.Equal(open, gate.Find("Go")!.IsActivated);
        // Measures how far the barrier is tilted from the checkpoint's up direction, in degrees.
        // Open needs more than 70 and closed less than 1, so a barrier stuck at 40 fails both
        // ways.
        float lift = MathF.Abs(MathExtF.Angle(gate.Find("Barrier")!.Up, checkpoint.Up));
        Assert.True(open ? lift > 70f : lift < 1f, $"The barrier is {lift:0}° up.");
    }
}
