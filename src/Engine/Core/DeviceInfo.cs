namespace Mudlark.Engine;

/// <summary>What the game may ask of the device and display.</summary>
public interface IDeviceInfo
{
    string Platform { get; }
    bool IsMobile { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float DotsPerInch { get; }
    int RefreshRate { get; }
    int SystemMemoryMegabytes { get; }
    Rect SafeArea { get; }
    bool TouchSupported { get; }
}

/// <summary>Values of a desktop without a display: a fixed screen and the machine's real memory.</summary>
public sealed class HeadlessDeviceInfo(int width = 1280, int height = 720) : IDeviceInfo
{
    public string Platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";
    public bool IsMobile => false;
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public float DotsPerInch => 96f;
    public int RefreshRate => 60;
    public int SystemMemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public bool TouchSupported { get; set; }
}
