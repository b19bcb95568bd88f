using Mudlark.Engine;
using Mudlark.Game.Flow;
using Mudlark.TestSupport;

namespace Mudlark.Game.Tests.Flow;

public class FirstDrawWarmUpTests
{
    [Fact]
    public void The_pieces_join_one_by_one_under_the_splash_then_go_and_the_camera_gets_its_background_back()
    {
        using var game = new HeadlessGame();
        Camera? camera = null;
        game.WithScene("Boot", _ =>
        {
            camera = new Node("View Camera").Add<Camera>();
            camera.Background = CameraBackground.Color;
            FirstDrawWarmUp.Build(camera);
        }).Load("Boot");
        var scene = game.Engine.Scenes.ActiveScene!;
        Node Piece(string name) => scene.FindNode(name)!;

        game.Frame();
        Assert.Equal(CameraBackground.Sky, camera!.Background);
        Assert.True(Piece("Warm-Up Ground").IsLive);
        Assert.False(Piece("Warm-Up Meshes").IsLive);
        game.Frames(2);
        Assert.True(Piece("Warm-Up Meshes").IsLive);

        game.Frames(5);
        Assert.Null(scene.FindNode("First Draw Warm-Up"));
        Assert.Equal(CameraBackground.Color, camera.Background);
    }
}
