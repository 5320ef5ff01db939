using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Data;
using Engine.Rendering;
using FX;
using Pooling;
using UpdateSys;

namespace Engine.Benchmarks;

/// <summary>
/// A frame of the game's effects at a busy moment: 16 beams (straight with a scrolling, length-tiled texture and
/// spirals) whose ends sway every frame, each with a particle system fitted to its length, and 20 pooled hit effects
/// taken a frame that return themselves after 0.5 s. With straight beams only the frame allocates nothing; a spiral
/// whose point count changes when it is redrawn costs the line's new point array (about 1.4 KB for a 6 m spiral at
/// a 5 cm step), which the <see cref="Spirals"/> case shows.
/// </summary>
[MemoryDiagnoser]
public class BeamEffectsBenchmark
{
    private readonly List<BeamFX> _beams = new();
    private SceneObject _hit = null!;
    private FrameLoop _loop = null!;
    private int _frame;

    /// <summary>Whether every other beam is a spiral (else all are straight).</summary>
    [Params(false, true)]
    public bool Spirals { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        UpdateSystem.Init();
        _beams.Clear();
        _loop = EngineRuntime.Current.Loop;
        new SceneObject("pooler").AddComponent<GenericPooler>();
        var material = new Material();
        for (int i = 0; i < 16; i++)
        {
            _beams.Add(Spirals && i % 2 == 1 ? Spiral(i) : Straight(i, material));
        }

        _hit = new SceneObject("hit");
        _hit.SetActive(false);
        var system = _hit.AddComponent<ParticleSystem>();
        system.Emission.Bursts.Add(new ParticleBurst { Count = 10 });
        system.Emission.RateOverTime = 0f;
        system.Main.StartLifetime = 0.4f;
        _hit.AddComponent<ParticleFX>().Set("_lifeTime", 0.5f).Set("_particleSystems", new[] { system });
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        float sway = MathF.Sin(_frame++ * 0.05f) * 4f;
        for (int i = 0; i < _beams.Count; i++)
        {
            var start = new Vector3(i, 1f, 0f);
            _beams[i].SetStart(start);
            _beams[i].SetEnd(start + new Vector3(sway, 0f, 8f + sway));
        }

        for (int i = 0; i < 20; i++)
        {
            var fx = PoolingExt.Pool<ParticleFX>(_hit);
            fx.SetPosition(new Vector3(i, 0f, 5f));
            fx.SetForward(Vector3.UnitY);
        }

        _loop.RunFrame(1f / 60f);
    }

    private static (SceneObject Root, Transform Start, Transform End) BeamObject(int i)
    {
        var root = new SceneObject($"beam {i}");
        root.SetActive(false);
        var start = new SceneObject("start").Transform;
        var end = new SceneObject("end").Transform;
        start.SetParent(root.Transform);
        end.SetParent(root.Transform);
        return (root, start, end);
    }

    private static ParticleDistanceSetup Particles(Transform start)
    {
        var go = new SceneObject("particles");
        go.SetActive(false);
        go.Transform.SetParent(start);
        var system = go.AddComponent<ParticleSystem>();
        system.Emission.RateOverTime = 40f;
        var setup = go.AddComponent<ParticleDistanceSetup>()
            .Set("_system", system).Set("_affectSpawnedParticles", true).Set("_particlesBufferSize", 256u).Set("_changeSpeed", true);
        go.SetActive(true);
        return setup;
    }

    private static BeamFX Straight(int i, Material material)
    {
        var (root, start, end) = BeamObject(i);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SharedMaterial = material;
        line.Transform.SetParent(root.Transform);
        var beam = root.AddComponent<StraightBeamFX>().Set("_start", start).Set("_end", end).Set("_line", line)
            .Set("_updateScale", true).Set("_updateOffset", true).Set("_textureScrollSpeed", 2f)
            .Set("_particleDistanceSetups", new List<ParticleDistanceSetup?> { Particles(start) });
        root.SetActive(true);
        return beam;
    }

    private static BeamFX Spiral(int i)
    {
        var (root, start, end) = BeamObject(i);
        var spiralObject = new SceneObject("spiral");
        spiralObject.Transform.SetParent(start);
        var line = spiralObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        var drawer = spiralObject.AddComponent<SpiralLineDrawer>().Set("_line", line).Set("_step", 0.05f);
        var beam = root.AddComponent<SpiralBeamFX>().Set("_start", start).Set("_end", end).Set("_spiralLine", drawer)
            .Set("_particleDistanceSetups", new List<ParticleDistanceSetup?> { Particles(start) });
        root.SetActive(true);
        return beam;
    }

}

/// <summary>Sets designer fields by their data names, as authored data would.</summary>
internal static class DesignerFields
{
    public static T Set<T>(this T target, string field, object? value) where T : class
    {
        var member = DataMembers.Find(target.GetType(), field) ?? throw new ArgumentException($"{target.GetType().Name} has no field {field}");
        member.SetValue(target, value);
        return target;
    }
}
