/*
 * Proves that a real key press, sent by xdotool through the display, travels through the window's
 * input to the pedals and drives the buggy. KeyScript runs inside the frame loop: it focuses the
 * window, presses W, releases it after a while and asks the host to stop, recording the throttle
 * as it goes. The test blocks in Run and judges the recorded lists afterwards.
 */
using System.Diagnostics;
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Raylib.Input;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Input;
using Mudlark.Game.Vehicle;
using Mudlark.Proving;

namespace Mudlark.Game.Tests.Vehicle;

[Collection(WindowTests.Name)]
public sealed class KeyboardWindowTests
{
    /// <summary>Presses W on the real X keyboard for a while, one xdotool call at a time, and notes the throttle.</summary>
    private sealed class KeyScript : Component
    {
        public PedalDriver Pedals = null!;
        public readonly List<float> Throttle = new();
        public readonly List<float> AfterRelease = new();
        private readonly Queue<string> _steps = new();
        private Process? _running;
        private int _frames;
        private int _held;
        /// <summary>
        /// Set when the release is queued, not when it arrives. Frames in which W still reads as
        /// held keep going to Throttle, because that is tested first.
        /// </summary>
        private bool _released;

        protected override void OnFrame()
        {
            _frames++;
            bool down = Engine.Input.IsHeld(Key.W);
            if (down) Throttle.Add(Pedals.Throttle);
            else if (_released) AfterRelease.Add(Pedals.Throttle);
            // Waits for the last xdotool call to end, so focus, press and release keep their
            // order. The samples above are taken even while it runs.
            if (_running is { HasExited: false }) return;
            if (_frames == 60)
            {
                // Windows of other test runs may share the display: ours takes the keyboard before the key goes down.
                _steps.Enqueue($"search --pid {Environment.ProcessId} windowraise %@ windowfocus --sync %@");
                _steps.Enqueue("keydown w");
            }
            // Counts only held frames with no xdotool call running; the equality makes the release
            // fire once.
            if (down && ++_held == 60)
            {
                _steps.Enqueue("keyup w");
                _released = true;
            }
            if (_steps.Count > 0) _running = Process.Start(new ProcessStartInfo("xdotool", _steps.Dequeue()) { UseShellExecute = false });
            else if (AfterRelease.Count > 30 || _frames > 1500) Engine.Host?.RequestStop();
        }
    }

    [WindowWithPointerFact]
    public void W_on_the_window_s_keyboard_opens_the_throttle_over_a_fraction_of_a_second_and_drives()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
        Assert.True(PlayerSettings.Of(engine).Controls.TrySet("Pedals", out _));
        engine.Scenes.Catalog.Add("Track", s => TestTrack.Build(s));
        var car = engine.Scenes.LoadNow("Track").FindFirst<BuggyControl>()!;
        var script = new Node("Keys").Add<KeyScript>();
        script.Pedals = car.Node.Get<PedalDriver>()!;
        engine.Input.Source = new RaylibInputSource();
        var start = car.Node.Position;
        try
        {
            Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 1600, FixedDt = 0.02f }).Run());
        }
        finally
        {
            // The display keeps the key down after the test ends, so a run that failed before its
            // own release would leave W pressed for other programs.
            Process.Start("xdotool", "keyup w").WaitForExit();
        }

        var t = script.Throttle;
        // Also guards the first and last samples read below, which would throw on an empty list.
        Assert.True(t.Count >= 20, $"W was seen held for {t.Count} frames");
        Assert.InRange(t[0], 0f, 0.25f); // the first frame of the key: barely open
        Assert.Equal(1f, t[^1]);
        for (int i = 1; i < t.Count; i++) Assert.True(t[i] >= t[i - 1], $"the throttle fell while W was held, frame {i}");
        Assert.Equal(0f, script.AfterRelease[^1]);
        Assert.True(Vector3.Dot(car.Node.Position - start, car.Node.Forward) > 1f, "W did not drive the buggy forward");
    }
}
