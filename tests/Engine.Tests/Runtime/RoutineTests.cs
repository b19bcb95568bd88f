/*
 * Checks when routines and delayed calls run, how waits count game time, and what stops them. Make
 * loads a scene with one Runner, whose routines write to its Log, partly with the current frame
 * number. The tests start a routine, step the game with chosen frame times and read from the log
 * on which frame it resumed. A routine runs to its first yield inside StartRoutine, so a wait that
 * follows a plain yield begins one frame later; the expected frame numbers rest on that.
 */
using System.Collections;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Three stretches split by two kinds of yield: null resumes on the next frame,
        /// WaitGameSeconds once enough scaled time has passed. The frame number in each entry shows
        /// when the stretch ran.
        /// </summary>
        public IEnumerator Steps(float wait)
        {
            Log.Add($"start {GameEngine.Current.Time.FrameCount}");
            yield return null;
            Log.Add($"next {GameEngine.Current.Time.FrameCount}");
            yield return new WaitGameSeconds(wait);
            Log.Add($"waited {GameEngine.Current.Time.FrameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }
    }

    private static (HeadlessGame, Runner) Make()
    {
        Runner? r = null;
        // The build callback runs during Load, so the runner is set by the time it is returned.
        // The caller disposes the game.
        var game = new HeadlessGame().WithScene("S", _ => r = new Node("r").Add<Runner>());
        game.Load("S");
        return (game, r!);
    }

    [Fact]
    public void First_step_runs_inside_start_then_once_per_frame_and_scaled_waits_count()
    {
        var (game, r) = Make();
        using (game)
        {
            game.Frame(0.1f); // frame 1
            r.StartRoutine(r.Steps(0.25f));
            Assert.Equal(["start 1"], r.Log);
            game.Frame(0.1f); // 2: resumes after yield null
            game.Frame(0.1f); // 3: 0.1 of 0.25 waited
            game.Frame(0.1f); // 4: 0.2
            Assert.Equal(["start 1", "next 2"], r.Log);
            game.Frame(0.1f); // 5: 0.3 >= 0.25
            Assert.Equal(["start 1", "next 2", "waited 5"], r.Log);
        }
    }

    // Frame times a hair above their decimal value: the wait is over on the frame whose times add up to it,
    // also after an hour of play, when a float clock would be too coarse to tell.
    [Theory]
    [InlineData(1f / 60f, 0, 180)]
    [InlineData(0.1f, 0, 30)]
    [InlineData(1f / 60f, 3600, 180)]
    public void Scaled_waits_end_on_the_frame_their_time_is_up(float dt, int secondsBefore, int framesToWait)
    {
        var (game, r) = Make();
        using (game)
        {
            // Four frames of 0.25 s make one second, so 3600 gives 14,400 frames and an hour of
            // clock time, and 0 gives none.
            game.Frames(secondsBefore * 4, 0.25f);
            r.StartRoutine(r.Steps(3f));
            // Resumes the routine after its plain yield and begins the 3 s wait, so the frames are
            // counted from here.
            game.Frame(dt);
            int start = game.Engine.Time.FrameCount;
            // One frame short of the full time: 179 of 180 at 1/60 s, or 29 of 30 at 0.1 s.
            game.Frames(framesToWait - 1, dt);
            Assert.DoesNotContain(r.Log, l => l.StartsWith("waited", StringComparison.Ordinal));
            game.Frame(dt);
            Assert.Equal($"waited {start + framesToWait}", r.Log[^1]);
        }
    }

    [Fact]
    public void Time_scale_stretches_scaled_waits()
    {
        var (game, r) = Make();
        using (game)
        {
            game.Engine.Time.SpeedFactor = 0.5f;
            r.StartRoutine(r.Steps(0.25f));
            // At half speed each frame adds 0.05 s. The first frame only begins the wait, so the
            // other four reach 0.20 of 0.25; the two frames after that bring it to 0.30.
            game.Frames(5, 0.1f);
            Assert.DoesNotContain(r.Log, l => l.StartsWith("waited", StringComparison.Ordinal));
            game.Frames(2, 0.1f);
            Assert.Contains(r.Log, l => l.StartsWith("waited", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("disable component", true)]
    [InlineData("deactivate node", false)]
    [InlineData("destroy node", false)]
    [InlineData("stop routine", false)]
    public void Routines_belong_to_the_node(string action, bool keepsRunning)
    {
        var (game, r) = Make();
        using (game)
        {
            // Logs one tick at once and then one per frame, so a growing log means that the
            // routine still runs.
            var handle = r.StartRoutine(r.Forever());
            game.Frame();
            switch (action)
            {
                case "disable component": r.Enabled = false; break;
                case "deactivate node": r.Node.SetActivation(false); break;
                // Destroyed at once because the log is counted right below: a node destroyed at
                // the end of the frame could still tick once more and look as if it kept running.
                case "destroy node": Node.DestroyAtOnce(r.Node); break;
                case "stop routine": r.StopRoutine(handle); break;
            }
            int before = r.Log.Count;
            game.Frames(3);
            Assert.Equal(keepsRunning, r.Log.Count > before);
            // The handle must agree with the log, also when the routine ended through its node and
            // not through StopRoutine.
            Assert.Equal(keepsRunning, handle.IsRunning);
        }
    }

    private sealed class Invoker : Component
    {
        public int Calls;
        public void Ping() => Calls++;
        public void Fail() => throw new InvalidOperationException("the called method failed");
    }

    [Fact]
    public void Delayed_call_by_name_runs_once_and_can_be_cancelled()
    {
        Invoker? a = null, b = null;
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            a = new Node("a").Add<Invoker>();
            b = new Node("b").Add<Invoker>();
        });
        game.Load("S");
        a!.CallLater(nameof(Invoker.Ping), 0.1f);
        b!.CallLater(nameof(Invoker.Ping), 0.1f);
        b.CancelCall(nameof(Invoker.Ping));
        // Half a second in all, well past the 0.1 s delay, so a call that repeated would be
        // counted more than once.
        game.Frames(10, 0.05f);
        Assert.Equal(1, a.Calls);
        Assert.Equal(0, b.Calls);

        // A failing call is logged with its own message, not the reflection wrapper's.
        game.ExpectError("the called method failed");
        a.CallLater(nameof(Invoker.Fail), 0f);
        game.Frame();
    }
}
