using System.Numerics;
using BenchmarkDotNet.Attributes;
using Data;
using Data.Elements;
using Enemies;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>
/// Forty standing enemies (live humanoid ragdolls on a floor) under a beam: every frame each takes fire damage,
/// has its burning merged again and gains pump power, and every half second an immobilising condition is applied
/// that expires a few frames later, so conditions are added, merged, burn, expire and reach the hub. One whole
/// frame of 0.02 s (one physics step) against the physics step alone, the baseline: the Ratio column is to stay
/// within 1.5, and the frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBenchmark
{
    private static readonly Symbol s_fire = new("Fire");
    private static readonly Symbol s_ice = new("Ice");
    private readonly List<Enemy> _enemies = new();
    private PhysicsWorld _world = null!;
    private FrameLoop _loop = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _loop = EngineRuntime.Current.Loop;
        PhysicsBenchmark.AddFloor();
        for (int i = 0; i < 40; i++)
        {
            var owner = new SceneObject($"Enemy{i}");
            owner.Transform.Position = new Vector3(((i % 8) - 3.5f) * 3f, 0f, ((i / 8) - 2f) * 3f);
            var ragdoll = RagdollBuilder.BuildHumanoid(owner, layer: 10);
            ragdoll.State = RagdollState.Alive;
            owner.AddComponent<StandInBody>().Ragdoll = ragdoll;
            var enemy = owner.AddComponent<Enemy>();
            enemy.Heal(1e9f);
            _enemies.Add(enemy);
        }

        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        if (!_enemies.TrueForAll(e => e.IsAlive && e.HasCondition(s_fire) && e.GetComponent<StandInBody>() is { Pump: > 0f }))
        {
            throw new InvalidOperationException("the enemies are not under the beam");
        }
    }

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _world.Simulate(0.02f);

    [Benchmark]
    public void Frame()
    {
        bool freeze = _frame++ % 25 == 0;
        var enemies = _enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            e.TakeDamage(0.4f, s_fire);
            e.ApplyCondition(new Condition(s_fire, 2f, 5f, false));
            e.AddPumpPower(0.001f, s_fire);
            if (freeze)
            {
                e.ApplyCondition(new Condition(s_ice, 0.1f, 1f, true));
            }
        }

        _loop.RunFrame(0.02f);
    }

    /// <summary>A body that only keeps its ragdoll: what the enemy asks of it costs no more than a call.</summary>
    internal sealed class StandInBody : Behaviour, IEnemyBody
    {
        private static readonly IEnemyBone[] s_noBones = [];

        public Ragdoll Ragdoll { get; set; } = null!;

        public Transform ModelRoot => Transform;

        public bool IsFrozen => false;

        public bool HasBalance => Ragdoll.IsBalanced;

        public bool CanBeCrumbled => false;

        public IEnemyBone? MiddleSpine => null;

        public IReadOnlyList<IEnemyBone> AllBones => s_noBones;

        public float Pump { get; private set; }

        public int Effects { get; private set; }

        public void Stun() => Ragdoll.State = RagdollState.Dead;

        public void BreakStun() => Ragdoll.State = RagdollState.Alive;

        public void Teleport(Vector3 position, Quaternion rotation) => Ragdoll.Teleport(position, rotation);

        public void SetMetallicPower(float power)
        {
        }

        public void SetGlassPower(float power)
        {
        }

        public void SetIcePower(float power)
        {
        }

        public void SetPumpPower(float power) => Pump = power;

        public void SetMeltPower(float power)
        {
        }

        public void SetBlackHolePower(float power)
        {
        }

        public void SetVinesPower(float power)
        {
        }

        public void Dissolve()
        {
        }

        public void Crumble()
        {
        }

        public void ApplyDeadAppearance()
        {
        }

        public void ToggleEffect(Symbol? element, bool state) => Effects += state ? 1 : -1;

        public void UpdateEffect(Symbol? element)
        {
        }

        public void SetFreeze(bool state)
        {
        }

        public void BreakShards(bool withForce)
        {
        }

        public void BreakProtection()
        {
        }

        public void ToggleGravity(bool state)
        {
        }
    }
}
