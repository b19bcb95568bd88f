using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;
using Mudlark.Game.Flow;
using Mudlark.Game.Framework;
using Mudlark.Game.Input;
using Mudlark.Game.Services;
using Mudlark.Game.Settings;
using Mudlark.Game.Trial;
using QuarnLibrary;

namespace Mudlark.Game.Hud;

/// <summary>
/// Builds the level's HUD on the activity framework: the level run and its manager, the controllers and their
/// views, the pause menu, and the start-up that brings the framework up in order.
/// </summary>
public static class LevelHud
{
    internal static readonly Color Ink = new(1f, 0.96f, 0.86f);
    internal static readonly Color Dim = new(0.82f, 0.84f, 0.88f, 0.85f);
    private static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.6f);
    /// <summary>The node the HUD's elements stand on: the safe part of the screen, at full size.</summary>
    public const string RegionName = "HUD";
    private static readonly Vector2 HintSize = new(440f, 112f);

    /// <summary>
    /// The controls hint's bottom: between the stick and the dashboard; held upright there is no room between them, so
    /// above them and the pedals.
    /// </summary>
    private static float HintBottom => SafeHud.IsUpright ? 380f : 84f;

    /// <summary>Just above the controls hint, in the middle, for what shows there when the buggy needs it.</summary>
    internal static float AboveHint => HintBottom + HintSize.Y + 12f;

    public static void Build(Node canvas, LevelControl level, TimeTrial trial, MapSelection map)
    {
        var activities = new Node("Activities").Add<ActivityManager>();
        new Node("Level Run", activities.Node).Add<LevelRun>().level = level;

        // Over the part of the screen a notch or rounded corners leave free, at full size: the smaller upright HUD
        // of the stick's safe region is there to keep the stick and the dashboard apart.
        var hud = Element(canvas, RegionName, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var area = hud.Add<SafeArea>();
        area.rect = hud.Get<UIRect>();
        hud.Add<HudRegion>().area = area;
        var controllers = hud.Add<UIControllerManager>();
        var menu = PauseMenu(level, map.Seed);

        Controller<CheckpointCounterController>(hud, CheckpointCounter(hud));
        TrialClock(hud, trial);
        Controller<LevelCompleteController>(hud, LevelComplete(map));
        Controller<PauseLabelController>(hud, PauseLabel(hud)).menu = menu;
        var hint = Controller<ControlsHintController>(hud, ControlsHint(hud));
        hint.pointer = hint.Node.Add<BasicInputController>();
        SnapshotNotice(hud);

        var startUp = new Node("Framework Start-up").Add<FrameworkStartUp>();
        startUp.activities = activities;
        startUp.controllers = controllers;
    }

    /// <summary>
    /// Puts the controller on its own node under the HUD, named after its type. Configure gives it
    /// the view and ties it to the level run's kind of activity. The controller is returned so that
    /// Build can set fields only one type has, such as the pause label's menu.
    /// </summary>
    private static T Controller<T>(Node hud, View view) where T : LevelRunController, new()
    {
        var controller = new Node(typeof(T).Name, hud).Add<T>();
        controller.Configure(view);
        return controller;
    }

    private static CheckpointCounterView CheckpointCounter(Node hud)
    {
        // Anchor and pivot are both the top right corner, so the offset leaves 24 units free at
        // the right and 16 at the top.
        var root = Element(hud, "Checkpoint Counter", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -16f), new Vector2(220f, 120f));
        var view = root.Add<CheckpointCounterView>();
        view.Bind(root);
        Label(root, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -4f), 15f, "CHECKPOINTS", Dim);
        view.count = Label(root, "Count", new Vector2(0.5f, 1f), new Vector2(0f, -24f), 36f, "0 / 0", Ink);
        var cue = Label(root, "Cue", new Vector2(0.5f, 1f), new Vector2(0f, -70f), 26f, CheckpointCounterView.CueText, new Color(1f, 0.85f, 0.1f));
        view.cue = cue;
        var chime = root.Add<AudioSource>();
        chime.Clip = HudClips.Chime;
        // Keeps the chime from sounding merely because its node is enabled.
        chime.PlayOnEnable = false;
        chime.Volume = 0.6f;
        view.chime = chime;
        return view;
    }

    /// <summary>Top centre, small: between the frame-rate readout on the left and the checkpoint counter on the right.</summary>
    private static void TrialClock(Node hud, TimeTrial trial)
    {
        var root = Element(hud, "Run Clock", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(200f, 70f));
        var view = root.Add<TrialClockView>();
        view.trial = trial;
        view.clock = Label(root, "Time", new Vector2(0.5f, 1f), Vector2.Zero, 24f, TrialClockText.Of(0f), Ink);
        view.split = Label(root, "Split", new Vector2(0.5f, 1f), new Vector2(0f, -32f), 22f, "", Ink);
    }

    private static LevelCompleteView LevelComplete(MapSelection map)
    {
        var root = new Node("Level Complete");
        root.Add<UIRect>();
        var canvas = root.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.ScaleMode = CanvasScaleMode.FollowScreen;
        canvas.DesignResolution = Input.GameUi.ReferenceResolution;
        canvas.Order = 20;
        var banner = Element(root, "Banner", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(0.5f), Vector2.Zero, new Vector2(460f, 222f));
        Backdrop(banner);
        Label(banner, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -14f), 40f, LevelCompleteView.Heading, new Color(1f, 0.85f, 0.1f));
        var view = root.Add<LevelCompleteView>();
        view.Bind(banner);
        view.time = Label(banner, "Time", new Vector2(0.5f, 1f), new Vector2(0f, -68f), 24f, "", Ink);
        view.best = Label(banner, "Best", new Vector2(0.5f, 1f), new Vector2(0f, -100f), 20f, "", Ink);
        view.completed = Label(banner, "Completed", new Vector2(0.5f, 1f), new Vector2(0f, -130f), 18f, "", Dim);
        view.map = map;
        // Without a choice the same map's next run goes on, as it always has.
        ChoiceButton(banner, "Race Again", "Race again", -110f, view.RaceAgain);
        ChoiceButton(banner, "New Map", "New map", 110f, view.NewMap);
        var fader = banner.Add<Fader>();
        var transitions = banner.Add<ViewTransitionEvents>();
        transitions.intro.AddHandler(() => fader.FadeIn(0.35f));
        transitions.outro.AddHandler(() => fader.FadeOut(transitions.disableOutroDelay * 0.9f));
        view.transitions = transitions;
        fader.Set(0f);
        return view;
    }

    private static PauseLabelView PauseLabel(Node hud)
    {
        // Above the middle; held upright higher, clear of the hint and the righting button stacked above the stick.
        float y = SafeHud.IsUpright ? 90f : 40f;
        var root = Element(hud, "Pause Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0f, y), new Vector2(320f, 96f));
        Backdrop(root);
        var view = root.Add<PauseLabelView>();
        view.Bind(root);
        Label(root, "Label", new Vector2(0.5f, 1f), new Vector2(0f, -10f), 44f, PauseLabelView.Label, Ink);
        KeyCaption.Attach(Label(root, "Resume", new Vector2(0.5f, 0f), new Vector2(0f, 30f), 16f, "", Dim), GameAction.Pause, "{0} to resume");
        return view;
    }

    private static ControlsHintView ControlsHint(Node hud)
    {
        var root = Element(hud, "Controls Hint", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, HintBottom), HintSize);
        Backdrop(root);
        var view = root.Add<ControlsHintView>();
        view.Bind(root);
        var text = Label(root, "Lines", new Vector2(0.5f, 0.5f), new Vector2(0f, 44f), 13f, "", Ink);
        text.Area.SizeBeyondAnchors = new Vector2(420f, 96f);
        text.Node.Add<ControlsHintLines>().label = text;
        view.fader = root.Add<Fader>();
        return view;
    }

    private static void SnapshotNotice(Node hud)
    {
        // Under the run clock, which holds the top of the middle, and below the F3 block at the top left (held upright
        // the top row is full and that block hangs below it).
        float y = SafeHud.IsUpright ? -272f : -136f;
        var root = Element(hud, "Snapshot Notice", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(420f, 40f));
        Backdrop(root);
        var notice = root.Add<SnapshotNotice>();
        notice.label = Label(root, "Line", new Vector2(0.5f, 1f), new Vector2(0f, -8f), 18f, "", Ink);
        notice.label.Area.SizeBeyondAnchors = new Vector2(400f, 24f);
        notice.fader = root.Add<Fader>();
    }

    private static PauseMenu PauseMenu(LevelControl level, int seed)
    {
        var root = new Node("Pause Menu");
        root.Add<UIRect>();
        var canvas = root.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.ScaleMode = CanvasScaleMode.FollowScreen;
        canvas.DesignResolution = Input.GameUi.ReferenceResolution;
        canvas.Order = 30;
        var menu = root.Add<PauseMenu>();
        var panel = Element(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(360f, 640f));
        panel.Add<FitOnScreen>().panel = panel.Get<UIRect>();
        Backdrop(panel).CatchesPointer = true;
        Label(panel, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -16f), 34f, "PAUSED", Ink);
        MenuButton(panel, "Resume", "Resume  (Esc)", -76f, menu.Resume);
        KeyCaption.Attach(MenuButton(panel, "Restart", "", -142f, menu.Restart), GameAction.Restart, "Restart  ({0})");
        // On the menu's root, which stays live while the panel is closed: the reward may come after the menu closes.
        var boost = root.Add<BoostAdOffer>();
        boost.level = level;
        boost.button = MenuButton(panel, "Boost Ad", BoostAdOffer.Caption, -208f, boost.Offer).Node.Parent;
        boost.status = Label(panel, "Boost Status", new Vector2(0.5f, 1f), new Vector2(0f, -266f), 15f, "", Dim);
        var consent = root.Add<ConsentSwitches>();
        consent.analyticsLabel = MenuButton(panel, "Analytics Consent", "", -294f, consent.ToggleAnalytics);
        consent.advertisingLabel = MenuButton(panel, "Advertising Consent", "", -360f, consent.ToggleAdvertising);
        consent.note = Label(panel, "Consent Note", new Vector2(0.5f, 1f), new Vector2(0f, -420f), 15f, ConsentSwitches.NextLaunchNote, Dim);
        MenuButton(panel, "Quit", "Quit", -526f, menu.Quit);
        // Under the buttons, clear of the banner ad along the bottom of the screen.
        Label(panel, "Version", new Vector2(0.5f, 1f), new Vector2(0f, -590f), 14f, MudlarkGame.Title, Dim);
        Label(panel, "Seed", new Vector2(0.5f, 1f), new Vector2(0f, -610f), 14f, MapLine(seed), Dim);
        menu.panel = panel;
        var settings = SettingsMenu.Build(root, menu);
        MenuButton(panel, "Settings", "Settings", -460f, settings.Open);
        menu.quit.AddHandler(() => menu.Engine.Host?.RequestStop());
        return menu;
    }

    private static void ChoiceButton(Node banner, string name, string caption, float x, Action onClick)
    {
        var node = Element(banner, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 14f), new Vector2(190f, 40f));
        var image = node.Add<UIImage>();
        image.Color = new Color(0.22f, 0.18f, 0.14f, 0.95f);
        var button = node.Add<Button>();
        button.Target = image;
        button.Clicked.AddHandler(onClick);
        Label(node, "Label", new Vector2(0.5f), new Vector2(0f, 10f), 18f, caption, Ink).Area.SizeBeyondAnchors = new Vector2(190f, 24f);
    }

    /// <summary>The map's seed as a player passes it on.</summary>
    internal static string MapLine(int seed) => $"map seed {seed} (--seed {seed})";

    private static Text MenuButton(Node panel, string name, string caption, float y, Action onClick)
    {
        var node = Element(panel, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(300f, 56f));
        var image = node.Add<UIImage>();
        image.Color = new Color(0.22f, 0.18f, 0.14f, 0.95f);
        var button = node.Add<PointerListener>();
        button.Target = image;
        button.Clicked.AddHandler(onClick);
        // The press itself answers with a tick, before the click acts on the release.
        var tick = node.Add<AudioSource>();
        tick.Clip = HudClips.Tick;
        tick.PlayOnEnable = false;
        tick.Volume = 0.5f;
        button.onPointerDown.AddHandler(tick.Play);
        var label = Label(node, "Label", new Vector2(0.5f), new Vector2(0f, 12f), 22f, caption, Ink);
        label.Area.SizeBeyondAnchors = new Vector2(300f, 30f);
        return label;
    }

    internal static UIImage Backdrop(Node node)
    {
        var image = node.Add<UIImage>();
        image.Color = Panel;
        image.CatchesPointer = false;
        return image;
    }

    internal static Node Element(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        UIBuilder.Element(parent, name, anchorMin, anchorMax, pivot, position, size);

    /// <summary>A centred line of the HUD's width hanging from <paramref name="position"/> below its anchor.</summary>
    internal static Text Label(Node parent, string name, Vector2 anchor, Vector2 position, float size, string text, Color color) =>
        UIBuilder.CentredLabel(parent, name, anchor, position, size, text, color, width: 440f);
}
