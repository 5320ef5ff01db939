/*
 * Checks two ways of walking: NavMeshMovement, which steers a navigation agent, and
 * PhysicsMovement, which sets a rigid body's velocity. Walker and PhysicsWalker build them with
 * the same top speed and stopping distance, and Ground lays the mesh that the agent needs. The
 * agent tests send the walker off with SetDestination followed by Move, while the physics tests
 * call only SetDestination and let the next step start the motion. Short fixed steps of 0.02 s
 * keep the distance walked small where the limits are tight.
 */
using System.Numerics;
using Enemies;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Testing;

namespace Game.Tests.enemies.controllers;

/// <summary>Walking on a navigation agent and on a rigid body: arrival, the speed modifier, an agent that cannot walk.</summary>
public sealed class EnemyMovementTests : GameTest
{
    private const float StoppingDistance = 1f;
    private const float Radius = 0.5f;

    private static void Ground(float size = 40f)
    {
        var surface = new SceneObject("Ground").AddComponent<NavMeshSurface>();
        surface.SetShapes([new NavWalkableShape { kind = NavWalkableKind.Plane, size = new Vector3(size, 0f, size) }]);
    }

    private static NavMeshMovement Walker(Vector3 at)
    {
        var go = new SceneObject("Walker");
        // Speed, radius and stopping distance are set while the object is inactive, so the agent
        // and the movement become active with these values.
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<NavMeshAgent>().Set("_radius", Radius);
        var movement = go.AddComponent<NavMeshMovement>();
        movement.Set("_maxSpeed", 4f).Set("_stoppingDistance", StoppingDistance);
        go.SetActive(true);
        return movement;
    }

    [Theory]
    // how far the destination lies in the ground plane, how high above the ground, and whether one step counts it reached
    [InlineData(1.57f, 0f, true)]
    [InlineData(1.57f, 3f, true)]
    [InlineData(1.65f, 0f, false)]
    public void A_destination_within_stopping_distance_radius_and_slack_is_reached_on_the_next_step(float distance, float height, bool reached)
    {
        Ground();
        var walker = Walker(Vector3.Zero);
        Step();

        // The reach is stopping distance 1 plus radius 0.5 plus a small slack: 1.57 falls inside
        // it and 1.65 outside. The case 3 units up is still reached, because height does not
        // count.
        walker.SetDestination(new Vector3(distance, height, 0f));
        walker.Move();
        Step(dt: 0.02f);

        Assert.Equal(reached, walker.DestReached);
        Assert.Equal(!reached, walker.IsMoving.Value);
        Assert.Equal(reached, walker.Agent!.IsStopped);
    }

    [Fact]
    public void A_walk_stops_by_itself_at_the_destination()
    {
        Ground();
        var walker = Walker(Vector3.Zero);
        Step();

        walker.SetDestination(new Vector3(0f, 0f, 10f));
        walker.Move();
        StepUntil(() => walker.DestReached, TimeSpan.FromSeconds(6));

        Assert.False(walker.IsMoving.Value);
        // The nearest allowed stop is 10 - 1 - 0.5 = 8.5, less the slack and a further 0.2 of
        // tolerance; the upper bound rules out overshooting the goal.
        Assert.InRange(walker.Transform.Position.Z, 10f - StoppingDistance - Radius - NavMeshMovement.DefaultDistanceError - 0.2f, 10f);
    }

    [Fact]
    public void A_disabled_agent_ignores_destinations_moves_and_stops()
    {
        Ground();
        var walker = Walker(Vector3.Zero);
        Step();
        walker.Agent!.Enabled = false;

        walker.SetDestination(new Vector3(0f, 0f, 10f));
        walker.Move();
        // A disabled agent refuses the destination itself, so there is nothing for Move to start.
        Assert.False(walker.HasDestination);
        Assert.False(walker.IsMoving.Value);

        walker.Agent.Enabled = true;
        walker.SetDestination(new Vector3(0f, 0f, 10f));
        walker.Move();
        walker.Agent.Enabled = false;
        walker.Stop();
        // The walk began while the agent was enabled, and Stop is ignored once it is disabled, so
        // IsMoving keeps its value.
        Assert.True(walker.IsMoving.Value);
    }

    [Fact]
    public void Halving_the_speed_modifier_halves_the_agents_speed_at_once()
    {
        Ground();
        var walker = Walker(Vector3.Zero);
        Assert.Equal(4f, walker.Agent!.Speed);

        walker.SpeedModifier = 0.5f;

        // No step runs after the modifier is set, so the setter has to pass 4 * 0.5 = 2 on to the
        // agent itself.
        Assert.Equal(2f, walker.Agent.Speed);
        Assert.Equal(2f, walker.CurrentSpeed);
    }

    [Fact]
    public void An_agent_placed_off_the_mesh_is_put_on_its_nearest_point_when_it_is_sent_off()
    {
        Ground(10f);
        // With a ground only 10 wide, x = 9 lies beyond the mesh, yet near enough for the walker
        // to be put back on it.
        var walker = Walker(new Vector3(9f, 0f, 0f));
        Step();
        Assert.False(walker.Agent!.IsOnNavMesh);

        walker.SetDestination(new Vector3(0f, 0f, 4f));
        walker.Move();
        StepUntil(() => walker.DestReached, TimeSpan.FromSeconds(5));

        Assert.True(walker.Agent.IsOnNavMesh);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void An_agent_with_no_mesh_at_all_is_logged_once()
    {
        var walker = Walker(Vector3.Zero);
        Step();

        walker.SetDestination(new Vector3(0f, 0f, 4f));
        // The second destination fails in the same way but must not add a second warning.
        walker.SetDestination(new Vector3(0f, 0f, 5f));

        Assert.Single(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("off the navigation mesh", StringComparison.Ordinal));
        // The warning was expected, so it is taken out of the log before the test ends.
        Logged.Clear();
    }

    private static (PhysicsMovement Movement, Rigidbody Body) PhysicsWalker()
    {
        var go = new SceneObject("Walker");
        go.SetActive(false);
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        var movement = go.AddComponent<PhysicsMovement>();
        movement.Set("_maxSpeed", 4f).Set("_stoppingDistance", StoppingDistance);
        go.SetActive(true);
        return (movement, body);
    }

    [Fact]
    public void A_physics_mover_keeps_its_falling_speed_and_takes_a_new_speed_modifier_from_its_next_step()
    {
        var (walker, body) = PhysicsWalker();
        Step();
        body.Velocity = new Vector3(0f, -3f, 0f);

        // The goal lies far below as well as ahead: a mover that steered in height too would
        // change the falling speed and lose most of its speed along X.
        walker.SetDestination(new Vector3(20f, -50f, 0f));
        Step(dt: 0.02f);

        Assert.True(walker.IsMoving.Value);
        Assert.Equal(4f, body.Velocity.X, 0.3f);
        // Gravity may add to the fall during the step, so only a lower limit on the falling speed
        // is checked.
        Assert.True(body.Velocity.Y <= -2.999f, $"falling at {body.Velocity.Y}");
        Assert.Equal(0f, body.Velocity.Z, 0.01f);

        walker.SpeedModifier = 0.5f;
        // Unlike the navigation agent, the body keeps its old velocity until the next step applies
        // the modifier.
        Assert.Equal(4f, body.Velocity.X, 0.3f);
        Step(dt: 0.02f);
        Assert.Equal(2f, body.Velocity.X, 0.3f);
        Assert.True(body.Transform.Forward.X > 0f, "the body turns toward its goal");
    }

    [Fact]
    public void A_physics_mover_within_stopping_distance_in_the_ground_plane_has_arrived()
    {
        var (walker, body) = PhysicsWalker();
        // Without gravity the velocity can be compared with exactly zero after the stop.
        body.UseGravity = false;
        Step();

        // In the ground plane this is about 0.71 away, inside the stopping distance of 1, although
        // the full distance is above 4.
        walker.SetDestination(new Vector3(0.5f, 4f, 0.5f));
        Step(dt: 0.02f);

        Assert.True(walker.DestReached);
        Assert.False(walker.IsMoving.Value);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }
}
