/*
 * Builds the small world in which the fan, flamethrower and hydrant tests run. Managers sets up
 * the pools and the ground and is called before anything is placed. Place and Dummy then load real
 * prefabs, Point wraps content in a control point that is initialised and shown, and Crate makes a
 * plain box whose component adds up what it suffers. The tests read that component, or the
 * enemies' health, after stepping.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Data;
using Engine.Physics;
using Envirnoment;
using Envirnoment.Interactables;
using Levels.Spline;
using Pooling;

namespace Game.Tests.levels.interactables;

/// <summary>A stop with real enemies and loose things in its content, and the flow objects' prefabs to face them.</summary>
internal static class FlowFixtures
{
    public static void Managers()
    {
        new SceneObject("Pooler").AddComponent<GenericPooler>();
        new SceneObject("Sound Pool").AddComponent<AutoPooler>().AudioObjectTemplate =
            AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        new SceneObject("Dynamic Objects").AddComponent<DynamicObjectsHandler>();
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where the tests
        // stand their objects.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
    }

    public static T Place<T>(string kind, Vector3 position, float yaw = 0f) where T : InteractableObject
    {
        var placed = SceneObject.Instantiate(AssetDatabase.Load<Prefab>($"prefabs/world/interactables/{kind}.prefab.json").Root).GetComponent<T>()!;
        placed.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        return placed;
    }

    /// <summary>
    /// The default yaw of 180 turns a dummy standing on the +Z side towards an object at the
    /// origin; callers pass 0 for one standing behind it.
    /// </summary>
    public static Enemies.Enemy Dummy(SceneObject parent, Vector3 position, float yaw = 180f)
    {
        var enemy = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/enemies/Dummy.prefab.json").Root).GetComponent<Enemies.Enemy>()!;
        enemy.Transform.SetParent(parent.Transform, false);
        enemy.Transform.SetPositionAndRotation(position, Quat.Euler(0f, yaw, 0f));
        return enemy;
    }

    /// <summary>A stop whose content is filled by <paramref name="fill"/> before the stop first shows it.</summary>
    public static BaseControlPoint Point(Action<SceneObject> fill)
    {
        var pointObject = new SceneObject("Point");
        var content = new SceneObject("Content");
        content.Transform.SetParent(pointObject.Transform, false);
        // The content is filled before the control point is added, initialised and shown, so the
        // point meets its enemies and crates already in place.
        fill(content);
        var point = pointObject.AddComponent<BaseControlPoint>().Set("_contentRoot", content);
        point.Initialize(null);
        point.ToggleContent(true);
        return point;
    }

    /// <summary>A loose box that counts what it takes; with or without a body of its own.</summary>
    public static Crate Crate(SceneObject? parent, Vector3 position, bool withBody = true)
    {
        var o = new SceneObject("Crate") { Layer = Layers.NameToLayer("Obstacle") };
        // A null parent leaves the crate at the top of the scene, outside any stop.
        o.Transform.SetParent(parent?.Transform, false);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        if (withBody)
        {
            var body = o.AddComponent<Rigidbody>();
            // Without gravity or angular drag the crate does not fall and keeps its spin, so the
            // velocities a test reads come from the pushes.
            body.UseGravity = false;
            body.AngularDrag = 0f;
        }

        return o.AddComponent<Crate>();
    }

    public static Symbol Element(string id) => AssetDatabase.Load<Symbol>($"configs/elements/{id}.asset.json");
}

/// <summary>A damagable loose thing that remembers every hit and condition.</summary>
public sealed class Crate : Behaviour, IDamagable, IHealth
{
    public float Damage { get; private set; }

    /// <summary>
    /// Every application is kept, duplicates too, so the count tells how many times a condition was
    /// applied.
    /// </summary>
    public List<Condition> Conditions { get; } = new();

    public IHealth HealthTarget => this;

    public TargetType Type => TargetType.Obstacle;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Stays true whatever the crate has taken, so it remains a living target for a whole test.
    /// Nothing limits the damage either: 120 taken leaves CurrentHealth at -20.
    /// </summary>
    public bool IsAlive => true;

    public float MaxHealth => 100f;

    public float CurrentHealth => 100f - Damage;

    public SceneObject Root => SceneObject;

    public void TakeDamage(float damage) => Damage += damage;

    /// <summary>
    /// The element changes nothing here, so the total is the plain sum of the amounts passed in.
    /// </summary>
    public void TakeDamage(float damage, Symbol? element) => Damage += damage;

    public void Kill()
    {
    }

    public void ApplyCondition(Condition condition) => Conditions.Add(condition);

    public void Heal(float health)
    {
    }
}
