/*
 * Chooses frame rate, quality level and resolution from what the engine reports about the device.
 * OnCreate applies the frame rate and sleep settings, then enters SetQuality if the static hasRun
 * flag is still false. SetQuality branches on the platform name, takes a level and a full-or-half
 * choice from AndroidTier or defaultIos, and hands them to SetQualityLevel and the resolution
 * setters. The flag belongs to the process and not to a component, so it outlives scene reloads;
 * the guard sits in OnCreate alone, and SetQuality itself runs whenever it is called.
 */
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>
/// Fits the rendering load to the device once per process: requests a frame rate and keeps the screen awake at
/// creation, and on the first creation in the process picks the quality level and full or half resolution
/// (Android from the screen size and memory, iOS from one fixed record). Later copies, after a scene reload, only
/// request the frame rate and screen sleep again: a second selection would halve the resolution a second time.
/// </summary>
public sealed class DeviceManager : Component
{
    public enum DeviceGeneration
    {
        Unknown = 0, iPhone = 1, iPhone3G = 2, iPhone3GS = 3, iPodTouch1Gen = 4, iPodTouch2Gen = 5, iPodTouch3Gen = 6,
        iPad1Gen = 7, iPhone4 = 8, iPodTouch4Gen = 9, iPad2Gen = 10, iPhone4S = 11, iPad3Gen = 12, iPhone5 = 13,
        iPodTouch5Gen = 14, iPadMini1Gen = 15, iPad4Gen = 16, iPhone5C = 17, iPhone5S = 18, iPadAir1 = 19,
        iPadMini2Gen = 20, iPhone6 = 21, iPhone6Plus = 22, iPadMini3Gen = 23, iPadAir2 = 24, iPhone6S = 25,
        iPhone6SPlus = 26, iPadPro1Gen = 27, iPadMini4Gen = 28, iPhoneSE1Gen = 29, iPadPro10Inch1Gen = 30, iPhone7 = 31,
        iPhone7Plus = 32, iPodTouch6Gen = 33, iPad5Gen = 34, iPadPro2Gen = 35, iPadPro10Inch2Gen = 36, iPhone8 = 37,
        iPhone8Plus = 38, iPhoneX = 39, iPhoneXS = 40, iPhoneXSMax = 41, iPhoneXR = 42, iPadPro11Inch = 43,
        iPadPro3Gen = 44, iPad6Gen = 45, iPhoneUnknown = 10001, iPadUnknown = 10002, iPodTouchUnknown = 10003,
    }

    /// <summary>The quality level and resolution for one iOS device generation.</summary>
    public struct IOSSettings
    {
        public DeviceGeneration generation;
        public int quality;
        public bool halfRes;

        public IOSSettings(DeviceGeneration generation, int quality, bool halfRes)
        {
            this.generation = generation;
            this.quality = quality;
            this.halfRes = halfRes;
        }
    }

    /// <summary>
    /// OnCreate may overwrite this: 0 becomes 30, and Windows that is not mobile gets 60 whatever
    /// was set.
    /// </summary>
    public int targetFPS = 30;
    public bool screenNeverSleep = true;
    /// <summary>
    /// SetQuality reads this record on iOS: level 5 at full resolution unless it is changed before
    /// OnCreate.
    /// </summary>
    public IOSSettings defaultIos = new(DeviceGeneration.Unknown, 5, false);
    public IOSSettings[] iosSettings = DefaultIosTable();

    /// <summary>Set once the first selection in the process has run; never cleared.</summary>
#pragma warning disable IDE1006 // the game's design gives this name
    public static bool hasRun { get; private set; }
#pragma warning restore IDE1006

    protected override void OnCreate()
    {
        if (targetFPS == 0) targetFPS = 30;
        var device = Engine.Device;
        // False leaves the device's timeout as it is; nothing here restores an earlier one.
        if (screenNeverSleep) device.ScreenSleepTimeout = ScreenSleep.Never;
        if (device.Platform == "Windows" && !device.IsMobile) targetFPS = 60;
        Engine.Time.RequestedFrameRate = targetFPS;
        if (!hasRun) SetQuality();
    }

    internal void SetQuality()
    {
        // Set before the work, so a selection that throws is not retried by a later copy, and
        // platforms with no case below also count as done.
        hasRun = true;
        var device = Engine.Device;
        switch (device.Platform)
        {
            case "Android":
            {
                // The tier is worked out before the resolution is changed below, so it sees the
                // size from before the halving.
                var (level, half) = AndroidTier(device.ScreenWidth, device.ScreenHeight, device.SystemMemoryMegabytes);
                SetQualityLevel(level);
                if (half) SetHalfRes();
                else SetFullRes();
                Engine.Log.Info("Current System Memory: " + device.SystemMemoryMegabytes);
                break;
            }
            case "iOS":
                if (defaultIos.halfRes) SetHalfRes();
                else SetFullRes();
                SetQualityLevel(defaultIos.quality);
                break;
        }
    }

    /// <summary>The first row of the Android table that the screen and memory meet: its quality level and whether it halves the resolution.</summary>
    public static (int level, bool halfRes) AndroidTier(int w, int h, int m)
    {
        // Rows are tried top down and the first match wins, so their order matters. A 1440 × 2960
        // screen with 3000 MB stops here at full resolution; below the next row it would match
        // that one and be halved.
        if (w >= 1440 && h >= 2960 && m >= 2500) return (5, false);
        if (w >= 1440 && h >= 2560 && m >= 2500) return (5, true);
        if (w >= 1080 && h >= 1920 && m >= 2500) return (5, true);
        // Takes the same screens when memory is under 2500 MB: 1080 × 1920 with 2000 MB gives
        // level 4, halved.
        if (w >= 1080 && h >= 1920 && m >= 1500) return (4, true);
        // Exactly 1080 × 1920 has already matched above at this much memory, so this row takes
        // screens with at least one smaller side: 720 × 1280 with 2000 MB gives level 2 at full
        // resolution.
        if (w <= 1080 && h <= 1920 && m >= 1500) return (2, false);
        // Only memory below 1500 MB matches here, as 1500 itself was taken two rows up: 1080 ×
        // 1920 with 1000 MB gives level 2, halved.
        if (w >= 1080 && h >= 1920 && m <= 1500) return (2, true);
        if (w <= 1080 && h <= 1920 && m <= 1500) return (1, true);
        // Screens over one limit and under the other match no row, whatever their memory: 1200 ×
        // 1600 is too short for the "at least" rows and too wide for the "at most" rows.
        return (5, false);
    }

    internal void SetQualityLevel(int level)
    {
        var quality = Engine.Quality;
        // SuggestLevel can decline, and then the level in force stays; the result only decides
        // which line is logged.
        if (quality.SuggestLevel(level)) Engine.Log.Info("Setting Quality Level " + level);
        else Engine.Log.Info($"Keeping the chosen Quality Level {quality.Level} (the device's own is {level})");
    }

    public static void SetFullRes()
    {
        var engine = GameEngine.Current;
        var device = engine.Device;
        device.SetResolution(device.ScreenWidth, device.ScreenHeight, true);
        LogResolution(engine);
    }

    /// <summary>
    /// Halves the size the device reports at the time of the call, so calls compound: 1440 × 2960
    /// becomes 720 × 1480, and a second call would ask for 360 × 740. Integer division drops an odd
    /// pixel, 1125 giving 562.
    /// </summary>
    public static void SetHalfRes()
    {
        var engine = GameEngine.Current;
        var device = engine.Device;
        device.SetResolution(device.ScreenWidth / 2, device.ScreenHeight / 2, true);
        LogResolution(engine);
    }

    private static void LogResolution(GameEngine engine)
    {
        var device = engine.Device;
        engine.Log.Info("Current Resolution is " + device.CurrentMode);
        engine.Log.Info("Current Height is " + device.ScreenHeight + " Current Width is " + device.ScreenWidth);
    }

    /// <summary>Lets a test process start over as if no selection had run.</summary>
    internal static void ForgetRun() => hasRun = false;

    /// <summary>
    /// Runs in a field initializer, hence static, and builds a new array for each component, so
    /// editing one component's rows leaves the others alone.
    /// </summary>
    private static IOSSettings[] DefaultIosTable()
    {
        static IOSSettings R(DeviceGeneration g, int q, bool half) => new(g, q, half);
        return
        [
            R(DeviceGeneration.iPad1Gen, 0, true), R(DeviceGeneration.iPad2Gen, 0, true), R(DeviceGeneration.iPad3Gen, 0, true),
            R(DeviceGeneration.iPad4Gen, 1, true), R(DeviceGeneration.iPad5Gen, 5, false), R(DeviceGeneration.iPadAir1, 5, true),
            R(DeviceGeneration.iPadAir2, 5, false), R(DeviceGeneration.iPadMini1Gen, 1, true), R(DeviceGeneration.iPadMini2Gen, 5, true),
            R(DeviceGeneration.iPadMini3Gen, 5, true), R(DeviceGeneration.iPadMini4Gen, 5, false), R(DeviceGeneration.iPadPro1Gen, 2, false),
            R(DeviceGeneration.iPadPro2Gen, 5, false), R(DeviceGeneration.iPadPro3Gen, 5, false), R(DeviceGeneration.iPhone, 0, true),
            R(DeviceGeneration.iPhone3G, 0, true), R(DeviceGeneration.iPhone3GS, 0, true), R(DeviceGeneration.iPhone4, 0, true),
            R(DeviceGeneration.iPhone4S, 0, true), R(DeviceGeneration.iPhone5, 1, true), R(DeviceGeneration.iPhone5C, 1, true),
            R(DeviceGeneration.iPhone5S, 2, false), R(DeviceGeneration.iPhone6, 5, false), R(DeviceGeneration.iPhone6Plus, 5, false),
            R(DeviceGeneration.iPhone6S, 5, false), R(DeviceGeneration.iPhone6SPlus, 5, false), R(DeviceGeneration.iPhone7, 5, false),
            R(DeviceGeneration.iPhone7Plus, 5, false), R(DeviceGeneration.iPhone8, 5, false), R(DeviceGeneration.iPhone8Plus, 5, false),
            R(DeviceGeneration.iPhoneX, 5, false), R(DeviceGeneration.iPhoneXS, 5, false), R(DeviceGeneration.iPhoneXSMax, 5, false),
            R(DeviceGeneration.iPhoneXR, 5, false), R(DeviceGeneration.iPodTouch1Gen, 0, true), R(DeviceGeneration.iPodTouch2Gen, 0, true),
            R(DeviceGeneration.iPodTouch3Gen, 0, true), R(DeviceGeneration.iPodTouch4Gen, 0, true), R(DeviceGeneration.iPodTouch5Gen, 0, true),
            R(DeviceGeneration.iPodTouch6Gen, 1, true),
        ];
    }
}
