using System.Numerics;

namespace Mudlark.Engine.Wayfinding;

/// <summary>All triangles of the live navigation meshes, in world space: three indices and one area index per triangle.</summary>
public sealed record NavigationTriangles(Vector3[] Vertices, int[] Indices, int[] Areas);
