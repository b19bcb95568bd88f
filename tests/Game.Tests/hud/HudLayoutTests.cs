using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game.Hud;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Flow;
using Mudlark.Game.Trial;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;
using Mudlark.Platform;
using Mudlark.Platform.Ads;

namespace Mudlark.Game.Tests.Hud;

/// <summary>
/// On every listed device both ways up and on three desktop windows, whatever the HUD shows at once (the stick, the
/// dashboard and its boost gauge, the pedals, the run clock and its split, the checkpoint counter, the controls hint,
/// the snapshot notice, the righting button, the F3 readout and figures, the banner ad; the pause label, the pause
/// menu and its settings page, the completion banner) lies inside the safe area, no two elements cover each other,
/// and no line of text runs into another or out of its panel. The rectangles are those of the frame's own drawing,
/// text measured in the font the window draws with.
/// </summary>
[Collection(WholeLevelRuns.Name)]
public sealed class HudLayoutTests
{
    private static readonly FontAdvances Font = new(File.ReadAllBytes(BackendFiles.FontPath), [24, 48, 96], 0.15f);

    public static TheoryData<string> Screens()
    {
        var screens = new TheoryData<string>();
        foreach (var p in DeviceProfiles.All)
        {
            screens.Add(p.Name);
            screens.Add(p.Name + DeviceProfiles.LandscapeSuffix);
        }
        foreach (string window in new[] { "800x600", "1280x720", "2560x1440" }) screens.Add(window);
        return screens;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public async Task Nothing_the_HUD_shows_at_once_overlaps_or_leaves_the_safe_area(string screen)
    {
        IDeviceInfo device = DeviceProfiles.Find(screen) is { } profile
            ? new ProfileDeviceInfo(profile)
            : new HeadlessDeviceInfo(int.Parse(screen.Split('x')[0]), int.Parse(screen.Split('x')[1]));
        ControlsHintController.ForgetSession();
        LevelKeys.ForgetChoice();
        string dataDir = Directory.CreateTempSubdirectory("mudlark-layout-").FullName;
        var script = new ScriptedInputSource();
        var problems = new List<string>();
        ServiceStandIns? services = null;
        try
        {
            using var game = new HeadlessGame(dataDir: dataDir, device: device) { FrameTime = 0.02f };
            game.Engine.Input.Source = script;
            game.Engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
            game.Load(GameScene.Name);
            game.Frames(3);
            var settings = PlayerSettings.Of(game.Engine);
            void Check(string state) => problems.AddRange(Problems(game.Engine).Select(p => $"{screen}, {state}: {p}"));
            void Press(Key key) => game.Press(key, script: script);

            // Driving: everything that can show while the buggy goes.
            services = new ServiceStandIns(dataDir, game.Engine.Log, new AdStandInSettings());
            ServiceStandIns.Current = services;
            services.Ads.Start();
            services.Ads.PlaceBanner("banner", BannerPlacement.BottomCentre);
            services.Ads.RevealBanner("banner");
            Press(Key.F3);
            Press(Key.F5);
            var clock = game.Engine.Scenes.FindFirst<TrialClockView>()!;
            clock.split!.Content = TrialClockText.Difference(-12.3f);
            clock.split.Enabled = true;
            game.Engine.Scenes.FindFirst<CheckpointCounterView>()!.Cue();
            var car = game.Engine.Scenes.FindFirst<LevelControl>()!.Buggy!;
            game.Engine.SimulationPaused = true;
            car.Node.Rotation = MathExtF.FromEuler(0f, 0f, 80f);
            // The frame rate shows once its counter has a full measure.
            game.Frames(120);
            Check("driving");
            settings.Controls.TrySet("Pedals", out _);
            game.Frames(2);
            Check("driving with the pedals");
            settings.StickSide.Index = 1;
            game.Frames(2);
            Check("driving with the pedals, the stick on the right");
            settings.Controls.TrySet("Auto", out _);
            settings.StickSize.Value = settings.StickSize.Max;
            game.Frames(2);
            Check("the largest stick on the right");
            settings.StickSide.Index = 0;
            game.Frames(2);
            Check("the largest stick on the left");
            settings.StickSize.Reset();
            game.Engine.SimulationPaused = false;
            car.Node.Rotation = Quaternion.Identity;
            game.Frames(2);

            Press(Key.P);
            Check("paused");
            Press(Key.P);
            Press(Key.Escape);
            Check("the pause menu");
            var menu = game.Engine.Scenes.FindFirst<PauseMenu>()!;
            menu.settings!.Open();
            game.Frames(2);
            Check("the settings page");
            Press(Key.Escape);
            Press(Key.Escape);

            var complete = game.Engine.Scenes.FindFirst<LevelCompleteView>()!;
            complete.Present(608.4f, 12, new TrialResult(2147483647, 608.4f, 620.7f));
            game.Frames(30);
            Check("the level complete");
        }
        finally
        {
            ServiceStandIns.Current = null;
            if (services != null) await services.DisposeAsync();
            Directory.Delete(dataDir, recursive: true);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A part of the screen that shows one thing: a panel, a button, the stick, a label on its own.</summary>
    private sealed class Element(string name, int layer, bool covers)
    {
        public string Name { get; set; } = name;
        public int Layer { get; set; } = layer;
        /// <summary>A menu: what lies under it is hidden while it is open.</summary>
        public bool Covers => covers;
        /// <summary>The backdrop of an overlay panel, which the text drawn on it stays within.</summary>
        public Rect? Ground { get; init; }
        public Rect Box { get; private set; } = new(float.NaN, 0, 0, 0);
        public List<(string Text, Rect Extent, Rect? Panel)> Lines { get; } = new();

        public void Take(Rect r) => Box = float.IsNaN(Box.X) ? r : Rect.MinMax(Vector2.Min(Box.Min, r.Min), Vector2.Max(Box.Max, r.Max));
    }

    private static List<string> Problems(GameEngine engine)
    {
        var device = engine.Device;
        var screen = new Rect(0, 0, device.ScreenWidth, device.ScreenHeight);
        var elements = Elements(FrameDrawing.Of(engine), screen);
        // What a menu covers is not what the player looks at while it is open.
        int coveredBelow = elements.Where(e => e.Covers).Select(e => e.Layer).DefaultIfEmpty(-1).Max();
        var shown = elements.Where(e => e.Layer >= coveredBelow).ToList();
        var problems = new List<string>();
        var safe = device.SafeArea;
        foreach (var e in shown)
            if (!Inside(e.Box, safe)) problems.Add($"{e.Name} {Show(e.Box)} leaves the safe area {Show(safe)}");
        for (int i = 0; i < shown.Count; i++)
        for (int j = i + 1; j < shown.Count; j++)
            if (Overlap(shown[i].Box, shown[j].Box))
                problems.Add($"{shown[i].Name} {Show(shown[i].Box)} and {shown[j].Name} {Show(shown[j].Box)} overlap");
        var lines = shown.SelectMany(e => e.Lines.Select(l => (e.Name, l.Text, l.Extent, l.Panel))).ToList();
        foreach (var l in lines)
            if (l.Panel is { } panel && !Inside(l.Extent, panel))
                problems.Add($"'{OneLine(l.Text)}' {Show(l.Extent)} of {l.Name} runs out of its panel {Show(panel)}");
        for (int i = 0; i < lines.Count; i++)
        for (int j = i + 1; j < lines.Count; j++)
            if (Overlap(lines[i].Extent, lines[j].Extent))
                problems.Add($"'{OneLine(lines[i].Text)}' {Show(lines[i].Extent)} runs into '{OneLine(lines[j].Text)}' {Show(lines[j].Extent)}");
        return problems;
    }

    /// <summary>
    /// Groups the frame's drawing into elements: a canvas piece belongs to the outermost node under the canvas that
    /// is not a mere frame stretched over its parent; the overlay's panels take the text drawn in them.
    /// </summary>
    private static List<Element> Elements(List<FrameDrawing.Piece> pieces, Rect screen)
    {
        var byNode = new Dictionary<Node, Element>();
        var overlay = new List<Element>();
        foreach (var piece in pieces)
        {
            var d = piece.Draw;
            if (d.Color.A < 0.02f || d.Rect.Width <= 0f || d.Rect.Height <= 0f) continue;
            bool text = d.Kind == DrawKind.Text;
            // Of the overlay's shapes the rings stand for the dials they outline.
            bool shape = d.Kind is DrawKind.Rect or DrawKind.Texture or DrawKind.RoundedRect || (d.Kind == DrawKind.Ring && piece.Node == null);
            if (!text && !shape) continue;
            var extent = text ? Font.Extent(d) : d.Rect;
            // A backdrop over the whole screen (the settings page's) is the menu's ground, not a place on it.
            bool ground = !text && Inside(screen, d.Rect);
            if (piece.Node is { } node)
            {
                var owner = Owner(node);
                if (!byNode.TryGetValue(owner, out var e))
                    byNode[owner] = e = new Element(owner.Name, piece.Layer, owner.FindInAncestors<PauseMenu>() != null);
                if (text) e.Lines.Add((d.Text!, extent, Backdrop(node)));
                else if (ground) continue;
                e.Take(extent);
            }
            else if (text)
            {
                var panel = overlay.FirstOrDefault(o => o.Ground is { } g && g.Contains(d.Rect.Center));
                if (panel == null) overlay.Add(panel = new Element("", piece.Layer, false));
                if (panel.Lines.Count == 0) panel.Name = $"the overlay's '{d.Text!.Split('\n')[0]}'";
                panel.Lines.Add((d.Text!, extent, panel.Ground));
                panel.Take(extent);
            }
            else if (overlay.FirstOrDefault(o => o.Ground is { } g && Overlap(g, d.Rect)) is { } under) under.Take(d.Rect);
            else
            {
                var e = new Element("an overlay panel", piece.Layer, false) { Ground = d.Rect };
                e.Take(d.Rect);
                overlay.Add(e);
            }
        }
        // An overlay drawing inside a canvas element (the dashboard's dial) is part of it, and draws it over what the
        // canvases above it hold.
        var elements = byNode.Values.Where(e => !float.IsNaN(e.Box.X)).ToList();
        foreach (var o in overlay)
        {
            if (o.Lines.Count == 0 && elements.FirstOrDefault(e => Inside(o.Box, e.Box)) is { } host) host.Layer = Math.Max(host.Layer, o.Layer);
            else elements.Add(o);
        }
        return elements;
    }

    /// <summary>The element a UI node is part of: the outermost ancestor whose parent only frames it.</summary>
    private static Node Owner(Node node)
    {
        var n = node;
        while (n.Parent is { } parent && !Frames(parent)) n = parent;
        return n;
    }

    /// <summary>A canvas, a safe area, or an invisible rectangle stretched over its parent: it holds elements.</summary>
    private static bool Frames(Node n)
    {
        if (n.Get<Canvas>() != null || n.Get<QuarnLibrary.SafeArea>() != null) return true;
        if (n.Get<UIRect>() is not { } r || n.Get<UIVisual>() is { Color.A: > 0.02f }) return false;
        return r.AnchorFrom == Vector2.Zero && r.AnchorTo == Vector2.One && r.SizeBeyondAnchors == Vector2.Zero;
    }

    /// <summary>The nearest visible backdrop at or above a text's node, on the same element: its screen rectangle.</summary>
    private static Rect? Backdrop(Node textNode)
    {
        var owner = Owner(textNode);
        for (var n = textNode; n != null; n = n.Parent)
        {
            if (n.Get<UIImage>() is { } image && image.DrawnColor.A > 0.02f) return image.Area.GetScreenRect();
            if (n == owner) break;
        }
        return null;
    }

    private const float Slack = 0.5f;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.XMin >= outer.XMin - Slack && inner.YMin >= outer.YMin - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - Slack && b.XMin < a.XMax - Slack && a.YMin < b.YMax - Slack && b.YMin < a.YMax - Slack;

    private static string OneLine(string text) => text.Split('\n')[0] + (text.Contains('\n') ? " …" : "");

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
