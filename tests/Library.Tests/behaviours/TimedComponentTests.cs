/*
 * Tests two components that act after a delay: DisableTimed, which switches off or destroys its
 * node, and AnimStartOffset, which enables an Animator after a random wait. Each test sets the
 * limits while the scene is built, then steps frames of known length and checks the state on both
 * sides of the deadline.
 */
using Mudlark.Engine.Animation;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace QuarnLibrary.Tests.Behaviours;

public class TimedComponentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_node_goes_after_its_delay_each_time_it_is_enabled(bool destroy)
    {
        using var game = new HeadlessGame();
        Node? spark = null;
        game.WithScene("S", _ =>
        {
            spark = new Node("Spark");
            var timed = spark.Add<DisableTimed>();
            timed.disableAfterSeconds = 0.5f;
            timed.destroy = destroy;
        }).Load("S");

        // This first frame already counts toward the delay, so two frames of 0.25 s reach the 0.5
        // s.
        game.Frame(0.25f);
        Assert.True(spark!.IsLive);
        game.Frame(0.25f);

        if (destroy)
        {
            Assert.True(spark.IsDestroyed);
            return;
        }
        Assert.False(spark.IsActivated);
        // Switching the node on again must start a full new delay: it survives one more frame of
        // 0.25 s and goes on the second.
        spark.SetActivation(true);
        game.Frame(0.25f);
        Assert.True(spark.IsActivated);
        game.Frame(0.25f);
        Assert.False(spark.IsActivated);
    }

    [Fact]
    public void An_offset_of_exactly_one_second_enables_the_animator_after_one_second()
    {
        using var game = new HeadlessGame();
        Animator? animator = null;
        game.WithScene("S", _ =>
        {
            var flag = new Node("Flag");
            animator = flag.Add<Animator>();
            animator.AddState(new AnimationState("Sway", 1f, loop: true));
            animator.DefaultState = "Sway";
            animator.Enabled = false;
            var offset = flag.Add<AnimStartOffset>();
            // Equal limits leave the random draw one possible result, so the exact frame can be
            // tested: the start frame plus three make 0.75 s, and the fifth completes the second.
            offset.minSec = 1f;
            offset.maxSec = 1f;
        }).Load("S");

        game.Frames(4, 0.25f); // the wait starts on the first frame
        Assert.False(animator!.Enabled);
        Assert.False(animator.IsPlaying("Sway"));
        game.Frame(0.25f);
        Assert.True(animator.Enabled);
        game.Frame(0.25f);
        Assert.True(animator.IsPlaying("Sway")); // its first frame came with the enabling
    }

    [Fact]
    public void Offsets_are_drawn_between_the_limits()
    {
        using var game = new HeadlessGame();
        var animators = new List<Animator>();
        game.WithScene("S", _ =>
        {
            for (int i = 0; i < 20; i++)
            {
                var tree = new Node("Tree");
                var a = tree.Add<Animator>();
                a.Enabled = false;
                animators.Add(a);
                var offset = tree.Add<AnimStartOffset>();
                offset.minSec = 0.5f;
                offset.maxSec = 1.5f;
            }
        }).Load("S");

        // The checks fall at about 0.5 s, 1.3 s and 2.1 s: before the shortest wait, between the
        // limits and after the longest. Twenty trees make it likely that the middle check finds
        // both enabled and waiting animators.
        game.Frames(24, 0.02f);
        Assert.All(animators, a => Assert.False(a.Enabled));
        game.Frames(40, 0.02f);
        Assert.Contains(animators, a => a.Enabled);
        Assert.Contains(animators, a => !a.Enabled);
        game.Frames(40, 0.02f);
        Assert.All(animators, a => Assert.True(a.Enabled));
    }
}
