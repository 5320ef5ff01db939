/*
 * Measures physics steps and scene queries in worlds built from code. In PhysicsBenchmark, Setup
 * places ragdolls and boxes, lets them settle, and only then draws the rays, so the step and query
 * benchmarks all work on the one settled world. The ray origins also serve as the centres of the
 * overlap queries. PhysicsThreadingBenchmark borrows the same floor and compares the step with and
 * without threading on ragdolls that stay alive.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>
/// A floor, 40 humanoid ragdolls of 11 bones and 200 loose boxes, settled before measuring: one physics step with
/// the ragdolls limp or alive (asleep at rest or woken), 10,000 ray casts and 1,000 overlap queries against the scene.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _colliders = new Collider[32];
    private readonly List<Ragdoll> _ragdolls = new();
    /// <summary>
    /// Boxes and ragdoll bones together; StepAwake wakes exactly these.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();
    private Vector3[] _origins = [];
    private Vector3[] _directions = [];
    private PhysicsWorld _world = null!;

    [Params(RagdollState.Dead, RagdollState.Alive)]
    public RagdollState State { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        // A fixed seed before the rays are drawn, so that Rand's sequence is repeatable between
        // runs.
        Rand.InitState(1);
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        AddFloor();

        for (int i = 0; i < 40; i++)
        {
            var owner = new SceneObject($"Enemy{i}");
            // A grid of 8 columns and 5 rows, 3 m apart and centred on the origin: i = 13 is
            // column 5, row 1, so x = 4.5 and z = -3.
            owner.Transform.Position = new Vector3(((i % 8) - 3.5f) * 3f, 0f, ((i / 8) - 2f) * 3f);
            var ragdoll = RagdollBuilder.BuildHumanoid(owner, layer: 10);
            ragdoll.State = State;
            _ragdolls.Add(ragdoll);
        }

        for (int i = 0; i < 200; i++)
        {
            var box = new SceneObject($"Box{i}");
            // Two layers of 20 by 5 boxes, beyond the ragdolls, whose rows end at z = 6. The lower
            // layer rests on the floor (centre 0.3, half size 0.3); the upper starts 0.1 m above
            // it and drops. For i = 125 the position is (-6.75, 1, 21.5).
            box.Transform.Position = new Vector3(((i % 20) - 9.5f) * 1.5f, 0.3f + ((i / 100) * 0.7f), 20f + (((i / 20) % 5) * 1.5f));
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
            var rb = box.AddComponent<Rigidbody>();
            rb.Mass = 2f;
            _bodies.Add(rb);
        }

        // Six seconds of simulated time, so that the measured steps don't include the first fall.
        for (int i = 0; i < 300; i++)
        {
            _world.Simulate(0.02f);
        }

        foreach (var r in _ragdolls)
        {
            _bodies.AddRange(r.Muscles.Select(m => m.Rigidbody));
        }

        _origins = new Vector3[10_000];
        _directions = new Vector3[10_000];
        for (int i = 0; i < _origins.Length; i++)
        {
            // The ranges span both the ragdoll grid and the box rows, which reach z = 26.
            _origins[i] = new Vector3(Rand.Range(-15f, 15f), Rand.Range(0.2f, 3f), Rand.Range(-10f, 28f));
            // The 0.01 on z keeps a draw of all zeros from reaching Normalize, which would turn it
            // into NaN.
            _directions[i] = Vector3.Normalize(new Vector3(Rand.Range(-1f, 1f), Rand.Range(-0.5f, 0.2f), Rand.Range(-1f, 1f)) + new Vector3(0f, 0f, 0.01f));
        }
    }

    /// <summary>A static floor 200 m wide whose top is at y = 0.</summary>
    internal static void AddFloor()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    /// <summary>One step of the settled scene (limp bodies at rest fall asleep).</summary>
    [Benchmark]
    public void Step() => _world.Simulate(0.02f);

    /// <summary>One step with every body woken first: the cost while everything is in play.</summary>
    [Benchmark]
    public void StepAwake()
    {
        foreach (var rb in _bodies)
        {
            rb.WakeUp();
        }

        _world.Simulate(0.02f);
    }

    /// <summary>
    /// The reported time is per ray, so this count must equal the length of _origins.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 10_000)]
    public int Raycasts10000()
    {
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
        {
            if (_world.Raycast(_origins[i], _directions[i], out _, 30f, -1, QueryTriggerInteraction.UseGlobal))
            {
                hits++;
            }
        }

        // Returned so that the casts can't be optimised away as unused work.
        return hits;
    }

    [Benchmark(OperationsPerInvoke = 1_000)]
    public int Overlaps1000()
    {
        int found = 0;
        for (int i = 0; i < 1_000; i++)
        {
            var p = _origins[i];
            // The three shapes take turns: 334 spheres, 333 boxes and 333 capsules. Boxes are
            // turned by i radians about the vertical, so their angles vary. Every query writes
            // into the same buffer, and only the counts are used.
            found += (i % 3) switch
            {
                0 => _world.OverlapSphere(p, 1f, _colliders, -1, QueryTriggerInteraction.UseGlobal),
                1 => _world.OverlapBox(p, new Vector3(0.8f, 1f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i), _colliders, -1, QueryTriggerInteraction.UseGlobal),
                _ => _world.OverlapCapsule(p, p + new Vector3(0f, 2f, 0f), 0.8f, _colliders, -1, QueryTriggerInteraction.UseGlobal),
            };
        }

        return found;
    }

    [Benchmark(OperationsPerInvoke = 1_000)]
    public int RaycastAll1000()
    {
        int found = 0;
        for (int i = 0; i < 1_000; i++)
        {
            found += _world.RaycastAll(_origins[i], _directions[i], _hits, 30f, -1, QueryTriggerInteraction.UseGlobal);
        }

        return found;
    }
}

/// <summary>
/// Thirty live humanoid ragdolls (330 active bodies with pins and muscles on) standing on a floor: one physics step
/// single-threaded and with the threaded step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsThreadingBenchmark
{
    private PhysicsWorld _world = null!;

    [Params(false, true)]
    public bool Threaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        _world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        // Set before the warm-up, so the settling and the measured steps run in the same mode.
        _world.Multithreaded = Threaded;
        PhysicsBenchmark.AddFloor();
        for (int i = 0; i < 30; i++)
        {
            var owner = new SceneObject($"Enemy{i}");
            // 6 columns and 5 rows, 3 m apart: x runs from -7.5 to 7.5 and z from -6 to 6.
            owner.Transform.Position = new Vector3(((i % 6) - 2.5f) * 3f, 0f, ((i / 6) - 2f) * 3f);
            RagdollBuilder.BuildHumanoid(owner, layer: 10).State = RagdollState.Alive;
        }

        for (int i = 0; i < 100; i++)
        {
            _world.Simulate(0.02f);
        }
    }

    [Benchmark]
    public void Step() => _world.Simulate(0.02f);
}
