namespace Mudlark.Engine.Runtime;

/// <summary>The machine the game runs on.</summary>
public static class MachineInfo
{
    public static readonly string Platform =
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    /// <summary>Physical memory in megabytes (or the container's limit where there is one).</summary>
    public static readonly int MemoryMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
