/*
 * Checks single rigid bodies against simple mechanics: force units, inertia, gravity, teleporting,
 * compound colliders, layer filtering, bouncing and the fixed-step clock. Most tests create bodies
 * with the PhysicsScene helpers, advance a known number of 0.02 s steps with Simulate, and compare
 * the result with a value worked out by hand. Step drives the whole loop instead, for cases that
 * depend on frame time or on deferred work. PhysicsApi is an alias that keeps the static Physics
 * class apart from the namespace of the same name.
 */
using System.Numerics;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : EngineTest
{
    /// <summary>
    /// Force and Impulse are divided by the mass, Force and Acceleration multiplied by the step
    /// time. The expected speeds are therefore 0.1, 0.2, 5 and 10 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        // A 2 kg body, no gravity, pushed with 10 along x, then one 0.02 s step.
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void Force_modes_change_velocity_as_their_units_say(ForceMode mode, float expected)
    {
        var rb = PhysicsScene.DynamicSphere("Ball", Vector3.Zero, 0.5f, 2f);
        rb.UseGravity = false;
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        PhysicsScene.Simulate(1);
        Assert.Equal(expected, rb.Velocity.X, 0.002f);
        Assert.Equal(0f, rb.Velocity.Y, 0.0001f);

        // A force lasts one step only.
        PhysicsScene.Simulate(1);
        // A push that was not cleared after its step would double the speed here, for instance
        // from 0.1 to 0.2 m/s for Force.
        Assert.Equal(expected, rb.Velocity.X, 0.002f);
    }

    [Fact]
    public void Torque_and_off_centre_forces_spin_the_body_by_its_inertia()
    {
        // Solid sphere: I = 2/5 m r^2 = 0.2 for 2 kg and 0.5 m.
        var rb = PhysicsScene.DynamicSphere("Ball", Vector3.Zero, 0.5f, 2f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.AddTorque(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
        // Read without a step, so an impulse must change the velocity at once: 1 / 0.2 = 5 rad/s.
        // A pure torque leaves the linear velocity at zero.
        Assert.Equal(5f, rb.AngularVelocity.Z, 0.01f);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        var other = PhysicsScene.DynamicSphere("Other", new Vector3(10f, 0f, 0f), 0.5f, 2f);
        other.UseGravity = false;
        other.AngularDrag = 0f;
        // The point lies 0.5 m from the centre along x, so an impulse of 1 along y gives 1 / 2 =
        // 0.5 m/s and a spin of 0.5 x 1 / 0.2 = 2.5 rad/s.
        other.AddForceAtPosition(new Vector3(0f, 1f, 0f), new Vector3(10.5f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(0.5f, other.Velocity.Y, 0.01f);
        Assert.Equal(2.5f, other.AngularVelocity.Z, 0.01f);
    }

    [Fact]
    public void Gravity_pulls_dynamic_bodies_and_not_kinematic_ones_or_those_without_gravity()
    {
        var falling = PhysicsScene.DynamicSphere("Falling", new Vector3(0, 10, 0), 0.5f);
        var floating = PhysicsScene.DynamicSphere("Floating", new Vector3(5, 10, 0), 0.5f);
        floating.UseGravity = false;
        var kinematic = PhysicsScene.DynamicSphere("Kinematic", new Vector3(10, 10, 0), 0.5f);
        kinematic.IsKinematic = true;
        PhysicsScene.Simulate(50);

        // One second of free fall: v = g t, about 9.81 down (drag-free to within a little).
        Assert.Equal(-9.81f, falling.Velocity.Y, 0.25f);
        // The tolerance covers drag and stepwise integration; a simple integrator with 0.02 s
        // steps can differ from the exact fall by about 0.1 m over one second.
        Assert.Equal(10f - (0.5f * 9.81f), falling.Transform.Position.Y, 0.25f);
        Assert.Equal(10f, floating.Transform.Position.Y, 0.001f);
        Assert.Equal(10f, kinematic.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_keeping_its_velocity()
    {
        var rb = PhysicsScene.DynamicSphere("Ball", Vector3.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1f, 0f, 0f);
        PhysicsScene.Simulate(1);
        // Written after a step has already moved the ball to about x = 0.02. The write replaces
        // that, so the next step should leave x at 0.02 again and not 0.04.
        rb.Transform.Position = new Vector3(0f, 20f, 0f);
        PhysicsScene.Simulate(1);
        Assert.Equal(20f, rb.Transform.Position.Y, 0.001f);
        Assert.Equal(0.02f, rb.Transform.Position.X, 0.002f);
        Assert.Equal(1f, rb.Velocity.X, 0.01f);
        // Starting at y = 25 with a reach of 10, the ray can meet the ball only at its new height,
        // near 20.5. This shows that queries see the moved shape too.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 25f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(rb, hit.Rigidbody);
    }

    [Fact]
    public void Child_colliders_belong_to_the_nearest_rigid_body_above_and_move_its_centre_of_mass()
    {
        var root = new SceneObject("Root");
        var rb = root.AddComponent<Rigidbody>();
        root.AddComponent<BoxCollider>().Size = new Vector3(1f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var childBox = child.AddComponent<BoxCollider>();
        childBox.Size = new Vector3(1f);

        // Nested below the child but with a body of its own, so its collider must stop at that
        // body and not go on up to the root's.
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(child.Transform, false);
        var innerRb = inner.AddComponent<Rigidbody>();
        var innerBox = inner.AddComponent<SphereCollider>();

        Assert.Equal(rb, childBox.AttachedRigidbody);
        Assert.Equal(innerRb, innerBox.AttachedRigidbody);
        // Three colliders make two bodies: the two boxes share the root's and the sphere has its
        // own.
        Assert.Equal(2, PhysicsScene.World.BodyCount);

        // Two equal boxes at x = 0 and x = 2: the centre of mass is half way.
        Assert.Equal(1f, rb.WorldCenterOfMass.X, 0.001f);
        Assert.Equal(1f, rb.CenterOfMass.X, 0.001f);
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        // Hands the moved transform to the physics world without a step, so gravity has no chance
        // to act and the centre can be compared exactly: local (1, 0, 0) plus (0, 5, 0).
        PhysicsApi.SyncTransforms();
        Assert.Equal(new Vector3(1f, 5f, 0f), rb.WorldCenterOfMass);

        // Without its own rigid body the inner sphere joins the one above.
        EngineObject.Destroy(innerRb);
        // A loop frame is run before checking, so that the destruction and the collider's change
        // of owner have been carried out.
        Step(1, 0.02f);
        Assert.Equal(rb, innerBox.AttachedRigidbody);
        Assert.Equal(1, PhysicsScene.World.BodyCount);
    }

    [Fact]
    public void A_body_falls_onto_the_floor_and_rests_there_on_its_own_layer_rules()
    {
        PhysicsScene.Floor();
        var resting = PhysicsScene.DynamicBox("Resting", new Vector3(0, 2, 0), new Vector3(1f));
        var ghost = PhysicsScene.DynamicBox("Ghost", new Vector3(3, 2, 0), new Vector3(1f));
        ghost.SceneObject.Layer = 15;
        // Set as (0, 15) and read back as (15, 0): the rule holds for the pair, whichever layer is
        // named first.
        PhysicsApi.IgnoreLayerCollision(0, 15);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(15, 0));
        PhysicsScene.Simulate(150);
        // A box of side 1 rests with its centre half a side above the floor.
        Assert.Equal(0.5f, resting.Transform.Position.Y, 0.03f);
        Assert.True(resting.Velocity.Length() < 0.05f);
        Assert.True(ghost.Transform.Position.Y < -5f, "a layer that ignores the floor's falls through it");
    }

    [Fact]
    public void The_loop_steps_physics_once_per_fixed_step()
    {
        var rb = PhysicsScene.DynamicSphere("Ball", new Vector3(0, 10, 0), 0.5f);
        Step(10, 0.02f);
        Assert.Equal(10, PhysicsScene.World.StepCount);
        Step(5, 0.01f);
        // Five frames of 0.01 s make 0.05 s, enough for two steps of 0.02 s with 0.01 s left over,
        // so the count goes from 10 to 12. Stopping half way between steps keeps float rounding
        // from changing the result.
        Assert.Equal(12, PhysicsScene.World.StepCount);
        Assert.True(rb.Transform.Position.Y < 10f);
    }

    [Fact]
    public void Bounce_comes_from_the_physics_material_the_livelier_body_winning()
    {
        PhysicsScene.Floor();
        var bouncy = new PhysicsMaterial { Friction = 0.6f, Bounciness = 1f };
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(0, 3, 0), 0.5f);
        // Only this ball gets the lively material; the floor and the other ball keep the default.
        // It can bounce only if the higher bounciness of a touching pair is the one used.
        ball.GetComponent<SphereCollider>()!.Material = bouncy;
        var dull = PhysicsScene.DynamicSphere("Dull", new Vector3(5, 3, 0), 0.5f);
        // Falling 2.5 m takes about 0.71 s, so after 1.2 s both balls have landed once. Measuring
        // from here keeps the starting height of 3 out of the maxima, while the bouncing ball's
        // peak near 1.43 s still falls inside the window.
        PhysicsScene.Simulate(60);
        float top = 0f;
        float dullTop = 0f;
        for (int i = 0; i < 60; i++)
        {
            PhysicsScene.Simulate(1);
            top = MathF.Max(top, ball.Transform.Position.Y);
            dullTop = MathF.Max(dullTop, dull.Transform.Position.Y);
        }

        Assert.True(top > 1.5f, $"a bouncy ball comes back up (top {top})");
        Assert.True(dullTop < 0.6f, $"a ball of the default material stays down (top {dullTop})");
    }
}
