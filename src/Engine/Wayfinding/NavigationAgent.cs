using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Wayfinding;

/// <summary>
/// Something that stands and walks on the navigation mesh: it has a radius, and walks in a straight line toward
/// a goal, kept on the mesh as it goes; it stops where the mesh ends (a steep bank, a thicket). No path finding:
/// wanderers pick goals near them.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>How far from its centre the agent takes up room, in metres.</summary>
    public float Radius = 0.5f;
    /// <summary>Walking speed in metres per second.</summary>
    public float Speed = 1.2f;
    /// <summary>The areas it walks on.</summary>
    public int AreaMask = NavigationAreas.AnyArea;

    private Vector3 _goal;

    public bool IsWalking { get; private set; }

    public Vector3 Goal => _goal;

    public void WalkTo(Vector3 goal)
    {
        _goal = goal;
        IsWalking = true;
    }

    public void Halt() => IsWalking = false;

    protected internal override void OnFrame()
    {
        if (!IsWalking) return;
        var at = Node.Position;
        var flat = new Vector3(_goal.X - at.X, 0f, _goal.Z - at.Z);
        float left = flat.Length();
        float step = Speed * Engine.Time.Delta;
        if (left <= MathF.Max(step, 0.05f))
        {
            IsWalking = false;
            step = left;
        }
        if (left < 1e-5f) return;
        var direction = flat / left;
        var next = at + direction * step;
        // Back onto the mesh; the search reaches a little more than a step so slopes between vertices still find it.
        if (!Engine.Navigation.FindNearest(next, Radius + step + 1f, AreaMask, out var onMesh)
            || Vector3.DistanceSquared(new Vector3(onMesh.X, 0f, onMesh.Z), new Vector3(next.X, 0f, next.Z)) > 0.01f)
        {
            IsWalking = false;
            return;
        }
        Node.Position = onMesh;
        // Turns toward the walk within a few frames rather than snapping.
        Node.Rotation = MathExtF.BlendRotation(Node.Rotation, MathExtF.LookAlong(direction), 8f * Engine.Time.Delta);
    }
}
