using Data;
using SignalsFramework;
using Data.Elements;
using Enemies;
using Engine;
using Envirnoment;
using FX;
using Game.Tests.enemies;
using Levels;
using Pooling;

namespace Game.Tests.levels.envirnoment;

/// <summary>A level that reports as active only the enemies it is given.</summary>
public sealed class ActiveSetLevel : StubLevel
{
    public HashSet<Enemy> Active { get; } = new();

    public override bool EnemyIsActive(Enemy enemy) => Active.Contains(enemy);
}

public sealed class BeamsChainTests : GameTest
{
    private static readonly Symbol Water = EnemyFixtures.Water;
    private static readonly Symbol Electric = EnemyFixtures.Electric;

    private readonly List<string> _log = new();
    private readonly List<IDisposable> _subscriptions = new();
    private readonly ActiveSetLevel _level;
    private BeamsChainController? _controller;

    public BeamsChainTests()
    {
        new SceneObject("pooler").AddComponent<GenericPooler>();
        new SceneObject("dynamic objects").AddComponent<DynamicObjectsHandler>();
        var levelObject = new SceneObject("Level");
        _level = levelObject.AddComponent<ActiveSetLevel>();
        var worldObject = new SceneObject("World");
        worldObject.SetActive(false);
        var world = worldObject.AddComponent<WorldLogic>();
        world.Set("_levels", new List<LevelLogic> { _level });
        worldObject.SetActive(true);
        world.ChooseLevel(0, false);
    }

    protected override void Dispose(bool disposing)
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        base.Dispose(disposing);
    }

    private BeamsChainController Controller()
    {
        var template = new SceneObject("beam");
        var start = new SceneObject("start");
        var end = new SceneObject("end");
        start.Transform.SetParent(template.Transform, false);
        end.Transform.SetParent(template.Transform, false);
        template.AddComponent<BeamFX>().Set("_start", start.Transform).Set("_end", end.Transform);
        template.SetActive(false);
        var o = new SceneObject("Beams Chain");
        o.SetActive(false);
        _controller = o.AddComponent<BeamsChainController>()
            .Set("_conditionElement", Water).Set("_causeElement", Electric).Set("_beamTemplate", template.GetComponent<BeamFX>());
        o.SetActive(true);
        return _controller;
    }

    private Enemy Enemy(bool active = true)
    {
        var enemy = EnemyFixtures.MakeEnemy(_log).Enemy;
        if (active)
        {
            _level.Active.Add(enemy);
        }

        return enemy;
    }

    private static Condition Wet => new(Water, 10f, 0f, false);

    private static Condition Shock => new(Electric, 2f, 5f, false);

    private int ActiveBeams => _controller!.Chain.Beams.Count(b => b.SceneObject.ActiveSelf);

    [Theory]
    // wet enemies, dry enemies, inactive wet enemies, which one is shocked (index over wet then dry then inactive)
    [InlineData(2, 0, 0, 0, 2, 2, 1)] // two wet, one shocked: the other is shocked too, one beam joins them
    [InlineData(3, 0, 0, 1, 3, 3, 2)] // three wet: all shocked, a beam from each to the next
    [InlineData(1, 1, 0, 1, 1, 0, 0)] // a dry enemy shocked: it spreads nothing and joins nothing
    [InlineData(1, 0, 1, 0, 1, 1, 0)] // an inactive wet enemy is ignored; a single link draws no beam
    [InlineData(1, 0, 1, 1, 1, 0, 0)] // an inactive enemy shocked is ignored entirely
    public void A_shock_on_a_wet_enemy_spreads_to_the_active_wet_ones(int wet, int dry, int inactive, int shocked,
        int expectedShocked, int expectedLinks, int expectedBeams)
    {
        Controller();
        var wets = Enumerable.Range(0, wet).Select(_ => Enemy()).ToList();
        var drys = Enumerable.Range(0, dry).Select(_ => Enemy()).ToList();
        var outs = Enumerable.Range(0, inactive).Select(_ => Enemy(active: false)).ToList();
        foreach (var e in wets.Concat(outs))
        {
            e.ApplyCondition(Wet);
        }

        var all = wets.Concat(drys).Concat(outs).ToList();
        all[shocked].ApplyCondition(Shock);

        // Every enemy shocked by the spread got the very condition the first one received.
        Assert.Equal(expectedShocked, all.Count(e => e.HasCondition(Electric)));
        Assert.All(all.Where(e => e.HasCondition(Electric)), e =>
            Assert.Equal(Shock, e.ConditionsProcessor.Conditions.Single(c => c.Element == Electric)));
        Assert.Equal(expectedLinks, _controller!.Chain.Links.Count);
        Step();
        Assert.Equal(expectedBeams, ActiveBeams);
        Assert.All(outs, e => Assert.DoesNotContain(e, _controller.ConditionalTargets));
    }

    [Fact]
    public void An_enemy_that_dries_while_the_shock_spreads_is_skipped()
    {
        var (a, b, c) = (Enemy(), Enemy(), Enemy());
        // Heard before the chain hears it: the second enemy's shock dries the third one.
        _subscriptions.Add(Hub.EnemyConditionAdded.Subscribe(m =>
        {
            if (m.Target == b && m.Condition.Element == Electric)
            {
                c.ConditionsProcessor.RemoveCondition(Water);
            }
        }));
        Controller();
        foreach (var e in new[] { a, b, c })
        {
            e.ApplyCondition(Wet);
        }

        a.ApplyCondition(Shock);
        Step();

        Assert.True(b.HasCondition(Electric));
        Assert.False(c.HasCondition(Electric));
        Assert.Equal([a, b], _controller!.ConditionalTargets);
        Assert.Equal(2, _controller.Chain.Links.Count);
        Assert.Equal(1, ActiveBeams);
    }

    [Fact]
    public void Beams_follow_the_links_and_go_back_to_the_pool_as_links_leave()
    {
        var controller = Controller();
        var (a, b, c) = (Enemy(), Enemy(), Enemy());
        foreach (var e in new[] { a, b, c })
        {
            e.ApplyCondition(Wet);
        }

        a.Transform.Position = new System.Numerics.Vector3(0f, 0f, 0f);
        b.Transform.Position = new System.Numerics.Vector3(4f, 0f, 0f);
        a.ApplyCondition(Shock);
        Step();
        Assert.Equal(2, ActiveBeams);
        var first = controller.Chain.Beams[0];
        Assert.Equal(a.Transform.Position, first.StartPosition);
        Assert.Equal(3.5f, first.EndPosition.X, 3); // the end stands its offset short of the next link

        b.ConditionsProcessor.RemoveCondition(Electric);
        Step();
        Assert.Equal(1, ActiveBeams);

        Hub.Cleanup.Fire();
        Step();
        Assert.Empty(controller.Chain.Beams);
        Assert.Empty(controller.Chain.Links);
        Assert.Empty(controller.ConditionalTargets);
    }
}
