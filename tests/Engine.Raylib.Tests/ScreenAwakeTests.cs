/*
 * Drives ScreenAwake with recording callbacks and made-up times in milliseconds, so the
 * half-minute rhythm is checked without waiting.
 */
using Mudlark.Engine.Raylib.Native;

namespace Mudlark.Engine.Raylib.Tests;

public sealed class ScreenAwakeTests
{
    [Fact]
    public void The_screen_is_held_while_asked_poked_every_half_minute_and_let_go_after()
    {
        var calls = new List<string>();
        using (var awake = new ScreenAwake(() => calls.Add("poke"), held => calls.Add(held ? "hold" : "let go")))
        {
            awake.Update(keepAwake: false, 0);
            Assert.Empty(calls);
            awake.Update(keepAwake: true, 1_000);
            awake.Update(keepAwake: true, 20_000);
            // The first poke came with the hold at 1,000, so 20,000 is too early and 31,000 is
            // exactly 30 s on.
            awake.Update(keepAwake: true, 31_000);
            Assert.Equal(["hold", "poke", "poke"], calls);
            awake.Update(keepAwake: false, 40_000);
            awake.Update(keepAwake: true, 41_000);
            Assert.Equal(["hold", "poke", "poke", "let go", "hold", "poke"], calls);
        }
        // Disposed while still holding, it must let go by itself.
        Assert.Equal("let go", calls[^1]);
    }
}
