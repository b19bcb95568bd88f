/*
 * Runs small levels from `LevelFixture` frame by frame and checks how `LevelControl` counts starts
 * and completions, passes checkpoints, turns its arrow and reloads, and how `PlayAreaBoundary`
 * turns a buggy back. The start and completion counts are static and run on from test to test, so
 * they are compared as differences from a baseline. The fixture builds new objects with every load
 * of the scene: after a reload, `level.Level` and `level.ActiveScene` are different objects from
 * those read before it.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Game.Flow;
using Mudlark.Platform.Analytics;

namespace Mudlark.Game.Tests.Flow;

/// <summary>The level counters are process-wide: tests that start levels run alone, so deltas are theirs.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelCountersCollection
{
    public const string Name = "Level counters";
}

[Collection(LevelCountersCollection.Name)]
public sealed class LevelControlTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so both baselines are read just before that test
    /// starts its level. With 4 starts already counted, the test's first start makes the counter 5
    /// and `Starts` 1.
    /// </summary>
    private readonly int _starts0 = LevelControl.levelStartCount;
    private readonly int _completions0 = LevelControl.levelCompletedCount;

    private int Starts => LevelControl.levelStartCount - _starts0;
    private int Completions => LevelControl.levelCompletedCount - _completions0;

    [Fact]
    public async Task An_empty_list_starts_and_completes_on_the_first_frame_of_every_load_and_the_counts_run_on()
    {
        var dir = Directory.CreateTempSubdirectory("mudlark-level").FullName;
        var previousKit = AnalyticsKit.Instance;
        try
        {
            using (var level = new LevelFixture(0f))
            {
                var kit = new AnalyticsKit(dir, level.Game.Engine.Log);
                // Set after the load but before the first frame, because the start is counted, and
                // its event sent, in that frame.
                AnalyticsKit.Instance = kit;
                for (int run = 1; run <= 3; run++)
                {
                    // Both are read before the frame, since the frame ends in a reload and the
                    // fixture then hands out the next build's objects.
                    var scene = level.ActiveScene;
                    var control = level.Level;
                    level.Game.Frame();
                    Assert.Null(control.CurrentCheckPoint);
                    Assert.Equal(run, Starts);
                    Assert.Equal(run, Completions);
                    Assert.NotSame(scene, level.ActiveScene);
                    // The fixture's own load is build 1 and each completed run adds one, so run 1
                    // ends with 2 builds and run 3 with 4.
                    Assert.Equal(run + 1, level.Builds);
                }
                // The kit is taken out of use before it is disposed, and disposed before its
                // outbox file is read below.
                AnalyticsKit.Instance = previousKit;
                await kit.DisposeAsync();
            }

            var events = AnalyticsOutbox.ReadAll(Path.Combine(dir, AnalyticsKit.OutboxFileName));
            var expected = new List<(string, string, int)>();
            for (int run = 1; run <= 3; run++)
            {
                // The events carry the running counts, not the test's differences: with a baseline
                // of 4 the three starts report 5, 6 and 7. Each run gives its start first, then
                // its completion.
                expected.Add((AnalyticsKit.LevelStartedEvent, "LevelStartCount", _starts0 + run));
                expected.Add((AnalyticsKit.LevelCompletedEvent, "LevelCompletedCount", _completions0 + run));
            }
            // `Keys.Single()` also holds each event to exactly one parameter.
            var actual = events.Select(e => (e.Event, e.Parameters.Keys.Single(), e.Parameters.Values.Single()!.GetValue<int>())).ToList();
            Assert.Equal(expected, actual);
        }
        finally
        {
            // Needed when an assertion throws before the kit was put back above; otherwise it sets
            // the same value again.
            AnalyticsKit.Instance = previousKit;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Checkpoints_within_50_m_pass_from_the_first_frame_one_per_frame()
    {
        // 10, 20 and 49 m ahead are all in reach from the start; 50.5 m is not, until the buggy moves.
        using var level = new LevelFixture(0f, FlatLevel.At(0f, 10f), FlatLevel.At(0f, 20f), FlatLevel.At(0f, 49f), FlatLevel.At(0f, 50.5f));
        var control = level.Level;
        var scene = level.ActiveScene;
        for (int frame = 1; frame <= 3; frame++)
        {
            level.Game.Frame();
            // Frame 1 passes the checkpoint at 10 m and makes the one at 20 m current, although
            // that is in reach too. After frame 3 the index is 3, the checkpoint at 50.5 m.
            Assert.Equal(frame, control.CurrentIndex);
            Assert.Same(control.CheckPoints[frame], control.CurrentCheckPoint);
        }
        // Ten more frames at rest show that the last checkpoint stays out of reach and the level
        // neither completes nor reloads.
        level.Game.Frames(10);
        Assert.Equal(3, control.CurrentIndex);
        Assert.Equal(1, Starts);
        Assert.Equal(0, Completions);
        Assert.Same(scene, level.ActiveScene);
    }

    [Fact]
    public void Passing_the_last_checkpoint_and_completing_take_two_frames()
    {
        using var level = new LevelFixture(0f, FlatLevel.At(0f, 10f));
        var control = level.Level;
        var scene = level.ActiveScene;

        // This frame counts the start and passes the only checkpoint. The index is then 1, one
        // past the end of the list, which is why the current checkpoint is null.
        level.Game.Frame();
        Assert.Equal(1, control.CurrentIndex);
        Assert.Null(control.CurrentCheckPoint);
        Assert.Equal(0, Completions);
        Assert.Same(scene, level.ActiveScene);

        // With no checkpoint left, this frame completes the level and reloads it. The new level
        // has not had a frame of its own yet, so `Starts` stays at 1 until the next one.
        level.Game.Frame();
        Assert.Equal(1, Completions);
        Assert.NotSame(scene, level.ActiveScene);
        Assert.Equal(1, Starts);
        level.Game.Frame();
        Assert.Equal(2, Starts);
    }

    /// <summary>Bearing of the checkpoint from the buggy's heading; red only beyond the dot product -0.55 (about 123 degrees).</summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 90f, false)]
    [InlineData(0f, -90f, false)]
    [InlineData(0f, 122f, false)]
    [InlineData(0f, 125f, true)]
    [InlineData(0f, -125f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(30f, 90f, false)]
    [InlineData(30f, 180f, true)]
    [InlineData(-70f, -150f, true)]
    [InlineData(-70f, 45f, false)]
    public void The_arrow_shows_the_bearing_from_the_heading_and_turns_red_behind(float startYaw, float bearing, bool red)
    {
        // The point lies at start yaw plus bearing: 30 and 90 put it at 120 degrees in the world,
        // while the arrow must still read 90. At 150 m it is well outside the 50 m reach, so it is
        // not passed while the arrow is checked.
        using var level = new LevelFixture(startYaw, FlatLevel.At(bearing, 150f, startYaw));
        level.Game.Frames(3);

        // The cases at 122 and 125 degrees sit either side of the limit: their cosines are about
        // -0.53, still yellow, and -0.57, red.
        Assert.Same(red ? level.Red : level.Yellow, level.Arrow.Material);
        var arrow = level.ArrowHolder.EulerDegrees;
        Assert.True(AngleBetween(arrow.Y, bearing) < 1.5f, $"arrow yaw {arrow.Y}, bearing {bearing}");
        Assert.True(AngleBetween(arrow.X, 0f) < 0.01f && AngleBetween(arrow.Z, 0f) < 0.01f, $"arrow tilted: {arrow}");
    }

    [Fact]
    public void The_restart_key_reloads_the_level_as_a_new_start_without_a_completion()
    {
        // Far out of reach, so the level cannot complete by itself and a second start can come
        // only from the key.
        using var level = new LevelFixture(0f, FlatLevel.At(0f, 300f));
        level.Game.Frame();
        var scene = level.ActiveScene;
        Assert.Equal(1, Starts);

        level.Press(Key.R);
        Assert.NotSame(scene, level.ActiveScene);
        level.Game.Frame();
        Assert.Equal(2, Starts);
        Assert.Equal(0, Completions);
        // `level.Level` is the rebuilt control here, which begins again at the first checkpoint.
        Assert.Equal(0, level.Level.CurrentIndex);
    }

    [Fact]
    public void A_second_restart_while_the_reload_prepares_its_data_starts_no_second_run()
    {
        // Each load's data waits for its own gate (the first load's is open), so two reloads would finish apart.
        var gates = new[] { new ManualResetEventSlim(true), new ManualResetEventSlim(false), new ManualResetEventSlim(false) };
        int begun = 0, prepared = 0;
        // Loads call this off the test's thread, hence the interlocked counters. The order of
        // calls picks the gate: the first load takes gate 0 and passes, the first reload takes
        // gate 1 and waits. The time limit keeps a gate that is never opened from hanging the run.
        object? Prepare()
        {
            int i = Interlocked.Increment(ref begun) - 1;
            if (i < gates.Length) gates[i].Wait(TimeSpan.FromSeconds(30));
            Interlocked.Increment(ref prepared);
            return null;
        }

        using var level = LevelFixture.WithData(Prepare, 0f, FlatLevel.At(0f, 300f));
        level.Game.Frame();
        level.Press(Key.R);
        level.Game.Frame();
        level.Press(Key.R);
        level.Game.Frame();
        // Gate 1 is still shut, so the reload has no data and only the first load has been built,
        // whatever the second key press did.
        Assert.Equal(1, level.Builds);

        gates[1].Set();
        // The reload's data work runs on another thread: wait for it on the clock, not on a count of frames.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref prepared) >= 2, TimeSpan.FromSeconds(10)));
        // Two prepared loads are the first one and the reload; the engine then needs a few frames
        // to take up the data and build the scene.
        level.Game.RunUntil(() => level.Builds == 2, 5);
        level.Game.Frames(3);
        // Opens the way for a second reload, had the second press begun one. Its data would then
        // finish, and the frames below would let it show as a third build or start.
        gates[2].Set();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref prepared) == Volatile.Read(ref begun), TimeSpan.FromSeconds(10)));
        level.Game.Frames(3);

        Assert.Equal(2, level.Builds);
        Assert.Equal(2, Starts);
        Assert.Equal(0, Completions);
    }

    /// <summary>
    /// Smallest angle between two headings in degrees, from 0 to 180, whatever full turns they
    /// differ by. An arrow yaw of 210 against a bearing of -150 differs by 360, which the remainder
    /// makes 0; 350 against 10 gives 340, and so 20.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return MathF.Min(d, 360f - d);
    }
}

[Collection(LevelCountersCollection.Name)]
public sealed class PlayAreaBoundaryTests
{
    [Fact]
    public void A_buggy_over_the_edge_heading_out_is_turned_to_the_middle_and_lifted_once_while_one_heading_in_is_left_alone()
    {
        using var level = new LevelFixture(0f, FlatLevel.At(0f, 300f));
        var boundary = level.Level.Node.Add<PlayAreaBoundary>();
        boundary.halfExtent = 30f;
        level.Game.Frames(5);
        var body = level.Level.Buggy!.Get<PhysicsBody>()!;

        // 40 m is past the half extent of 30 on the X axis. The buggy is over the edge in both
        // halves of the test, and only the direction of its velocity differs.
        body.Node.Position = new Vector3(40f, body.Node.Position.Y, 0f);
        body.Velocity = new Vector3(-5f, 0f, 0f); // heading in already
        level.Game.Frame();
        Assert.Equal(0f, level.Camera.restTime);

        body.Velocity = new Vector3(5f, 0f, 0f);
        level.Game.Frame();
        // The camera's rest time serves as the sign that the boundary has stepped in; it was still
        // 0 for the buggy heading in.
        Assert.True(level.Camera.restTime > 0f);
        level.Game.Frame(); // the righting turn lands with the next physics step
        // From a place on the positive X axis the middle lies along negative X, which is a yaw of
        // 270. The last argument compares to one decimal place.
        Assert.Equal(270f, level.Level.Buggy.Node.EulerDegrees.Y, 1);
    }
}
