using Mudlark.Engine.Hosting;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib.Input;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>Runs an engine in a desktop window: opens it, drives the frame loop, closes it.</summary>
public sealed class WindowHost : GameHost
{
    private readonly WindowHostOptions _options;
    private RaylibDeviceInfo? _device;

    public WindowHost(GameEngine engine, WindowHostOptions options)
        : base(engine, options.Frames > 0 ? options.Frames : null, options.FixedDt) => _options = options;

    /// <summary>Exit code of a run whose screenshot, asked for by <see cref="WindowHostOptions.ScreenshotPath"/>, was not written.</summary>
    public const int ScreenshotNotWritten = 1;

    /// <summary>
    /// The backend's code for a code warm-up: this assembly and the raylib wrappers, whose native calls would
    /// otherwise have their stubs made at the first draw of each kind.
    /// </summary>
    public static IReadOnlyList<System.Reflection.Assembly> CodeAssemblies => [typeof(WindowHost).Assembly, typeof(Raylib_cs.Raylib).Assembly];

    /// <summary>The window's screen while the window is open.</summary>
    public override IDeviceInfo? Display => _device;

    /// <summary>Runs frames until the window closes, a stop is requested or the frame limit is reached. Returns the exit code.</summary>
    protected override int RunLoop()
    {
        var engine = Engine;
        var options = _options;
        NativeChatter.RouteTo(engine.Log);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Antialiasing && engine.Quality.MsaaSamples > 0) flags |= ConfigFlags.Msaa4xHint;
        if (engine.Time.VerticalSyncInterval > 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            engine.Log.Error("The window could not be opened.");
            return 1;
        }
        SetExitKey(KeyboardKey.Null);
        if (options.Icon != null) SetIcon(options.Icon);
        FitToMonitor(options);

        var previousDevice = engine.Device;
        var previousRenderer = engine.Renderer;
        var device = new RaylibDeviceInfo(options.Device);
        device.Refresh();
        _device = device;
        RaylibRenderer? renderer = null;
        try
        {
            renderer = new RaylibRenderer(engine.Log);
            engine.Device = device;
            engine.Renderer = renderer;
            int appliedRate = -1, appliedVSync = engine.Time.VerticalSyncInterval;
            int frame = 0;
            bool reachedLimit = false;
            var screenshotKey = RaylibInputSource.ToRaylib(options.ScreenshotKey);
            var fullScreenKey = RaylibInputSource.ToRaylib(options.FullScreenKey);
            while (!WindowShouldClose() && !StopRequested)
            {
                device.Refresh();
                ApplyFullScreen(device);
                appliedRate = ApplyFrameRate(engine, device, appliedRate);
                appliedVSync = ApplyVSync(engine, appliedVSync);
                bool last = options.Frames > 0 && frame == options.Frames - 1;
                if (last && options.ScreenshotPath != null) renderer.CaptureNextFrame(options.ScreenshotPath);

                RunFrame();
                frame++;

                // Raylib's key state is refreshed by the frame's present; the capture shows the next frame.
                if (screenshotKey != KeyboardKey.Null && IsKeyPressed(screenshotKey)) renderer.CaptureNextFrame(NewScreenshotPath(engine, options.ScreenshotPrefix));
                if (fullScreenKey != KeyboardKey.Null && IsKeyPressed(fullScreenKey)) ToggleBorderlessWindowed();
                if (last)
                {
                    reachedLimit = true;
                    break;
                }
            }
            if (options.ScreenshotPath == null) return 0;
            // Closed or stopped first: the last presented frame is still on screen.
            string? written = reachedLimit ? renderer.LastCapture : RaylibRenderer.WriteScreen(engine.Log, options.ScreenshotPath);
            if (written != null && written == Path.GetFullPath(options.ScreenshotPath)) return 0;
            engine.Log.Error($"The screenshot was not written to {options.ScreenshotPath}.");
            return ScreenshotNotWritten;
        }
        finally
        {
            engine.Renderer = previousRenderer;
            engine.Device = previousDevice;
            _device = null;
            device.Dispose();
            renderer?.Dispose();
            CloseWindow();
        }
    }

    private static unsafe void SetIcon(Texture icon)
    {
        fixed (ByteColor* p = icon.Pixels)
        {
            // Raylib copies the pixels into the window system's icon before it returns.
            SetWindowIcon(new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>The largest window of the wanted shape that fits the monitor, centred on it.</summary>
    private static void FitToMonitor(WindowHostOptions options)
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Where the system says how much room a window has (Windows: the taskbar and the title bar), that room.
        var room = Native.WorkArea.ForDrawing() ?? (0, 0, mw, mh);
        var (w, h) = WindowSize(options.Device is { } d ? (d.Width, d.Height) : (options.Width, options.Height), (room.width, room.height), options.Device != null);
        if (w == GetScreenWidth() && h == GetScreenHeight()) return;
        SetWindowSize(w, h);
        SetWindowPosition(room.x + (room.width - w) / 2, room.y + (room.height - h) / 2);
    }

    /// <summary>
    /// A window of the wanted shape inside the monitor: the wanted size where it fits, else scaled down with a margin
    /// for the window's frame. A device's screen is always scaled to most of the monitor's height or width.
    /// </summary>
    public static (int width, int height) WindowSize((int width, int height) wanted, (int width, int height) monitor, bool device)
    {
        float k = MathF.Min(monitor.width / (float)wanted.width, monitor.height / (float)wanted.height);
        if (device || k < 1f) k = MathF.Min(k, 1f) * 0.9f;
        else k = 1f;
        return (Math.Max(64, (int)(wanted.width * k)), Math.Max(64, (int)(wanted.height * k)));
    }

    private static void ApplyFullScreen(RaylibDeviceInfo device)
    {
        if (device.PendingFullScreen is not { } wanted) return;
        device.PendingFullScreen = null;
        if (wanted != device.IsFullScreen) ToggleBorderlessWindowed();
    }

    private static int ApplyFrameRate(GameEngine engine, RaylibDeviceInfo device, int applied)
    {
        int wanted = engine.Time.RequestedFrameRate > 0 ? engine.Time.RequestedFrameRate : device.RefreshRate;
        if (wanted != applied) SetTargetFPS(wanted);
        return wanted;
    }

    private static int ApplyVSync(GameEngine engine, int applied)
    {
        int wanted = engine.Time.VerticalSyncInterval;
        if (wanted == applied) return applied;
        if (wanted > 0) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        return wanted;
    }

    private static string NewScreenshotPath(GameEngine engine, string prefix)
    {
        string dir = Path.Combine(engine.DataDir ?? AppContext.BaseDirectory, "screenshots");
        return Path.Combine(dir, $"{prefix}-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }
}
