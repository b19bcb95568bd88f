using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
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

/// <summary>A primitive shape carrying its collider, so queries and filters map back without a lookup.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Collider owner, Vector3 basePosition, Quaternion baseRotation)
        : base(inner, basePosition, JMatrix.CreateFromQuaternion(baseRotation))
    {
        Owner = owner;
        BasePosition = basePosition;
    }

    public readonly Collider Owner;
    /// <summary>Offset in the body node's frame before the centre of mass is taken off.</summary>
    public readonly Vector3 BasePosition;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public Vector3 Center;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        var s = Vector3.Max(Abs(Size) * scale, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public Vector3 Center;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        return new SphereShape(MathF.Max(1e-3f, MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
    }
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    /// <summary>Total height, caps included.</summary>
    public float Height = 2f;
    /// <summary>Axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction = 1;
    public Vector3 Center;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        float axisScale = Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float radial = Direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = MathF.Max(1e-3f, MathF.Abs(Radius) * radial);
        float straight = MathF.Max(0f, MathF.Abs(Height) * axisScale - 2f * r);
        // The library's capsule runs along local y.
        rotation = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, straight);
    }
}

/// <summary>A static triangle mesh. Triangles wind so that (b−a)×(c−a) faces the solid's outside.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    internal override void Attach(PhysicsWorld world, PhysicsBody? body)
    {
        if (Mesh == null || Mesh.Indices.Length < 3) return;
        if (body != null) world.Scene.Engine.Log.Warning("A mesh collider is static only; it ignores the rigid body above it.", this);
        var scale = Node.WorldScale;
        var src = Mesh.Vertices;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = src[i] * scale;
        var idx = new int[Mesh.Indices.Length / 3 * 3];
        for (int i = 0; i < idx.Length; i++) idx[i] = Mesh.Indices[i];
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, idx, true); }
        catch (Exception e)
        {
            world.Scene.Engine.Log.Error($"Mesh collider '{Name}' has no usable triangles: {e.Message}", this);
            return;
        }
        var target = world.CreateStaticBody(this);
        foreach (var t in TriangleShape.CreateAllShapes(tm))
        {
            Shapes.Add(t);
            target.AddShape(t, MassInertiaUpdateMode.Preserve);
        }
    }
}
