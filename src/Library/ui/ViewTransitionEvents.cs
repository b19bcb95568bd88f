using System.Collections;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>
/// Plays a view's intro and outro through scene-configured actions, and switches the view's node off a little
/// after the outro starts, so the outro has time to play.
/// </summary>
public sealed class ViewTransitionEvents : Component
{
    public bool leaveEnabledAfterOutro;
    public float disableOutroDelay = 0.6f;
    public SceneEvent intro = new();
    public SceneEvent outro = new();

    public void PlayIntro()
    {
        if (!Node.IsLive) Node.SetActivation(true);
        intro.Raise();
    }

    public void PlayOutro()
    {
        outro.Raise();
        if (!leaveEnabledAfterOutro && Node.IsLive) StartRoutine(DisableAfterOutro());
    }

    private IEnumerator DisableAfterOutro()
    {
        yield return new WaitGameSeconds(disableOutroDelay);
        Node.SetActivation(false);
    }
}
