/*
 * Checks the physics world through its nodes: how bodies move, which contact and trigger moments
 * arrive, what rays hit and how static colliders follow their parents. Each test builds boxes in a
 * PhysicsTestScene, advances it by fixed steps of 0.02 s and reads the result from nodes, bodies
 * or a MomentRecorder. Changes made to nodes between steps are checked after at least one more
 * step, or by a ray cast that follows one.
 */
using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Tests.Physics;

public class PhysicsBodyAndContactTests
{
    [Fact]
    public void Gravity_and_forces_act_within_the_step_and_the_node_follows_the_body()
    {
        using var s = new PhysicsTestScene();
        var ball = s.Box("Ball", new Vector3(0, 100, 0), Vector3.One, dynamic: true, mass: 2f);
        var rb = ball.Get<PhysicsBody>()!;
        rb.AngularDrag = 0f;
        // 50 steps are 1 s of free fall, giving -9.81 m/s and a drop of 4.905 m. Adding up
        // semi-implicit steps of 0.02 s would drop about 0.098 m more, which the tolerance of 0.1
        // on the height still allows.
        s.Steps(50);
        Assert.Equal(-9.81f, rb.Velocity.Y, 0.01f);
        Assert.Equal(100f - 0.5f * 9.81f, ball.Position.Y, 0.1f);

        // A force added before a step shows up in that very step (no one-step lag).
        var v0 = rb.Velocity;
        rb.AddForce(new Vector3(20f, 0, 0));
        s.Steps(1);
        // 20 N on 2 kg is 10 m/s², which over one step of 0.02 s adds 0.2 m/s.
        Assert.Equal(20f / 2f * 0.02f, rb.Velocity.X - v0.X, 1e-4f);
        s.Steps(1);
        Assert.Equal(0.2f, rb.Velocity.X, 1e-4f); // forces last one step only

        // Writing the node teleports the body; moving the centre of mass leaves the node where it is.
        ball.Position = new Vector3(5, 50, 5);
        // If the node's origin were taken from the centre of mass, this would shift it by 0.4 m.
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        Assert.Equal(new Vector3(5, 50, 5), ball.Position);
        float vy = rb.Velocity.Y;
        s.Steps(1);
        Assert.Equal(5f, ball.Position.X, 0.05f);
        // The speed survives the teleport, so the next step carries on from the new place. Gravity
        // adds about 0.004 m within that step, well inside the tolerance.
        Assert.Equal(50f + vy * 0.02f, ball.Position.Y, 0.02f);
    }

    [Fact]
    public void A_landing_box_gets_one_begin_with_the_impact_speed_then_stays_and_ends_on_both_nodes()
    {
        using var s = new PhysicsTestScene();
        // One metre thick and centred at -0.5, so its top lies at y = 0. The crate's underside
        // starts at 5.5 - 0.5 = 5 m above it.
        var ground = s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        var crate = s.Box("Crate", new Vector3(0, 5.5f, 0), Vector3.One, dynamic: true);
        var onCrate = crate.Add<MomentRecorder>();
        var onGround = ground.Add<MomentRecorder>();

        // The fall takes about 1 s, or 50 steps, which leaves around 30 of the 80 for the stay
        // moments counted below.
        s.Steps(80);
        Assert.Equal(1, onCrate.Count("begin Ground"));
        Assert.Equal(1, onGround.Count("begin Crate"));
        // Fell 5 m: about 9.9 m/s at impact, measured before the solver stops it.
        Assert.InRange(onCrate.LastBegin.RelativeVelocity.Y, -10.5f, -9f);
        Assert.Same(ground.Get<BoxCollider>(), onCrate.LastBegin.OtherCollider);
        Assert.True(onCrate.LastBegin.Normal.Y > 0.9f, "the normal points from the other collider to this body");
        // Each side sees the contact from its own point of view, so the ground gets the opposite
        // normal.
        Assert.True(onGround.LastBegin.Normal.Y < -0.9f);
        Assert.True(onCrate.Count("stay Ground") > 20);

        // Lifting the crate clear breaks the contact, and both nodes must hear of it once.
        crate.Position = new Vector3(0, 10, 0);
        s.Steps(2);
        Assert.Equal(1, onCrate.Count("end Ground"));
        Assert.Equal(1, onGround.Count("end Crate"));
    }

    [Fact]
    public void Removing_a_resting_body_leaves_the_others_contacts_running()
    {
        using var s = new PhysicsTestScene();
        var ground = s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        var felled = s.Box("Felled", new Vector3(-3, 0.5f, 0), Vector3.One, dynamic: true);
        var crate = s.Box("Crate", new Vector3(3, 0.5f, 0), Vector3.One, dynamic: true);
        var onCrate = crate.Add<MomentRecorder>();
        // Both boxes start exactly on the ground, so ten steps are enough for their contacts to be
        // running before one is removed.
        s.Steps(10);

        // The removed body's pairs must not linger for the next step's stay moments to walk.
        Node.Destroy(felled);
        s.Steps(3);
        int stays = onCrate.Count("stay Ground");
        s.Steps(3);
        // A resting contact reports one stay per step: three steps, three more entries.
        Assert.Equal(stays + 3, onCrate.Count("stay Ground"));
    }

    [Fact]
    public void A_ball_passing_a_trigger_enters_and_exits_once_and_keeps_its_speed()
    {
        using var s = new PhysicsTestScene();
        // The gate spans x from 4 to 6. A ball of radius 0.5 touches it with its centre at 3.5 and
        // leaves at 6.5, after 0.7 s and 1.3 s at 5 m/s, well within the 3 s run.
        var gate = s.Box("Gate", new Vector3(5, 0, 0), new Vector3(2, 4, 4), dynamic: false);
        gate.Get<BoxCollider>()!.IsTrigger = true;
        var onGate = gate.Add<MomentRecorder>();
        var ball = new Node("Ball");
        ball.Add<SphereCollider>().Radius = 0.5f;
        var rb = ball.Add<PhysicsBody>();
        // Without gravity the ball keeps to a straight line through the gate, and any loss of
        // speed would have to come from the trigger.
        rb.UsesGravity = false;
        rb.AngularDrag = 0f;
        var onBall = ball.Add<MomentRecorder>();
        rb.Velocity = new Vector3(5, 0, 0);

        s.Steps(150);
        Assert.Equal(1, onBall.Count("enter Gate"));
        Assert.Equal(1, onBall.Count("exit Gate"));
        Assert.Equal(1, onGate.Count("enter Ball"));
        Assert.Equal(1, onGate.Count("exit Ball"));
        Assert.Equal(5f, rb.Velocity.X, 1e-3f);
    }

    [Theory]
    [InlineData(-1, false, "Wall")]          // all layers: the trigger is skipped, the wall is hit
    [InlineData(-1, true, "Trigger")]        // asked for triggers: the nearer trigger
    [InlineData(~(1 << 8), false, "Floor")]  // the wall's layer masked out: the ray goes on to the floor
    public void Ray_casts_honour_layers_and_triggers(int mask, bool triggers, string expected)
    {
        using var s = new PhysicsTestScene();
        var trigger = s.Box("Trigger", new Vector3(0, 1, 3), new Vector3(2, 2, 0.2f), dynamic: false);
        trigger.Get<BoxCollider>()!.IsTrigger = true;
        var wall = s.Box("Wall", new Vector3(0, 1, 6), new Vector3(4, 4, 0.5f), dynamic: false);
        // Bit 8 of the mask stands for this layer; the third case clears that bit and leaves the
        // others set.
        wall.Layer = 8;
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), dynamic: false);

        // The ray drops 1 for each 3 forward. From a height of 3 it meets the trigger's top edge
        // at z = 3, the wall's face at z = 5.75 about 1.08 up, and the floor at z = 9.
        var dir = Vector3.Normalize(new Vector3(0, -1, 3));
        Assert.True(s.Physics.CastRay(new Vector3(0, 3, 0), dir, 50f, out var hit, mask, triggers));
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(hit.Distance, Vector3.Distance(new Vector3(0, 3, 0), hit.Point), 1e-3f);
        // Nothing stands above the start, so a ray straight up must report no hit.
        Assert.False(s.Physics.CastRay(new Vector3(0, 3, 0), Vector3.UnitY, 50f, out _));
    }

    [Fact]
    public void A_static_collider_follows_the_ancestors_it_has_now_after_moves_reparenting_and_a_destroyed_sibling()
    {
        using var s = new PhysicsTestScene();
        var holder = new Node("Holder");
        var meshes = new Node("Meshes", holder);
        // These empty siblings come before the wall, so it is not the first child of its parent.
        for (int i = 0; i < 3; i++) _ = new Node($"Part {i}", meshes);
        var wall = s.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.5f), dynamic: false);
        wall.SetParent(meshes);
        // Placed behind the start of the test ray, so it cannot be what the ray hits.
        var doomed = s.Box("Doomed", new Vector3(0, 0, -50), Vector3.One, dynamic: false);
        doomed.SetParent(holder);
        var other = new Node("Other");

        float WallAt()
        {
            // The step comes first so that the physics world takes up the moves and new parents
            // made since the last call.
            s.Steps(1);
            // NaN stands for a miss or for another collider in the way, and fails the comparison
            // with any expected depth.
            return s.Physics.CastRay(new Vector3(0, 0, -10), Vector3.UnitZ, 100f, out var hit) && hit.Collider.Name == "Wall" ? hit.Point.Z : float.NaN;
        }

        // The wall is 0.5 thick and centred at z = 5, so its near face is at 4.75.
        Assert.Equal(4.75f, WallAt(), 1e-3f);
        holder.Position = new Vector3(0, 0, 10);
        Assert.Equal(14.75f, WallAt(), 1e-3f);
        // Changing the parent keeps the world position at z = 15, and the old holder's return to
        // the origin must then leave the wall where it is.
        wall.SetParent(other);
        holder.Position = Vector3.Zero;
        Assert.Equal(14.75f, WallAt(), 1e-3f);
        Node.DestroyAtOnce(doomed);
        other.Position = new Vector3(0, 0, -5);
        // The new parent moves by -5, taking the wall from 15 to 10, even though a node of the old
        // hierarchy has just been destroyed.
        Assert.Equal(9.75f, WallAt(), 1e-3f);
        wall.SetParent(holder);
        holder.SetPose(new Vector3(0, 0, 20), Quaternion.Identity);
        // Back under the holder at z = 10, the wall follows its move of 20 to z = 30, with the
        // near face 0.25 before it.
        Assert.Equal(29.75f, WallAt(), 1e-3f);
    }
}
