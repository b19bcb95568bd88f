namespace Mudlark.Engine.Display;

/// <summary>Screen edges, in pixels, that notches, cut-outs, rounded corners or the home bar cover.</summary>
public readonly record struct ScreenInsets(int Left, int Right, int Top, int Bottom);
