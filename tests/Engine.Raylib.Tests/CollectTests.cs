/*
 * Checks that a renderer throwing while the draw list is collected costs only its own output: a
 * scene with a camera, a throwing renderer and a box is loaded and collected directly, then the
 * mesh count and the error log are examined.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Raylib.Tests;

public class CollectTests
{
    private sealed class Broken : Renderer
    {
        public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list) => throw new InvalidOperationException("broken renderer");
    }

    [Fact]
    public void A_throwing_renderer_is_logged_and_the_others_still_draw()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        var errors = new List<LogEntry>();
        // Hooked up before the scene loads, so errors logged from then on are kept; lower levels
        // are dropped.
        engine.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e); };
        SceneCamera? cam = null;
        engine.Scenes.Catalog.Add("S", _ =>
        {
            cam = new Node("Camera").Add<SceneCamera>();
            new Node("Broken").Add<Broken>();
            var box = new Node("Box") { Position = new Vector3(0, 0, 5) }.Add<MeshDrawer>();
            box.Mesh = Primitives.Box(Vector3.One);
            box.Material = new Material("m", Color.White);
        });
        engine.Scenes.LoadNow("S");

        // The scene's builder sets cam, so the load has to come first.
        var list = engine.Rendering.Collect(cam!);

        // The one mesh is the box, since Broken throws without adding to the list.
        Assert.Equal(1, list.MeshCount);
        Assert.Contains(errors, e => e.Message.Contains("broken renderer"));
    }
}
