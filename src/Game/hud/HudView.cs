using Mudlark.Engine.Runtime;
using Mudlark.Game.Framework;

namespace Mudlark.Game.Hud;

/// <summary>A HUD view whose root rectangle the scene builder hands over.</summary>
public abstract class HudView : View
{
    public void Bind(Node root) => bg = root;
}
