/*
 * Builds one overlay canvas in OnCreate and reuses it for each ad. Open takes the ad's details and
 * activates the root node, OnFrame runs the countdown, and Close hides the node and passes control
 * back to the FullScreenAds that opened it. The _format field doubles as the showing flag: Open
 * sets it and Close clears it. OnCreate has to run before Open, which writes to the labels made
 * there.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Platform.Ads;

/// <summary>
/// A full-screen house ad for Mudlark over the whole window: a countdown, then a close button; the ad itself
/// can be tapped. A rewarded ad grants its reward when the countdown runs out.
/// </summary>
public sealed class HouseAdScreen : Component
{
    public const string CloseCaption = "Close";

    private static readonly Color Ink = new(1f, 0.96f, 0.86f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);

    private Node _root = null!;
    private Text _title = null!;
    private Text _closeLabel = null!;
    private Button _close = null!;
    private FullScreenAds? _format;
    private string _adUnitId = "";
    private AdReward _reward;
    private float _left;
    /// <summary>
    /// The whole second last written on the close button. The countdown is clamped at zero, so -1
    /// matches no real value and forces a write on the first pass after Open.
    /// </summary>
    private int _shownSeconds = -1;

    public bool IsShowing => _format != null;

    /// <summary>The countdown has run out: the ad can be closed (and a rewarded ad has granted its reward).</summary>
    public bool IsFinished => IsShowing && _left <= 0f;

    public Node CloseButton => _close.Node;

    public Node AdBody { get; private set; } = null!;

    protected override void OnCreate()
    {
        _root = Node;
        _root.Add<UIRect>();
        var canvas = _root.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.ScaleMode = CanvasScaleMode.FollowScreen;
        canvas.DesignResolution = new Vector2(1280f, 720f);
        // Above every game canvas.
        canvas.Order = 1000;
        canvas.AboveOverlay = true;
        var backdrop = Element(_root, "Backdrop", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Add<UIImage>();
        backdrop.Color = new Color(0.1f, 0.08f, 0.06f, 0.97f);

        AdBody = Element(_root, "Ad", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(760f, 420f));
        var body = AdBody.Add<UIImage>();
        body.Color = new Color(0.36f, 0.25f, 0.16f);
        var tap = AdBody.Add<Button>();
        tap.Target = body;
        // Reads the fields at the moment of the tap, so one handler serves each ad in turn; with
        // no ad showing, _format is null and nothing is raised.
        tap.Clicked.AddHandler(() => _format?.RaiseTapped(_adUnitId));
        Label(AdBody, "Name", new Vector2(0f, -60f), 96f, "MUDLARK", Accent);
        Label(AdBody, "Line", new Vector2(0f, -190f), 30f, "Four wheels. One buggy. All the mud.", Ink);
        Label(AdBody, "Call", new Vector2(0f, -330f), 22f, "Tap to find out more", Ink);

        _title = Label(_root, "Title", new Vector2(0f, -36f), 24f, "", Ink);
        var close = Element(_root, "Close", new Vector2(1f), new Vector2(1f), new Vector2(1f), new Vector2(-24f, -24f), new Vector2(150f, 56f));
        var closeImage = close.Add<UIImage>();
        closeImage.Color = new Color(0.22f, 0.18f, 0.14f, 0.95f);
        _close = close.Add<Button>();
        _close.Target = closeImage;
        _close.Clicked.AddHandler(Close);
        _closeLabel = Label(close, "Label", new Vector2(0f, 12f), 22f, "", Ink, new Vector2(0.5f));
        // Labels are made 740 wide; this one is narrowed to the width of its button.
        _closeLabel.Area.SizeBeyondAnchors = new Vector2(150f, 30f);
        _root.SetActivation(false);
    }

    internal void Open(FullScreenAds format, string adUnitId, float seconds, AdReward reward)
    {
        _format = format;
        _adUnitId = adUnitId;
        _reward = reward;
        _left = seconds;
        _shownSeconds = -1;
        _title.Content = format.Title;
        // Runs before the node is activated, so the button never appears with the caption of the
        // previous ad.
        ShowCountdown();
        _root.SetActivation(true);
    }

    protected override void OnFrame()
    {
        if (_format == null || _left <= 0f) return;
        _left -= Engine.Time.RealFrameSeconds;
        // Reached with _left at or below zero only in the frame that crosses zero, because the
        // check above returns from then on; that gives one reward per countdown.
        if (_left <= 0f && _format.IsRewarded) _format.RaiseRewarded(_adUnitId, _reward);
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        // Set ahead of the early return below, so it is refreshed on each call even when the
        // caption stays the same.
        _close.IsInteractive = _left <= 0f;
        // Rounded up: 4.2 seconds left shows 5 and 0.3 shows 1, so the close caption appears only
        // once the button can be pressed.
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, _left));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        _closeLabel.Content = seconds > 0 ? NumberText.Of(seconds) : CloseCaption;
    }

    /// <summary>What the close button does once the countdown is over.</summary>
    public void Close()
    {
        if (!IsFinished) return;
        var format = _format!;
        // Cleared before the format is told, because its Closed handlers run inside that call: if
        // one opened the next ad here, clearing afterwards would wipe it.
        _format = null;
        _root.SetActivation(false);
        format.Close(_adUnitId);
    }

    private static Node Element(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        UIBuilder.Element(parent, name, anchorMin, anchorMax, pivot, position, size);

    /// <summary>A centred line of text hanging from <paramref name="position"/> below the top of its parent (or at <paramref name="anchor"/>).</summary>
    private static Text Label(Node parent, string name, Vector2 position, float size, string text, Color color, Vector2? anchor = null) =>
        UIBuilder.CentredLabel(parent, name, anchor ?? new Vector2(0.5f, 1f), position, size, text, color, width: 740f);
}
