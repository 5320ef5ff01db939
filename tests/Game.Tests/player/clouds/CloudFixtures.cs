using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Data.Hands.Specific;
using Engine;
using Engine.Rendering;
using Engine.Splines;
using Engine.Testing;
using Game.Tests.levels;
using Game.Tests.player.projectiles;
using Hands;
using Hands.Powers;
using Levels;
using Player;
using UpdateSys;

namespace Game.Tests.player.clouds;

/// <summary>One health with any number of damagable parts; it writes what it is dealt into a shared log.</summary>
public sealed class CloudTarget : IHealth
{
    public CloudTarget(string name, List<string> log)
    {
        Name = name;
        Log = log;
        Root = new SceneObject(name);
    }

    public string Name { get; }

    public List<string> Log { get; }

    public bool IsAlive => true;

    public float MaxHealth => 100f;

    public float CurrentHealth => 100f;

    public SceneObject Root { get; }

    public float Healed { get; set; }

    /// <summary>A part of this target of <paramref name="type"/> on a child object at <paramref name="at"/>.</summary>
    public CloudPart Part(TargetType type, Vector3 at = default)
    {
        var so = new SceneObject(Name + " part");
        so.Transform.SetParent(Root.Transform, false);
        so.Transform.Position = at;
        var part = so.AddComponent<CloudPart>();
        part.Health = this;
        part.Kind = type;
        return part;
    }
}

/// <summary>A damagable part reporting to its <see cref="CloudTarget"/>; <see cref="OnDamaged"/> runs after each hit.</summary>
public sealed class CloudPart : Behaviour, IDamagable
{
    public CloudTarget Health { get; set; } = null!;

    public TargetType Kind { get; set; }

    public Action? OnDamaged { get; set; }

    public IHealth HealthTarget => Health;

    public TargetType Type => Kind;

    public bool IsActive => true;

    public void TakeDamage(float damage) => TakeDamage(damage, null);

    public void TakeDamage(float damage, Symbol? element)
    {
        Health.Log.Add($"{Health.Name} damage {damage} {element?.Id}");
        OnDamaged?.Invoke();
    }

    public void Kill() => Health.Log.Add($"{Health.Name} kill");

    public void ApplyCondition(Condition condition) =>
        Health.Log.Add($"{Health.Name} condition {condition.Element?.Id} {condition.Duration} {condition.DamagePerSecond}");

    public void Heal(float health) => Health.Healed += health;
}

/// <summary>A pet as the pet owner hands it out: where it is and the part that heals it.</summary>
public sealed class CloudPet(CloudPart part) : ITargetable
{
    public IDamagable DamagableTarget => part;

    public Vector3 Position => part.Transform.Position;
}

/// <summary>A level whose active damagables are whatever the test puts in <see cref="Targets"/>.</summary>
public sealed class CloudLevel : StubLevel
{
    public List<IDamagable> Targets { get; } = new();

    public override void GetActiveDamagables(List<IDamagable> buffer)
    {
        buffer.Clear();
        buffer.AddRange(Targets);
    }
}

/// <summary>Aims the hand every frame, as its controller does while the player drags.</summary>
public sealed class CloudAimer : Behaviour, IUpdateCallback
{
    public AimHand? Hand { get; set; }

    public void OnUpdate() => Hand?.TakeAim(null!, Time.DeltaTime);
}

/// <summary>
/// A world with one current level of test targets, the pools, the projectiles handler and a cloud controller at the
/// origin facing +z. The cloud deals 40 to creatures, 30 to bosses and the default 60 to obstacles and
/// protections; its creature condition lasts 2 s and its boss condition 3 s; it has two bolts of 6 points.
/// </summary>
public abstract class CloudTest : ProjectileTest
{
    public static readonly Symbol Electricity = new("Electricity");

    protected CloudTest()
    {
        var world = new SceneObject("world");
        world.SetActive(false);
        Level = new SceneObject("level").AddComponent<CloudLevel>();
        world.AddComponent<WorldLogic>().Set("_levels", new List<LevelLogic> { Level });
        world.SetActive(true);
        WorldLogic.Instance!.ChooseLevel(0, false);

        var cloud = new SceneObject("cloud");
        cloud.SetActive(false);
        var bolts = new List<LineRenderer>();
        for (int i = 0; i < 2; i++)
        {
            var bolt = new SceneObject("bolt " + i);
            bolt.Transform.SetParent(cloud.Transform, false);
            var line = bolt.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.PositionCount = 6;
            bolts.Add(line);
        }

        var lightning = cloud.AddComponent<ThunderCloudLightning>().Set("_bolts", bolts);
        CloudTemplate = cloud.AddComponent<ThunderCloud>()
            .Set("_element", Electricity)
            .Set("_creatureDamage", 40f)
            .Set("_bossDamage", 30f)
            .Set("_creatureCondition", new Condition(Electricity, 2f, 100f, true))
            .Set("_bossCondition", new Condition(Electricity, 3f, 100f, true))
            .Set("_lightning", lightning);

        var powers = new SceneObject("powers");
        powers.SetActive(false);
        PetSpawner = powers.AddComponent<StandInPetSpawner>();
        PetSpawner.PetIsSpawned = false;
        Controller = powers.AddComponent<ThunderCloudController>().Set("_cloudTemplate", cloud).Set("_petSpawner", PetSpawner);
        powers.SetActive(true);
    }

    protected CloudLevel Level { get; }

    protected ThunderCloud CloudTemplate { get; }

    protected ThunderCloudController Controller { get; }

    protected StandInPetSpawner PetSpawner { get; }

    protected ThunderCloud Cloud => Controller.Cloud!;

    protected CloudTarget Target(string name) => new(name, Log);

    /// <summary>A thunder-cloud hand of <paramref name="expandSpeed"/> aimed every frame from now on.</summary>
    protected static ThunderCloudsHand AimingHand(float expandSpeed)
    {
        var config = new ThunderCloudsHandConfig().Set("_cloudExpandSpeed", expandSpeed);
        var so = new SceneObject("hand");
        var hand = so.AddComponent<ThunderCloudsHand>().Set("_config", config);
        so.AddComponent<CloudAimer>().Hand = hand;
        return hand;
    }

    /// <summary>A cloud at full power, activated, that nobody feeds.</summary>
    protected ThunderCloud ActiveCloud()
    {
        Controller.AddCloudPower(1f);
        Assert.True(Cloud.IsActivated);
        return Cloud;
    }

    /// <summary>A player on the route, standing; <see cref="Ride"/> sets it moving.</summary>
    protected static PlayerController Player()
    {
        var root = new SceneObject("Player");
        root.SetActive(false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var follow = new SceneObject("Spline Controller");
        follow.Transform.SetParent(root.Transform, false);
        var follower = follow.AddComponent<SplineFollower>();
        var player = root.AddComponent<PlayerController>().Set("_body", body.Transform).Set("_splineController", follower);
        root.SetActive(true);
        return player;
    }

    protected static void Ride(PlayerController player)
    {
        player.ToggleSplineController(true);
        player.SceneObject.GetComponentInChildren<SplineFollower>()!.Speed = 15f;
    }
}
