/*
 * Checks that a spring trap throws the enemies on its plate, leaves everything else alone and
 * pushes each bone once per jump. TrapObjectsFixture supplies the stop and the dummies, and the
 * prefab is placed among them and left to settle before Kill. The first test lets the trap jump by
 * itself and follows heights over time; the second calls DoPush and compares speeds one step
 * later.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Envirnoment.Interactables;

namespace Game.Tests.levels.interactables;

public sealed class SpringTrapTests : GameTest
{
    [Fact]
    public void Each_jump_throws_up_the_enemies_standing_on_it_and_nothing_else()
    {
        var stop = new TrapObjectsFixture();
        var onIt = new[] { stop.AddDummy(-2f, 1.5f), stop.AddDummy(1.5f, 4.5f) };
        var beside = stop.AddDummy(5f, 3f);
        var crate = new SceneObject("Crate") { Layer = Layers.NameToLayer("Obstacle") };
        crate.Transform.Position = TrapObjectsFixture.InFront(0f, 3f) + new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<Rigidbody>().Mass = 5f;
        crate.AddComponent<BoxCollider>();
        var trap = stop.Place<SpringTrap>("SpringTrap");
        StepSeconds(1, 0.02f);
        // Read after a second of settling, this is the height that the dormant, thrown and
        // untouched enemies are all measured against.
        var standing = Hips(onIt[0]);
        var crateAt = crate.Transform.Position;

        StepSeconds(1.5, 0.02f);
        Assert.All(onIt, d => Assert.True(Hips(d) < standing + 0.05f, "a dormant trap throws nothing"));

        trap.Kill();
        float highest = 0f, besideHighest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Step(1, 0.02f);
            // Takes the lower of the two hips in each step and keeps the highest such value. With
            // one enemy at 1.8 and the other at 1.0 it counts 1.0, so both must be up at the same
            // time to pass.
            highest = MathF.Max(highest, onIt.Min(Hips));
            besideHighest = MathF.Max(besideHighest, Hips(beside));
        }

        Assert.True(highest > standing + 0.5f, $"both enemies on the plate flew (lowest peak {highest:0.00}, standing {standing:0.00})");
        Assert.True(besideHighest < standing + 0.05f, "the enemy beside the plate stayed on the ground");
        Assert.True(Vector3.Distance(crateAt, crate.Transform.Position) < 0.05f, "the crate on the plate stayed put");
    }

    [Fact]
    public void A_jump_pushes_a_bone_once_however_many_of_its_colliders_stand_in_the_detector()
    {
        var stop = new TrapObjectsFixture();
        var plain = stop.AddDummy(-1.5f, 3f);
        var doubled = stop.AddDummy(1.5f, 3f);
        // A second collider on the same bone puts that bone in the detector twice; a push given
        // per collider would throw this enemy harder than the plain one.
        doubled.Body!.RootBone!.SceneObject.AddComponent<SphereCollider>().Radius = 0.1f;
        var trap = stop.Place<SpringTrap>("SpringTrap");
        StepSeconds(1, 0.02f);
        trap.Kill();

        trap.DoPush();
        // The speed is read after one step, before gravity or the fall can blur the difference
        // between the two.
        Step(1, 0.02f);
        float plainSpeed = Rise(plain), doubledSpeed = Rise(doubled);
        Assert.True(plainSpeed > 1f, $"the push threw the enemy up ({plainSpeed:0.00} m/s)");
        // Equal to one decimal place, which leaves room for small differences in pose but not for
        // an extra push.
        Assert.Equal(plainSpeed, doubledSpeed, 1);
    }

    private static float Hips(Enemies.Enemy enemy) => enemy.Body!.RootBone!.Transform.Position.Y;

    private static float Rise(Enemies.Enemy enemy) => enemy.Body!.RootBone!.Rigidbody!.Velocity.Y;
}
