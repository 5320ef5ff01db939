using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Envirnoment;
using Hands.Powers;
using Pooling;

namespace Game.Tests.player.typhoons;

/// <summary>A world with the pools and the pooled-objects registry, a typhoon template and a controller.</summary>
public abstract class TyphoonTest : GameTest
{
    public static readonly Symbol Air = new("Air");
    public static readonly Symbol Wind = new("Wind");
    public const int Enemy = 9;
    public const int Ragdoll = 10;
    public const int Obstacle = 12;
    public const int Pet = 15;

    protected TyphoonTest()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        Registry = new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
    }

    protected DynamicObjectsHandler Registry { get; }

    protected static LayerMask Mask(params int[] layers) => new(layers.Aggregate(0, (v, l) => v | 1 << l));

    /// <summary>A template of a typhoon with the default forces and a 2-second burn in <see cref="Wind"/>.</summary>
    protected static SceneObject Template()
    {
        var so = new SceneObject("typhoon");
        so.SetActive(false);
        so.AddComponent<Typhoon>().Set("_condition", new Condition(Wind, 2f, 5f, false));
        return so;
    }

    /// <summary>A typhoon taken from the pool, standing still at <paramref name="at"/>.</summary>
    protected static Typhoon Spawn(SceneObject template, Vector3 at, LayerMask layers, float speed = 0f, float lifetime = 10f)
    {
        var typhoon = PoolingExt.Pool<Typhoon>(template);
        typhoon.Position = at;
        typhoon.Direction = Vector3.UnitZ;
        typhoon.Speed = speed;
        typhoon.Lifetime = lifetime;
        typhoon.Damage = 100f;
        typhoon.Layers = layers;
        typhoon.Element = Air;
        typhoon.PetHealPower = 30f;
        return typhoon;
    }

    /// <summary>Every typhoon out of its pool now.</summary>
    protected static List<Typhoon> Live() => SceneObject.FindAll<Typhoon>().Where(t => t.IsCommissioned).ToList();
}
