using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Vehicle;

public sealed partial class BuggyControl
{
    [SettingsRecord]
    public sealed class CarWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    /// <summary>The visual wheel and axle nodes, and which axles are driven.</summary>
    [SettingsRecord]
    public sealed class ConnectWheel
    {
        public bool frontWheelDrive = true;
        public Node? frontRight;
        public Node? frontLeft;
        public Node? frontRightAxle;
        public Node? frontLeftAxle;
        public bool backWheelDrive = true;
        public Node? backRight;
        public Node? backLeft;
        public Node? backRightAxle;
        public Node? backLeftAxle;
    }

    [SettingsRecord]
    public sealed class WheelSetting
    {
        public float FrontWheelsRadius = 0.4f;
        public float BackWheelsRadius = 0.4f;
        public float Weight = 1000f;
        /// <summary>Suspension travel; also how far an airborne axle drops.</summary>
        public float Distance = 0.2f;
    }

    /// <summary>Lamp nodes; nothing in the vehicle switches them.</summary>
    [SettingsRecord]
    public sealed class CarLights
    {
        public Node[] brakeLights = [];
        public Node[] reverseLights = [];
    }

    /// <summary>The engine sources are expected to be playing from the start; the drive step only sets volume and pitch.</summary>
    [SettingsRecord]
    public sealed class CarSounds
    {
        public AudioSource? IdleEngine;
        public AudioSource? LowEngine;
        public AudioSource? HighEngine;
        public AudioSource? crash;
        public AudioSource? nitro;
        public AudioSource? switchGear;
        /// <summary>What the crash source plays for a contact of the body; without it, the source's own clip.</summary>
        public AudioClip? HitClip;
        /// <summary>What the crash source plays for a hard landing of the wheels; without it, as for a hit.</summary>
        public AudioClip? LandingClip;
    }

    [SettingsRecord]
    public sealed class CarParticles
    {
        /// <summary>Per-wheel ground effect: an object with a particle system, copied on a wheel's first ground contact.</summary>
        public Template? brakeParticlePerfab;
        public ParticleSystem? shiftParticle1;
        public ParticleSystem? shiftParticle2;
    }

    [SettingsRecord]
    public sealed class CarSetting
    {
        public bool showNormalGizmos;
        public Node? carSteer;
        public HitGround[] hitGround = [];
        public List<Node> cameraSwitchView = new();
        public float springs = 25000f;
        public float dampers = 1500f;
        public float carPower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        /// <summary>Centre of mass in the vehicle's local space, applied every physics step.</summary>
        public Vector3 shiftCentre = new(0f, -0.8f, 0f);
        public float maxSteerAngle = 25f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 2500f;
        public float idleRPM = 500f;
        public float stiffness = 7f;
        public bool automaticGear = true;
        /// <summary>Index 0 is reverse (negative), 1 to 5 forward.</summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
    }

    [SettingsRecord]
    public sealed class CarRefs
    {
        /// <summary>Plays "WipeFade" after a mud splash.</summary>
        public Animator? animator;
        public ParticleSystem? mudSplashVFX;
        public Node? rpmNeedle;
        public Text? speedText;
        public Text? gearText;
    }

    /// <summary>One kind of ground, recognised by the tag of the collider under a wheel.</summary>
    [SettingsRecord]
    public sealed class HitGround
    {
        public string tag = "street";
        public bool grounded;
        public AudioClip? brakeSound;
        public AudioClip? groundSound;
        public Color brakeColor = new(0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// How the wheel colliders turn the settings into grip and travel, and how the driven wheels share their
    /// torque; values of our own beside the settings above.
    /// </summary>
    [SettingsRecord]
    public sealed class WheelModelSettings
    {
        /// <summary>How the front tyres' curves become friction, and the back tyres'.</summary>
        public TyreCalibration Tyres = TyreCalibration.Plain;
        public TyreCalibration BackTyres = TyreCalibration.Plain;
        /// <summary>Metres of the travel's end where the bump stop pushes, and its push at full compression, N.</summary>
        public float BumpStopLength;
        public float BumpStopForce;
        /// <summary>Most torque, N·m, each driven axle's differential passes between its wheels, and its torque per rad/s of gap; 0 is an open differential.</summary>
        public float AxleLockTorque;
        public float AxleViscosity;
        /// <summary>Most torque, N·m, the coupling between two driven axles passes, and its torque per rad/s of gap; 0 leaves them free.</summary>
        public float CentreLockTorque;
        public float CentreViscosity;
        /// <summary>The traction control's most slip ratio under drive; infinite is none.</summary>
        public float TractionSlip = float.PositiveInfinity;
    }

    /// <summary>The run-time record of one wheel.</summary>
    public sealed class WheelComponent
    {
        public Node wheel = null!;
        public Node axle = null!;
        public WheelCollider collider = null!;
        public Vector3 startPos;
        /// <summary>Accumulated spin of the visual wheel, in [0, 360).</summary>
        public float rotation;
        /// <summary>Smoothed steering angle of the visual wheel.</summary>
        public float rotation2;
        public float maxSteer;
        public bool drive;
        /// <summary>The collider node's local height at creation: the highest the axle may go.</summary>
        public float pos_y;
        /// <summary>Downward speed of the wheel in its last step in the air, m/s; 0 while on the ground.</summary>
        public float fallSpeed;
    }
}
