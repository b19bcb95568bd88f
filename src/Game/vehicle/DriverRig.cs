using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The driver figure: one skinned mesh over a skeleton of pelvis, torso, neck and two arms whose hands the
/// animator pins to the steering wheel, and a helmet made as a separate skinned mesh for its own copy of the
/// skeleton, bound to the driver's when the figure starts. Local frame of the driver node: y = 0 on the seat, +z forward.
/// </summary>
internal static class DriverRig
{
    public const string DriveState = "Drive";
    public const string SteerParameter = "Steer";

    private const float UpperArm = 0.32f;
    private const float Forearm = 0.31f;
    private static readonly Vector3 TorsoAt = new(0f, 0.05f, 0f);
    private static readonly Vector3 NeckAt = new(0f, 0.66f, 0f);
    private static readonly Quaternion TorsoRest = MathExtF.FromEuler(-8f, 0f, 0f);

    /// <summary>Builds the figure on <paramref name="driver"/>; its mesh takes the colours, drawn with one material.</summary>
    public static Animator Build(Node driver, Color suit, Color skin, Color helmet)
    {
        var animator = driver.Add<Animator>();
        animator.AddState(new AnimationState(DriveState, 1f, loop: true) { Sample = Lean });
        animator.DefaultState = DriveState;

        var pelvis = new Node("Pelvis", driver);
        var torso = new Node("Torso", pelvis) { LocalPosition = TorsoAt, LocalRotation = TorsoRest };
        var neck = new Node("Neck", torso) { LocalPosition = NeckAt };

        var body = new SkinBuilder();
        int pelvisBone = body.Bone(pelvis), torsoBone = body.Bone(torso), neckBone = body.Bone(neck);
        Leg(body, pelvisBone, suit, -1f);
        Leg(body, pelvisBone, suit, 1f);
        body.Add(Primitives.Capsule(0.19f, 0.62f, 12), Place(new Vector3(0f, 0.33f, 0f)), torsoBone, suit);
        body.Add(Primitives.Sphere(0.12f, 12, 10), Place(new Vector3(0f, 0.14f, 0.01f)), neckBone, skin);
        animator.RightArm = Arm(body, driver, torso, torsoBone, "Right", 1f, suit, skin);
        animator.LeftArm = Arm(body, driver, torso, torsoBone, "Left", -1f, suit, skin);

        var drawer = driver.Add<SkinnedMeshDrawer>();
        drawer.Mesh = body.Build("Driver", driver);
        drawer.Material = new Material("driver", Color.White);
        drawer.Bones = [.. body.Bones];
        drawer.RootBone = pelvis;

        Helmet(driver, drawer, helmet, suit);
        return animator;
    }

    /// <summary>
    /// The helmet and visor, skinned to a skeleton copy of its own (pelvis, torso, neck at rest); at start the
    /// bone assignment moves it onto the driver's neck.
    /// </summary>
    private static void Helmet(Node driver, SkinnedMeshDrawer body, Color shell, Color visor)
    {
        var node = new Node("Helmet", driver);
        var pelvis = new Node("Pelvis", node);
        var torso = new Node("Torso", pelvis) { LocalPosition = TorsoAt, LocalRotation = TorsoRest };
        var neck = new Node("Neck", torso) { LocalPosition = NeckAt };
        var skin = new SkinBuilder();
        int neckBone = skin.Bone(neck);
        skin.Add(Primitives.Sphere(0.145f, 14, 10), Place(new Vector3(0f, 0.17f, -0.01f)), neckBone, shell);
        skin.Add(Primitives.Box(new Vector3(0.2f, 0.07f, 0.05f)), Place(new Vector3(0f, 0.16f, 0.13f)), neckBone, visor);
        var drawer = node.Add<SkinnedMeshDrawer>();
        drawer.Mesh = skin.Build("Helmet", node);
        drawer.Material = body.Material;
        drawer.Bones = [.. skin.Bones];
        drawer.RootBone = pelvis;
        node.Add<SkinBonesAssignment>().baseSkinRenderer = body;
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

    private static void Leg(SkinBuilder body, int pelvisBone, Color suit, float side)
    {
        var hip = new Vector3(0.11f * side, 0.07f, 0.02f);
        var knee = new Vector3(0.13f * side, 0.22f, 0.45f);
        var foot = new Vector3(0.13f * side, -0.04f, 0.78f);
        Tube(body, pelvisBone, -1, hip, knee, 0.075f, suit);
        Tube(body, pelvisBone, -1, knee, foot, 0.06f, suit);
    }

    /// <summary>Upper arm, forearm and hand as a chain, reaching forward at rest; the elbow bends out and down.</summary>
    private static LimbChain Arm(SkinBuilder body, Node driver, Node torso, int torsoBone, string side, float sign, Color suit, Color skin)
    {
        var shoulder = new Node(side + " Upper Arm", torso) { LocalPosition = new Vector3(0.22f * sign, 0.58f, 0f) };
        var elbowAt = Vector3.Normalize(new Vector3(0.25f * sign, -0.45f, 0.85f)) * UpperArm;
        var elbow = new Node(side + " Forearm", shoulder) { LocalPosition = elbowAt };
        var handAt = Vector3.Normalize(new Vector3(-0.1f * sign, 0.3f, 0.95f)) * Forearm;
        var hand = new Node(side + " Hand", elbow) { LocalPosition = handAt };
        int upperBone = body.Bone(shoulder), lowerBone = body.Bone(elbow), handBone = body.Bone(hand);
        // The far end of each sleeve hands over to the next bone, so elbows and wrists bend rather than crack open.
        Tube(body, upperBone, lowerBone, Vector3.Zero, elbowAt, 0.055f, suit);
        Tube(body, lowerBone, handBone, Vector3.Zero, handAt, 0.045f, suit);
        body.Add(Primitives.Sphere(0.05f, 10, 8), Matrix4x4.Identity, handBone, skin);
        var hint = new Node(side + " Elbow Hint", driver) { LocalPosition = new Vector3(0.5f * sign, 0.25f, 0.2f) };
        return new LimbChain { Upper = shoulder, Lower = elbow, End = hand, Hint = hint };
    }

    /// <summary>A capsule from one point to another in a bone's space, handing over to a second bone toward its far end.</summary>
    private static void Tube(SkinBuilder body, int bone, int nextBone, Vector3 from, Vector3 to, float radius, Color color)
    {
        var d = to - from;
        var place = Matrix4x4.CreateFromQuaternion(TubeRotation(d)) * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        body.Add(Primitives.Capsule(radius, d.Length() + radius * 2f, 10), place, bone, color, nextBone);
    }

    private static Matrix4x4 Place(Vector3 at) => Matrix4x4.CreateTranslation(at);

    /// <summary>The rotation that turns +y (the axis of cylinders and capsules) onto a direction.</summary>
    public static Quaternion TubeRotation(Vector3 direction) => TwoBoneIK.RotationBetween(Vector3.UnitY, direction);
}
