using System.Numerics;
using GameSystem.Input;
using Mudlark.Engine;
using QuarnLibrary;

namespace GameSystem.Vehicle;

/// <summary>
/// A place to drive the buggy: gentle hills, a few trees, a mud puddle, a flat street strip, the buggy under
/// player control, a follow camera, the sun and the joystick.
/// </summary>
public static class TestTrack
{
    /// <summary>Where the buggy starts: on the street strip, facing +z.</summary>
    public static readonly Vector3 Start = new(0f, BuggyTemplate.RestHeight + 0.05f, -40f);

    /// <param name="configure">Edits the buggy's settings before the copy is made (tests).</param>
    public static void Build(Scene scene, Action<BuggyControl>? configure = null)
    {
        var sun = new Node("Sun") { rotation = MathExtF.FromEuler(50f, -30f, 0f) };
        sun.AddComponent<Light>();

        Ground();

        var template = BuggyTemplate.Create();
        var settings = template.GetComponent<BuggyControl>()!;
        settings.activeControl = true;
        configure?.Invoke(settings);
        var buggy = template.Instantiate(Start, Quaternion.Identity);

        var camera = new Node("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.farClipPlane = 1500f;
        camera.AddComponent<AudioListener>();
        var chase = camera.AddComponent<ChaseCamera>();
        chase.target = buggy.GetComponent<BuggyControl>();
        chase.Snap();
        new Node("Pause").AddComponent<PauseKey>();

        var ui = GameUi.Build(scene);
        // Full lock and pulling back into reverse need the whole throw of the stick.
        var stick = ui.GetComponentInChildren<OnscreenJoyStick>(includeInactive: true);
        if (stick != null) stick.maxMagnitude = StickThrow;
    }

    /// <summary>The stick's largest magnitude on this track.</summary>
    public const float StickThrow = 1f;

    private static void Ground()
    {
        var ground = new Node("Street") { tag = GroundKinds.Street, position = new Vector3(0f, -0.5f, 0f) };
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var r = new Node("Street Surface", ground) { localPosition = new Vector3(0f, 0.5f, 0f) }.AddComponent<MeshRenderer>();
        r.mesh = Primitives.Plane(400f, 400f, 8);
        r.material = new Material("street", new Color(0.3f, 0.3f, 0.32f));
    }
}
