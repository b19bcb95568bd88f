using System.Collections;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Scenes;

/// <summary>A background scene load whose activation can be held back.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition definition, int catalogIndex, SceneLoadMode mode, Task<object?>? data)
    {
        Definition = definition;
        CatalogIndex = catalogIndex;
        Mode = mode;
        Data = data;
    }

    internal SceneDefinition Definition { get; }
    internal int CatalogIndex { get; }
    internal SceneLoadMode Mode { get; }
    internal Task<object?>? Data { get; }

    /// <summary>While false, the finished load waits instead of activating.</summary>
    public bool ActivationAllowed { get; set; } = true;

    /// <summary>True once the scene has activated.</summary>
    public bool IsDone { get; internal set; }

    public Scene? Scene { get; internal set; }

    /// <summary>0.9 while data is ready but activation is held, 1 when done (the usual reading).</summary>
    public float Progress => IsDone ? 1f : DataReady ? 0.9f : 0.5f;

    internal bool DataReady => Data == null || Data.IsCompleted;

    /// <summary>True once the prepared data's meshes and textures went to the upload queue.</summary>
    internal bool UploadsQueued { get; set; }

    /// <summary>A load once held finishes its work ahead before it activates; others build at once, as always.</summary>
    internal bool WasHeld { get; set; }

    /// <summary>The scene built part by part while the load is held; dormant until it activates.</summary>
    internal Scene? Dormant { get; set; }

    internal IEnumerator? Parts { get; set; }

    internal bool PartsDone { get; set; }

    /// <summary>Components the held parts created, waiting for their creation moments at activation.</summary>
    internal List<Component> HeldComponents { get; } = new();

    /// <summary>Components of the finished dormant scene that will be live and still have their work ahead to do.</summary>
    internal Queue<IWorkAhead>? WorkAhead { get; set; }

    /// <summary>Components whose work ahead is done, told when the scene activates.</summary>
    internal List<IWorkAhead> WorkedAhead { get; } = new();

    internal double HeldBuildMilliseconds { get; set; }
}
