using System.Globalization;
using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.UI;
using Mudlark.Game.Settings;
using QuarnLibrary;

namespace Mudlark.Game.Device;

/// <summary>
/// Holds the frame rate near a set point by changing the render scale: a PID controller on every
/// <see cref="iterationPeriod"/>-th physics step. When its integral saturates it moves the set point itself, down
/// when the device cannot keep up (switching real-time shadows off below <see cref="shadowsFpsTreshold"/>) and up
/// again when there is headroom. The optional overlay shows the controller's state. The player may forbid it to touch
/// the render scale; it then holds the full scale and the level's shadows.
/// </summary>
public sealed class DynamicResolutionFPS : Component
{
    public int targetFps;
    public bool setPlayerTargetFps;
    public float minResolutionScale = 0.65f;
    public int iterationPeriod = 10;
    public int downCascadeFpsAmount = 5;
    public int shadowsFpsTreshold = 30;
    public bool showStats;
    public float fontSizeScale = 0.25f;
    /// <summary>The HUD label the figures are written to (under the development readout); none: drawn at the top-left corner.</summary>
    public Text? statsLabel;
    public RenderQuality? asset;
    public float kp = 0.1f;
    public float ki;
    public float kd;
    public float bias;
    public Vector2 integratorBounds;

    [RunTime] public int setPoint;
    [RunTime] public int fixedCount;
    [RunTime] public int count;
    [RunTime] public string textUI = "";
    private int _fps;
    private int _oldEerror;
    private float _oldIntegral;
    private float _output;
    private float _originalShadowDistance;
    private PlayerSettings? _settings;

    private bool Allowed => _settings?.AdaptiveRenderScale.On ?? true;

    public bool ShowStats
    {
        get => showStats;
        set => showStats = value;
    }

    /// <summary>The measured rate, the last error, the stored integral and the last output.</summary>
    public (int fps, int error, float integral, float output) State => (_fps, _oldEerror, _oldIntegral, _output);

    protected override void OnCreate()
    {
        _settings = PlayerSettings.Of(Engine);
        _settings.AdaptiveRenderScale.Changed += Restore;
        _settings.QualityLevel.Changed += TakeLevelShadows;
    }

    /// <summary>Full scale and the level's shadows, when the player switches the controller off.</summary>
    private void Restore()
    {
        if (asset == null || Allowed) return;
        asset.RenderScale = 1f;
        asset.ShadowDistance = _originalShadowDistance;
    }

    // A new quality level brings its own shadow distance: that is the one to give back from now on.
    private void TakeLevelShadows()
    {
        if (asset != null) _originalShadowDistance = asset.ShadowDistance;
    }

    protected override void OnFirstFrame()
    {
        if (asset == null) return;
        asset.RenderScale = 1f;
        _originalShadowDistance = asset.ShadowDistance;
        int refresh = Engine.Device.RefreshRate;
        if (targetFps > refresh) targetFps = refresh;
        setPoint = Engine.Time.VerticalSyncInterval != 0
            ? targetFps - (int)MathF.Round((targetFps - refresh * 0.5f) * 0.5f, MidpointRounding.ToEven)
            : targetFps;
        if (setPlayerTargetFps) Engine.Time.RequestedFrameRate = targetFps;
    }

    protected override void OnFrame()
    {
        float smooth = Engine.Time.SmoothedFrameSeconds;
        // A clock that stands still (time scale 0) has no rate to measure; the last one stays.
        if (smooth > 0f) _fps = (int)MathF.Round(1f / smooth, MidpointRounding.ToEven);
        if (statsLabel != null && statsLabel.Enabled != showStats) statsLabel.Enabled = showStats;
        if (!showStats) return;
        count++;
        if (count % 5 != 0) return;
        count = 0;
        textUI = BuildText();
        if (statsLabel != null) statsLabel.Content = ThreeToALine(textUI);
    }

    private string BuildText()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Concat(
            "FPS: " + _fps.ToString(c) + "\n",
            "Target FPS: " + targetFps.ToString(c) + "\n",
            "Set Point: " + setPoint.ToString(c) + "\n",
            "Refresh Rate: " + Engine.Device.RefreshRate.ToString(c) + "\n",
            "Frame Time: " + Engine.Time.FrameSeconds.ToString(c) + "\n",
            "Render Scale: " + (asset?.RenderScale ?? 0f).ToString(c) + "\n",
            "Error: " + _oldEerror.ToString(c) + "\n",
            "Integral: " + _oldIntegral.ToString(c) + "\n",
            "Output: " + _output.ToString(c));
    }

    /// <summary>The figures three to a line: a short block, which fits above the pedals on a phone held sideways.</summary>
    internal static string ThreeToALine(string figures)
    {
        var chars = new char[figures.Length * 3];
        int n = 0, breaks = 0;
        foreach (char ch in figures)
        {
            if (ch != '\n') chars[n++] = ch;
            else if (++breaks % 3 == 0) chars[n++] = '\n';
            else
                for (int k = 0; k < 3; k++) chars[n++] = ' ';
        }
        return new string(chars, 0, n);
    }

    protected override void OnPhysicsStep()
    {
        fixedCount++;
        if (fixedCount < iterationPeriod) return;
        fixedCount = 0;
        if (asset == null || !Allowed) return;

        int e = _fps - setPoint;
        float dt = Engine.Time.StepSeconds;
        float integral = _oldIntegral + e * dt;
        float derivative = (e - _oldEerror) / dt;
        _output = bias + ki * integral + kp * e + kd * derivative;
        _oldEerror = e;
        _oldIntegral = Math.Clamp(integral, integratorBounds.X, MathF.Max(integratorBounds.X, integratorBounds.Y));
        asset.RenderScale = Math.Clamp(asset.RenderScale + _output, MathF.Min(minResolutionScale, 1f), 1f);

        if (_fps < setPoint && _oldIntegral.IsAboutEqualTo(integratorBounds.X))
        {
            setPoint -= downCascadeFpsAmount;
            if (setPoint < shadowsFpsTreshold) asset.ShadowDistance = 0f;
            _oldIntegral = 0f;
        }
        if (_fps > setPoint && _oldIntegral.IsAboutEqualTo(integratorBounds.Y))
        {
            setPoint = Math.Clamp(setPoint + downCascadeFpsAmount, 0, Engine.Device.RefreshRate);
            asset.ShadowDistance = _originalShadowDistance;
            _oldIntegral = 0f;
        }
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (!showStats || statsLabel != null) return;
        var device = Engine.Device;
        float size = MathF.Round(device.DotsPerInch * fontSizeScale, MidpointRounding.ToEven);
        overlay.Text(new Rect(10f, device.ScreenHeight - 50f - 300f, 400f, 300f), textUI, size, Color.Black);
    }

    protected override void OnDestroyed()
    {
        if (_settings != null)
        {
            _settings.AdaptiveRenderScale.Changed -= Restore;
            _settings.QualityLevel.Changed -= TakeLevelShadows;
        }
        Engine.Log.Info("Destroyed", this);
        if (asset == null) return;
        asset.RenderScale = 1f;
        if (shadowsFpsTreshold > 0) asset.ShadowDistance = _originalShadowDistance;
    }
}
