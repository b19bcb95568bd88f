using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary;

/// <summary>
/// A button that also reports press, release and leaving through scene-wired events, only for presses that
/// began while it was interactable. The button's own handling runs after each.
/// </summary>
public class PointerListener : Button
{
    public SceneEvent onPointerDown = new();
    public SceneEvent onPointerUp = new();
    /// <summary>The press ended without a release on the button, or came while not interactable; also after a release.</summary>
    public SceneEvent onPointerExit = new();
    private bool clicked;

    public override void OnPress(PointerState eventData)
    {
        if (IsInteractive)
        {
            onPointerDown.Raise();
            clicked = true;
        }
        else
        {
            onPointerExit.Raise();
            clicked = false;
        }
        base.OnPress(eventData);
    }

    public override void OnLeave(PointerState eventData)
    {
        if (clicked)
        {
            onPointerExit.Raise();
            clicked = false;
        }
        base.OnLeave(eventData);
    }

    public override void OnRelease(PointerState eventData)
    {
        if (clicked)
        {
            onPointerUp.Raise();
            onPointerExit.Raise();
            clicked = false;
        }
        base.OnRelease(eventData);
    }
}
