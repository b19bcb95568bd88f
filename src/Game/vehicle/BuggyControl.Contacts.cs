using System.Collections;
using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

// Crash sound, grip loss exchanged between two vehicles, and the mud splash of a puddle.
public sealed partial class BuggyControl
{
    private static readonly Color GuideColor = new(1f, 0f, 0f, 0.5f);

    /// <summary>Closing speed, m/s, below which a wheel touching down is not a landing worth a sound.</summary>
    public const float HardLandingSpeed = 5f;

    /// <summary>Raised on every contact begun and every hard wheel landing, with the closing speed in m/s along the contact normal.</summary>
    public event Action<float>? Impact;

    protected override void OnContactBegin(Contact contact)
    {
        // The strength of a hit is how fast the two close along the contact normal: a graze at speed is no crash.
        Crash(MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal)), carSounds.HitClip);
        var other = contact.OtherNode.Root.Get<BuggyControl>();
        if (other == null) return;
        // The other vehicle's tyres lose grip; the slip decays again in its drive step.
        other.slip2 = MathExtF.Clamp(contact.RelativeVelocity.Length(), 0f, 5f);
        var body = _myRigidbody;
        if (body == null) return;
        var av = body.AngularVelocity;
        body.AngularVelocity = new Vector3(-0.5f * av.X, 0.5f * av.Y, -0.5f * av.Z);
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, 0.5f * v.Y, v.Z);
    }

    /// <summary>
    /// A wheel came down on the ground at this closing speed. The wheels are rays and raise no contact of their own,
    /// so a landing on them sounds the crash here, as a contact of the body would.
    /// </summary>
    internal void WheelLanded(float closingSpeed)
    {
        if (closingSpeed >= HardLandingSpeed) Crash(closingSpeed, carSounds.LandingClip ?? carSounds.HitClip);
    }

    /// <summary>Closing speed, m/s, from which a hit sounds at full volume.</summary>
    public const float FullHitSpeed = 10f;

    /// <summary>
    /// The crash source's volume for a closing speed: rising as its 1.5th power to full at <see cref="FullHitSpeed"/>,
    /// so a 2 m/s touch is a knock 21 dB down and a 5 m/s bump 9 dB down.
    /// </summary>
    public static float HitVolume(float closingSpeed) => MathF.Pow(MathExtF.Clamp01(closingSpeed / FullHitSpeed), 1.5f);

    private void Crash(float closingSpeed, AudioClip? clip)
    {
        var crash = carSounds.crash;
        if (crash != null && !crash.IsPlaying)
        {
            // A clip changes only on a silent source: a playing one would start again.
            if (clip != null) crash.Clip = clip;
            crash.Volume = HitVolume(closingSpeed);
            crash.Play();
        }
        Impact?.Invoke(closingSpeed);
    }

    protected override void OnContactStay(Contact contact)
    {
        var other = contact.OtherNode.Root.Get<BuggyControl>();
        if (other != null) other.slip2 = 5f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Get<MudPuddle>() == null) return;
        carRefs.mudSplashVFX?.Play();
        StartRoutine(DelayMudSplash());
    }

    private IEnumerator DelayMudSplash()
    {
        yield return new WaitGameSeconds(0.5f);
        carRefs.animator?.Play("WipeFade");
    }

    protected override void OnDrawGuides(Guides guides)
    {
        if (!carSetting.showNormalGizmos) return;
        var scale = Node.WorldScale;
        var rotation = Node.Rotation;
        guides.Box(Node.PointToWorld(new Vector3(0f, 1f / 1.5f, 0f)), new Vector3(2.5f, 2f, 6f) * scale, rotation, GuideColor);
        guides.Sphere(Node.PointToWorld(carSetting.shiftCentre / scale.X), 0.2f * scale.X, GuideColor);
    }
}
