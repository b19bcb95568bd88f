using Mudlark.Engine.Runtime;

namespace QuarnLibrary.Tests;

internal static class TestEngine
{
    /// <summary>A headless engine, current on this thread, that keeps its log off the console.</summary>
    public static GameEngine Create(int seed = 1) => new(new EngineOptions { Seed = seed, LogToConsole = false });

    public static void RunFrames(this GameEngine engine, int frames, float dt)
    {
        for (int i = 0; i < frames; i++) engine.RunFrame(dt);
    }
}
