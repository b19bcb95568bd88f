namespace Mudlark.Engine.Rendering;

/// <summary>The immediate-mode overlay that components draw into during their overlay moment.</summary>
public sealed class Overlay : DrawList2D;
