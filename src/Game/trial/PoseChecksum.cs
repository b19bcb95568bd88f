using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Trial;

/// <summary>The bits of the buggy's pose and motion folded into one number: two runs that match to the bit give the same one.</summary>
public static class PoseChecksum
{
    public static ulong Of(BuggyControl car)
    {
        ulong h = 14695981039346656037UL;
        var node = car.Node;
        var body = car._myRigidbody;
        var p = node.Position;
        var q = node.Rotation;
        var v = body?.Velocity ?? default;
        var w = body?.AngularVelocity ?? default;
        ReadOnlySpan<float> bits = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z, car.motorRPM];
        foreach (float f in bits)
        {
            h ^= BitConverter.SingleToUInt32Bits(f);
            h *= 1099511628211UL;
        }
        return h;
    }
}
