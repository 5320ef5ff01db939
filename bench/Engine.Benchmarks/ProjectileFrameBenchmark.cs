/*
 * Measures a whole frame of a fight against the same frame with no new shots. Setup builds the
 * enemies, the hit effect and two projectile templates, then runs Frame itself to warm the pools
 * and checks that the shots really fly and hit. Frame first refills every slot whose shot has
 * ended, then sets off a bomb on some frames, and last runs the engine loop. Slots, frame counter
 * and bomb target carry over from one call to the next, so the fight goes on through the
 * measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Data;
using Enemies;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Envirnoment;
using FX;
using Pooling;
using Projectiles;
using UpdateSys;

namespace Engine.Benchmarks;

/// <summary>
/// A fight: 40 standing enemies (live humanoid ragdolls on a floor, an enemy bone on every bone) and 200 pooled
/// projectiles in flight toward them from a ring around the group, each taken again from the pool as soon as one
/// ends (a hit pushes a bone and shows a pooled hit effect); 20 explosions a second among the enemies (two in every
/// five frames), each over a 2 m radius. One whole frame of 0.02 s (with its physics step) against the same world
/// without the projectiles, the baseline; the frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class ProjectileFrameBenchmark
{
    private const int InFlight = 200;
    private static readonly Symbol s_fire = new("Fire");
    /// <summary>
    /// These must match the names of the children that the ragdoll builder puts under the owner,
    /// since Setup looks each one up by name.
    /// </summary>
    private static readonly string[] s_bones =
        ["Hips", "Spine", "Head", "UpperArm.L", "LowerArm.L", "UpperArm.R", "LowerArm.R", "Thigh.L", "Calf.L", "Thigh.R", "Calf.R"];
    private readonly List<Enemy> _enemies = [];
    private readonly Projectile?[] _shots = new Projectile?[InFlight];
    /// <summary>
    /// The flight number each slot's shot had when fired. The pool reuses objects, so the reference
    /// alone can't tell whether a slot's own shot is still in the air.
    /// </summary>
    private readonly int[] _flights = new int[InFlight];
    private Projectile _shot = null!;
    private Projectile _bomb = null!;
    private FrameLoop _loop = null!;
    private int _frame;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        UpdateSystem.Init();
        _loop = EngineRuntime.Current.Loop;
        PhysicsBenchmark.AddFloor();
        // The pooler and the handlers must exist before the warm-up, which takes from the pool and
        // then reads ProjectilesHandler.Instance.
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        new SceneObject("projectiles").AddComponent<ProjectilesHandler>();
        var enemyField = DataMembers.Find(typeof(EnemyBone), "_enemy")!;
        for (int i = 0; i < 40; i++)
        {
            var owner = new SceneObject($"Enemy{i}");
            // Kept inactive until the body, the Enemy and all its bones are wired, so that nothing
            // goes live half connected.
            owner.SetActive(false);
            owner.Transform.Position = new Vector3(((i % 8) - 3.5f) * 3f, 0f, ((i / 8) - 2f) * 3f);
            var ragdoll = RagdollBuilder.BuildHumanoid(owner, layer: 10);
            ragdoll.State = RagdollState.Alive;
            owner.AddComponent<EnemyFrameBenchmark.StandInBody>().Ragdoll = ragdoll;
            var enemy = owner.AddComponent<Enemy>();
            foreach (var bone in s_bones)
            {
                enemyField.SetValue(owner.Transform.Find(bone)!.SceneObject.AddComponent<EnemyBone>(), enemy);
            }

            owner.SetActive(true);
            // Enough extra health to outlast shots of 1 and bombs of 5 damage. The check below
            // also relies on it: an enemy still at MaxHealth + 1e6 or more counts as never hit.
            enemy.Heal(1e6f);
            _enemies.Add(enemy);
        }

        var hit = HitEffect();
        _shot = Template("Shot", hit, explodes: false);
        _bomb = Template("Bomb", hit, explodes: true);
        // Six seconds of game time, twice a shot's Lifetime, so slots have been refilled before
        // the check.
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        // Stops the run when fewer than 180 of the 200 projectiles are counted or even one enemy
        // is unhurt, since the timings would then describe some other scene.
        if (ProjectilesHandler.Instance!.Count < InFlight * 9 / 10 || _enemies.Exists(e => e.CurrentHealth >= e.MaxHealth + 1e6f))
        {
            throw new InvalidOperationException(
                $"the projectiles are not flying at the enemies ({ProjectilesHandler.Instance!.Count} in flight, {_enemies.Count(e => e.CurrentHealth < e.MaxHealth + 1e6f)} enemies hit)");
        }
    }

    /// <summary>
    /// Fires nothing, so shots left over from the warm-up are not replaced when they end.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void FrameWithoutProjectiles() => _loop.RunFrame(0.02f);

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < InFlight; i++)
        {
            // A slot's projectile that came back may already fly again for another slot: that is its next flight.
            if (_shots[i] is not { IsCommissioned: true } p || p.Flight != _flights[i])
            {
                var shot = Fire(_shot, i);
                _shots[i] = shot;
                _flights[i] = shot.Flight;
            }
        }

        int f = _frame++ % 5;
        if (f is 0 or 2)
        {
            // _next moves on by one enemy per bomb; at two bombs in five frames, all 40 have had
            // one after 100 frames.
            var target = _enemies[_next++ % _enemies.Count].Transform.Position + new Vector3(0.5f, 1f, 0f);
            var bomb = PoolingExt.Pool(_bomb, target);
            bomb.Layers = new LayerMask(1 << 10);
            bomb.Damage = 5f;
            bomb.PuppetPushForce = 800f;
            // Ended on the spot where it was placed, which is why no direction, speed or lifetime
            // is set for it.
            bomb.Kill();
        }

        _loop.RunFrame(0.02f);
    }

    private Projectile Fire(Projectile template, int i)
    {
        // Slots are spread evenly round a circle of 20 m that turns by 0.01 radians a frame. At
        // frame 0, slot 50 is a quarter turn round: it starts near (0, 1.1, 20), aims at enemy 10
        // at (-4.5, 1, -3) and gets speed 21.
        float angle = i * (MathF.Tau / InFlight) + _frame * 0.01f;
        var start = new Vector3(MathF.Cos(angle) * 20f, 1.1f + (i % 5) * 0.1f, MathF.Sin(angle) * 20f);
        var target = _enemies[i % _enemies.Count].Transform.Position + new Vector3(0f, 1f, 0f);
        var p = PoolingExt.Pool(template, start);
        p.Direction = target - start;
        // Bit 10 is the layer the ragdolls were built on. All these values are set on every take,
        // as a pooled projectile may still hold those of an earlier flight.
        p.Layers = new LayerMask(1 << 10);
        p.Speed = 20f + (i % 7);
        p.Lifetime = 3f;
        p.Damage = 1f;
        p.Element = s_fire;
        p.PuppetPushForce = 800f;
        return p;
    }

    private static ParticleFX HitEffect()
    {
        var so = new SceneObject("Hit");
        so.SetActive(false);
        var sparks = so.AddComponent<ParticleSystem>();
        sparks.UseAutoRandomSeed = false;
        sparks.Main.StartLifetime = new MinMaxCurve(0.2f, 0.4f);
        sparks.Main.StartSpeed = new MinMaxCurve(2f, 5f);
        sparks.Main.StartSize = 0.1f;
        sparks.Emission.RateOverTime = 0f;
        sparks.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 10 });
        sparks.Shape.Shape = ParticleShapeType.Sphere;
        var fx = so.AddComponent<ParticleFX>();
        // Private fields are set by name, so these strings must follow any rename. Half a second
        // outlasts the longest spark, 0.4 s.
        DataMembers.Find(typeof(ParticleFX), "_lifeTime")!.SetValue(fx, 0.5f);
        DataMembers.Find(typeof(ParticleFX), "_particleSystems")!.SetValue(fx, new[] { sparks });
        return fx;
    }

    /// <summary>
    /// Builds an inactive projectile to pool copies from; the shot and the bomb differ only in name
    /// and in whether they explode.
    /// </summary>
    private static Projectile Template(string name, ParticleFX hit, bool explodes)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var p = so.AddComponent<Projectile>();
        void Set(string field, object value) => DataMembers.Find(typeof(Projectile), field)!.SetValue(p, value);
        Set("_checkDistance", 0.8f);
        Set("_checkRadius", 0.25f);
        Set("_hitFX", hit);
        Set("_explosionOnHit", explodes);
        Set("_explosionRadius", 2f);
        return p;
    }
}
