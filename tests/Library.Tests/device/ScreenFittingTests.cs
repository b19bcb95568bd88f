/*
 * Checks how screens are sorted into aspect ratio classes and how ResolutionScaler and SafeArea
 * fit a UIRect to the screen. Classify is called directly with sizes. The component tests get an
 * engine on a made-up device from the Engine helper, then either load a scene and run one frame or
 * call Apply themselves, and read the rectangle's scale or anchors. Each test disposes the engine
 * it was given.
 */
using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary.Tests;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// The class follows width / height. From 2 up, or 0.5 down, it is 19.5:9; from 1.7 up, or 0.63
    /// down, it is 16:9; what lies between is 4:3. For example, 1080 / 1920 is 0.5625, between 0.5
    /// and 0.63, so 16:9. No row expects 16:10.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, AspectRatio._19_5x9)]
    [InlineData(1920, 1080, AspectRatio._16x9)]
    [InlineData(2048, 1536, AspectRatio._4x3)]
    [InlineData(1080, 2400, AspectRatio._19_5x9)]
    [InlineData(1080, 1920, AspectRatio._16x9)]
    [InlineData(1536, 2048, AspectRatio._4x3)]
    [InlineData(1000, 1000, AspectRatio._4x3)] // square counts as portrait
    [InlineData(2000, 1000, AspectRatio._19_5x9)] // exactly 2
    [InlineData(1000, 2000, AspectRatio._19_5x9)] // exactly 0.5
    [InlineData(1700, 1000, AspectRatio._16x9)] // 1.7 in single precision is just above 1.7 in double
    [InlineData(1699, 1000, AspectRatio._4x3)]
    [InlineData(630, 1000, AspectRatio._16x9)]
    [InlineData(631, 1000, AspectRatio._4x3)]
    public void Screens_fall_into_their_shape_class(int w, int h, AspectRatio expected) =>
        Assert.Equal(expected, ResolutionManager.Classify(w, h));

    /// <summary>
    /// The handler stays attached after the return, so the list goes on filling while the test
    /// runs. The caller takes over the engine and puts it in a using variable, as a deconstructed
    /// tuple cannot be declared with using.
    /// </summary>
    private static (GameEngine engine, List<LogEntry> log) Engine(IDeviceInfo device)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = device });
        var log = new List<LogEntry>();
        engine.Log.Logged += log.Add;
        return (engine, log);
    }

    /// <summary>
    /// Both scales are uniform, so a single number tells which entry was applied and whether its
    /// portrait value was used.
    /// </summary>
    private static ResolutionScaler.ScaleByAspectRatio Entry(AspectRatio ratio, float scale, float portrait) =>
        new() { ratio = ratio, scale = new Vector3(scale), portraitScale = new Vector3(portrait) };

    [Theory]
    [InlineData(false, false, 2f)] // the screen's class (16:9), first matching entry
    [InlineData(false, true, 3f)]
    [InlineData(true, false, 5f)] // forced 16:10 whatever the screen
    public void The_scaler_takes_the_first_entry_for_the_class(bool force, bool portrait, float expected)
    {
        var (engine, _) = Engine(new HeadlessDeviceInfo(1920, 1080));
        using var _e = engine;
        UIRect? rect = null;
        engine.Scenes.Catalog.Add("Ui", _ =>
        {
            var node = new Node("Hud");
            rect = node.Add<UIRect>();
            var scaler = node.Add<ResolutionScaler>();
            scaler.forceRatio = force;
            scaler.forcedRatio = AspectRatio._16x10;
            scaler.isPortrait = portrait;
            // The other numbers are decoys. 1920 / 1080 is about 1.78, so 16:9: a 9 would mean the
            // wrong class and a 7 the later duplicate. Forcing 16:10 must give 5, and 6 would be
            // its portrait value.
            scaler.scalesByRatio.AddRange([Entry(AspectRatio._4x3, 9f, 9f), Entry(AspectRatio._16x9, 2f, 3f), Entry(AspectRatio._16x9, 7f, 7f), Entry(AspectRatio._16x10, 5f, 6f)]);
        });
        engine.Scenes.LoadNow("Ui");
        engine.RunFrame(0.02f);

        Assert.Equal(new Vector3(expected), rect!.LocalScale);
    }

    [Fact]
    public void A_scaler_without_a_rectangle_warns_and_one_without_an_entry_changes_nothing()
    {
        // 2048 / 1536 is about 1.33, which makes this a 4:3 screen. Bare has a matching entry but
        // no rectangle; Hud has a rectangle but an entry for 16:9 alone.
        var (engine, log) = Engine(new HeadlessDeviceInfo(2048, 1536));
        using var _e = engine;
        UIRect? rect = null;
        engine.Scenes.Catalog.Add("Ui", _ =>
        {
            new Node("Bare").Add<ResolutionScaler>().scalesByRatio.Add(Entry(AspectRatio._4x3, 2f, 2f));
            var node = new Node("Hud");
            rect = node.Add<UIRect>();
            node.Add<ResolutionScaler>().scalesByRatio.Add(Entry(AspectRatio._16x9, 2f, 2f));
        });
        engine.Scenes.LoadNow("Ui");
        engine.RunFrame(0.02f);

        // Exactly one warning may name the node, even though a frame has run since the load.
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("'Bare'", StringComparison.Ordinal));
        Assert.Equal(Vector3.One, rect!.LocalScale);
    }

    /// <summary>
    /// Anchors are fractions of the screen with y counted from the bottom, so the home bar raises
    /// minY and the notch lowers maxY. In portrait that is 102 / 2436, about 0.042, and 1 - 132 /
    /// 2436, about 0.946.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 102f / 2436f, 1f, 1f - 132f / 2436f)] // portrait: notch on top, home bar below
    [InlineData(true, 132f / 2436f, 63f / 1125f, 1f - 132f / 2436f, 1f)] // landscape: both sides and the home bar
    public void The_safe_area_rectangle_keeps_out_of_a_notched_phones_covered_edges(bool landscape, float minX, float minY, float maxX, float maxY)
    {
        // Width and height are given for portrait. With landscape true the second set of insets
        // applies and the sides swap, so 132 is divided by 2436 and 63 by 1125.
        var phone = new DeviceProfile("notched", "iOS", 1125, 2436, 458f, 3072, 60, new(0, 0, 132, 102), new(132, 132, 0, 63), landscape);
        var (engine, _) = Engine(new ProfileDeviceInfo(phone));
        using var _e = engine;
        UIRect? rect = null;
        engine.Scenes.Catalog.Add("Ui", _ =>
        {
            var node = new Node("Safe");
            rect = node.Add<UIRect>();
            node.Add<SafeArea>().rect = rect;
        });
        engine.Scenes.LoadNow("Ui");
        engine.RunFrame(0.02f);

        Assert.Equal(minX, rect!.AnchorFrom.X, 1e-5f);
        Assert.Equal(minY, rect.AnchorFrom.Y, 1e-5f);
        Assert.Equal(maxX, rect.AnchorTo.X, 1e-5f);
        Assert.Equal(maxY, rect.AnchorTo.Y, 1e-5f);
    }

    [Fact]
    public void A_safe_area_over_the_whole_screen_gives_the_full_anchors()
    {
        var (engine, _) = Engine(new HeadlessDeviceInfo(1280, 720));
        using var _e = engine;
        var rect = new Node("Safe").Add<UIRect>();
        // Moves one anchor off its target, so the check below can't pass unless Apply writes it.
        rect.AnchorFrom = new Vector2(0.3f);
        var safe = rect.Node.Add<SafeArea>();
        safe.rect = rect;

        safe.Apply();

        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorFrom, rect.AnchorTo));
    }

    [Fact]
    public void A_screen_without_a_size_leaves_the_anchors_as_they_were_instead_of_not_a_number()
    {
        // Dividing by a width or height of 0 would give anchors that are not numbers, which would
        // then spread into layout.
        var (engine, _) = Engine(new HeadlessDeviceInfo(0, 0));
        using var _e = engine;
        var rect = new Node("Safe").Add<UIRect>();
        rect.AnchorFrom = new Vector2(0.1f);
        var safe = rect.Node.Add<SafeArea>();
        safe.rect = rect;

        safe.Apply();

        // AnchorTo was not set here, so 0.5 is the value a new UIRect starts with; both anchors
        // must come through Apply unchanged.
        Assert.Equal((new Vector2(0.1f), new Vector2(0.5f)), (rect.AnchorFrom, rect.AnchorTo));
    }
}
