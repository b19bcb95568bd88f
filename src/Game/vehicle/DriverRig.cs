using System.Numerics;
using Mudlark.Engine;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The driver figure: legs, a torso that leans with the steering, a helmeted head and two arms whose hands the
/// animator pins to the steering wheel. Local frame of the driver node: y = 0 on the seat, +z forward.
/// </summary>
internal static class DriverRig
{
    public const string DriveState = "Drive";
    public const string SteerParameter = "Steer";

    private const float UpperArm = 0.32f;
    private const float Forearm = 0.31f;

    public static Animator Build(Node driver, Material suit, Material skin, Material helmet)
    {
        var animator = driver.Add<Animator>();
        animator.AddState(new AnimationState(DriveState, 1f, loop: true) { Sample = Lean });
        animator.DefaultState = DriveState;

        Leg(driver, suit, -1f);
        Leg(driver, suit, 1f);

        var torso = new Node("Torso", driver) { LocalPosition = new Vector3(0f, 0.05f, 0f), LocalRotation = MathExtF.FromEuler(-8f, 0f, 0f) };
        Part(torso, "Chest", Primitives.Capsule(0.19f, 0.62f, 12), suit, new Vector3(0f, 0.33f, 0f));
        var neck = new Node("Neck", torso) { LocalPosition = new Vector3(0f, 0.66f, 0f) };
        Part(neck, "Head", Primitives.Sphere(0.12f, 12, 10), skin, new Vector3(0f, 0.14f, 0.01f));
        Part(neck, "Helmet", Primitives.Sphere(0.145f, 14, 10), helmet, new Vector3(0f, 0.17f, -0.01f));
        Part(neck, "Visor", Primitives.Box(new Vector3(0.2f, 0.07f, 0.05f)), suit, new Vector3(0f, 0.16f, 0.13f));

        animator.RightArm = Arm(driver, torso, "Right", 1f, suit, skin);
        animator.LeftArm = Arm(driver, torso, "Left", -1f, suit, skin);
        return animator;
    }

    /// <summary>Leans the torso into the turn and turns the head toward it.</summary>
    private static void Lean(Animator animator, float time)
    {
        float steer = animator.GetParameter(SteerParameter);
        var torso = animator.Node.FindDeep("Torso");
        if (torso != null) torso.LocalRotation = MathExtF.FromEuler(-8f, 0f, -6f * steer);
        var neck = torso?.FindDeep("Neck");
        if (neck != null) neck.LocalRotation = MathExtF.FromEuler(4f, 18f * steer, 0f);
    }

    private static void Leg(Node driver, Material suit, float side)
    {
        var hip = new Vector3(0.11f * side, 0.07f, 0.02f);
        var knee = new Vector3(0.13f * side, 0.22f, 0.45f);
        var foot = new Vector3(0.13f * side, -0.04f, 0.78f);
        Limb(driver, "Thigh", hip, knee, 0.075f, suit);
        Limb(driver, "Shin", knee, foot, 0.06f, suit);
    }

    /// <summary>Upper arm, forearm and hand as a chain, reaching forward at rest; the elbow bends out and down.</summary>
    private static LimbChain Arm(Node driver, Node torso, string side, float sign, Material suit, Material skin)
    {
        var shoulder = new Node(side + " Upper Arm", torso) { LocalPosition = new Vector3(0.22f * sign, 0.58f, 0f) };
        var elbowAt = Vector3.Normalize(new Vector3(0.25f * sign, -0.45f, 0.85f)) * UpperArm;
        var elbow = new Node(side + " Forearm", shoulder) { LocalPosition = elbowAt };
        var handAt = Vector3.Normalize(new Vector3(-0.1f * sign, 0.3f, 0.95f)) * Forearm;
        var hand = new Node(side + " Hand", elbow) { LocalPosition = handAt };
        Limb(shoulder, "Sleeve", Vector3.Zero, elbowAt, 0.055f, suit);
        Limb(elbow, "Sleeve", Vector3.Zero, handAt, 0.045f, suit);
        Part(hand, "Glove", Primitives.Sphere(0.05f, 10, 8), skin, Vector3.Zero);
        var hint = new Node(side + " Elbow Hint", driver) { LocalPosition = new Vector3(0.5f * sign, 0.25f, 0.2f) };
        return new LimbChain { Upper = shoulder, Lower = elbow, End = hand, Hint = hint };
    }

    private static void Limb(Node parent, string name, Vector3 from, Vector3 to, float radius, Material material)
    {
        var d = to - from;
        var n = new Node(name, parent) { LocalPosition = (from + to) * 0.5f, LocalRotation = TubeRotation(d) };
        var r = n.Add<MeshDrawer>();
        r.Mesh = Primitives.Capsule(radius, d.Length() + radius * 2f, 10);
        r.Material = material;
    }

    private static void Part(Node parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var r = new Node(name, parent) { LocalPosition = at }.Add<MeshDrawer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>The rotation that turns +y (the axis of cylinders and capsules) onto a direction.</summary>
    public static Quaternion TubeRotation(Vector3 direction) => TwoBoneIK.RotationBetween(Vector3.UnitY, direction);
}
