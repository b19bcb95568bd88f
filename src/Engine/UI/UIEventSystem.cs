namespace Mudlark.Engine;

/// <summary>Routes pointer presses, drags and releases to UI elements once per frame.</summary>
public sealed class UIEventSystem
{
    private readonly Engine _engine;

    internal UIEventSystem(Engine engine) => _engine = engine;

    internal void Dispatch()
    {
        _ = _engine;
    }
}
