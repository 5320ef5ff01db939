using System.Numerics;
using BenchmarkDotNet.Attributes;
using Enemies;
using Enemies.Controllers;
using Engine.Navigation;
using UpdateSys;

namespace Engine.Benchmarks;

/// <summary>
/// Forty chasers walking over a 60 m square of navigation mesh, each sent to the far side again whenever it has
/// arrived and attacked: one frame of 0.02 s against the same forty navigation agents walking the same way on
/// their own (the baseline), so the Ratio column is what the controllers and their movement add.
/// </summary>
[MemoryDiagnoser]
public class ChaserFrameBenchmark
{
    private const int Count = 40;
    private const float Far = 25f;
    private readonly List<ChaserController> _chasers = new();
    private readonly List<NavMeshAgent> _agents = new();
    private FrameLoop _loop = null!;
    private int _chases;

    [GlobalSetup(Target = nameof(AgentFrame))]
    public void SetupAgents() => Build(go => _agents.Add(go.AddComponent<NavMeshAgent>()), AgentFrame);

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupChasers()
    {
        Build(go =>
        {
            go.AddComponent<NavMeshAgent>();
            go.AddComponent<NavMeshMovement>();
            _chasers.Add(go.AddComponent<ChaserController>());
            go.AddComponent<Enemy>();
        }, Frame);

        if (_chases < 2 * Count)
        {
            throw new InvalidOperationException($"the chasers are not walking to and fro: {_chases} chases");
        }
    }

    [Benchmark(Baseline = true)]
    public void AgentFrame()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.HasPath || agent.RemainingDistance < 1.5f)
            {
                agent.SetDestination(Other(agent.Transform.Position));
            }
        }

        _loop.RunFrame(0.02f);
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < _chasers.Count; i++)
        {
            var chaser = _chasers[i];
            if (!chaser.IsChasing)
            {
                _chases++;
                chaser.Chase(Other(chaser.Transform.Position));
            }
        }

        _loop.RunFrame(0.02f);
    }

    /// <summary>A fresh world with the ground and forty walkers built by <paramref name="build"/>, run for 24 s.</summary>
    private void Build(Action<SceneObject> build, Action frame)
    {
        EngineRuntime.Reset();
        UpdateSystem.Init();
        Ground();
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject($"Walker{i}");
            go.SetActive(false);
            go.Transform.Position = Start(i);
            build(go);
            go.SetActive(true);
        }

        _loop = EngineRuntime.Current.Loop;
        for (int i = 0; i < 1200; i++)
        {
            frame();
        }
    }

    private static Vector3 Start(int i) => new(((i % 8) - 3.5f) * 3f, 0f, -Far + (i / 8) * 0.5f);

    private static Vector3 Other(Vector3 at) => new(at.X, 0f, at.Z > 0f ? -Far : Far);

    private static void Ground()
    {
        var surface = new SceneObject("Ground").AddComponent<NavMeshSurface>();
        surface.SetShapes([new NavWalkableShape { kind = NavWalkableKind.Plane, size = new Vector3(60f, 0f, 60f) }]);
    }
}
