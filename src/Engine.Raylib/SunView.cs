using System.Numerics;
using Mudlark.Engine.Mathematics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The sun's view for the shadow map: an orthographic box looking along the sun that covers the ground from under
/// the camera to the shadow distance ahead, with room to the sides.
/// </summary>
internal readonly record struct SunView(Vector3 Position, Vector3 Centre, Vector3 Up, float Radius, float Far, float TexelSize)
{
    private static readonly Vector3 Mirror = new(1, 1, -1);
    private const float Near = 0.5f;
    // Casters up to this far behind the box (toward the sun) still reach it: masts, trees on a ridge.
    private const float CasterReach = 120f;

    /// <summary>The map moves in steps of this share of its width, so it stays put, and can be kept, between them.</summary>
    public const int StepsAcross = 8;

    public static SunView Around(Vector3 eye, Vector3 forward, Vector3 sunDirection, float distance, int size)
    {
        // Half a step of room on every side keeps the wanted square inside the box wherever a step leaves it.
        float wanted = distance * 0.5f * 1.15f;
        float radius = wanted * StepsAcross / (StepsAcross - 1f);
        var centre = eye + Flat(forward) * (distance * 0.45f);
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        float texel = radius * 2f / size;
        float step = radius * 2f / StepsAcross;
        // Snapped to whole steps in the sun's view, so it does not move with every metre the camera goes (and
        // edges do not crawl: a step is a whole number of texels when the size is a multiple of the steps).
        var look = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, sunDirection, up);
        var c = Vector3.Transform(centre, look);
        c.X = MathF.Round(c.X / step) * step;
        c.Y = MathF.Round(c.Y / step) * step;
        // Along the sun too; the box reaches one step further down to make up for it.
        c.Z = MathF.Round(c.Z / step) * step;
        Matrix4x4.Invert(look, out var unlook);
        centre = Vector3.Transform(c, unlook);
        float back = radius + CasterReach;
        return new SunView(centre - sunDirection * back, centre, up, radius, back + radius + step, texel);
    }

    /// <summary>World (engine coordinates, row vectors) to the box's clip space.</summary>
    public Matrix4x4 ViewProjection =>
        Matrix4x4.CreateLookAtLeftHanded(Position, Centre, Up) * Matrix4x4.CreateOrthographicLeftHanded(Radius * 2f, Radius * 2f, Near, Far);

    /// <summary>What the box holds, in engine coordinates.</summary>
    public Frustum Frustum => Frustum.FromViewProjection(ViewProjection);

    /// <summary>Starts drawing from the sun in engine coordinates (z mirrored for raylib, as the cameras do).</summary>
    public void Begin()
    {
        Rlgl.SetClipPlanes(Near, Far);
        BeginMode3D(new Camera3D(Position * Mirror, Centre * Mirror, Up * Mirror, Radius * 2f, CameraProjection.Orthographic));
        Rlgl.Scalef(1, 1, -1);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }
}
