using System.Numerics;
using BenchmarkDotNet.Attributes;
using Data;
using Data.Elements;
using Data.Hands;
using Enemies;
using Engine.Physics;
using Hands;
using Hands.Beam;
using Hands.Modules;
using R3;

namespace Engine.Benchmarks;

/// <summary>
/// Two beam hands with their beams joined, sweeping over thirty standing enemies (live humanoid ragdolls with a
/// bone component on every bone, on a floor): every frame each main beam runs to the meeting point, each joined
/// beam carries on from it and damages, burns and pushes the enemy it meets. The hands' frame with one physics step
/// of 0.02 s against the physics step alone, the baseline; the beams allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class JoinedBeamsBenchmark
{
    private const float Dt = 0.02f;
    private readonly BeamHand[] _hands = new BeamHand[2];
    private readonly Aim[] _aims = new Aim[2];
    private readonly List<Enemy> _enemies = new();
    private PhysicsWorld _world = null!;
    private int _frame;
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        PhysicsBenchmark.AddFloor();
        for (int i = 0; i < 30; i++)
        {
            var owner = new SceneObject($"Enemy{i}");
            owner.SetActive(false);
            owner.Transform.Position = new Vector3(((i % 6) - 2.5f) * 1.5f, 0f, 8f + (i / 6) * 1.5f);
            var ragdoll = RagdollBuilder.BuildHumanoid(owner, layer: 10);
            var enemy = owner.AddComponent<Enemy>().SetField("_maxHealth", 1e9f);
            foreach (var collider in owner.GetComponentsInChildren<Collider>())
            {
                collider.SceneObject.AddComponent<EnemyBone>().SetField("_enemy", enemy);
            }

            owner.SetActive(true);
            ragdoll.State = RagdollState.Alive;
            _enemies.Add(enemy);
        }

        var fire = new Symbol("Fire");
        var config = new BeamHandConfig().SetField("_id", "BenchBeam").SetField("_element", fire).SetField("_creatureDamage", 10f)
            .SetField("_condition", new Condition(fire, 2f, 1f, false)).SetField("_syncCondition", new Condition(new Symbol("Light"), 2f, 0f, false));
        for (int side = 0; side < 2; side++)
        {
            var so = new SceneObject(side == 0 ? "left" : "right");
            so.SetActive(false);
            so.Transform.Position = new Vector3(side == 0 ? -2f : 2f, 1.1f, 0f);
            var main = new SceneObject("main").AddComponent<RayBeamModule>().SetField("_layers", new LayerMask(1 << 10));
            var sync = new SceneObject("sync").AddComponent<RayBeamModule>().SetField("_layers", new LayerMask(1 << 10));
            _hands[side] = so.AddComponent<BeamHand>().SetField("_config", config).SetField("_mainBeamModule", main)
                .SetField("_syncBeamModule", sync).SetField("_isSyncCompatible", true);
            so.SetActive(true);
            var aim = new SceneObject("aim");
            var target = new SceneObject("target");
            target.Transform.SetParent(aim.Transform, false);
            _aims[side] = aim.AddComponent<Aim>().SetField("_target", target.Transform);
            _hands[side].StartSynchronization();
            sync.HitEnemy.Subscribe(_ => _hits++);
        }

        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        if (_hits == 0 || !_enemies.TrueForAll(e => e.IsAlive))
        {
            throw new InvalidOperationException("the joined beams do not reach the enemies");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _world.Simulate(Dt);

    /// <summary>The two hands take aim, their beams joined at a point that swings across the crowd, then the physics step.</summary>
    [Benchmark]
    public void Frame()
    {
        float swing = MathF.Sin(_frame++ * 0.05f) * 3.5f;
        var meet = new Vector3(swing * 0.5f, 1.1f, 5f);
        var along = Vector3.Normalize(new Vector3(swing, 0f, 10f));
        for (int side = 0; side < 2; side++)
        {
            var hand = _hands[side];
            hand.SyncPoint = meet;
            hand.SyncDirection = along;
            _aims[side].Target!.Position = meet;
            hand.TakeAim(_aims[side], Dt);
        }

        _world.Simulate(Dt);
    }
}
