using System.Collections;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace QuarnLibrary;

/// <summary>
/// Boot-scene component: loads the game scene in the background and lets it replace the boot scene
/// once <c>waitTime</c> seconds have passed, so the splash stays up for a fixed time.
/// </summary>
public sealed class GameLoader : Component
{
    [Stored] private string sceneName = "Game";
    [Stored] private float waitTime = 3f;
#pragma warning disable IDE0044 // the template copier writes stored fields, so this one cannot be readonly
    [Stored] private SceneEvent onLoaded = new();
#pragma warning restore IDE0044

    /// <summary>Scene to load, as the scene catalog names it. For scene builders.</summary>
    public string SceneName
    {
        get => sceneName;
        set => sceneName = value;
    }

    /// <summary>Seconds of scaled game time the loaded scene is held back. For scene builders.</summary>
    public float WaitTime
    {
        get => waitTime;
        set => waitTime = value;
    }

    /// <summary>Raised once, in the frame activation is allowed, before the new scene exists.</summary>
    public SceneEvent OnLoaded => onLoaded;

    protected override void OnFirstFrame() => StartRoutine(LoadAfterHold());

    private IEnumerator LoadAfterHold()
    {
        // An unknown scene is reported by the scene manager; there is nothing to wait for then.
        var load = GameEngine.Current.Scenes.BeginLoad(sceneName, SceneLoadMode.Replace);
        if (load == null) yield break;
        load.ActivationAllowed = false;
        yield return new WaitGameSeconds(waitTime);
        load.ActivationAllowed = true;
        onLoaded.Raise();
    }
}
