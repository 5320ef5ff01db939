using System.Numerics;
using Data;
using Engine;
using Envirnoment;
using SignalsFramework;
using Pooling;

namespace Game.Tests.levels;

/// <summary>A pooled world object that may take others down with it, or take new ones out, when it is returned.</summary>
public sealed class Carrier : BaseDynamicObject
{
    public List<IGenericPoolElement> Stuck { get; } = [];

    public SceneObject? SpawnOnReturn { get; set; }

    public Carrier? Spawned { get; private set; }

    public int Returns { get; private set; }

    public override void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        Returns++;
        base.Decommission();
        foreach (var s in Stuck)
        {
            s.Decommission();
        }

        if (SpawnOnReturn is not null)
        {
            Spawned = PoolingExt.Pool<Carrier>(SpawnOnReturn);
        }
    }
}

public sealed class DynamicObjectsTests : GameTest
{
    private readonly SceneObject _template;
    private readonly GenericPooler _pooler;
    private readonly DynamicObjectsHandler _handler;

    public DynamicObjectsTests()
    {
        _template = new SceneObject("carrier");
        _template.AddComponent<Carrier>();
        _template.SetActive(false);
        _pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        _handler = new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
    }

    private GenericPool Pool => _pooler.PoolerLibrary[_template];

    [Fact]
    public void Cleanup_returns_everything_once_including_objects_returned_or_taken_while_it_runs()
    {
        var projectile = PoolingExt.Pool<Carrier>(_template);
        var knife = PoolingExt.Pool<Carrier>(_template);
        var effectSource = PoolingExt.Pool<Carrier>(_template);
        projectile.Stuck.Add(knife);
        knife.Stuck.Add(projectile);
        var effect = new SceneObject("effect");
        effect.AddComponent<Carrier>();
        effect.SetActive(false);
        effectSource.SpawnOnReturn = effect;
        Assert.Equal(3, _handler.Count);

        Hub.Cleanup.Fire();

        Assert.Equal(0, _handler.Count);
        Assert.Equal(1, projectile.Returns);
        Assert.Equal(1, knife.Returns);
        Assert.NotNull(effectSource.Spawned);
        Assert.False(effectSource.Spawned!.IsCommissioned);
        Assert.Empty(_pooler.PoolerLibrary[effect].InUseElements);
        Assert.Empty(Pool.InUseElements);
        Assert.Equal(Pool.GetTotalObjectCount(), Pool.AvailableElementsCount);
        Assert.All(Pool.AvailableElements, e => Assert.False(e.SceneObject.ActiveSelf));

        // The registry works as before once the cleanup is over.
        var next = PoolingExt.Pool<Carrier>(_template);
        Assert.True(_handler.IsTracking(next));
        next.Decommission();
        Assert.False(_handler.IsTracking(next));
    }

    [Fact]
    public void A_returned_object_leaves_the_registry_and_gets_its_scale_back_once()
    {
        var a = PoolingExt.Pool<Carrier>(_template);
        a.LocalScale = new Vector3(2f, 3f, 4f);
        a.Decommission();
        a.Decommission();

        Assert.Equal(1, a.Returns);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Single(Pool.AvailableElements);
        Assert.False(_handler.IsTracking(a));
    }
}
