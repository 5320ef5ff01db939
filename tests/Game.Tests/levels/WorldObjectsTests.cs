/*
 * Checks three kinds of scene object in small hand-built scenes: a trigger volume that kills what
 * falls in, a component that leaves one light on, and a spawner that clones enemies. KillCounter
 * stands in for a crate and records kills without reacting to damage. The falling bodies keep
 * their collider on a child and the rigidbody on the root, so the trigger test also covers finding
 * the target from a child collider.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Envirnoment;
using SignalsFramework;

namespace Game.Tests.levels;

/// <summary>A crate-like damageable thing that only counts its kills.</summary>
public sealed class KillCounter : Behaviour, IDamagable, IHealth
{
    /// <summary>
    /// Grows with each Kill call, also after death, so a trigger that killed the same crate twice
    /// would show as 2.
    /// </summary>
    public int Kills { get; private set; }

    public IHealth HealthTarget => this;

    public TargetType Type => TargetType.Obstacle;

    public bool IsActive => true;

    public bool IsAlive => Kills == 0;

    public float MaxHealth => 1f;

    public float CurrentHealth => IsAlive ? 1f : 0f;

    public SceneObject Root => SceneObject;

    /// <summary>
    /// Damage is ignored in both overloads, so a count above 0 can come from Kill alone.
    /// </summary>
    public void TakeDamage(float damage)
    {
    }

    public void TakeDamage(float damage, Symbol? element)
    {
    }

    public void Kill() => Kills++;

    public void ApplyCondition(Condition condition)
    {
    }

    public void Heal(float health)
    {
    }
}

public sealed class WorldObjectsTests : GameTest
{
    [Fact]
    public void A_death_trigger_kills_a_falling_crate_and_lets_a_loose_shard_through()
    {
        var pit = new SceneObject("pit");
        // The volume is 1 high and centred at y = -2, so it reaches from -2.5 to -1.5. At 10 wide
        // it lies under both bodies, which drop at x = -1.5 and x = 1.5.
        pit.Transform.Position = new Vector3(0f, -2f, 0f);
        var volume = pit.AddComponent<BoxCollider>();
        volume.Size = new Vector3(10f, 1f, 10f);
        volume.IsTrigger = true;
        pit.AddComponent<DeathTrigger>();

        var crate = Falling("crate", -1.5f);
        var crateBody = crate.Transform.GetChild(0).SceneObject;
        // Added to the root, while the collider that enters the volume is on the child. The shard
        // gets no such component and so has nothing to kill.
        var counter = crate.AddComponent<KillCounter>();
        var shard = Falling("shard", 1.5f);

        StepSeconds(1.5f, 0.02f);

        Assert.Equal(1, counter.Kills);
        // It is the child holding the collider that gets switched off.
        Assert.False(crateBody.ActiveSelf);
        Assert.True(shard.ActiveSelf);
        // -3 is below the volume's lower face at -2.5, and with half a height of 0.25 the shard
        // has cleared it completely.
        Assert.True(shard.Transform.Position.Y < -3f, $"the shard fell to {shard.Transform.Position.Y}");
    }

    [Fact]
    public void After_generation_only_the_designated_light_stays_on()
    {
        var kept = new SceneObject("sun").AddComponent<Light>();
        var otherWorldSun = new SceneObject("other sun").AddComponent<Light>();
        var lamp = new SceneObject("lamp").AddComponent<Light>();
        var holder = new SceneObject("single light");
        Designer.Set(holder.AddComponent<SingleLight>(), "_light", kept);
        // Gives the component a step in the scene before the signal is fired.
        Step();

        Hub.WorldGenerationCompleted.Fire();

        Assert.True(kept.SceneObject.ActiveSelf);
        Assert.False(otherWorldSun.SceneObject.ActiveSelf);
        Assert.False(lamp.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_spawner_places_the_enemy_as_its_child_at_its_position_with_its_own_or_the_given_rotation()
    {
        var template = new SceneObject("grunt");
        template.AddComponent<Enemy>();
        // The template is inactive and serves as a pattern; the spawned enemy must be a different
        // object.
        template.SetActive(false);
        var spawner = Designer.Make<DynamicEnemySpawner>("spawner");
        spawner.Transform.Position = new Vector3(3f, 0f, 12f);
        spawner.Transform.Rotation = Quat.Euler(0f, 90f, 0f);

        var own = spawner.Spawn(template);
        var turned = spawner.Spawn(template, Quat.Euler(0f, 180f, 0f));

        Assert.NotNull(own);
        Assert.NotSame(template, own!.SceneObject);
        Assert.Same(spawner.Transform, own.Transform.Parent);
        Assert.Equal(spawner.Transform.Position, own.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal. The check below takes
        // the absolute value, because q and -q describe the same rotation.
        Assert.True(Quaternion.Dot(spawner.Transform.Rotation, own.Transform.Rotation) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quat.Euler(0f, 180f, 0f), turned!.Transform.Rotation)) > 0.9999f);
        // No template is passed here and none was set on the spawner, so the result is null.
        Assert.Null(spawner.Spawn());
    }

    /// <summary>A dynamic body whose collider sits on a child, dropped above the pit at <paramref name="x"/>.</summary>
    private static SceneObject Falling(string name, float x)
    {
        var root = new SceneObject(name);
        root.Transform.Position = new Vector3(x, 1f, 0f);
        root.AddComponent<Rigidbody>();
        var body = new SceneObject(name + " body");
        // Passing false keeps the child's local position at zero, so the collider sits exactly at
        // the root and falls with its rigidbody.
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return root;
    }
}
