/*
 * Checks the life of pooled objects: taking, returning, resizing, automatic return, destruction
 * and prewarming. The constructor makes one template and two poolers, which the static PoolingExt
 * calls then work with. PooledThing plays the element: it switches its object on and off, hands
 * itself back through PoolingExt, and counts how often it was commissioned. The tests read the
 * pool's available and in-use lists, found by template in PoolerLibrary, to see where each element
 * ended up.
 */
using System.Numerics;
using Engine;
using Pooling;

namespace Game.Tests.core;

/// <summary>A pooled element following the game's element pattern.</summary>
public sealed class PooledThing : Behaviour, IGenericPoolElement
{
    public int PoolRef { get; set; }

    /// <summary>
    /// Tells the auto pooler that the element has finished; Commission clears it, so a newly taken
    /// element counts as busy.
    /// </summary>
    public bool IsAvailable { get; set; }

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Action? OnDecommission { get; set; }

    public int Commissions { get; private set; }

    public void Commission()
    {
        SceneObject.SetActive(true);
        IsAvailable = false;
        Commissions++;
    }

    public void Decommission()
    {
        // Makes a second call harmless: without this check the element would be handed back twice
        // and OnDecommission would run again. The flag is not set in this class but by the pooling
        // code on taking and returning.
        if (!IsCommissioned)
        {
            return;
        }

        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
        // Runs after the return, so the callback already finds this element in the pool and may
        // even be given it again.
        OnDecommission?.Invoke();
    }

    /// <summary>
    /// Without this the pool would go on counting an element whose object is gone.
    /// </summary>
    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);
}

public sealed class PoolingTests : GameTest
{
    private readonly SceneObject _template;
    private readonly GenericPooler _pooler;
    private readonly AutoPooler _auto;

    public PoolingTests()
    {
        _template = new SceneObject("thing");
        _template.AddComponent<PooledThing>();
        // Taken copies must therefore be switched on by Commission, which the first test checks.
        _template.SetActive(false);
        _pooler = new SceneObject("pooler").AddComponent<GenericPooler>();
        _auto = new SceneObject("auto").AddComponent<AutoPooler>();
    }

    [Fact]
    public void Take_return_and_take_again_reuses_the_object()
    {
        var a = PoolingExt.Pool<PooledThing>(_template, new Vector3(1, 2, 3));
        var pool = _pooler.PoolerLibrary[_template];
        Assert.True(a.IsCommissioned);
        Assert.True(a.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(pool.Parent, a.Transform.Parent);
        Assert.Contains(a, pool.InUseElements);

        a.Decommission();
        // Repeated on purpose: the pool must still hold the element only once.
        a.Decommission();
        Assert.False(a.IsCommissioned);
        Assert.Single(pool.AvailableElements);
        Assert.Empty(pool.InUseElements);

        var b = PoolingExt.Pool<PooledThing>(_template);
        Assert.Same(a, b);
        // Two commissions on the same object show that reuse runs Commission again.
        Assert.Equal(2, b.Commissions);
    }

    [Fact]
    public void Pools_of_different_templates_never_share_elements()
    {
        var other = new SceneObject("other");
        other.AddComponent<PooledThing>();
        var a = PoolingExt.Pool<PooledThing>(_template);
        var b = PoolingExt.Pool<PooledThing>(other);
        Assert.NotEqual(a.PoolRef, b.PoolRef);
        a.Decommission();
        // The returned element is free at this moment, so a lookup that mixed up the pools could
        // hand it out here.
        Assert.NotSame(a, PoolingExt.Pool<PooledThing>(other));
    }

    /// <summary>
    /// Rows cover trimming 8 to 5, leaving 5 alone, creating 3 more to get from 2 to 5, and
    /// emptying a pool of 3 with a target of 0.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(2, 5, 5)]
    [InlineData(3, 0, 0)]
    public void Sustaining_trims_or_creates_to_the_count(int available, int sustain, int expected)
    {
        var p = new Vector3(9, 9, 9);
        _pooler.InitializeObjects(_template, available, p, false);
        PoolingExt.SustainPool(_template, sustain, p);
        Step();
        var pool = _pooler.PoolerLibrary[_template];
        Assert.Equal(expected, pool.AvailableElementsCount);
        Assert.All(pool.AvailableElements, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.All(pool.AvailableElements, e => Assert.Equal(p, e.Transform.Position));
        // The template carries a PooledThing too and is found because inactive objects are
        // included, hence the 1 taken off. This shows that trimmed elements are really gone and
        // not just dropped from the list.
        Assert.Equal(expected, SceneObject.FindAll<PooledThing>(includeInactive: true).Count - 1);
    }

    [Fact]
    public void Forcing_all_back_copes_with_an_element_that_takes_another_while_it_returns()
    {
        var a = PoolingExt.Pool<PooledThing>(_template);
        var b = PoolingExt.Pool<PooledThing>(_template);
        PooledThing? spawned = null;
        // The callback changes the pool while it is being emptied. Only the first call takes an
        // element, and it may get a itself, so nothing is asserted about a afterwards.
        a.OnDecommission = () => spawned ??= PoolingExt.Pool<PooledThing>(_template);

        PoolingExt.ForceDecommissionAll();

        var pool = _pooler.PoolerLibrary[_template];
        Assert.NotNull(spawned);
        Assert.True(spawned!.IsCommissioned);
        Assert.Contains(spawned, pool.InUseElements);
        Assert.Single(pool.InUseElements);
        // Each element must be in exactly one of the two lists, so their sizes add up to the
        // total.
        Assert.Equal(pool.GetTotalObjectCount(), pool.InUseElements.Count + pool.AvailableElements.Count);
        Assert.False(b.IsCommissioned);
    }

    [Fact]
    public void The_auto_pooler_takes_back_finished_elements_and_pauses_while_disabled()
    {
        var done = PoolingExt.AutoPool<PooledThing>(_template);
        var busy = PoolingExt.AutoPool<PooledThing>(_template);
        Assert.True(done.UsesAutoPool);
        done.IsAvailable = true;

        Step(240, 0.02f); // 4.8 s of fixed steps
        Assert.True(done.IsCommissioned);
        // Another 0.3 s brings the time to 5.1 s, so the finished element is taken back somewhere
        // between 4.8 s and 5.1 s and not at once.
        Step(15, 0.02f);
        Assert.False(done.IsCommissioned);
        Assert.True(busy.IsCommissioned);

        busy.IsAvailable = true;
        _auto.Enabled = false;
        // These 6 s are longer than the wait seen above, so a running pooler would have taken the
        // element back by now.
        Step(300, 0.02f);
        Assert.True(busy.IsCommissioned);
        _auto.Enabled = true;
        Step(300, 0.02f);
        Assert.False(busy.IsCommissioned);
    }

    [Fact]
    public void A_destroyed_element_leaves_its_pool()
    {
        var a = PoolingExt.Pool<PooledThing>(_template);
        // Destroying the object leads to OnDestroyed, which takes the element out of its pool.
        EngineObject.Destroy(a.SceneObject);
        Step();
        Assert.Equal(0, _pooler.GetTotalObjectCount(_template));
    }

    [Fact]
    public void The_prewarmer_warns_once_per_duplicate_and_uses_the_first_count()
    {
        var warmer = new SceneObject("warmer");
        // Kept inactive while the list is filled, so that the prewarmer starts only when both
        // entries are there.
        warmer.SetActive(false);
        var pw = warmer.AddComponent<PoolingPreWarmer>();
        // The list is private, so it is reached by reflection and filled in place.
        var list = (List<PoolData>)typeof(PoolingPreWarmer).GetField("_cookObjects", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(pw)!;
        list.Add(new PoolData(_template, 3, PoolType.GenericPooler));
        list.Add(new PoolData(_template, 7, PoolType.GenericPooler));
        warmer.SetActive(true);
        Step();

        Assert.Single(Logged, l => l.Message.StartsWith("PoolerPreWarmer:: Duplicate of thing", StringComparison.Ordinal));
        // The result is 3, not 7 or the sum of 10, so the duplicate entry adds nothing.
        Assert.Equal(3, _pooler.PoolerLibrary[_template].AvailableElementsCount);
    }
}
