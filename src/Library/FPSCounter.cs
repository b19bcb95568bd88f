using System.Globalization;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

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
    private static string _largeText = Prefix;

    private Text? label;
    public int sampleCount = 60;
    private float[] lastFpsFloats = [];
    private int index;

    protected override void OnCreate()
    {
        // At least one slot: with none there is nowhere to record a frame time.
        lastFpsFloats = new float[Math.Max(1, sampleCount)];
        label = Get<Text>();
    }

    protected override void OnFrame()
    {
        if (label == null) return;
        float fps = 1f / GameEngine.Current.Time.Delta;
        label.Color = fps >= 60f ? Color.Green : fps <= 30f ? Color.Red : Color.Yellow;
        label.Content = FormatFps(GetAverageFps());
    }

    /// <summary>Records the current frame time and returns the rate averaged over the ring buffer.</summary>
    public float GetAverageFps()
    {
        lastFpsFloats[index] = GameEngine.Current.Time.Delta;
        index++;
        if (index >= lastFpsFloats.Length) index = 0;
        float sum = 0f;
        for (int i = 0; i < lastFpsFloats.Length; i++) sum += lastFpsFloats[i];
        return 1f / (sum / lastFpsFloats.Length);
    }

    /// <summary>"FPS: " and the rate in the number format "#"; a rate that rounds to 0 shows no digits.</summary>
    internal static string FormatFps(float fps)
    {
        // The digits come from the format itself: it rounds a float to seven significant digits before the
        // whole number, so 59.499996 reads 60, which a plain Math.Round would not give.
        Span<char> digits = stackalloc char[64];
        if (!fps.TryFormat(digits, out int written, "#", CultureInfo.InvariantCulture))
            return Prefix + fps.ToString("#", CultureInfo.InvariantCulture);
        digits = digits[..written];
        int n = 0;
        if (written == 0 || (written <= 3 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out n)))
            return TextCache[n] ??= Prefix + new string(digits);
        string large = _largeText;
        if (!large.AsSpan(Prefix.Length).SequenceEqual(digits)) _largeText = large = Prefix + new string(digits);
        return large;
    }
}
