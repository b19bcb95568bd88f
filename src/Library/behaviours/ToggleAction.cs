using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>A two-state switch for scene-configured events: each toggle raises one side's actions and flips.</summary>
public sealed class ToggleAction : Component
{
    /// <summary>True: the next toggle raises <see cref="onEvents"/>; false: it raises <see cref="offEvents"/>.</summary>
    public bool toggleOn;
    public SceneEvent onEvents = new();
    public SceneEvent offEvents = new();

    public void CallNextToggleableAction()
    {
        if (toggleOn) onEvents.Raise();
        else offEvents.Raise();
        toggleOn = !toggleOn;
    }

    /// <summary>Counts the toggle as being in <paramref name="nextState"/> without raising anything.</summary>
    public void SetNextState(bool nextState) => toggleOn = !nextState;

    /// <summary>Turns the toggle off (raising the off actions) if it is on.</summary>
    public void CallOffActionIfOn()
    {
        if (toggleOn) return;
        offEvents.Raise();
        toggleOn = true;
    }
}
