using System.Numerics;

namespace Mudlark.Engine.Raylib.Tests;

public class CollectTests
{
    private sealed class Broken : Renderer
    {
        public override void Collect(in Frustum frustum, Camera camera, DrawList3D list) => throw new InvalidOperationException("broken renderer");
    }

    [Fact]
    public void A_throwing_renderer_is_logged_and_the_others_still_draw()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, LogToConsole = false });
        var errors = new List<LogEntry>();
        engine.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e); };
        Camera? cam = null;
        engine.Scenes.Catalog.Add("S", _ =>
        {
            cam = new Node("Camera").AddComponent<Camera>();
            new Node("Broken").AddComponent<Broken>();
            var box = new Node("Box") { position = new Vector3(0, 0, 5) }.AddComponent<MeshRenderer>();
            box.mesh = Primitives.Box(Vector3.One);
            box.material = new Material("m", Color.white);
        });
        engine.Scenes.LoadSceneNow("S");

        var list = engine.Rendering.Collect(cam!);

        Assert.Equal(1, list.MeshCount);
        Assert.Contains(errors, e => e.Message.Contains("broken renderer"));
    }
}
