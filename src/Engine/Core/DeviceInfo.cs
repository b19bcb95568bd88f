namespace Mudlark.Engine;

/// <summary>What the game may ask of the device and display.</summary>
public interface IDeviceInfo
{
    string platform { get; }
    bool isMobilePlatform { get; }
    int screenWidth { get; }
    int screenHeight { get; }
    float dpi { get; }
    int refreshRate { get; }
    int systemMemorySize { get; }
    Rect safeArea { get; }
    bool touchSupported { get; }
}

/// <summary>Values of a desktop without a display: a fixed screen and the machine's real memory.</summary>
public sealed class HeadlessDeviceInfo(int width = 1280, int height = 720) : IDeviceInfo
{
    public string platform => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";
    public bool isMobilePlatform => false;
    public int screenWidth { get; set; } = width;
    public int screenHeight { get; set; } = height;
    public float dpi => 96f;
    public int refreshRate => 60;
    public int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public Rect safeArea => new(0, 0, screenWidth, screenHeight);
    public bool touchSupported { get; set; }
}
