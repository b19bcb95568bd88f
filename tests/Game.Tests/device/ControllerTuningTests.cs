using Mudlark.Engine.Runtime;
using Mudlark.Game.Device;

namespace Mudlark.Game.Tests.Device;

/// <summary>
/// The Game scene's controller settings against modelled machines whose frame costs a fixed part plus a part that
/// grows with the pixels drawn (the render scale squared), 15 % less without shadows, with ±10 % noise per frame.
/// </summary>
public sealed class ControllerTuningTests
{
    private const float Seconds = 90f, Judged = 30f;

    [Theory]
    // fixed ms, ms of the pixels at full scale, the set point held, the scale it holds within
    [InlineData(5f, 60f, 30, 0.6f, 0.8f)] // software GL at 1920×1080
    [InlineData(5f, 90f, 30, 0.5f, 0.65f)] // the same with something else loading the machine
    [InlineData(10f, 120f, 25, 0.5f, 0.65f)] // too slow for 30 even at the floor: a step down, shadows off
    [InlineData(2f, 8f, 60, 1f, 1f)] // headroom: up to the refresh rate at full scale
    public void The_scene_settings_settle_on_a_set_point_and_hold_it_without_swinging(float fixedMs, float pixelMs, int setPoint, float lowest, float highest)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = new HeadlessDeviceInfo() });
        engine.Quality.SetLevel(3);
        DynamicResolutionFPS? control = null;
        engine.Scenes.Catalog.Add("Game", _ =>
        {
            control = new Node("Resolution Control").Add<DynamicResolutionFPS>();
            control.asset = engine.Quality;
            ControllerTuning.Apply(control);
        });
        engine.Scenes.LoadNow("Game");
        var noise = new Random(7);
        var judged = new List<(float scale, int setPoint, int fps)>();
        for (float t = 0f; t < Seconds;)
        {
            float s = engine.Quality.RenderScale;
            float ms = (fixedMs + pixelMs * s * s) * (engine.Quality.ShadowsOn ? 1f : 0.85f);
            float dt = ms * (0.9f + 0.2f * (float)noise.NextDouble()) / 1000f;
            engine.RunFrame(dt);
            t += dt;
            if (t > Seconds - Judged) judged.Add((engine.Quality.RenderScale, control!.setPoint, control.State.fps));
        }

        Assert.All(judged, j => Assert.Equal(setPoint, j.setPoint));
        float low = judged.Min(j => j.scale), high = judged.Max(j => j.scale);
        Assert.True(low >= lowest - 0.02f && high <= highest + 0.02f, $"the scale went from {low:F2} to {high:F2}");
        double fps = judged.Average(j => j.fps);
        if (highest < 1f) Assert.InRange(fps, setPoint - 2, setPoint + 2);
        else Assert.True(fps >= setPoint, $"{fps:F1} frames a second at full scale");
        Assert.Equal(setPoint >= 30, engine.Quality.ShadowsOn);
    }
}
