/*
 * Checks the text and colour an FPSCounter writes to the Text on its own node, and the static
 * FormatFps on its own. The counter tests build the node, run frames of a fixed length and then
 * read the label. The number comes from an average over past frames, while the colour follows the
 * latest frame alone.
 */
using System.Globalization;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary.Tests;

public class FPSCounterTests
{
    [Theory]
    [InlineData(0.02f, 60, "FPS: 50", "yellow")]
    [InlineData(0.02f, 30, "FPS: 100", "yellow")] // half the samples still zero: the average reads high
    [InlineData(0.04f, 150, "FPS: 25", "red")]
    [InlineData(0.0125f, 60, "FPS: 80", "green")]
    public void Shows_the_average_rate_coloured_by_the_current_one(float dt, int frames, string text, string colour)
    {
        using var engine = TestEngine.Create();
        var node = new Node("Counter");
        var label = node.Add<Text>();
        node.Add<FPSCounter>();

        // For 30 frames of 0.02 s, 0.6 s spread over 60 samples averages 0.01 s, hence 100, while
        // the current 50 keeps the colour yellow.
        engine.RunFrames(frames, dt);

        Assert.Equal(text, label.Content);
        var expected = colour switch { "green" => Color.Green, "red" => Color.Red, _ => Color.Yellow };
        Assert.Equal(expected, label.Color);
    }

    [Fact]
    public void A_sample_count_of_zero_shows_the_current_rate()
    {
        using var engine = TestEngine.Create();
        var errors = new List<string>();
        engine.Log.Logged += e => { if (e.Level == LogLevel.Error) errors.Add(e.Message); };
        Text? label = null;
        engine.Scenes.Catalog.Add("Counter", _ =>
        {
            var node = new Node("Counter");
            label = node.Add<Text>();
            // Set while the scene is being built, so the count is already zero when the counter
            // runs its first frame.
            node.Add<FPSCounter>().sampleCount = 0;
        });
        engine.Scenes.LoadNow("Counter");

        engine.RunFrames(3, 0.04f);

        Assert.Equal("FPS: 25", label!.Content);
        Assert.Empty(errors);
    }

    /// <summary>
    /// The "#" format prints no digit for zero, so 0.4 must give "FPS: " with nothing after it, and
    /// infinity must come out as a word.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.49999997f)] // seven significant digits carry these up to .5 before the whole-number rounding
    [InlineData(49.499996f)]
    [InlineData(59.499996f)]
    [InlineData(49.5f)]
    [InlineData(50.49f)]
    [InlineData(999.49f)]
    [InlineData(999.5f)]
    [InlineData(12345.6f)]
    [InlineData(12345.4f)]
    [InlineData(float.PositiveInfinity)]
    public void Cached_texts_match_whole_number_formatting(float fps) =>
        Assert.Equal("FPS: " + fps.ToString("#", CultureInfo.InvariantCulture), FPSCounter.FormatFps(fps));
}
