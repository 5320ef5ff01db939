using System.Numerics;
using BenchmarkDotNet.Attributes;
using Data;
using Data.Elements;
using Engine.Physics;
using Envirnoment;
using Hands.Hazards;
using Hands.Modules;
using Pooling;
using UpdateSys;

namespace Engine.Benchmarks;

/// <summary>
/// Four beams sweeping circles over flat ground, each offering its hit to a hazard spawn module every frame (three
/// ground probes per spawn), hazards of four kinds living 3 s and going back to their pool, then one frame of
/// the loop (0.02 s), against the loop's frame alone. In steady state dozens of hazards are live; the beams'
/// share of the frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class HazardBenchmark
{
    private const int Beams = 4;
    private readonly HazardSpawnModule[] _modules = new HazardSpawnModule[Beams];
    private Collider _ground = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        UpdateSystem.Init();
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        var ground = new SceneObject("ground") { Layer = 13 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(60f, 1f, 60f);
        _ground = box;
        for (int i = 0; i < Beams; i++)
        {
            var template = new SceneObject($"hazard {i}") { Layer = 2 };
            var trigger = template.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1.2f, 0.6f, 1.2f);
            trigger.IsTrigger = true;
            template.AddComponent<Hazard>()
                .SetField("_typeId", i + 1)
                .SetField("_lifetime", 3f)
                .SetField("_condition", new Condition(new Symbol($"Element{i}"), 3f, 10f, false));
            template.SetActive(false);
            _modules[i] = new SceneObject($"beam {i}").AddComponent<HazardSpawnModule>()
                .SetField("_hazardTemplate", template)
                .SetField("_hazardTypeId", i + 1)
                .SetField("_groundLayers", new LayerMask(1 << 13));
        }

        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        // One beam leaves at most five hazards a second and each lives 3 s: some must have gone back already.
        int live = HazardTracker.GetRegister(1).Count;
        if (live == 0 || live > 16)
        {
            throw new InvalidOperationException($"{live} hazards of one beam are live");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.Reset();
    }

    /// <summary>The loop's frame with its physics step alone: what the frame costs without the beams.</summary>
    [Benchmark(Baseline = true)]
    public void LoopFrame() => EngineRuntime.Current.Loop.RunFrame(0.02f);

    [Benchmark]
    public void Frame()
    {
        float t = _frame++ * 0.02f;
        for (int i = 0; i < Beams; i++)
        {
            float a = t * 1.3f + i * 1.57f;
            var point = new Vector3(MathF.Cos(a) * (4f + i * 3f), 0f, MathF.Sin(a) * (4f + i * 3f));
            _modules[i].Process(new RaycastHit(_ground, point, Vector3.UnitY, 10f));
        }

        EngineRuntime.Current.Loop.RunFrame(0.02f);
    }
}
