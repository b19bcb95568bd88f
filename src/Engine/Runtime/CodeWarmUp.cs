using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// Compiles the methods of chosen assemblies on a background thread, so the JIT's first compile of a hot path
/// (the physics library's contact code at the first touch, a scene's build, a first draw) is not paid inside a
/// frame. Started with the host, it is through the game's code and the physics library before the first scene is played.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling; the task gives the number of methods compiled. Methods that cannot be compiled alone are
    /// skipped. Then, on the same thread, <paramref name="exercise"/> (if any) runs code whose generic parts are only
    /// compiled when used, such as <see cref="ExercisePhysics"/>.
    /// </summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, Log log, Action? exercise = null)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            int count = 0;
            var instantiations = new ValueTypeInstantiations();
            foreach (var assembly in assemblies)
            {
                // Only a speed-up: whatever goes wrong here must not take the game down with this thread.
                try { count += Compile(assembly); }
                catch (Exception e) { log.Warning($"Code warm-up stopped in {assembly.GetName().Name}: {e.Message}"); }
            }
            try { exercise?.Invoke(); }
            catch (Exception e) { log.Warning($"Code warm-up's exercise failed: {e.Message}"); }
            // After the exercise, so the physics code it compiles is ready as early as before.
            int generic = 0;
            try
            {
                foreach (var assembly in assemblies) instantiations.Note(Types(assembly));
                generic = instantiations.Compile();
            }
            catch (Exception e) { log.Warning($"Code warm-up stopped in the generic instantiations: {e.Message}"); }
            log.Info($"Code warm-up compiled {count} methods of {assemblies.Count} assemblies and {generic} of {instantiations.Count} generic types over value types in {clock.ElapsedMilliseconds} ms.");
            done.SetResult(count);
        })
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// A second of a throwaway engine of its own on this thread: boxes and a ball fall onto a box, a small terrain
    /// and into a trigger, boxes start sunk into the floor and the ground or are thrown at the ground and a tree, a
    /// wheel rolls and rays are cast, so the physics library's contact code and the contact bookkeeping (generic over
    /// value types, compiled only where they are first used) are compiled before the game's first real contact.
    /// </summary>
    public static void ExercisePhysics(bool deterministic)
    {
        var previous = GameEngine.CurrentOrNull;
        try
        {
            using var engine = new GameEngine(new EngineOptions { LogToConsole = false, Deterministic = deterministic });
            engine.Scenes.Catalog.Add("Warm-up", _ => BuildPhysicsExercise());
            var scene = engine.Scenes.LoadNow("Warm-up");
            for (int i = 0; i < 50; i++)
            {
                engine.RunFrame(0.02f);
                scene.Physics.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _);
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    private static void BuildPhysicsExercise()
    {
        new Node("Floor") { Position = new Vector3(0f, -0.5f, 0f) }.Add<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var trunk = Template.Build("Trunk", root =>
        {
            var c = root.Add<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 6f;
            c.Center = new Vector3(0f, 3f, 0f);
        });
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(32f, 4f, 32f) };
        data.TreePrototypes = [new TreePrototype { Template = trunk }];
        data.TreeInstances = [new TreeInstance { Position = new Vector3(0.5f, 0f, 0.5f), WidthScale = 1f, HeightScale = 1f }];
        var ground = new Node("Ground") { Position = new Vector3(30f, 0f, -16f) };
        ground.Add<TerrainSurface>().TerrainData = data;
        ground.Add<TerrainCollider>();
        var trigger = new Node("Trigger") { Position = new Vector3(3f, 0.5f, 0f) }.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 2f, 2f);

        Body("Box", new Vector3(0f, 1f, 0f), Vector3.Zero).Node.Add<BoxCollider>().Size = new Vector3(1f, 0.5f, 2f);
        Body("Ball", new Vector3(3f, 2f, 0f), new Vector3(0f, 0f, 1f)).Node.Add<SphereCollider>();
        var cart = Body("Cart", new Vector3(40f, 1.5f, 0f), new Vector3(2f, 0f, 0f));
        cart.Node.Add<BoxCollider>().Size = new Vector3(1f, 0.3f, 2f);
        new Node("Wheel", cart.Node) { LocalPosition = new Vector3(0f, -0.2f, 0.8f) }.Add<WheelCollider>();
        // Deep overlaps and hard hits take the contact code's other paths: a box sunk into the floor and one into
        // the ground, one thrown down onto the ground and one thrown at the tree.
        Body("Sunk", new Vector3(-4f, -0.2f, 0f), Vector3.Zero).Node.Add<BoxCollider>().Size = new Vector3(1f, 0.6f, 1.5f);
        Body("Buried", new Vector3(36f, -0.25f, -4f), Vector3.Zero).Node.Add<BoxCollider>().Size = new Vector3(1f, 0.6f, 1.5f);
        Body("Thrown Down", new Vector3(42f, 3f, -8f), new Vector3(0f, -25f, 0f)).Node.Add<BoxCollider>().Size = new Vector3(1f, 0.6f, 1.5f);
        Body("Thrown At Tree", new Vector3(52f, 1.5f, 0f), new Vector3(-20f, 0f, 0f)).Node.Add<BoxCollider>().Size = new Vector3(1f, 0.6f, 1.5f);
    }

    private static PhysicsBody Body(string name, Vector3 at, Vector3 velocity)
    {
        var body = new Node(name) { Position = at, Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) }.Add<PhysicsBody>();
        body.Velocity = velocity;
        return body;
    }

    private static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    private static int Compile(Assembly assembly)
    {
        int count = 0;
        foreach (var type in Types(assembly))
        {
            // Open generic types and their methods only exist once instantiated.
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Everything)) count += Compile(method) ? 1 : 0;
            foreach (var constructor in type.GetConstructors(Everything)) count += Compile(constructor) ? 1 : 0;
        }
        return count;
    }

    internal static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return Prelink(method);
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes a native call's marshalling stub and finds its entry point now, as its first call would in a frame (the
    /// native library is loaded, nothing in it is called). A library or entry point that is not there is skipped.
    /// </summary>
    private static bool Prelink(MethodBase method)
    {
        if (method is not MethodInfo info) return false;
        try
        {
            Marshal.Prelink(info);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException or ArgumentException)
        {
            return false;
        }
    }
}
