using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Display;

/// <summary>
/// A listed phone or tablet as the game sees it. The screen starts at the device's native size; a resolution set
/// later is what the game renders at, and the covered edges shrink with it.
/// </summary>
public sealed class ProfileDeviceInfo : IDeviceInfo
{
    public ProfileDeviceInfo(DeviceProfile profile)
    {
        Profile = profile;
        ScreenWidth = profile.Width;
        ScreenHeight = profile.Height;
    }

    public DeviceProfile Profile { get; }
    public string Platform => Profile.Platform;
    public bool IsMobile => true;
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public float DotsPerInch => Profile.Dpi;
    public int RefreshRate => Profile.RefreshRate;
    public int SystemMemoryMegabytes => Profile.MemoryMegabytes;
    public bool TouchSupported => true;
    public bool IsFullScreen { get; private set; } = true;
    public int ScreenSleepTimeout { get; set; } = ScreenSleep.SystemDefault;

    /// <summary>The native insets scaled to the current resolution, origin bottom-left.</summary>
    public Rect SafeArea
    {
        get
        {
            var i = Profile.Insets;
            float kx = ScreenWidth / (float)Profile.Width, ky = ScreenHeight / (float)Profile.Height;
            float left = MathF.Round(i.Left * kx), right = MathF.Round(i.Right * kx);
            float top = MathF.Round(i.Top * ky), bottom = MathF.Round(i.Bottom * ky);
            return new Rect(left, bottom, ScreenWidth - left - right, ScreenHeight - top - bottom);
        }
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        IsFullScreen = fullScreen;
    }
}
