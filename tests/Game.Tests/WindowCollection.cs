namespace GameSystem.Tests;

/// <summary>
/// Tests that open the window in the test process: raylib has one window per process, so they take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "In-process window";
}
