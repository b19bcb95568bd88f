using Mudlark.Game.Flow;
using Mudlark.Engine;
using Mudlark.Engine.Raylib;
using Mudlark.Platform;

namespace Mudlark.Game;

/// <summary>Creates the engine with the game's scenes and runs it in the chosen host.</summary>
public static class MudlarkGame
{
    public static SceneCatalog Catalog(bool autopilot = false) => new SceneCatalog()
        .Add(BootScene.Name, BootScene.Build)
        .Add(GameScene.Definition(autopilot));

    public static Mudlark.Engine.Engine CreateEngine(GameOptions options, IDeviceInfo? device = null)
    {
        var engine = new Mudlark.Engine.Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataDir = options.DataDir,
            Deterministic = options.FixedDt != null,
            Device = device ?? (options.Device is { } profile ? new ProfileDeviceInfo(profile) : null),
        });
        engine.Scenes.Catalog = Catalog(options.Autopilot);
        return engine;
    }

    public static int Run(GameOptions options) => Run(options, Console.Out);

    public static int Run(GameOptions options, TextWriter output)
    {
        if (options.ProvingGround)
        {
            // Headless and self-contained: each manoeuvre builds its own engine; stdout carries only the figures.
            output.WriteLine(Vehicle.ProvingGround.Run().ToJson());
            return 0;
        }
        using var engine = CreateEngine(options);
        var analytics = new AnalyticsKit(options.DataDir, engine.Log);
        AnalyticsKit.Instance = analytics;
        engine.Log.Info($"Mudlark starting; data folder {options.DataDir}");
        if (!options.Headless)
        {
            engine.Audio.AddOutput(new RaylibAudioOutput(engine.Log));
            engine.Input.Source = new RaylibInputSource();
        }
        if (options.RecordAudioPath != null) engine.Audio.AddOutput(new WavRecorder(options.RecordAudioPath));
        try
        {
            engine.Scenes.LoadNow(BootScene.Name);
            if (options.Headless)
            {
                using var stop = new CancellationTokenSource();
                ConsoleCancelEventHandler onCancel = (_, e) =>
                {
                    e.Cancel = true;
                    stop.Cancel();
                };
                // Unhooked before the token source goes, so a Ctrl+C during the analytics flush cannot touch it.
                Console.CancelKeyPress += onCancel;
                try
                {
                    HeadlessHost.Run(engine, options.Frames, options.FixedDt, stop.Token);
                }
                finally
                {
                    Console.CancelKeyPress -= onCancel;
                }
                return 0;
            }
            return WindowHost.Run(engine, new WindowHostOptions
            {
                Frames = options.Frames ?? 0,
                FixedDt = options.FixedDt,
                ScreenshotPath = options.ScreenshotPath,
                Device = options.Device,
                Title = "Mudlark",
                ScreenshotKey = Key.F12,
                ScreenshotPrefix = "mudlark",
                FullScreenKey = Key.F11,
            });
        }
        finally
        {
            AnalyticsKit.Instance = null;
            analytics.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
