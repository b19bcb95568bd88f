using Mudlark.Engine.Audio;
using Mudlark.Engine.Display;
using Mudlark.Engine.Hosting;
using Mudlark.Engine.Input;
using Mudlark.Engine.Raylib.Audio;
using Mudlark.Engine.Raylib.Input;
using Mudlark.Engine.Raylib.Native;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Flow;
using Mudlark.Game.Services;
using Mudlark.Game.Settings;
using Mudlark.Platform.Ads;
using Mudlark.Platform.Analytics;
using Mudlark.Platform;

namespace Mudlark.Game;

/// <summary>Creates the engine with the game's scenes and runs it in the chosen host.</summary>
public static class MudlarkGame
{
    /// <summary>Exit code of a run ended by Ctrl+C (SIGINT), after the same flush as a normal end.</summary>
    public const int Interrupted = 130;

    /// <summary>The log in the data folder; the previous run's is kept beside it as "mudlark.prev.log".</summary>
    public const string LogFileName = "mudlark.log";

    /// <summary>The window's title and the log's first words: the game's name and version.</summary>
    public static string Title => $"Mudlark {GameVersion.Text}";

    /// <param name="seed">The level's seed.</param>
    public static SceneCatalog Catalog(bool autopilot, int seed, bool ads = true) => new SceneCatalog()
        .Add(BootScene.Name, scene => BootScene.Build(scene, ads))
        .Add(GameScene.Definition(autopilot, seed));

    public static GameEngine CreateEngine(GameOptions options, IDeviceInfo? device = null)
    {
        // Without --seed every launch gets a level of its own.
        int seed = options.Seed ?? Random.Shared.Next();
        var engine = new GameEngine(new EngineOptions
        {
            Seed = seed,
            DataDir = options.DataDir,
            LogFileName = LogFileName,
            Deterministic = options.FixedDt != null,
            Device = device ?? (options.Device is { } profile ? new ProfileDeviceInfo(profile) : null),
            StartLine = $"{Title} starting; data folder {options.DataDir}",
            ResourceFolder = Path.Join(AppContext.BaseDirectory, "assets", "resources"),
        });
        engine.Scenes.Catalog = Catalog(options.Autopilot, seed, !options.NoAds);
        engine.Log.Info($"Level seed {seed} (run again with --seed {seed} for the same map)");
        return engine;
    }

    /// <summary>
    /// Compiles the game's code, the engine's and the physics library's in the background while the splash shows,
    /// so first uses in the Game scene (the first contact above all) cost no more than any frame.
    /// </summary>
    public static Task<int> StartCodeWarmUp(GameEngine engine) => CodeWarmUp.Start(
    [
        typeof(MudlarkGame).Assembly,
        typeof(QuarnLibrary.GameLoader).Assembly,
        typeof(AnalyticsKit).Assembly,
        typeof(GameEngine).Assembly,
        .. WindowHost.CodeAssemblies,
        typeof(Jitter2.World).Assembly,
    ], engine.Log, () => CodeWarmUp.ExercisePhysics(engine.Options.Deterministic));

    public static int Run(GameOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        // Checked before anything is opened: without these the run would fail later, or crash.
        if (!options.Headless && DisplayProbe.Problem() is { } display)
            return Refuse(error, $"no display for the window ({display}): run with --headless, or under xvfb-run for a virtual display.");
        if (BackendFiles.Problem() is { } files)
            return Refuse(error, $"the game's files are incomplete ({files} missing from {AppContext.BaseDirectory}): reinstall the game.");
        if (DataFolder.Problem(options.DataDir) is { } folder)
            return Refuse(error, $"the data folder {options.DataDir} cannot be used: {folder}");
        WavRecorder? recorder = null;
        if (options.RecordAudioPath is { } wav && !TryRecord(wav, out recorder, out string? recordProblem))
            return Refuse(error, $"cannot record audio to {wav}: {recordProblem}");

        using var engine = CreateEngine(options);
        // The consent the pause menu stores also holds for our own event log, not only for the outside services.
        Consent.Settle(engine.Settings, engine.Log);
        bool analyticsConsent = Consent.IsGranted(engine.Settings, QuarnLibrary.SDKInitializer.AnalyticsConsentKey);
        var analytics = new AnalyticsKit(options.DataDir, engine.Log, analyticsConsent);
        AnalyticsKit.Instance = analytics;
        var services = new ServiceStandIns(options.DataDir, engine.Log, new AdStandInSettings { FailureRate = options.AdFailureRate, Seed = engine.Options.Seed });
        ServiceStandIns.Current = services;
        var settings = PlayerSettings.Of(engine);
        // Checked when the command line was read: these cannot fail here.
        foreach (var assignment in options.Settings) settings.TryAssign(assignment, out _);
        engine.Log.Info($"Settings changed from their defaults: {settings.DescribeChanged()}");
        if (!options.Headless)
        {
            engine.Audio.AddOutput(new RaylibAudioOutput(engine.Log));
            engine.Input.Source = new RaylibInputSource();
        }
        if (recorder != null) engine.Audio.AddOutput(recorder);
        StartCodeWarmUp(engine);
        GameHost host = options.Headless
            ? new HeadlessHost(engine, options.Frames, options.FixedDt)
            : new WindowHost(engine, new WindowHostOptions
                {
                    Frames = options.Frames ?? 0,
                    FixedDt = options.FixedDt,
                    ScreenshotPath = options.ScreenshotPath,
                    Title = Title,
                    Icon = GameIcon.Build(),
                    ScreenshotKey = Key.F12,
                    ScreenshotPrefix = "mudlark",
                    FullScreenKey = Key.F11,
                    Device = options.Device,
                });
        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
            host.RequestStop();
        };
        // Unhooked before the services are flushed, so a Ctrl+C then cannot touch the stopped host.
        Console.CancelKeyPress += onCancel;
        try
        {
            engine.Scenes.LoadNow(BootScene.Name);
            int exitCode = host.Run();
            return interrupted ? Interrupted : exitCode;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            AnalyticsKit.Instance = null;
            ServiceStandIns.Current = null;
            analytics.DisposeAsync().AsTask().GetAwaiter().GetResult();
            services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine($"mudlark: {problem}");
        return GameCommandLine.UsageError;
    }

    private static bool TryRecord(string path, out WavRecorder? recorder, out string? problem)
    {
        recorder = null;
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder";
            return false;
        }
        try
        {
            recorder = new WavRecorder(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
