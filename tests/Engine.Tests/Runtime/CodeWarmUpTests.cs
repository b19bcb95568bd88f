/*
 * Checks that CodeWarmUp compiles methods ahead of use without failing on those it cannot compile,
 * and without disturbing a running game. The nested types put awkward members into this very
 * assembly, which the first test hands to CodeWarmUp.Start along with the engine's. The later
 * tests try an assembly with an unfinished type and run the physics exercise beside a loaded
 * scene.
 */
using System.Reflection.Emit;
using System.Reflection;
using System.Runtime;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Tests.Runtime;

public class CodeWarmUpTests
{
    /// <summary>What the warm-up must step over: open generics, abstract members, external code.</summary>
    private abstract class Awkward<T>
    {
        public abstract void Abstract();

        public static T Echo(T value) => value;
    }

    /// <summary>
    /// One ordinary method sits among members that cannot be compiled ahead, in a type that is not
    /// generic, so the choice has to be made method by method.
    /// </summary>
    private abstract class Plain
    {
        public abstract void Abstract();

        public static TValue Generic<TValue>(TValue value) => value;

        /// <summary>
        /// No such library exists, so any attempt to bind this method would fail.
        /// </summary>
        [System.Runtime.InteropServices.DllImport("no-such-library")]
        public static extern void External();

        public static int Ordinary(int x) => x * 3 + 1;
    }

    [Fact]
    public async Task Compiles_what_can_be_compiled_steps_over_the_rest_and_says_so()
    {
        using var log = new Log { WriteToConsole = false };
        var lines = new List<LogEntry>();
        // The warm-up may log from another thread, so the list is locked both here and where it is
        // read.
        log.Logged += e => { lock (lines) lines.Add(e); };
        // This count covers the whole process, including tests running alongside, so it can only
        // be expected to grow, not to match the returned number.
        long before = JitInfo.GetCompiledMethodCount();

        int compiled = await CodeWarmUp.Start([typeof(Plain).Assembly, typeof(Node).Assembly], log);

        Assert.True(compiled > 100, $"{compiled} methods compiled");
        Assert.True(JitInfo.GetCompiledMethodCount() > before);
        lock (lines)
        {
            // A single entry in all means that stepping over a method logs nothing of its own.
            var line = Assert.Single(lines);
            Assert.Equal(LogLevel.Info, line.Level);
            Assert.StartsWith($"Code warm-up compiled {compiled} methods of 2 assemblies", line.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task An_assembly_whose_types_do_not_all_load_is_warmed_as_far_as_it_loads()
    {
        // A dynamic assembly with one type that was never finished: its types cannot be listed whole.
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("HalfBuilt"), AssemblyBuilderAccess.Run);
        // DefineType without CreateType leaves the type unbuilt. The warm-up must still complete,
        // with 0 methods compiled.
        assembly.DefineDynamicModule("HalfBuilt").DefineType("Unfinished");
        using var log = new Log { WriteToConsole = false };
        Assert.Equal(0, await CodeWarmUp.Start([assembly], log));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_physics_exercise_leaves_the_threads_engine_and_its_scenes_alone(bool deterministic)
    {
        // The loaded scene and its node are markers: if the exercise replaced the current engine
        // or its scenes, the checks below would miss them.
        using var game = new Mudlark.Harness.HeadlessGame().WithScene("S", _ => new Node("Mine"));
        game.Load("S");
        var engine = GameEngine.Current;
        CodeWarmUp.ExercisePhysics(deterministic);
        Assert.Same(engine, GameEngine.Current);
        // The scene named KeptAcrossLoads is left out of the comparison, so the check holds
        // whether or not it is listed.
        Assert.Equal(["S"], engine.Scenes.Loaded.Select(s => s.Name).Where(n => n != "KeptAcrossLoads"));
        Assert.NotNull(engine.Scenes.ActiveScene!.FindNode("Mine"));
    }
}
