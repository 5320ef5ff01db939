/*
 * Tests that a physics scene repeats bit for bit and that three kinds of joint hold their bodies
 * within tolerances. RunScene resets the engine, builds a seeded scene, steps it and returns one
 * number, which the theory compares over three runs. The contact part of that number gathers in a
 * static field of EventHash, so RunScene must seed it before stepping and read it afterwards. The
 * joint tests build small set-ups of their own and measure distances and angles while or after
 * stepping.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class DeterminismAndJointTests : EngineTest
{
    /// <summary>Folds every contact notification into a hash, in the order they come.</summary>
    private sealed class EventHash : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
    {
        /// <summary>
        /// Static, so notifications from different bodies run into one value and their order across
        /// bodies counts too.
        /// </summary>
        public static ulong Value;

        public void OnCollisionEnter(Collision collision) => Add("enter " + Name + " " + collision.Collider.Name);

        public void OnCollisionExit(Collision collision) => Add("exit " + Name + " " + collision.Collider.Name);

        private static void Add(string text)
        {
            foreach (char c in text)
            {
                // Xor and then multiply makes the result depend on the place of each character,
                // not just on which ones occur; the product wraps at 64 bits.
                Value = (Value ^ c) * 1099511628211UL;
            }
        }
    }

    /// <summary>A floor, a tumble of boxes and spheres and two limp ragdolls, stepped 2,000 times; a hash of every pose and of the contact notifications.</summary>
    private static ulong RunScene(bool threaded = false)
    {
        EngineRuntime.Reset();
        PhysicsScene.World.Multithreaded = threaded;
        // A fixed seed repeats the scene only while the draws keep their order: x, z and then two
        // angles for each body.
        Rand.InitState(7);
        PhysicsScene.Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector3(Rand.Range(-2f, 2f), 1f + (i * 0.6f), Rand.Range(-2f, 2f));
            var rb = i % 3 == 0 ? PhysicsScene.DynamicSphere($"S{i}", p, 0.3f) : PhysicsScene.DynamicBox($"B{i}", p, new Vector3(0.5f, 0.4f, 0.6f));
            rb.Transform.Rotation = Quat.Euler(Rand.Range(0f, 90f), Rand.Range(0f, 90f), 0f);
            rb.SceneObject.AddComponent<EventHash>();
            bodies.Add(rb);
        }

        for (int i = 0; i < 2; i++)
        {
            var owner = new SceneObject($"Ragdoll{i}");
            owner.Transform.Position = new Vector3(4f * i, 1f, 4f);
            var r = RagdollBuilder.BuildHumanoid(owner);
            r.State = RagdollState.Dead;
            // Ragdoll bodies get no EventHash here; they count through their final poses and
            // through contacts that the tumbling bodies report with them.
            bodies.AddRange(r.Muscles.Select(m => m.Rigidbody));
        }

        // Without this a second run would go on from the first run's value and differ even if the
        // motion was the same.
        EventHash.Value = 14695981039346656037UL;
        PhysicsScene.Simulate(2000);

        ulong hash = EventHash.Value;
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position;
            var q = rb.Transform.Rotation;
            // The raw bits are hashed, so a difference in the last bit of one float changes the
            // result; there is no tolerance.
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }

        return hash;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_stepped_the_same_way_ends_in_the_same_state(bool threaded)
    {
        // The three runs share one mode, so this asks for repeatability within a mode, not for
        // equal results across modes.
        ulong first = RunScene(threaded);
        ulong second = RunScene(threaded);
        ulong third = RunScene(threaded);
        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }

    [Fact]
    public void A_configurable_joint_holds_its_body_at_an_anchor_that_follows_the_transform_until_released()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0f, 3f, 0f);
        var joint = holder.AddComponent<ConfigurableJoint>();
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(0f, 3f, 0f), 0.3f);
        joint.ConnectedBody = ball;
        PhysicsScene.Simulate(50);
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, 0f), ball.Transform.Position) < 0.05f, "held against gravity");

        // 50 moves of 0.04 carry the anchor from x = 0 to x = 2, with one step after each so that
        // the ball is dragged along, not left behind by a jump.
        for (int i = 0; i < 50; i++)
        {
            holder.Transform.Position += new Vector3(0.04f, 0f, 0f);
            PhysicsScene.Simulate(1);
        }

        PhysicsScene.Simulate(50);
        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 0f), ball.Transform.Position) < 0.1f, $"followed the anchor to {ball.Transform.Position}");

        joint.ConnectedBody = null;
        PhysicsScene.Simulate(25);
        Assert.True(ball.Transform.Position.Y < 2f, "let go, it falls");
    }

    [Fact]
    public void A_fixed_joint_welds_two_bodies_together()
    {
        var a = PhysicsScene.DynamicBox("A", new Vector3(0f, 5f, 0f), new Vector3(0.5f));
        var b = PhysicsScene.DynamicBox("B", new Vector3(1f, 5f, 0f), new Vector3(0.5f));
        a.UseGravity = false;
        // With its collider off, b cannot be carried along by contact, which leaves the weld to do
        // it.
        b.GetComponent<BoxCollider>()!.Enabled = false;
        var weld = b.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        a.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange);
        PhysicsScene.Simulate(100);
        // Only the pose of b relative to a is checked, so the pair may drift. The spin on a tests
        // both parts of the weld: b must circle at 1 m and also turn with a.
        Assert.Equal(1f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 0.05f);
        Assert.True(Quat.Angle(a.Transform.Rotation, b.Transform.Rotation) < 3f);
    }

    [Fact]
    public void A_character_joint_keeps_swing_and_twist_within_its_limits()
    {
        // A rod hanging from the world at its top; twist about its own axis (down) and swing it sideways hard.
        var rod = new SceneObject("Rod");
        rod.Transform.Position = new Vector3(0f, 5f, 0f);
        var capsule = rod.AddComponent<CapsuleCollider>();
        capsule.Height = 1f;
        capsule.Radius = 0.1f;
        capsule.Center = new Vector3(0f, -0.5f, 0f);
        var rb = rod.AddComponent<Rigidbody>();
        var joint = rod.AddComponent<CharacterJoint>();
        joint.Axis = -Vector3.UnitY;
        joint.Swing1Limit = joint.Swing2Limit = 30f;
        joint.LowTwistLimit = -10f;
        joint.HighTwistLimit = 10f;
        PhysicsScene.Simulate(1);
        rb.AddForceAtPosition(new Vector3(6f, 0f, 0f), new Vector3(0f, 4f, 0f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, 0.03f, 0f), ForceMode.Impulse);
        float maxSwing = 0f;
        float maxTwist = 0f;
        for (int i = 0; i < 100; i++)
        {
            PhysicsScene.Simulate(1);
            var down = Vector3.Transform(-Vector3.UnitY, rod.Transform.Rotation);
            maxSwing = MathF.Max(maxSwing, VectorExt.Angle(-Vector3.UnitY, down));
            // Turning the rod's down direction back to world down removes the swing and leaves the
            // twist. The right-hand factor applies first: a pure 30 degree swing is undone to the
            // identity and reads 0, while a pure 10 degree twist leaves down where it was and
            // reads 10.
            var twistFree = Quaternion.Normalize(Quat.FromToRotation(down, -Vector3.UnitY) * rod.Transform.Rotation);
            maxTwist = MathF.Max(maxTwist, Quat.Angle(Quaternion.Identity, twistFree));
        }

        // The lower bounds prove that the pushes really drove the rod towards its limits of 30 and
        // 10 degrees; the upper ones allow 6 and 4 degrees of give.
        Assert.InRange(maxSwing, 20f, 36f);
        Assert.InRange(maxTwist, 3f, 14f);
        Assert.Equal(5f, rod.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(1f, 0f, 15f)]
    [InlineData(0f, 1f, 45f)]
    public void A_character_joint_swings_each_way_as_far_as_its_own_limit(float pushX, float pushZ, float limit)
    {
        // Hanging down; turning about z (swing 1, 15 degrees) tilts it toward x, about x (swing 2, 45) toward z.
        var rod = new SceneObject("Rod");
        rod.Transform.Position = new Vector3(0f, 5f, 0f);
        var capsule = rod.AddComponent<CapsuleCollider>();
        capsule.Height = 1f;
        capsule.Radius = 0.1f;
        capsule.Center = new Vector3(0f, -0.5f, 0f);
        var rb = rod.AddComponent<Rigidbody>();
        var joint = rod.AddComponent<CharacterJoint>();
        joint.Axis = -Vector3.UnitY;
        joint.SwingAxis = Vector3.UnitZ;
        joint.Swing1Limit = 15f;
        joint.Swing2Limit = 45f;
        PhysicsScene.Simulate(1);
        rb.AddForceAtPosition(new Vector3(pushX, 0f, pushZ) * 6f, new Vector3(0f, 4f, 0f), ForceMode.Impulse);
        float maxSwing = 0f;
        for (int i = 0; i < 100; i++)
        {
            PhysicsScene.Simulate(1);
            maxSwing = MathF.Max(maxSwing, VectorExt.Angle(-Vector3.UnitY, Vector3.Transform(-Vector3.UnitY, rod.Transform.Rotation)));
        }

        // Gives 10.5 to 19.25 degrees for the limit of 15 and 31.5 to 53.75 for 45. The ranges do
        // not overlap, so a joint that swapped its two swing limits would fail both cases.
        Assert.InRange(maxSwing, limit * 0.7f, (limit * 1.15f) + 2f);
    }
}
