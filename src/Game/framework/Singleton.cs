using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Framework;

/// <summary>A component with one process-wide slot for its class, filled when the instance is initialised.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    /// <param name="dontDestroy">Kept for callers; the node is not carried across scene loads.</param>
    protected void InitializeSingleton(T instance, bool dontDestroy) => Instance = instance;

    public virtual void DestroySingleton() => Instance = null;
}
