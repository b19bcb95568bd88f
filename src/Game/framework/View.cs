using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Framework;

/// <summary>A piece of UI shown by activating its root rectangle's node.</summary>
public abstract class View : Component
{
    [Stored] protected Node? bg;

    public Node? BG => bg;

    public virtual void Show() => bg!.SetActivation(true);

    public virtual void Hide() => bg!.SetActivation(false);
}
