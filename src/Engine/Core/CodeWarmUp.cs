using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Mudlark.Engine;

/// <summary>
/// Compiles the methods of chosen assemblies on a background thread, so the JIT's first compile of a hot path
/// (the physics library's contact code at the first touch, a scene's build, a first draw) is not paid inside a
/// frame. Started as the game starts, it is through the game's code and the physics library during the splash.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling; the task gives the number of methods compiled. Methods that cannot be compiled alone are skipped.</summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, Log log)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            int count = 0;
            foreach (var assembly in assemblies)
            {
                // Only a speed-up: whatever goes wrong here must not take the game down with this thread.
                try { count += Compile(assembly); }
                catch (Exception e) { log.Warning($"Code warm-up stopped in {assembly.GetName().Name}: {e.Message}"); }
            }
            log.Info($"Code warm-up compiled {count} methods of {assemblies.Count} assemblies in {clock.ElapsedMilliseconds} ms.");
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

    private static int Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        int count = 0;
        foreach (var type in types)
        {
            // Open generic types and their methods only exist once instantiated.
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Everything)) count += Compile(method) ? 1 : 0;
            foreach (var constructor in type.GetConstructors(Everything)) count += Compile(constructor) ? 1 : 0;
        }
        return count;
    }

    private static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        var impl = method.MethodImplementationFlags;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0 || (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
            return false;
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
}
