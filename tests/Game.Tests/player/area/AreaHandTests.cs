/*
 * Aims area hands at enemies placed around a sweep of radius 1 and reach 10, then reads health,
 * pump power and flight to see what each frame did. AreaHandRig builds the hand with its main and
 * joined modules, EnemyAt places the targets and Config fills the hand's settings. Each test steps
 * the world before the first aim, then drives the hand by calling Aim with its own frame time.
 * Synchronization needs its point and direction set before it is started.
 */
using System.Numerics;
using Data;
using Data.Elements;
using Data.Hands;
using Data.Hands.Specific;
using Engine;
using Engine.Testing;
using Game.Tests.enemies;
using Hands.Area;

namespace Game.Tests.player.area;

public sealed class AreaHandTests : GameTest
{
    private static readonly Symbol Air = new("Air");

    /// <summary>
    /// Starts from 100 damage a second and no push, so that health changes are easy to work out.
    /// The given fields are written last and therefore win: the pump test sets the damage back to 0
    /// this way.
    /// </summary>
    private static T Config<T>(params (string Field, object? Value)[] fields) where T : AreaHandConfig, new()
    {
        var config = new T().Set("_element", Air).Set("_creatureDamage", 100f).Set("_pushForce", 0f);
        foreach (var (field, value) in fields)
        {
            config.Set(field, value);
        }

        return config;
    }

    /// <summary>
    /// Puts the enemy on the ground at x and z; the extra fields go into the rig's options, so they
    /// are handed over before the enemy is built.
    /// </summary>
    private static EnemyRig EnemyAt(float x, float z, float health = 1000f, params (string, object?)[] fields)
    {
        var options = new EnemyRig.Options { Position = new Vector3(x, 0f, z), Health = health };
        options.EnemyFields.AddRange(fields);
        return EnemyRig.Build(options);
    }

    [Fact]
    public void The_sweep_damages_every_enemy_in_front_once_a_frame_and_joined_the_second_sweep_runs_on_from_the_meeting_point()
    {
        // The sweep runs along x = 0. The first two enemies are within its radius and reach, the
        // third is 5 to the side, and the fourth, at 14, is past the reach of 10.
        var near = EnemyAt(-0.5f, 3f);
        var far = EnemyAt(0.5f, 8f);
        var aside = EnemyAt(5f, 4f);
        var beyond = EnemyAt(0f, 14f);
        var rig = AreaHandRig<AreaHand>.Build(Config<AreaHandConfig>());
        Step(3);

        rig.Aim(0.1f);
        // 100 a second for 0.1 s takes 10, and only once although an enemy has several colliders.
        Assert.Equal(990f, near.Enemy.CurrentHealth, 3);
        Assert.Equal(990f, far.Enemy.CurrentHealth, 3);
        Assert.Equal(1000f, aside.Enemy.CurrentHealth);
        Assert.Equal(1000f, beyond.Enemy.CurrentHealth);
        Assert.Equal(0.1f, rig.Hand.DeltaTime);

        // Joined at 5 m: the main sweep stops there, short of the far enemy; the joined one turns from there towards
        // the enemy aside, for the 5 m of reach that are left, and is processed with the engine's frame time.
        rig.Hand.SyncPoint = new Vector3(0f, 1f, 5f);
        rig.Hand.SyncDirection = Vector3.Normalize(new Vector3(5f, 0f, -1f));
        rig.Hand.StartSynchronization();
        rig.Aim(0.1f);
        Assert.Equal(980f, near.Enemy.CurrentHealth, 3);
        Assert.Equal(990f, far.Enemy.CurrentHealth, 3);
        // The 0.1 handed to Aim does not count here: the joined sweep's loss follows
        // Time.DeltaTime, while the main sweep took its usual 10 from the near enemy.
        Assert.Equal(1000f - 100f * Time.DeltaTime, aside.Enemy.CurrentHealth, 3);
        Assert.Equal(5f, rig.Main.Detector!.CurrentMaxDistance, 3);
        Assert.Equal(5f, rig.Sync.Detector!.CurrentMaxDistance, 3);

        // The simulated beam ignores the joining: it still runs the full 10 straight ahead from
        // the hand.
        rig.Hand.SimulateBeam(null!, out var start, out var end);
        Assert.Equal(new Vector3(0f, 1f, 0f), start);
        Assert.Equal(new Vector3(0f, 1f, 10f), end);
    }

    [Fact]
    public void The_pump_swells_an_enemy_once_a_frame_in_both_sweeps_until_it_flies_off_and_dies_but_a_frozen_one_stays()
    {
        var enemy = EnemyAt(0f, 4f);
        var frozen = EnemyAt(0.6f, 5f);
        var config = Config<PumpHandConfig>(("_creatureDamage", 0f), ("_inflationPerSecond", 0.5f), ("_inflationToFly", 1f),
            ("_flyAscentSpeed", 3f), ("_flyRotationSpeed", 90f), ("_killDelay", 0.5f));
        var rig = AreaHandRig<PumpHand>.Build(config);
        Step(3);
        frozen.Enemy.Freeze();

        // Both sweeps cover the enemies: the joined one starts at 2 m and runs on straight ahead.
        rig.Hand.SyncPoint = new Vector3(0f, 1f, 2f);
        rig.Hand.SyncDirection = Vector3.UnitZ;
        rig.Hand.StartSynchronization();
        rig.Aim(0.2f);
        // 0.5 a second for 0.2 s is 0.1. An enemy counted again by the joined sweep would show
        // more.
        Assert.Equal(0.1f, enemy.Enemy.PumpPower, 4);
        Assert.Equal(0.1f, frozen.Enemy.PumpPower, 4);

        // Nine more frames make ten in all, and ten times 0.1 reaches the 1 needed to fly.
        for (int i = 0; i < 9; i++)
        {
            rig.Aim(0.2f);
        }

        Assert.Equal(1f, enemy.Enemy.PumpPower, 4);
        Assert.True(enemy.Enemy.IsFlying);
        Assert.True(enemy.Enemy.IsDying);
        Assert.Equal(1f, frozen.Enemy.PumpPower, 4);
        Assert.False(frozen.Enemy.IsFlying);

        // Flying, it is pumped no more; it dies after the delay.
        StepSeconds(0.6, 0.02f);
        Assert.False(enemy.Enemy.IsAlive);
        Assert.True(frozen.Enemy.IsAlive);
    }

    /// <summary>
    /// The threshold is 0.3 of 1000, so 300, compared after the frame's damage: 310 falls to
    /// exactly 300 and is bubbled, 320 falls to 310 and is not. The rows with 100 are far below it,
    /// so only the enemy's state can hold the bubble back.
    /// </summary>
    public static TheoryData<string, float, bool> Bubbling => new()
    {
        // what the enemy is like, its health before the frame (of 1000; the frame takes 10), bubbled
        { "weak enough", 310f, true },
        { "just too strong", 320f, false },
        { "frozen", 100f, false },
        { "invulnerable", 100f, false },
        { "already bubbled", 100f, false },
        { "ignores air", 100f, false },
    };

    [Theory]
    [MemberData(nameof(Bubbling))]
    public void The_air_hand_bubbles_a_weakened_enemy_that_rises_and_dies(string kind, float health, bool bubbled)
    {
        var enemy = EnemyAt(0f, 4f, 1000f, kind == "ignores air" ? [("_ignoredElements", new List<Symbol?> { Air })] : []);
        var config = Config<AirHandConfig>(("_healthToBubble", 0.3f), ("_ascentSpeed", 2f), ("_rotationSpeed", 90f),
            ("_delayBeforeKill", 0.5f));
        var rig = AreaHandRig<AirHand>.Build(config);
        Step(3);
        enemy.Enemy.TakeDamage(1000f - health);
        // The state is set after the health has been lowered, so it meets the hand's frame with
        // the enemy already weak.
        switch (kind)
        {
            case "frozen": enemy.Enemy.Freeze(); break;
            case "invulnerable": enemy.Enemy.SetInvulnerability(true); break;
            case "already bubbled": enemy.Enemy.IsBubbled = true; break;
        }

        rig.Aim(0.1f);
        var bubble = SceneObject.FindFirst<AirBubble>();
        // A missing, uncommissioned or empty bubble counts as no bubble.
        Assert.Equal(bubbled, bubble is { IsCommissioned: true, Enemy: not null });
        Assert.Equal(bubbled, enemy.Enemy.IsFlying);
        if (!bubbled)
        {
            // The flag may be up only where the test raised it itself.
            Assert.Equal(kind == "already bubbled", enemy.Enemy.IsBubbled);
            return;
        }

        Assert.True(enemy.Enemy.IsBubbled);
        Assert.True(enemy.Enemy.IsStunned);
        float start = enemy.Body.MiddleSpine!.Position.Y;
        // 0.6 s outlasts the 0.5 s kill delay, and rising at 2 a second leaves ample room over the
        // 0.5 checked below.
        StepSeconds(0.6, 0.02f);
        Assert.False(enemy.Enemy.IsAlive);
        Assert.True(enemy.Body.MiddleSpine!.Position.Y > start + 0.5f);
    }
}
