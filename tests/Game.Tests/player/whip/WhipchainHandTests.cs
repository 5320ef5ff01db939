/*
 * Checks the whip chain hand: grabbing an enemy, dragging and damaging it, letting it go, and
 * striking other kinds of target. Each test builds a ground, a target and a Rig, points the aim
 * with AimAt, calls StartAiming once and then runs Frames, where the hand takes aim before the
 * world steps. The hand's effect is read from the enemy's health, grab count and ragdoll state,
 * from the joint and chain object, and from the log that the targets share.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Hands;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.enemies;
using Game.Tests.player.projectiles;
using Hands;
using Hands.Beam;

namespace Game.Tests.player.whip;

public sealed class WhipchainHandTests : ProjectileTest
{
    /// <summary>
    /// Config amounts are per second, so one frame deals the amount times this: 60 becomes 1.2.
    /// </summary>
    private const float Dt = 0.02f;
    private const int RagdollLayer = 10;
    private const int Ground = 13;
    private static readonly Symbol Physical = new("Physical");
    private static readonly Vector3 Origin = new(0f, 1f, 0f);

    /// <summary>
    /// The damage and heal amounts all differ, so the number a target receives shows which setting
    /// was used.
    /// </summary>
    private static BeamHandConfig Config() => new BeamHandConfig()
        .Set("_id", "WhipchainHand").Set("_element", Physical).Set("_creatureDamage", 60f).Set("_bossDamage", 40f)
        .Set("_obstacleDamage", 90f).Set("_protectionDamage", 70f).Set("_petHealPower", 50f)
        .Set("_pushForce", 25f).Set("_puppetPushForce", 0f);

    /// <summary>
    /// Keeps the joint and chain object that were put into the hand's private fields, so that tests
    /// can look at them directly.
    /// </summary>
    private sealed record Rig(WhipchainHand Hand, Aim Aim, ConfigurableJoint Joint, SceneObject Chain);

    private static Rig Whip(string name = "whip")
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.Position = Origin;
        var joint = new SceneObject("joint");
        joint.Transform.SetParent(so.Transform, false);
        var chain = new SceneObject("chain");
        chain.Transform.SetParent(so.Transform, false);
        // The chain starts hidden, so finding it active later shows that the hand switched it on.
        chain.SetActive(false);
        var hand = so.AddComponent<WhipchainHand>().Set("_config", Config())
            .Set("_layers", Mask(9, RagdollLayer, Obstacle, Ground)).Set("_groundLayers", Mask(Ground))
            .Set("_joint", joint.AddComponent<ConfigurableJoint>()).Set("_targetChain", chain.Transform);
        so.SetActive(true);

        var aim = new SceneObject(name + " aim").AddComponent<Aim>();
        var target = new SceneObject("target");
        target.Transform.SetParent(aim.Transform, false);
        aim.Set("_target", target.Transform);
        return new Rig(hand, aim, joint.GetComponent<ConfigurableJoint>()!, chain);
    }

    /// <summary>
    /// Moves only the aim's target; the hand answers at its next TakeAim, so run Frames afterwards.
    /// </summary>
    private static void AimAt(Rig rig, Vector3 point) => rig.Aim.Target!.Position = point;

    /// <summary>
    /// All hands take aim before the single step, so two chains on one enemy act within the same
    /// frame. StartAiming is left to the caller.
    /// </summary>
    private void Frames(int count, params Rig[] rigs)
    {
        for (int i = 0; i < count; i++)
        {
            foreach (var rig in rigs)
            {
                rig.Hand.TakeAim(rig.Aim, Dt);
            }

            Step(1, Dt);
        }
    }

    private static void GroundBox()
    {
        var ground = new SceneObject("ground") { Layer = Ground };
        // A box 1 high centred at -0.5 has its top at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
    }

    /// <summary>
    /// Aims at the hips of an enemy about 6 units away and runs one frame, so one frame of damage
    /// has already been dealt when it returns. With a boss, that frame hurts but grabs nothing.
    /// </summary>
    private (EnemyRig Enemy, Rig Whip) Grabbed(bool boss = false)
    {
        GroundBox();
        var enemy = EnemyRig.Build(new EnemyRig.Options
        {
            Position = new Vector3(0f, 0f, 6f),
            EnemyFields = { ("_isBoss", boss) },
        });
        Step(1, Dt);
        var whip = Whip();
        AimAt(whip, enemy["Hips"].Position);
        whip.Hand.StartAiming(whip.Aim);
        Frames(1, whip);
        return (enemy, whip);
    }

    [Fact]
    public void The_chain_grabs_the_enemy_it_hits_drags_it_where_the_player_aims_and_damages_it_once_a_frame()
    {
        var (enemy, whip) = Grabbed();
        Assert.True(whip.Hand.IsEnemyGrabbed);
        Assert.Same(enemy.Enemy, whip.Hand.TargetEnemy);
        Assert.Equal(1, enemy.Enemy.GrabCount);
        Assert.Equal(RagdollState.Dead, enemy.Ragdoll.State);
        Assert.Same(enemy["Spine"].Rigidbody, whip.Joint.ConnectedBody);
        Assert.True(whip.Chain.ActiveSelf);
        float held = whip.Hand.HoldDistance;
        Assert.InRange(held, 5.5f, 7f);

        // An obstacle between the hand and the held enemy takes the chain's damage; the enemy still only the hold's.
        var side = new Vector3(3f, 2f, 6f);
        // 3 units along the new aim is nearer than the hold of at least 5.5, so the crate stands
        // between the hand and the held enemy.
        var crate = Target("crate", Origin + Vector3.Normalize(side - Origin) * 3f);
        crate.Kind = TargetType.Obstacle;
        AimAt(whip, side);
        Frames(99, whip);
        // The 99 frames here and the one in Grabbed make 100, each costing 1.2, which leaves 880.
        Assert.Equal(1000f - 100 * 60f * Dt, enemy.Enemy.CurrentHealth, 2);
        Assert.All(Log, line => Assert.Equal($"crate damage {90f * Dt} {Physical}", line));
        Assert.NotEmpty(Log);

        // The chain ends at the held distance along the aim, not at the aimed point itself.
        var end = Origin + Vector3.Normalize(side - Origin) * held;
        Assert.True(Vector3.Distance(end, whip.Joint.Transform.Position) < 1e-4f);
        // The joint is placed exactly, but the spine is pulled after it by physics and gets a
        // wider margin.
        Assert.True(Vector3.Distance(end, enemy["Spine"].Position) < 0.6f, $"spine at {enemy["Spine"].Position}, chain end at {end}");
        crate.SceneObject.SetActive(false);
    }

    public static TheoryData<string> LetGoCases => new() { "stops aiming", "enemy switched off", "enemy dies" };

    [Theory]
    [MemberData(nameof(LetGoCases))]
    public void The_chain_lets_go_when_the_player_stops_aiming_or_the_held_enemy_dies_or_is_switched_off(string when)
    {
        var (enemy, whip) = Grabbed();
        switch (when)
        {
            case "stops aiming":
                // Ending the aim lets go at once, so no frame follows; the other two cases run one
                // so that the hand can notice the change.
                whip.Hand.EndAiming(whip.Aim);
                break;
            case "enemy switched off":
                enemy.Root.SetActive(false);
                Frames(1, whip);
                break;
            default:
                enemy.Enemy.Kill();
                Frames(1, whip);
                break;
        }

        Assert.False(whip.Hand.IsEnemyGrabbed);
        Assert.Null(whip.Hand.TargetEnemy);
        Assert.Equal(0, enemy.Enemy.GrabCount);
        Assert.Null(whip.Joint.ConnectedBody);
        Assert.False(whip.Chain.ActiveSelf);
        // Only here is the enemy still alive and active, so only here must its ragdoll stand up
        // again.
        if (when == "stops aiming")
        {
            Assert.Equal(RagdollState.Alive, enemy.Ragdoll.State);
        }
    }

    [Fact]
    public void Aiming_into_the_ground_shortens_the_hold_which_never_grows_past_the_grab_distance()
    {
        var (enemy, whip) = Grabbed();
        float grabbed = whip.Hand.HoldDistance;

        // The line from the hand at height 1 to this point meets the ground about 1.56 units away,
        // much nearer than the grab distance.
        AimAt(whip, new Vector3(0f, -4f, 6f));
        Frames(30, whip);
        Assert.True(whip.Hand.HoldDistance < grabbed - 1f, $"hold {whip.Hand.HoldDistance}");
        Assert.True(whip.Joint.Transform.Position.Y > -0.1f, $"chain end at {whip.Joint.Transform.Position}");

        // The aim is now clear of the ground and some 30 units off, yet the hold grows back only
        // to the distance at the grab.
        AimAt(whip, new Vector3(0f, 6f, 30f));
        Frames(2, whip);
        Assert.Equal(grabbed, whip.Hand.HoldDistance, 4);
        Assert.True(whip.Hand.IsEnemyGrabbed);
        Assert.Same(enemy.Enemy, whip.Hand.TargetEnemy);
    }

    [Fact]
    public void A_boss_is_damaged_every_frame_but_never_grabbed()
    {
        var (boss, whip) = Grabbed(boss: true);
        Frames(9, whip);
        Assert.False(whip.Hand.IsEnemyGrabbed);
        Assert.Equal(0, boss.Enemy.GrabCount);
        Assert.Equal(RagdollState.Alive, boss.Ragdoll.State);
        // Ten frames, counting the one in Grabbed, at 40 x 0.02 = 0.8 each leave 992.
        Assert.Equal(1000f - 10 * 40f * Dt, boss.Enemy.CurrentHealth, 2);
    }

    [Theory]
    [InlineData(TargetType.Pet, "heal", 50f)]
    [InlineData(TargetType.Obstacle, "damage", 90f)]
    [InlineData(TargetType.Protection, "damage", 70f)]
    [InlineData(TargetType.Creature, "damage", 60f)]
    public void What_the_free_chain_hits_is_healed_or_damaged_by_its_kind_each_frame_and_pushed(TargetType kind, string what, float perSecond)
    {
        // A heal is logged without an element, damage with it. A pet gets 50 x 0.02 = 1 a frame.
        string expected = what == "heal" ? $"heal {perSecond * Dt}" : $"damage {perSecond * Dt} {Physical}";
        var target = Target("thing", new Vector3(0f, 1f, 4f));
        target.Kind = kind;
        var part = target.Transform.Find("thing part")!;
        var body = part.SceneObject.AddComponent<Rigidbody>();
        // Without gravity, the speed along +z can come only from the chain's push.
        body.UseGravity = false;
        var whip = Whip();
        AimAt(whip, new Vector3(0f, 1f, 4f));
        whip.Hand.StartAiming(whip.Aim);
        Frames(3, whip);

        Assert.Equal(["thing " + expected, "thing " + expected, "thing " + expected], Log);
        Assert.False(whip.Hand.IsEnemyGrabbed);
        Assert.True(body.Velocity.Z > 0f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void An_enemy_held_by_two_chains_stays_stunned_until_both_let_go()
    {
        var (enemy, first) = Grabbed();
        var second = Whip("second whip");
        AimAt(second, enemy["Hips"].Position);
        second.Hand.StartAiming(second.Aim);
        Frames(1, first, second);
        Assert.Equal(2, enemy.Enemy.GrabCount);

        // The first release takes the count from 2 to 1, and the ragdoll stays down until the
        // second brings it to 0.
        first.Hand.EndAiming(first.Aim);
        Step(1, Dt);
        Assert.Equal(1, enemy.Enemy.GrabCount);
        Assert.Equal(RagdollState.Dead, enemy.Ragdoll.State);

        second.Hand.EndAiming(second.Aim);
        Assert.Equal(0, enemy.Enemy.GrabCount);
        Assert.Equal(RagdollState.Alive, enemy.Ragdoll.State);
    }
}
