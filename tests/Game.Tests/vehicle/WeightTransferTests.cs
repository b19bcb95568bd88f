using System.Numerics;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

/// <summary>The body's weight moves as a driver feels it, and the shock absorbers show it.</summary>
public sealed class WeightTransferTests
{
    public enum Manoeuvre { Launch, Brake, RightTurn }

    /// <summary>A shock that shortens by at least this much, in metres, more than the other end is plainly seen.</summary>
    private const float Visible = 0.01f;

    [Theory]
    [InlineData(Manoeuvre.Launch)]      // the tail squats
    [InlineData(Manoeuvre.Brake)]       // the nose dips
    [InlineData(Manoeuvre.RightTurn)]   // the body leans out, onto the left wheels
    public void The_loaded_shocks_shorten_more_than_the_others(Manoeuvre manoeuvre)
    {
        using var rig = BuggyRig.Create();
        var finger = rig.Finger();
        rig.Idle(1.5f);
        var rest = ShockLengths(rig.Car);

        switch (manoeuvre)
        {
            case Manoeuvre.Launch:
                finger.Hold(new Vector2(0f, 1f));
                rig.Idle(0.4f);
                break;
            case Manoeuvre.Brake:
                finger.Hold(new Vector2(0f, 1f));
                rig.RunUntil(() => rig.Car.speed >= 50f, 10f);
                finger.Lift();
                rig.Idle(0.3f);
                break;
            case Manoeuvre.RightTurn:
                finger.Hold(new Vector2(0f, 1f));
                rig.RunUntil(() => rig.Car.speed >= 30f, 10f);
                finger.Hold(new Vector2(1f, 0f));
                rig.Idle(0.8f);
                break;
        }
        var now = ShockLengths(rig.Car);
        // Shortening of each shock: front right, front left, back right, back left.
        var shorter = new float[4];
        for (int i = 0; i < 4; i++) shorter[i] = rest[i] - now[i];
        float front = (shorter[0] + shorter[1]) * 0.5f, back = (shorter[2] + shorter[3]) * 0.5f;
        float right = (shorter[0] + shorter[2]) * 0.5f, left = (shorter[1] + shorter[3]) * 0.5f;
        var (loaded, other) = manoeuvre switch
        {
            Manoeuvre.Launch => (back, front),
            Manoeuvre.Brake => (front, back),
            _ => (left, right),
        };
        Assert.True(loaded > other + Visible, $"{manoeuvre}: loaded end shortened {loaded:0.000} m, the other {other:0.000} m");
    }

    private static float[] ShockLengths(BuggyControl car)
    {
        var shocks = car.Node.Get<Spring>()!.SpringsObject;
        return shocks.Select(s => Vector3.Distance(s.SpringUp!.Position, s.SpringDown!.Position)).ToArray();
    }
}
