/*
 * Follows the warm-up that `FirstDrawWarmUp.Build` sets going from a camera in a boot scene. The
 * first test steps through it frame by frame, looking up its nodes by name as they come and go;
 * the second stops at the third frame and counts the tree batches the camera would draw. Both rest
 * on the order and frame timing of the pieces, so a change to that schedule must be matched in the
 * frame counts here.
 */
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

public class FirstDrawWarmUpTests
{
    [Fact]
    public void The_pieces_are_made_one_by_one_under_the_splash_with_every_hud_shape_then_go_and_the_camera_gets_its_background_back()
    {
        using var game = new HeadlessGame();
        SceneCamera? camera = null;
        game.WithScene("Boot", _ =>
        {
            camera = new Node("View Camera").Add<SceneCamera>();
            // Set apart from the sky background the warm-up switches to, so that both the switch
            // and the return at the end can be seen.
            camera.Background = CameraBackground.Color;
            FirstDrawWarmUp.Build(camera);
        }).Load("Boot");
        var scene = game.Engine.Scenes.ActiveScene!;

        // Counted from the load, the checks below fall after frames 1, 3, 5, 6, 7, 9 and 11.
        game.Frame();
        Assert.Equal(CameraBackground.Sky, camera!.Background);
        Assert.NotNull(scene.FindNode("Warm-Up Sun"));
        Assert.Null(scene.FindNode("Warm-Up Ground"));
        game.Frames(2);
        Assert.True(scene.FindNode("Warm-Up Ground")!.IsLive);
        Assert.Null(scene.FindNode("Warm-Up Meshes"));

        game.Frames(2);
        var mover = scene.FindNode("Warm-Up Mover")!;
        // The position is a struct, so this keeps the old place while the mover goes on.
        var before = mover.Position;
        game.Frame();
        Assert.NotEqual(before, mover.Position);
        game.Frame();
        Assert.True(scene.FindNode("Warm-Up Sparks")!.IsLive);

        // Every shape the HUD draws is drawn, under the splash, once the canvas has joined, so none is new to the level.
        game.Frames(2);
        Assert.NotNull(scene.FindNode("Warm-Up Canvas"));
        var kinds = new HashSet<DrawKind>();
        foreach (var d in game.Engine.Underlay.Items) kinds.Add(d.Kind);
        // The first set is the required one: further kinds in the underlay are allowed, a missing
        // one fails.
        Assert.Superset(new HashSet<DrawKind> { DrawKind.Rect, DrawKind.RoundedRect, DrawKind.Circle, DrawKind.Ring, DrawKind.Line }, kinds);

        game.Frames(2);
        Assert.Null(scene.FindNode("First Draw Warm-Up"));
        Assert.Equal(CameraBackground.Color, camera.Background);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_warm_up_ground_draws_its_trees_both_as_meshes_and_as_far_cards_at_every_level(int level)
    {
        using var game = new HeadlessGame();
        game.Engine.Quality.SetLevel(level);
        SceneCamera? camera = null;
        game.WithScene("Boot", _ =>
        {
            camera = new Node("View Camera").Add<SceneCamera>();
            FirstDrawWarmUp.Build(camera);
        }).Load("Boot");
        game.Frames(3);

        var batches = game.Engine.Rendering.Collect(camera!).Instanced.ToArray();
        // Each kind near and far as its mesh, and once more as its card.
        Assert.Equal(2, batches.Where(b => b.Material.Cutout).Sum(b => b.Count));
        // `Single` also demands that the near and the far pine share one batch, as two instances.
        Assert.Equal(2, batches.Single(b => b.Mesh.Name.StartsWith("Pine", StringComparison.Ordinal)).Count);
    }
}
