using Mudlark.Game.Framework;
using Mudlark.Engine;

namespace Mudlark.Game.Hud;

/// <summary>A HUD view whose root rectangle the scene builder hands over.</summary>
public abstract class HudView : View
{
    public void Bind(Node root) => bg = root;
}
