using Mudlark.Engine;

namespace GameSystem.Framework;

/// <summary>A piece of UI shown by activating its root rectangle's node.</summary>
public abstract class View : Component
{
    [Stored] protected Node? bg;

    public Node? BG => bg;

    public virtual void Show() => bg!.SetActive(true);

    public virtual void Hide() => bg!.SetActive(false);
}
