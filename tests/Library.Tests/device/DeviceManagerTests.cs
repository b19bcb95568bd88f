/*
 * Drives DeviceManager's once-per-process choice of quality level and resolution, and its frame
 * rate request, on made-up devices. A test describes a device, Start builds an engine on it, and
 * AddManager loads a scene that holds one manager. The outcome is read back from the engine's
 * quality, device and time objects and from the log messages gathered in _lines. The static run
 * flag outlives an engine, so it is cleared around each test. Tests that need a second manager or
 * an earlier player choice call AddManager themselves.
 */
using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary.Tests;

// The selection runs once per process; these tests reset that between them and must not run in parallel.
[Collection(nameof(DeviceManagerTests))]
public sealed class DeviceManagerTests : IDisposable
{
    private readonly List<string> _lines = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so this
    /// constructor and Dispose bracket each row and _lines starts empty.
    /// </summary>
    public DeviceManagerTests() => DeviceManager.ForgetRun();

    public void Dispose() => DeviceManager.ForgetRun();

    /// <summary>
    /// Width, height and memory decide the Android row; the refresh rate of 60 comes back in the
    /// "at 60 Hz" log line.
    /// </summary>
    private static DeviceProfile Phone(string platform, int w, int h, int memory) =>
        new("test", platform, w, h, 400f, memory, 60, default, default);

    /// <summary>An engine on the device with one DeviceManager created in a scene, configured before its creation moment.</summary>
    private GameEngine Start(IDeviceInfo device, Action<DeviceManager>? configure = null)
    {
        // The caller owns the engine and must dispose it. The log handler and the starting level
        // have to be in place before AddManager, because the selection has already run when that
        // returns.
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = device });
        engine.Log.Logged += e => _lines.Add(e.Message);
        engine.Quality.SetLevel(3); // somewhere a selection visibly moves it from
        AddManager(engine, configure);
        return engine;
    }

    private static void AddManager(GameEngine engine, Action<DeviceManager>? configure)
    {
        // The catalog grows by one with each call, so a second manager on the same engine gets a
        // scene name of its own.
        string name = "Boot" + engine.Scenes.Catalog.Count;
        engine.Scenes.Catalog.Add(name, _ =>
        {
            var manager = new Node("Device").Add<DeviceManager>();
            configure?.Invoke(manager);
        });
        engine.Scenes.LoadNow(name);
    }

    /// <summary>
    /// The rows sit on both sides of the memory limits, which are inclusive: at 1080 x 1920, 2500
    /// gives level 5, 1500 gives level 4 and 1499 drops to level 2. Level and halving are separate
    /// results, as 720 x 1280 keeps its full size at 3000 but is halved at 1000.
    /// </summary>
    [Theory]
    [InlineData(1440, 3040, 2500, 5, false)]
    [InlineData(1440, 2960, 2499, 4, true)] // rows 1 to 3 fail on memory
    [InlineData(1440, 2560, 2500, 5, true)]
    [InlineData(1080, 1920, 2500, 5, true)]
    [InlineData(1080, 1920, 1500, 4, true)]
    [InlineData(1080, 1920, 1499, 2, true)]
    [InlineData(720, 1280, 3000, 2, false)]
    [InlineData(720, 1280, 1000, 1, true)]
    [InlineData(2400, 1080, 8000, 5, false)] // wide but short: no row from 1 to 7
    [InlineData(2400, 1080, 500, 5, false)]
    public void Android_picks_the_first_row_the_screen_and_memory_meet(int w, int h, int memory, int level, bool half)
    {
        using var engine = Start(new ProfileDeviceInfo(Phone("Android", w, h, memory)));

        Assert.Equal(level, engine.Quality.Level);
        var expected = half ? (w / 2, h / 2) : (w, h);
        Assert.Equal(expected, (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        // This holds for the rows that keep their size as well as for the halved ones.
        Assert.True(engine.Device.IsFullScreen);
        Assert.True(DeviceManager.hasRun);
    }

    [Fact]
    public void Android_logs_the_level_the_resolution_and_the_memory_in_that_order_and_halves_odd_sizes_down()
    {
        // Integer division drops the odd pixel: 1081 / 2 is 540 and 1921 / 2 is 960. Memory of
        // 2000 lies between the limits 1500 and 2500, hence level 4.
        using var engine = Start(new ProfileDeviceInfo(Phone("Android", 1081, 1921, 2000)));

        Assert.Equal((540, 960), (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        // Messages beginning with "Scene " are filtered out; the rest must match this list
        // exactly, with nothing extra.
        Assert.Equal(
        [
            "Setting Quality Level 4",
            "Current Resolution is 540 x 960 at 60 Hz",
            "Current Height is 960 Current Width is 540",
            "Current System Memory: 2000",
        ], _lines.Where(l => !l.StartsWith("Scene ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_second_manager_in_the_process_changes_neither_level_nor_resolution_and_logs_nothing()
    {
        using var engine = Start(new ProfileDeviceInfo(Phone("Android", 1440, 2560, 4000)));
        Assert.Equal((720, 1280), (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        // Level 0 makes a repeated selection visible. The screen is now 720 x 1280 with plenty of
        // memory, which the Android table maps to level 2 at full size, so the resolution alone
        // would not show it.
        engine.Quality.SetLevel(0);
        _lines.Clear();

        AddManager(engine, null);

        Assert.Equal((720, 1280), (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        Assert.Equal(0, engine.Quality.Level);
        Assert.DoesNotContain(_lines, l => !l.StartsWith("Scene ", StringComparison.Ordinal));
        // 30 is what gets requested when targetFPS is left at its default on this device.
        Assert.Equal(30, engine.Time.RequestedFrameRate);
    }

    [Fact]
    public void A_level_the_player_chose_holds_against_the_devices_pick_and_the_resolution_is_still_fitted()
    {
        // Start is not used here, since it adds the manager before returning and the player's
        // choice has to come first.
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = new ProfileDeviceInfo(Phone("Android", 720, 1280, 1000)) });
        using var _ = engine;
        engine.Log.Logged += e => _lines.Add(e.Message);
        engine.Quality.ChooseLevel(0);

        AddManager(engine, null);

        Assert.Equal(0, engine.Quality.Level);
        // The device's own row is level 1 with halving. The level is refused but the halving still
        // happens, so 720 x 1280 becomes 360 x 640.
        Assert.Equal((360, 640), (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        Assert.Contains("Keeping the chosen Quality Level 0 (the device's own is 1)", _lines);
        // The choice also holds against later suggestions: the call returns false and the level
        // stays at 0.
        Assert.False(engine.Quality.SuggestLevel(4));
        Assert.Equal(0, engine.Quality.Level);
    }

    [Fact]
    public void Ios_applies_the_default_record_resolution_first_and_logs_no_memory()
    {
        // The record carries level 1 and a true flag for halving, so 1125 x 2436 becomes 562 x
        // 1218, rounded down. It is set through configure because the selection reads it when the
        // manager is created.
        using var engine = Start(new ProfileDeviceInfo(Phone("iOS", 1125, 2436, 3072)),
            m => m.defaultIos = new DeviceManager.IOSSettings(DeviceManager.DeviceGeneration.Unknown, 1, true));

        Assert.Equal(1, engine.Quality.Level);
        Assert.Equal((562, 1218), (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        // The order differs from Android's, where the level comes first. These indexes are into
        // the unfiltered list, so nothing else may be logged ahead of the resolution.
        Assert.Equal("Current Resolution is 562 x 1218 at 60 Hz", _lines[0]);
        Assert.Equal("Setting Quality Level 1", _lines[2]);
        Assert.DoesNotContain(_lines, l => l.StartsWith("Current System Memory", StringComparison.Ordinal));
    }

    [Fact]
    public void A_desktop_keeps_its_level_and_resolution_but_the_selection_counts_as_run()
    {
        using var engine = Start(new HeadlessDeviceInfo(1280, 720), m => m.targetFPS = 0);

        // 3 is the level Start set before the manager existed.
        Assert.Equal(3, engine.Quality.Level);
        Assert.Equal((1280, 720), (engine.Device.ScreenWidth, engine.Device.ScreenHeight));
        Assert.False(engine.Device.IsFullScreen);
        Assert.True(DeviceManager.hasRun);
        // The expected rate depends on the machine running the test: a target of 0 falls back to
        // 30, while Windows gets 60 whatever the target.
        Assert.Equal(MachineInfo.Platform == "Windows" ? 60 : 30, engine.Time.RequestedFrameRate);
        Assert.Equal(ScreenSleep.Never, engine.Device.ScreenSleepTimeout);
    }

    [Fact]
    public void A_windows_desktop_always_asks_for_60_frames_and_stores_it()
    {
        DeviceManager? manager = null;
        // The lambda both keeps the manager for the later check and sets a target of 24, which
        // must be overwritten in the field itself and not just in the engine's request.
        using var engine = Start(new WindowsDesktop(), m => (manager = m).targetFPS = 24);

        Assert.Equal(60, manager!.targetFPS);
        Assert.Equal(60, engine.Time.RequestedFrameRate);
    }

    /// <summary>
    /// Reports Windows on any host, so the 60 frame rule can be checked everywhere. SetResolution
    /// throws instead of quietly ignoring a call.
    /// </summary>
    private sealed class WindowsDesktop : IDeviceInfo
    {
        public string Platform => "Windows";
        public bool IsMobile => false;
        public int ScreenWidth => 1920;
        public int ScreenHeight => 1080;
        public float DotsPerInch => 96f;
        public int RefreshRate => 60;
        public int SystemMemoryMegabytes => 16000;
        public Rect SafeArea => new(0, 0, 1920, 1080);
        public bool TouchSupported => false;
        public bool IsFullScreen => false;
        public int ScreenSleepTimeout { get; set; }
        public void SetResolution(int width, int height, bool fullScreen) => throw new InvalidOperationException("A desktop's resolution is left alone.");
    }
}
