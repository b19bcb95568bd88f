namespace Mudlark.Engine.Raylib.Tests;

/// <summary>Tests that open a window take turns: raylib has one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Windows";
}
