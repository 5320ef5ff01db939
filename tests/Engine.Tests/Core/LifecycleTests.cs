/*
 * Pins down the order of the lifecycle callbacks, and what happens when objects are disabled,
 * destroyed or throw in the middle of a frame. Probe writes each callback with its id to one
 * static list, and the tests act on scene objects, step the engine and compare that list. Add
 * clears the list after attaching a probe, so the creation entries stay out of the way. Fixed-step
 * entries are filtered out where only the order of the other callbacks matters.
 */
namespace Engine.Tests.Core;

/// <summary>Records every lifecycle callback it receives into a shared journal.</summary>
public sealed class Probe : Behaviour, IUpdateCallback, ILateUpdateCallback, IFixedUpdateCallback
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Stays "?" during creation and enabling, because AddComponent runs both before the caller can
    /// set the id.
    /// </summary>
    public string Id { get; set; } = "?";

    public Action<Probe>? OnUpdateAction { get; set; }

    protected override void OnCreated() => Journal.Add($"{Id}.created");

    protected override void OnEnabled() => Journal.Add($"{Id}.enabled");

    protected override void OnStarted() => Journal.Add($"{Id}.started");

    protected override void OnDisabled() => Journal.Add($"{Id}.disabled");

    protected override void OnDestroyed() => Journal.Add($"{Id}.destroyed");

    public void OnUpdate()
    {
        Journal.Add($"{Id}.update");
        // Runs after the entry is written, so an update that throws still counts as one in the
        // journal.
        OnUpdateAction?.Invoke(this);
    }

    public void OnLateUpdate() => Journal.Add($"{Id}.late");

    public void OnFixedUpdate() => Journal.Add($"{Id}.fixed");
}

public sealed class LifecycleTests : EngineTest
{
    public LifecycleTests() => Probe.Journal.Clear();

    private static Probe Add(SceneObject so, string id)
    {
        var p = so.AddComponent<Probe>();
        p.Id = id;
        // Empties the whole list, including entries of other probes, so add all probes before the
        // step under test.
        Probe.Journal.Clear();
        return p;
    }

    /// <summary>
    /// Only reads: the list keeps growing until a test clears it.
    /// </summary>
    private static string Journal() => string.Join(" ", Probe.Journal);

    [Fact]
    public void The_lifecycle_runs_in_order_through_a_frame()
    {
        var so = new SceneObject("a");
        Probe.Journal.Clear();
        var p = so.AddComponent<Probe>();
        p.Id = "a";

        // AddComponent on an active object creates and enables at once; start waits for the frame.
        Assert.Equal("?.created ?.enabled", Journal());
        Probe.Journal.Clear();
        // A frame of 0.02 s holds exactly one fixed step, so a.fixed appears once, ahead of the
        // update.
        Step(1, 0.02f);
        Assert.Equal("a.started a.fixed a.update a.late", Journal());
    }

    /// <summary>
    /// Each row starts from an inactive parent whose child holds the probe, then gives the action
    /// and the callbacks it should cause.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject, Probe>, string> Cases => new()
    {
        { "instantiate inactive: nothing until activated", (parent, child, p) => { }, "" },
        { "activate the child under an inactive parent: still nothing", (parent, child, p) => child.SetActive(true), "" },
        { "activate the parent: created then enabled", (parent, child, p) => parent.SetActive(true), "c.created c.enabled" },
        {
            "activate, deactivate, reactivate: created once, enabled twice",
            (parent, child, p) => { parent.SetActive(true); parent.SetActive(false); parent.SetActive(true); },
            "c.created c.enabled c.disabled c.enabled"
        },
        {
            "disable the behaviour while inactive, then activate: created but not enabled",
            (parent, child, p) => { p.Enabled = false; parent.SetActive(true); },
            "c.created"
        },
        {
            "destroy before ever active: no callbacks at all",
            (parent, child, p) => { EngineObject.Destroy(parent); Step(); },
            ""
        },
        {
            "destroy twice: torn down once",
            (parent, child, p) => { parent.SetActive(true); EngineObject.Destroy(child); EngineObject.Destroy(child); Step(); },
            "c.created c.enabled c.disabled c.destroyed"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_table(string name, Action<SceneObject, SceneObject, Probe> act, string expected)
    {
        // The name only labels the case in the test output.
        _ = name;
        var parent = new SceneObject("parent");
        // Must come before the probe is added: on an active object AddComponent would create and
        // enable it at once, and the later activation would not show "created".
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = Add(child, "c");

        act(parent, child, p);

        // Frames may run inside a case; only lifecycle callbacks count here.
        var lifecycle = Probe.Journal.Where(e => !e.EndsWith(".update") && !e.EndsWith(".late") && !e.EndsWith(".fixed") && !e.EndsWith(".started"));
        // The started entries were left out as well, since they need a frame and only some cases
        // run one.
        Assert.Equal(expected, string.Join(" ", lifecycle));
    }

    [Fact]
    public void Started_runs_once_and_only_while_enabled()
    {
        var so = new SceneObject("a");
        var p = Add(so, "a");
        // Disabled before its first frame, so the start is still pending when it is enabled again.
        p.Enabled = false;
        Step();
        Assert.DoesNotContain("a.started", Probe.Journal);
        p.Enabled = true;
        Step();
        // Enabling a second time, after the start has run, must not run it again.
        p.Enabled = false;
        p.Enabled = true;
        Step();
        Assert.Single(Probe.Journal, e => e == "a.started");
    }

    [Fact]
    public void Destroy_during_an_update_pass_is_deferred_to_the_end_of_the_frame()
    {
        var so = new SceneObject("a");
        var a = Add(so, "a");
        var b = Add(new SceneObject("b"), "b");
        // Uses up the start callbacks of both probes, so the journal holds only the frame under
        // test.
        Step();
        Probe.Journal.Clear();
        // This relies on a, which was added first, updating before b; otherwise b would already
        // have had its update.
        a.OnUpdateAction = self => EngineObject.Destroy(b.SceneObject);

        Step();

        // b stops being alive at once (so it gets no update), but its callbacks run only at the frame's end.
        Assert.Equal("a.update a.late b.disabled b.destroyed", string.Join(" ", Probe.Journal.Where(e => !e.EndsWith(".fixed"))));
        Assert.True(b.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Disable_during_an_update_pass_skips_the_rest_of_that_pass()
    {
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        Step();
        Probe.Journal.Clear();
        a.OnUpdateAction = _ => b.Enabled = false;

        Step();

        // Unlike the callbacks of a destroy, the disable callback runs at once, inside the update
        // of a. After that b gets neither its update nor its late update.
        Assert.Equal("a.update b.disabled a.late", string.Join(" ", Probe.Journal.Where(e => !e.EndsWith(".fixed"))));
    }

    [Fact]
    public void A_throwing_update_is_logged_and_dropped_while_the_frame_goes_on()
    {
        var a = Add(new SceneObject("a"), "a");
        var b = Add(new SceneObject("b"), "b");
        Step();
        // Set after the first frame, so a has started normally and throws in the first of the two
        // frames below.
        a.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        Probe.Journal.Clear();

        Step(2);

        // One entry for two frames: a was dropped after the throw, while b was updated in both.
        Assert.Equal(1, Probe.Journal.Count(e => e == "a.update"));
        Assert.Equal(2, Probe.Journal.Count(e => e == "b.update"));
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[Update] Probe on 'a' threw and no longer receives Update: InvalidOperationException: boom Stack: ", error.Message, StringComparison.Ordinal);
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(error.Exception).Message);
    }

    [Fact]
    public void Find_by_type_sees_inactive_objects_only_when_asked()
    {
        var active = new SceneObject("active");
        active.AddComponent<Probe>();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Probe>();
        // This probe was created and enabled before its object was hidden, so it exists and is
        // only inactive.
        hidden.SetActive(false);

        Assert.Single(SceneObject.FindAll<Probe>());
        Assert.Equal(2, SceneObject.FindAll<Probe>(includeInactive: true).Count);
        Assert.Same(active, SceneObject.FindFirst<Probe>()!.SceneObject);
        Assert.NotEqual(active.InstanceId, hidden.InstanceId);
    }
}
