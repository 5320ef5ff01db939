/*
 * Drives an enemy's body through its shield, its material powers, hiding, freezing into a statue,
 * death and condition effects. EnemyRig.Build assembles the enemy with the armour, shards and
 * field values a test asks for; the test then acts through Body or Enemy and reads back flags,
 * animator, ragdoll and scene objects. Some results are immediate and others come only with the
 * next frame, so the place of each Step call is part of what is checked. The statue tests go
 * through Freezable, which adds a pooler and a statue template copied from the rig's own skeleton.
 */
using System.Numerics;
using Enemies;
using Enemies.Protection;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Platform;
using Engine.Testing;
using Pooling;

namespace Game.Tests.enemies;

public sealed class EnemyBodyTests : GameTest
{
    /// <summary>
    /// Separate instances, so that Assert.Same can tell which controller the animator is using.
    /// </summary>
    private readonly AnimatorController _default = Controller("Idle");
    private readonly AnimatorController _shielded = Controller("Shield");

    /// <summary>A controller of one layer holding one state without a clip.</summary>
    private static AnimatorController Controller(string state)
    {
        var c = new AnimatorController();
        var layer = new AnimatorLayer("Base") { DefaultState = state };
        layer.States.Add(new AnimatorState(state, null));
        c.Layers.Add(layer);
        // Both controllers declare the same flags, so they are there whichever one is in use; the
        // melt test reads IsMelting back.
        foreach (var flag in (string[])["IsMelting", "IsBlackHole", "IsVines"])
        {
            c.Parameters.Add(new AnimatorParameter(flag, AnimatorParameterType.Bool));
        }

        return c;
    }

    /// <summary>
    /// The body's fields are set by name, so renaming one of them in the body class must be
    /// followed here.
    /// </summary>
    private EnemyRig Shielded(bool invulnerableWithShield = true) => EnemyRig.Build(new EnemyRig.Options
    {
        Armour = { ["LowerArm.L"] = t => ProtectiveElementTests.Armour(2, parent: t, type: ProtectionType.Shield) },
        Body = { ("_invulnerableWithShield", invulnerableWithShield), ("_defaultController", _default), ("_shieldController", _shielded) },
    });

    [Fact]
    public void A_found_shield_is_raised_on_start_and_lowered_and_raised_again()
    {
        var rig = Shielded();
        // Building the rig does not raise the shield yet; that comes with the first frame.
        Assert.Same(_default, rig.Animator.Controller);
        Step(1, 0.02f);
        Assert.True(rig.Body.ShieldRaised);
        Assert.Same(_shielded, rig.Animator.Controller);
        Assert.True(rig.Enemy.IsInvulnerable);

        rig.Body.LowerShield();
        Assert.False(rig.Body.ShieldRaised);
        Assert.Same(_default, rig.Animator.Controller);
        Assert.False(rig.Enemy.IsInvulnerable);

        rig.Body.RaiseShield();
        // Freezing blocks both directions: first a raised shield cannot be lowered, then, after a
        // thaw and a lowering, a lowered one cannot be raised.
        rig.Body.SetFreeze(true);
        rig.Body.LowerShield();
        Assert.True(rig.Body.ShieldRaised);
        rig.Body.SetFreeze(false);
        rig.Body.LowerShield();
        rig.Body.SetFreeze(true);
        rig.Body.RaiseShield();
        Assert.False(rig.Body.ShieldRaised);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_after_the_shield_breaks_it_is_lowered_unless_the_body_is_frozen(bool frozen)
    {
        var rig = Shielded();
        Step(1, 0.02f);
        // Breaking alone does not lower the shield; the body reacts in the next step, and a body
        // frozen before that step keeps its shield pose, controller and invulnerability.
        rig["LowerArm.L"].BreakProtection();
        if (frozen)
        {
            rig.Body.SetFreeze(true);
        }

        Step(1, 0.02f);
        Assert.False(rig.Body.HasUnbrokenShield);
        Assert.Equal(frozen, rig.Body.ShieldRaised);
        Assert.Equal(frozen, rig.Enemy.IsInvulnerable);
        Assert.Same(frozen ? _shielded : _default, rig.Animator.Controller);

        // With the shield broken, this lowering and raising leaves ShieldRaised as it was: still
        // up for the body that had been frozen, still down for the other.
        rig.Body.SetFreeze(false);
        rig.Body.LowerShield();
        rig.Body.RaiseShield();
        Assert.Equal(frozen, rig.Body.ShieldRaised);
    }

    [Fact]
    public void A_shield_can_wait_to_be_raised()
    {
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Armour = { ["LowerArm.L"] = t => ProtectiveElementTests.Armour(0, parent: t, type: ProtectionType.Shield) },
            Body = { ("_raiseShieldOnStart", false) },
        });
        Step(1, 0.02f);
        Assert.True(rig.Body.HasUnbrokenShield);
        Assert.False(rig.Body.ShieldRaised);
        rig.Body.RaiseShield();
        Assert.True(rig.Body.ShieldRaised);
        // This rig leaves _invulnerableWithShield unset, and a raised shield alone then gives no
        // invulnerability.
        Assert.False(rig.Enemy.IsInvulnerable);
    }

    [Fact]
    public void Metal_glass_and_ice_cap_the_animation_speed_and_never_raise_it_again()
    {
        var rig = EnemyRig.Build();
        // Each power p allows a speed of at most 1 - p, and the lowest limit so far stays. Metal
        // 0.5 gives 0.5; glass 0.2 would allow 0.8 and metal 0 would allow 1, so neither changes
        // it; ice 0.7 brings it to 0.3.
        rig.Body.SetMetallicPower(0.5f);
        Assert.Equal(0.5f, rig.Animator.Speed, 4);
        rig.Body.SetGlassPower(0.2f);
        rig.Body.SetMetallicPower(0f);
        Assert.Equal(0.5f, rig.Animator.Speed, 4);
        rig.Body.SetIcePower(0.7f);
        Assert.Equal(0.3f, rig.Animator.Speed, 4);
        Assert.False(rig.Body.IsFrozen);
    }

    /// <summary>
    /// The rows sit on either side of each threshold, 0.3 for pump and 0.2 for melt, with the
    /// threshold itself already breaking.
    /// </summary>
    [Theory]
    // power, value, armour and shards broken
    [InlineData("pump", 0.29f, false)]
    [InlineData("pump", 0.3f, true)]
    [InlineData("melt", 0.19f, false)]
    [InlineData("melt", 0.2f, true)]
    public void Pump_and_melt_break_all_armour_and_shards_from_their_threshold(string power, float value, bool broken)
    {
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Armour = { ["Head"] = t => ProtectiveElementTests.Armour(2, parent: t) },
            Shards = { ["Head"] = 1, ["Thigh.R"] = 2 },
        });
        if (power == "pump")
        {
            rig.Body.SetPumpPower(value);
        }
        else
        {
            rig.Body.SetMeltPower(value);
        }

        // In the breaking rows this one answer shows armour and shards both gone; in the others
        // the next check shows that shards are among what is left.
        Assert.Equal(!broken, rig.Body.HasUnbrokenShardsOrProtection());
        Assert.Equal(!broken, rig.Body.HasUnbrokenShards());
    }

    [Fact]
    public void Full_melt_flattens_the_body_and_freezes_it_into_a_kinematic_pose()
    {
        var rig = EnemyRig.Build(new EnemyRig.Options { Body = { ("_defaultController", _default) } });
        rig.Body.SetMeltPower(0.5f);
        // The height runs from 1 down to 0.05 as melt goes from 0 to 1, so halfway it is 1 - 0.95
        // × 0.5 = 0.525.
        Assert.Equal(0.525f, rig.Root.Transform.LocalScale.Y, 4);
        Assert.False(rig.Body.IsFrozen);
        Assert.True(rig.Animator.GetBool("IsMelting"));

        rig.Body.SetMeltPower(1f);
        Assert.Equal(0.05f, rig.Root.Transform.LocalScale.Y, 4);
        Assert.True(rig.Body.IsFrozen);
        Assert.Equal(0f, rig.Animator.Speed);
        Assert.Equal(RagdollMode.Kinematic, rig.Ragdoll.Mode);

        // Taking the melt back thaws the body and frees the ragdoll, but the animator stays at
        // speed 0, in line with the rule that a lowered speed is not raised again.
        rig.Body.SetMeltPower(0f);
        Assert.False(rig.Body.IsFrozen);
        Assert.Equal(RagdollMode.Active, rig.Ragdoll.Mode);
        Assert.Equal(0f, rig.Animator.Speed);
    }

    [Fact]
    public void Hiding_and_showing_an_enemy_puts_its_shards_back_and_keeps_broken_armour_broken()
    {
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Armour = { ["Head"] = t => ProtectiveElementTests.Armour(2, parent: t) },
            Shards = { ["Spine"] = 2 },
        });
        var chest = rig["Spine"];
        var shard = chest.Shards[1];
        var rest = shard.Transform.LocalPosition;
        var helmet = rig["Head"].Protection!;

        rig.Body.DisableShardsAndProtection();
        Assert.False(shard.SceneObject.ActiveSelf);
        Assert.False(helmet.SceneObject.ActiveSelf);
        Assert.All(helmet.Shards, s => Assert.False(s.SceneObject.ActiveSelf));

        // Moved while hidden, so that the check below proves the rest position is restored and not
        // merely left untouched.
        shard.Transform.LocalPosition = rest + new Vector3(0.3f, 0f, 0f);
        rig.Body.EnableShardsAndProtection();
        Assert.True(shard.SceneObject.ActiveSelf);
        Assert.Equal(rest, shard.Transform.LocalPosition);
        Assert.True(helmet.SceneObject.ActiveSelf);
        Assert.True(helmet.IsAlive);

        // Hiding and showing after the break must not revive anything: the helmet stays dead and
        // the broken shard stays detached from the bone.
        rig.Body.BreakShardsAndProtection(true);
        rig.Body.DisableShardsAndProtection();
        rig.Body.EnableShardsAndProtection();
        Assert.False(helmet.IsAlive);
        Assert.False(chest.HasUnbrokenShards);
        Assert.Null(shard.Transform.Parent);
        // With the helmet gone the head takes the full 10 damage, from 1000 to 990.
        rig["Head"].TakeDamage(10f);
        Assert.Equal(990f, rig.Enemy.CurrentHealth);
    }

    /// <summary>An inactive statue template whose skeleton copies the humanoid rig's, less <paramref name="missing"/> transforms.</summary>
    private static SceneObject Statue(EnemyRig rig, int missing = 0)
    {
        var template = new SceneObject("IceStatue");
        template.SetActive(false);
        var hips = Copy(rig.Ragdoll.TargetRoot.Find("Hips")!, template.Transform);
        for (int i = 0; i < missing; i++)
        {
            // The first pass takes the right calf and the second the left, so missing can be at
            // most 2; a third pass would find no leaf and fail on null. Detaching is enough to
            // take the leaf out of the skeleton under the hips.
            var leaf = hips.Find("Thigh.R/Calf.R") ?? hips.Find("Thigh.L/Calf.L")!;
            leaf.SetParent(null);
        }

        template.AddComponent<EnemyFrozenModel>().Set("_hipsRoot", hips);
        return template;

        // Copies names and hierarchy only, not positions or rotations, so a statue that matches
        // the enemy's pose must have received it during the swap.
        static Transform Copy(Transform source, Transform parent)
        {
            var t = new SceneObject(source.Name).Transform;
            t.SetParent(parent, false);
            for (int i = 0; i < source.ChildCount; i++)
            {
                Copy(source.GetChild(i), t);
            }

            return t;
        }
    }

    private static EnemyRig Freezable(Func<EnemyRig, SceneObject> statue, float fatalIce = 0.95f)
    {
        // One test builds two enemies in the same world, so the second call reuses the pooler of
        // the first.
        if (SceneObject.FindFirst<GenericPooler>() is null)
        {
            new SceneObject("pooler").AddComponent<GenericPooler>();
        }

        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Health = 100f,
            Position = new Vector3(2f, 0f, 1f),
            EnemyFields = { ("_fatalIcePower", fatalIce) },
        });
        // Set after the build because the template is copied from the finished rig. With the
        // default fatal power of 0.95 a full dose of ice kills; a test that wants a frozen but
        // living enemy passes a higher one.
        rig.Body.Set("_iceFrozenModelTemplate", statue(rig));
        return rig;
    }

    [Fact]
    public void An_enemy_killed_by_ice_turns_into_its_statue_at_the_end_of_the_frame_once()
    {
        var rig = Freezable(r => Statue(r));
        Step(3, 0.02f);
        var head = rig.Ragdoll.TargetRoot.Find("Hips/Spine/Head")!;

        // The dose of 1 passes 0.95, so death and freezing are immediate, while the enemy's own
        // root stays visible until the frame is stepped.
        rig.Enemy.AddIcePower(1f, EnemyRig.Ice);
        Assert.False(rig.Enemy.IsAlive);
        Assert.True(rig.Body.IsFrozen);
        Assert.True(rig.Root.ActiveSelf);

        Step(1, 0.02f);
        var statue = rig.Body.FrozenModel!;
        Assert.True(statue.IsCommissioned);
        Assert.True(statue.SceneObject.ActiveInHierarchy);
        Assert.False(rig.Root.ActiveSelf);
        var statueHead = statue.Hips.Single(t => t.Name == "Head");
        Assert.True(Vector3.Distance(head.Position, statueHead.Position) < 1e-4f);

        // More ice on the dead enemy must not bring out a second statue; the predicate counts only
        // models in use.
        rig.Enemy.AddIcePower(1f, EnemyRig.Ice);
        Step(1, 0.02f);
        Assert.Single(SceneObject.FindAll<EnemyFrozenModel>(), m => m.IsCommissioned);

        // Hiding the enemy's parts also has to put away the statue standing in its place.
        rig.Body.DisableShardsAndProtection();
        Assert.False(statue.IsCommissioned);
        Assert.False(statue.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_statue_whose_skeleton_does_not_match_still_replaces_the_enemy_and_the_error_is_logged()
    {
        // The statue lacks the right calf. The mismatch costs an error in the log but must not
        // stop the swap, or the dead enemy would stay standing.
        var rig = Freezable(r => Statue(r, missing: 1));
        Step(1, 0.02f);
        rig.Enemy.AddIcePower(1f, EnemyRig.Ice);
        Step(1, 0.02f);

        Assert.False(rig.Root.ActiveSelf);
        Assert.True(rig.Body.FrozenModel!.IsCommissioned);
        // The text may arrive in the logged exception or in the message itself, so the exception
        // is looked at first.
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && (e.Exception?.Message ?? e.Message).Contains(EnemyFrozenModel.SkeletonMismatch));
    }

    [Fact]
    public void A_frozen_enemy_killed_by_plain_damage_shatters_and_an_unfrozen_one_goes_limp()
    {
        // A fatal power of 2 is out of reach of a single dose of 1, so the ice freezes this enemy
        // without killing it.
        var rig = Freezable(r => Statue(r), fatalIce: 2f);
        Step(1, 0.02f);
        rig.Enemy.AddIcePower(1f, EnemyRig.Ice);
        Assert.True(rig.Enemy.IsAlive);
        Assert.True(rig.Body.IsFrozen);
        // A frame passes to show that freezing alone does not bring the statue; the death below
        // does.
        Step(1, 0.02f);
        Assert.True(rig.Root.ActiveSelf);

        rig.Enemy.Kill();
        Step(1, 0.02f);
        Assert.False(rig.Root.ActiveSelf);
        Assert.NotNull(rig.Body.FrozenModel);

        var warm = Freezable(r => Statue(r));
        Step(1, 0.02f);
        // Half a dose neither kills nor freezes, so the kill leaves a dead ragdoll in view and no
        // statue.
        warm.Enemy.AddIcePower(0.5f, EnemyRig.Ice);
        warm.Enemy.Kill();
        Step(1, 0.02f);
        Assert.True(warm.Root.ActiveSelf);
        Assert.Null(warm.Body.FrozenModel);
        Assert.Equal(RagdollState.Dead, warm.Ragdoll.State);
    }

    [Fact]
    public void A_dying_body_takes_the_dead_material_and_a_dissolving_one_turns_its_physics_off()
    {
        var dead = new Engine.Rendering.Material();
        var live = new Engine.Rendering.Material();
        var main = new SceneObject("Torso").AddComponent<Engine.Rendering.MeshRenderer>();
        // Two slots, so that the check catches a change that replaces only the first material.
        main.SharedMaterials = [live, live];
        var extra = new SceneObject("Eyes").AddComponent<Engine.Rendering.MeshRenderer>();
        extra.SharedMaterial = live;
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Armour = { ["Head"] = t => ProtectiveElementTests.Armour(1, parent: t) },
            Shards = { ["Spine"] = 1 },
            Body = { ("_renderer", main), ("_additionalRenderers", new List<Engine.Rendering.Renderer> { extra }), ("_deadMaterial", dead) },
        });
        Step(1, 0.02f);

        rig.Enemy.Dissolve();
        Assert.False(rig.Enemy.IsAlive);
        Assert.All(main.SharedMaterials, m => Assert.Same(dead, m));
        Assert.Same(dead, extra.SharedMaterial);
        // Dissolving differs from an ordinary kill: the ragdoll is held kinematic and keeps its
        // Alive state instead of going limp, and the bones' colliders are switched off.
        Assert.Equal(RagdollMode.Kinematic, rig.Ragdoll.Mode);
        Assert.Equal(RagdollState.Alive, rig.Ragdoll.State);
        Assert.All(rig.Bones.Values, b => Assert.False(b.Collider!.Enabled));
        Assert.False(rig.Body.HasUnbrokenShardsOrProtection());
        Assert.Equal(0f, rig.Animator.Speed);
    }

    [Fact]
    public void A_condition_plays_the_effect_of_its_element_scaled_like_the_enemy()
    {
        var flames = new SceneObject("Flames");
        // Starts inactive, so that being active later shows that the effect was played.
        flames.SetActive(false);
        var fx = flames.AddComponent<Enemies.FX.EnemyFX>();
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Body = { ("_conditionsFX", new List<Enemies.FX.ConditionFX> { new() { Element = EnemyRig.Fire, FX = fx } }) },
            Scale = new Vector3(2f, 2f, 2f),
        });
        // The scale has reached the effect as soon as the rig is built, before any frame or
        // condition.
        Assert.Equal(new Vector3(2f, 2f, 2f), fx.FXScale);
        Assert.Equal(new Vector3(2f, 2f, 2f), rig.Body.FXScale);

        // A symbol made afresh from a lower-case name must still find the entry keyed by
        // EnemyRig.Fire.
        rig.Enemy.ApplyCondition(new Data.Elements.Condition(new Data.Symbol("fire"), 0.1f, 0f, false));
        Assert.True(flames.ActiveSelf);
        // Ice has no entry in the effects list, so this condition has to pass without an effect.
        rig.Enemy.ApplyCondition(new Data.Elements.Condition(EnemyRig.Ice, 0.1f, 0f, false));
        // The 0.3 s outlast both 0.1 s conditions, and the flames must go out with the fire.
        StepSeconds(0.3, 0.05f);
        Assert.False(flames.ActiveSelf);
    }
}
