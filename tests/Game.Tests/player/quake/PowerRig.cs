using System.Numerics;
using Data;
using Data.Hands;
using Data.Hands.Specific;
using Detection;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Hands.Powers;

namespace Game.Tests.player.quake;

/// <summary>
/// A power controller at the origin facing <c>forward</c>, its overlap volume a box 6 wide, 4 high and 8 deep
/// centred 5 ahead at the height of an enemy's chest: it covers 1 to 9 ahead and 3 to either side.
/// </summary>
internal static class PowerRig
{
    public static readonly Symbol Earth = new("Earth");

    public const float CreatureDamage = 45f;

    public static T Config<T>(params (string Field, object? Value)[] fields) where T : AreaHandConfig, new()
    {
        var config = new T().Set("_id", typeof(T).Name).Set("_element", Earth).Set("_creatureDamage", CreatureDamage)
            .Set("_bossDamage", 30f).Set("_protectionDamage", 60f).Set("_obstacleDamage", 60f).Set("_reloadDuration", 1f)
            .Set("_pushForce", 20f).Set("_flyForce", 5f).Set("_puppetPushForce", 300f).Set("_puppetFlyForce", 100f);
        foreach (var (field, value) in fields)
        {
            config.Set(field, value);
        }

        return config;
    }

    public static EarthquakeController Earthquake(EarthquakeHandConfig? config = null, Vector3? forward = null)
        => Build<EarthquakeController>(config ?? Config<EarthquakeHandConfig>(), forward);

    public static ForceController Force(ForceHandConfig? config = null, Vector3? forward = null)
        => Build<ForceController>(config ?? Config<ForceHandConfig>(), forward);

    /// <summary>Either controller by name ("quake" or "blast"), releasing through its hub request.</summary>
    public static (AreaPowerController Controller, Action Request) Make(string kind, params (string Field, object? Value)[] fields)
    {
        if (kind == "quake")
        {
            return (Earthquake(Config<EarthquakeHandConfig>(fields)), () => Data.Hub.MakeEarthquake.OnNext(R3.Unit.Default));
        }

        return (Force(Config<ForceHandConfig>(fields)), () => Data.Hub.ThrowAirBlast.OnNext(R3.Unit.Default));
    }

    private static T Build<T>(AreaHandConfig config, Vector3? forward) where T : AreaPowerController, new()
    {
        var root = new SceneObject(typeof(T).Name);
        root.SetActive(false);
        root.Transform.Rotation = Quat.LookRotation(forward ?? Vector3.UnitZ);
        var volume = new SceneObject("volume");
        volume.Transform.SetParent(root.Transform, false);
        volume.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
        var detector = volume.AddComponent<BoxOverlapDetector>().Set("_halfExtends", new Vector3(3f, 2f, 4f));
        var controller = root.AddComponent<T>().Set("_config", config).Set("_detector", detector);
        root.SetActive(true);
        return controller;
    }

    /// <summary>A plain rigid body: a 0.5 m box floating at <paramref name="position"/>.</summary>
    public static Rigidbody Barrel(Vector3 position)
    {
        var so = new SceneObject("barrel");
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = so.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return body;
    }
}
