using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

// Per wheel, inside the drive step: spin and steer the visual wheel, sit the axle on the ground, pick the
// wheel's sound and particle colour from the ground under it, and push an airborne vehicle down.
// How the ground grips is the ground collider's own (GroundKinds.Apply); the wheel collider finds it.
public sealed partial class BuggyControl
{
    /// <summary>Downward push for every wheel in the air, so an airborne buggy does not float.</summary>
    private const float AirbornePush = 5000f;

    private void WheelStep(WheelComponent w, int i, WheelCollider c, float dt)
    {
        w.rotation = MathExtF.Repeat(w.rotation + dt * c.Rpm * 360f / 60f, 360f);
        if (w.rotation >= 360f) w.rotation = 0f;
        w.rotation2 = MathExtF.Blend(w.rotation2, c.SteerAngle, 0.1f);
        w.wheel.LocalRotation = MathExtF.FromEuler(w.rotation, w.rotation2, 0f);

        var axle = w.axle;
        var axleLocal = axle.LocalPosition;
        float a0 = axleLocal.Y;
        float y;
        if (c.TryGetGroundContact(out var hit))
        {
            _landingSpeed = MathF.Max(_landingSpeed, w.fallSpeed);
            w.fallSpeed = 0f;
            if (carParticles.brakeParticlePerfab != null) GroundEffect(i, c, hit, dt);
            var u = Vector3.UnitY / Node.WorldScale.X;
            float h = Vector3.Dot(axle.Position - hit.Point, u);
            y = MathExtF.Clamp(a0 - (h - c.Radius), -10f, w.pos_y);
        }
        else
        {
            SetEmitting(_particleSystems[i], false);
            // How fast this wheel comes down while in the air: the landing's closing speed when it touches.
            w.fallSpeed = MathF.Max(0f, -_myRigidbody!.VelocityAt(c.Node.Position).Y);
            y = w.startPos.Y - carWheels.setting.Distance;
            _myRigidbody!.AddForce(-Vector3.UnitY * AirbornePush, ForceKind.Force);
        }
        axle.LocalPosition = new Vector3(axleLocal.X, y, axleLocal.Z);
    }

    private void GroundEffect(int i, WheelCollider c, in WheelContact hit, float dt)
    {
        if (_particle[i] == null) CreateWheelEffect(i, c);
        var e = _particleSystems[i];
        var a = _particleSounds[i]!;
        float s = hit.SideSlip;
        bool sliding = (brake || MathF.Abs(s) > 0.5f) && speed > 1f;

        // Every kind with the ground's tag applies; the last match wins.
        bool flag = false, matched = false;
        var kinds = carSetting.hitGround;
        var groundTag = GroundKinds.SurfaceTag(hit.Collider, hit.Point);
        for (int k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            if (kind.tag != groundTag) continue;
            flag = kind.grounded;
            matched = true;
            // The loops play on for good, so waiting for a silent source would keep a skid's or the last ground's
            // loop under a wheel that now rolls here; every loop is as long, so the new one goes on from the same place.
            if (sliding) SwitchLoop(a, kind.brakeSound);
            else SwitchLoop(a, kind.groundSound);
            if (e != null) e.Base.Color = kind.brakeColor;
        }

        bool rolling = speed > 5f && !brake;
        if (flag && rolling)
        {
            SetEmitting(e, true);
            a.Volume = 0.5f;
            if (!a.IsPlaying) PlayWheelLoop(a, i);
        }
        else if ((brake || MathF.Abs(s) > 0.6f) && speed > 1f)
        {
            if (accel < 0f || i >= 2)
            {
                if (!a.IsPlaying) PlayWheelLoop(a, i);
                SetEmitting(e, true);
                // Full volume: a source is never louder than its clip, which is made at the level a skid should have.
                a.Volume = 10f;
            }
        }
        else if (matched && rolling)
        {
            // A ground that raises no dust (tarmac) still sounds under a rolling tyre.
            SetEmitting(e, false);
            a.Volume = 0.5f;
            if (!a.IsPlaying) PlayWheelLoop(a, i);
        }
        else
        {
            SetEmitting(e, false);
            a.Volume = MathExtF.Blend(a.Volume, 0f, dt * 10f);
        }
    }

    /// <summary>
    /// Starts a wheel's loop a quarter of the clip further on than the wheel before: four wheels playing one clip in
    /// step would add up to 12 dB and sound as one wheel; apart they add up to 6 dB and sound like four.
    /// </summary>
    private static void PlayWheelLoop(AudioSource a, int i)
    {
        a.Play();
        if (a.Clip != null) a.Time = i * a.Clip.Length / 4f;
    }

    private static void SwitchLoop(AudioSource a, AudioClip? clip)
    {
        if (a.Clip == clip) return;
        float at = a.Time;
        a.Clip = clip;
        if (clip != null) a.Time = at % clip.Length;
    }

    private void CreateWheelEffect(int i, WheelCollider c)
    {
        var at = _wheels[i].wheel.Position - Vector3.UnitY * (c.Radius - 0.5f);
        var effect = carParticles.brakeParticlePerfab!.Spawn(at, Quaternion.Identity);
        effect.Name = "WheelParticle";
        effect.SetParent(Node);
        var a = effect.Add<AudioSource>();
        a.MaxDistance = 50f;
        a.SpatialAmount = 1f;
        a.DopplerAmount = 5f;
        a.Rolloff = RolloffShape.Custom;
        // The ground's sound runs on without a gap while the wheel rolls; replayed at each end it would fall
        // silent for a step each time.
        a.Loop = true;
        _particle[i] = effect;
        _particleSystems[i] = effect.Get<ParticleSystem>();
        _particleSounds[i] = a;
    }

    private static void SetEmitting(ParticleSystem? system, bool on)
    {
        if (system != null) system.Emission.Enabled = on;
    }
}
