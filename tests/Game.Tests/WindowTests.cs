namespace GameSystem.Tests;

/// <summary>
/// Tests that open windows: under Xvfb every window opens at the same place, so two at once would take each
/// other's pointer events and cover each other's screenshots. They run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTests
{
    public const string Name = "Windows";
}
