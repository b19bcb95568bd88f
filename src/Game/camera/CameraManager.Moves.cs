using System.Collections;
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Camera;

// Timed moves on the rig: distance adjustment, directional offset, follow-strength changes, a scripted move and shakes.
public sealed partial class CameraManager
{
    /// <summary>Metres per second the distance adjustment pulls the camera in or out.</summary>
    private const float PullBackSpeed = 10f;

    /// <summary>Offsets the lower arm along the ground plane: x stays x, y becomes z.</summary>
    public void SetDirectionalOffset(Vector2 offset) => directionalOffset = new Vector3(offset.X, 0f, offset.Y);

    /// <summary>Moves the position follow strength linearly to <paramref name="newVal"/> over <paramref name="time"/> seconds.</summary>
    public void GraduallySetLerpStrength(float newVal, float time) => StartRoutine(GraduallySetLerpStrengthHelper(newVal, time));

    /// <summary>
    /// A routine for the caller to start on the rig: a firm follow of a single target, the strength held while several
    /// are followed, and a gradual return to the firm follow when the list falls back to one.
    /// </summary>
    public IEnumerator SmoothLerpBack()
    {
        while (true)
        {
            if (!usePosLerp)
            {
                yield return null;
                continue;
            }
            float prevPosLerpStr = positionLerpStrengh;
            positionLerpStrengh = 0.95f;
            yield return new WaitCondition(() => targets.Count > 1);
            Engine.Log.Info("CameraManager targets > 1, reverting lerp str.", this);
            positionLerpStrengh = prevPosLerpStr;
            yield return new WaitCondition(() => targets.Count == 1);
            float elapsedTime = 0f, smoothTime = 1f;
            while (targets.Count == 1)
            {
                positionLerpStrengh = 0.5f + (0.95f - 0.5f) * MathExtF.Clamp01(elapsedTime / smoothTime);
                yield return null;
                elapsedTime += Engine.Time.Delta;
                if (elapsedTime >= smoothTime) break;
            }
        }
    }

    /// <summary>A routine for the caller to start: eases the last-built rig's camera to the target's pose over the period.</summary>
    public IEnumerator ManualLerpTransform(Node target, float period)
    {
        var rig = instance ?? throw new InvalidOperationException("ManualLerpTransform needs a camera rig to have been built.");
        var cam = rig.Node;
        var startPos = cam.Position;
        var startRot = cam.Rotation;
        float elapsed = 0f;
        while (elapsed < period)
        {
            float u = MathExtF.Clamp01(elapsed / period);
            float s = u * u * (3f - 2f * u);
            cam.Position = startPos + (target.Position - startPos) * s;
            cam.Rotation = Quaternion.Lerp(startRot, target.Rotation, s);
            yield return null;
            elapsed += Engine.Time.Delta;
        }
    }

    /// <summary>Shakes the camera with the duration and amount of the strength; an undefined value does nothing.</summary>
    public void Shake(CameraShakeType type)
    {
        if (ShakeOf(type) is { } s) Shake(s.Duration, s.Amount);
    }

    /// <summary>The seconds and metres of a shake strength, or null for a value outside the four.</summary>
    public static (float Duration, float Amount)? ShakeOf(CameraShakeType type) => type switch
    {
        CameraShakeType.ExtraLight => (0.25f, 0.08f),
        CameraShakeType.Light => (0.25f, 0.15f),
        CameraShakeType.Medium => (0.5f, 0.5f),
        CameraShakeType.Heavy => (0.75f, 1f),
        _ => null,
    };

    /// <summary>Shakes the camera by up to <paramref name="amount"/> metres for <paramref name="duration"/> seconds, replacing a running shake.</summary>
    public void Shake(float duration, float amount)
    {
        if (shakeRoutine is { IsRunning: true })
        {
            StopRoutine(shakeRoutine);
            Node.LocalPosition = _shakeRest;
        }
        shakeRoutine = StartRoutine(CameraShake(duration, amount));
    }

    private IEnumerator CameraShake(float duration, float amount)
    {
        var rest = _shakeRest = Node.LocalPosition;
        double endTime = Engine.Time.ElapsedPrecise + duration;
        while (Engine.Time.ElapsedPrecise < endTime)
        {
            Node.LocalPosition = rest + Engine.Random.InUnitBall * amount;
            yield return null;
        }
        Node.LocalPosition = rest;
    }

    private IEnumerator DistanceAdjustment()
    {
        while (true)
        {
            float dt = Engine.Time.Delta;
            if (AllTargetsVisible())
            {
                PullBackTick(PullBackSpeed * dt);
                var p = upperArm.LocalPosition;
                if (p.Z > 0f) upperArm.LocalPosition = p with { Z = 0f };
            }
            else PullBackTick(-PullBackSpeed * dt);
            yield return null;
        }
    }

    private bool AllTargetsVisible()
    {
        if (targets.Count <= 1) return true;
        var view = SceneCamera.Primary;
        if (view == null) return true;
        bool allVisible = true;
        for (int i = 0; i < targets.Count; i++)
        {
            var renderer = targets[i].Get<Renderer>()
                ?? throw new InvalidOperationException($"Camera target '{targets[i].Name}' has no renderer to keep in view.");
            if (!renderer.IsVisibleFrom(view)) allVisible = false;
        }
        return allVisible;
    }

    private IEnumerator DirectionalOffset()
    {
        Engine.Log.Info("Lower arm pos directional inf");
        while (true)
        {
            var goal = lowerArmOffSet + directionalOffset * directionalOffsetMult;
            _lowerArm.LocalPosition = MathExtF.Blend(_lowerArm.LocalPosition, goal, 5f * Engine.Time.Delta);
            yield return null;
        }
    }

    private IEnumerator GraduallySetLerpStrengthHelper(float newVal, float time)
    {
        float ogVal = positionLerpStrengh;
        float elapsedTime = 0f;
        while (elapsedTime < time)
        {
            elapsedTime += Engine.Time.Delta;
            yield return null;
            positionLerpStrengh = ogVal + (newVal - ogVal) * MathExtF.Clamp01(elapsedTime / time);
        }
    }
}
