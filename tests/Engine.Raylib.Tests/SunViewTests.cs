using System.Numerics;

namespace Mudlark.Engine.Raylib.Tests;

public sealed class SunViewTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.3f));

    [Fact]
    public void The_box_moves_in_whole_steps_and_always_holds_the_ground_the_camera_needs()
    {
        const float distance = 50f;
        const int size = 1024;
        var look = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Sun, Vector3.UnitY);
        var forward = Vector3.Normalize(new Vector3(1f, -0.2f, 0.5f));
        var flat = Vector3.Normalize(forward with { Y = 0f });
        float wanted = distance * 0.5f * 1.15f;
        int changes = 0;
        var last = SunView.Around(Vector3.Zero, forward, Sun, distance, size);
        // Driving 20 m in steps of 10 cm.
        for (int i = 1; i <= 200; i++)
        {
            var eye = new Vector3(0.1f * i, 3f, 0.05f * i);
            var view = SunView.Around(eye, forward, Sun, distance, size);
            if (view != last) changes++;
            last = view;
            // In the sun's view plane the wanted square's middle is within the box by at least the square's half.
            var wantedMiddle = Vector3.Transform(eye + flat * (distance * 0.45f), look);
            var boxMiddle = Vector3.Transform(view.Centre, look);
            Assert.True(MathF.Abs(wantedMiddle.X - boxMiddle.X) <= view.Radius - wanted + 1e-3f, $"x at {eye}");
            Assert.True(MathF.Abs(wantedMiddle.Y - boxMiddle.Y) <= view.Radius - wanted + 1e-3f, $"y at {eye}");
        }
        // A step is a quarter of the box's half-width, some 8 m: a few moves over 22 m, not one every frame.
        Assert.InRange(changes, 1, 12);
    }
}
