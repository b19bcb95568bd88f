/*
 * Drives a headless engine with parts that throw on demand and looks at what still ran and what
 * was logged. Throws can serve as input source or renderer, and Counter is a component that counts
 * its callbacks and can fail in OnFrame. The first test breaks one stage for ten frames; the
 * second fails the renderer, lets it recover, then fails it until HeadlessHost stops. Each test
 * names the error it expects through ExpectError before anything throws.
 */
using Mudlark.Engine.Hosting;
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

/// <summary>
/// No fault in a frame ends the game: each is logged with where it happened and the rest of the frame runs; a
/// stage that fails frame after frame stops the host with a reason.
/// </summary>
public sealed class FrameFaultTests
{
    private sealed class Throws(string what) : IInputSource, IRenderBackend
    {
        /// <summary>
        /// Can be switched between frames, which lets a test break off a run of faults and start
        /// another.
        /// </summary>
        public bool Failing = true;

        public void Poll(InputState state)
        {
            if (Failing) throw new InvalidOperationException(what);
        }

        public void Render(GameEngine engine)
        {
            if (Failing) throw new InvalidOperationException(what);
        }
    }

    private sealed class Counter : Component
    {
        public int Frames, LateFrames, Steps;
        public bool Throw;

        protected override void OnFrame()
        {
            Frames++;
            if (Throw) throw new InvalidOperationException("component");
        }

        protected override void OnPhysicsStep() => Steps++;

        /// <summary>
        /// Runs apart from OnFrame, so its count reaches the number of frames only if the engine
        /// carries on after OnFrame has thrown.
        /// </summary>
        protected override void OnLateFrame() => LateFrames++;
    }

    /// <summary>
    /// The first value does double duty: it picks what to break and is also the exception's text,
    /// which ExpectError waits for. Counter therefore has to throw exactly "component".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // what fails, the stage its log line names
        { "input", "InputPoll" },
        { "render", "Render" },
        { "component", "FrameMoments" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_logged_with_its_stage_and_frame_and_the_rest_of_the_frame_runs(string what, string stage)
    {
        using var game = new HeadlessGame();
        game.ExpectError(what);
        Counter counter = null!;
        game.WithScene("S", _ => counter = new Node("counter").Add<Counter>());
        game.Load("S");
        var thrower = new Throws(what);
        if (what == "input") game.Engine.Input.Source = thrower;
        else if (what == "render") game.Engine.Renderer = thrower;
        else counter.Throw = true;

        game.Frames(10);
        Assert.Equal(10, counter.LateFrames);
        Assert.Equal(10, counter.Steps);
        // Ten faulty frames in a row are fewer than MaxFaultyFrames, so the engine has not given
        // up.
        Assert.Null(game.Engine.Fault);
        var first = game.Errors.First().Message;
        Assert.Contains($"during {stage} of frame", first, StringComparison.Ordinal);
        // .NET starts each line of a stack trace with these characters.
        Assert.Contains("   at ", first, StringComparison.Ordinal); // where in the code, once
        Assert.Equal(FrameStage.BetweenFrames, game.Engine.Stage);
    }

    [Fact]
    public void A_stage_failing_frame_after_frame_stops_the_host_with_its_reason_and_one_that_recovers_does_not()
    {
        using var game = new HeadlessGame();
        game.ExpectError("no screen");
        var thrower = new Throws("no screen");
        game.Engine.Renderer = thrower;
        // Stops one frame short of the limit. If the good frame that follows did not reset the
        // count, the very next fault would reach the limit and the host would stop after one
        // frame.
        game.Frames(GameEngine.MaxFaultyFrames - 1);
        thrower.Failing = false;
        game.Frame();
        // Starts a second run of faults. Each run logs a stack trace once, at its start, which
        // makes the two traces counted at the end.
        thrower.Failing = true;

        int frame = game.Engine.Time.FrameCount;
        // The host may run ten times as many frames as the limit, so it is the fault that ends the
        // run and not the frame allowance.
        new HeadlessHost(game.Engine, 10 * GameEngine.MaxFaultyFrames, 0.02f).Run();
        Assert.Equal(frame + GameEngine.MaxFaultyFrames, game.Engine.Time.FrameCount);
        Assert.Contains("Render failed in 100 frames in a row", game.Engine.Fault, StringComparison.Ordinal);
        Assert.Contains("no screen", game.Engine.Fault, StringComparison.Ordinal);
        // The repeats are one line each, not a stack trace every frame.
        Assert.Equal(2, game.Errors.Count(e => e.Message.Contains("   at ", StringComparison.Ordinal)));
    }
}
