namespace Mudlark.Game.Tests;

/// <summary>
/// Tests that open windows run one after another: raylib has one window per process, and under Xvfb every
/// window opens at the same place, so two at once would take each other's pointer events.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Windows";
}
