/*
 * Checks the order in which the engine calls the moments of components, from creation and enabling
 * through first frame, physics, frame, routines and late moments to destruction. Each test builds
 * a scene in a HeadlessGame and steps it by hand with chosen frame times. Probe components append
 * entries such as "a.frame" to a shared journal list, which the test compares with the expected
 * order. Where earlier moments would get in the way, the journal is cleared just before the frame
 * under test. The last tests look at component faults and at the scheduler's own counts instead.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

public class MomentOrderTests
{
    /// <summary>
    /// Adds one probe per label, in the order given, and loads the scene. The journal comes back
    /// already holding the create and enabled entries, and the caller has to dispose the game.
    /// </summary>
    private static (HeadlessGame game, List<string> journal) SceneWith(params string[] labels)
    {
        var journal = new List<string>();
        var game = new HeadlessGame().WithScene("S", _ =>
        {
            foreach (var label in labels)
            {
                // Label and journal can be set after Add because creation moments wait until the
                // whole build callback has returned.
                var p = new Node(label).Add<Probe>();
                p.Label = label;
                p.Journal = journal;
            }
        });
        game.Load("S");
        return (game, journal);
    }

    [Fact]
    public void Scene_creation_runs_every_create_before_any_enable()
    {
        var (game, journal) = SceneWith("a", "b");
        using (game)
            Assert.Equal(["a.create", "b.create", "a.enabled", "b.enabled"], journal);
    }

    /// <summary>Adds a second probe from its creation moment, as components that need a sibling do.</summary>
    private sealed class Adder : Probe
    {
        protected override void OnCreate()
        {
            // The base call writes "a.create" first. The probe added next is not created inside
            // this call but queued behind those already waiting, which is why "b.create" comes
            // before "a+.create" and why its label can still be set below.
            base.OnCreate();
            var added = Node.Add<Probe>();
            added.Label = Label + "+";
            added.Journal = Journal;
        }
    }

    [Fact]
    public void Components_added_by_a_creation_moment_are_created_before_any_enable()
    {
        var journal = new List<string>();
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            var adder = new Node("a").Add<Adder>();
            (adder.Label, adder.Journal) = ("a", journal);
            var plain = new Node("b").Add<Probe>();
            (plain.Label, plain.Journal) = ("b", journal);
        });
        game.Load("S");
        Assert.Equal(["a.create", "b.create", "a+.create", "a.enabled", "b.enabled", "a+.enabled"], journal);
    }

    /// <summary>
    /// A physics step is 0.02 s long, so 0.02 owes one step, 0.01 owes none and 0.05 owes two with
    /// 0.01 left over. Each step goes through both probes before the next step begins.
    /// </summary>
    [Theory]
    // frame time, expected sequence of one frame after the first-frame moments
    [InlineData(0.02f, new[] { "a.first", "b.first", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late" })]
    [InlineData(0.01f, new[] { "a.first", "b.first", "a.frame", "b.frame", "a.late", "b.late" })]
    [InlineData(0.05f, new[] { "a.first", "b.first", "a.physics", "b.physics", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late" })]
    public void FirstFrameThenPhysicsStepsThatAreDueThenFrameThenLate(float dt, string[] expected)
    {
        var (game, journal) = SceneWith("a", "b");
        using (game)
        {
            // Loading has already written the create and enabled entries, which are not part of
            // the frame.
            journal.Clear();
            game.Frame(dt);
            Assert.Equal(expected, journal);
        }
    }

    [Fact]
    public void First_frame_runs_once_and_physics_accumulates_across_frames()
    {
        var (game, journal) = SceneWith("a");
        using (game)
        {
            journal.Clear();
            // 0.012 is short of a 0.02 step, so this frame has no physics entry and its time is
            // carried over.
            game.Frame(0.012f);
            game.Frame(0.012f); // 0.024 accumulated: one step is now due
            Assert.Equal(["a.first", "a.frame", "a.late", "a.physics", "a.frame", "a.late"], journal);
        }
    }

    /// <summary>A probe whose routine notes each of its steps.</summary>
    private sealed class RoutineProbe : Probe
    {
        protected override void OnFirstFrame()
        {
            base.OnFirstFrame();
            // Starting a routine runs it to its first yield at once, so the first ".routine" entry
            // falls inside the first-frame moment and not at the place a resumed routine has.
            StartRoutine(Steps());
        }

        private System.Collections.IEnumerator Steps()
        {
            while (true)
            {
                Journal!.Add(Label + ".routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void Routines_resume_after_the_frame_moments_and_before_the_late_ones()
    {
        var journal = new List<string>();
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            var p = new Node("a").Add<RoutineProbe>();
            (p.Label, p.Journal) = ("a", journal);
        });
        game.Load("S");
        // Uses up the first-frame moment and the routine's first step. Two frames of 0.005 s add
        // up to 0.01, too little for a physics entry to appear.
        game.Frame(0.005f);
        journal.Clear();
        game.Frame(0.005f);
        Assert.Equal(["a.frame", "a.routine", "a.late"], journal);
    }

    [Fact]
    public void Physics_debt_beyond_the_steps_a_frame_may_take_is_dropped()
    {
        var (game, journal) = SceneWith("a");
        using (game)
        {
            game.Frame(0.01f);
            journal.Clear();
            // A one-second stall owes fifty steps: eight run, the rest are forgotten rather than caught up later.
            game.Frame(1f);
            Assert.Equal(game.Engine.MaxPhysicsStepsPerFrame, journal.Count(e => e == "a.physics"));
            journal.Clear();
            // One frame of one step's length must run one step. Had the 42 or so unpaid steps been
            // kept, this frame would run up to the limit again.
            game.Frame(0.02f);
            Assert.Equal(1, journal.Count(e => e == "a.physics"));
        }
    }

    [Fact]
    public void Deactivation_disables_and_stops_scheduling()
    {
        var (game, journal) = SceneWith("a");
        using (game)
        {
            // Gets the first-frame moment out of the way before the journal is cleared.
            game.Frame();
            var node = game.Engine.Scenes.ActiveScene!.FindNode("a")!;
            journal.Clear();
            node.SetActivation(false);
            // Long enough for a physics step, so an active probe would write physics, frame and
            // late entries here. The journal shows none, and no second create entry after
            // reactivation.
            game.Frame(0.02f);
            node.SetActivation(true);
            Assert.Equal(["a.disabled", "a.enabled"], journal);
        }
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame()
    {
        var (game, journal) = SceneWith("a");
        using (game)
        {
            game.Frame();
            var node = game.Engine.Scenes.ActiveScene!.FindNode("a")!;
            journal.Clear();
            // Destroy only marks the node: it still gets the frame and late moments of the next
            // frame before it is disabled and destroyed.
            Node.Destroy(node);
            Assert.False(node.IsDestroyed);
            game.Frame(0.01f);
            Assert.Equal(["a.frame", "a.late", "a.disabled", "a.destroyed"], journal);
            Assert.True(node.IsDestroyed);
            Assert.Null(game.Engine.Scenes.ActiveScene.FindNode("a"));
        }
    }

    private sealed class Faulty : Component
    {
        public int Frames;
        protected override void OnFrame()
        {
            // Counted before the throw, so three frames give 3 only if the component is still
            // called after it has failed.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_faulting_component_is_logged_with_its_context_and_the_loop_goes_on()
    {
        Faulty? faulty = null;
        var journal = new List<string>();
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            faulty = new Node("bad").Add<Faulty>();
            // Added after the faulty component, so an exception that escaped the frame loop would
            // keep this probe from its turn.
            var p = new Node("good").Add<Probe>();
            p.Label = "good";
            p.Journal = journal;
        });
        game.ExpectError("boom");
        game.Load("S");
        game.Frames(3);
        Assert.Equal(3, faulty!.Frames);
        Assert.Equal(3, journal.Count(j => j == "good.frame"));
        var error = game.Errors.First();
        Assert.Same(faulty, error.Context);
    }

    [Fact]
    public void Only_overridden_moments_are_scheduled()
    {
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            // The two counts check each other: the five texts must not show up among the frame
            // moments, nor the probe among the overlay ones.
            for (int i = 0; i < 5; i++) new Node("n").Add<Text>();
            new Node("p").Add<Probe>();
        });
        game.Load("S");
        var counts = game.Engine.Lifecycle.ScheduledCounts;
        Assert.Equal(1, counts.frame);
        Assert.Equal(5, counts.overlay);
    }
}
