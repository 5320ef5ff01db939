using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Pooling;

namespace Engine.Benchmarks;

/// <summary>A pooled hit effect: commissioning restarts its particle systems (its own and its child's).</summary>
public sealed class BenchEffect : Behaviour, IGenericPoolElement
{
    private ParticleSystem _system = null!;

    public int PoolRef { get; set; }

    public bool IsAvailable => false;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public void Commission()
    {
        SceneObject.SetActive(true);
        _system ??= GetComponent<ParticleSystem>()!;
        _system.StopAndClear();
        _system.Play();
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        _system.Stop();
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }
}

/// <summary>
/// 100 pooled effect plays per frame: each frame the effects of the frame before go back to the pool, 100 are taken
/// (each restarting a system with a child: a burst of sparks with size, colour and velocity over life, a texture
/// sheet and trails, and a mist from a box), placed, and one frame of the loop simulates them.
/// </summary>
[MemoryDiagnoser]
public class ParticleEffectBenchmark
{
    private const int PlaysPerFrame = 100;
    private readonly BenchEffect[] _live = new BenchEffect[PlaysPerFrame];
    private SceneObject _template = null!;
    private FrameLoop _loop = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        new SceneObject("pooler").AddComponent<GenericPooler>();
        _template = new SceneObject("Hit");
        var sparks = _template.AddComponent<ParticleSystem>();
        sparks.UseAutoRandomSeed = false;
        sparks.Main.StartLifetime = new MinMaxCurve(0.2f, 0.5f);
        sparks.Main.StartSpeed = new MinMaxCurve(2f, 5f);
        sparks.Main.StartSize = 0.1f;
        sparks.Main.PlayOnAwake = false;
        sparks.Emission.RateOverTime = 0f;
        sparks.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 12 });
        sparks.Shape.Shape = ParticleShapeType.Sphere;
        sparks.SizeOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.VelocityOverLifetime.Enabled = true;
        sparks.VelocityOverLifetime.Y = 1f;
        sparks.TextureSheet.Enabled = true;
        sparks.TextureSheet.Columns = 2;
        sparks.TextureSheet.Rows = 2;
        sparks.Trails.Enabled = true;
        sparks.BlendMode = ParticleBlendMode.Additive;
        var mist = new SceneObject("Mist");
        mist.Transform.SetParent(_template.Transform, false);
        var m = mist.AddComponent<ParticleSystem>();
        m.UseAutoRandomSeed = false;
        m.Main.StartLifetime = 0.5f;
        m.Main.PlayOnAwake = false;
        m.Emission.RateOverTime = 0f;
        m.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 8 });
        m.Shape.Shape = ParticleShapeType.Box;
        _template.AddComponent<BenchEffect>();
        _template.SetActive(false);

        _loop = EngineRuntime.Current.Loop;

        // Warm: enough effects in the pool for two frames' plays, each having held its particles once.
        for (int i = 0; i < 30; i++)
        {
            PlayFrame();
        }
    }

    [Benchmark]
    public void PooledPlays() => PlayFrame();

    private void PlayFrame()
    {
        for (int i = 0; i < PlaysPerFrame; i++)
        {
            _live[i]?.Decommission();
            var fx = PoolingExt.Pool<BenchEffect>(_template);
            fx.Transform.Position = new Vector3(i % 10, 0f, _frame % 7);
            _live[i] = fx;
        }

        _frame++;
        _loop.RunFrame(1f / 60f);
    }
}
