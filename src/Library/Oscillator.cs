using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace QuarnLibrary;

/// <summary>
/// Sways its node round its starting local position (on the physics clock) and local rotation
/// (on the frame clock) with sine waves.
/// </summary>
public sealed class Oscillator : Component
{
    public float amplitudeX;
    public float frequencyX = 1f;
    public float timeOffsetX;
    public float amplitudeY;
    public float frequencyY = 1f;
    public float timeOffsetY;
    public float amplitudeZ;
    public float frequencyZ = 1f;
    public float timeOffsetZ;

    /// <summary>Rotation sway rates in radians per second, amplitudes in degrees, offsets in seconds.</summary>
    public float speedX;
    public float maxRotationX;
    public float offsetAnimationX;
    public float speedY;
    public float maxRotationY;
    public float offsetAnimationY;
    public float speedZ;
    public float maxRotationZ;
    public float offsetAnimationZ;

    [RunTime] public Vector3 posOffset;
    [RunTime] public Vector3 tempPos;

    protected override void OnFirstFrame() => posOffset = Node.LocalPosition;

    protected override void OnFrame()
    {
        var time = GameEngine.Current.Time;
        float tf = time.StepElapsed;
        float t = time.Elapsed;

        // π rather than 2π: a frequency of 1 is one full wave every 2 seconds.
        tempPos = posOffset;
        tempPos.X += amplitudeX * MathF.Sin(frequencyX * MathF.PI * (tf + timeOffsetX));
        tempPos.Y += amplitudeY * MathF.Sin(frequencyY * MathF.PI * (tf + timeOffsetY));
        tempPos.Z += amplitudeZ * MathF.Sin(frequencyZ * MathF.PI * (tf + timeOffsetZ));
        Node.LocalPosition = tempPos;

        float x = maxRotationX * MathF.Sin(speedX * (t + offsetAnimationX));
        float y = maxRotationY * MathF.Sin(speedY * (t + offsetAnimationY));
        float z = maxRotationZ * MathF.Sin(speedZ * (t + offsetAnimationZ));
        Node.LocalRotation = MathExtF.FromEuler(x, y, z);
    }
}
