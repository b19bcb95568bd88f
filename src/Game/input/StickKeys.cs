using System.Numerics;
using Mudlark.Engine;

namespace Mudlark.Game.Input;

/// <summary>The keyboard's way onto the stick: arrow keys and W A S D push the virtual finger.</summary>
public static class StickKeys
{
    public static readonly KeyDirection[] Bindings =
    [
        new(Key.Right, Vector2.UnitX), new(Key.D, Vector2.UnitX),
        new(Key.Left, -Vector2.UnitX), new(Key.A, -Vector2.UnitX),
        new(Key.Up, Vector2.UnitY), new(Key.W, Vector2.UnitY),
        new(Key.Down, -Vector2.UnitY), new(Key.S, -Vector2.UnitY),
    ];
}
