using System.Runtime.InteropServices;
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
using Mudlark.Game.Trial;
using Mudlark.Platform.Ads;
using Mudlark.Platform.Analytics;
using Mudlark.Platform;

namespace Mudlark.Game;

/// <summary>Creates the engine with the game's scenes and runs it in the chosen host.</summary>
public static class MudlarkGame
{
    /// <summary>Exit code of a run ended by Ctrl+C (SIGINT), after the same flush as a normal end.</summary>
    public const int Interrupted = 130;

    /// <summary>Exit code of a run ended by SIGTERM (a kill, a shutdown), after the same flush.</summary>
    public const int Terminated = 143;

    /// <summary>Exit code of a run ended by SIGHUP (the terminal or the session closed), after the same flush.</summary>
    public const int HungUp = 129;

    /// <summary>The log in the data folder; the previous run's is kept beside it as "mudlark.prev.log".</summary>
    public const string LogFileName = "mudlark.log";

    /// <summary>The window's title and the log's first words: the game's name and version.</summary>
    public static string Title => $"Mudlark {GameVersion.Text}";

    /// <param name="seed">The level's seed.</param>
    /// <param name="playback">A replay the level plays instead of a player's run.</param>
    public static SceneCatalog Catalog(bool autopilot, int seed, bool ads = true, ReplayPlayback? playback = null) => new SceneCatalog()
        .Add(BootScene.Name, scene => BootScene.Build(scene, ads))
        .Add(GameScene.Definition(autopilot, seed, playback));

    public static GameEngine CreateEngine(GameOptions options, IDeviceInfo? device = null, ReplayPlayback? playback = null)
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
            ResourceFolder = Path.Join(AppContext.BaseDirectory, "assets"),
        });
        engine.Scenes.Catalog = Catalog(options.Autopilot, seed, !options.NoAds, playback);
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
        // Held to the very end, past the outboxes' flush.
        using var folderLock = DataFolder.Take(options.DataDir, out string? busy);
        if (folderLock == null) return Refuse(error, $"the data folder {options.DataDir} cannot be used: {busy}");
        ReplayPlayback? playback = null;
        if (options.ReplayPath is { } replayPath)
        {
            if (!TryReadReplay(replayPath, out var replay, out string? replayProblem))
                return Fail(error, $"replay {replayPath} cannot be played: {replayProblem}");
            if (options.Headless && !replay.Resimulates)
                return Fail(error, $"replay {replayPath} does not re-simulate: {replay.WhyNotResimulated}.");
            playback = new ReplayPlayback(replay, options.Headless);
            // The recorded map, with the recorded frame time when it re-simulates; no ads, which hold the game.
            options = options with
            {
                Seed = replay.Seed,
                Autopilot = false,
                NoAds = true,
                FixedDt = replay.Resimulates && replay.Frames.Count > 0 ? replay.Frames[0].Seconds : options.FixedDt,
            };
        }
        WavRecorder? recorder = null;
        if (options.RecordAudioPath is { } wav && !TryRecord(wav, out recorder, out string? recordProblem))
            return Refuse(error, $"cannot record audio to {wav}: {recordProblem}");

        using var engine = CreateEngine(options, playback: playback);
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
        GameHost host = playback is { Headless: true } ? new ReplayHost(engine, playback.Replay, output, error)
            : options.Headless ? new HeadlessHost(engine, options.Frames, options.FixedDt)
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
        int? stoppedBy = null;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stoppedBy = Interrupted;
            host.RequestStop();
        };
        // A kill (SIGTERM) or a log-out (SIGHUP) ends the run as Ctrl+C does: the loop stops, settings and
        // outboxes are written, and the exit code says which signal it was (128 + its number).
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            stoppedBy = context.Signal == PosixSignal.SIGHUP ? HungUp : Terminated;
            host.RequestStop();
        };
        // A fault on a worker thread ends the process whatever is done; it is at least in the log first.
        UnhandledExceptionEventHandler onUnhandled = (_, e) =>
            engine.Log.Error($"The game ends on a fault outside the frame loop: {e.ExceptionObject}");
        // Unhooked before the services are flushed, so a Ctrl+C then cannot touch the stopped host.
        Console.CancelKeyPress += onCancel;
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, onSignal);
        try
        {
            engine.Scenes.LoadNow(BootScene.Name);
            int exitCode = host.Run();
            if (engine.Fault is { } fault) return Faulted(error, engine, fault);
            if (RecordingFailure(recorder) is { } recording)
            {
                error.WriteLine($"mudlark: the audio recording {recorder!.FilePath} failed: {recording}");
                return stoppedBy ?? RecordingFailed;
            }
            return stoppedBy ?? exitCode;
        }
        catch (Exception e)
        {
            // The host's own work between frames (the window, its screenshots): the frame loop is guarded itself.
            engine.Log.Exception(e, null, "in the host, between frames");
            return Faulted(error, engine, $"the game stopped on a fault ({e.GetType().Name}: {e.Message})");
        }
        finally
        {
            terminate.Dispose();
            hangUp.Dispose();
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            Console.CancelKeyPress -= onCancel;
            AnalyticsKit.Instance = null;
            ServiceStandIns.Current = null;
            // The loop has ended: the outboxes' last lines are the only work left.
            analytics.DisposeAsync().AsTask().BlockUntilDone();
            services.DisposeAsync().AsTask().BlockUntilDone();
        }
    }

    /// <summary>Exit code of a run whose --record-audio recording failed on the way (a full disk).</summary>
    public const int RecordingFailed = 1;

    /// <summary>Closed here, not with the engine, so a header that cannot be written at the end counts too.</summary>
    private static string? RecordingFailure(WavRecorder? recorder)
    {
        if (recorder == null) return null;
        try { recorder.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* kept in Failure */ }
        return recorder.Failure;
    }

    /// <summary>Exit code of a run that stopped on a fault it could not go on from (the log says where).</summary>
    public const int FaultExit = 70;

    private static int Faulted(TextWriter error, GameEngine engine, string fault)
    {
        error.WriteLine($"mudlark: {fault}; {engine.Log.FilePath ?? "the log"} has the details.");
        return FaultExit;
    }

    private static int Refuse(TextWriter error, string problem)
    {
        error.WriteLine($"mudlark: {problem}");
        return GameCommandLine.UsageError;
    }

    /// <summary>Exit code of a replay that does not play or does not finish as recorded.</summary>
    public const int ReplayMismatch = 1;

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine($"mudlark: {problem}");
        return ReplayMismatch;
    }

    private static bool TryReadReplay(string path, out Replay replay, out string? problem)
    {
        replay = null!;
        problem = null;
        try
        {
            // Bounded and from a regular file only, as the game reads its own: a pipe given here cannot hang the start.
            if (!Path.Exists(path)) problem = "there is no such file";
            else if (StoredFile.ReadBounded(path, ReplayFormat.MaxFileBytes) is not { } bytes) problem = "it is larger than any replay";
            else replay = ReplayFormat.FromBytes(bytes);
        }
        catch (ReplayFormatException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { problem = e.Message; }
        return problem == null;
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
