namespace Mudlark.Engine;

/// <summary>
/// A listed phone or tablet as the game sees it. The screen starts at the device's native size; a resolution set
/// later is what the game renders at, and the covered edges shrink with it.
/// </summary>
public sealed class ProfileDeviceInfo : IDeviceInfo
{
    public ProfileDeviceInfo(DeviceProfile profile)
    {
        Profile = profile;
        screenWidth = profile.Width;
        screenHeight = profile.Height;
    }

    public DeviceProfile Profile { get; }
    public string platform => Profile.Platform;
    public bool isMobilePlatform => true;
    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }
    public float dpi => Profile.Dpi;
    public int refreshRate => Profile.RefreshRate;
    public int systemMemorySize => Profile.MemoryMegabytes;
    public bool touchSupported => true;
    public bool IsFullScreen { get; private set; } = true;
    public int ScreenSleepTimeout { get; set; } = ScreenSleep.SystemDefault;

    /// <summary>The native insets scaled to the current resolution, origin bottom-left.</summary>
    public Rect safeArea
    {
        get
        {
            var i = Profile.Insets;
            float kx = screenWidth / (float)Profile.Width, ky = screenHeight / (float)Profile.Height;
            float left = MathF.Round(i.Left * kx), right = MathF.Round(i.Right * kx);
            float top = MathF.Round(i.Top * ky), bottom = MathF.Round(i.Bottom * ky);
            return new Rect(left, bottom, screenWidth - left - right, screenHeight - top - bottom);
        }
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
        IsFullScreen = fullScreen;
    }
}
