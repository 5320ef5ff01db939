using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Rendering;

namespace Engine.Benchmarks;

/// <summary>
/// The CPU cost of working out one frame for the window backend: 2,000 mesh renderers (four shared materials,
/// every tenth with a property block), 50 lines of 10 points (every other one with a width curve and a colour
/// gradient), 20 particle systems of 100 particles each (with size and colour over life and a texture sheet),
/// a sun and eight point lights (so the nearest four are picked).
/// </summary>
[MemoryDiagnoser]
public class RenderSubmitBenchmark
{
    private readonly RenderFrame _frame = new();
    private readonly List<ParticleSystem> _systems = new();
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        var random = new RandomSource(1);
        var materials = new[]
        {
            new Material { Color = Color.Red },
            new Material { Color = Color.Green, Metallic = 0.8f },
            new Material { Color = Color.Blue, BlendMode = BlendMode.Transparent },
            new Material { Color = Color.White, Dissolve = 0.3f },
        };
        var block = new MaterialPropertyBlock();
        block.SetFloat(Shader.DissolveAmountId, 0.5f);
        block.SetVector(Shader.MainTexStId, new Vector4(2f, 1f, 0.25f, 0f));

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 5f, -30f);
        _camera = cam.AddComponent<Camera>();

        for (int i = 0; i < 2000; i++)
        {
            var go = new SceneObject("Mesh " + i);
            go.Transform.Position = new Vector3(random.Range(-40f, 40f), random.Range(0f, 10f), random.Range(-20f, 60f));
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = (PrimitiveShape)(i % 6);
            r.SharedMaterial = materials[i % materials.Length];
            if (i % 10 == 0)
            {
                r.SetPropertyBlock(block);
            }
        }

        for (int i = 0; i < 50; i++)
        {
            var line = new SceneObject("Line " + i).AddComponent<LineRenderer>();
            var points = new Vector3[10];
            for (int k = 0; k < points.Length; k++)
            {
                points[k] = new Vector3(i - 25f, k * 0.5f, k);
            }

            line.SetPositions(points);
            line.StartWidth = 0.3f;
            line.EndWidth = 0.05f;
            if (i % 2 == 0)
            {
                line.WidthCurve = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.5f, 0.4f), new Keyframe(1f, 0f));
                line.ColorGradient = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.3f, Color.Yellow), new GradientKey(1f, Color.Red.WithAlpha(0f)));
            }
        }

        new SceneObject("Sun").AddComponent<Light>().Type = LightType.Directional;
        for (int i = 0; i < 8; i++)
        {
            var light = new SceneObject("Lamp " + i).AddComponent<Light>();
            light.Type = LightType.Point;
            light.Transform.Position = new Vector3(i * 5f - 20f, 3f, i % 3 * 10f);
        }

        for (int i = 0; i < 20; i++)
        {
            var go = new SceneObject("Particles " + i);
            go.Transform.Position = new Vector3(i * 2f - 20f, 2f, 10f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.UseAutoRandomSeed = false;
            ps.RandomSeed = (uint)i;
            ps.Main.StartLifetime = 1000f;
            ps.Main.MaxParticles = 100;
            ps.Emission.RateOverTime = 0f;
            ps.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 100 });
            ps.SizeOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Enabled = true;
            ps.TextureSheet.Enabled = true;
            ps.TextureSheet.Columns = 4;
            ps.TextureSheet.Rows = 4;
            ps.Simulate(0.1f);
            _systems.Add(ps);
        }
    }

    /// <summary>Builds the frame the backend submits: resolved surfaces, sorted transparents, line and particle quads.</summary>
    [Benchmark]
    public int BuildFrame()
    {
        RenderFrameBuilder.Build(_camera, _frame);
        return _frame.DrawCount;
    }

    /// <summary>The same frame plus one simulation step of every particle system.</summary>
    [Benchmark]
    public int SimulateAndBuildFrame()
    {
        foreach (var ps in _systems)
        {
            ps.Play(withChildren: false);
            ps.Step(1f / 60f);
            ps.Pause(withChildren: false);
        }

        RenderFrameBuilder.Build(_camera, _frame);
        return _frame.DrawCount;
    }
}
