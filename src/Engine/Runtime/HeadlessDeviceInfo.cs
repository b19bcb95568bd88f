/*
 * Answers device queries from fixed desktop values, MachineInfo and a stored screen size;
 * GameEngine falls back to it when its options give no device.
 */
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Runtime;

/// <summary>Values of a desktop without a display: a fixed screen and the machine's real memory.</summary>
public sealed class HeadlessDeviceInfo(int width = 1280, int height = 720) : IDeviceInfo
{
    public string Platform => MachineInfo.Platform;
    public bool IsMobile => false;
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public float DotsPerInch => 96f;
    public int RefreshRate => 60;
    public int SystemMemoryMegabytes => MachineInfo.MemoryMegabytes;
    /// <summary>
    /// Built anew on each read, so it covers the whole screen and follows a resolution change.
    /// </summary>
    public Rect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);
    public bool TouchSupported { get; set; }
    public bool IsFullScreen { get; private set; }
    public int ScreenSleepTimeout { get; set; } = ScreenSleep.SystemDefault;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        // Zero or negative sizes become 1: a request for 0 by -5 stores 1 by 1.
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        IsFullScreen = fullScreen;
    }
}
