using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Detection;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Game.Tests.player.projectiles;
using Hands.Modules;
using R3;

namespace Game.Tests.player.beams;

/// <summary>A world for beam modules: damage recorders on colliders, a ray module and an area module with a sphere sweep.</summary>
public abstract class BeamModuleTest : GameTest
{
    public static readonly Symbol Fire = new("Fire");
    public static readonly Symbol Acid = new("Acid");
    public static readonly Symbol Dark = new("Dark");
    public const int Obstacle = 12;
    public const int Enemy = 9;
    public const int Ragdoll = 10;
    public const int Ground = 13;

    protected List<string> Log { get; } = [];

    protected static LayerMask Mask(params int[] layers)
    {
        int v = 0;
        foreach (var l in layers)
        {
            v |= 1 << l;
        }

        return new LayerMask(v);
    }

    /// <summary>A recorder with one sphere collider (radius 0.5) per position, each on its own child object.</summary>
    protected DamageRecorder Target(string name, TargetType kind, params Vector3[] colliders)
    {
        var so = new SceneObject(name);
        var recorder = so.AddComponent<DamageRecorder>();
        recorder.Log = Log;
        recorder.Kind = kind;
        foreach (var at in colliders)
        {
            var part = new SceneObject($"{name} part") { Layer = Obstacle };
            part.Transform.SetParent(so.Transform, false);
            part.Transform.Position = at;
            part.AddComponent<SphereCollider>().Radius = 0.5f;
        }

        return recorder;
    }

    /// <summary>A ray module with the given layers, dealing 100 per second to creatures in Fire.</summary>
    protected static RayBeamModule Ray(LayerMask layers)
    {
        var so = new SceneObject("ray beam");
        so.SetActive(false);
        var module = so.AddComponent<RayBeamModule>().Set("_layers", layers);
        so.SetActive(true);
        Arm(module);
        return module;
    }

    /// <summary>An area module at the origin looking along +z, its sphere sweep (radius 0.5) <paramref name="reach"/> long.</summary>
    protected static AreaBeamModule Area(LayerMask layers, float reach = 10f, LayerMask? walls = null)
    {
        var so = new SceneObject("area beam");
        so.SetActive(false);
        var detector = so.AddComponent<SphereCastDetector>().Set("_layers", layers).Set("_maxDistance", reach).Set("_radius", 0.5f);
        if (walls is { } w)
        {
            detector.Set("_limitDistanceByWall", true).Set("_wallLayers", w);
        }

        var module = so.AddComponent<AreaBeamModule>().Set("_detector", detector);
        so.SetActive(true);
        Arm(module);
        return module;
    }

    private static void Arm(BeamModule module)
    {
        module.Element = Fire;
        module.CreatureDamage = 100f;
        module.BossDamage = 50f;
        module.ObstacleDamage = 20f;
        module.ProtectionDamage = 10f;
        module.PetHealPower = 30f;
    }

    /// <summary>Everything the module publishes, as text, into the test's log.</summary>
    protected IDisposable Watch(BeamModule module)
        => Disposable.Combine(
            module.Hit.Subscribe(h => Log.Add($"hit {h.Collider.SceneObject.Name}")),
            module.HitEnemy.Subscribe(e => Log.Add($"enemy {e.Name}")));

    protected string Published => string.Join("|", Log);
}
