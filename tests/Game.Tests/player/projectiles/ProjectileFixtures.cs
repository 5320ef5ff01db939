/*
 * Gives projectile tests a small world and the means to shoot in it and see the outcome. The base
 * constructor creates the pooler, the registry and the projectiles handler before a test takes its
 * first shot. A test builds an inactive template, fires it with Shoot and places a Target in its
 * way. Results arrive in two lists: Log, which the damage recorders write to, and Removed, which
 * is filled from the hub's signal.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Envirnoment;
using Pooling;
using Projectiles;
using R3;

namespace Game.Tests.player.projectiles;

/// <summary>A damageable that writes what it is dealt into a log shared by the test.</summary>
public sealed class DamageRecorder : Behaviour, IDamagable, IHealth
{
    public List<string> Log { get; set; } = [];

    public TargetType Kind { get; set; } = TargetType.Creature;

    /// <summary>
    /// The recorder stays alive at full health whatever it is dealt, so a repeated hit shows up as
    /// another log line.
    /// </summary>
    public bool IsAlive => true;

    public float MaxHealth => 100f;

    public float CurrentHealth => 100f;

    public SceneObject Root => SceneObject;

    public IHealth HealthTarget => this;

    public TargetType Type => Kind;

    public bool IsActive => true;

    /// <summary>
    /// Tests compare these strings exactly, so changing the wording or the order of the values
    /// breaks their expectations.
    /// </summary>
    public void TakeDamage(float damage) => Log.Add($"{Name} damage {damage}");

    public void TakeDamage(float damage, Symbol? element) => Log.Add($"{Name} damage {damage} {element}");

    public void Kill() => Log.Add($"{Name} kill");

    public void ApplyCondition(Condition condition) => Log.Add($"{Name} condition {condition.Element} {condition.Duration}");

    public void Heal(float health) => Log.Add($"{Name} heal {health}");
}

/// <summary>A world with the pools, the pooled-objects registry and the projectiles handler, and helpers to shoot.</summary>
public abstract class ProjectileTest : GameTest
{
    public static readonly Symbol Fire = new("Fire");
    public static readonly Symbol Acid = new("Acid");
    public const int Obstacle = 12;
    public const int ProjectileLayer = 11;

    protected ProjectileTest()
    {
        Pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        Registry = new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        Handler = new SceneObject("projectiles").AddComponent<ProjectilesHandler>();
        _removals = Hub.ProjectileRemoved.Subscribe(p => Removed.Add(p));
    }

    private readonly IDisposable _removals;

    protected override void Dispose(bool disposing)
    {
        // Ends the hub subscription first, so nothing returned during the base teardown is added
        // to this test's list.
        _removals.Dispose();
        base.Dispose(disposing);
    }

    protected GenericPooler Pooler { get; }

    protected DynamicObjectsHandler Registry { get; }

    protected ProjectilesHandler Handler { get; }

    /// <summary>Every projectile returned, in order.</summary>
    protected List<Projectile> Removed { get; } = [];

    protected List<string> Log { get; } = [];

    /// <summary>
    /// Call it only once the template has been pooled, since the lookup expects the entry to exist.
    /// </summary>
    protected GenericPool PoolOf(Component template) => Pooler.PoolerLibrary[template.SceneObject];

    /// <summary>An inactive projectile template with a short look-ahead and the given designer fields.</summary>
    protected static Projectile Template(params (string Field, object? Value)[] fields)
    {
        var so = new SceneObject("shot");
        so.SetActive(false);
        var p = so.AddComponent<Projectile>().Set("_checkDistance", 0.6f).Set("_checkRadius", 0.2f);
        // Applied after the two defaults, so a caller can replace the look-ahead distance or
        // radius by naming the field.
        foreach (var (field, value) in fields)
        {
            p.Set(field, value);
        }

        return p;
    }

    /// <summary>The same with a sphere collider on the projectile layer, so that other shots can hit it.</summary>
    protected static Projectile TemplateWithCollider(params (string Field, object? Value)[] fields)
    {
        var p = Template(fields);
        p.SceneObject.Layer = ProjectileLayer;
        p.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        p.Set("_hasCollider", true);
        return p;
    }

    protected static Projectile Shoot(Projectile template, Vector3 position, Vector3 direction, LayerMask layers,
        float speed = 10f, float lifetime = 5f, float damage = 10f)
    {
        // The shot comes out of the pool with its template's values, and the lines below overwrite
        // them before a frame runs. A value that should come from the template therefore has to be
        // tested with Pool directly. By default a shot can travel 10 m/s for 5 s, or 50 m.
        var p = PoolingExt.Pool(template);
        p.Position = position;
        p.Direction = direction;
        p.Layers = layers;
        p.Speed = speed;
        p.Lifetime = lifetime;
        p.Damage = damage;
        p.Element = Fire;
        return p;
    }

    /// <summary>A damageable with one sphere collider per position, each on its own child object.</summary>
    protected DamageRecorder Target(string name, params Vector3[] colliders)
    {
        // The recorder sits on the parent and the colliders on children, so a blast that touches
        // two parts can be told apart from one that damages twice. Only the parts are on the
        // obstacle layer.
        var so = new SceneObject(name);
        var recorder = so.AddComponent<DamageRecorder>();
        recorder.Log = Log;
        foreach (var at in colliders)
        {
            var part = new SceneObject($"{name} part");
            part.Layer = Obstacle;
            part.Transform.SetParent(so.Transform, false);
            // Set in world space after parenting, so the positions passed in are where the
            // colliders end up.
            part.Transform.Position = at;
            part.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        return recorder;
    }

    protected static LayerMask Mask(params int[] layers)
    {
        // Sets one bit per layer: layer 12 gives 4096, and layers 11 and 12 together give 6144.
        // With no layers the mask is 0, which matches nothing.
        int v = 0;
        foreach (var l in layers)
        {
            v |= 1 << l;
        }

        return new LayerMask(v);
    }
}
