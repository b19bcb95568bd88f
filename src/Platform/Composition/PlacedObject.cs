using System.Numerics;
using Mudlark.Engine.Scenes;

namespace Mudlark.Platform.Composition;

/// <summary>One placed copy of an object template, in world coordinates.</summary>
public readonly record struct PlacedObject(Template Template, Vector3 Position, Quaternion Rotation, Vector3 Scale);
