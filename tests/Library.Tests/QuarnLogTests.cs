/*
 * Checks the log entry that Quarn.Log produces: its level, its context object and the colour tag
 * around the message. Each test passes its call to LogOnce, which returns the entry for
 * inspection.
 */
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary.Tests;

public class QuarnLogTests
{
    /// <summary>
    /// Quarn.Log is given no engine, so one must be created and subscribed to before the write
    /// runs. Zero entries or more than one fail the test here.
    /// </summary>
    private static LogEntry LogOnce(Action write)
    {
        using var engine = TestEngine.Create();
        var entries = new List<LogEntry>();
        engine.Log.Logged += entries.Add;
        write();
        return Assert.Single(entries);
    }

    [Fact]
    public void Without_a_colour_the_line_is_white_and_the_message_goes_in_unchanged()
    {
        var highlight = new object();
        var entry = LogOnce(() => Quarn.Log("a <b>bold</b> move", highlight: highlight));

        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal("<color=#FFFFFF>a <b>bold</b> move</color>", entry.Message);
        Assert.Same(highlight, entry.Context);
    }

    /// <summary>
    /// In the last case the channels scale to 25.5, 51 and 76.5, which are cut to 25, 51 and 76, or
    /// 19, 33 and 4C in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, "<color=#FF007F>text</color>")] // 127.5 truncates to 127
    [InlineData(2f, 0f, 0f, "<color=#FE0000>text</color>")] // 510 keeps its low 8 bits
    [InlineData(0.1f, 0.2f, 0.3f, "<color=#19334C>text</color>")]
    public void Channels_are_truncated_to_bytes_and_alpha_is_ignored(float r, float g, float b, string expected)
    {
        var entry = LogOnce(() => Quarn.Log("text", new Color(r, g, b, 0f)));
        Assert.Equal(expected, entry.Message);
        Assert.Null(entry.Context);
    }
}
