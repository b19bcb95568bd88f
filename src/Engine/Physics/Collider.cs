using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Physics;

/// <summary>
/// Base of every collider. A collider on a node under a live <see cref="PhysicsBody"/> becomes part of that body;
/// without one it is static and follows its node when the node is moved.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps (trigger moments) instead of colliding.</summary>
    public bool IsTrigger;
    /// <summary>How well a tyre grips this surface: multiplies the friction a wheel on it finds (1 = as its curves say).</summary>
    public float Grip = 1f;
    /// <summary>
    /// What a wheel rolling on this surface loses to it (sinking in, ploughing): a force of this times the wheel's
    /// load against the way the tyre rolls.
    /// </summary>
    public float RollingResistance;

    internal PhysicsWorld? World;
    internal PhysicsBody? AttachedTo;
    /// <summary>The static body this collider owns when no rigid body carries it.</summary>
    internal RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool StaticPoseDirty;
    private Action? _onPoseChanged;

    public PhysicsBody? OwnerBody => AttachedTo;

    protected internal override void OnEnabled()
    {
        _onPoseChanged ??= () => { if (StaticBody != null && World is { WritingPoses: false }) StaticPoseDirty = true; };
        Node.PoseChanged += _onPoseChanged;
        Node.Scene?.Physics.AddCollider(this);
    }

    protected internal override void OnDisabled()
    {
        if (_onPoseChanged != null) Node.PoseChanged -= _onPoseChanged;
        World?.RemoveCollider(this);
    }

    /// <summary>Builds the collider's shapes into the world (on a body, or on a static body of its own).</summary>
    internal virtual void Attach(PhysicsWorld world, PhysicsBody? body)
    {
        var scale = Abs(Node.WorldScale);
        var inner = CreateLocalShape(scale, out var offset, out var localRot);
        if (inner == null) return;
        Vector3 basePos;
        Quaternion baseRot;
        RigidBody target;
        if (body?.Body != null)
        {
            // Pose of this node in the body node's frame (without scale: shapes carry the scale themselves).
            var bodyRotInv = Quaternion.Inverse(body.Node.Rotation);
            var relRot = bodyRotInv * Node.Rotation;
            var relPos = Vector3.Transform(Node.Position - body.Node.Position, bodyRotInv);
            basePos = relPos + Vector3.Transform(offset, relRot);
            baseRot = relRot * localRot;
            target = body.Body;
        }
        else
        {
            basePos = offset;
            baseRot = localRot;
            target = world.CreateStaticBody(this);
        }
        var shape = new ColliderShape(inner, this, basePos, baseRot);
        if (body != null) shape.Translation = basePos - body.CenterOfMass;
        Shapes.Add(shape);
        target.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The shape in the collider node's frame, scaled, with its offset and rotation there.</summary>
    internal virtual RigidBodyShape? CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>World bounds of the collider's shapes (empty when not in a world).</summary>
    public Bounds Bounds
    {
        get
        {
            var b = new Bounds();
            bool any = false;
            foreach (var s in Shapes)
            {
                var wb = s.WorldBoundingBox;
                if (!any) { b.SetMinMax(wb.Min, wb.Max); any = true; }
                else { b.Include((Vector3)wb.Min); b.Include((Vector3)wb.Max); }
            }
            return b;
        }
    }
}
