/*
 * Exercises a built humanoid ragdoll through physical steps of 0.02 s: falling, following its
 * animated pose, being hit, pulled, teleported, cloned and drawn. A ragdoll joins two hierarchies,
 * the animated rig under TargetRoot and the simulated bones, and each muscle pairs a rig transform
 * (Target) with a bone and its rigid body. Tests usually build one with Humanoid, change its
 * state, mode or pose, advance with PhysicsScene.Simulate, and then compare bones with targets or
 * with arithmetic worked out by hand. Step is used instead where the whole loop, drawing included,
 * has to run.
 */
using System.Numerics;
using Engine.Physics;
using R3;

namespace Engine.Tests.Physics;

public sealed class RagdollTests : EngineTest
{
    /// <summary>
    /// The owner is positioned before the build, so the rig and the bones start out at the
    /// requested place and no test has to move a finished ragdoll there. The body goes on layer 10.
    /// </summary>
    private static Ragdoll Humanoid(Vector3 at, string name = "Enemy")
    {
        var owner = new SceneObject(name);
        owner.Transform.Position = at;
        return RagdollBuilder.BuildHumanoid(owner, layer: 10);
    }

    /// <summary>
    /// Looks at linear speed only, so a bone spinning in place counts as still. Enumerable.Max
    /// ranks NaN below any number, so one broken body could hide behind the healthy ones; pair this
    /// with AllFinite when checking for blow-ups.
    /// </summary>
    private static float MaxSpeed(Ragdoll r) => r.Muscles.Max(m => m.Rigidbody.Velocity.Length());

    private static bool AllFinite(Ragdoll r) => r.Muscles.All(m => float.IsFinite(m.Bone.Position.X) && float.IsFinite(m.Bone.Position.Y) && float.IsFinite(m.Bone.Position.Z));

    [Fact]
    public void A_built_humanoid_has_eleven_muscles_looked_up_by_rig_or_bone()
    {
        var r = Humanoid(Vector3.Zero);
        Assert.Equal(11, r.Muscles.Count);
        // The path is searched in the animated rig, not among the simulated bones. GetMuscle
        // accepts a transform from either side, and the asserts below show that both lead to the
        // same muscle.
        var head = r.TargetRoot.Find("Hips/Spine/Head")!;
        var muscle = r.GetMuscle(head)!;
        Assert.Equal("Head", muscle.Bone.Name);
        Assert.Equal(r.GetMuscle(muscle.Bone), muscle);
        Assert.Equal(head.Position, muscle.TargetPosition);
        Assert.Equal("Spine", muscle.Parent!.Bone.Name);
        Assert.Null(r.Muscles[0].Parent);
        // The ragdoll's own transform is neither a rig part nor a bone, so the lookup answers null
        // instead of throwing.
        Assert.Null(r.GetMuscle(r.Transform));
        Assert.All(r.Muscles, m => Assert.Equal(m, m.Bone.GetComponent<RagdollBone>()!.Muscle));
    }

    [Fact]
    public void A_dead_ragdoll_falls_and_comes_to_rest_without_exploding()
    {
        PhysicsScene.Floor();
        var r = Humanoid(new Vector3(0f, 0.5f, 0f));
        r.State = RagdollState.Dead;
        // VelocityChange ignores mass: this bone alone gets 20 m/s sideways, and the joints have
        // to spread the jolt through the body without adding energy.
        r.Muscles[1].Rigidbody.AddForce(new Vector3(20f, 0f, 0f), ForceMode.VelocityChange);
        PhysicsScene.Simulate(600);

        Assert.True(AllFinite(r));
        Assert.True(MaxSpeed(r) < 0.05f, $"at rest after 12 s (fastest bone {MaxSpeed(r)})");
        foreach (var m in r.Muscles)
        {
            var p = m.Bone.Position;
            // The small negative bound allows for a bone settling slightly into the floor; the
            // upper one fails if the body stays standing or a limb is propped up.
            Assert.InRange(p.Y, -0.05f, 0.6f);
            Assert.InRange(MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)), 0f, 6f);
        }

        // The joints held: every bone is still near its parent.
        foreach (var m in r.Muscles.Where(m => m.Parent is not null))
        {
            Assert.True(Vector3.Distance(m.Bone.Position, m.Parent!.Bone.Position) < 0.6f, $"{m.Bone.Name} came apart");
        }
    }

    [Fact]
    public void A_kinematic_ragdoll_matches_its_animated_pose()
    {
        var r = Humanoid(Vector3.Zero);
        r.Mode = RagdollMode.Kinematic;
        var arm = r.TargetRoot.Find("Hips/Spine/UpperArm.L")!;
        // The pose is edited on the rig, as an animation would do it. The bones are not touched
        // here and must pick up the change during the steps that follow.
        arm.LocalRotation = Quat.Euler(0f, 0f, -70f);
        r.TargetRoot.Find("Hips")!.LocalPosition = new Vector3(0.3f, 1.2f, 0.1f);
        PhysicsScene.Simulate(10);

        Assert.All(r.Muscles, m =>
        {
            Assert.True(Vector3.Distance(m.Target.Position, m.Bone.Position) < 1e-4f, $"{m.Bone.Name} is off its target");
            Assert.True(Quat.Angle(m.Target.Rotation, m.Bone.Rotation) < 0.05f);
            // Kinematic mode has to reach the bodies too; bones that merely matched the pose could
            // still be pushed away by the solver.
            Assert.True(m.Rigidbody.IsKinematic);
        });

        // Dissolving: colliders off as well; the bones still follow and nothing can hit them.
        foreach (var m in r.Muscles)
        {
            m.Collider!.Enabled = false;
        }

        // Moving the rig's root after the colliders are off shows that following the pose does not
        // depend on having an enabled shape.
        r.TargetRoot.Position = new Vector3(0f, 0f, 2f);
        PhysicsScene.Simulate(2);
        Assert.All(r.Muscles, m => Assert.True(Vector3.Distance(m.Target.Position, m.Bone.Position) < 1e-4f));
        // The ray runs along z from -3 to 7 at x 0.3 and y 1.2, the position given to the hips, so
        // it crosses them both before and after the move of 2. Only the disabled colliders let it
        // pass.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0.3f, 1.2f, -3f), Vector3.UnitZ, 10f));
    }

    [Fact]
    public void An_alive_ragdoll_holds_its_pose_against_gravity()
    {
        PhysicsScene.Floor();
        var r = Humanoid(Vector3.Zero);
        PhysicsScene.Simulate(100);
        Assert.True(AllFinite(r));
        // After two seconds under gravity the bones may lag their targets by up to 0.1 m, since an
        // alive body is held by forces and not placed exactly as a kinematic one is.
        Assert.All(r.Muscles, m => Assert.True(Vector3.Distance(m.Target.Position, m.Bone.Position) < 0.1f, $"{m.Bone.Name} sagged to {m.Bone.Position}"));
        Assert.True(r.IsBalanced);
    }

    [Fact]
    public void Teleport_moves_root_and_bones_together_and_zeroes_their_velocities()
    {
        PhysicsScene.Floor();
        var r = Humanoid(new Vector3(0f, 2f, 0f));
        r.State = RagdollState.Dead;
        PhysicsScene.Simulate(20);
        // Guards the later zero-velocity asserts: 0.4 s of free fall gives about 3.9 m/s, so there
        // is real motion for Teleport to clear.
        Assert.True(MaxSpeed(r) > 1f);
        // Offsets are taken from the first muscle, the one without a parent, and copied to an
        // array now. A lazy query would be evaluated after the teleport and compare the new shape
        // with itself.
        var before = r.Muscles.Select(m => m.Bone.Position - r.Muscles[0].Bone.Position).ToArray();

        r.Teleport(new Vector3(10f, 0f, 0f), Quaternion.Identity);

        // No step runs between Teleport and these asserts, so the root position and the velocities
        // must be changed by the call itself.
        Assert.Equal(new Vector3(10f, 0f, 0f), r.TargetRoot.Position);
        Assert.All(r.Muscles, m =>
        {
            Assert.Equal(Vector3.Zero, m.Rigidbody.Velocity);
            Assert.Equal(Vector3.Zero, m.Rigidbody.AngularVelocity);
        });

        // Root moved by (10, -2, 0) less its fall; the bones kept their shape around the hips.
        for (int i = 0; i < before.Length; i++)
        {
            Assert.True(Vector3.Distance(before[i], r.Muscles[i].Bone.Position - r.Muscles[0].Bone.Position) < 1e-3f);
        }

        Assert.True(r.Muscles[0].Bone.Position.X > 9f);
        // One more step catches a teleport that moved only the transforms: the bodies would then
        // write their old positions back over them.
        PhysicsScene.Simulate(1);
        Assert.True(r.Muscles[0].Bone.Position.X > 9f, "the bodies stay where they were teleported");
    }

    [Fact]
    public void Teleport_turns_the_body_with_the_root()
    {
        var r = Humanoid(Vector3.Zero);
        r.Mode = RagdollMode.Kinematic;
        var arm = r.Muscles.First(m => m.Bone.Name == "LowerArm.R");
        // Position and rotation change in one call. The lower arm is far from the turning axis, so
        // a teleport that shifted the bodies without turning them would show up clearly there.
        r.Teleport(new Vector3(0f, 0f, 5f), Quat.Euler(0f, 90f, 0f));
        PhysicsScene.Simulate(1);
        Assert.True(Vector3.Distance(arm.Target.Position, arm.Bone.Position) < 1e-3f);

        // The right arm pointed along +x; turned 90 degrees about y it points along -z.
        Assert.True(arm.Bone.Position.Z < 5f - 0.4f, $"arm at {arm.Bone.Position}");
    }

    [Fact]
    public void A_hit_unpins_its_bone_and_neighbours_pushes_it_and_recovers()
    {
        var r = Humanoid(Vector3.Zero);
        r.Muscles[0].Rigidbody.UseGravity = false;
        var forearm = r.Muscles.First(m => m.Bone.Name == "LowerArm.L");
        var upper = forearm.Parent!;
        // The un-pin amount of 5 takes 0.5 off the struck bone's pin and half of that, 0.25, off
        // its parent, which gives the 0.5 and 0.75 below. The hips are further up the chain and
        // keep their full pin.
        forearm.Bone.GetComponent<RagdollBone>()!.Hit(5f, new Vector3(0f, 0f, 3000f), forearm.Bone.Position);

        Assert.Equal(0.5f, forearm.PinMultiplier, 0.001f);
        Assert.Equal(0.75f, upper.PinMultiplier, 0.001f);
        Assert.Equal(1f, r.Muscles[0].PinMultiplier);

        PhysicsScene.Simulate(1);
        // The push is applied during a step, hence the single Simulate first: 3000 N for 0.02 s is
        // an impulse of 60 N s along z.
        Assert.True(forearm.Rigidbody.Velocity.Z > 1f, "pushed along the force");
        PhysicsScene.Simulate(60);
        // Compared without a tolerance: after 61 steps, 1.22 s, the pin must have come back to
        // exactly 1 and not overshoot it or creep towards it.
        Assert.Equal(1f, forearm.PinMultiplier);
        Assert.Equal(1f, upper.PinMultiplier);
    }

    [Fact]
    public void Balance_is_lost_when_the_body_is_torn_from_its_pose_and_regained_when_it_returns()
    {
        var r = Humanoid(Vector3.Zero);
        foreach (var m in r.Muscles)
        {
            m.Rigidbody.UseGravity = false;
        }

        // Both events write to one list, so the final assert checks their order as well as their
        // number. A balance flag that flickered near its threshold would add extra entries and
        // fail.
        var events = new List<string>();
        r.BalanceLost.Subscribe(_ => events.Add("lost"));
        r.BalanceRegained.Subscribe(_ => events.Add("regained"));
        foreach (var m in r.Muscles)
        {
            // The same velocity for each bone carries the body off its pose as one piece, so
            // balance is lost through distance from the targets and not through limbs pulling
            // apart.
            m.Rigidbody.AddForce(new Vector3(0f, 0f, 30f), ForceMode.VelocityChange);
        }

        PhysicsScene.Simulate(300);

        Assert.Equal(["lost", "regained"], events);
        Assert.True(r.IsBalanced);
    }

    [Fact]
    public void Killing_loses_balance_and_direct_writes_to_bones_are_left_alone()
    {
        PhysicsScene.Floor();
        var r = Humanoid(Vector3.Zero);
        int lost = 0;
        r.BalanceLost.Subscribe(_ => lost++);
        r.State = RagdollState.Dead;
        // Read before any step: setting the state to Dead must raise the event synchronously, and
        // just once.
        Assert.Equal(1, lost);
        Assert.False(r.IsBalanced);

        // What the game does to a stunned enemy: gravity off, colliders made triggers, the root dragged by hand.
        foreach (var m in r.Muscles)
        {
            m.Rigidbody.UseGravity = false;
            m.Collider!.IsTrigger = true;
        }

        var root = r.Muscles[0];
        var head = r.Muscles.First(m => m.Bone.Name == "Head");
        float headStart = head.Bone.Position.Y;
        for (int i = 0; i < 100; i++)
        {
            // Moves at most 0.05 m per step, which is 2.5 m/s, with a step after each write so
            // that the joints can drag the other bones along. A single jump to the goal would
            // stretch the joints all at once.
            root.Bone.Position = VectorExt.MoveTowards(root.Bone.Position, new Vector3(0f, 3f, 0f), 0.05f);
            PhysicsScene.Simulate(1);
        }

        Assert.True(AllFinite(r));
        Assert.True(MaxSpeed(r) < 10f, "nothing flew off");
        Assert.True(root.Bone.Position.Y > 2f, $"the root went where it was dragged ({root.Bone.Position})");
        // The flags were set by the test, not through the ragdoll. A dead ragdoll that reapplied
        // its own settings during a step would undo them.
        Assert.All(r.Muscles, m => Assert.True(m.Collider!.IsTrigger && !m.Rigidbody.UseGravity));
        Assert.True(head.Bone.Position.Y > headStart + 0.5f, "the rest of the body came along through the joints");

        // A joint attached from outside holds a bone to a point that then moves.
        var hand = new SceneObject("Hand");
        // The hand is put on the root bone before the joint is made, so the connection starts with
        // no gap to close.
        hand.Transform.Position = root.Bone.Position;
        var grip = hand.AddComponent<ConfigurableJoint>();
        grip.ConnectedBody = root.Rigidbody;
        for (int i = 0; i < 50; i++)
        {
            hand.Transform.Position += new Vector3(0.02f, 0f, 0f);
            PhysicsScene.Simulate(1);
        }

        // The hand travels 50 x 0.02 = 1 m in one second. A body that was not held would be left
        // about a metre behind.
        Assert.True(Vector3.Distance(hand.Transform.Position, root.Bone.Position) < 0.1f);
    }

    [Fact]
    public void A_cloned_ragdoll_drives_its_own_bones()
    {
        var r = Humanoid(Vector3.Zero);
        var clone = SceneObject.Instantiate(r.SceneObject, new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<Ragdoll>()!;
        // Only the clone is switched, and kinematic bones go straight to their targets. If its
        // muscles still referred to the source's transforms, the hierarchy and position checks
        // below would catch it.
        clone.Mode = RagdollMode.Kinematic;
        Assert.Equal(11, clone.Muscles.Count);
        Assert.All(clone.Muscles, m => Assert.True(m.Bone.IsChildOf(clone.Transform) && m.Target.IsChildOf(clone.Transform)));
        PhysicsScene.Simulate(2);
        Assert.All(clone.Muscles, m => Assert.True(m.Bone.Position.X > 4f));
        // The source is checked as well, because a shared bone or target would drag it towards the
        // clone at x = 5.
        Assert.All(r.Muscles, m => Assert.True(m.Bone.Position.X < 1f));
    }

    [Theory]
    [InlineData("Hips", RagdollState.Dead, false, 3f)]
    [InlineData("Hips", RagdollState.Alive, false, 3f)]
    [InlineData("LowerArm.L", RagdollState.Dead, false, 4f)]
    [InlineData("Calf.R", RagdollState.Alive, false, 2f)]
    [InlineData("Hips", RagdollState.Alive, true, 3f)]
    public void A_pulled_bone_travels_at_the_set_speed_and_arrives_on_time(string bone, RagdollState state, bool wholeBody, float speed)
    {
        PhysicsScene.Floor();
        var r = Humanoid(Vector3.Zero);
        PhysicsScene.Simulate(20);
        r.State = state;
        var m = r.Muscles.Single(x => x.Bone.Name == bone);
        var start = m.Bone.Position;
        var target = start + new Vector3(1.2f, 2.4f, -1.6f); // 3.2 m away
        float distance = Vector3.Distance(start, target);
        // Rounds up so that the last partial step is included. The offset is about 3.12 m long; at
        // 3 m/s that takes 1.04 s, or 52.07 steps, so 53.
        int steps = (int)MathF.Ceiling(distance / speed / 0.02f);
        if (wholeBody)
        {
            // PullBody takes the animated pose along with the bones, which the head check further
            // down relies on; Pull names a single muscle and the joints bring the rest.
            r.PullBody(target, speed);
        }
        else
        {
            r.Pull(m, target, speed);
        }

        PhysicsScene.Simulate(steps / 2);
        float travelled = Vector3.Distance(start, m.Bone.Position);
        // Half way, the distance must fit a constant speed within 3%. With 53 steps, 26 are run,
        // so 3 m/s should cover about 1.56 m; a pull that eased in or jumped would miss the range.
        Assert.InRange(travelled, speed * (steps / 2) * 0.02f * 0.97f, speed * (steps / 2) * 0.02f * 1.03f);
        Assert.True(r.IsPulling);

        // Runs the remainder instead of another half, because integer division drops a step when
        // the count is odd: 26 + 27 = 53.
        PhysicsScene.Simulate(steps - (steps / 2));
        Assert.True(Vector3.Distance(target, m.Bone.Position) < 0.01f, $"{bone} is {Vector3.Distance(target, m.Bone.Position)} m short");
        Assert.False(r.IsPulling);
        Assert.True(AllFinite(r));
        foreach (var other in r.Muscles.Where(x => x.Parent is not null))
        {
            Assert.True(Vector3.Distance(other.Bone.Position, other.Parent!.Bone.Position) < 0.7f, $"{other.Bone.Name} came apart");
        }

        if (wholeBody)
        {
            var head = r.Muscles.Single(x => x.Bone.Name == "Head");
            Assert.True(Vector3.Distance(head.TargetPosition, head.Bone.Position) < 0.25f, "the body travelled as one, its animated pose with it");
        }

        // Released, the bone is a body again: a hit moves it.
        r.Hit(m, 0f, new Vector3(0f, 0f, 500f), m.Bone.Position, ForceMode.Impulse);
        // Taken after the hit but before the next step, since the impulse shows in the bone's
        // position only once the simulation has advanced.
        var before = m.Bone.Position;
        PhysicsScene.Simulate(2);
        Assert.True(m.Bone.Position.Z > before.Z + 0.01f);
    }

    [Fact]
    public void Parts_hung_on_bones_follow_them_exactly_in_every_drawn_frame()
    {
        PhysicsScene.Floor();
        var r = Humanoid(new Vector3(0f, 0.3f, 0f));
        var head = r.Muscles.Single(m => m.Bone.Name == "Head");
        var arm = r.Muscles.Single(m => m.Bone.Name == "LowerArm.R");

        // A helmet (a plain part) and a hand's prop with a kinematic body and a collider of its own.
        var helmet = new SceneObject("Helmet").Transform;
        // Passing false keeps the local values instead of the world pose; position and rotation
        // are then set relative to the bone and serve as the expected values in the draw hook.
        helmet.SetParent(head.Bone, false);
        helmet.LocalPosition = new Vector3(0f, 0.2f, 0.05f);
        helmet.LocalRotation = Quat.Euler(10f, 0f, 0f);
        var prop = new SceneObject("Prop");
        prop.Transform.SetParent(arm.Bone, false);
        prop.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        prop.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.3f, 0.05f);
        // The kinematic body is the difficult case: it has a pose of its own in the simulation,
        // yet must still follow the bone it hangs from.
        prop.AddComponent<Rigidbody>().IsKinematic = true;

        r.State = RagdollState.Dead;
        r.Hit(r.Muscles[1], 0f, new Vector3(3000f, 0f, 0f), r.Muscles[1].Bone.Position);
        int checkedFrames = 0;
        // Runs the checks at draw time, after whatever the frame did to the transforms. The using
        // declaration removes the hook when the test ends, so it cannot run in later tests.
        using var hook = Loop.AddHook(LoopPhase.Draw, 0, () =>
        {
            checkedFrames++;
            foreach (var m in r.Muscles)
            {
                // The drawn bone is where its body is.
                var com = m.Bone.Position + Vector3.Transform(m.Rigidbody.CenterOfMass, m.Bone.Rotation);
                Assert.True(Vector3.Distance(com, m.Rigidbody.WorldCenterOfMass) < 1e-4f, $"{m.Bone.Name} is drawn off its body");
            }

            // Recomputes where the helmet belongs from the bone's present pose. A part updated
            // before its bone in the frame would trail by one movement and exceed the tolerance.
            Assert.True(Vector3.Distance(head.Bone.TransformPoint(new Vector3(0f, 0.2f, 0.05f)), helmet.Position) < 1e-5f);
            Assert.True(Quat.Angle(head.Bone.Rotation * Quat.Euler(10f, 0f, 0f), helmet.Rotation) < 1e-3f);
            Assert.True(Vector3.Distance(arm.Bone.TransformPoint(new Vector3(0.3f, 0f, 0f)), prop.Transform.Position) < 1e-5f);
        });

        var start = head.Bone.Position;
        // Drawing at 60 frames per second against 50 physics steps per second means 90 frames
        // share about 75 steps, so some frames are drawn with no new step. The attachment must
        // hold in those too.
        Step(90, 1f / 60f);
        // Without this count the test would pass even if the hook never ran.
        Assert.Equal(90, checkedFrames);
        Assert.True(Vector3.Distance(start, head.Bone.Position) > 0.3f, "the body moved, and the parts with it");
    }

    /// <summary>Keeps the strongest contact impulse any bone of a ragdoll reports, as a bone's crack check reads it.</summary>
    private sealed class StrongestImpact : Behaviour, ICollisionEnterHandler, ICollisionStayHandler
    {
        /// <summary>
        /// Static, so the listeners on the different bones share one running maximum. It outlives a
        /// test case and has to be reset before each measurement.
        /// </summary>
        public static float Value;

        public void OnCollisionEnter(Collision collision) => Value = MathF.Max(Value, collision.ImpulseMagnitude);

        /// <summary>
        /// Continuing contacts count as well, because the largest impulse need not come in the step
        /// where two shapes first touch.
        /// </summary>
        public void OnCollisionStay(Collision collision) => OnCollisionEnter(collision);
    }

    /// <summary>How a bone takes a contact impulse, with the crack thresholds of the game's enemies (85 to 250 newton-seconds).</summary>
    private static string CrackOf(float impulse) => impulse < 85f ? "none" : impulse < 250f ? "crack" : "break";

    /// <summary>
    /// The meaning of size depends on the case: newtons held for one step for a push, metres per
    /// second for a boulder. A collapse applies no push, only the fall.
    /// </summary>
    [Theory]
    [InlineData("collapse", 0f, "none")] // a stunned enemy falling down
    [InlineData("push", 100f, "none")] // a fan
    [InlineData("push", 1500f, "none")] // a hand's projectile or beam: 30 N s
    [InlineData("push", 7000f, "crack")] // a boulder's full push: 140 N s
    [InlineData("push", 30000f, "break")] // a black hole's throw: 600 N s
    [InlineData("boulder", 1f, "none")] // rolling to a stop
    [InlineData("boulder", 3f, "crack")]
    [InlineData("boulder", 25f, "break")] // thrown at full speed
    public void Pushes_and_impacts_crack_bones_by_their_size(string what, float size, string expected)
    {
        PhysicsScene.Floor();
        var r = Humanoid(Vector3.Zero);
        PhysicsScene.Simulate(20);
        var chest = r.Muscles.Single(m => m.Bone.Name == "Spine");
        if (what != "boulder")
        {
            // A stunned enemy goes limp and falls; then it is pushed down into the ground at the chest.
            r.State = RagdollState.Dead;
            // A collapse runs no steps here, so that the fall itself lands in the measured
            // stretch. A push first waits 3 s for the body to lie down, which keeps the impacts of
            // falling out of its result.
            PhysicsScene.Simulate(what == "collapse" ? 0 : 150);
        }

        foreach (var m in r.Muscles)
        {
            // Listeners are added only after the settling and falling above, so earlier contacts
            // go unrecorded.
            m.Bone.SceneObject.AddComponent<StrongestImpact>();
        }

        StrongestImpact.Value = 0f;
        switch (what)
        {
            case "push":
                // A game push: a force for one step (an impulse of size x 0.02 s), with the bone's un-pin of 5.
                chest.Bone.GetComponent<RagdollBone>()!.Hit(5f, new Vector3(0f, -size, 0f), chest.Rigidbody.WorldCenterOfMass);
                break;
            case "boulder":
                // The earth hand's boulder: 60 kg at the given speed, into a standing enemy's chest.
                var boulder = PhysicsScene.DynamicSphere("Boulder", chest.Rigidbody.WorldCenterOfMass + new Vector3(0f, 0f, -0.6f), 0.35f, 60f);
                boulder.SceneObject.Layer = 8;
                boulder.UseGravity = false;
                // With 60 kg, speeds of 1, 3 and 25 m/s carry 60, 180 and 1500 N s, which fall on
                // the three sides of the 85 and 250 thresholds.
                boulder.Velocity = new Vector3(0f, 0f, size);
                break;
        }

        PhysicsScene.Simulate(100);
        // The lower bound of a band belongs to it: an impulse of exactly 85 is a crack and exactly
        // 250 a break.
        Assert.True(CrackOf(StrongestImpact.Value) == expected, $"{what} {size}: strongest impulse {StrongestImpact.Value}");
    }

    /// <summary>
    /// The three cases are one push in different units: 7000 N x 0.02 s, 140 N s, and 14 m/s x 10
    /// kg all come to 140 N s.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 7000f)]
    [InlineData(ForceMode.Impulse, 140f)]
    [InlineData(ForceMode.VelocityChange, 14f)] // the spine weighs 10 kg
    public void A_hit_is_a_force_for_one_step_unless_told_otherwise(ForceMode mode, float size)
    {
        var r = Humanoid(Vector3.Zero);
        // A dead body is used so that no pull towards the animated pose adds or removes momentum;
        // with gravity off and no floor, the hit is the only outside push.
        r.State = RagdollState.Dead;
        foreach (var m in r.Muscles)
        {
            m.Rigidbody.UseGravity = false;
        }

        var chest = r.Muscles.Single(m => m.Bone.Name == "Spine");
        r.Hit(chest, 0f, new Vector3(size, 0f, 0f), chest.Rigidbody.WorldCenterOfMass, mode);
        PhysicsScene.Simulate(1);

        // 140 N s into the body: its momentum, whatever the joints shared out.
        float momentum = r.Muscles.Sum(m => m.Rigidbody.Mass * m.Rigidbody.Velocity.X);
        Assert.Equal(140f, momentum, 1f);
        PhysicsScene.Simulate(1);
        // The joints only pass momentum between bones, so the sum must stay the same. A force
        // applied again in the second step would bring it to about 280.
        Assert.Equal(140f, r.Muscles.Sum(m => m.Rigidbody.Mass * m.Rigidbody.Velocity.X), 1f);
    }
}
