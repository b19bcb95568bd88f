using System.Globalization;
using Mudlark.Engine;

namespace QuarnLibrary;

/// <summary>
/// Shows the frame rate averaged over the last <see cref="sampleCount"/> frames in the node's text label,
/// coloured by the current rate: green from 60, red up to 30, yellow in between.
/// </summary>
public sealed class FPSCounter : Component
{
    private const string Prefix = "FPS: ";
    private const int CachedTexts = 1000;

    // Label texts for whole rates below 1000, filled on first use so steady frames format nothing.
    private static readonly string?[] TextCache = new string?[CachedTexts];
    // Rates of 1000 and more (or infinite, while the game clock stands still) keep their last text.
    private static double _largeRounded = double.NaN;
    private static string _largeText = Prefix;

    private Text? label;
    public int sampleCount = 60;
    private float[] lastFpsFloats = [];
    private int index;

    protected override void OnCreate()
    {
        // At least one slot: with none there is nowhere to record a frame time.
        lastFpsFloats = new float[Math.Max(1, sampleCount)];
        label = GetComponent<Text>();
    }

    protected override void OnFrame()
    {
        if (label == null) return;
        float fps = 1f / Engine.Current.Time.deltaTime;
        label.color = fps >= 60f ? Color.green : fps <= 30f ? Color.red : Color.yellow;
        label.text = FormatFps(GetAverageFps());
    }

    /// <summary>Records the current frame time and returns the rate averaged over the ring buffer.</summary>
    public float GetAverageFps()
    {
        lastFpsFloats[index] = Engine.Current.Time.deltaTime;
        index++;
        if (index >= lastFpsFloats.Length) index = 0;
        float sum = 0f;
        for (int i = 0; i < lastFpsFloats.Length; i++) sum += lastFpsFloats[i];
        return 1f / (sum / lastFpsFloats.Length);
    }

    /// <summary>"FPS: " and the rate rounded to a whole number; a rate that rounds to 0 shows no digits.</summary>
    internal static string FormatFps(float fps)
    {
        double rounded = Math.Round(fps, MidpointRounding.AwayFromZero);
        if (rounded is >= 0 and < CachedTexts)
        {
            int n = (int)rounded;
            return TextCache[n] ??= n == 0 ? Prefix : Prefix + n.ToString(CultureInfo.InvariantCulture);
        }
        if (rounded != _largeRounded)
        {
            _largeRounded = rounded;
            _largeText = Prefix + fps.ToString("#", CultureInfo.InvariantCulture);
        }
        return _largeText;
    }
}
