using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Data.Pets;
using Engine;
using Engine.Data;
using Engine.Navigation;
using Engine.Testing;
using Game.Tests.levels;
using Levels;
using Pets;

namespace Game.Tests.enemies.pets;

/// <summary>Something the pet can go for: health, a kind, and a record of the hits it took and when.</summary>
public sealed class StandInTarget : Behaviour, ITargetable, IDamagable, IHealth
{
    public float Health { get; set; } = 1000f;

    public TargetType Kind { get; set; } = TargetType.Creature;

    public List<float> HitTimes { get; } = new();

    public int Conditions { get; private set; }

    public IDamagable DamagableTarget => this;

    public Vector3 Position => Transform.Position;

    public IHealth HealthTarget => this;

    public TargetType Type => Kind;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    public bool IsAlive => Health > 0f;

    public float MaxHealth => 1000f;

    public float CurrentHealth => Health;

    public SceneObject Root => SceneObject;

    public void TakeDamage(float damage)
    {
        HitTimes.Add(Time.Elapsed);
        Health -= damage;
    }

    public void TakeDamage(float damage, Symbol? element) => TakeDamage(damage);

    public void Kill() => Health = 0f;

    public void ApplyCondition(Condition condition) => Conditions++;

    public void Heal(float health) => Health += health;
}

/// <summary>A level whose only business is the list of targets it hands out.</summary>
public sealed class TargetsLevel : StubLevel
{
    public List<ITargetable> Targets { get; } = new();

    public override void GetActiveTargetables(List<ITargetable> buffer)
    {
        buffer.Clear();
        buffer.AddRange(Targets);
    }
}

internal static class PetWorld
{
    /// <summary>Flat walkable ground around the origin.</summary>
    public static NavMeshSurface Ground(float size = 40f, Vector3 at = default)
    {
        var surface = new SceneObject("Ground").AddComponent<NavMeshSurface>();
        surface.Transform.Position = at;
        surface.SetShapes([new NavWalkableShape { kind = NavWalkableKind.Plane, size = new Vector3(size, 0f, size) }]);
        return surface;
    }

    /// <summary>A loaded world with one chosen level, so the pet's target search works.</summary>
    public static TargetsLevel Level()
    {
        var level = Designer.Make<TargetsLevel>("Level");
        var world = Designer.Make<WorldLogic>("World", ("_levels", new List<LevelLogic> { level }));
        world.Initialize(null);
        for (int i = 0; i < 10 && !WorldLogic.IsWorldLoaded; i++)
        {
            EngineRuntime.Current.Loop.RunFrame(1f / 60f);
        }

        world.ChooseLevel(0, false);
        return level;
    }

    public static StandInTarget Target(TargetsLevel level, Vector3 at, float health = 1000f, TargetType kind = TargetType.Creature)
    {
        var target = new SceneObject("Target").AddComponent<StandInTarget>();
        target.Transform.Position = at;
        target.Health = health;
        target.Kind = kind;
        level.Targets.Add(target);
        return target;
    }

    /// <summary>A pet kind whose full health pays for <paramref name="kills"/> kills, with the given attack.</summary>
    public static PetConfig Config(string id, int kills, float attack)
    {
        var upgrades = new PetUpgradesConfig().Set("_baseHealth", kills).Set("_baseAttack", attack);
        return new PetConfig().Set("_id", id).Set("_upgradesConfig", upgrades);
    }

    /// <summary>The shipped pet prefab, placed on the ground; with a config it plays that pet kind.</summary>
    public static Pet Pet(int n = 1, Vector3 at = default, PetConfig? config = null)
    {
        var template = AssetDatabase.Load<Prefab>($"prefabs/pets/Pet_{n}.prefab.json").Root;
        var pet = SceneObject.Instantiate(template, at, Quaternion.Identity).GetComponent<Pet>()!;
        if (config is not null)
        {
            pet.Set("_config", config);
            pet.ApplyUpgrades();
        }

        return pet;
    }
}
