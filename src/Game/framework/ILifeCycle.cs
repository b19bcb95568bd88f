namespace Mudlark.Game.Framework;

/// <summary>The framework's components are set up and let go of by their host, not by the engine.</summary>
public interface ILifeCycle
{
    void Init();

    void Discard();
}
