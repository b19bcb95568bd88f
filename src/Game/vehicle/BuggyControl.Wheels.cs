using System.Numerics;
using Mudlark.Engine;

namespace GameSystem.Vehicle;

// Per wheel, inside the drive step: spin and steer the visual wheel, sit the axle on the ground, pick the
// wheel's sound and particle colour from the ground under it, and push an airborne vehicle down.
// How the ground grips is the ground collider's own (GroundKinds.Apply); the wheel collider finds it.
public sealed partial class BuggyControl
{
    /// <summary>Downward push for every wheel in the air, so an airborne buggy does not float.</summary>
    private const float AirbornePush = 5000f;

    private void WheelStep(WheelComponent w, int i, WheelCollider c, float dt)
    {
        w.rotation = MathExtF.Repeat(w.rotation + dt * c.rpm * 360f / 60f, 360f);
        if (w.rotation >= 360f) w.rotation = 0f;
        w.rotation2 = MathExtF.Blend(w.rotation2, c.steerAngle, 0.1f);
        w.wheel.localRotation = MathExtF.FromEuler(w.rotation, w.rotation2, 0f);

        var axle = w.axle;
        var axleLocal = axle.localPosition;
        float a0 = axleLocal.Y;
        float y;
        if (c.GetGroundHit(out var hit))
        {
            if (carParticles.brakeParticlePerfab != null) GroundEffect(i, c, hit, dt);
            var u = Vector3.UnitY / node.lossyScale.X;
            float h = Vector3.Dot(axle.position - hit.point, u);
            y = MathExtF.Clamp(a0 - (h - c.radius), -10f, w.pos_y);
        }
        else
        {
            SetEmitting(_particleSystems[i], false);
            y = w.startPos.Y - carWheels.setting.Distance;
            _myRigidbody!.AddForce(-Vector3.UnitY * AirbornePush, ForceMode.Force);
        }
        axle.localPosition = new Vector3(axleLocal.X, y, axleLocal.Z);
    }

    private void GroundEffect(int i, WheelCollider c, in WheelHit hit, float dt)
    {
        if (_particle[i] == null) CreateWheelEffect(i, c);
        var e = _particleSystems[i];
        var a = _particleSounds[i]!;
        float s = hit.sidewaysSlip;
        bool sliding = (brake || MathF.Abs(s) > 0.5f) && speed > 1f;

        // Every kind with the ground's tag applies; the last match wins.
        bool flag = false;
        var kinds = carSetting.hitGround;
        var groundTag = hit.collider?.tag;
        for (int k = 0; k < kinds.Length; k++)
        {
            var kind = kinds[k];
            if (kind.tag != groundTag) continue;
            flag = kind.grounded;
            if (sliding) a.clip = kind.brakeSound;
            else if (a.clip != kind.groundSound && !a.isPlaying) a.clip = kind.groundSound;
            if (e != null) e.main.startColor = kind.brakeColor;
        }

        if (flag && speed > 5f && !brake)
        {
            SetEmitting(e, true);
            a.volume = 0.5f;
            if (!a.isPlaying) a.Play();
        }
        else if ((brake || MathF.Abs(s) > 0.6f) && speed > 1f)
        {
            if (accel < 0f || i >= 2)
            {
                if (!a.isPlaying) a.Play();
                SetEmitting(e, true);
                a.volume = 10f;
            }
        }
        else
        {
            SetEmitting(e, false);
            a.volume = MathExtF.Blend(a.volume, 0f, dt * 10f);
        }
    }

    private void CreateWheelEffect(int i, WheelCollider c)
    {
        var at = _wheels[i].wheel.position - Vector3.UnitY * (c.radius - 0.5f);
        var effect = carParticles.brakeParticlePerfab!.Instantiate(at, Quaternion.Identity);
        effect.name = "WheelParticle";
        effect.SetParent(node);
        var a = effect.AddComponent<AudioSource>();
        a.maxDistance = 50f;
        a.spatialBlend = 1f;
        a.dopplerLevel = 5f;
        a.rolloffMode = AudioRolloffMode.Custom;
        _particle[i] = effect;
        _particleSystems[i] = effect.GetComponent<ParticleSystem>();
        _particleSounds[i] = a;
    }

    private static void SetEmitting(ParticleSystem? system, bool on)
    {
        if (system != null) system.emission.enabled = on;
    }
}
