/*
 * Checks the life of a black hole from an enemy's side: it opens and grows with added power, pulls
 * the enemy in when full, hides it, throws it out elsewhere and closes. The constructor builds the
 * world and an inactive hole template, Enemy() builds a rig that holds this template, and HoleOf()
 * finds the open hole. The tests then feed power through the enemy and step time by hand. The
 * pooler, camera and floor have to exist before a hole is opened.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Envirnoment;
using Game.Tests.enemies;
using Hands.Beam;
using Pooling;

namespace Game.Tests.player.beams;

public sealed class BlackHoleTests : GameTest
{
    private static readonly Symbol Gravity = new("Gravity");
    private const int Ground = 13;

    private readonly SceneObject _template;

    /// <summary>
    /// xUnit makes a new instance for each test case, so a template changed by one case does not
    /// reach the next.
    /// </summary>
    public BlackHoleTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 2f, -10f);
        PhysicsScene.Floor(Ground);
        _template = new SceneObject("black hole");
        _template.SetActive(false);
        var input = new SceneObject("input");
        var pivot = new SceneObject("pivot");
        var output = new SceneObject("output");
        input.Transform.SetParent(_template.Transform, false);
        // The pivot hangs under the input hole, so it moves and scales with it.
        pivot.Transform.SetParent(input.Transform, false);
        output.Transform.SetParent(_template.Transform, false);
        _template.AddComponent<BlackHole>().Set("_inputHole", input.Transform).Set("_outputHole", output.Transform)
            .Set("_pullPivot", pivot.Transform).Set("_groundLayers", new LayerMask(1 << Ground)).Set("_pullSpeed", 2f);
    }

    /// <summary>
    /// The speed is written to the template before the rig is built, so the hole that opens later
    /// pulls at it. Ten steps (0.2 s) pass before the caller acts.
    /// </summary>
    private EnemyRig Enemy(float pullSpeed = 2f)
    {
        _template.GetComponent<BlackHole>()!.Set("_pullSpeed", pullSpeed);
        var rig = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(0f, 0f, 5f), Health = 100f, Body = { ("_blackHoleTemplate", _template) } });
        Step(10, 0.02f);
        return rig;
    }

    /// <summary>
    /// The body may still refer to a hole that has been returned, so a hole counts only while it is
    /// commissioned.
    /// </summary>
    private static BlackHole? HoleOf(EnemyRig rig) => rig.Body.BlackHole is { IsCommissioned: true } hole ? hole : null;

    [Fact]
    public void The_hole_under_a_filling_enemy_grows_with_the_power_on_the_ground_and_closes_when_the_power_is_gone()
    {
        var rig = Enemy();

        rig.Enemy.AddBlackHolePower(0.4f, Gravity);
        var hole = HoleOf(rig)!;
        Step(1, 0.02f);

        Assert.False(hole.IsActivated);
        Assert.Equal(new Vector3(0.4f), hole.InputHole!.LocalScale);
        Assert.Equal(0f, hole.InputHole.Position.Y, 3);
        Assert.False(hole.OutputHole!.SceneObject.ActiveSelf);

        // Taking 1 from a power of 0.4 overshoots zero; the hole closes within the call, with no
        // step between.
        rig.Enemy.ReduceBlackHolePower(1f);
        Assert.False(hole.IsCommissioned);
        Assert.Null(HoleOf(rig));
    }

    [Fact]
    public void A_full_hole_pulls_the_enemy_in_at_its_speed_throws_it_out_ahead_of_the_camera_kills_it_and_closes()
    {
        var rig = Enemy();
        var root = rig["Hips"].Transform;
        float depth = root.Position.Y;

        rig.Enemy.AddBlackHolePower(1f, Gravity);
        var hole = HoleOf(rig)!;
        Assert.True(hole.IsActivated && rig.Enemy.IsInBlackHole);
        var output = hole.OutputHole!.Position;
        Assert.Equal(7f, output.Y, 3);
        // The camera stands at z -10, so the exit lies 20 further along z. X is checked only as a
        // range, as it may vary.
        Assert.Equal(10f, output.Z, 3);
        Assert.InRange(output.X, -3f, 3f);

        // The root bone travels to within 0.15 of the pivot at 2 per second, then the enemy is hidden.
        float pullTime = (depth - 0.15f) / 2f;
        // The two checks bracket the arrival by 0.1 s on each side. A root bone at height 1 would
        // need (1 - 0.15) / 2 = 0.425 s.
        StepSeconds(pullTime - 0.1f, 0.02f);
        Assert.True(rig.Root.ActiveSelf, "hidden before it arrived");
        StepSeconds(0.2f, 0.02f);
        Assert.False(rig.Root.ActiveSelf);

        StepSeconds(0.5f, 0.02f);
        Assert.True(rig.Root.ActiveSelf);
        Assert.True(Vector3.Distance(output, root.Position) < 1.5f, $"thrown from {root.Position}");
        Assert.True(rig.Enemy.IsAlive);

        StepSeconds(1.4f, 0.02f);
        Assert.False(rig.Enemy.IsAlive);
        Assert.False(hole.IsCommissioned);
    }

    [Fact]
    public void Without_a_pull_speed_the_enemy_hangs_in_the_hole_and_a_second_activation_changes_nothing()
    {
        // At zero speed the root bone does not reach the pivot, so the enemy stays visible and
        // alive. The exit is compared before and after to show that the second call does not place
        // it anew.
        var rig = Enemy(pullSpeed: 0f);
        rig.Enemy.AddBlackHolePower(1f, Gravity);
        var hole = HoleOf(rig)!;
        var output = hole.OutputHole!.Position;

        StepSeconds(2f, 0.02f);
        hole.Activate();

        Assert.True(rig.Root.ActiveSelf && rig.Enemy.IsAlive && hole.IsActivated);
        Assert.Equal(output, hole.OutputHole.Position);
    }

    [Fact]
    public void An_invulnerable_enemy_comes_back_out_even_when_the_hole_is_cleared_while_it_is_hidden()
    {
        var rig = Enemy();
        rig.Enemy.AddBlackHolePower(1f, Gravity);
        var hole = HoleOf(rig)!;
        rig.Enemy.IsInvulnerable = true;
        StepUntil(() => !rig.Root.ActiveSelf, TimeSpan.FromSeconds(5), 0.02f);

        // Clearing has to show the enemy within the call, as the next check runs before any step.
        // The two seconds after that show that nothing pending hides or kills it.
        hole.Decommission();

        Assert.True(rig.Root.ActiveSelf);
        StepSeconds(2f, 0.02f);
        Assert.True(rig.Root.ActiveSelf && rig.Enemy.IsAlive);
    }

    [Theory]
    [InlineData("thrown out")]
    [InlineData("cleared while hidden")]
    [InlineData("cleared while pulled in")]
    public void An_enemy_that_leaves_a_hole_alive_is_no_longer_in_a_black_hole(string how)
    {
        // At 0.2 per second the enemy moves only 0.04 in the 0.2 s before the hole is cleared, so
        // it is still being pulled. The other cases wait until it is hidden, and "thrown out" then
        // lets the hole finish by itself.
        var rig = Enemy(pullSpeed: how == "cleared while pulled in" ? 0.2f : 2f);
        rig.Enemy.AddBlackHolePower(1f, Gravity);
        var hole = HoleOf(rig)!;
        rig.Enemy.IsInvulnerable = true;
        if (how == "cleared while pulled in")
        {
            StepSeconds(0.2f, 0.02f);
            hole.Decommission();
        }
        else
        {
            StepUntil(() => !rig.Root.ActiveSelf, TimeSpan.FromSeconds(5), 0.02f);
            if (how == "cleared while hidden")
            {
                hole.Decommission();
            }
        }

        StepSeconds(2.5f, 0.02f);

        Assert.True(rig.Root.ActiveSelf && rig.Enemy.IsAlive);
        Assert.False(rig.Enemy.IsInBlackHole);
        Assert.Equal(0f, rig.Enemy.BlackHolePower);
        Assert.False(hole.IsCommissioned);
        Assert.Null(HoleOf(rig));
        // The hips must be solid again, or the freed enemy would pass through things.
        Assert.False(rig["Hips"].GetComponent<Engine.Physics.Collider>()!.IsTrigger);
    }
}
