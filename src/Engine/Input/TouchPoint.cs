using System.Numerics;

namespace Mudlark.Engine.Input;

/// <summary>One touch point; positions in pixels with the origin at the bottom-left.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position, TouchStage Phase);
