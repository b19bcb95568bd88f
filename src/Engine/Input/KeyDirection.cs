using System.Numerics;

namespace Mudlark.Engine.Input;

/// <summary>A key that pushes the virtual finger one way while it is held.</summary>
public readonly record struct KeyDirection(Key Key, Vector2 Direction);
