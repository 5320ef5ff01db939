/*
 * Checks how pooled world objects come and go: PoolingExt.Pool takes them, DynamicObjectsHandler
 * tracks them while in use, and Decommission or the Hub.Cleanup signal returns them. The
 * constructor sets up an inactive Carrier template, the pooler and the handler, which the tests
 * share through fields. Carrier overrides Decommission to change the set of live objects in the
 * middle of a cleanup. Loot objects and melt pools are tested with templates of their own.
 */
using System.Numerics;
using Audio.Events;
using Data;
using Engine.Audio;
using Engine.Data;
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
        // Ends the recursion when two carriers hold each other: projectile returns knife, knife
        // calls projectile again, and that second call stops here, so Returns stays at 1.
        if (!IsCommissioned)
        {
            return;
        }

        Returns++;
        // Runs before the loop because it clears IsCommissioned; a carrier reached again through
        // Stuck must already count as returned.
        base.Decommission();
        foreach (var s in Stuck)
        {
            s.Decommission();
        }

        if (SpawnOnReturn is not null)
        {
            // During a cleanup this adds a live object while the others are still being returned,
            // so the cleanup has to cope with a registry that grows under it.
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
        // Switched off so the template itself stays out of play; it also serves as the key of its
        // pool in PoolerLibrary.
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
        // The object taken during the cleanup must be returned by that same cleanup, not left for
        // the next one.
        Assert.False(effectSource.Spawned!.IsCommissioned);
        Assert.Empty(_pooler.PoolerLibrary[effect].InUseElements);
        Assert.Empty(Pool.InUseElements);
        // Total equal to available rules out both a lost object and one put back twice.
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
        // The repeated call must change nothing: no second count, and no second entry among the
        // available elements.
        a.Decommission();

        Assert.Equal(1, a.Returns);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Single(Pool.AvailableElements);
        Assert.False(_handler.IsTracking(a));
    }

    [Fact]
    public void Coins_of_one_frame_play_one_sound_and_return_themselves_after_their_lifetime()
    {
        var auto = new SceneObject("auto");
        auto.SetActive(false);
        var autoPooler = auto.AddComponent<AutoPooler>();
        autoPooler.AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        auto.SetActive(true);
        var sound = new SimpleAudioEvent();
        sound.Clips.Add(AudioClip.Create("coin", 1000, 1, 1000));
        var coin = new SceneObject("coin");
        var model = new SceneObject("model");
        model.Transform.SetParent(coin.Transform, false);
        coin.AddComponent<LootObject>().Set("_sound", sound).Set("_model", model.Transform);
        coin.SetActive(false);
        Step();

        var coins = Enumerable.Range(0, 5).Select(_ => PoolingExt.Pool<LootObject>(coin)).ToList();
        var sounds = autoPooler.PoolerLibrary[autoPooler.AudioObjectTemplate!];
        Assert.Single(sounds.InUseElements);
        // Moves on to a new frame: the five coins above shared one sound, and the sixth gets a
        // second one while the first is still in use.
        Step();
        coins.Add(PoolingExt.Pool<LootObject>(coin));
        Assert.Equal(2, sounds.InUseElements.Count);
        Assert.Equal(6, _handler.Count);

        // Long enough to outlast all six coins, the last of which was taken a frame after the
        // others.
        StepSeconds(2.2, 0.05f);

        Assert.All(coins, c => Assert.False(c.IsCommissioned));
        Assert.Equal(0, _handler.Count);
        Assert.All(coins, c => Assert.Equal(Vector3.Zero, c.Transform.GetChild(0).LocalScale));
    }

    [Fact]
    public void A_puddle_keeps_the_target_it_drags_at_the_same_offset()
    {
        var template = new SceneObject("puddle");
        template.AddComponent<MeltPool>();
        template.SetActive(false);
        var puddle = PoolingExt.Pool<MeltPool>(template, new Vector3(1f, 0f, 1f));
        var enemy = new SceneObject("enemy");
        enemy.Transform.Position = new Vector3(1.5f, 0.4f, 2f);

        puddle.DragTarget(enemy.Transform);
        puddle.Transform.Position = new Vector3(4f, 1f, -3f);
        Step();

        // The offset at the start is (1.5, 0.4, 2) - (1, 0, 1) = (0.5, 0.4, 1); added to the new
        // puddle position (4, 1, -3) it gives this point.
        Assert.Equal(new Vector3(4.5f, 1.4f, -2f), enemy.Transform.Position);
        puddle.Decommission();
        // Moving the returned puddle shows that Decommission let go of the target, as the enemy
        // must not follow.
        puddle.Transform.Position = Vector3.Zero;
        Step();
        Assert.Equal(new Vector3(4.5f, 1.4f, -2f), enemy.Transform.Position);
    }
}
