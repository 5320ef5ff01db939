/*
 * Checks which collision and trigger callbacks the physics engine sends, how often and in what
 * order. A recorder component on the watched objects writes each enter and exit as a line of text,
 * and the tests compare the whole list, so a missing, doubled or misplaced event fails. Each test
 * builds its bodies, adds the recorders before the contact can begin, advances the simulation by
 * fixed steps and then reads the lists. Moving, disabling or destroying objects between steps is
 * how contacts are made to end.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : EngineTest
{
    /// <summary>
    /// Names in the log are those of the other side's collider. Stays are only counted, because one
    /// line per step would make the event list depend on the number of steps simulated.
    /// </summary>
    private sealed class Recorder : Behaviour, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<string> Events = new();
        public Vector3 EnterImpulse;
        public ContactPoint[] EnterContacts = [];
        public Collider? EnterOther;
        public Rigidbody? EnterRigidbody;
        public int Stays;

        public void OnCollisionEnter(Collision collision)
        {
            Events.Add("enter " + collision.Collider.Name);
            // The fields for an enter are overwritten by the next one, so they describe the latest
            // enter only.
            EnterImpulse = collision.Impulse;
            // The contacts are copied into an array of the recorder's own during the callback,
            // since the collision report is reused and must not be kept.
            EnterContacts = new ContactPoint[collision.ContactCount];
            collision.GetContacts(EnterContacts);
            EnterOther = collision.Collider;
            EnterRigidbody = collision.Rigidbody;
        }

        public void OnCollisionStay(Collision collision) => Stays++;

        public void OnCollisionExit(Collision collision) => Events.Add("exit " + collision.Collider.Name);

        public void OnTriggerEnter(Collider other) => Events.Add("trigger enter " + other.Name);

        public void OnTriggerExit(Collider other) => Events.Add("trigger exit " + other.Name);
    }

    [Fact]
    public void A_known_collision_reports_its_impulse_contacts_and_the_other_side()
    {
        var floor = PhysicsScene.Floor();
        var floorRecorder = floor.SceneObject.AddComponent<Recorder>();

        // 2 kg dropping at 5 m/s, just above the floor: the floor must stop it, an impulse of about m v = 10
        // (plus the step's weight, 2 * 9.81 * 0.02).
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(0f, 0.55f, 0f), 0.5f, 2f);
        // The ball starts with a gap of 0.05 under it and moves 0.1 per step of 0.02 s, so it
        // meets the floor in the first step, before gravity has added much speed.
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        ball.Velocity = new Vector3(0f, -5f, 0f);
        PhysicsScene.Simulate(10);

        Assert.Equal(["enter Floor"], recorder.Events);
        // 2 * 5 + 2 * 9.81 * 0.02 = 10.39. The sign is positive because each side is given the
        // impulse that acts on itself, and the floor pushes the ball up.
        Assert.Equal(10.4f, recorder.EnterImpulse.Y, 1.0f);
        Assert.Equal(0f, recorder.EnterImpulse.X, 0.01f);
        Assert.Equal(floor, recorder.EnterOther);
        // The floor has a collider but no rigid body, so only the collider identifies it.
        Assert.Null(recorder.EnterRigidbody);
        // A sphere on a flat top touches at one point.
        var contact = Assert.Single(recorder.EnterContacts);
        Assert.True(Vector3.Distance(Vector3.UnitY, contact.Normal) < 0.01f, "the normal points from the floor toward the ball");
        Assert.True(Vector3.Distance(Vector3.Zero, contact.Point) < 0.05f, $"contact at the floor's surface: {contact.Point}");
        Assert.True(recorder.Stays > 0);

        Assert.Equal(["enter Ball"], floorRecorder.Events);
        // The floor's report is the same impulse turned round, compared exactly and not within a
        // tolerance.
        Assert.Equal(-recorder.EnterImpulse, floorRecorder.EnterImpulse);
        Assert.Equal(ball, floorRecorder.EnterRigidbody);

        // Lifted off the floor: the contact ends once.
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.Velocity = Vector3.Zero;
        // Two steps of falling from rest cover about 0.01 m, so the ball cannot come back to the
        // floor and add another enter.
        PhysicsScene.Simulate(2);
        Assert.Equal(["enter Floor", "exit Floor"], recorder.Events);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_and_exits_once_each()
    {
        var trigger = PhysicsScene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(1f));
        trigger.IsTrigger = true;
        var zone = trigger.SceneObject.AddComponent<Recorder>();
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(-3f, 1f, 0f), 0.25f);
        // Without gravity the ball stays at the height of the zone and its speed changes only if
        // something acts on it, which the last check relies on.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5f, 0f, 0f);
        var mover = ball.SceneObject.AddComponent<Recorder>();

        // 100 steps of 0.02 s at 5 m/s carry the ball 10 m, from x -3 to about 7. It overlaps the
        // zone from x -0.75 to 0.75, the half metre of the box plus its radius.
        Step(100, 0.02f);

        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], zone.Events);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], mover.Events);
        Assert.True(ball.Transform.Position.X > 3f, "a trigger does not stop anything");
        Assert.Equal(5f, ball.Velocity.X, 0.05f);
    }

    /// <summary>
    /// The four rows pair a kinematic or bodiless walker with a static or kinematic zone. No row
    /// has a dynamic body, so overlaps must be found for pairs the solver has no reason to move.
    /// </summary>
    [Theory]
    [InlineData("kinematic", false)]
    [InlineData("kinematic", true)]
    [InlineData("no body", false)]
    [InlineData("no body", true)]
    public void Colliders_moved_by_code_enter_and_leave_triggers_without_a_dynamic_body(string mover, bool triggerOnKinematic)
    {
        // A hazard or a death trigger, either static or carried by a kinematic body.
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(1f));
        zone.IsTrigger = true;
        if (triggerOnKinematic)
        {
            zone.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var zoneEvents = zone.SceneObject.AddComponent<Recorder>();

        // A pet moved by its agent or a frozen enemy: moved by code, never by the solver.
        var so = new SceneObject("Walker");
        so.Transform.Position = new Vector3(-3f, 1f, 0f);
        so.AddComponent<SphereCollider>().Radius = 0.25f;
        if (mover == "kinematic")
        {
            so.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var walker = so.AddComponent<Recorder>();
        for (int i = 0; i < 60; i++)
        {
            // One simulation step follows each move of 0.1, so the walker is seen at about 15
            // places inside the zone on its way from x -3 to 3, and must still enter only once.
            so.Transform.Position += new Vector3(0.1f, 0f, 0f);
            PhysicsScene.Simulate(1);
        }

        Assert.Equal(["trigger enter Walker", "trigger exit Walker"], zoneEvents.Events);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], walker.Events);

        // Resting inside: one enter and nothing more while it stays.
        so.Transform.Position = new Vector3(0f, 1f, 0f);
        // The walker is put back in the middle and left alone for 20 steps, which adds a single
        // enter to the list.
        PhysicsScene.Simulate(20);
        Assert.Equal(["trigger enter Walker", "trigger exit Walker", "trigger enter Walker"], zoneEvents.Events);
    }

    [Fact]
    public void Colliders_that_are_off_neither_collide_nor_report()
    {
        var floor = PhysicsScene.Floor();
        floor.Enabled = false;
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(0f, 1f, 0f), 0.5f);
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Simulate(50);
        Assert.Empty(recorder.Events);
        // 50 steps are one second, in which the ball falls about 4.9 m from y 1.
        Assert.True(ball.Transform.Position.Y < 0f);
        // The ray runs down at z 3, clear of the ball, from y 5 to y -5. It would cross the floor,
        // so a miss shows that queries leave out disabled colliders as well.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void A_static_collider_switched_off_and_on_again_is_where_its_object_is_now()
    {
        // A pooled object's collider: off, moved under another parent while off, on again; then off and destroyed.
        var block = PhysicsScene.StaticBox("Block", new Vector3(0f, 0.5f, 5f), Vector3.One);
        // Simulating first makes the block part of the running world before it is switched off.
        PhysicsScene.Simulate(2);
        block.SceneObject.SetActive(false);
        PhysicsScene.Simulate(2);
        // Were the block still there, this ray along z would hit its near face at 4.5.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 20f));

        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(3f, 0f, 0f);
        block.Transform.SetParent(holder.Transform, false);
        // With the holder at x 3, this local position puts the block at (3, 0.5, 7) in the world.
        // The collider is off during the move and has to pick the new place up when it is switched
        // on.
        block.Transform.LocalPosition = new Vector3(0f, 0.5f, 7f);
        block.SceneObject.SetActive(true);
        // No step is simulated between switching on and these two rays, so the collider has to be
        // in its new place at once: nothing at the old x, the block at the new one.
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 20f));
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(3f, 0.5f, 0f), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(block, hit.Collider);
        // The block is 1 m deep around z 7, so its near face is at 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);

        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(3f, 3f, 7f), 0.3f);
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Simulate(60);
        Assert.Equal(["enter Block"], recorder.Events);
        // The block's top is at y 1 and the ball's radius is 0.3, so it rests at 1.3. The drop of
        // 1.7 m takes about 0.6 s of the 1.2 s simulated.
        Assert.Equal(1.3f, ball.Transform.Position.Y, 1);

        block.SceneObject.SetActive(false);
        EngineObject.DestroyImmediate(block.SceneObject);
        PhysicsScene.Simulate(60);
        // A ball that has come to rest must start falling again when its support disappears. In
        // 1.2 s it drops about 7 m, well below the block's place.
        Assert.True(ball.Transform.Position.Y < 0f);
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(3f, 0.5f, 0f), Vector3.UnitZ, 20f));
    }

    [Fact]
    public void Contacts_of_child_colliders_are_told_to_the_rigid_body_object_too()
    {
        PhysicsScene.Floor();
        var root = new SceneObject("Crate");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rootRecorder = root.AddComponent<Recorder>();
        // The body is on the root while the only collider is on the child, so the child's box
        // moves as part of the root's body.
        root.AddComponent<Rigidbody>();
        var part = new SceneObject("Part");
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<BoxCollider>();
        var partRecorder = part.AddComponent<Recorder>();
        PhysicsScene.Simulate(60);
        Assert.Equal(["enter Floor"], partRecorder.Events);
        // The root has no collider of its own, yet gets the event once, with the same other side
        // as the child.
        Assert.Equal(["enter Floor"], rootRecorder.Events);
    }

    [Fact]
    public void Making_a_touching_collider_a_trigger_ends_the_contact_and_starts_an_overlap()
    {
        PhysicsScene.Floor();
        // Centre height and radius are both 0.5, so the ball touches the floor from the start.
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
        var recorder = ball.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Simulate(20);
        ball.GetComponent<SphereCollider>()!.IsTrigger = true;
        PhysicsScene.Simulate(3);
        // The order matters: the solid contact is closed before the overlap opens, so a handler
        // never has both for the same pair.
        Assert.Equal(["enter Floor", "exit Floor", "trigger enter Floor"], recorder.Events);

        // Nothing holds it up any more: it drops through the floor and out of it.
        PhysicsScene.Simulate(60);
        Assert.True(ball.Transform.Position.Y < -1.5f);
        Assert.Equal("trigger exit Floor", recorder.Events[^1]);
    }

    [Fact]
    public void A_resting_body_turned_by_code_every_step_keeps_one_contact()
    {
        PhysicsScene.Floor();
        var crate = PhysicsScene.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f));
        var recorder = crate.SceneObject.AddComponent<Recorder>();
        PhysicsScene.Simulate(20);
        for (int i = 0; i < 50; i++)
        {
            // The angle goes from 0 to 98 in steps of 2. Writing the rotation while the crate
            // touches the floor must not drop the contact and start it anew, which would show as
            // extra exits and enters.
            crate.Transform.Rotation = Quat.Euler(0f, i * 2f, 0f);
            PhysicsScene.Simulate(1);
        }

        Assert.Equal(["enter Floor"], recorder.Events);
        // Half the crate's height: the turning neither lifts it nor sinks it.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_contact_that_ended_keeps_no_collider_of_a_destroyed_object_alive()
    {
        // The pair goes back to the world's pool and the reused collision report is let go, so neither keeps the
        // ball (and whatever its object still links to) once it is destroyed.
        PhysicsScene.Floor();
        var ball = BounceBallAndDestroyIt();
        PhysicsScene.Simulate(5);
        // The physics steps and one frame of the loop run before collecting, so the engine gets to
        // finish the destruction and let go of the object.
        Loop.RunFrame(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what was only waiting for its finalizer during the first.
        GC.Collect();

        Assert.False(ball.IsAlive, "the destroyed ball's collider is still held");
    }

    /// <summary>
    /// Kept out of line so that its locals are gone when it returns. Inlined into the test, the
    /// ball or its collider could stay referenced from the test's own stack frame and survive the
    /// collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference BounceBallAndDestroyIt()
    {
        var ball = PhysicsScene.DynamicSphere("Ball", new Vector3(0f, 0.55f, 0f), 0.5f);
        ball.SceneObject.AddComponent<Recorder>();
        // The ball has to hit the floor and then be lifted off, so that a contact has both begun
        // and ended before the object is destroyed.
        PhysicsScene.Simulate(10);
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        ball.Velocity = Vector3.Zero;
        PhysicsScene.Simulate(2);

        var collider = ball.SceneObject.GetComponent<Collider>()!;
        EngineObject.Destroy(ball.SceneObject);
        // Only a weak reference leaves the method, so the test itself does not keep the collider
        // alive.
        return new WeakReference(collider);
    }
}
