/*
 * Aims beam hands at targets and enemy rigs for one or two frames and checks where their beams
 * end, what they deal and how the element hands build up their powers. Hand builds a hand with two
 * ray modules and an Aim whose target the tests move, and Config supplies its per-second rates. A
 * test places its objects, steps the world, and then calls TakeAim with a frame time of its own
 * choosing. For joined beams, the sync point and direction are set before StartSynchronization,
 * and the main and second modules are then checked separately.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Data.Hands;
using Data.Hands.Specific;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.enemies;
using Hands;
using Hands.Beam;
using Hands.Modules;

namespace Game.Tests.player.beams;

public sealed class BeamHandTests : BeamModuleTest
{
    /// <summary>A hand at <paramref name="at"/> with a main and a second ray module (both on the obstacle and ragdoll layers), and its aim.</summary>
    private static (T Hand, Aim Aim) Hand<T>(BeamHandConfig config, Vector3 at, bool syncCompatible = true) where T : BeamHand, new()
    {
        var so = new SceneObject(typeof(T).Name);
        // The hand stays off until its config and modules are in their fields. Switching it on
        // earlier would let it start without them, and the tests read what that start put into the
        // modules.
        so.SetActive(false);
        so.Transform.Position = at;
        var main = new SceneObject("main").AddComponent<RayBeamModule>().Set("_layers", Mask(Obstacle, Ragdoll));
        var sync = new SceneObject("sync").AddComponent<RayBeamModule>().Set("_layers", Mask(Obstacle, Ragdoll));
        main.Transform.SetParent(so.Transform, false);
        sync.Transform.SetParent(so.Transform, false);
        var hand = so.AddComponent<T>().Set("_config", config).Set("_mainBeamModule", main).Set("_syncBeamModule", sync)
            .Set("_isSyncCompatible", syncCompatible).Set("_maxDistance", 20f);
        so.SetActive(true);
        var aimObject = new SceneObject("aim");
        var target = new SceneObject("target");
        // The target is a child of the aim object, but the tests place it by world position.
        target.Transform.SetParent(aimObject.Transform, false);
        var aim = aimObject.AddComponent<Aim>().Set("_target", target.Transform);
        return (hand, aim);
    }

    /// <summary>
    /// Gives rates per second: 100 against creatures, 50 against obstacles, 30 for healing pets.
    /// The given fields are written after these and can replace them.
    /// </summary>
    private static T Config<T>(params (string Field, object? Value)[] fields) where T : BeamHandConfig, new()
    {
        var config = new T().Set("_id", typeof(T).Name).Set("_element", Fire).Set("_creatureDamage", 100f).Set("_obstacleDamage", 50f)
            .Set("_petHealPower", 30f).Set("_syncCondition", new Condition(Dark, 2f, 0f, false));
        foreach (var (field, value) in fields)
        {
            config.Set(field, value);
        }

        return config;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_hand_that_can_join_beams_sets_up_its_second_module(bool compatible)
    {
        var (hand, _) = Hand<BeamHand>(Config<BeamHandConfig>(), Vector3.Zero, compatible);

        var main = hand.MainBeamModule!;
        var sync = hand.SyncBeamModule!;
        Assert.Equal((100f, false, Fire), (main.CreatureDamage, main.IsSynchronizationBeam, main.Element));
        // A module the hand did not set up keeps its defaults, no damage and no element; the main
        // one is set up in both cases.
        Assert.Equal(compatible ? (100f, true, Fire) : (0f, false, null), (sync.CreatureDamage, sync.IsSynchronizationBeam, sync.Element));
    }

    [Fact]
    public void A_joined_beam_leaves_the_meeting_point_and_two_joined_beams_deal_their_joined_damage()
    {
        // Two hands either side of the lane, aimed inward; their beams meet at (0, 1, 5) and carry on along +z.
        Target("target", TargetType.Creature, new Vector3(0f, 1f, 12f));
        var (left, leftAim) = Hand<BeamHand>(Config<BeamHandConfig>(), new Vector3(-3f, 1f, 0f));
        var (right, rightAim) = Hand<BeamHand>(Config<BeamHandConfig>(), new Vector3(3f, 1f, 0f));
        leftAim.Target!.Position = new Vector3(3f, 1f, 10f);
        rightAim.Target!.Position = new Vector3(-3f, 1f, 10f);
        var meet = new Vector3(0f, 1f, 5f);
        foreach (var hand in new[] { left, right })
        {
            // Both hands get the same point and direction, so their second beams lie on one line
            // and reach the same target.
            hand.SyncPoint = meet;
            hand.SyncDirection = Vector3.UnitZ;
            hand.StartSynchronization();
        }

        Step(1, 0.02f);

        left.TakeAim(leftAim, 0.1f);
        right.TakeAim(rightAim, 0.1f);

        Assert.Equal(meet, left.MainBeamModule!.EndPosition);
        Assert.Equal(meet, left.SyncBeamModule!.StartPosition);
        // The target is centred at z = 12 and the beam ends on its near face, 0.5 before that.
        Assert.Equal(new Vector3(0f, 1f, 11.5f), right.SyncBeamModule!.EndPosition);
        var damage = Log.Where(l => l.Contains(" damage ")).ToList();
        // One damage line per hand: the main beams end at the meeting point and never reach the
        // target, so both lines come from the second beams.
        Assert.Equal(2, damage.Count);
        // The joined damage goes by the engine's frame time and not by the 0.1 passed to TakeAim.
        Assert.All(damage, d => Assert.StartsWith($"target damage {100f * Time.DeltaTime}", d));
        Assert.Equal(2, Log.Count(l => l.Contains("condition Dark")));

        left.EndSynchronization();
        Log.Clear();
        // Only the left hand aims now. With the joining over, its beam runs slantwise past the
        // target, so an empty log shows that its second beam is silent.
        left.TakeAim(leftAim, 0.1f);
        Assert.Equal("", Published);
    }

    [Fact]
    public void A_joined_main_beam_still_stops_at_something_nearer_than_the_meeting_point()
    {
        Target("wall", TargetType.Obstacle, new Vector3(0f, 1f, 2f));
        var (hand, aim) = Hand<BeamHand>(Config<BeamHandConfig>(), Vector3.Zero with { Y = 1f });
        aim.Target!.Position = new Vector3(0f, 1f, 10f);
        hand.SyncPoint = new Vector3(0f, 1f, 5f);
        hand.SyncDirection = Vector3.UnitX;
        hand.StartSynchronization();
        Step(1, 0.02f);

        hand.TakeAim(aim, 0.1f);

        // The wall's near face is at 2 - 0.5 = 1.5, short of the meeting point at 5.
        Assert.Equal(new Vector3(0f, 1f, 1.5f), hand.MainBeamModule!.EndPosition);
        // The main beam keeps the frame time it is given: 50 a second for 0.1 s is 5. The second
        // beam heads off along +x, where nothing stands, and adds no line.
        Assert.Equal("wall damage 5 Fire|wall condition  0", Published);
    }

    [Theory]
    [InlineData("black hole")]
    [InlineData("forest")]
    [InlineData("glass")]
    [InlineData("ice")]
    [InlineData("melt")]
    [InlineData("metal")]
    public void Each_element_hand_feeds_its_power_by_its_rate_times_the_frame_time(string kind)
    {
        // The fatal powers are raised to 2, far above the 0.1 fed here, so no power comes near its
        // fatal value during the test.
        var rig = EnemyRig.Build(new EnemyRig.Options
        {
            Position = new Vector3(0f, 0f, 6f),
            EnemyFields = { ("_fatalMetallicPower", 2f), ("_fatalGlassPower", 2f), ("_fatalIcePower", 2f), ("_fatalMeltPower", 2f), ("_fatalVinesPower", 2f) },
        });
        Step(5, 0.02f);
        // The hand stands level with the centre of the spine's collider, so a target straight
        // ahead leads the ray into that bone.
        var at = rig["Spine"].Collider!.Bounds.Center with { Z = 0f };
        BeamHand hand;
        Aim aim;
        // A delegate, because the power has to be read after the hand has aimed and not when the
        // case is picked.
        Func<float> power;
        switch (kind)
        {
            case "black hole": (hand, aim) = Hand<BlackHoleHand>(Config<BlackHoleHandConfig>(("_blackHoleExpandSpeed", 0.5f)), at); power = () => rig.Enemy.BlackHolePower; break;
            case "forest": (hand, aim) = Hand<ForestHand>(Config<ForestHandConfig>(("_vinesExpandSpeed", 0.5f)), at); power = () => rig.Enemy.VinesPower; break;
            case "glass": (hand, aim) = Hand<GlassHand>(Config<GlassHandConfig>(("_glassPerSecond", 0.5f)), at); power = () => rig.Enemy.GlassPower; break;
            case "ice": (hand, aim) = Hand<IceHand>(Config<IceHandConfig>(("_icePerSecond", 0.5f)), at); power = () => rig.Enemy.IcePower; break;
            case "melt": (hand, aim) = Hand<MeltHand>(Config<MeltHandConfig>(("_meltPerSecond", 0.5f)), at); power = () => rig.Enemy.MeltPower; break;
            default: (hand, aim) = Hand<MetalLiquidHand>(Config<MetalLiquidHandConfig>(("_metalPerSecond", 0.5f)), at); power = () => rig.Enemy.MetallicPower; break;
        }

        aim.Target!.Position = at with { Z = 6f };

        hand.TakeAim(aim, 0.1f);
        hand.TakeAim(aim, 0.1f);

        // Two frames of 0.1 s at 0.5 a second give 0.05 + 0.05 = 0.1.
        Assert.Equal(0.1f, power(), 4);
        // The hand holds the time of its last frame, not the sum of both.
        Assert.Equal(0.1f, hand.DeltaTime);
    }

    /// <summary>
    /// The enemy starts the frame at 60 of 100, above both shares. The frame's damage brings it to
    /// 50, a share of exactly 0.5: that meets 0.5 and dissolves the enemy, but is still over 0.4.
    /// The check therefore has to see the health after this frame's damage.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, true)]
    public void The_dark_hand_dissolves_an_enemy_in_the_first_frame_its_health_share_is_at_or_under_the_configured_one(float healthToDissolve, bool dissolves)
    {
        var rig = EnemyRig.Build(new EnemyRig.Options { Position = new Vector3(0f, 0f, 6f), Health = 100f });
        rig.Enemy.TakeDamage(40f, Fire);
        Assert.Equal(60f, rig.Enemy.CurrentHealth);
        Step(5, 0.02f);
        var at = rig["Spine"].Collider!.Bounds.Center with { Z = 0f };
        var (hand, aim) = Hand<DarkHand>(Config<DarkHandConfig>(("_healthToDissolve", healthToDissolve)), at);
        aim.Target!.Position = at with { Z = 6f };

        // 100 a second for 0.1 s leaves 50 of 100.
        hand.TakeAim(aim, 0.1f);

        Assert.Equal(dissolves, rig.Enemy.IsDissolved);
    }
}
