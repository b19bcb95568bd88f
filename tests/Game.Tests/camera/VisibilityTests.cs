/*
 * Checks whether a renderer counts as visible from a camera, by placing one box in front of,
 * behind, beside or around the view. The camera stays at the origin looking along +z, and the
 * table varies the box's centre and size.
 */
using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Camera;

public sealed class VisibilityTests
{
    /// <summary>
    /// The edge cases turn on the box's extent, not its centre. At z 99 a 4 m box spans 97 to 101
    /// and crosses the far plane. At x -60 a 1 m box is outside, while a 90 m one reaches x -15 and
    /// z 65, well inside the view.
    /// </summary>
    public static TheoryData<Vector3, float, bool> Boxes => new()
    {
        // centre, size, seen by a 60° camera at the origin looking along +z with its far plane at 100 m
        { new(0f, 0f, 20f), 1f, true },
        { new(0f, 0f, -20f), 1f, false },
        { new(0f, 0f, 120f), 1f, false },
        { new(0f, 0f, 99f), 4f, true },
        { new(-60f, 0f, 20f), 1f, false },
        { new(-60f, 0f, 20f), 90f, true },
        { Vector3.Zero, 0.2f, false },
    };

    [Theory, MemberData(nameof(Boxes))]
    public void A_renderer_counts_as_seen_when_its_world_box_touches_the_view(Vector3 centre, float size, bool seen)
    {
        using var game = new HeadlessGame();
        var lens = new Node("Camera").Add<SceneCamera>();
        // The table's far cases, at 99 and 120 m, depend on this distance.
        lens.FarPlane = 100f;
        var box = new Node("Box") { Position = centre }.Add<MeshDrawer>();
        box.Mesh = Primitives.Box(new Vector3(size));
        Assert.Equal(seen, box.IsVisibleFrom(lens));
    }
}
