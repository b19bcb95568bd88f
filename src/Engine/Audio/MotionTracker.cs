using System.Numerics;

namespace Mudlark.Engine.Audio;

/// <summary>
/// The smoothed velocity of a sound or the listener, behind the Doppler shift, from where its node is at each
/// mixed block. Bodies move in physics steps that do not fall one to a frame: a frame with no step and one with two
/// would read as a stop and a double speed, and warble every shifted sound; a node that has not moved since the last
/// block is taken to be between steps, and the next move is spread over all the time since it last moved.
/// </summary>
internal struct MotionTracker
{
    /// <summary>Time over which the measured velocity is smoothed, seconds.</summary>
    private const float SmoothingSeconds = 0.2f;
    /// <summary>Unmoved this long, a node is standing, not between two steps.</summary>
    private const float StillSeconds = 0.1f;

    private Vector3 _last;
    private float _sinceMoved;
    private bool _started;

    public Vector3 Velocity { get; private set; }

    /// <summary>Starts again at a position, standing.</summary>
    public void Reset(Vector3 position)
    {
        _last = position;
        _sinceMoved = 0f;
        _started = true;
        Velocity = Vector3.Zero;
    }

    /// <summary>Takes the node's position at the end of a block of <paramref name="seconds"/>; the first one starts it, standing.</summary>
    public void Track(Vector3 position, float seconds)
    {
        if (!_started)
        {
            Reset(position);
            return;
        }
        _sinceMoved += seconds;
        if (position != _last)
        {
            // Weighed by the time the move took, so moves that came late or early average to the true speed.
            Velocity = Vector3.Lerp(Velocity, (position - _last) / _sinceMoved, Share(_sinceMoved));
            _last = position;
            _sinceMoved = 0f;
        }
        else if (_sinceMoved >= StillSeconds)
        {
            // Settled to a standstill outright: a speed dwindling through the tiniest floats would cost the
            // processor dearly on every block.
            var v = Vector3.Lerp(Velocity, Vector3.Zero, Share(seconds));
            Velocity = v.LengthSquared() < 1e-6f ? Vector3.Zero : v;
        }
    }

    private static float Share(float seconds) => 1f - MathF.Exp(-seconds / SmoothingSeconds);
}
